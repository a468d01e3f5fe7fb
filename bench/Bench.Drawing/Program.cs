using System.Globalization;
using Bench.Drawing;
using Glimmerly.Hosting;

// The CPU cost of drawing a frame of each sample theme. Each theme is loaded through the core headless with
// the demo photos, as the host loads it, played to a few times in the movie, and at each the preview
// camera's frame is recorded as a picture, as the export records it. The bench times rasterising that
// picture at its recorded size on one thread (the median of many runs), prints the picture's operation count and
// the graphics that cost the most when each is timed on its own.
//
// Usage: dotnet run -c Release --project bench/Bench.Drawing [-- --runs 31] [--top 8] [--theme "Golden Hour"]
//        [--seconds 2,5,9.5] [--save DIR] [--compare DIR] [--without cache,Occlusion,...] [--kinds]
// --save writes each frame as PNG; --compare reads frames saved earlier and prints the largest channel
// difference (and writes a difference image), so a change to the drawing can show that the pictures stay
// the same. --without turns ways of saving work off, to see what each gives: "layers" (the camera's kept
// steady bottom layers), "pictures" (its kept copies of steady pictures), "cache" (both), "all", or any of
// Occlusion, ClearParts, Folding, Upright, Nearest, SmallerCopies, Bands. --kinds adds, below each frame's costliest
// graphics, the time of each kind of drawing (photo, picture, rectangle or text; turned or upright; under a
// plain rectangular clip or a shaped one).
// --texts [RUNS] times laying out and drawing the core's own texts in each language instead.
if (args.Length > 0 && args[0] == "--texts")
{
    TextTiming.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 31);
    return;
}

var options = BenchOptions.Parse(args);
var themesDir = ThemeCatalog.FindThemesDirectory(options.Themes)
    ?? throw new InvalidOperationException("no themes folder: run scripts/build-themes.sh Release first");
var photosDir = options.Photos ?? Path.Combine(Path.GetDirectoryName(themesDir)!, "demo", "photos");
var photos = Directory.GetFiles(photosDir, "*.jpg").Order(StringComparer.Ordinal).ToList();
if (photos.Count == 0)
{
    throw new InvalidOperationException($"no demo photos in {photosDir}: run scripts/build-themes.sh Release first");
}

Console.WriteLine($"themes: {themesDir}, {photos.Count} photos from {photosDir}");
if (options.Without.Length > 0)
{
    Console.WriteLine($"without: {string.Join(", ", options.Without)}");
}

Console.WriteLine($"at each theme's recorded size, rasterised on one thread, {CpuClock.Kind}, median of {options.Runs} runs; {Environment.ProcessorCount} logical cores (shared machine)");

var summary = new List<(string Theme, double Median, double Worst, double Fastest)>();
foreach (var theme in ThemeCatalog.Load(themesDir))
{
    if (options.Theme != null && !theme.Name.Equals(options.Theme, StringComparison.OrdinalIgnoreCase))
    {
        continue;
    }

    Console.WriteLine();
    Console.WriteLine($"== {theme.Name}");
    if (theme.Kind is "6" or "7")
    {
        // Templates play through their own data and cameras, which this bench does not drive yet.
        Console.WriteLine($"   not measured: a {ThemeKinds.Describe(theme.Kind)}");
        continue;
    }

    using var session = new ThemeSession(theme, photos, options.Without);
    Console.WriteLine($"   {session.Width} x {session.Height}, {session.Length:0.0} s");
    var times = new List<(double Median, double Fastest)>();
    foreach (var seconds in options.Seconds)
    {
        if (!session.PlayTo(seconds))
        {
            Console.WriteLine($"  {seconds,5:0.0} s  past the movie's end");
            continue;
        }

        using var picture = session.RecordPicture();
        var (ms, fastest) = FrameTimer.Milliseconds(picture, session.Width, session.Height, options.Runs);
        times.Add((ms, fastest));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {seconds,5:0.0} s  {ms,6:0.00} ms (fastest {fastest,6:0.00})  {picture.ApproximateOperationCount,4} operations  [{session.State}]"));

        var profile = DrawProfiler.Profile(session.Camera, Math.Max(5, options.Runs / 3));
        foreach (var entry in profile.Take(options.Top))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"           {entry.Milliseconds,6:0.00} ms  {entry.Description}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"           {profile.Sum(e => e.Milliseconds),6:0.00} ms in {profile.Count} graphics drawn one by one"));
        if (options.Kinds)
        {
            foreach (var kind in DrawProfiler.ByKind(profile))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"             {kind.Milliseconds,6:0.00} ms  {kind.Count,3} x {kind.Kind}"));
            }
        }

        var file = $"{theme.Directory.Split(Path.DirectorySeparatorChar)[^1]}-{seconds:0.0}s.png";
        if (options.Save != null)
        {
            Directory.CreateDirectory(options.Save);
            FrameTimer.SavePng(picture, session.Width, session.Height, Path.Combine(options.Save, file));
        }

        if (options.Compare != null && File.Exists(Path.Combine(options.Compare, file)))
        {
            var (max, over, overGolden) = FrameTimer.Compare(picture, session.Width, session.Height, Path.Combine(options.Compare, file));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"           versus {file}: largest channel difference {max}, {over} pixels differ by more than 8, {overGolden} ({100.0 * overGolden / (session.Width * session.Height):0.000} %) by more than 36"));
        }
    }

    if (times.Count > 0)
    {
        var sorted = times.Select(t => t.Median).Order().ToList();
        var fastest = times.Select(t => t.Fastest).Order().ToList();
        summary.Add((theme.Name, sorted[sorted.Count / 2], sorted[^1], fastest[fastest.Count / 2]));
    }
}

Console.WriteLine();
Console.WriteLine("per theme, over its frames: the median of the frames' medians, the slowest frame's median, the median of the frames' fastest runs");
foreach (var (theme, median, worst, fastest) in summary)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{theme,-16} median frame {median,6:0.00} ms, slowest {worst,6:0.00} ms, fastest runs {fastest,6:0.00} ms"));
}

internal sealed record BenchOptions(string? Themes, string? Photos, string? Theme, int Runs, int Top, string? Save, string? Compare, float[] Seconds, string[] Without, bool Kinds = false)
{
    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions(null, null, null, 31, 8, null, null, [2f, 5f, 9.5f, 16.2f, 22f, 34f], []);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--kinds")
            {
                o = o with { Kinds = true };
                i--;
                continue;
            }

            var v = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"option {args[i]} needs a value");
            o = args[i] switch
            {
                "--themes" => o with { Themes = v },
                "--photos" => o with { Photos = v },
                "--theme" => o with { Theme = v },
                "--runs" => o with { Runs = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)) },
                "--top" => o with { Top = int.Parse(v, CultureInfo.InvariantCulture) },
                "--save" => o with { Save = v },
                "--compare" => o with { Compare = v },
                "--seconds" => o with { Seconds = [.. v.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture))] },
                "--without" => o with { Without = v.Split(',', StringSplitOptions.RemoveEmptyEntries) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        return o;
    }
}
