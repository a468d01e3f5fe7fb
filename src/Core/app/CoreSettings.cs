using Scenery.Host;
using Scenery.Runtime;

namespace GlimmerlyTunes;

/// <summary>
/// What the host (or a test) sets about the machine the core runs on: the device facts the recording depends
/// on, where ffmpeg and the default track are, the clock, and the loaders for photos, theme packages and
/// music. One record per engine, so that two engines in one process never see each other's settings.
/// </summary>
public sealed record CoreSettings
{
    /// <summary>The device's default track; the value the host app uses on the phone.</summary>
    public const string DeviceDefaultTrackPath = "/data/data/com.tarnwickapps.glimmerlytunes/Perception.mp3";

    /// <summary>The ffmpeg program; none means the GLIMMERLY_FFMPEG variable or ffmpeg on PATH.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>
    /// Rasterise recorded frames on worker threads (the command line). The window keeps drawing the camera's
    /// own target instead, so that its preview of the output stays live.
    /// </summary>
    public bool ParallelFrames { get; init; } = true;

    /// <summary>
    /// The editor's preview targets keep what the preview camera draws as a picture, which the screen draws at
    /// the size it is shown (a window showing the screen smaller than its pixels), instead of drawing the
    /// movie's full frame into them every frame. Nothing reads these targets' pixels.
    /// </summary>
    public bool PreviewAsPictures { get; init; }

    /// <summary>The device has a gyroscope.</summary>
    public bool HasGyroscope { get; init; }

    /// <summary>The graphics shader level; desktop graphics are well above the phone threshold of 31.</summary>
    public int GraphicsShaderLevel { get; init; } = 50;

    /// <summary>Where the default track lives; the host sets it to its own data folder.</summary>
    public string DefaultTrackPath { get; init; } = DeviceDefaultTrackPath;

    /// <summary>The package of the editor's built-in themes and particle overlays; without it the built-in lists are empty.</summary>
    public string? BuiltInThemesPath { get; init; }

    /// <summary>
    /// The love result theme package that the calculate button loads; the host may also send its own. The host
    /// may change it (on the engine's thread) when the user picks another design of the result.
    /// </summary>
    public string? LoveThemePackagePath { get; set; }

    /// <summary>The song of the love result theme.</summary>
    public string? LoveMusicPath { get; set; }

    /// <summary>The photos of the development entry that shows a built-in theme without the host.</summary>
    public IReadOnlyList<string> DevelopmentPhotos { get; init; } = [];

    /// <summary>The local time: "today" of the movie texts and "now" of the output names.</summary>
    public Func<DateTime> Clock { get; init; } = () => MachineEnvironment.Now;

    /// <summary>Loads one photo into a texture of at most the longest side the photo list keeps.</summary>
    public Func<string, PhotoPicture> LoadPhoto { get; init; } = path => PhotoLoading.Load(path, MovieBundelDow.MaxPhotoSize);

    /// <summary>Opens a theme package file (on a worker thread).</summary>
    public Func<string, ThemePackage> OpenPackage { get; init; } = ThemePackageFiles.Open;

    /// <summary>Starts reading a sticker style package.</summary>
    public Func<string, sticker.EditText.StickerPackageRequest> OpenStickerPackage { get; init; } = sticker.EditText.StickerPackageRequest.Start;

    /// <summary>Starts reading a music file.</summary>
    public Func<string, MusicFileRequest> RequestMusic { get; init; } = MusicFileRequest.Start;

    /// <summary>The bitrate rule of the MP4 recorder.</summary>
    public int Bitrate => HasGyroscope || GraphicsShaderLevel >= 31 ? 3_378_908 : 6_000_000;

    /// <summary>The settings of an engine; the defaults when the host set none.</summary>
    public static CoreSettings Of(Engine engine) => engine.Extensions.GetOrAdd(() => new CoreSettings());
}
