using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>A text sticker in the real window: added through the style picker, its text typed in the host's editor, dragged in the preview.</summary>
[Collection(RealTimeMovies)]
public sealed class WindowStickerTests : IDisposable
{
    /// <summary>The face colour of the handwritten style.</summary>
    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xE0);

    private readonly WindowRun _window = new("window-sticker");

    public void Dispose() => _window.Dispose();

    [Fact]
    public void A_sticker_is_added_from_the_picker_given_a_typed_text_and_dragged_in_the_preview()
    {
        // Enough photos for a movie that is still playing when the shots are taken on a busy machine.
        var options = _window.WithTestMovie(photos: 24);
        CopyStyles(Path.Combine(_window.Dir, "themes"));
        var before = _window.Shot("sticker-placed");
        var after = _window.Shot("sticker-dragged");

        // The sticker starts in the middle of the preview (660, 372) and is dragged up and to the left.
        var (code, output, log) = _window.Run([
            .. options, "--frames", "290", "--script",
            PickMovie + "; 120 click Add sticker; 126 click Handwritten; 160 click Edit text; " +
                string.Concat(Enumerable.Range(170, 9).Select(f => $"{f} backspace; ")) +
                $"180 type Hello Maya; 185 click OK; 220 shot {before}; 230 drag 660 372 620 250; 270 shot {after}"]);

        Assert.True(code == 0, output);
        Assert.Contains("add sticker: Handwritten", log, StringComparison.Ordinal);
        Assert.Contains("host call GoToTextEdit({\"Bdate\":\"\",\"Bmonth\":\"\",\"isSticker\":true,\"data\":[\"Your text\"]})", log, StringComparison.Ordinal);
        Assert.Contains("sticker text edited: Hello Maya", log, StringComparison.Ordinal);
        Assert.Contains("touch gesture began: Pan, 1 fingers", log, StringComparison.Ordinal);
        using var placed = SKBitmap.Decode(before);
        using var dragged = SKBitmap.Decode(after);
        var start = new SKRectI(600, 350, 720, 395);
        var end = new SKRectI(560, 228, 680, 273);
        var (startBefore, startAfter) = (Count(placed, start, Cream, 40), Count(dragged, start, Cream, 40));
        var (endBefore, endAfter) = (Count(placed, end, Cream, 40), Count(dragged, end, Cream, 40));
        Assert.True(startBefore > 150 && endBefore < startBefore / 10, $"the sticker is not in the middle: {startBefore} and {endBefore} face pixels");
        Assert.True(endAfter > startBefore / 2 && startAfter < startBefore / 10, $"the sticker did not follow the drag: {startAfter} and {endAfter} face pixels");
    }

    private static void CopyStyles(string themes)
    {
        var styles = Path.Combine(Repo.Root, "themes", "_stickers");
        Assert.True(Directory.Exists(styles), "the sample sticker styles are missing: run scripts/build-themes.sh");
        Directory.CreateDirectory(Path.Combine(themes, "_stickers"));
        foreach (var file in Directory.GetFiles(styles))
        {
            File.Copy(file, Path.Combine(themes, "_stickers", Path.GetFileName(file)));
        }
    }
}
