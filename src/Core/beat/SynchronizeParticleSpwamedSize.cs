using System.Collections;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Drives the smallest size the element's particles are drawn at: its own <see cref="size"/> goes to
/// <see cref="beatSize"/> on each beat and back to <see cref="restSize"/>, and is copied to the particle
/// renderer at the start of every frame (so the renderer shows the previous frame's value).
/// </summary>
public sealed class SynchronizeParticleSpwamedSize : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatSize;

    [PackageData]
    public float restSize;

    /// <summary>The current minimum size: the package's value at first, then driven.</summary>
    [PackageData]
    public float size;

    public override void OnUpdate()
    {
        if (GetComponent<ParticleSystem>() is { } particles)
        {
            particles.Renderer.MinParticleSize = size;
        }

        base.OnUpdate();
        if (!m_isBeat)
        {
            size = BeatLerp.Lerp(size, restSize, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(SpwamSize), SpwamSize(beatSize));
    }

    private IEnumerator SpwamSize(float target) => EaseThenEndBeat(Ease(() => size, v => size = v, target));
}
