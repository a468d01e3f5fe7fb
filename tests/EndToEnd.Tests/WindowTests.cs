using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>The real window under a virtual X server: screenshots and the host's log.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("window").FullName;

    public void Dispose()
    {
        // GLIMMERLY_KEEP_SHOTS=DIR keeps the screenshots for a look.
        if (Environment.GetEnvironmentVariable("GLIMMERLY_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(_dir, "*.png"))
            {
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
        }

        Directory.Delete(_dir, recursive: true);
    }

    private (int ExitCode, string Output, string Log) RunWindow(params string[] args)
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "xvfb-run is missing: run ./test.sh, which installs it");
        var config = Path.Combine(_dir, "config");
        var all = new List<string> { "-a", "-s", "-screen 0 1280x900x24", "dotnet", Repo.DesktopDll, "--videos", Path.Combine(_dir, "videos"), "--pictures", Path.Combine(_dir, "pictures") };
        all.AddRange(args);
        var (code, output) = Repo.Run("xvfb-run", all, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config });
        var logPath = Path.Combine(config, "glimmerly-tunes", "glimmerly-desktop.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }

    [Fact]
    public void The_window_opens_and_shows_the_editor_screen()
    {
        var shot = Path.Combine(_dir, "editor.png");

        var (code, output, log) = RunWindow("--frames", "45", "--screenshot", shot);

        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((1280, 900), (bitmap.Width, bitmap.Height));
        Assert.True(DistinctColours(bitmap, new SKRectI(0, 0, bitmap.Width, bitmap.Height)) > 20, "the window is blank");
        Assert.True(DistinctColours(bitmap, new SKRectI(440, 120, 840, 860)) > 8, "the editor screen in the middle is blank");
        Assert.Contains("host call coreLaunchComplete", log);
        Assert.Contains("Scene 'MainMenu' loaded", log);
        Assert.True(Directory.Exists(Path.Combine(_dir, "videos")), "the video folder is created at start");
    }

    [Fact]
    public void Escape_opens_the_leave_dialog_stay_closes_it_and_leave_goes_to_the_launcher()
    {
        var dialog = Path.Combine(_dir, "dialog.png");
        var stayed = Path.Combine(_dir, "stayed.png");
        var launcher = Path.Combine(_dir, "launcher.png");

        var (code, output, log) = RunWindow(
            "--frames", "110",
            "--script", $"20 key escape; 30 shot {dialog}; 35 click Stay; 50 shot {stayed}; 60 key escape; 75 click Leave; 100 shot {launcher}");

        Assert.True(code == 0, output);
        Assert.Equal(2, Occurrences(log, "host call OpenBackDailog"));
        Assert.Contains("host call GotoLauncherActivity", log);
        using var withDialog = SKBitmap.Decode(dialog);
        using var afterStay = SKBitmap.Decode(stayed);
        using var atLauncher = SKBitmap.Decode(launcher);
        var dialogPanel = new SKColor(38, 30, 58);
        Assert.True(Near(withDialog.GetPixel(395, 570), dialogPanel), $"the dialog is not shown: {withDialog.GetPixel(395, 570)}");
        Assert.False(Near(afterStay.GetPixel(395, 570), dialogPanel), "the dialog stays after Stay");
        Assert.True(DistinctColours(atLauncher, new SKRectI(300, 180, 980, 300)) > 8, "the launcher's title is missing");
    }

    [Fact]
    public void Photos_and_a_theme_chosen_in_the_host_screens_play_and_the_save_button_makes_a_movie()
    {
        var early = Path.Combine(_dir, "early.png");
        var later = Path.Combine(_dir, "later.png");
        var player = Path.Combine(_dir, "player.png");

        var (code, output, log) = RunWindow(
            [.. WithTestMovie(), "--frames", "900",
            "--script", $"{PickMovie}; 160 shot {early}; 210 shot {later}; 230 click Save movie; 240 click Keep it; 890 shot {player}"]);

        Assert.True(code == 0, output);
        Assert.Contains("host call GoToVideoPlayer", log);
        var movies = Directory.GetFiles(Path.Combine(_dir, "videos"), "Glimmerly-*.mp4");
        Assert.Single(movies);
        using var first = SKBitmap.Decode(early);
        using var second = SKBitmap.Decode(later);
        var changed = 0;
        for (var y = 150; y < 800; y += 10)
        {
            for (var x = 480; x < 800; x += 10)
            {
                changed += Near(first.GetPixel(x, y), second.GetPixel(x, y)) ? 0 : 1;
            }
        }

        Assert.True(changed > 50, $"the preview did not move between the two moments ({changed} samples changed)");
        using var atPlayer = SKBitmap.Decode(player);
        Assert.True(DistinctColours(atPlayer, new SKRectI(300, 60, 980, 760)) > 3, "the player shows nothing");
    }

    [Fact]
    public void A_movie_that_cannot_be_made_is_told_in_a_toast_and_the_window_is_back_in_the_editor()
    {
        var toast = Path.Combine(_dir, "toast.png");

        var (code, output, log) = RunWindow(
            [.. WithTestMovie(), "--ffmpeg", Path.Combine(_dir, "no-ffmpeg-here"), "--frames", "200",
            "--script", $"{PickMovie}; 70 click Save movie; 80 click Keep it; 150 shot {toast}"]);

        Assert.True(code == 0, output);
        Assert.Contains("toast: The movie could not be made: ffmpeg was not found", log);
        Assert.Equal(2, Occurrences(log, "Scene 'MainMenu' loaded"));
        Assert.DoesNotContain("host call GoToVideoPlayer", log);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "videos")));
        using var shot = SKBitmap.Decode(toast);
        Assert.True(DistinctColours(shot, new SKRectI(300, 800, 980, 880)) > 3, "no toast at the bottom of the window");
    }

    /// <summary>The script steps that pick the three photos and the test theme in the host's screens.</summary>
    private const string PickMovie = "10 click Add photos; 14 click Select all; 18 click Use photos; 24 click Choose theme; 28 click Test Slides";

    /// <summary>Builds the test theme and three photos; the options that point the window at them.</summary>
    private string[] WithTestMovie()
    {
        var themes = Path.Combine(_dir, "themes");
        TestTheme.Build(themes);
        var photos = Path.Combine(_dir, "photos");
        TestTheme.Photos(photos, 3);
        return ["--themes", themes, "--photo-folder", photos];
    }

    private static int Occurrences(string text, string what) => text.Split(what).Length - 1;

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 24;

    private static int DistinctColours(SKBitmap bitmap, SKRectI area)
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
}
