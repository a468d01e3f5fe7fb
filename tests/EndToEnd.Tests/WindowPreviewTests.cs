using System.Text.RegularExpressions;
using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>The window opened with a movie from the command line, its preview drawn at the size it is shown, and its timing.</summary>
public sealed partial class WindowPreviewTests : IDisposable
{
    /// <summary>The editor screen's own background around the preview frames.</summary>
    private static readonly SKColor EditorBackground = new(0x1B, 0x14, 0x30);

    private readonly WindowRun _window = new("window-preview");

    public void Dispose() => _window.Dispose();

    [Theory]
    [InlineData("1000x700")]
    [InlineData("1920x1200")]
    public void The_movie_of_the_command_line_plays_in_the_preview_in_place_and_the_frames_are_timed(string size)
    {
        // Eight photos make a movie long enough to be still playing when the window is looked at.
        var options = _window.WithTestMovie(photos: 8);
        var song = Path.Combine(_window.Dir, "tone.wav");
        TestTheme.WriteTone(song, 12, 330);
        var shot = _window.Shot("preview-" + size);

        var (code, output, log) = _window.RunSized(
            size,
            [.. options, "--photos", Path.Combine(_window.PhotoFolder, "photo00.png"), _window.PhotoFolder,
            "--theme", "test slides", "--music", song, "--frames", "100", "--screenshot", shot]);

        Assert.True(code == 0, output);
        Assert.Contains("theme: Test Slides", log);
        Assert.Equal(["photo00.png, photo01.png, photo02.png, photo03.png, photo04.png, photo05.png, photo06.png, photo07.png"], Lines(log, "photos: "));
        Assert.Contains("toast: 1 photo was in the movie already.", log);
        Assert.Contains("music: tone.wav, 0:00 to 0:12", log);
        var timing = TimingLine().Match(output);
        Assert.True(timing.Success, "no timing line: " + output);
        Assert.True(double.Parse(timing.Groups["fps"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);

        // The preview's frame holds the theme (its photos on its blue ground), and just outside the frame the
        // editor's own background shows: the frame is drawn where the editor puts it, at the shown size.
        var layout = Lines(log, "layout ").Last();
        var preview = layout[(layout.IndexOf(" preview ", StringComparison.Ordinal) + 9)..].Split(',')
            .Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var (x, y, w, h) = (preview[0], preview[1], preview[2], preview[3]);
        SKPointI At(float sx, float sy) => new((int)(x + (sx / 720 * w)), (int)(y + (sy / 1280 * h)));
        using var bitmap = SKBitmap.Decode(shot);
        var inside = At(250, 500);
        var outside = At(100, 600);
        var colour = bitmap.GetPixel(inside.X, inside.Y);
        var themeColours = Enumerable.Range(0, 8).Select(i => new SKColor((byte)(60 + (i * 40 % 190)), 120, (byte)(200 - (i * 30 % 150))))
            .Append(new SKColor(0x20, 0x30, 0x50)).ToList();
        Assert.True(themeColours.Any(c => Near(colour, c, 40)), $"the preview shows {colour}, not the theme");
        Assert.True(Near(bitmap.GetPixel(outside.X, outside.Y), EditorBackground, 30), $"beside the frame: {bitmap.GetPixel(outside.X, outside.Y)}");
    }

    public static TheoryData<string[], string> BadMovies => new()
    {
        { ["--theme", "No Such Theme"], "no theme named 'No Such Theme'; installed: Test Slides" },
        { ["--photos", "/nowhere/photo.jpg"], "the photo /nowhere/photo.jpg does not exist" },
        { ["--photos", "--theme", "Test Slides"], "--photos needs at least one photo file or folder" },
        { ["--music", "/nowhere/song.mp3"], "the music file /nowhere/song.mp3 does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadMovies))]
    public void A_movie_that_cannot_be_opened_is_bad_usage_with_the_reason(string[] movie, string reason)
    {
        var options = _window.WithTestMovie(photos: 1);

        var (code, output, _) = _window.Run([.. options, .. movie, "--frames", "5"]);

        Assert.Equal(2, code);
        Assert.Contains(reason, output);
    }

    [GeneratedRegex(@"drew \d+ frames, timed \d+ \(.*\) in [\d.]+ s: (?<fps>[\d.]+) fps, median [\d.]+ ms, slowest [\d.]+ ms")]
    private static partial Regex TimingLine();
}
