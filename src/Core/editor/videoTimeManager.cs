using System.Collections;
using System.Globalization;
using Scenery.Messaging;
using Scenery.Runtime;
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

        seekSlider?.SetValueWithoutNotify(0);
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
            seekSlider?.SetValueWithoutNotify(FillSeekBar.FillAmount);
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

        // A template has no end of its own: it ends with its music's window. A length not known yet (no
        // song loaded) ends nothing.
        if (Tessary.TemplateData.Showing != null && TotalSecond > 0)
        {
            EndPreview();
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

    /// <summary>
    /// The user picks grid photo i: the preview freezes at the moment the photo comes on screen, the replay
    /// panel shows, the host opens its picker for that cell and the cell buttons come up.
    /// </summary>
    [MessageHandler]
    public void imageClick(string imgIndex)
    {
        Engine.Time.TimeScale = 1;
        var grid = GridOnPreview();
        grid?.resetCounter();
        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        foreach (var mark in editor?.gridWaterMark ?? [])
        {
            mark?.SetActive(false);
        }

        if (grid?.ThemeAnimator != null)
        {
            grid.ThemeAnimator.Speed = 0;
        }

        editor?.MovieAudioFromSDCard?.Stop();
        if (MusicSelectFromSDCard.instance.Exists())
        {
            MusicSelectFromSDCard.instance!.isSoundPlaying = false;
        }

        startCalculation = false;

        // A bad index leaves the preview frozen where it was.
        if (grid == null || !int.TryParse(imgIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i < 0 || i >= grid.imageEnable.Count)
        {
            Engine.Log.Info("KVT imageClick : no grid photo '" + imgIndex + "'");
            return;
        }

        var at = grid.imageEnable[i];
        if (CurrentTime != null)
        {
            CurrentTime.Value = FormatTime(at);
        }

        var fraction = at / ShowToast.instance!.videoFinalTime;
        ShowFraction(fraction);
        editor?.replayPanal?.SetActive(true);
        try
        {
            GridButtons.FreezeAt(grid, fraction);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT imageClick freeze : " + e.Message);
        }

        try
        {
            HostCalls.Call("GridImageSelect", i.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT GridImageSelect : " + e.Message);
        }

        StartButtonRoutine(i);
    }

    /// <summary>Starts the routine that brings up the grid's cell buttons.</summary>
    public void StartButtonRoutine(int buttonIndex) => StartRoutine(WaitForImageEnable(buttonIndex), nameof(WaitForImageEnable));

    /// <summary>
    /// After 0.1 s: the grid stands still and the cell buttons come up over their touch markers, those of
    /// the still-image grid in image mode, else those of the video-grid cells on screen at this moment.
    /// </summary>
    public IEnumerator WaitForImageEnable(int ButtonIndex)
    {
        yield return new WaitForSeconds(0.1f);
        var grid = GridOnPreview();
        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        if (grid == null || editor == null)
        {
            yield break;
        }

        if (grid.ThemeAnimator != null)
        {
            grid.ThemeAnimator.Speed = 0;
        }

        var buttons = editor.ImageButton;
        if (GridButtons.ImageMode)
        {
            for (var i = 0; i < grid.Images_GridVideo.Count && i < buttons.Count; i++)
            {
                buttons[i].SetActive(false);
            }

            for (var i = 0; i < grid.Images_GridImage.Count && i < buttons.Count; i++)
            {
                buttons[i].SetActive(true);
            }

            for (var i = 0; i < grid.TouchPosition_GridImage.Count && i < buttons.Count; i++)
            {
                GridButtons.Place(buttons[i].Transform, grid.TouchPosition_GridImage[i].Transform, withTurn: true);
            }

            yield break;
        }

        if (ButtonIndex >= 0 && ButtonIndex < buttons.Count && buttons[ButtonIndex].GetComponent<Toggle>() is { } pressed)
        {
            pressed.IsOn = true;
        }

        for (var i = 0; i < grid.Images_GridVideo.Count && i < buttons.Count; i++)
        {
            buttons[i].SetActive(i < grid.OnScreenImageEnableObject.Count && grid.OnScreenImageEnableObject[i].ActiveInHierarchy);
        }

        for (var i = 0; i < grid.TouchPosition_GridVideo.Count && i < buttons.Count; i++)
        {
            GridButtons.Place(buttons[i].Transform, grid.TouchPosition_GridVideo[i].Transform, withTurn: true);
        }
    }

    /// <summary>The bar and the seek handle at a fraction of the movie.</summary>
    public void ShowFraction(float fraction)
    {
        if (FillSeekBar != null)
        {
            FillSeekBar.FillAmount = fraction;
        }

        seekSlider?.SetValueWithoutNotify(fraction);
    }

    /// <summary>The grid player of the theme on the preview.</summary>
    private static BWThemeImageLoop? GridOnPreview()
    {
        var preview = ShowToast.instance?.showPreview;
        var onPreview = preview.Exists() ? preview!.GetComponentInChildren<BWThemeImageLoop>(includeInactive: true) : null;
        return onPreview ?? (BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null);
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
