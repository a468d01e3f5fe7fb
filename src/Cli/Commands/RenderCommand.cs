using Glimmerly.Hosting;
using GlimmerlyTunes;
using Scenery.Audio;

namespace Glimmerly.Cli.Commands;

/// <summary>
/// glimmerly render: photos, a theme and music become an MP4, made by the core exactly as the window makes
/// it, driven through the same host messages, on the fixed step as fast as the machine allows.
/// </summary>
public static class RenderCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        RenderOptions options;
        try
        {
            options = RenderOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("glimmerly render: " + e.Message);
            stderr.WriteLine(RenderOptions.Usage);
            return CommandLine.BadUsage;
        }

        if (options.Help)
        {
            stdout.WriteLine(RenderOptions.Usage);
            return CommandLine.Success;
        }

        try
        {
            var job = RenderJob.Prepare(options);
            var path = job.Run(options.Quiet ? null : new ProgressReporter(stderr));
            stdout.WriteLine(path);
            return CommandLine.Success;
        }
        catch (RenderException e)
        {
            stderr.WriteLine("glimmerly render: " + e.Message);
            return CommandLine.Failure;
        }
    }
}

/// <summary>A render that cannot go on, with the reason for the user.</summary>
public sealed class RenderException(string message) : Exception(message)
{
}

/// <summary>Shows the export's progress: a bar on a terminal, a line every tenth otherwise.</summary>
public sealed class ProgressReporter(TextWriter output)
{
    private readonly bool _terminal = !Console.IsErrorRedirected && ReferenceEquals(output, Console.Error);
    private int _last = -1;

    public void Stage(string text) => output.WriteLine(text);

    public void Report(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == _last)
        {
            return;
        }

        if (_terminal)
        {
            var filled = percent * 30 / 100;
            output.Write($"\r  [{new string('#', filled)}{new string('.', 30 - filled)}] {percent,3}%");
            if (percent == 100)
            {
                output.WriteLine();
            }
        }
        else if (percent / 10 != _last / 10 || _last < 0)
        {
            output.WriteLine($"  {percent}%");
        }

        _last = percent;
    }
}

/// <summary>One render: the resolved inputs and the run of the core.</summary>
public sealed class RenderJob
{
    private RenderJob(RenderOptions options, InstalledTheme theme, IReadOnlyList<string> photos, string outputDirectory, string? outputFile, string? defaultTrack)
    {
        Options = options;
        Theme = theme;
        Photos = photos;
        OutputDirectory = outputDirectory;
        OutputFile = outputFile;
        DefaultTrack = defaultTrack;
    }

    public RenderOptions Options { get; }

    public InstalledTheme Theme { get; }

    public IReadOnlyList<string> Photos { get; }

    public string OutputDirectory { get; }

    public string? OutputFile { get; }

    public string? DefaultTrack { get; }

    public static RenderJob Prepare(RenderOptions o)
    {
        var themesDir = ThemeCatalog.FindThemesDirectory(o.ThemesDirectory)
            ?? throw new RenderException("no themes folder found: build the sample themes with ./run.sh or scripts/build-themes.sh, or pass --themes DIR");
        var themes = ThemeCatalog.Load(themesDir);
        var theme = ResolveTheme(o.Theme, themes)
            ?? throw new RenderException(o.Theme == null ? $"no themes are installed in {themesDir}" : $"no theme '{o.Theme}' in {themesDir} (see glimmerly themes)");

        var photos = ResolvePhotos(o.Photos);
        if (photos.Count == 0)
        {
            throw new RenderException(o.Photos.Count == 0 ? "no demo photos found: build them with scripts/build-themes.sh, or pass --photos" : "no photos found in " + string.Join(", ", o.Photos));
        }

        if (o.Music != null && !File.Exists(o.Music))
        {
            throw new RenderException($"the music file {o.Music} does not exist");
        }

        string dir;
        string? file = null;
        if (o.Out.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase))
        {
            file = Path.GetFullPath(o.Out);
            dir = Path.GetDirectoryName(file)!;
            if (File.Exists(file))
            {
                throw new RenderException($"{file} exists already; choose another name");
            }
        }
        else
        {
            dir = Path.GetFullPath(o.Out);
        }

        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RenderException($"the output folder {dir} cannot be written: {e.Message}");
        }

        var track = Path.Combine(themesDir, "_shared", "Perception.mp3");
        return new RenderJob(o, theme, photos, dir, file, File.Exists(track) ? track : null);
    }

    public string Run(ProgressReporter? progress)
    {
        var work = Directory.CreateTempSubdirectory("glimmerly-render").FullName;
        try
        {
            var settings = new CoreSettings { FfmpegPath = Options.Ffmpeg };
            if (DefaultTrack != null)
            {
                settings = settings with { DefaultTrackPath = DefaultTrack };
            }

            using var session = new HeadlessSession(OutputDirectory, OutputDirectory, Options.ApiLevel, Path.Combine(work, "preferences.json"), settings: settings);
            return Drive(session, progress);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private string Drive(HeadlessSession s, ProgressReporter? progress)
    {
        var session = s.Session;
        var outcome = s.Outcomes;
        progress?.Stage($"Theme \"{Theme.Name}\" with {Photos.Count} photo{(Photos.Count == 1 ? "" : "s")}");
        session.SetPhotos(Photos);
        session.ChooseTheme(Theme, hasPhotos: true);
        if (!s.WaitFor(() => outcome.ThemeFailure != null || (outcome.ThemeSettled && outcome.MusicSettled), TimeSpan.FromMinutes(2)))
        {
            throw new RenderException("the theme did not load in time");
        }

        if (outcome.ThemeFailure is { } themeError)
        {
            throw new RenderException($"the theme could not be loaded: {themeError}");
        }

        if (outcome.MusicFailure is { } songError)
        {
            throw new RenderException($"the theme's music could not be played: {songError}");
        }

        if (Options.Music is { } music)
        {
            outcome.ClearMusic();
            session.SetMusic(music, Options.Start ?? 0, Options.End ?? TrackLength(music));
            if (!s.WaitFor(() => outcome.MusicSettled, TimeSpan.FromMinutes(2)))
            {
                throw new RenderException("the music did not load in time");
            }

            if (outcome.MusicFailure is { } musicError)
            {
                throw new RenderException(musicError);
            }
        }

        if (Options.SizeCode != 1)
        {
            session.SetShape(Options.SizeCode);
        }

        if (!Options.Watermark)
        {
            session.SetWatermarkRemoved(true);
        }

        s.Host.Answer("OpenWaterMarkRemoveDailog", _ => session.SaveWithWatermark());
        outcome.ClearExport();
        session.Save();

        var seconds = Math.Max(1, (s.App.VideoMinutes * 60) + s.App.VideoSeconds);
        progress?.Stage($"Recording {seconds} s at {FrameSize()}");
        void Report(long frame) => progress?.Report(outcome.Percent);
        if (!s.WaitFor(() => outcome.ExportSettled || session.IsExporting, TimeSpan.FromSeconds(30), Report))
        {
            throw new RenderException("the export did not start");
        }

        // The recording runs flat out on the fixed step; finishing the file waits on ffmpeg in wall time.
        if (!s.WaitFor(() => outcome.ExportSettled, TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(seconds * 2), Report))
        {
            throw new RenderException("the recording did not finish in time");
        }

        if (outcome.RecordingFailure is { } failure)
        {
            throw new RenderException("the recording failed: " + failure);
        }

        progress?.Report(100);
        var result = outcome.Recording ?? throw new RenderException("the export made a still picture, not a movie");
        if (OutputFile != null)
        {
            File.Move(result, OutputFile, overwrite: false);
            result = OutputFile;
        }

        return result;
    }

    private string FrameSize()
    {
        var (w, h) = OutputShapes.FrameSize(Options.SizeCode);
        return $"{w} x {h}";
    }

    private static float TrackLength(string path)
    {
        try
        {
            return AudioDecoder.DecodeFile(path).Length;
        }
        catch (Exception e)
        {
            throw new RenderException($"the music file {path} cannot be played: {e.Message}");
        }
    }

    private static InstalledTheme? ResolveTheme(string? wanted, IReadOnlyList<InstalledTheme> themes)
    {
        if (wanted == null)
        {
            return themes.FirstOrDefault();
        }

        var byName = themes.FirstOrDefault(t => string.Equals(t.Name, wanted, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Path.GetFileName(t.Directory), wanted, StringComparison.OrdinalIgnoreCase));
        if (byName != null)
        {
            return byName;
        }

        var path = Path.GetFullPath(wanted);
        var folder = File.Exists(path) ? Path.GetDirectoryName(path)! : path;
        if (Directory.Exists(folder) && File.Exists(Path.Combine(folder, ThemeCatalog.DescriptorFileName)))
        {
            return ThemeCatalog.Load(Path.GetDirectoryName(folder)!).FirstOrDefault(t => Path.GetFullPath(t.Directory) == Path.GetFullPath(folder));
        }

        return null;
    }

    private static List<string> ResolvePhotos(IReadOnlyList<string> given)
    {
        var inputs = given.Count > 0 ? given : DemoPhotos() is { } demo ? [demo] : [];
        var photos = new List<string>();
        foreach (var input in inputs)
        {
            if (Directory.Exists(input))
            {
                photos.AddRange(Directory.GetFiles(input).Where(IsPicture).Order(StringComparer.Ordinal).Select(Path.GetFullPath));
            }
            else if (File.Exists(input))
            {
                photos.Add(Path.GetFullPath(input));
            }
            else
            {
                throw new RenderException($"the photo {input} does not exist");
            }
        }

        return photos;
    }

    private static bool IsPicture(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".jpg" or ".jpeg" or ".png" or ".webp" or ".bmp" or ".gif";

    private static string? DemoPhotos()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "demo", "photos");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
