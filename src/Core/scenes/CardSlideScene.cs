/*
 * Assembles the export scene in code: Build creates each object, attaches and wires its
 * components, and hands it to the SceneBuilder. The private helpers make the repeated pieces, such
 * as camera canvases, anchored boxes, preview frames and panels, and return the parts Build still
 * has to wire. Most references meet in the movieSpam controller, which receives the cameras,
 * canvases, render targets, previews and watermarks. The recorder, the still saver and the
 * progress display are connected to the same objects, so replacing one piece means updating each
 * place that holds it.
 */
using System.Numerics;
using Glimmerly;
using Scenery.Audio;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes.Scenes;

/// <summary>
/// The export scene "CardSlideScene": the main camera draws the theme, particle and watermark canvases into
/// the output target of the chosen shape; the final output camera shows that target on the screen, where
/// the progress display or the still-image panel sits over it.
/// </summary>
public static class CardSlideScene
{
    /// <summary>
    /// Creation follows dependency: cameras come before the canvases that name them, and panels
    /// before the components that drive them. An object's components and fields are set before its
    /// scene.Add, so it enters the scene with its references in place; keep that order when adding
    /// parts.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        // Slideshow themes publish their length and set startProgress through ShowToast.instance
        // in this scene. Without a live instance VideoImageLoop.ComputeLength would throw, catch
        // and only log, and the progress flag would stay unset.
        var app = new SceneObject("ShowToast");
        app.AddComponent<ShowToast>();
        scene.Add(app);

        var mainCamObject = new SceneObject("MainCam");
        var mainCam = mainCamObject.AddComponent<Camera>();
        // Black shows wherever the canvases leave part of the picture uncovered.
        mainCam.BackgroundColor = Color.Black;
        scene.Add(mainCamObject);

        // Themes go under the motion rig of the theme canvas, as in the editor.
        var themeCanvas = CameraCanvas("ThemeOutPutCanvas", "Untagged", mainCam, 0);
        // The canvas root is created Untagged; CanvasTag goes to the rig builder instead, and the
        // returned motion part is kept for the controller.
        var (_, motion) = MotionRig.Build(themeCanvas.SceneObject, SceneNames.CanvasTag);
        scene.Add(themeCanvas.SceneObject);
        var slides = new SceneObject("SlideManager");
        slides.AddComponent<GlimmerlyDefault.SlideManager>();
        scene.Add(slides);
        scene.Add(CameraCanvas("ParticleCanvas", SceneNames.ParticleTag, mainCam, 1).SceneObject);

        // The stickers the user placed lie over the theme and under the watermark.
        var stickers = CameraCanvas("TextCanvas", "Untagged", mainCam, 2);
        // An empty layer as large as its canvas, handed to the controller below as textParent.
        var textParent = Stretched(stickers.SceneObject, "textParent");
        scene.Add(stickers.SceneObject);

        var marks = CameraCanvas("WatermarkCanvas", "Untagged", mainCam, 3);
        // Two separate objects with the same size, corner and text. The controller holds each in
        // its own field, so one can be switched or changed without touching the other.
        var watermark = Watermark(marks.SceneObject, "WaterMarkPrefab");
        var gridMark = Watermark(marks.SceneObject, "GridMarkPrefab");
        scene.Add(marks.SceneObject);

        var finalCamObject = new SceneObject("_FinalOutPutCamera");
        var finalCam = finalCamObject.AddComponent<Camera>();
        finalCam.BackgroundColor = Color.FromHex("#1B1430");
        finalCam.Depth = 1;

        // The host's capturing plug-in is bound on the camera whose frames it would take.
        finalCamObject.AddComponent<Capture>();
        scene.Add(finalCamObject);
        // Order 0 does not compete with the theme canvas, which has the same order but belongs to
        // the other camera.
        var finalCanvas = CameraCanvas("_FinalOutPutCanvas", "Untagged", finalCam, 0);
        var output = Stretched(finalCanvas.SceneObject, "_720Rawimage").AddComponent<RawImage>();
        output.RaycastTarget = false;
        scene.Add(finalCanvas.SceneObject);

        var screen = new SceneObject("ExportScreen");
        screen.Transform.SetSize(720, 1280);
        var screenCanvas = screen.AddComponent<Canvas>();
        screenCanvas.SortOrder = 10;
        screen.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);

        // The export screen covers the full-size output behind it: the framed preview and the progress show.
        var backing = Stretched(screen, "Backing").AddComponent<Image>();
        backing.Color = Color.FromHex("#1B1430");
        var title = Placed(screen, "Title", 720, 90, new Vector2(0.5f, 1), new Vector2(0, -30)).AddComponent<Text>();
        title.Value = "Making your movie";
        title.FontSize = 40;
        title.Alignment = TextAnchor.MiddleCenter;
        var frames = Stretched(screen, "Frames");
        // One preview per output shape, with sides in the ratios 9:16, 4:5, 1:1 and 16:9. The
        // tallest is centred 60 above the middle of the 1280 high layout, so its lower edge is at
        // 640 + 60 - 480 = 220, just where the 220 high progress panel ends.
        var portrait = Frame(frames, "_Preview_PortraitFinalOutPut", 540, 960);
        var insta = Frame(frames, "_Preview_InstaPortraitFinalOutPut", 640, 800);
        var square = Frame(frames, "_Preview_SquareFinalOutPut", 640, 640);
        var landscape = Frame(frames, "_Preview_LandscapeFinalOutPut", 640, 360);
        var (videoPanel, progress) = ProgressPanel(screen);
        var stillPanel = StillPanel(screen);
        scene.Add(screen);

        var languageObject = new SceneObject("SetLanguage");
        // Registered after the title and both panels hang under the screen. The watermark texts
        // belong to another canvas and are not passed.
        languageObject.AddComponent<SetLanguage>()._InputList = CoreTexts.Register([screen]);
        scene.Add(languageObject);

        var audioObject = new SceneObject("ExportMusic");
        var music = audioObject.AddComponent<AudioPlayer>();
        audioObject.AddComponent<AudioSynchronizer.Spectrolizer>().speed = AudioSynchronizer.Spectrolizer.SceneGain;
        scene.Add(audioObject);

        // The recording starts from silence: the level the editor published last depends on how long it had
        // played, and carried into the first recorded frames it made every frame of a beat theme's export
        // differ from run to run.
        AudioSynchronizer.Spectrolizer.spectrumValue = 0;

        var stills = new SceneObject("SaveImageData");
        var saveImage = stills.AddComponent<SaveImageData>();
        saveImage.SaveImageLoading_panel = stillPanel;
        saveImage.FinalOutputCamera = finalCam;
        scene.Add(stills);

        var controllerObject = new SceneObject("movieSpam");
        var controller = controllerObject.AddComponent<movieSpam>();
        var builtIn = BuiltInThemes.Of(scene.Engine);
        // The spreads copy the built-in entries into collections of the controller's own, so
        // adding or removing entries there leaves the built-in lists unchanged.
        controller.AppMovie = [.. builtIn.Slideshows];
        controller.GridTheme = [.. builtIn.Grids];
        controller.SlideshowTranjection = [.. builtIn.Transitions];
        controller._Motion = motion;
        controller.WaterMarkPrefab = watermark;
        controller.GridMarkPrefab = gridMark;
        controller.VideoLoadingPanal = videoPanel;
        controller.MainCam = mainCam;
        controller._FinalOutPutCamera = finalCam;
        // A target is created for every shape, whichever one is exported; the cameras get none
        // here, as the controller receives both cameras and targets.
        controller._Portrait_720 = Target(OutputShape.Portrait);
        controller._InstaPortrait_720 = Target(OutputShape.InstaPortrait);
        controller._Square_720 = Target(OutputShape.Square);
        controller._Landscape_720 = Target(OutputShape.Landscape);
        controller._Preview_PortraitFinalOutPut = portrait;
        controller._Preview_InstaPortraitFinalOutPut = insta;
        controller._Preview_SquareFinalOutPut = square;
        controller._Preview_LandscapeFinalOutPut = landscape;
        controller._720Rawimage = output;
        // The same canvas goes into _720C and _FinalOutPutCanvas, so a change made through one
        // field shows through the other.
        controller._720C = finalCanvas;
        controller._ThemeOutPutCanvas = themeCanvas;
        controller._FinalOutPutCanvas = finalCanvas;
        controller.textParent = textParent;
        // This holder has no parent and is not added to the scene here; the controller's field is
        // what refers to it.
        controller.textSizeObject = new SceneObject("StickerHolder");
        scene.Add(controllerObject);

        var recorderObject = new SceneObject("ReplayCam");
        var recorder = recorderObject.AddComponent<ReplayCam>();
        // Despite the field's name, the source is the ExportMusic player.
        recorder.microphoneSource = music;
        recorder.Scene = controller;
        scene.Add(recorderObject);

        var progressObject = new SceneObject("VideoRendararProgress");
        var display = progressObject.AddComponent<VideoRendararProgress>();
        display.FilleImage = progress.Fill;
        display.displayPerTmpro = progress.Percent;
        display.messageDisaplyTmpro = progress.Message;
        scene.Add(progressObject);
    }

    private static Canvas CameraCanvas(string name, string tag, Camera camera, int order)
    {
        var root = new SceneObject(name) { Tag = tag };
        root.Transform.SetSize(720, 1280);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Camera;
        canvas.WorldCamera = camera;
        canvas.SortOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        // Width and height weigh equally in the scaling, so neither side alone decides it when the
        // target is not 720:1280.
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.Stretch();
        return o;
    }

    /// <summary>
    /// Uses one point as both anchors and the pivot, so position is the offset between matching
    /// points of parent and child. With anchor (1, 0) and position (-24, 24), the box's lower right
    /// corner sits 24 in from the right and 24 up.
    /// </summary>
    private static SceneObject Placed(SceneObject parent, string name, float width, float height, Vector2 anchor, Vector2 position)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.AnchorMin = o.Transform.AnchorMax = anchor;
        o.Transform.Pivot = anchor;
        // With both anchors equal, the size delta is the box's actual size; with stretched anchors
        // it would be added to the parent's.
        o.Transform.SizeDelta = new Vector2(width, height);
        o.Transform.AnchoredPosition = position;
        return o;
    }

    private static SceneObject Watermark(SceneObject canvas, string name)
    {
        var mark = Placed(canvas, name, 250, 56, new Vector2(1, 0), new Vector2(-24, 24));
        var back = mark.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.45f);
        // Half of the 56 height, which makes the ends fully round; change both together.
        back.CornerRadius = 28;
        var text = Stretched(mark, "Text").AddComponent<Text>();
        text.Value = "Glimmerly Tunes";
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleCenter;
        return mark;
    }

    private static RawImage Frame(SceneObject parent, string name, float width, float height)
    {
        var frame = Placed(parent, name, width, height, new Vector2(0.5f, 0.5f), new Vector2(0, 60));
        var raw = frame.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        // Starts hidden, so a preview appears only once its object is activated.
        frame.SetActive(false);
        return raw;
    }

    /// <summary>
    /// Boxes are stacked down from the panel's top edge: track 40 to 58, percentage 70 to 120,
    /// message 125 to 205, all within the 220 height. The panel stays active, unlike the still
    /// panel that shares its place at the bottom.
    /// </summary>
    private static (SceneObject Panel, (Image Fill, Text Percent, Text Message) Parts) ProgressPanel(SceneObject screen)
    {
        var panel = Placed(screen, "VideoLoadingPanal", 720, 220, new Vector2(0.5f, 0), Vector2.Zero);
        var track = Placed(panel, "Track", 560, 18, new Vector2(0.5f, 1), new Vector2(0, -40));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = Color.FromHex("#3A2D5C");
        trackImage.CornerRadius = 9;
        var fill = Stretched(track, "FilleImage").AddComponent<Image>();
        fill.Color = Color.FromHex("#EC4899");
        fill.CornerRadius = 9;
        // The bar keeps the track's full size and shows progress by how much of it is filled from
        // side to side, so its rectangle need not be resized.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var percent = Placed(panel, "displayPerTmpro", 400, 50, new Vector2(0.5f, 1), new Vector2(0, -70)).AddComponent<Text>();
        percent.FontSize = 36;
        percent.Alignment = TextAnchor.MiddleCenter;
        var message = Placed(panel, "messageDisaplyTmpro", 640, 80, new Vector2(0.5f, 1), new Vector2(0, -125)).AddComponent<Text>();
        message.FontSize = 24;
        message.Color = Color.FromHex("#C9BFE6");
        message.Alignment = TextAnchor.MiddleCenter;
        return (panel, (fill, percent, message));
    }

    private static SceneObject StillPanel(SceneObject screen)
    {
        var panel = Placed(screen, "SaveImageLoading_panel", 720, 160, new Vector2(0.5f, 0), Vector2.Zero);
        var text = Stretched(panel, "Text").AddComponent<Text>();
        text.Value = "Saving your picture...";
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        // Hidden at first because it would cover the progress panel; SaveImageData holds the
        // reference to it.
        panel.SetActive(false);
        return panel;
    }

    private static RenderTexture Target(OutputShape shape)
    {
        // The pixel size comes from OutputShapes rather than from the preview frames, whose sizes
        // are only for the screen.
        var (w, h) = OutputShapes.FrameSize(shape);
        return new RenderTexture(w, h);
    }
}
