using System.Globalization;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace GlimmerlyDefault;

/// <summary>
/// The slide clock of one template: every per-photo duration it switches on the animation's next slide
/// step ("Image k"), plays "Repeat" after the last step, and ends the show when its time has run out.
/// </summary>
public sealed class SlideShowManager : Component
{
    [PackageData]
    public List<ImageManager> ImageList = [];

    [PackageData]
    public AnimationPlayer? _Animator;

    /// <summary>Slide steps of the animation before it repeats.</summary>
    [PackageData]
    public int TotalNoOfImage;

    /// <summary>Written by the export scene; the clock reads the app state's duration.</summary>
    public float Duration;
    public float CurrentDuration;
    public int CurrentSlide = 1;
    public float TotalDuration;
    public float VideoDuration;
    public float NextTimeToChangeSlide;
    public bool repeatOnce;
    public bool resetDuration;
    public bool changeSlide;

    public const string StartState = "0";
    public const string RepeatState = "Repeat";

    /// <summary>The animation's bool of slide step k.</summary>
    public static string StepBool(int step) => "Image " + step.ToString(CultureInfo.InvariantCulture);

    private static float PerPhoto => ShowToast.instance?.Duration ?? 0;

    protected override void Start() => ResetDuration();

    public void ResetDuration() => CurrentDuration = PerPhoto;

    /// <summary>Restarts the clock from the show's full length, with every slide step off.</summary>
    public void RestartAnimation()
    {
        Engine.Time.TimeScale = 1;
        if (Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu && VideoMakerData.instance is { } editor)
        {
            editor.Save_Text?.SetActive(true);
            editor.DefaultSave_Txt?.SetActive(false);
            editor.motionButton?.SetActive(true);
        }

        ResetDuration();
        VideoDuration = TotalDuration;
        NextTimeToChangeSlide = TotalDuration - PerPhoto;
        CurrentSlide = 1;
        ClearSteps();
    }

    public void ChangeSlide()
    {
        if (CurrentSlide == TotalNoOfImage)
        {
            _Animator?.Play(RepeatState);
            ClearSteps();
            CurrentSlide = 1;
        }
        else
        {
            _Animator?.SetBool(StepBool(CurrentSlide), true);
            CurrentSlide += 1;
        }

        NextTimeToChangeSlide -= PerPhoto;
    }

    protected override void Update()
    {
        if (SlideManager.instance is not { IsSlideshowStarted: true })
        {
            return;
        }

        if (!(TotalDuration > 0))
        {
            GetComponent<ImagesManager>()?.SlideShowOver();
            return;
        }

        if (TotalDuration <= NextTimeToChangeSlide)
        {
            if (!changeSlide)
            {
                changeSlide = true;
                ChangeSlide();
            }

            if (!resetDuration)
            {
                resetDuration = true;
                ResetDuration();
            }
        }
        else
        {
            changeSlide = false;
        }

        TotalDuration -= Engine.Time.DeltaTime;
    }

    private void ClearSteps()
    {
        for (var step = 0; step <= TotalNoOfImage; step++)
        {
            _Animator?.SetBool(StepBool(step), false);
        }
    }
}
