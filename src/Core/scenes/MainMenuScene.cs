using Scenery.Animation;
using Scenery.Audio;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes.Scenes;

/// <summary>
/// The editor scene "MainMenu": the controllers the host talks to (each on an object of its own name), the
/// preview canvas that themes are placed under, the preview frames, and the editor's controls.
/// </summary>
public static class MainMenuScene
{
    public static void Build(SceneBuilder scene)
    {
        // A copy of the app state comes with the scene; it removes itself when one already lives.
        var app = new SceneObject("ShowToast");
        app.AddComponent<ShowToast>();
        scene.Add(app);

        var layout = EditorLayout.Build();
        scene.Add(layout.Root);

        // The preview camera draws the theme canvas into the render target of the current shape.
        var cameraObject = new SceneObject("MainCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = EditorLayout.PreviewBackground;
        scene.Add(cameraObject);

        // Themes are instantiated under the object tagged "Canvas", particle overlays under "Particle".
        // The motion rig inside the theme canvas is what themes are placed under; the canvas's player moves it.
        var themeCanvas = PreviewCanvas("ThemePreviewCanvas", "Untagged", camera, 0);
        EditorLayout.EmptyPreviewHint().SetParent(themeCanvas.SceneObject, keepWorldPosition: false);
        var (_, motionAnimation) = MotionRig.Build(themeCanvas.SceneObject, SceneNames.CanvasTag);
        scene.Add(themeCanvas.SceneObject);
        scene.Add(PreviewCanvas("ParticleCanvas", SceneNames.ParticleTag, camera, 1).SceneObject);
        StickerLayer.Build(scene, camera);

        var projectorObject = new SceneObject("Projector");
        var projector = projectorObject.AddComponent<Projector>();
        projector.MainCamera = camera;
        projector.PreviewProjector_Portrait = layout.PortraitProjector;
        projector.PreviewProjector_InstaPortrait = layout.InstaPortraitProjector;
        projector.PreviewProjector_Square = layout.SquareProjector;
        projector.PreviewProjector_Landscape = layout.LandscapeProjector;
        scene.Add(projectorObject);

        var music = new SceneObject("MovieAudio");
        var player = music.AddComponent<AudioPlayer>();
        music.AddComponent<AudioSynchronizer.Spectrolizer>().speed = AudioSynchronizer.Spectrolizer.SceneGain;
        scene.Add(music);

        // The per-photo duration of transition themes; the host moves the slider and sends ChangeDuration.
        var slides = new SceneObject("SlideManager");
        var slideManager = slides.AddComponent<GlimmerlyDefault.SlideManager>();
        var durationControl = new SceneObject("TimeSlider");
        durationControl.SetParent(slides, keepWorldPosition: false);
        var duration = durationControl.AddComponent<Slider>();
        duration.MinValue = MinPhotoSeconds;
        duration.MaxValue = MaxPhotoSeconds;
        duration.SetValueWithoutNotify(DefaultPhotoSeconds);
        slideManager.TimeSlider = duration;
        scene.Add(slides);

        var startup = new SceneObject("SplaceDataDownload");
        startup.AddComponent<SplaceDataDownload>();
        scene.Add(startup);

        var memory = new SceneObject("MemoryOptimize");
        memory.AddComponent<MemoryOptimize>();
        scene.Add(memory);

        var resolution = new SceneObject("SetResolution");
        var setResolution = resolution.AddComponent<SetResolution>();
        setResolution.ApplicationControllerCanvas = layout.Root;
        setResolution._PortraitPreview = layout.PortraitPreview;
        setResolution._InstaPortraitPreview = layout.InstaPortraitPreview;
        setResolution._SquarePreview = layout.SquarePreview;
        setResolution._LandscapePreview = layout.LandscapePreview;
        scene.Add(resolution);

        var seekBar = new SceneObject("videoTimeManager");
        var timeManager = seekBar.AddComponent<videoTimeManager>();
        timeManager.seekBarGameObj = layout.SeekBar;
        timeManager.FillSeekBar = layout.SeekFill;
        timeManager.CurrentTime = layout.ElapsedLabel;
        timeManager.TotalTime = layout.TotalLabel;
        timeManager.seekSlider = layout.SeekHandle;
        scene.Add(seekBar);

        // A template photo zooms between half and three and a half times its size: a spreading pinch grows
        // it below the upper value, and at the lower one a closing pinch is turned back. Were both the same,
        // every pinch would grow and shrink the photo by the same factor and it would hardly change.
        var gestures = new SceneObject("MovementManager");
        var movement = gestures.AddComponent<sticker.EditText.MovementManager>();
        movement._minScale = 0.5f;
        movement._maxScale = 3.5f;
        scene.Add(gestures);

        var returnToEditor = new SceneObject("MovieAudioLode");
        returnToEditor.AddComponent<MovieAudioLode>();
        scene.Add(returnToEditor);

        var musicControl = new SceneObject("MusicSelectFromSDCard");
        musicControl.AddComponent<MusicSelectFromSDCard>();
        scene.Add(musicControl);

        var themes = new SceneObject("MovieBundelDow");
        themes.AddComponent<MovieBundelDow>();
        scene.Add(themes);

        var editorObject = new SceneObject("VideoMakerData");
        var editor = editorObject.AddComponent<VideoMakerData>();
        editor.MovieAudioFromSDCard = player;
        editor._Motion = motionAnimation;
        var builtIn = BuiltInThemes.Of(scene.Engine);
        editor.DefalutAppMovie = [.. builtIn.Slideshows];
        editor.DefalutBWTheme = [.. builtIn.Grids];
        editor.DefalutSlideshowTranjection = [.. builtIn.Transitions];
        editor.DefalutSlideshowParticle = [.. builtIn.Particles];
        editor.motionOnSprite = builtIn.MotionOn;
        editor.motionOffSprite = builtIn.MotionOff;
        if (builtIn.MotionOff != null && layout.MotionButton.GetComponent<Image>() is { } motionLook)
        {
            motionLook.Sprite = builtIn.MotionOff;
            motionLook.Color = Scenery.Mathematics.Color.White;
        }

        editor.replayPanal = layout.ReplayPanel;
        editor.BWToggleBtn = layout.GridToggle;
        editor.motionButton = layout.MotionButton;
        editor.ResetSoundBtn = layout.ResetSoundButton;
        editor.Save_Text = layout.SaveText;
        editor.DefaultSave_Txt = layout.DefaultSaveText;
        editor.previewLoader = layout.PreviewLoader;
        editor.TitleText = layout.TitleText;
        editor.gridWaterMark = [.. layout.GridWatermarks];
        editor.SlideshowWaterMark = [.. layout.SlideshowWatermarks];
        editor.ThemePreviewCanvas = themeCanvas;
        editor.toggle = layout.GridModeToggle;
        editor.FlipImagetoggle = layout.FlipToggle;
        editor.ImageButton = [.. layout.GridCellButtons];
        var modeSwitch = layout.GridToggle.AddComponent<ToggleTransition>();
        modeSwitch.toggle = layout.GridModeToggle;
        (modeSwitch.BackgroundColor, modeSwitch.CircleMovement, modeSwitch.Circlbtn, modeSwitch.CirclbtnTex) = layout.GridSwitch;
        modeSwitch.BackgroundScale = layout.GridToggle;
        modeSwitch.TextScale = layout.GridSwitch.Label.SceneObject;
        modeSwitch.OffPosition = new System.Numerics.Vector3(EditorLayout.SwitchOffX, 0, 0);
        modeSwitch.OnPosition = new System.Numerics.Vector3(EditorLayout.SwitchOnX, 0, 0);
        layout.GridModeToggle.OnValueChanged.AddListener(_ => modeSwitch.Toggle());
        layout.FlipToggle.OnValueChanged.AddListener(_ => editor.OnClickToFlipImage());
        layout.MotionClick.OnClick.AddListener(editor.MotionManage);
        layout.ReplayClick.OnClick.AddListener(() => editor.replayTheme(string.Empty));
        layout.ResetSoundClick.OnClick.AddListener(editor.ResetTheme);
        layout.SaveClick.OnClick.AddListener(editor.RemoveWatermarkOnSave);
        foreach (var mark in layout.WatermarkClicks)
        {
            mark.OnClick.AddListener(editor.RemoveWatermark);
        }
        scene.Add(editorObject);

        var loveObject = new SceneObject("predictionDataManage");
        var love = loveObject.AddComponent<predictionDataManage>();
        love.loveInputpanal = layout.LovePanel;
        love.YourImage = layout.LoveYourImage;
        love.beloveImage = layout.LoveBeloveImage;
        love.YourName = layout.LoveYourName;
        love.BeloveName = layout.LoveBeloveName;
        layout.LoveYourPhotoClick.OnClick.AddListener(love.openYourGallary);
        layout.LoveBelovePhotoClick.OnClick.AddListener(love.openBeloveGallary);
        layout.LoveCalculateClick.OnClick.AddListener(love.TestYourlove);
        scene.Add(loveObject);

        var languageObject = new SceneObject("SetLanguage");
        languageObject.AddComponent<SetLanguage>()._InputList = CoreTexts.Register([layout.Root, themeCanvas.SceneObject]);
        scene.Add(languageObject);
    }

    /// <summary>The range of the per-photo duration of transition themes, in seconds, and where it starts.</summary>
    public const float MinPhotoSeconds = 0.5f;
    public const float MaxPhotoSeconds = 10f;
    public const float DefaultPhotoSeconds = 2.5f;

    private static Canvas PreviewCanvas(string name, string tag, Camera camera, int order)
    {
        var root = new SceneObject(name) { Tag = tag };
        root.Transform.SetSize(EditorLayout.Width, EditorLayout.Height);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Camera;
        canvas.WorldCamera = camera;
        canvas.SortOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(EditorLayout.Width, EditorLayout.Height);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }
}
