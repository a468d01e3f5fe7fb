using System.Collections;
using System.Numerics;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Spins the element about its own z axis at <see cref="speed"/> degrees per second (clockwise when
/// <see cref="ClockWise"/>), and on each beat speeds the spin up to <see cref="beatSpeed"/>, letting it fall
/// back to <see cref="restSpeed"/>.
/// </summary>
public sealed class SynchronizeRotation : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatSpeed;

    [PackageData]
    public float restSpeed;

    /// <summary>The current spin in degrees per second: the package's value at first, then driven.</summary>
    [PackageData]
    public float speed;

    [PackageData]
    public bool ClockWise;

    public override void OnUpdate()
    {
        // The spin runs every frame, before the detection, whether or not a beat runs.
        var degrees = speed * FrameTime * (ClockWise ? -1 : 1);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        base.OnUpdate();
        if (!m_isBeat)
        {
            speed = BeatLerp.Lerp(speed, restSpeed, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(RotationSpeed), RotationSpeed(beatSpeed));
    }

    private IEnumerator RotationSpeed(float target) => EaseThenEndBeat(Ease(() => speed, v => speed = v, target));
}
