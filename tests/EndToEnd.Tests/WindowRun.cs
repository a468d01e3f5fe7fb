using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// Runs the real window under a virtual X server in a folder of its own, with the screenshots and the host's
/// log to look at afterwards. GLIMMERLY_KEEP_SHOTS=DIR keeps the screenshots for a look.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    /// <summary>The script steps that add the three test photos and choose the test theme in the host's screens.</summary>
    public const string PickMovie = "10 click Add photos; 14 click Select all; 18 click Add to movie; 24 click Choose theme; 28 click Test Slides";

    /// <summary>The editor screen's own Save button, in the core's screen pixels.</summary>
    public const string CoreSave = "360 1215";

    public WindowRun(string name) => Dir = Directory.CreateTempSubdirectory(name).FullName;

    public string Dir { get; }

    public string Videos => Path.Combine(Dir, "videos");

    public string Shot(string name) => Path.Combine(Dir, name + ".png");

    public (int ExitCode, string Output, string Log) Run(params string[] args) => RunSized("1280x900", args);

    public (int ExitCode, string Output, string Log) RunSized(string size, params string[] args)
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "xvfb-run is missing: run ./test.sh, which installs it");
        var config = Path.Combine(Dir, "config");
        var logPath = Path.Combine(config, "glimmerly-tunes", "glimmerly-desktop.log");
        if (File.Exists(logPath))
        {
            File.Delete(logPath);
        }

        var all = new List<string>
        {
            "-a", "-s", $"-screen 0 {size}x24", "dotnet", Repo.DesktopDll, "--size", size,
            "--videos", Videos, "--pictures", Path.Combine(Dir, "pictures"),
        };
        all.AddRange(args);
        var (code, output) = Repo.Run("xvfb-run", all, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config }, timeoutSeconds: 240);
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }

    /// <summary>Builds the test theme and photos; the options that point the window at them.</summary>
    public string[] WithTestMovie(int photos = 3)
    {
        var themes = Path.Combine(Dir, "themes");
        TestTheme.Build(themes);
        TestTheme.Photos(PhotoFolder, photos);
        return ["--themes", themes, "--photo-folder", PhotoFolder];
    }

    public string PhotoFolder => Path.Combine(Dir, "photos");

    /// <summary>A file named as a photo that is not one (written to the given folder).</summary>
    public string BrokenPhoto(string folder, string name, string content = "")
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("GLIMMERLY_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(Dir, "*.png"))
            {
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
        }

        Directory.Delete(Dir, recursive: true);
    }

    public static int Occurrences(string text, string what) => text.Split(what).Length - 1;

    /// <summary>The log's lines that start with the marker, in order, without the marker.</summary>
    public static List<string> Lines(string log, string marker) =>
        log.Split('\n').Select(l => l.IndexOf(marker, StringComparison.Ordinal) is var i and >= 0 ? l[(i + marker.Length)..].Trim() : null)
            .OfType<string>().ToList();

    public static bool Near(SKColor a, SKColor b, int tolerance = 24) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < tolerance;

    public static int DistinctColours(SKBitmap bitmap, SKRectI area)
    {
        var seen = new HashSet<uint>();
        for (var y = area.Top; y < area.Bottom; y += 3)
        {
            for (var x = area.Left; x < area.Right; x += 3)
            {
                seen.Add((uint)bitmap.GetPixel(x, y));
            }
        }

        return seen.Count;
    }

    /// <summary>How many sampled pixels differ between two pictures in the area.</summary>
    public static int Changed(SKBitmap a, SKBitmap b, SKRectI area)
    {
        var changed = 0;
        for (var y = area.Top; y < area.Bottom; y += 8)
        {
            for (var x = area.Left; x < area.Right; x += 8)
            {
                changed += Near(a.GetPixel(x, y), b.GetPixel(x, y)) ? 0 : 1;
            }
        }

        return changed;
    }

    public static int Count(SKBitmap bitmap, SKRectI area, SKColor colour, int tolerance = 24)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                n += Near(bitmap.GetPixel(x, y), colour, tolerance) ? 1 : 0;
            }
        }

        return n;
    }
}
