/*
 * Tests the love command and the Sweetheart theme with the repository's own themes and demo
 * photos. Love runs the command in process and splits its output into the percentage and the path
 * of the result; stills are decoded directly, while movies go through ffprobe for their length and
 * ffmpeg for a frame near the end. The look is then judged by single pixels at fixed positions in
 * a 720 by 1280 picture, so a change of layout or colours means revisiting those coordinates.
 */
using System.Diagnostics;
using Glimmerly.Cli;
using SkiaSharp;

namespace EndToEnd.Tests;

public sealed class LoveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("love").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file system promises no order, so the names are sorted ordinally to make an index mean
    /// the same photo on every machine.
    /// </summary>
    private static string Photo(int n) => Directory.GetFiles(Path.Combine(Repo.Root, "demo", "photos"), "*.jpg").Order(StringComparer.Ordinal).ElementAt(n);

    /// <summary>
    /// Two photos and the themes folder are always supplied; the caller's options are inserted
    /// after the photos and so must start with an option name.
    /// </summary>
    private (int Code, string[] Lines, string Errors) Love(params string[] more)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(["love", "--themes", Path.Combine(Repo.Root, "themes"), "--photos", Photo(0), Photo(1), .. more, "-q"], stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    [Fact]
    public void The_result_is_recorded_until_the_counter_stops_on_the_percentage()
    {
        var (code, lines, errors) = Love("--names", "ab", "cd", "--out", _dir);

        Assert.True(code == CommandLine.Success, errors);
        Assert.Equal("93%", lines[0]);
        var movie = lines[1];
        Assert.EndsWith(".mp4", movie, StringComparison.Ordinal);

        // 1.5 s before the counter starts, 9.3 s of counting at 10 % a second, the final number held for a second.
        var probe = Probe(movie, "format=duration");
        // The parts add up to 1.5 + 9.3 + 1 = 11.8 s, and half a second is allowed either way.
        Assert.InRange(double.Parse(probe, System.Globalization.CultureInfo.InvariantCulture), 11.3, 12.3);
        Assert.Contains("aac", Probe(movie, "stream=codec_name"), StringComparison.Ordinal);

        // The last frame shows the filled bar: its right end is gold, not the track's rose.
        var last = Path.Combine(_dir, "last.png");
        // A negative -sseof seeks from the end of the file, so this takes one frame from the last
        // 0.2 s, when the counter already stands still.
        Run("ffmpeg", ["-v", "error", "-sseof", "-0.2", "-i", movie, "-frames:v", "1", "-y", last]);
        using var frame = SKBitmap.Decode(last);
        // The bar starts at x = 82 and is 548 wide, so 90 % lies at 82 + 493 = 575. That is just
        // inside the part filled at 93 %.
        var bar = frame.GetPixel(82 + (int)(548 * 0.9f), 990);
        Assert.True(bar.Red > 200 && bar.Green > 180, $"the bar at 90 % is {bar}");
    }

    [Fact]
    public void The_result_can_be_a_still_and_input_errors_are_clear()
    {
        var still = Path.Combine(_dir, "love.png");
        var (code, lines, errors) = Love("--names", "a", "b", "--image", "--language", "German", "--out", still);

        Assert.True(code == CommandLine.Success, errors);
        Assert.Equal(["100%", still], lines);
        using var picture = SKBitmap.Decode(still);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));

        // Called directly because this case needs no themes folder: a single name is refused as
        // bad usage.
        Assert.Equal(CommandLine.BadUsage, CommandLine.Run(["love", "--photos", Photo(0), Photo(1), "--names", "a"], new StringWriter(), new StringWriter()));
        Assert.Equal(CommandLine.BadUsage, Love("--names", "a", "b", "--language", "Klingon").Code);
        // An empty name is a well-formed command line, so it gives Failure and not BadUsage.
        var (empty, _, why) = Love("--names", "", "b", "--out", _dir);
        Assert.Equal(CommandLine.Failure, empty);
        Assert.Contains("Type both names", why, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sweetheart_design_of_the_result_is_saved_as_a_still_and_an_unknown_design_is_refused()
    {
        var still = Path.Combine(_dir, "sweetheart.png");
        var (code, lines, errors) = Love("--theme", "sweetheart", "--names", "ab", "cd", "--image", "--out", still);

        Assert.True(code == CommandLine.Success, errors);
        // The same names score 93% in the other design too, so the design must not influence the
        // result.
        Assert.Equal(["93%", still], lines);
        using var picture = SKBitmap.Decode(still);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        AssertSweetheart(picture, "the still");

        var (unknown, _, why) = Love("--theme", "Nope", "--names", "a", "b");
        Assert.Equal(CommandLine.BadUsage, unknown);
        // The refusal lists the available designs, which also shows that "sweetheart" above was
        // matched without regard to case.
        Assert.Contains("Love Meter, Sweetheart", why, StringComparison.Ordinal);
    }

    /// <summary>
    /// The love card among the store's themes: recorded for its whole animation with the names given as its
    /// texts; its label follows --language, so the German card differs from the English one just there.
    /// </summary>
    [Fact]
    public void The_sweetheart_love_card_is_recorded_with_its_label_in_the_chosen_language()
    {
        // Both bitmaps are kept until they can be compared. The finally block also frees the first
        // one when the second render or an assertion fails.
        var frames = new Dictionary<string, SKBitmap>();
        try
        {
            foreach (var language in new[] { "English", "German" })
            {
                var movie = Path.Combine(_dir, language + ".mp4");
                var stdout = new StringWriter();
                var stderr = new StringWriter();
                var code = CommandLine.Run(
                    ["render", "--themes", Path.Combine(Repo.Root, "themes"), "--theme", "Sweetheart", "--photos", Photo(2), Photo(4),
                        "--text", "Maya", "--text", "Jonas", "--language", language, "--out", movie, "-q"], stdout, stderr);
                Assert.True(code == CommandLine.Success, stderr.ToString());
                Assert.InRange(double.Parse(Probe(movie, "format=duration"), System.Globalization.CultureInfo.InvariantCulture), 12.2, 12.8);
                var last = Path.Combine(_dir, language + ".png");
                Run("ffmpeg", ["-v", "error", "-sseof", "-0.3", "-i", movie, "-frames:v", "1", "-y", last]);
                frames[language] = SKBitmap.Decode(last);
                AssertSweetheart(frames[language], language + " card");
            }

            // The area is sampled at 260 by 30 points, 7800 in all, and more than 20 must differ.
            // The title area must have none, which shows that the language reaches the label alone
            // of the two.
            Assert.True(Differing(frames["English"], frames["German"], new SKRectI(100, 1000, 620, 1060)) > 20, "the label did not change with the language");
            Assert.True(Differing(frames["English"], frames["German"], new SKRectI(60, 140, 660, 230)) == 0, "the title, which is no translated text, changed");
        }
        finally
        {
            foreach (var frame in frames.Values)
            {
                frame.Dispose();
            }
        }
    }

    /// <summary>The Sweetheart look: a blush-pink backdrop and a heart that is red where it is filled.</summary>
    private static void AssertSweetheart(SKBitmap picture, string what)
    {
        var corner = picture.GetPixel(12, 12);
        Assert.True(corner.Red > 235 && corner.Green > 190 && corner.Blue > 200 && corner.Red > corner.Green, $"{what}: the corner is {corner}, not blush pink");
        var heart = picture.GetPixel(360, 930);
        Assert.True(heart.Red > 180 && heart.Green < 100 && heart.Blue < 140, $"{what}: the heart's filled part is {heart}, not red");
    }

    /// <summary>
    /// Counts differing points on every second row and column. A point counts when its red, green
    /// and blue differences add up to more than 60, so 20 in each channel is still taken as
    /// compression noise and 21 in each is not.
    /// </summary>
    private static int Differing(SKBitmap a, SKBitmap b, SKRectI area)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                n += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60 ? 1 : 0;
            }
        }

        return n;
    }

    private static string Probe(string file, string entries) =>
        Run("ffprobe", ["-v", "error", "-show_entries", entries, "-of", "csv=p=0", file]).Trim();

    private static string Run(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Output is read to its end before waiting, since a tool blocked on a full output pipe
        // would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
