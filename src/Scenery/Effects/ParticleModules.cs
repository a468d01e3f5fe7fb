using Scenery.Mathematics;

namespace Scenery.Effects;

/// <summary>Where a particle system's new particles appear within its rectangle.</summary>
public enum ParticleEmitShape
{
    Area,
    Centre,
    BottomEdge,
    TopEdge,
    LeftEdge,
    RightEdge,
}

/// <summary>The drawn shape of a particle without a sprite of its own.</summary>
public enum ParticleLook
{
    SoftDot,
    Circle,
    Star,
    Heart,
    Sparkle,
}

/// <summary>How a particle's size changes over its life, before the multipliers.</summary>
public enum SizeCurve
{
    Constant,
    Grow,
    Shrink,

    /// <summary>Grows in the first half of the life and shrinks in the second.</summary>
    Swell,
}

/// <summary>
/// A smooth, seeded wander added to every particle's velocity, in canvas units per second. With
/// <see cref="SeparateAxes"/> each axis has its own strength; otherwise <see cref="Strength"/> acts on all
/// three. The z axis moves particles towards or away from the viewer, which makes them grow or shrink.
/// </summary>
[Serializable]
public sealed class ParticleNoise
{
    public float Strength { get; set; }

    public bool SeparateAxes { get; set; }

    public float StrengthX { get; set; }

    public float StrengthY { get; set; }

    public float StrengthZ { get; set; }

    /// <summary>Waves per canvas unit: 0.01 gives a wander about a hundred units wide.</summary>
    public float Frequency { get; set; } = 0.01f;

    /// <summary>How fast the field changes in place, in waves per second.</summary>
    public float ScrollSpeed { get; set; } = 0.5f;
}

/// <summary>
/// Size over a particle's life: the curve's value times a multiplier per axis. Without
/// <see cref="SeparateAxes"/> the x multiplier acts on all three. x is the width, y the height, z the size
/// of the particle's glow (see <see cref="ParticleRenderer.Glow"/>).
/// </summary>
[Serializable]
public sealed class ParticleSizeOverLifetime
{
    public SizeCurve Curve { get; set; } = SizeCurve.Constant;

    public bool SeparateAxes { get; set; }

    public float XMultiplier { get; set; } = 1f;

    public float YMultiplier { get; set; } = 1f;

    public float ZMultiplier { get; set; } = 1f;
}

/// <summary>The colour the particles are drawn with, multiplied into each particle's own colour.</summary>
[Serializable]
public sealed class ParticleMaterial
{
    public Color TintColor { get; set; } = Color.White;
}

/// <summary>How particles are drawn.</summary>
[Serializable]
public sealed class ParticleRenderer
{
    /// <summary>
    /// The smallest size a particle is drawn at, as a share of the shorter side of the particle system's
    /// rectangle (0.05 of a full-screen system is 36 units on a 720-unit canvas).
    /// </summary>
    public float MinParticleSize { get; set; }

    public ParticleMaterial Material { get; set; } = new();

    /// <summary>Adds the particles' light to what is below (sparkles, glows) instead of covering it.</summary>
    public bool Additive { get; set; }

    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;

    /// <summary>Opacity of a soft halo behind each particle, 0 for none; its size follows the z size.</summary>
    public float Glow { get; set; }
}
