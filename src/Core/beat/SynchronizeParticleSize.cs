using System.Collections;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Drives the size-over-lifetime multipliers of the element's particle system: the chosen one goes to
/// <see cref="beatSize"/> on each beat and back to <see cref="restSize"/>. With <see cref="Axis.XYZ"/> the
/// beat eases x, then y, then z, on one shared timer, and the sinking back acts on all three.
/// </summary>
public sealed class SynchronizeParticleSize : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public Axis _SelectAxis = Axis.x;

    [PackageData]
    public float beatSize;

    [PackageData]
    public float restSize;

    private ParticleSizeOverLifetime? Sizes => GetComponent<ParticleSystem>()?.SizeOverLifetime;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat || Sizes is not { } sizes)
        {
            return;
        }

        var k = RestFactor;
        if (_SelectAxis is Axis.x or Axis.XYZ)
        {
            sizes.XMultiplier = BeatLerp.Lerp(sizes.XMultiplier, restSize, k);
        }

        if (_SelectAxis is Axis.y or Axis.XYZ)
        {
            sizes.YMultiplier = BeatLerp.Lerp(sizes.YMultiplier, restSize, k);
        }

        if (_SelectAxis is Axis.z or Axis.XYZ)
        {
            sizes.ZMultiplier = BeatLerp.Lerp(sizes.ZMultiplier, restSize, k);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(ParticleSimmulation), ParticleSimmulation(beatSize));
    }

    private IEnumerator ParticleSimmulation(float target)
    {
        if (Sizes is not { } sizes)
        {
            m_isBeat = false;
            yield break;
        }

        switch (_SelectAxis)
        {
            case Axis.x:
                yield return Ease(() => sizes.XMultiplier, v => sizes.XMultiplier = v, target);
                break;
            case Axis.y:
                yield return Ease(() => sizes.YMultiplier, v => sizes.YMultiplier = v, target);
                break;
            case Axis.z:
                yield return Ease(() => sizes.ZMultiplier, v => sizes.ZMultiplier = v, target);
                break;
            default:
                // All three start from where they are and share one timer that is not reset between the axes,
                // so once x is done the others are already past their time and reach the target in a step each.
                var (x0, y0, z0) = (sizes.XMultiplier, sizes.YMultiplier, sizes.ZMultiplier);
                var timer = new SharedTimer();
                yield return Step(x0, v => sizes.XMultiplier = v, target, timer);
                yield return Step(y0, v => sizes.YMultiplier = v, target, timer);
                yield return Step(z0, v => sizes.ZMultiplier = v, target, timer);
                break;
        }

        m_isBeat = false;
    }

    /// <summary>One axis of the shared-timer easing; <paramref name="timer"/> is the one timer of all three.</summary>
    private IEnumerator Step(float initial, Action<float> write, float target, SharedTimer timer)
    {
        var curr = initial;
        while (curr != target)
        {
            curr = timer.Seconds < timeToBeat ? BeatLerp.Lerp(initial, target, timer.Seconds / timeToBeat) : target;
            timer.Seconds += FrameTime;
            write(curr);
            yield return null;
        }
    }

    private sealed class SharedTimer
    {
        public float Seconds;
    }
}
