/*
 * Drives the lens flare's brightness from two sides that m_isBeat keeps apart: the routine started
 * in OnBeat eases it towards the beat value, and OnUpdate pulls it to rest only while no beat
 * runs.
 */
using System.Collections;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>Flashes the element's lens flare to <see cref="beatBrightness"/> on each beat and dims it to <see cref="restBrightness"/>.</summary>
public sealed class SynchronizeFlare : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatBrightness = 10f;

    [PackageData]
    public float restBrightness;

    private LensFlare? Flare => GetComponent<LensFlare>();

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && Flare is { } flare)
        {
            flare.Brightness = BeatLerp.Lerp(flare.Brightness, restBrightness, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(FlareBrightness), FlareBrightness(beatBrightness));
    }

    private IEnumerator FlareBrightness(float target)
    {
        if (Flare is { } flare)
        {
            yield return Ease(() => flare.Brightness, v => flare.Brightness = v, target);
        }

        // Stands outside the if, so a beat on an element without a flare ends as well, instead of
        // leaving m_isBeat set.
        m_isBeat = false;
    }
}
