/*
 * Drives the tone level in two phases that take turns on m_isBeat: OnBeat restarts a routine that
 * eases the level to BeatAmount, and once that routine clears the flag, OnUpdate draws the level
 * toward RestAmount a step per call.
 */
using System.Collections;
using Scenery.Packages;
using Scenery.UI;

namespace AudioSynchronizer;

/// <summary>Pushes the tone level of the element's tone effect to <see cref="BeatAmount"/> on each beat and back to <see cref="RestAmount"/>.</summary>
public sealed class SynchronizeUiEffectToneMode : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float BeatAmount = 1f;

    [PackageData]
    public float RestAmount = 0.1f;

    private UIToneEffect? Tone => GetComponent<UIToneEffect>();

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && Tone is { } tone)
        {
            tone.ToneLevel = BeatLerp.Lerp(tone.ToneLevel, RestAmount, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(UIEffectToneLevel), UIEffectToneLevel(BeatAmount));
    }

    private IEnumerator UIEffectToneLevel(float target)
    {
        if (Tone is { } tone)
        {
            yield return Ease(() => tone.ToneLevel, v => tone.ToneLevel = v, target);
        }

        // Reached even without a tone effect, so the flag is cleared either way.
        m_isBeat = false;
    }
}
