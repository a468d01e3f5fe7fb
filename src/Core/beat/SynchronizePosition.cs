/*
 * Drives the element's height through one property that both the beat routine and the per-frame
 * return to rest write, with m_isBeat deciding whether OnUpdate may touch it.
 */
using System.Collections;
using System.Numerics;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>Moves the element's local height to <see cref="beatPos"/> on each beat and back to <see cref="restPos"/>; x and z stay.</summary>
public sealed class SynchronizePosition : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatPos;

    [PackageData]
    public float restPos;

    private float Height
    {
        get => Transform.LocalPosition.Y;
        set
        {
            // Reads the position anew on each write, so an x or z that other code changes during a
            // beat is kept.
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, value, p.Z);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat)
        {
            Height = BeatLerp.Lerp(Height, restPos, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(MoveToPosition), MoveToPosition(beatPos));
    }

    private IEnumerator MoveToPosition(float target) => EaseThenEndBeat(Ease(() => Height, v => Height = v, target));
}
