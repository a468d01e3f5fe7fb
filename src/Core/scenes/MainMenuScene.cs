using Scenery.Animation;
using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;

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

        // Themes are instantiated under the object tagged "Canvas", particle overlays under "Particle".
        var themeCanvas = new SceneObject("ThemePreviewCanvas") { Tag = SceneNames.CanvasTag };
        themeCanvas.Transform.SetSize(EditorLayout.Width, EditorLayout.Height);
        scene.Add(themeCanvas);
        var particles = new SceneObject("ParticleCanvas") { Tag = SceneNames.ParticleTag };
        particles.Transform.SetSize(EditorLayout.Width, EditorLayout.Height);
        scene.Add(particles);

        var music = new SceneObject("MovieAudio");
        var player = music.AddComponent<AudioPlayer>();
        scene.Add(music);

        var motion = new SceneObject("Motion");
        var motionAnimation = motion.AddComponent<AnimationPlayer>();
        motionAnimation.LayerCount = 2;
        scene.Add(motion);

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
        seekBar.AddComponent<videoTimeManager>().seekBarGameObj = layout.SeekBar;
        scene.Add(seekBar);

        var themes = new SceneObject("MovieBundelDow");
        themes.AddComponent<MovieBundelDow>();
        scene.Add(themes);

        var editorObject = new SceneObject("VideoMakerData");
        var editor = editorObject.AddComponent<VideoMakerData>();
        editor.MovieAudioFromSDCard = player;
        editor._Motion = motionAnimation;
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
        scene.Add(editorObject);
    }
}
