using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes.Scenes;

/// <summary>The first scene: the app state and the splash component that opens the editor.</summary>
public static class SplashScene
{
    public static void Build(SceneBuilder scene)
    {
        var app = new SceneObject("ShowToast");
        app.AddComponent<ShowToast>();
        scene.Add(app);

        var splash = new SceneObject("SplashScreen");
        splash.AddComponent<SplashScreen>();
        scene.Add(splash);
    }
}
