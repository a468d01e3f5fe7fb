using GlimmerlyTunes;
using Scenery.Messaging;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyDefault;

/// <summary>
/// The transition slideshows' clock of the whole show: the per-photo duration from the editor's slider,
/// the show's length from the photo count, and the time left and elapsed while the show runs.
/// </summary>
public sealed class SlideManager : Component
{
    [ThreadStatic]
    public static SlideManager? instance;

    public float CurrentSlideSpeed;
    public float TotalSecond;
    public float CurrentSecond;
    public float CurrentTimer;
    public bool startTimeCalculation;
    public bool IsSlideshowStarted;

    /// <summary>The editor's per-photo duration control; none in the export scene.</summary>
    public Slider? TimeSlider;

    protected override void Awake() => instance = this;

    /// <summary>
    /// The slider and the app state agree from the start: a movie begins with the slider's own duration (a
    /// per-photo time of 0 would make an empty show), and an editor coming back shows the duration chosen.
    /// </summary>
    protected override void Start()
    {
        if (ShowToast.instance is not { } app || TimeSlider == null)
        {
            return;
        }

        if (app.Duration > 0)
        {
            TimeSlider.SetValueWithoutNotify(app.Duration);
        }
        else
        {
            app.Duration = TimeSlider.Value;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The user moved the duration slider: the new per-photo time plays from the start.</summary>
    [MessageHandler]
    public void ChangeDuration(string Duration)
    {
        Engine.Log.Info("KVT ChangeDuration : " + Duration);
        var app = ShowToast.instance;
        if (app == null)
        {
            return;
        }

        if (TimeSlider != null)
        {
            app.Duration = TimeSlider.Value;
        }

        VideoMakerData.instance?.replayTheme(string.Empty);
    }

    /// <summary>The show's length: every photo for the same time. Published as minutes and seconds too.</summary>
    public void RestartVideoTimeBar()
    {
        var app = ShowToast.instance!;
        var photos = VideoMakerData.Card_GetImages?.Count ?? 0;
        var length = app.Duration * photos;
        CurrentTimer = 0;
        TotalSecond = CurrentSecond = length;

        // Whole minutes, not wrapped at the hour: the seek bar and the export's progress add them up again.
        app.VideoSeconds = (int)MathF.Floor(length % 60f);
        app.VideoMinutes = (int)MathF.Floor(length / 60f);
        app.SlideshowVideoLength = TotalSecond;
        if (SlideShowData.instance is { } show)
        {
            foreach (var template in show.Templates())
            {
                if (template.GetComponent<SlideShowManager>() is { } clock)
                {
                    clock.TotalDuration = app.SlideshowVideoLength;
                }
            }
        }

        startTimeCalculation = true;
    }

    /// <summary>Kept for theme packages that call it; the bar restarts with <see cref="RestartVideoTimeBar"/>.</summary>
    public void ResetTimeBar()
    {
    }

    protected override void Update()
    {
        if (!startTimeCalculation || ShowToast.instance?.CurrentThemeNo is not (ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload))
        {
            return;
        }

        var dt = Engine.Time.DeltaTime;
        CurrentSecond -= dt;
        CurrentTimer += dt;
    }
}
