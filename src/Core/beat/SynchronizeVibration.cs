using System.Collections;
using System.Numerics;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Shakes the element about the place it started at: every frame it sits at a random point within
/// <see cref="_currentVibrationAmount"/> units of <see cref="OriginalPosition"/> (in x and y; z stays), and
/// the amount jumps to <see cref="beatVibration"/> on each beat and calms to <see cref="restVibration"/>. The
/// random points come from a sequence seeded by the element's place in its tree, so an export shakes the
/// same way every time.
/// </summary>
public sealed class SynchronizeVibration : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    /// <summary>The current shake radius (driven).</summary>
    public float _currentVibrationAmount;

    /// <summary>The local position at start, the centre of the shake.</summary>
    public Vector3 OriginalPosition;

    [PackageData]
    public float beatVibration = 10f;

    [PackageData]
    public float restVibration;

    private Random? _random;

    public override void OnStart()
    {
        OriginalPosition = Transform.LocalPosition;
        _random = new Random(StableSeed.For(this));
    }

    public override void OnUpdate()
    {
        var p = OriginalPosition + (InsideUnitSphere() * _currentVibrationAmount);
        Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        base.OnUpdate();
        if (!m_isBeat)
        {
            _currentVibrationAmount = BeatLerp.Lerp(_currentVibrationAmount, restVibration, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(ObjectVibration), ObjectVibration(beatVibration));
    }

    private IEnumerator ObjectVibration(float target) =>
        EaseThenEndBeat(Ease(() => _currentVibrationAmount, v => _currentVibrationAmount = v, target));

    /// <summary>A uniform random point inside the unit sphere, by rejection from the cube around it.</summary>
    private Vector3 InsideUnitSphere()
    {
        _random ??= new Random(StableSeed.For(this));
        while (true)
        {
            var v = new Vector3((float)((_random.NextDouble() * 2) - 1), (float)((_random.NextDouble() * 2) - 1), (float)((_random.NextDouble() * 2) - 1));
            if (v.LengthSquared() <= 1)
            {
                return v;
            }
        }
    }
}
