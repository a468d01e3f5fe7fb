/*
 * Fits the preview to a numeric size code and keeps that code in videoSizeNumber, which the later
 * build steps read. Both preview-size methods parse the code, let ShowShape switch the camera
 * target and the frame, and then refresh the slider; the handler for the host also adjusts the
 * canvas and buttons. After a theme is built, changeButtonSizeUpdate picks the watermark set and,
 * for transition themes, starts the template that matches the stored code. The size therefore has
 * to be set before the theme is built.
 */
using System.Globalization;
using System.Numerics;
using GlimmerlyDefault;
using Scenery.Messaging;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The layout side of the theme controller: the preview follows the output shape (render target, frame,
/// canvas and the shape's controls), and the watermark follows the theme kind.
/// </summary>
public sealed partial class MovieBundelDow
{
    /// <summary>
    /// Text that is not a number changes nothing beyond hiding the replay panel. A number without a
    /// known shape leaves the layout alone but is still stored as the size code.
    /// </summary>
    [MessageHandler]
    public void changePreviewSize(string val)
    {
        var editor = Editor;
        editor?.replayPanal?.SetActive(false);
        if (!int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            return;
        }

        var shape = OutputShapes.ForCode(code);
        if (shape != null && editor != null)
        {
            ShowShape(shape.Value);
            if (editor.ThemePreviewCanvas?.GetComponent<CanvasScaler>() is { } scaler)
            {
                var (w, h) = OutputShapes.ReferenceResolution(shape.Value);
                // The canvas scales its children against this resolution, so it has to change with
                // the shape or the controls would be sized for the previous one.
                scaler.ReferenceResolution = new Vector2(w, h);
            }

            editor.TitleText?.SetActive(shape.Value is OutputShape.Portrait or OutputShape.Landscape);
            editor.BWToggleBtn?.SetActive(shape.Value is OutputShape.Square or OutputShape.InstaPortrait);
            editor.DripTouchButton?.SetActive(shape.Value == OutputShape.InstaPortrait);
        }

        App.videoSizeNumber = code;
        SetResolution.instance?.setSlider();
    }

    /// <summary>The same switch for built-in themes, without the canvas and the controls.</summary>
    public void changeDefaultThemePreviewSize(string val)
    {
        Editor?.replayPanal?.SetActive(false);
        if (!int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            return;
        }

        // An unknown code skips the frame switch, yet it is stored below as in changePreviewSize.
        if (OutputShapes.ForCode(code) is { } shape)
        {
            ShowShape(shape);
        }

        App.videoSizeNumber = code;
        SetResolution.instance?.setSlider();
    }

    /// <summary>
    /// Stores the code without touching the preview. It takes effect when a later step reads
    /// videoSizeNumber, for example when a transition template is started.
    /// </summary>
    [MessageHandler]
    public void ChangeThemeSize(string val)
    {
        if (int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            App.videoSizeNumber = code;
        }
        else
        {
            Engine.Log.Info("KVT ChangeThemeSize : not a number: '" + val + "'");
        }
    }

    /// <summary>Applies the watermark and the transition themes' per-shape layout after a theme is built.</summary>
    public void changeButtonSizeUpdate()
    {
        var app = App;
        try
        {
            var editor = Editor;
            // Once the watermark has been removed, neither set is touched, so building another
            // theme does not bring it back.
            if (!app.isWaterMarkRemove && editor != null)
            {
                // The two sets exclude each other: grid kinds show gridWaterMark and hide
                // SlideshowWaterMark, and other kinds do the reverse.
                var grid = app.CurrentThemeNo is ShowToast.GridThem or ShowToast.GridDefaultThem;
                foreach (var mark in editor.SlideshowWaterMark)
                {
                    mark.SetActive(!grid);
                }

                foreach (var mark in editor.gridWaterMark)
                {
                    mark.SetActive(grid);
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT changeButtonSizeUpdate watermark : " + e.Message);
        }

        if (app.CurrentThemeNo is ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload)
        {
            try
            {
                StartTransitionTemplate(app);
                // Also reached when StartTransitionTemplate returns early because no template fits
                // the size code; an exception skips both flags.
                app.IsSlideshowStarted = true;
                app.IsLoadedAllSlideshowData = true;
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT changeButtonSizeUpdate transition : " + e.Message);
            }
        }
    }

    /// <summary>
    /// A transition theme shows the template and the overlay variant of the output shape and starts that
    /// template's slideshow with the loaded photos. Other size codes keep the templates as the theme has them.
    /// </summary>
    private static void StartTransitionTemplate(ShowToast app)
    {
        // The search covers inactive children and prefers the preview just built; the static
        // instance serves when the preview has no such component.
        var show = app.showPreview?.GetComponentInChildren<SlideShowData>(includeInactive: true) ?? SlideShowData.instance;
        if (show == null || !show.ShowOnly(app.videoSizeNumber))
        {
            return;
        }

        if (app.particlePrefab.Exists())
        {
            app.particlePrefab!.GetComponent<ParticleEffectData>()?.ShowOnly(app.videoSizeNumber);
        }

        SlideManager.instance?.RestartVideoTimeBar();
        // ShowOnly returned true for this code, so a template is expected here and the null check
        // is waived.
        var template = show.TemplateFor(app.videoSizeNumber)!;
        if (template.GetComponent<ImagesManager>() is { } feed)
        {
            // The photo count is handed over before the restart. It counts photos that loaded, not
            // paths given: with six paths and one unreadable file it is 5, and without a list it
            // is 0.
            feed.TotalNoOfImage = VideoMakerData.Card_GetImages?.Count ?? 0;
            template.GetComponent<SlideShowManager>()?.RestartAnimation();
            feed.RestartSlideshow();
        }

        // The text control numbers the shapes differently: size code 0 is sent as "2", 1 as "0"
        // and 2 as "1". Other codes, such as 7, give null and send nothing.
        var flag = app.videoSizeNumber switch { 0 => "2", 1 => "0", 2 => "1", _ => null };
        if (flag != null && sticker.EditText.TextControll.instance.Exists())
        {
            sticker.EditText.TextControll.instance!.StickerRenderTexture(flag);
        }
    }

    /// <summary>
    /// Camera and frames are handled separately, so a missing projector does not stop the frame
    /// switch, nor the reverse. Shapes not named in the switches fall to the insta-portrait target
    /// and frame.
    /// </summary>
    private static void ShowShape(OutputShape shape)
    {
        var projector = Projector.instance;
        var frames = SetResolution.instance;
        if (projector != null && projector.MainCamera != null)
        {
            projector.MainCamera.TargetTexture = shape switch
            {
                OutputShape.Square => projector._myRenderTexture_Square,
                OutputShape.Portrait => projector._myRenderTexture_Portrait,
                OutputShape.Landscape => projector._myRenderTexture_Landscape,
                _ => projector._myRenderTexture_InstaPortrait,
            };
        }

        if (frames != null)
        {
            frames._SquarePreview?.SetActive(shape == OutputShape.Square);
            frames._PortraitPreview?.SetActive(shape == OutputShape.Portrait);
            frames._LandscapePreview?.SetActive(shape == OutputShape.Landscape);
            frames._InstaPortraitPreview?.SetActive(shape == OutputShape.InstaPortrait);
            var frame = shape switch
            {
                OutputShape.Square => frames._SquarePreview,
                OutputShape.Portrait => frames._PortraitPreview,
                OutputShape.Landscape => frames._LandscapePreview,
                _ => frames._InstaPortraitPreview,
            };
            PlaceWatermarks(frame);
        }
    }

    /// <summary>
    /// The preview's watermarks sit in the bottom-right corner of the shown frame, as the export puts the
    /// watermark in the video's corner: inside the short landscape frame too, not below it.
    /// </summary>
    private static void PlaceWatermarks(SceneObject? frame)
    {
        if (frame == null || VideoMakerData.instance is not { } editor)
        {
            return;
        }

        const float margin = 16;
        var half = frame.Transform.Size / 2;
        // Both sets are placed, the hidden one included, so changeButtonSizeUpdate can swap them
        // later without moving anything.
        foreach (var mark in editor.SlideshowWaterMark.Concat(editor.gridWaterMark))
        {
            var markHalf = mark.Transform.Size / 2;
            // Offsets run from the frame's centre to the mark's centre, with negative Y pointing
            // down. For a 1000 by 600 frame and a 200 by 60 mark, X is 500 - 16 - 100 = 384 and Y
            // is -(300 - 16 - 30) = -254.
            mark.Transform.AnchoredPosition = frame.Transform.AnchoredPosition + new Vector2(half.X - margin - markHalf.X, -(half.Y - margin - markHalf.Y));
        }
    }
}
