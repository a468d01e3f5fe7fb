using System.Collections;
using Scenery.Packages;
using Scenery.UI;

namespace AudioSynchronizer;

/// <summary>Fills the element's image to <see cref="BeatAmount"/> on each beat and lets it drain to <see cref="RestAmount"/>.</summary>
public sealed class SynchronizeImageFill : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float BeatAmount;

    [PackageData]
    public float RestAmount;

    /// <summary>Stored with the settings; nothing reads it.</summary>
    [PackageData]
    public string Speed = string.Empty;

    private Image? Image => GetComponent<Image>();

    public override void OnStart()
    {
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && Image is { } image)
        {
            image.FillAmount = BeatLerp.Lerp(image.FillAmount, RestAmount, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(ImageFill), ImageFill(BeatAmount));
    }

    private IEnumerator ImageFill(float target)
    {
        if (Image is { } image)
        {
            yield return Ease(() => image.FillAmount, v => image.FillAmount = v, target);
        }

        m_isBeat = false;
    }
}
