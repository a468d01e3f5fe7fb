using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>A grid theme in the window: its still, the strip of its photos, and a photo changed from there.</summary>
[Collection(RealTimeMovies)]
public sealed class WindowGridTests : IDisposable
{
    private static readonly SKColor PanelColour = new(38, 30, 58);
    private static readonly SKColor BackdropColour = new(22, 17, 35);

    /// <summary>The colours of the test photos photo01 and photo03.</summary>
    private static readonly SKColor Second = new(100, 120, 170);
    private static readonly SKColor Fourth = new(180, 120, 110);

    /// <summary>The editor's video/image switch, in the core's screen pixels.</summary>
    private const string CoreSwitch = "360 1130";

    private readonly WindowRun _window = new("window-grid");

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_grid_strip_shows_with_the_still_and_a_photo_picked_for_a_cell_takes_its_place()
    {
        var photos = TestTheme.Photos(_window.PhotoFolder, 4);
        var shown = _window.Shot("shown");
        var replaced = _window.Shot("replaced");
        var hidden = _window.Shot("hidden");
        var drops = string.Join("; ", photos.Take(3).Select((p, i) => $"{10 + i} drop {p}"));

        var (code, output, log) = _window.Run(
            "--themes", Path.Combine(Repo.Root, "themes"), "--photo-folder", _window.PhotoFolder, "--frames", "630",
            "--script", $"{drops}; 24 click Choose theme; 28 click Memory Grid; 150 tapcore {CoreSwitch}; 200 shot {shown}; " +
                "210 click Grid photo 2; 250 click photo03.png; 254 click Use this photo; 330 shot " + replaced + "; " +
                "340 click Grid photo 1; 380 key escape; 390 click Grid photo 1; 420 click photo02.png; 424 click Use this photo; " +
                $"{EmptyTheMovie(460)}; 490 click Grid photo 1; 520 click photo01.png; 524 click Use this photo; 560 tapcore {CoreSwitch}; 620 shot {hidden}");

        Assert.True(code == 0, output);
        Assert.Equal(["shown", "hidden"], Lines(log, "grid strip "));
        Assert.Equal(["GridImageSelect(1)", "GridImageSelect(0)", "GridImageSelect(0)", "GridImageSelect(0)"], Lines(log, "host call ").Where(l => l.StartsWith("GridImageSelect", StringComparison.Ordinal)));
        Assert.Contains("grid photo 2: photo03.png; photos: photo00.png, photo03.png, photo02.png", log);
        Assert.Equal(2, Occurrences(log, "grid photos kept"));

        // A photo of the movie picked for another place changes places with the photo there.
        Assert.Contains("toast: photo02.png and photo00.png changed places.", log);
        Assert.Contains("photos: photo02.png, photo03.png, photo00.png", log);

        // With every photo taken out of the movie the grid still shows the last ones: a pick for it is refused.
        Assert.Contains("toast: The grid shows photos that are no longer in the movie: add photos first.", log);

        // The strip's second photo, then the photo that took its place, there and in the movie's photo strip.
        const int tileX = 1165, tileY = 493;
        using var withStrip = SKBitmap.Decode(shown);
        using var afterPick = SKBitmap.Decode(replaced);
        using var withoutStrip = SKBitmap.Decode(hidden);
        Assert.True(Near(withStrip.GetPixel(tileX, tileY), Second), $"the strip does not show the grid's second photo: {withStrip.GetPixel(tileX, tileY)}");
        Assert.True(Near(afterPick.GetPixel(tileX, tileY), Fourth), $"the strip does not show the new photo: {afterPick.GetPixel(tileX, tileY)}");
        Assert.True(Near(afterPick.GetPixel(336, 826), Fourth), $"the movie's photos do not show the new photo: {afterPick.GetPixel(336, 826)}");
        Assert.True(Near(withStrip.GetPixel(1155, 640), PanelColour), "the strip's panel is missing");
        Assert.True(Near(withoutStrip.GetPixel(1155, 640), BackdropColour), "the strip stays in video mode");
    }

    /// <summary>The movie's photo strip's three photos removed with the first cell's cross (1280 x 900 window).</summary>
    private static string EmptyTheMovie(int frame) => string.Join("; ", Enumerable.Range(0, 3).Select(i => $"{frame + (8 * i)} tap 266 796"));

    [Fact]
    public void A_grid_saved_in_image_mode_is_shown_as_a_picture_and_the_editor_comes_back_in_video_mode()
    {
        var photos = TestTheme.Photos(_window.PhotoFolder, 2);
        var picture = _window.Shot("picture");
        var back = _window.Shot("back");

        var (code, output, log) = _window.Run(
            "--themes", Path.Combine(Repo.Root, "themes"), "--frames", "600",
            "--script", $"10 drop {photos[0]}; 11 drop {photos[1]}; 24 click Choose theme; 28 click Memory Grid; 150 tapcore {CoreSwitch}; " +
                $"220 tapcore {CoreSave}; 250 click Keep it; 420 shot {picture}; 430 click Back to the editor; 590 shot {back}");

        Assert.True(code == 0, output);
        var still = Assert.Single(Directory.GetFiles(Path.Combine(_window.Dir, "pictures"), "Glimmerly_*.png"));
        Assert.Equal([still], Lines(log, "player: "));
        Assert.Equal(["shown", "hidden"], Lines(log, "grid strip "));
        using var shown = SKBitmap.Decode(picture);
        using var editor = SKBitmap.Decode(back);
        Assert.True(DistinctColours(shown, new SKRectI(330, 70, 950, 690)) > 8, "the picture is not shown");
        Assert.False(Near(shown.GetPixel(110, 783), new SKColor(236, 72, 153)), "a picture gets a movie's Play button");
        Assert.True(Near(editor.GetPixel(1155, 640), BackdropColour), "the grid strip is shown after the save");
    }
}
