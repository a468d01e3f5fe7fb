/*
 * Drives the window with scripts of numbered frames and actions, then checks the log lines and the
 * screenshots it leaves. The first test follows the photo list through adding, removing and
 * moving, with one unusable file among the photos. The theory tries to save without a usable photo
 * and expects a refusal, no movie file and a working editor afterwards. Clicks and pixel checks
 * use fixed positions, so a changed window layout means changing these numbers too.
 */
using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>The window's photo strip, the marks on photos that cannot be used, and saves that must not start.</summary>
public sealed class WindowPhotoTests : IDisposable
{
    private static readonly SKColor ProblemColour = new(239, 68, 68);
    private static readonly SKColor PanelColour = new(38, 30, 58);

    private readonly WindowRun _window = new("window-photos");

    public void Dispose() => _window.Dispose();

    /// <summary>The strip's photo cell at that index (1280 x 900 window): its middle and its remove cross.</summary>
    private static (string Middle, string Cross) Cell(int index) => ($"{235 + (101 * index)} 826", $"{266 + (101 * index)} 796");

    [Fact]
    public void Photos_are_added_to_the_strip_in_order_removed_and_moved_and_the_unusable_one_is_marked()
    {
        var photos = _window.WithTestMovie();
        var empty = _window.BrokenPhoto(_window.Dir, "empty.jpg");
        var marked = _window.Shot("marked");
        var moved = _window.Shot("moved");

        // Once the second cell is removed, three cells remain with middles at x 235, 336 and 437.
        // Dropping the first at 480 is past the last middle, so it lands at the end.
        var (code, output, log) = _window.Run(
            [.. photos, "--frames", "200",
            "--script", $"{PickMovie}; 60 drop {Path.Combine(_window.PhotoFolder, "photo01.png")}; 61 drop {empty}; 100 shot {marked}; " +
                $"110 tap {Cell(1).Cross}; 130 drag {Cell(0).Middle} 480 826; 190 shot {moved}"]);

        Assert.True(code == 0, output);
        // The list must match exactly: dropping photo01.png a second time adds no entry, only the
        // toast checked below.
        Assert.Equal(
            [
                "photo00.png, photo01.png, photo02.png",
                "photo00.png, photo01.png, photo02.png, empty.jpg",
                "photo00.png, photo02.png, empty.jpg",
                "photo02.png, empty.jpg, photo00.png",
            ],
            Lines(log, "photos: "));
        Assert.Contains("toast: 1 photo was in the movie already.", log);
        Assert.Contains("toast: 1 of 4 photos cannot be used. empty.jpg: empty file", log);

        // The fourth cell has the problem's red frame; after the move the red frame is on the second cell.
        using var before = SKBitmap.Decode(marked);
        using var after = SKBitmap.Decode(moved);
        // Both boxes surround a cell's middle: the fourth is at 235 + 303 = 538, the second at
        // 336.
        var fourth = new SKRectI(493, 781, 584, 872);
        var second = new SKRectI(291, 781, 382, 872);
        Assert.True(Count(before, fourth, ProblemColour) > 150, "the photo that cannot be used is not marked");
        Assert.True(Count(after, second, ProblemColour) > 150, "the mark did not move with the photo");
        // Three photos are left, so the fourth place must show the bare panel.
        Assert.True(Near(after.GetPixel(235 + (101 * 3), 840), PanelColour), "a fourth photo stays in the strip after the removal");
    }

    /// <summary>
    /// A row holds a name for the screenshots, the setup and the expected reason. In the setup,
    /// "broken" at the start drops two unusable files and "+tap" at the end removes the watermark
    /// before the save.
    /// </summary>
    public static TheoryData<string, string, string> BlockedSaves => new()
    {
        { "no photos", "", "Add photos first." },
        { "none usable", "broken", "None of the photos can be used: empty.jpg: empty file; notes.jpg: not a picture" },

        // With the watermark removed the save goes straight to the export: it is stopped as it starts.
        { "watermark removed", "broken+tap", "None of the photos can be used" },
    };

    [Theory]
    [MemberData(nameof(BlockedSaves))]
    public void A_save_without_usable_photos_is_refused_with_the_reason_and_the_editor_plays_on(string name, string photos, string reason)
    {
        var options = _window.WithTestMovie(0).ToList();
        var broken = photos.StartsWith("broken", StringComparison.Ordinal)
            ? $"20 drop {_window.BrokenPhoto(_window.Dir, "empty.jpg")}; 21 drop {_window.BrokenPhoto(_window.Dir, "notes.jpg", "not a picture at all")}; "
            : string.Empty;
        var removeWatermark = photos.EndsWith("+tap", StringComparison.Ordinal) ? "70 tapcore 453 959; 85 click Remove it; " : string.Empty;
        var message = _window.Shot("message-" + name.Replace(' ', '-'));
        var after = _window.Shot("after-" + name.Replace(' ', '-'));

        var (code, output, log) = _window.Run(
            [.. options, "--frames", "220",
            "--script", $"{broken}30 click Choose theme; 34 click Test Slides; {removeWatermark}100 tapcore {CoreSave}; 160 shot {message}; 170 click OK; 210 shot {after}"]);

        Assert.True(code == 0, output);
        // The reason may be only part of a refusal, as in the last row, which leaves out the file
        // names.
        Assert.Contains(reason, string.Join('\n', Lines(log, "refused: ")));
        Assert.DoesNotContain("watermark question OnSave", log);
        Assert.Empty(Directory.GetFiles(_window.Videos));
        using var withMessage = SKBitmap.Decode(message);
        using var closed = SKBitmap.Decode(after);
        // The same pixel is read twice: it has the panel colour while the message is open and must
        // have lost it after OK.
        Assert.True(Near(withMessage.GetPixel(355, 450), PanelColour), $"no message in the middle of the window: {withMessage.GetPixel(355, 450)}");
        Assert.False(Near(closed.GetPixel(355, 450), PanelColour), "the message stays after OK");
        // More than eight colours in the preview area show that a picture is drawn there again.
        Assert.True(DistinctColours(closed, new SKRectI(500, 120, 820, 700)) > 8, "the editor is not back after the refused save");
    }
}
