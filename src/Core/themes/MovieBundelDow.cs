using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The editor scene's theme controller: the current downloaded theme and its loading.</summary>
public sealed class MovieBundelDow : Component
{
    public static MovieBundelDow? instance;

    /// <summary>The descriptor of the current downloaded theme; none for a built-in theme.</summary>
    public ThemeData_General? mThemeData;

    /// <summary>A particle overlay has been loaded for the current theme.</summary>
    public bool isparticleload;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
