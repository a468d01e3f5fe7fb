using Scenery.Messaging;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The watermark and save commands: the host's answers, the stored layout and the export.</summary>
public sealed partial class VideoMakerData
{
    /// <summary>Where the music was when the watermark dialog stopped it; none when it was not playing.</summary>
    private float? _musicTimeAtDialog;

    /// <summary>The user taps the watermark: the preview freezes and the host asks whether to remove it.</summary>
    [MessageHandler]
    public void RemoveWatermark()
    {
        var app = ShowToast.instance!;
        try
        {
            _musicTimeAtDialog = MovieAudioFromSDCard is { IsPlaying: true } playing ? playing.Time : null;
            MovieAudioFromSDCard?.Stop();
            if (VideoImageLoop.instance.Exists())
            {
                VideoImageLoop.instance!.MovieAnimPause();
            }

            app.isWaterMarkdailogOpen = true;
            Engine.Time.TimeScale = 0;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT RemoveWatermark : " + e.Message);
        }

        CallHost("openRemoveWatermarkDialog");
    }

    [MessageHandler]
    public void CheckWatermarkStatus(string status)
    {
        var app = ShowToast.instance!;
        Engine.Time.TimeScale = 1;
        if (app.isWaterMarkdailogOpen)
        {
            ResumeAfterWatermarkDialog();
        }

        app.isWaterMarkdailogOpen = false;
        if (string.Equals(status, "True", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var mark in gridWaterMark)
            {
                mark.SetActive(false);
            }

            foreach (var mark in SlideshowWaterMark)
            {
                mark.SetActive(false);
            }

            app.isWaterMarkRemove = true;
        }
        else if (string.Equals(status, "False", StringComparison.OrdinalIgnoreCase))
        {
            ShowWatermarkSet(app.CurrentThemeNo is ShowToast.GridThem or ShowToast.GridDefaultThem);
            app.isWaterMarkRemove = false;
        }
    }

    /// <summary>
    /// The watermark dialog froze the slideshow and stopped the music: the answer lets both go on from where
    /// they were, so that the preview does not stand still while its seek bar runs.
    /// </summary>
    private void ResumeAfterWatermarkDialog()
    {
        try
        {
            if (VideoImageLoop.instance.Exists())
            {
                VideoImageLoop.instance!.ResumeMovieAnim();
            }

            if (_musicTimeAtDialog is { } time && MovieAudioFromSDCard is { } player)
            {
                player.Time = time;
                player.Play();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT CheckWatermarkStatus resume : " + e.Message);
        }

        _musicTimeAtDialog = null;
    }

    /// <summary>The save button: export at once when the watermark is removed, else ask the host first.</summary>
    [MessageHandler]
    public void RemoveWatermarkOnSave()
    {
        var app = ShowToast.instance!;
        if (app.isWaterMarkRemove)
        {
            SaveVideoWithWatermark(string.Empty);
        }
        else
        {
            CallHost("OpenWaterMarkRemoveDailog");
        }

        sticker.EditText.MovementManager.instance?.beatThemeImagePositionStore();
        sticker.EditText.TextControll.instance?.Export();
        imageRectStore();
        pauseSound();
        Engine.Time.TimeScale = 0;
    }

    [MessageHandler]
    public void SaveVideoWithWatermark(string temp)
    {
        CallHost("startVideoRecording");
        ExportMovie();
    }

    [MessageHandler]
    public void SaveVideoWithOutWatermark(string status)
    {
        var app = ShowToast.instance!;
        Engine.Time.TimeScale = 1;
        if (string.Equals(status, "True", StringComparison.OrdinalIgnoreCase))
        {
            app.isWaterMarkRemove = true;
        }
        else if (string.Equals(status, "False", StringComparison.OrdinalIgnoreCase))
        {
            app.isWaterMarkRemove = false;
        }

        ExportMovie();
    }

    /// <summary>Hands the movie to the export scene; the switch happens at the end of this frame.</summary>
    public void ExportMovie()
    {
        if (!string.IsNullOrEmpty(SDcardAudioPath))
        {
            MovieAudioPath = SDcardAudioPath;
        }

        // Every way to the export stores the template photo's placement, also a save answered at once.
        sticker.EditText.MovementManager.instance?.beatThemeImagePositionStore();
        sticker.EditText.TextControll.instance?.Export();
        replayPanal?.SetActive(false);
        Engine.Preferences.SetInt("BackFromRecording", 1);
        Engine.SceneManager.LoadScene(SceneNames.CardSlideScene);
    }

    [MessageHandler]
    public void IsloveCalSaveAs(string Image) => ShowToast.instance!.isLoveSaveAsImage = Image == "Image";

    private void ShowWatermarkSet(bool grid)
    {
        if (grid)
        {
            for (var i = 0; i < gridWaterMark.Count; i++)
            {
                SlideshowWaterMark[i].SetActive(false);
                gridWaterMark[i].SetActive(true);
            }
        }
        else
        {
            for (var i = 0; i < SlideshowWaterMark.Count; i++)
            {
                gridWaterMark[i].SetActive(false);
                SlideshowWaterMark[i].SetActive(true);
            }
        }
    }

    private void CallHost(string method)
    {
        try
        {
            HostCalls.Call(method);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT " + method + " : " + e.Message);
        }
    }
}
