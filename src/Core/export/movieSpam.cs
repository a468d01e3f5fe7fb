/*
 * Sets up and drives the export of an edited theme. Start configures screen, time, canvases and
 * watermarks from ShowToast, then runs LoadTheme, which builds the theme through InstantiateTheme,
 * applies the grid or template layout, restarts a transition slideshow, requests the capture and
 * draws the stickers. The steps hand the theme on through app.showPreview, so it must be
 * instantiated before the grid and slideshow steps look for their components in it. A failure in
 * building the theme or choosing the template layout ends the export; the other guarded steps log
 * it and the routine goes on.
 */
using System.Collections;
using System.Numerics;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly;

/// <summary>
/// The export scene's controller: prepares the output canvases and the watermark, instantiates the edited
/// theme again, re-applies the user's layout, and starts the recording or the still capture.
/// </summary>
public sealed partial class movieSpam : Component
{
    [ThreadStatic]
    public static movieSpam? instance;

    /// <summary>
    /// Built-in templates, looked up by app.NewThemeFlag; the theme code picks which of the three
    /// lists applies. Reordering a list changes which theme is exported for a given flag.
    /// </summary>
    public List<SceneObject> AppMovie = [];
    public List<SceneObject> GridTheme = [];
    public List<SceneObject> SlideshowTranjection = [];
    public SceneObject? WaterMarkPrefab;
    public SceneObject? GridMarkPrefab;
    public SceneObject? VideoLoadingPanal;
    public AnimationPlayer? _Motion;
    public RenderTexture? _InstaPortrait_720;
    public RenderTexture? _Portrait_720;
    public RenderTexture? _Landscape_720;
    public RenderTexture? _Square_720;
    public Camera? MainCam;
    public Camera? _FinalOutPutCamera;
    public RawImage? _Preview_PortraitFinalOutPut;
    public RawImage? _Preview_InstaPortraitFinalOutPut;
    public RawImage? _Preview_LandscapeFinalOutPut;
    public RawImage? _Preview_SquareFinalOutPut;
    public RawImage? _720Rawimage;
    public Canvas? _720C;
    public Canvas? _ThemeOutPutCanvas;
    public Canvas? _FinalOutPutCanvas;
    public float _myPreviewHeight;
    public float PortraitViewX;
    public float PortraitViewY;
    public SceneObject? textParent;
    public SceneObject? textSizeObject;
    public sticker.EditText.TextData? _NewTextData;

    /// <summary>The load routine ended before a recording or still capture could start.</summary>
    public bool LoadFailed { get; private set; }

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }

        Engine.Screen.FullScreen = true;
        try
        {
            Engine.Memory.AutomaticCollection = true;
            Engine.Memory.Collect();
            Engine.Memory.ClearAssetCache();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT movieSpam memory : " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        // The four targets are disposed with this controller, so a texture obtained from TargetFor
        // must not be used after it is destroyed.
        foreach (var target in new[] { _InstaPortrait_720, _Portrait_720, _Landscape_720, _Square_720 })
        {
            target?.Dispose();
        }
    }

    protected override void Start()
    {
        var app = ShowToast.instance!;
        Engine.Screen.SleepTimeout = -1;
        // StopCapturing sets the time scale to 0 when a preview ends in the editor; without this
        // reset an export begun from there would start with time stopped.
        Engine.Time.TimeScale = 1;

        var stills = SaveImageData.instance;
        // A still is a grid image, or a love result saved as an image; isLoveSaveAsImage without
        // isLoveCalculator does not turn a video export into a still. The result shows one loading
        // panel and hides the other.
        var still = app.IsGridImage || (app.isLoveCalculator && app.isLoveSaveAsImage);
        VideoLoadingPanal?.SetActive(!still);
        stills?.SaveImageLoading_panel?.SetActive(still);

        _myPreviewHeight = 960;
        PortraitViewX = 540;
        PortraitViewY = 960;
        _Preview_PortraitFinalOutPut?.Transform.SetSize(540, 960);

        var (referenceWidth, referenceHeight) = OutputShapes.ReferenceResolution(app.videoSizeNumber);
        var reference = new Vector2(referenceWidth, referenceHeight);
        foreach (var canvas in new[] { _ThemeOutPutCanvas, _FinalOutPutCanvas })
        {
            if (canvas?.GetComponent<CanvasScaler>() is { } scaler)
            {
                scaler.ReferenceResolution = reference;
            }
        }

        // The mark follows the theme kind: a grid code shows GridMarkPrefab, another code
        // WaterMarkPrefab, and with isWaterMarkRemove set both are hidden.
        var grid = app.CurrentThemeNo is ShowToast.GridThem or ShowToast.GridDefaultThem;
        WaterMarkPrefab?.SetActive(!app.isWaterMarkRemove && !grid);
        GridMarkPrefab?.SetActive(!app.isWaterMarkRemove && grid);

        StartRoutine(LoadTheme(), nameof(LoadTheme));
    }

    /// <summary>The render target of an output shape.</summary>
    public RenderTexture? TargetFor(OutputShape shape) => shape switch
    {
        OutputShape.Square => _Square_720,
        OutputShape.Portrait => _Portrait_720,
        OutputShape.Landscape => _Landscape_720,
        _ => _InstaPortrait_720,
    };

    /// <summary>
    /// Lazy: the fields are read while the caller enumerates, and a shape without a frame is
    /// skipped, so the sequence may hold fewer than four pairs or none.
    /// </summary>
    public IEnumerable<(OutputShape Shape, RawImage Frame)> PreviewFrames()
    {
        if (_Preview_SquareFinalOutPut != null)
        {
            yield return (OutputShape.Square, _Preview_SquareFinalOutPut);
        }

        if (_Preview_PortraitFinalOutPut != null)
        {
            yield return (OutputShape.Portrait, _Preview_PortraitFinalOutPut);
        }

        if (_Preview_LandscapeFinalOutPut != null)
        {
            yield return (OutputShape.Landscape, _Preview_LandscapeFinalOutPut);
        }

        if (_Preview_InstaPortraitFinalOutPut != null)
        {
            yield return (OutputShape.InstaPortrait, _Preview_InstaPortraitFinalOutPut);
        }
    }

    /// <summary>The load routine: the theme again, the user's layout, then the recording or the still.</summary>
    public IEnumerator LoadTheme()
    {
        var app = ShowToast.instance!;
        yield return null;

        try
        {
            VideoMakerData.DestroyPreview();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme clean : " + e.Message);
        }

        try
        {
            if (IsBuiltInTransition(app))
            {
                var state = app.IsMotionOn ? "Motion" : "Off";
                _Motion?.Play(state, 0);
                _Motion?.Play(state, 1);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme motion : " + e.Message);
        }

        // Instantiating and placing the theme is not guarded: without it nothing can be recorded.
        try
        {
            InstantiateTheme(app);
        }
        catch (Exception e)
        {
            // Set before the event is raised, so a handler that reads LoadFailed sees the failure;
            // the yield break then leaves out the layout, capture and sticker steps.
            LoadFailed = true;
            Engine.Log.Error("KVT LoadTheme theme : " + e.Message);
            CoreEvents.Of(Engine).OnRecordingFailed("the theme could not be set up for the export: " + e.Message);
            MovieAudioLode.instance?.ReturnAfterFailure();
            yield break;
        }

        var grid = app.showPreview?.GetComponentInChildren<BWThemeImageLoop>(includeInactive: true);
        if (grid != null)
        {
            // One grid is shown: the image grid for a still, the video grid for a recording. The
            // loop below reaches the video cells' list only; ApplyGridLayout switches the fittings
            // of the image cells itself.
            grid.Image_Grid?.SetActive(app.IsGridImage);
            grid.Video_Grid?.SetActive(!app.IsGridImage);

            // Disabled before it starts: the fitting runs again below only for cells the user left alone.
            foreach (var cell in grid.Images_GridVideo)
            {
                if (cell.GetComponent<ImageAncharChange>() is { } fitting)
                {
                    fitting.Enabled = false;
                }
            }

            yield return new WaitForSeconds(0.01f);
            try
            {
                ApplyGridLayout(app, grid);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT LoadTheme grid : " + e.Message);
            }
        }

        if (Tessary.TemplateData.Showing is { } template)
        {
            yield return new WaitForSeconds(0.01f);
            // Layout and placement are guarded apart: without the right layout the export ends,
            // whereas a failed placement is only logged and the template is still exported.
            try
            {
                ShowTemplateLayout(app, template);
            }
            catch (Exception e)
            {
                LoadFailed = true;
                Engine.Log.Error("KVT LoadTheme template : " + e.Message);
                CoreEvents.Of(Engine).OnRecordingFailed("the template could not be set up for the export: " + e.Message);
                MovieAudioLode.instance?.ReturnAfterFailure();
                yield break;
            }

            try
            {
                PlaceTemplatePhoto(app, template);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT LoadTheme template placement : " + e.Message);
            }

            // Starts the countdown in VideoRendararProgress, which for a template also stops the
            // recording once it reaches 100 percent.
            app.startProgress = true;
        }

        try
        {
            StartDefaultSlideshow(app);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme slideshow : " + e.Message);
        }

        try
        {
            // The Exists test matters: a love export whose result component is absent falls
            // through to the ordinary still or recording.
            if (app.isLoveCalculator && LoveCalculatorResult.instance.Exists())
            {
                // The love result starts and ends its own recording, or takes its still when its counter stops.
                Engine.Log.Info("KVT LoadTheme capture : left to the love result");
            }
            else if (app.IsGridImage)
            {
                var (width, height) = OutputShapes.StillSize(app.videoSizeNumber);
                SaveImageData.instance?.TakeScreenShot_Static(width, height);
            }
            else
            {
                ReplayCam.instance?.StartRecording();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme capture : " + e.Message);
        }

        // Stickers are drawn for every kind of theme: a sticker the user placed belongs in the movie.
        try
        {
            // No wait lies between the capture request and this call, and TakeScreenShot waits 0.1
            // seconds before it arms the camera, so the stickers are placed before a still is
            // taken.
            ApplayText();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme stickers : " + e.Message);
        }
    }

    /// <summary>
    /// Picks the template and puts its instance in app.showPreview. A downloaded theme must still
    /// have its SpamMovieTheme, and a built-in one needs a NewThemeFlag inside the list for its
    /// code; LoadTheme turns the exception from either into a failed export. A code without a list
    /// gives null, so nothing is instantiated and app.showPreview keeps its value.
    /// </summary>
    private void InstantiateTheme(ShowToast app)
    {
        SceneObject? template = null;
        if (app.DownloadAsset)
        {
            template = app.SpamMovieTheme ?? throw new InvalidOperationException("the theme template is gone");
        }
        else
        {
            template = app.CurrentThemeNo switch
            {
                ShowToast.slideshow => AppMovie[app.NewThemeFlag],

                // The editor builds both grid codes and both transition codes from the built-in lists.
                ShowToast.GridDefaultThem or ShowToast.GridThem => GridTheme[app.NewThemeFlag],
                ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload => SlideshowTranjection[app.NewThemeFlag],
                _ => null,
            };
            // The overlay is made before the theme, so an exception here also ends the export.
            // Without an editor instance this step is skipped and particlePrefab keeps its value.
            if (IsBuiltInTransition(app) && app.isParticle && VideoMakerData.instance is { } editor)
            {
                app.particlePrefab = Under(editor.DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
            }
        }

        if (template != null)
        {
            app.showPreview = Under(template, SceneNames.CanvasTag);
        }
    }

    /// <summary>
    /// The default code counts whatever DownloadAsset says; the download code counts only while
    /// DownloadAsset is false, which is when InstantiateTheme takes it from the built-in list.
    /// </summary>
    private static bool IsBuiltInTransition(ShowToast app) =>
        app.CurrentThemeNo == ShowToast.TranjectionDefalt || (app.CurrentThemeNo == ShowToast.TranjectionDownload && !app.DownloadAsset);

    /// <summary>
    /// A transition theme plays the template of the output shape from the show's full length with every
    /// photo, and its overlay shows the same shape's variant. Other size codes keep them as the theme has them.
    /// </summary>
    private static void StartDefaultSlideshow(ShowToast app)
    {
        var show = app.showPreview?.GetComponentInChildren<GlimmerlyDefault.SlideShowData>(includeInactive: true);
        if (show?.TemplateFor(app.videoSizeNumber) is { } template)
        {
            // Duration and photo count are set before the two restarts, so that the restarted run
            // can begin with the export's values instead of the theme's.
            if (template.GetComponent<GlimmerlyDefault.SlideShowManager>() is { } clock)
            {
                clock.TotalDuration = app.SlideshowVideoLength;
            }

            show.ShowOnly(app.videoSizeNumber);
            if (template.GetComponent<GlimmerlyDefault.ImagesManager>() is { } feed)
            {
                feed.TotalNoOfImage = VideoMakerData.Card_GetImages?.Count ?? 0;
                template.GetComponent<GlimmerlyDefault.SlideShowManager>()?.RestartAnimation();
                feed.RestartSlideshow();
            }
        }

        // Stands apart from the show above: the overlay is switched to the output shape even when
        // no slideshow template matched.
        if (app.isParticle && app.particlePrefab?.GetComponent<GlimmerlyDefault.ParticleEffectData>() is { } overlay)
        {
            overlay.ShowOnly(app.videoSizeNumber);
        }
    }

    private SceneObject Under(SceneObject template, string tag) => ThemeInstances.Under(Engine, template, tag);

    /// <summary>
    /// Decides for each cell between the stored layout and the theme's own. In a video a record
    /// counts only if IsMoved is set; in a still a record is applied either way. With four cells
    /// and two records, cells 2 and 3 have none: a still leaves them untouched, a video switches
    /// their fitting back on.
    /// </summary>
    private static void ApplyGridLayout(ShowToast app, BWThemeImageLoop grid)
    {
        var stored = app.gridImagePos ?? [];
        var images = app.IsGridImage ? grid.Images_GridImage : grid.Images_GridVideo;
        for (var i = 0; i < images.Count; i++)
        {
            // A cell without a stored record (nothing was stored before the save) counts as left alone.
            var layout = i < stored.Count ? stored[i] : null;
            var fitting = images[i].GetComponent<ImageAncharChange>();
            if (layout == null && app.IsGridImage)
            {
                continue;
            }

            if (layout == null || (!app.IsGridImage && !layout.IsMoved))
            {
                // A cell the user left alone keeps the theme's layout and fits its picture again.
                if (fitting != null)
                {
                    fitting.Enabled = true;
                }

                continue;
            }

            // Turned off before ApplyTo, since an active fitting could lay the cell out again over
            // the stored values.
            if (fitting != null)
            {
                fitting.Enabled = false;
            }

            layout.ApplyTo(images[i].Transform);
        }
    }
}
