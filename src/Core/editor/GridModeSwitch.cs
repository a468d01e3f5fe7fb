using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The grid half of the video/image switch. Image mode shows the still-image grid over the video grid,
/// stops the music and the seek bar and brings up the cell buttons; video mode puts the video grid on top
/// and replays the theme. The host shows or hides its strip of grid photos to match.
/// </summary>
internal static class GridModeSwitch
{
    public static void Switch(Engine engine, bool imageMode)
    {
        var app = ShowToast.instance!;
        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        var seek = videoTimeManager.instance.Exists() ? videoTimeManager.instance : null;
        if (imageMode)
        {
            app.videoSizeNumber = 3;
            if (grid == null)
            {
                return;
            }

            grid.GridImagecount = 0;
            Arrange(engine, grid, first: grid.Video_Grid, second: grid.Image_Grid);
            editor?.ResetSoundBtn?.SetActive(false);
            EnterImageMode(app, editor, seek);
            seek?.StartButtonRoutine(0);
            TellHost(engine, "true");
            return;
        }

        if (grid == null)
        {
            return;
        }

        app.videoSizeNumber = 0;
        if (editor != null && !string.IsNullOrEmpty(editor.SDcardAudioPath))
        {
            editor.ResetSoundBtn?.SetActive(true);
        }

        grid.GridImagecount = 0;
        seek?.seekBarGameObj?.SetActive(false);
        Arrange(engine, grid, first: grid.Image_Grid, second: grid.Video_Grid);
        seek?.seekBarGameObj?.SetActive(true);
        app.IsGridImage = false;
        editor?.replayTheme(string.Empty);
        TellHost(engine, "false");
    }

    /// <summary>Both grids shown, <paramref name="second"/> drawn over <paramref name="first"/>.</summary>
    private static void Arrange(Engine engine, BWThemeImageLoop grid, SceneObject? first, SceneObject? second)
    {
        try
        {
            first?.SetActive(true);
            second?.SetActive(true);
            first?.SetAsFirstSibling();
            if (second != null)
            {
                second.SiblingIndex = 1;
            }
        }
        catch (Exception e)
        {
            engine.Log.Info("KVT ToggleTransition grids : " + e.Message);
        }
    }

    /// <summary>Still-image mode: no music, no seek bar, no replay panel.</summary>
    internal static void EnterImageMode(ShowToast app, VideoMakerData? editor, videoTimeManager? seek)
    {
        editor?.MovieAudioFromSDCard?.Stop();
        if (MusicSelectFromSDCard.instance.Exists())
        {
            MusicSelectFromSDCard.instance!.isSoundPlaying = false;
        }

        app.IsGridImage = true;
        if (seek != null)
        {
            seek.startCalculation = false;
            seek.seekBarGameObj?.SetActive(false);
        }

        editor?.replayPanal?.SetActive(false);
    }

    internal static void TellHost(Engine engine, string imageMode)
    {
        try
        {
            HostCalls.Call("showGridImages", imageMode);
        }
        catch (Exception e)
        {
            engine.Log.Info("KVT showGridImages : " + e.Message);
        }
    }
}
