using System.Collections;
using System.Numerics;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Drives the noise of the element's particle system: the one strength goes to <see cref="beatNoice"/> on
/// each beat and back to <see cref="restNoice"/>, or, with the noise's separate axes on, the three strengths
/// go to <see cref="_beatNoice"/> and back to <see cref="_restNoice"/>.
/// </summary>
public sealed class SynchronizeParticleNoice : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatNoice;

    [PackageData]
    public float restNoice;

    [PackageData]
    public Vector3 _beatNoice;

    [PackageData]
    public Vector3 _restNoice;

    private ParticleNoise? Noise => GetComponent<ParticleSystem>()?.Noise;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat || Noise is not { } noise)
        {
            return;
        }

        if (noise.SeparateAxes)
        {
            SetAxes(noise, BeatLerp.Lerp(Axes(noise), _restNoice, RestFactor));
        }
        else
        {
            noise.Strength = BeatLerp.Lerp(noise.Strength, restNoice, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(ParticleNoice), ParticleNoice(beatNoice, _beatNoice));
    }

    private static Vector3 Axes(ParticleNoise noise) => new(noise.StrengthX, noise.StrengthY, noise.StrengthZ);

    private static void SetAxes(ParticleNoise noise, Vector3 v) => (noise.StrengthX, noise.StrengthY, noise.StrengthZ) = (v.X, v.Y, v.Z);

    /// <summary>Decides on its first frame whether the noise has separate axes, and eases those or the one strength.</summary>
    private IEnumerator ParticleNoice(float _target, Vector3 _AxisTarget)
    {
        if (Noise is { } noise)
        {
            yield return noise.SeparateAxes
                ? Ease(() => Axes(noise), v => SetAxes(noise, v), _AxisTarget, BeatLerp.Lerp, BeatLerp.Same)
                : Ease(() => noise.Strength, v => noise.Strength = v, _target);
        }

        m_isBeat = false;
    }
}
