using Glimmerly.Hosting;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.Storage;
using SkiaSharp;

namespace Bench.Drawing;

/// <summary>
/// One sample theme opened in the editor through the core, headless, with the given photos, as the host
/// opens it. Time counts from the step the theme was made in, at the fixed 1/30 s step of the export.
/// </summary>
internal sealed class ThemeSession : IDisposable
{
    private readonly Engine _engine;
    private readonly FixedStepDriver _driver;
    private int _frames;

    public ThemeSession(InstalledTheme theme, IReadOnlyList<string> photos, IReadOnlyCollection<string> without)
    {
        _engine = new Engine(new EngineOptions { Host = new HeadlessHost(), Preferences = new Preferences() });
        _driver = new FixedStepDriver(_engine);

        // The preview targets follow the screen's width, so a 720-wide screen gives the export's 720 x 1280.
        // Nobody looks at the screen, so the editor itself is never drawn; as in the export, the cameras stay
        // enabled but leave their targets alone, and frames are recorded as pictures instead.
        _engine.Screen.SetResolution(720, 1280, false);
        ScreenSurface.For(_engine).Enabled = false;
        VideoMakerData.Card_GetImages = null;
        VideoMakerData.moviedata = null;
        CoreScenes.Start(_engine);
        _driver.Run(3);
        foreach (var camera in _engine.FindObjectsOfType<Camera>(includeInactive: true))
        {
            camera.RenderToTarget = false;
        }

        _engine.Messages.Send("MovieBundelDow", "SetPath", string.Join('?', photos));
        _driver.Step();
        _engine.Messages.Send("MovieBundelDow", "selectThemeFromAndroidStorage", theme.DescriptorJson());
        if (!_driver.RunUntil(() => VideoImageLoop.instance.Exists() || CardImageLoop.instance.Exists() || BWThemeImageLoop.instance.Exists(), 30_000))
        {
            throw new InvalidOperationException($"the theme {theme.Name} did not open");
        }

        // The player learns the movie's length in its first step.
        _driver.Step();
        _frames = 1;

        Camera = Projector.instance?.MainCamera ?? throw new InvalidOperationException("the editor has no preview camera");
        bool Off(string name) => without.Contains(name, StringComparer.OrdinalIgnoreCase) || without.Contains("all", StringComparer.OrdinalIgnoreCase);
        Camera.KeepsStaticLayers = !Off("cache") && !Off("layers");
        Camera.KeepsSteadyPictures = !Off("cache") && !Off("pictures");
        foreach (var name in without)
        {
            Camera.Shortcuts &= name.ToLowerInvariant() switch
            {
                "all" => DrawShortcuts.None,
                "cache" or "layers" or "pictures" => DrawShortcuts.All,
                _ => ~Enum.Parse<DrawShortcuts>(name, ignoreCase: true),
            };
        }

        // Slideshows and cards record 720 x 1280; grids record their square.
        if (Camera.PixelWidth != 720)
        {
            throw new InvalidOperationException($"the preview camera draws {Camera.PixelWidth} x {Camera.PixelHeight}, not 720 wide");
        }
    }

    public Camera Camera { get; }

    public int Width => Camera.PixelWidth;

    public int Height => Camera.PixelHeight;

    public string? State => VideoImageLoop.instance.Exists() ? VideoImageLoop.instance!.MainpreviewAnim?.CurrentState() : null;

    /// <summary>The movie's length in seconds, as the theme's player knows it.</summary>
    public float Length =>
        VideoImageLoop.instance.Exists() ? VideoImageLoop.instance!.TotalTime
        : CardImageLoop.instance.Exists() ? CardImageLoop.instance!.ClipLength
        : BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance!.TotalThemeTime
        : 0;

    /// <summary>Steps to the given time of the movie; false once it is past the movie's length.</summary>
    public bool PlayTo(float seconds)
    {
        if (seconds > Length)
        {
            return false;
        }

        var last = (int)MathF.Ceiling((seconds * 30) - 0.03f);
        while (_frames < last)
        {
            _driver.Step();
            _frames++;

            // The export records every frame; what a frame may keep from the one before needs the one before.
            if (_frames >= last - 2 && _frames < last)
            {
                Camera.RecordPicture().Dispose();
            }
        }

        return true;
    }

    /// <summary>What the camera draws now, recorded as the export records each frame.</summary>
    public SKPicture RecordPicture() => Camera.RecordPicture();

    public void Dispose()
    {
        _engine.Dispose();
        VideoMakerData.Card_GetImages = null;
        VideoMakerData.moviedata = null;
    }
}
