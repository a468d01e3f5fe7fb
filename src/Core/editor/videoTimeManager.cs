using System.Globalization;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>The editor's seek bar under the preview (elapsed and total time) and the grid's edit buttons.</summary>
public sealed class videoTimeManager : Component
{
    [ThreadStatic]
    public static videoTimeManager? instance;

    /// <summary>Length of the movie in seconds.</summary>
    public float TotalSecond;

    /// <summary>Time left, counting down.</summary>
    public float CurrentSecond;

    /// <summary>Time elapsed, counting up.</summary>
    public float CurrentTimer;

    public bool startCalculation;

    public Text? CurrentTime;
    public Text? TotalTime;
    public Image? FillSeekBar;
    public SceneObject? seekBarGameObj;
    public Slider? seekSlider;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts the bar for the length the theme player has published.</summary>
    public void StartSeekBaars()
    {
        var app = ShowToast.instance!;
        TotalSecond = (app.VideoMinutes * 60) + app.VideoSeconds;
        CurrentTimer = 0;
        CurrentSecond = TotalSecond;
        if (TotalTime != null)
        {
            TotalTime.Value = FormatTime(TotalSecond);
        }

        startCalculation = true;
    }

    /// <summary>Back to the start of the movie: no time elapsed and an empty bar.</summary>
    public void RestartBar()
    {
        CurrentTimer = 0;
        CurrentSecond = TotalSecond;
        if (FillSeekBar != null)
        {
            FillSeekBar.FillAmount = 0;
        }
    }

    protected override void Update()
    {
        if (!startCalculation)
        {
            return;
        }

        var dt = Engine.Time.DeltaTime;
        CurrentSecond -= dt;
        if (FillSeekBar != null && TotalSecond > 0)
        {
            FillSeekBar.FillAmount = 1 - (CurrentSecond / TotalSecond);
        }

        CurrentTimer += dt;
        if (CurrentTimer < TotalSecond)
        {
            if (CurrentTime != null)
            {
                CurrentTime.Value = FormatTime(CurrentTimer);
            }

            return;
        }

        if (ShowToast.instance?.isLoveCalculator == true)
        {
            EndPreview();
        }
    }

    /// <summary>Hides every per-photo edit button of the grid.</summary>
    public void disableGridEditImageButton()
    {
        var editor = VideoMakerData.instance;
        if (!editor.Exists())
        {
            return;
        }

        foreach (var button in editor!.ImageButton)
        {
            button?.SetActive(false);
        }
    }

    /// <summary>"mm:ss": whole minutes modulo 60 and whole seconds, two digits each.</summary>
    public static string FormatTime(float seconds)
    {
        var minutes = (int)MathF.Floor(seconds / 60) % 60;
        var secs = (int)MathF.Floor(seconds % 60);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The preview ends: the bar stops, the save labels and replay panel show the end, time stops.</summary>
    private void EndPreview()
    {
        startCalculation = false;
        var editor = VideoMakerData.instance;
        if (editor.Exists())
        {
            editor!.Save_Text?.SetActive(false);
            editor.DefaultSave_Txt?.SetActive(true);
            editor.MovieAudioFromSDCard?.Stop();
            editor.replayPanal?.SetActive(true);
        }

        if (MusicSelectFromSDCard.instance != null)
        {
            MusicSelectFromSDCard.instance.isSoundPlaying = false;
        }

        Engine.Time.TimeScale = 0;
    }
}
