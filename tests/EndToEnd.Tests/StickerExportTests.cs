/*
 * Runs the render command inside the test process and judges the result by pixels, exit codes and
 * messages. The first test records the same three seconds with and without a sticker, takes one
 * frame of each movie with ffmpeg and measures the box of gold pixels that only the second frame
 * has. The second test checks two refusals and records nothing. Song, movies and frames share a
 * temporary folder that is deleted with the test instance.
 */
using System.Globalization;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>Text stickers through `glimmerly render`: they are recorded where they were placed.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StickerExportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sticker-export").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The caller's arguments go after the common ones. Out is trimmed so that the printed path can
    /// be used as a file name.
    /// </summary>
    private (int Code, string Out, string Err) Render(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Glimmerly.Cli.CommandLine.Run(["render", "--themes", Path.Combine(Repo.Root, "themes"), "-q", .. args], stdout, stderr);
        return (code, stdout.ToString().Trim(), stderr.ToString());
    }

    [Fact]
    public void A_sticker_is_recorded_centred_where_it_was_placed()
    {
        var song = Path.Combine(_dir, "song.wav");
        TestTheme.WriteTone(song, 6, 330);
        string Movie(string name, params string[] more)
        {
            var movie = Path.Combine(_dir, name + ".mp4");
            var (code, path, err) = Render(["--theme", "Golden Hour", "--music", song, "--start", "0", "--end", "3", "--out", movie, .. more]);
            Assert.True(code == 0, err);
            return path;
        }

        var plain = Movie("plain");
        var withSticker = Movie("sticker", "--sticker", "Zoë Привет", "--sticker-style", "bold-outline", "--sticker-at", "220,300");

        using var a = FrameAt(plain, 2);
        using var b = FrameAt(withSticker, 2);
        var (left, top, right, bottom) = Changed(a, b);
        // The middle of the box is compared with the placed point: edges at 100 and 340 would give
        // 220.
        Assert.InRange((left + right) / 2f, 220 - 12, 220 + 12);
        Assert.InRange((top + bottom) / 2f, 300 - 12, 300 + 12);
        Assert.InRange(right - left, 150, 480); // the text's width, not the whole frame
    }

    [Fact]
    public void An_unknown_sticker_style_or_a_misplaced_option_is_refused()
    {
        var (code, _, err) = Render("--theme", "Golden Hour", "--sticker", "Hi", "--sticker-style", "no-such-style");
        Assert.Equal(1, code);
        Assert.Contains("no sticker style \"no-such-style\"; the styles are: ", err, StringComparison.Ordinal);
        Assert.Contains("plain", err, StringComparison.Ordinal);

        (code, _, err) = Render("--sticker-at", "10,10");
        // An option out of place exits with 2, the unknown style above with 1.
        Assert.Equal(2, code);
        Assert.Contains("--sticker-at must follow a --sticker", err, StringComparison.Ordinal);
    }

    /// <summary>The box around the pixels of the sticker's gold face that the frame without it lacks.</summary>
    private static (int Left, int Top, int Right, int Bottom) Changed(SKBitmap a, SKBitmap b)
    {
        // The box starts inside out, so the first matching pixel sets all four edges. Without a
        // match right stays -1 and the assertion below fails. The loops use a's size, so b must be
        // at least as large.
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // The channel differences are added up: (245, 200, 90) is 10 + 11 + 12 = 33 off
                // and counts as gold, white is 0 + 44 + 177 = 221 off and does not.
                static bool Gold(SKColor c) => Math.Abs(c.Red - 0xFF) + Math.Abs(c.Green - 0xD3) + Math.Abs(c.Blue - 0x4E) < 60;
                if (Gold(q) && !Gold(p))
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        Assert.True(right >= 0, "the sticker shows in the recording");
        return (left, top, right, bottom);
    }

    private SKBitmap FrameAt(string movie, double seconds)
    {
        // Named after its movie, so the two frames of one test do not overwrite each other.
        var png = Path.Combine(_dir, Path.GetFileNameWithoutExtension(movie) + ".png");
        var (code, output) = Repo.Run("ffmpeg", ["-loglevel", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", movie, "-frames:v", "1", png]);
        Assert.True(code == 0, output);
        return SKBitmap.Decode(png);
    }
}
