namespace GlimmerlyTunes;

/// <summary>The scenes of the core and the tags that themes are placed under.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string CardSlideScene = "CardSlideScene";

    public const string CanvasTag = "Canvas";
    public const string ParticleTag = "Particle";
}
