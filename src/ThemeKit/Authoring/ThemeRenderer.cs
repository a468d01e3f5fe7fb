using System.Numerics;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>
/// Plays a theme headless, as the editor's preview shows it: a camera draws a canvas with the preview's
/// reference resolution (720 × 1280, matched halfway between width and height) into a render target, the
/// theme's root is instantiated under the canvas with the given photos, and the engine steps on the fixed
/// 1/30 s clock. The root carries its animation player and its player (slideshow, card or grid), or a
/// template's data with the animation on its video layout; an insta-portrait frame gets a 720 × 900 canvas. Without
/// <c>texts</c> the day and month are today's, as in the app. The photo list is the players' shared one,
/// so one renderer runs at a time.
/// </summary>
public sealed class ThemeRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly FixedStepDriver _driver;
    private readonly RenderTexture _target;
    private readonly List<Sprite>? _previousPhotos;
    private readonly Camera _camera;

    public ThemeRenderer(SceneObject template, IReadOnlyList<Sprite> photos, int width = 720, int height = 1280, moviedetails? texts = null)
    {
        _previousPhotos = VideoMakerData.Card_GetImages;
        _engine = new Engine();
        _engine.Screen.SetResolution(width, height, false);
        _driver = new FixedStepDriver(_engine);
        _target = new RenderTexture(width, height);

        var cameraObject = new SceneObject("PreviewCamera");
        var camera = cameraObject.AddComponent<Camera>();
        _camera = camera;
        camera.TargetTexture = _target;
        camera.BackgroundColor = Scenery.Mathematics.Color.Black;
        _engine.AddToScene(cameraObject);

        // Insta-portrait themes are laid out on a 720 × 900 canvas, every other shape on 720 × 1280.
        var reference = GlimmerlyTunes.OutputShapes.ReferenceResolution(width == 720 && height == 900 ? 7 : 1);
        var canvasObject = new SceneObject("PreviewCanvas") { Tag = "Canvas" };
        canvasObject.Transform.SetSize(reference.Width, reference.Height);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Camera;
        canvas.WorldCamera = camera;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(reference.Width, reference.Height);
        scaler.MatchWidthOrHeight = 0.5f;
        _engine.AddToScene(canvasObject);

        VideoMakerData.Card_GetImages = [.. photos];
        VideoMakerData.moviedata = texts;
        if (template.GetComponent<GlimmerlyDefault.SlideShowData>() != null)
        {
            // A transition slideshow runs on the app state's per-photo time and the scene's slide clock.
            _previousApp = ShowToast.instance;
            ShowToast.instance = null;
            var state = new SceneObject("ShowToast");
            var app = state.AddComponent<ShowToast>();
            state.AddComponent<GlimmerlyDefault.SlideManager>();
            _engine.AddToScene(state);
            app.Duration = TransitionPhotoSeconds;
            app.CurrentThemeNo = ShowToast.TranjectionDownload;
            app.IsLoadedAllSlideshowData = true;
            app.videoSizeNumber = width == height ? 0 : width > height ? 2 : 1;
        }

        Theme = _engine.Instantiate(template, canvasObject);
        if (Theme.GetComponent<GlimmerlyDefault.SlideShowData>() is { } show)
        {
            var shown = show.TemplateFor(ShowToast.instance!.videoSizeNumber)!;
            show.ShowOnly(ShowToast.instance.videoSizeNumber);
            GlimmerlyDefault.SlideManager.instance!.RestartVideoTimeBar();
            var feed = shown.GetComponent<GlimmerlyDefault.ImagesManager>()!;
            feed.TotalNoOfImage = photos.Count;
            shown.GetComponent<GlimmerlyDefault.SlideShowManager>()!.RestartAnimation();
            feed.RestartSlideshow();
            Animation = shown.GetComponent<AnimationPlayer>()!;
            Player = show;
            return;
        }

        var templateData = Theme.GetComponent<Tessary.TemplateData>();
        Animation = templateData?._720x900 ?? Theme.GetComponent<AnimationPlayer>() ?? throw new ArgumentException("the theme's root has no animation player", nameof(template));
        Player = (Component?)Theme.GetComponent<VideoImageLoop>() ?? (Component?)Theme.GetComponent<CardImageLoop>() ?? (Component?)Theme.GetComponent<BWThemeImageLoop>()
            ?? (Component?)templateData ?? throw new ArgumentException("the theme's root has no slideshow, card, grid player or template data", nameof(template));
    }

    /// <summary>The per-photo time a transition slideshow plays at here: the editor's default.</summary>
    public const float TransitionPhotoSeconds = 2.5f;

    private readonly ShowToast? _previousApp;

    public SceneObject Theme { get; }

    public AnimationPlayer Animation { get; }

    /// <summary>The theme's player: a slideshow, card or grid player, or the slideshow data of a transition theme.</summary>
    public Component Player { get; }

    public Engine Engine => _engine;

    /// <summary>Seconds of theme time played so far.</summary>
    public float Time { get; private set; }

    public string? State => Animation.CurrentState();

    /// <summary>
    /// Steps until the theme has played the given number of seconds. Only the last frame is drawn unless
    /// every frame is asked for (as a recording draws them): the picture of a frame depends on the theme's
    /// state alone, never on earlier pictures, so both give the same last frame.
    /// </summary>
    public void RunTo(float seconds, bool drawEveryFrame = false)
    {
        var step = _driver.StepSeconds;
        while (Time + (step / 2) < seconds)
        {
            _camera.Enabled = drawEveryFrame || Time + (step * 1.5f) >= seconds;
            _driver.Step();
            Time += step;
        }

        _camera.Enabled = true;
    }

    /// <summary>The last frame the camera drew.</summary>
    public SKBitmap Capture() => _target.ToBitmap();

    /// <summary>The last frame scaled to the given size (smooth, for thumbnails and small references).</summary>
    public SKBitmap Capture(int width, int height)
    {
        using var full = Capture();
        var small = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        full.ScalePixels(small, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return small;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _target.Dispose();
        VideoMakerData.Card_GetImages = _previousPhotos;
        VideoMakerData.moviedata = null;
        if (Player is GlimmerlyDefault.SlideShowData)
        {
            ShowToast.instance = _previousApp;
        }
    }

    /// <summary>Texts that do not follow the calendar, for pictures that must come out the same every day.</summary>
    public static moviedetails FixedTexts() => new() { Bdate = "14", Bmonth = "June" };

    /// <summary>PNG bytes of a bitmap.</summary>
    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
