using Scenery.Runtime;
using Scenery.SceneGraph;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>
/// The template half of the video/image switch. Image mode shows the template's image layout and stops
/// the music and the seek bar; video mode shows the video layout again and replays the theme. The host
/// is told either way, as for a grid.
/// </summary>
internal static class TemplateModeSwitch
{
    public static void Switch(Engine engine, bool imageMode)
    {
        // Without the template's data there is nothing to switch.
        if (TemplateData.Showing is not { } template)
        {
            return;
        }

        var app = ShowToast.instance!;
        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        var seek = videoTimeManager.instance.Exists() ? videoTimeManager.instance : null;
        if (imageMode)
        {
            template._720X900Video?.SetActive(false);
            template._720x900Image?.SetActive(true);
            ShowResetSound(editor);
            GridModeSwitch.EnterImageMode(app, editor, seek);
            GridModeSwitch.TellHost(engine, "true");
            return;
        }

        template._720x900Image?.SetActive(false);
        template._720X900Video?.SetActive(true);
        app.IsGridImage = false;
        ShowResetSound(editor);
        seek?.seekBarGameObj?.SetActive(true);
        editor?.replayTheme(string.Empty);
        GridModeSwitch.TellHost(engine, "false");
    }

    /// <summary>The theme-song button shows while there is something to reset: the user's music or photos.</summary>
    private static void ShowResetSound(VideoMakerData? editor) =>
        editor?.ResetSoundBtn?.SetActive(!string.IsNullOrEmpty(editor.SDcardAudioPath) || VideoMakerData.Card_GetImages is { Count: > 0 });
}
