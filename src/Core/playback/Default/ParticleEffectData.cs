using Scenery.Packages;
using Scenery.SceneGraph;

namespace GlimmerlyDefault;

/// <summary>The root of a particle overlay: one variant per frame shape, of which one is shown.</summary>
public sealed class ParticleEffectData : Component
{
    [ThreadStatic]
    public static ParticleEffectData? instance;

    [PackageData]
    public SceneObject? PortraitParticle;

    [PackageData]
    public SceneObject? LandscapeParticle;

    [PackageData]
    public SceneObject? SquareParticle;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows the variant of a size code (0 square, 1 portrait, 2 landscape) and hides the other two; other codes leave them.</summary>
    public bool ShowOnly(int sizeCode)
    {
        var shown = sizeCode switch
        {
            0 => SquareParticle,
            1 => PortraitParticle,
            2 => LandscapeParticle,
            _ => null,
        };
        if (shown == null)
        {
            return false;
        }

        foreach (var variant in new[] { PortraitParticle, LandscapeParticle, SquareParticle })
        {
            variant?.SetActive(variant == shown);
        }

        return true;
    }
}
