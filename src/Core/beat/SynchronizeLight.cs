using System.Collections;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>
/// Flashes the intensity of the element's light to <see cref="beatIntensity"/> on each beat and dims it to
/// <see cref="restIntensity"/>, for a <see cref="LightType._3D"/> light; with <see cref="LightType._2D"/> it
/// detects beats and changes nothing.
/// </summary>
public sealed class SynchronizeLight : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    /// <summary>Stored with the settings; nothing reads it.</summary>
    [PackageData]
    public float _currentIntensityAmount;

    [PackageData]
    public LightType _LigthType = LightType._2D;

    [PackageData]
    public float beatIntensity;

    [PackageData]
    public float restIntensity;

    private LightSource? Light => GetComponent<LightSource>();

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && _LigthType == LightType._3D && Light is { } light)
        {
            light.Intensity = BeatLerp.Lerp(light.Intensity, restIntensity, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(LightIntensity), LightIntensity(beatIntensity));
    }

    private IEnumerator LightIntensity(float target)
    {
        if (_LigthType == LightType._3D && Light is { } light)
        {
            yield return Ease(() => light.Intensity, v => light.Intensity = v, target);
        }

        m_isBeat = false;
    }
}
