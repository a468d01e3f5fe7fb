using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>The window's export: the movie made and played, a cancelled export, a failed one.</summary>
[Collection(RealTimeMovies)]
public sealed class WindowExportTests : IDisposable
{
    private readonly WindowRun _window = new("window-export");

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// The whole way: photos and a theme chosen in the host's screens, the editor's Save, the watermark kept,
    /// the movie made and played. In the player: pause holds the picture, the seek bar jumps, replay starts
    /// over, the file's path is copied (this machine has no file manager to open); back in the editor the
    /// movie is loaded again, as the panels still show it.
    /// </summary>
    [Fact]
    public void The_saved_movie_plays_in_the_player_and_the_editor_gets_the_movie_back()
    {
        // The preview is looked at every ten frames while it plays: how far the movie has got by a frame
        // number depends on how fast the machine draws, so some two of them must differ.
        var playing = Enumerable.Range(0, 9).Select(i => (Frame: 40 + (i * 10), Path: _window.Shot($"playing-{i}"))).ToList();
        var paused = _window.Shot("paused");
        var stillPaused = _window.Shot("still-paused");
        var sought = _window.Shot("sought");
        var back = _window.Shot("back");
        var backLater = _window.Shot("back-later");

        var (code, output, log) = _window.Run(
            [.. _window.WithTestMovie(), "--frames", "830",

            // The replay's first frame comes from a new decoder: the paused picture is looked at once it is there.
            "--script", $"{PickMovie}; {string.Join("; ", playing.Select(p => $"{p.Frame} shot {p.Path}"))}; 130 tapcore {CoreSave}; 140 click Keep it; " +
                "600 click Replay; 603 click Pause; " + $"660 shot {paused}; 690 shot {stillPaused}; 700 tap 380 722; 730 shot {sought}; " +
                $"750 click Copy path; 770 click Back to the editor; 795 shot {back}; 815 shot {backLater}"]);

        Assert.True(code == 0, output);
        Assert.Contains("host call GoToVideoPlayer", log);
        var movie = Assert.Single(Directory.GetFiles(_window.Videos, "Glimmerly-*.mp4"));
        var frames = playing.Select(p => SKBitmap.Decode(p.Path)).ToList();
        try
        {
            Assert.True(frames.Zip(frames.Skip(1)).Any(f => Changed(f.First, f.Second, new SKRectI(490, 120, 830, 700)) > 30), "the preview did not move while it played");
        }
        finally
        {
            frames.ForEach(f => f.Dispose());
        }

        var video = new SKRectI(300, 60, 980, 690);
        using (var atPause = SKBitmap.Decode(paused))
        using (var afterPause = SKBitmap.Decode(stillPaused))
        using (var afterSeek = SKBitmap.Decode(sought))
        {
            Assert.True(DistinctColours(atPause, video) > 3, "the player shows nothing");
            Assert.Equal(0, Changed(atPause, afterPause, new SKRectI(0, 0, 1280, 900)));
            Assert.True(Changed(atPause, afterSeek, new SKRectI(40, 700, 1240, 740)) > 0, "the seek bar and the time did not move");
        }

        Assert.Equal([movie], Lines(log, "copied: "));
        Assert.DoesNotContain("show in folder", log);
        Assert.Contains("the editor gets the movie back: 3 photos, theme Test Slides", log);
        Assert.Equal(2, Occurrences(log, "theme: Test Slides") + Occurrences(log, "the editor gets the movie back: 3 photos, theme Test Slides"));
        using var editorBack = SKBitmap.Decode(back);
        using var editorLater = SKBitmap.Decode(backLater);
        Assert.True(Changed(editorBack, editorLater, new SKRectI(490, 120, 830, 700)) > 30, "the editor's preview does not play the movie again");
    }

    [Fact]
    public void An_export_cancelled_in_the_window_leaves_no_file_and_returns_to_the_editor()
    {
        var exporting = _window.Shot("exporting");
        var photos = TestTheme.Photos(_window.PhotoFolder, 2);
        var drops = string.Join("; ", photos.Select(p => $"10 drop {p}"));
        var cancels = string.Join("; ", Enumerable.Range(0, 8).Select(i => $"{250 + (i * 5)} click Cancel export"));

        // The window runs at up to 60 frames a second: the save waits three seconds for the theme to open.
        var (code, output, log) = _window.Run(
            "--themes", Path.Combine(Repo.Root, "themes"), "--frames", "410",
            "--script", $"{drops}; 20 click Choose theme; 24 click Golden Hour; 210 tapcore {CoreSave}; 220 click Keep it; 248 shot {exporting}; {cancels}");

        Assert.True(code == 0, output);
        Assert.Contains("export cancelled by the user", log);
        Assert.Contains("toast: The export was cancelled; nothing was saved.", log);
        Assert.Equal(2, Occurrences(log, "Scene 'MainMenu' loaded"));
        Assert.DoesNotContain("host call GoToVideoPlayer", log);
        Assert.Empty(Directory.GetFiles(_window.Videos));
        using var shot = SKBitmap.Decode(exporting);
        Assert.True(DistinctColours(shot, new SKRectI(34, 130, 254, 280)) > 3, "the export panel is not shown");
    }

    [Fact]
    public void A_movie_that_cannot_be_made_is_told_in_a_toast_and_the_window_is_back_in_the_editor()
    {
        var toast = _window.Shot("toast");

        var (code, output, log) = _window.Run(
            [.. _window.WithTestMovie(), "--ffmpeg", Path.Combine(_window.Dir, "no-ffmpeg-here"), "--frames", "200",
            "--script", $"{PickMovie}; 70 tapcore {CoreSave}; 80 click Keep it; 150 shot {toast}"]);

        Assert.True(code == 0, output);
        Assert.Contains("toast: The movie could not be made: ffmpeg was not found", log);
        Assert.Equal(2, Occurrences(log, "Scene 'MainMenu' loaded"));
        Assert.DoesNotContain("host call GoToVideoPlayer", log);
        Assert.Empty(Directory.GetFiles(_window.Videos));
        using var shot = SKBitmap.Decode(toast);
        Assert.True(Count(shot, new SKRectI(200, 560, 1080, 725), new SKColor(15, 12, 25), 8) > 2000, "no toast above the photo strip");
    }
}
