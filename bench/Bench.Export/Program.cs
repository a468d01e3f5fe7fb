using System.Diagnostics;
using System.Globalization;
using Bench.Export;
using Glimmerly.Cli.Commands;
using Glimmerly.Recorder;

// The export of the demo photos (10 of 1600 x 1200 and 1200 x 1600) in Golden Hour with a 30 s window of the
// 40 s shared track, then x264 alone on that export's own frames (decoded from the MP4 once, untimed) with the
// recorder's settings of before (RGBA piped, ffmpeg converting, automatic threads) and of now (YUV 4:2:0
// piped, threads for the size), then an export of 50 photos of 12 MP.
// Usage: dotnet run -c Release --project bench/Bench.Export [-- --runs 3] [--shape portrait] [--theme NAME] [--theme-music] [--no-photos] [--photos-only] [--c-heap default|BYTES]
// As the command line does at its start (see Glimmerly.Cli.Program), unless --c-heap default leaves the C
// library's heap as it is (or --c-heap N maps blocks from N bytes on their own).
var heap = Array.IndexOf(args, "--c-heap") is var h and >= 0 && h + 1 < args.Length ? args[h + 1] : "";
if (heap != "default")
{
    Scenery.Runtime.NativeHeap.MapLargeBlocks(int.TryParse(heap, out var n) ? n : Scenery.Runtime.NativeHeap.OwnMappingBytes);
}

var runs = 3;
var shape = "portrait";
var theme = "Golden Hour";
var themeMusic = false;
var photoCase = true;
var demoCase = true;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length:
            runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            break;
        case "--shape" when i + 1 < args.Length:
            shape = args[++i];
            break;
        case "--theme" when i + 1 < args.Length:
            theme = args[++i];
            break;
        case "--theme-music":
            themeMusic = true;
            break;
        case "--no-photos":
            photoCase = false;
            break;
        case "--photos-only":
            demoCase = false;
            break;
    }
}

var work = Directory.CreateTempSubdirectory("bench-export").FullName;
try
{
    if (demoCase)
    {
        Console.WriteLine($"{Environment.ProcessorCount} logical cores; timings on a machine others may be using, so compare runs taken together");
    }

    string[] common = ["--shape", shape, "--theme", theme, .. themeMusic ? [] : Music()];
    if (demoCase)
    {
        CompareWithEncoder(Export.Run("demo photos", common, work), work, runs);
    }

    if (photoCase && demoCase)
    {
        // In a process of its own: one that has just made an export keeps the heap it grew, which would count
        // as this case's peak.
        var self = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            self.ArgumentList.Add(typeof(Export).Assembly.Location);
        }

        foreach (var a in args.Append("--photos-only"))
        {
            self.ArgumentList.Add(a);
        }

        using var child = Process.Start(self)!;
        child.WaitForExit();
    }
    else if (photoCase)
    {
        // Made once and kept in the temporary folder, since making them takes longer than the export.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerly-bench-50-photos-12mp");
        var clock = Stopwatch.StartNew();
        if (!Directory.Exists(folder) || Directory.GetFiles(folder, "*.jpg").Length != 50)
        {
            Photos.Generate(folder, count: 50, 4000, 3000);
            Console.WriteLine($"50 photos of 12 MP made in {clock.Elapsed.TotalSeconds:0.0} s (not counted)");
        }

        Export.Run("50 photos", ["--photos", folder, .. common], work);
    }
}
finally
{
    Directory.Delete(work, recursive: true);
}

static void CompareWithEncoder(Export demo, string work, int runs)
{

    // The export's own frames, decoded once: RGBA for the old settings, yuv420p for the new.
    var frames = new DecodedFrames(demo.Path, demo.Width, demo.Height, work);
    var old = new List<EncodeResult>();
    var now = new List<EncodeResult>();
    for (var r = 0; r < runs; r++)
    {
        old.Add(Encoder.Run(frames, Encoder.OldSettings(frames, Path.Combine(work, "old.mp4")), frames.RgbaPath));
        now.Add(Encoder.Run(frames, Encoder.NewSettings(frames, Path.Combine(work, "new.mp4")), frames.YuvPath));
    }

    var oldSeconds = Median(old.Select(e => e.Seconds));
    var newSeconds = Median(now.Select(e => e.Seconds));
    var video = demo.Frames / 30.0;
    Console.WriteLine($"x264 alone on the export's {frames.Count} frames, median of {runs}:");
    Console.WriteLine($"  before (RGBA pipe, automatic threads): {oldSeconds:0.00} s = {frames.Count / oldSeconds:0} fps, {video / oldSeconds:0.0} x real time, ffmpeg peak {old.Max(e => e.PeakMegabytes)} MB");
    Console.WriteLine($"  now ({Encoder.Describe(frames)}): {newSeconds:0.00} s = {frames.Count / newSeconds:0} fps, {video / newSeconds:0.0} x real time, ffmpeg peak {now.Max(e => e.PeakMegabytes)} MB");
    Console.WriteLine($"  before / now: {oldSeconds / newSeconds:0.00} x");
    Console.WriteLine($"export / x264 alone with the settings of now: {demo.Seconds / newSeconds:0.00} x; export / x264 alone as before: {demo.Seconds / oldSeconds:0.00} x");
    frames.Delete();
}

// The input: 30 s of the 40 s shared track.
static string[] Music()
{
    var themes = Glimmerly.Hosting.ThemeCatalog.FindThemesDirectory() ?? throw new InvalidOperationException("no themes folder: run scripts/build-themes.sh");
    return ["--music", Path.Combine(themes, "_shared", "Perception.mp3"), "--start", "5", "--end", "35"];
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}

/// <summary>One timed export through the command line's render job.</summary>
internal sealed record Export(string Path, int Frames, int Width, int Height, double Seconds)
{
    public static Export Run(string name, string[] options, string work)
    {
        var output = Directory.CreateDirectory(System.IO.Path.Combine(work, "out-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        var job = RenderJob.Prepare(RenderOptions.Parse(["--out", output, "-q", .. options]));
        Console.WriteLine($"{name}: theme \"{job.Theme.Name}\", {job.Photos.Count} photos");
        using var memory = PeakMemory.Start();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var path = job.Run(null);
        var seconds = clock.Elapsed.TotalSeconds;
        var ownCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        memory.Dispose();
        var (frames, duration, width, height) = Probe.Video(path);
        Console.WriteLine($"  export: {frames} frames of {width} x {height} ({duration:0.0} s of video) in {seconds:0.00} s = {frames / seconds:0.0} fps, {duration / seconds:0.0} x real time; CPU of this process {ownCpu:0.0} s ({ownCpu * 1000 / frames:0.0} ms a frame)");
        Console.WriteLine($"  peak memory: {memory.Describe()}");
        return new Export(path, frames, width, height, seconds);
    }
}

internal static class Probe
{
    public static (int Frames, double Seconds, int Width, int Height) Video(string path)
    {
        using var p = Ffmpeg.Start(Ffmpeg.LocateProbe(), ["-v", "error", "-select_streams", "v:0", "-count_packets", "-show_entries", "stream=nb_read_packets,width,height:format=duration", "-of", "default=noprint_wrappers=1", path], FfmpegPipes.Output);
        var text = new StreamReader(p.Output).ReadToEnd();
        p.WaitAndCheck("ffprobe failed");
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        return (
            int.Parse(values["nb_read_packets"], CultureInfo.InvariantCulture),
            double.Parse(values["duration"], CultureInfo.InvariantCulture),
            int.Parse(values["width"], CultureInfo.InvariantCulture),
            int.Parse(values["height"], CultureInfo.InvariantCulture));
    }
}
