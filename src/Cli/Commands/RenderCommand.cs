using System.Globalization;
using Glimmerly.Cli.Hosting;
using GlimmerlyTunes;
using Scenery.Audio;
using Scenery.SceneGraph;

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
            if (DefaultTrack != null)
            {
                MusicSettings.DefaultTrackPath = DefaultTrack;
            }

            using var session = new HeadlessSession(OutputDirectory, OutputDirectory, Options.ApiLevel, Path.Combine(work, "preferences.json"));
            return Drive(session, progress);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private string Drive(HeadlessSession s, ProgressReporter? progress)
    {
        progress?.Stage($"Theme \"{Theme.Name}\" with {Photos.Count} photo{(Photos.Count == 1 ? "" : "s")}");
        s.Send("MovieBundelDow", "SetPath", string.Join('?', Photos));
        s.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Theme.DescriptorJson());
        var loaded = s.WaitFor(() => FailureInLog(s) != null || (s.App.showPreview.Exists() && VideoImageLoop.instance.Exists() && !s.Host.ProgressShown && MusicSelectFromSDCard.instance?.isSoundPlaying == true), TimeSpan.FromMinutes(2));
        if (FailureInLog(s) is { } loadError)
        {
            throw new RenderException($"the theme could not be loaded: {loadError}");
        }

        if (!loaded)
        {
            throw new RenderException($"the theme did not load in time (preview {s.App.showPreview.Exists()}, player {VideoImageLoop.instance.Exists()}, progress shown {s.Host.ProgressShown}); the last log lines: " + string.Join(" | ", s.Log.Entries.TakeLast(12).Select(e => e.Message)));
        }

        if (Options.Music is { } music)
        {
            var end = Options.End ?? TrackLength(music);
            var argument = string.Join('?', Path.GetFullPath(music), (Options.Start ?? 0).ToString(CultureInfo.InvariantCulture), end.ToString(CultureInfo.InvariantCulture));
            s.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", argument);
            s.Driver.Step();
            s.WaitFor(() => !s.Host.ProgressShown && MusicSelectFromSDCard.instance?.isSoundPlaying == true && s.App.showPreview.Exists(), TimeSpan.FromMinutes(2));
        }

        if (Options.SizeCode != 1)
        {
            s.Send("MovieBundelDow", "changePreviewSize", Options.SizeCode.ToString(CultureInfo.InvariantCulture));
        }

        if (!Options.Watermark)
        {
            s.Send("VideoMakerData", "CheckWatermarkStatus", "True");
        }

        string? muxed = null;
        string? muxError = null;
        string[]? song = null;
        s.Host.Answer("OpenWaterMarkRemoveDailog", _ => s.Send("VideoMakerData", "SaveVideoWithWatermark", string.Empty));
        s.Host.Answer("prepareSongForCreateVideo", call => song = [.. call.Args]);
        s.Host.Answer("completeVideoRecording", call =>
        {
            // The older-device path: the host adds the music to the silent recording itself.
            if (song is not { Length: >= 5 } args)
            {
                muxError = "the core did not say which music to add";
                return;
            }

            muxError = MusicMuxer.Mux(call.Args[0], args[4], float.Parse(args[2], CultureInfo.InvariantCulture), float.Parse(args[3], CultureInfo.InvariantCulture), call.Args[1], Glimmerly.RecorderSettings.FfmpegPath);
            if (muxError == null)
            {
                File.Delete(call.Args[0]);
                muxed = call.Args[1];
            }
        });
        s.Send("VideoMakerData", "RemoveWatermarkOnSave");

        Exception? failure = null;
        ReplayCam? watched = null;
        var seconds = Math.Max(1, (s.App.VideoMinutes * 60) + s.App.VideoSeconds);
        progress?.Stage($"Recording {seconds} s at {FrameSize()}");
        bool Finished() => failure != null || muxError != null || muxed != null || s.Host.CountOf("GoToVideoPlayer") > 0 || movieSpam.instance?.LoadFailed == true;
        void Watch(long frame)
        {
            if (ReplayCam.instance is { } cam && cam != watched)
            {
                watched = cam;
                cam.RecordingEnded += (_, error) => failure ??= error;
            }

            if (VideoRendararProgress.instance is { } bar)
            {
                progress?.Report(bar.Percent);
            }
        }

        // The recording runs flat out on the fixed step; finishing the file and the return to the editor
        // wait on ffmpeg, so that part is measured in wall time.
        var recorded = s.RunUntil(() => Finished() || (watched != null && !watched.IsRecording && watched.videoRecorder != null), (seconds + 30) * 30, Watch);
        var done = recorded && s.WaitFor(Finished, TimeSpan.FromMinutes(5), Watch);

        if (failure != null)
        {
            throw new RenderException("the recording failed: " + failure.Message);
        }

        if (muxError != null)
        {
            throw new RenderException(muxError);
        }

        if (movieSpam.instance?.LoadFailed == true)
        {
            throw new RenderException("the export could not start: " + (FailureInLog(s) ?? "the theme could not be instantiated"));
        }

        if (!done)
        {
            throw new RenderException("the recording did not finish in time");
        }

        progress?.Report(100);
        var result = muxed ?? s.Host.Calls.Last(c => c.Method == "GoToVideoPlayer").Args[0];
        if (OutputFile != null)
        {
            File.Move(result, OutputFile, overwrite: false);
            result = OutputFile;
        }

        return result;
    }

    private string FrameSize()
    {
        var shape = OutputShapes.ForCode(Options.SizeCode) ?? OutputShape.Portrait;
        var (w, h) = OutputShapes.FrameSize(shape);
        return $"{w} x {h}";
    }

    private static string? FailureInLog(HeadlessSession s) =>
        s.Log.Entries.Select(e => e.Message).FirstOrDefault(m => m.StartsWith("KVT Error", StringComparison.Ordinal) || m.StartsWith("KVT Theme EX", StringComparison.Ordinal) || m.StartsWith("KVT recording failed", StringComparison.Ordinal));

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
