using Scenery.Runtime;

namespace GlimmerlyTunes.Scenes;

/// <summary>Registers the core's scenes with an engine and starts the first one.</summary>
public static class CoreScenes
{
    public static void Register(Engine engine)
    {
        engine.SceneManager.Register(SceneNames.Splash, SplashScene.Build);
        engine.SceneManager.Register(SceneNames.MainMenu, MainMenuScene.Build);
        engine.SceneManager.Register(SceneNames.CardSlideScene, CardSlideScene.Build);
    }

    /// <summary>Registers the scenes and opens the splash scene, which goes on to the editor.</summary>
    public static void Start(Engine engine)
    {
        Register(engine);
        engine.SceneManager.LoadScene(SceneNames.Splash);
    }
}
