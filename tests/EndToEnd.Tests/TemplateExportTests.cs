/*
 * Records template themes through the in-process render command and examines the files with
 * outside tools. Render returns the path of the movie, Probe reads its size, codecs and length
 * with ffprobe, and FrameAt takes one picture out of it with ffmpeg, whose colours are then
 * counted. The second test covers the still, surplus texts and the mirror option. ffmpeg and
 * ffprobe must be found by name, or the process does not start.
 */
using System.Globalization;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>The template sample themes through `glimmerly render`: an MP4 with edited texts, and a still in image mode.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class TemplateExportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("template-export").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Render(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Glimmerly.Cli.CommandLine.Run(["render", "--themes", Path.Combine(Repo.Root, "themes"), "-q", .. args], stdout, stderr);
        return (code, stdout.ToString().Trim(), stderr.ToString());
    }

    [Theory]
    [InlineData("Birthday Spotlight", "--day", "14", "--month", "June", "--text", "Happy Birthday", "--text", "Zoë")]
    [InlineData("Soft Focus", "--text", "José and Anna", "--mirror")]
    public void Each_template_records_its_music_window_at_720_by_900_with_the_given_texts(string theme, params string[] texts)
    {
        var song = Path.Combine(_dir, "song.wav");
        TestTheme.WriteTone(song, 10, 330);
        var movie = Path.Combine(_dir, theme.Replace(' ', '-') + ".mp4");

        var (code, path, err) = Render(["--theme", theme, "--music", song, "--start", "1", "--end", "5", "--out", movie, .. texts]);

        Assert.True(code == 0, err);
        Assert.Equal(movie, path);
        var probe = Probe(path);
        Assert.Equal(("720x900", "h264", "aac"), (probe.Size, probe.Video, probe.Audio));
        // From second 1 to second 5 of the ten-second song makes 4 seconds, so a movie as long as
        // the whole song fails here.
        Assert.InRange(probe.Duration, 4 - 0.2, 4 + 0.2);
        using var frame = FrameAt(path, 3);
        Assert.Equal((720, 900), (frame.Width, frame.Height));
        Assert.True(Colours(frame) > 500, "the frame shows the designed theme, not a blank");
    }

    [Fact]
    public void Texts_beyond_the_themes_own_are_told_and_a_mirror_needs_a_template()
    {
        var still = Path.Combine(_dir, "still.png");
        var (code, path, err) = Render("--theme", "Soft Focus", "--mode", "image", "--text", "Our day", "--text", "spare line", "--out", still);
        Assert.True(code == 0, err);
        // A text too many is only reported: the exit code is still 0 and the picture is written.
        Assert.Contains("\"Soft Focus\" shows 1 text line; not shown: \"spare line\"", err, StringComparison.Ordinal);
        using var picture = SKBitmap.Decode(path);
        Assert.Equal((720, 900), (picture.Width, picture.Height));

        (code, _, err) = Render("--theme", "Golden Hour", "--mirror");
        // The mirror on a slideshow theme, by contrast, stops the command.
        Assert.Equal(1, code);
        Assert.Contains("--mirror needs a template theme", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts distinct colours on a grid of every seventh pixel, which is 103 x 129 = 13,287
    /// samples for a 720 x 900 frame.
    /// </summary>
    private static int Colours(SKBitmap frame)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < frame.Height; y += 7)
        {
            for (var x = 0; x < frame.Width; x += 7)
            {
                var c = frame.GetPixel(x, y);
                // Five bits per channel are kept, so near shades count as one: 200 and 207 both
                // become 25. (255, 16, 8) packs to 31, 2 and 1, which is 31809.
                seen.Add((uint)((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3)));
            }
        }

        return seen.Count;
    }

    private SKBitmap FrameAt(string movie, double seconds)
    {
        var png = Path.Combine(_dir, Path.GetFileNameWithoutExtension(movie) + ".png");
        // The invariant culture keeps the decimal point in the seconds whatever the machine's
        // language; ffmpeg would not read a comma.
        var (code, output) = Repo.Run("ffmpeg", ["-loglevel", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", movie, "-frames:v", "1", png]);
        Assert.True(code == 0, output);
        return SKBitmap.Decode(png);
    }

    private static (string Size, string Video, string Audio, double Duration) Probe(string path)
    {
        var (code, output) = Repo.Run("ffprobe", ["-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height:format=duration", "-of", "default=noprint_wrappers=1", path]);
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The equals sign is part of the match, so a longer key with the same beginning is not
        // taken. A missing key makes ElementAt throw, which fails the test.
        string Value(string key, int nth = 0) => lines.Where(l => l.StartsWith(key + "=", StringComparison.Ordinal)).Select(l => l[(key.Length + 1)..]).ElementAt(nth);
        // Each stream prints both a name and a type, so equal positions in the two lists belong to
        // the same stream. The codecs are therefore found whichever stream comes first.
        var names = lines.Where(l => l.StartsWith("codec_name=", StringComparison.Ordinal)).Select(l => l[11..]).ToList();
        var types = lines.Where(l => l.StartsWith("codec_type=", StringComparison.Ordinal)).Select(l => l[11..]).ToList();
        return ($"{Value("width")}x{Value("height")}", names[types.IndexOf("video")], names[types.IndexOf("audio")],
            double.Parse(Value("duration"), CultureInfo.InvariantCulture));
    }
}
