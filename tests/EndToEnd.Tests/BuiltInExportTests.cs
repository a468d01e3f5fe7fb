/*
 * Renders built-in themes to MP4 through the command line and inspects the results with ffprobe
 * and ffmpeg, which must be on the path. The class fixture writes the themes folder and the photos
 * once, and the tests only read them; output goes to a folder of each test's own. Render builds on
 * Run and insists on success, while tests of refusals call Run directly. Probe reads size and
 * length, and Frame pulls out one small grey picture for Spread and Difference to measure.
 */
using System.Diagnostics;
using System.Globalization;
using Glimmerly.Cli;
using Glimmerly.ThemeKit.BuiltIn;
using GlimmerlyTunes;

namespace EndToEnd.Tests;

/// <summary>A themes folder with the test theme, a default track and the built-in package, written once for the class.</summary>
public sealed class BuiltInThemesFolder : IDisposable
{
    /// <summary>
    /// Dir is set by its property initializer, which runs before this body, so the folder already
    /// exists here.
    /// </summary>
    public BuiltInThemesFolder()
    {
        Themes = Path.Combine(Dir, "themes");
        TestTheme.Build(Themes);
        var shared = Path.Combine(Themes, "_shared");
        Directory.CreateDirectory(shared);
        TestTheme.WriteTone(Path.Combine(shared, "Perception.mp3"), 20, 330);
        // The file name comes from the constant in BuiltInThemes rather than a literal, so the two
        // cannot drift apart.
        BuiltInSet.Write(Path.Combine(shared, BuiltInThemes.PackageFileName));
        Photos = TestTheme.Photos(Path.Combine(Dir, "photos"), 3);
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("builtin").FullName;

    public string Themes { get; }

    public string[] Photos { get; }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

/// <summary>
/// Built-in themes made into real MP4s by the command line, from the built-in package as the sample set
/// writes it beside the default track: every shape of a transition theme with its overlay, and the motion.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BuiltInExportTests(BuiltInThemesFolder folder) : IClassFixture<BuiltInThemesFolder>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so outputs never collide, while the fixture behind the
    /// other two fields is shared by them all.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("builtin-out").FullName;
    private readonly string _themes = folder.Themes;
    private readonly string[] _photos = folder.Photos;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs the command inside the test process with its own writers, so exit code, output and
    /// errors can be checked without starting a program.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString().Trim(), stderr.ToString());
    }

    /// <summary>
    /// The extra arguments follow the photo paths directly, so they must begin with an option, or
    /// the first would read as one more photo. The returned path is what the command printed.
    /// </summary>
    private string Render(string name, params string[] args)
    {
        var all = new List<string> { "render", "--themes", _themes, "--photos" };
        all.AddRange(_photos);
        all.AddRange(args);
        all.AddRange(["--out", Path.Combine(_dir, name + ".mp4"), "-q"]);
        var (code, path, err) = Run([.. all]);
        Assert.True(code == 0, err);
        return path;
    }

    [Theory]
    [InlineData("portrait", 720, 1280)]
    [InlineData("landscape", 1280, 720)]
    [InlineData("square", 720, 720)]
    public void A_transition_theme_records_each_shape_with_its_overlay_for_every_photo_s_time(string shape, int width, int height)
    {
        var path = Render(shape, "--theme", "Photo Push", "--particle", "Snowfall", "--duration", "1.5", "--shape", shape);

        var (w, h, duration) = Probe(path);
        Assert.Equal((width, height), (w, h));
        // Three photos at 1.5 s each make 4.5 s, so 4.3 to 4.75 s is accepted.
        Assert.InRange(duration, (3 * 1.5) - 0.2, (3 * 1.5) + 0.25);

        // Mid-show the frame holds a photo print over its backdrop: far from one flat colour.
        var frame = Frame(path, 2.2, w, h);
        Assert.True(Spread(frame) > 25, $"the frame at 2.2 s is nearly flat ({Spread(frame):0.0})");
    }

    [Fact]
    public void The_overlay_and_the_motion_change_the_picture_and_none_leaves_it_out()
    {
        // The three renders share theme, shape and moment and differ only in the option under
        // test, so a difference from the plain one can be put down to that option.
        var plain = Frame(Render("plain", "--theme", "Gentle Fade", "--particle", "none", "--shape", "square"), 1.2, 720, 720);
        var snow = Frame(Render("snow", "--theme", "Gentle Fade", "--particle", "Snowfall", "--shape", "square"), 1.2, 720, 720);
        var moving = Frame(Render("moving", "--theme", "Gentle Fade", "--particle", "none", "--motion", "--shape", "square"), 1.2, 720, 720);

        Assert.True(Difference(plain, snow) > 0.5, "the overlay does not show");
        Assert.True(Difference(plain, moving) > 0.5, "the motion does not show");
    }

    [Fact]
    public void The_built_in_themes_are_listed_as_built_in_with_their_kind_and_the_overlays()
    {
        var (code, listing, _) = Run("themes", "--themes", _themes);

        Assert.Equal(0, code);
        // A tab separates the name from the kind, so these strings pin the format of the listing
        // as well as the entries.
        Assert.Contains("Sweet Memories\tslideshow, built in", listing, StringComparison.Ordinal);
        Assert.Contains("Photo Wall\tgrid, built in", listing, StringComparison.Ordinal);
        Assert.Contains("Spin Pop\ttransition slideshow, built in", listing, StringComparison.Ordinal);
        Assert.Contains("Golden Sparkles\tparticle overlay, built in", listing, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case pairs options with part of the message they must cause: an option used with the
    /// wrong kind of theme, an unknown name, or a shape the theme does not come in.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--theme", "Test Slides", "--particle", "Snowfall" }, "--particle needs a built-in transition theme")]
    [InlineData(new[] { "--theme", "Photo Push", "--particle", "Glitter" }, "no particle overlay 'Glitter'")]
    [InlineData(new[] { "--theme", "Test Slides", "--duration", "2" }, "--duration is for transition slideshows")]
    [InlineData(new[] { "--transition", "Wipe" }, "no built-in transition slideshow 'Wipe'")]
    [InlineData(new[] { "--theme", "Spin Pop", "--shape", "insta" }, "it comes in portrait, square and landscape")]
    public void Transition_options_that_do_not_fit_the_theme_are_refused_with_the_reason(string[] args, string reason)
    {
        var (code, _, err) = Run(["render", "--themes", _themes, "--photos", .. _photos, .. args, "--out", Path.Combine(_dir, "no"), "-q"]);

        Assert.Equal(1, code);
        Assert.Contains(reason, err, StringComparison.Ordinal);
        // The refusal has to come before any output folder is made.
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));
    }

    [Fact]
    public void A_built_in_slideshow_and_a_built_in_grid_record_end_to_end()
    {
        // No shape is given here, so the expected 720 by 1280 is the default; the grid asks for
        // square.
        var slideshow = Probe(Render("sweet", "--theme", "Sweet Memories"));
        var grid = Probe(Render("wall", "--theme", "Photo Wall", "--shape", "square"));

        Assert.Equal((720, 1280), (slideshow.Width, slideshow.Height));
        Assert.True(slideshow.Duration > 5);
        Assert.Equal((720, 720), (grid.Width, grid.Height));
        Assert.True(grid.Duration > 5);
    }

    private static (int Width, int Height, double Duration) Probe(string path)
    {
        // The csv format without section names prints just "720,1280", which splits into width and
        // height.
        var video = Tool("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height", "-of", "csv=p=0", path).Split(',');
        var duration = double.Parse(Tool("ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path), CultureInfo.InvariantCulture);
        return (int.Parse(video[0], CultureInfo.InvariantCulture), int.Parse(video[1], CultureInfo.InvariantCulture), duration);
    }

    /// <summary>One frame as grey levels, at a quarter of the size.</summary>
    private static byte[] Frame(string path, double seconds, int width, int height)
    {
        // Seeks before decoding, takes a single frame and writes one byte per pixel. The caller
        // passes the video's true size: 1280 by 720 becomes 320 by 180, 57,600 bytes.
        var p = Process.Start(new ProcessStartInfo("ffmpeg", ["-v", "error", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", path, "-frames:v", "1", "-vf", $"scale={width / 4}:{height / 4}", "-f", "rawvideo", "-pix_fmt", "gray", "-"]) { RedirectStandardOutput = true })!;
        using var memory = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(memory);
        p.WaitForExit();
        // Also catches a moment past the end of the video, where ffmpeg writes no frame at all.
        Assert.Equal(width / 4 * (height / 4), memory.Length);
        return memory.ToArray();
    }

    private static double Spread(byte[] grey)
    {
        var mean = grey.Average(b => (double)b);
        // The standard deviation of the grey levels: 0 for a single flat colour, 127.5 for a frame
        // half black and half white.
        return Math.Sqrt(grey.Average(b => (b - mean) * (b - mean)));
    }

    /// <summary>The mean difference of two frames in grey levels.</summary>
    private static double Difference(byte[] a, byte[] b) => a.Zip(b, (x, y) => (double)Math.Abs(x - y)).Average();

    private static string Tool(string file, params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true })!;
        // Drains the output before waiting, so a full pipe cannot stall the tool; trimming removes
        // the line end that would otherwise cling to the last value.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Trim();
    }
}
