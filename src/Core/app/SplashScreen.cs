using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The first scene's component: it goes straight on to the editor scene.</summary>
public sealed class SplashScreen : Component
{
    [ThreadStatic]
    public static SplashScreen? instance;

    protected override void Awake()
    {
        instance = this;
        Engine.SceneManager.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
