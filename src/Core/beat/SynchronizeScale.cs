using System.Collections;
using System.Numerics;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Grows the element to <see cref="beatScale"/> on each beat and lets it sink back to <see cref="restScale"/>.
/// With one axis chosen, only that axis eases on a beat (the others are set to their rest value at once);
/// the sinking back acts on all three.
/// </summary>
public sealed class SynchronizeScale : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public Vector3 beatScale = new(1.01f, 1.01f, 1.01f);

    [PackageData]
    public Vector3 restScale = Vector3.One;

    [PackageData]
    public Axiss _ScaleOnAxis = Axiss.All;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat)
        {
            Transform.LocalScale = BeatLerp.Lerp(Transform.LocalScale, restScale, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(MoveToScale), MoveToScale(beatScale));
    }

    private IEnumerator MoveToScale(Vector3 target) =>
        EaseThenEndBeat(Ease(() => Transform.LocalScale, Apply, target, BeatLerp.Lerp, BeatLerp.Same));

    /// <summary>The eased scale on the chosen axis; the end test still compares all three components.</summary>
    private void Apply(Vector3 curr) => Transform.LocalScale = _ScaleOnAxis switch
    {
        Axiss.x => new Vector3(curr.X, restScale.Y, restScale.Z),
        Axiss.y => new Vector3(restScale.X, curr.Y, restScale.Z),
        Axiss.z => new Vector3(restScale.X, restScale.Y, curr.Z),
        _ => curr,
    };
}
