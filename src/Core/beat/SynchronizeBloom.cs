using System.Collections;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>Detects beats and drives nothing: on a beat its routine only waits a frame and ends the beat.</summary>
public sealed class SynchronizeBloom : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatIntensity = 10f;

    /// <summary>Stored with the settings; nothing reads it.</summary>
    [PackageData]
    public float restIntensity;

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(FlareBloomIntensity), FlareBloomIntensity(beatIntensity));
    }

    private IEnumerator FlareBloomIntensity(float target)
    {
        _ = target;
        yield return null;
        m_isBeat = false;
    }
}
