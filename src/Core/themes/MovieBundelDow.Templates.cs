using Scenery.Messaging;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>
/// The template side of the theme controller: the two steps that prepare a template theme after it is
/// instantiated or restarted (its layout for the mode, its animation from the start, the seek bar at the
/// music's length), and the host's request for the theme's texts.
/// </summary>
public sealed partial class MovieBundelDow
{
    /// <summary>The host asks for the theme's texts: the editor collects them and opens the host's text editor.</summary>
    [MessageHandler]
    public void getThemeDataFromCore(string StickerText)
    {
        if (Editor is { } editor)
        {
            editor.StartRoutine(editor.MovieTextEditor(StickerText), nameof(VideoMakerData.MovieTextEditor));
        }
    }

    /// <summary>
    /// Shows the template's layout for the mode: the image layout in image mode; otherwise the video layout,
    /// its animation from its first frame, and its cameras on the insta-portrait preview target. A template
    /// made for another frame shape is left as it is.
    /// </summary>
    public void DripThemeDataload()
    {
        if (TemplateData.Showing is not { } template)
        {
            return;
        }

        if (template._themeRes != ThemeResolution.InstaPortrait)
        {
            Engine.Log.Info("KVT DripThemeDataload : the template is made for " + template._themeRes + ", not insta-portrait");
            return;
        }

        if (App.IsGridImage)
        {
            template._720X900Video?.SetActive(false);
            template._720x900Image?.SetActive(true);
            return;
        }

        template._720X900Video?.SetActive(true);
        template._720x900Image?.SetActive(false);
        if (template._720x900 is { } animation)
        {
            animation.SceneObject.SetActive(false);
            animation.Play("0", 0, 0f);
            animation.SceneObject.SetActive(true);
        }

        var target = Projector.instance?._myRenderTexture_InstaPortrait;
        foreach (var camera in template._Cameras)
        {
            camera.TargetTexture = target;
        }
    }

    /// <summary>The template's frame is insta-portrait; the seek bar starts again for the music's length.</summary>
    public void DripVideoSlidermanage()
    {
        App.videoSizeNumber = 7;
        videoTimeManager.instance?.StartSeekBaars();
    }

    /// <summary>
    /// A template lasts as long as the music's window: its minutes and whole seconds become the movie's
    /// length.
    /// </summary>
    internal static void PublishTemplateLength(float windowSeconds)
    {
        var app = ShowToast.instance!;
        var window = float.IsFinite(windowSeconds) ? Math.Max(0, windowSeconds) : 0;
        app.VideoMinutes = (int)MathF.Floor(window / 60);
        app.VideoSeconds = (int)(window % 60);
    }

    /// <summary>The window of the loaded song; without a song the length is left alone.</summary>
    private static void PublishTemplateLength(VideoMakerData? editor)
    {
        if (editor?.MovieAudioFromSDCard?.Clip != null)
        {
            PublishTemplateLength(editor.AudioendTime - editor.AudiostartTime);
        }
    }

    /// <summary>The template preparation after a template theme was built or restarted: both steps.</summary>
    internal void PrepareTemplate()
    {
        try
        {
            PublishTemplateLength(Editor);
            DripThemeDataload();
            DripVideoSlidermanage();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT template : " + e.Message);
        }
    }
}
