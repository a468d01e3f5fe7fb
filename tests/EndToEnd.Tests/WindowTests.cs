/*
 * Starts the real window once or twice per test and judges it afterwards from the exit code, the
 * host's log and the pixels of its screenshots. Scripts drive the input: each step starts with the
 * frame it runs at, so a shot has to come some frames after the click it checks, and before the
 * frame count given by --frames ends the run. Fixed pixel positions belong to the 1280x900 window
 * that Run opens; the layout test picks its own sizes and reads the rectangles from the log.
 */
using System.Globalization;
using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>The real window under a virtual X server: its screens, their input and their layout.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Marks a host panel or dialog at a probed pixel, and also an empty place in the photo strip.
    /// </summary>
    private static readonly SKColor PanelColour = new(38, 30, 58);
    private static readonly SKColor BackdropColour = new(22, 17, 35);
    private static readonly SKColor ToastColour = new(15, 12, 25);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets a folder, settings and
    /// log of its own.
    /// </summary>
    private readonly WindowRun _window = new("window");

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_window_opens_and_shows_the_editor_screen()
    {
        var shot = _window.Shot("editor");

        var (code, output, log) = _window.Run("--frames", "45", "--screenshot", shot);

        // The exit code is checked before any picture is decoded, so a failed run reports its own
        // output instead of a missing screenshot.
        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((1280, 900), (bitmap.Width, bitmap.Height));
        Assert.True(DistinctColours(bitmap, new SKRectI(0, 0, bitmap.Width, bitmap.Height)) > 20, "the window is blank");
        // The middle is sampled separately because the panels around it could supply enough
        // colours for the whole-window check even if the editor drew nothing.
        Assert.True(DistinctColours(bitmap, new SKRectI(500, 120, 820, 700)) > 8, "the editor screen in the middle is blank");
        Assert.Contains("host call coreLaunchComplete", log);
        Assert.Contains("Scene 'MainMenu' loaded", log);
        Assert.True(Directory.Exists(_window.Videos), "the video folder is created at start");
    }

    [Fact]
    public void Escape_opens_the_leave_dialog_stay_closes_it_and_leave_goes_to_the_launcher()
    {
        var dialog = _window.Shot("dialog");
        var stayed = _window.Shot("stayed");
        var launcher = _window.Shot("launcher");

        // Escape is pressed twice because Stay and Leave each close the dialog. That is why the
        // log must hold two OpenBackDailog calls, and why the shot after Stay is taken before the
        // second Escape.
        var (code, output, log) = _window.Run(
            "--frames", "110",
            "--script", $"20 key escape; 30 shot {dialog}; 35 click Stay; 50 shot {stayed}; 60 key escape; 75 click Leave; 100 shot {launcher}");

        Assert.True(code == 0, output);
        Assert.Equal(2, Occurrences(log, "host call OpenBackDailog"));
        Assert.Contains("host call GotoLauncherActivity", log);
        using var withDialog = SKBitmap.Decode(dialog);
        using var afterStay = SKBitmap.Decode(stayed);
        using var atLauncher = SKBitmap.Decode(launcher);
        Assert.True(Near(withDialog.GetPixel(395, 570), PanelColour), $"the dialog is not shown: {withDialog.GetPixel(395, 570)}");
        Assert.False(Near(afterStay.GetPixel(395, 570), PanelColour), "the dialog stays after Stay");
        Assert.True(DistinctColours(atLauncher, new SKRectI(300, 180, 980, 300)) > 8, "the launcher's title is missing");
    }

    /// <summary>
    /// The buttons that open the theme store and the photo picker lie over a theme card and over "Select all"
    /// of the dialogs they open: the click that opens a dialog must end with it, and the dialog must still
    /// answer a click of its own afterwards.
    /// </summary>
    [Fact]
    public void A_click_that_opens_a_dialog_does_not_land_in_the_dialog()
    {
        var store = _window.Shot("store");
        var picker = _window.Shot("picker");
        // Window coordinates for tap, which presses a point whatever lies there; click looks for a
        // label instead.
        const string chooseTheme = "144 207", addPhotos = "103 826";

        // The store is closed with Escape before the picker is opened. In the picker, Add to movie
        // at frame 74 tests for a selection left by the opening tap, and Select all at frame 80
        // shows that the dialog still takes clicks.
        var (code, output, log) = _window.Run(
            [.. _window.WithTestMovie(), "--frames", "110",
            "--script", $"20 tap {chooseTheme}; 40 shot {store}; 44 key escape; 50 tap {addPhotos}; 70 shot {picker}; 74 click Add to movie; 80 click Select all; 84 click Add to movie; 105 key escape"]);

        Assert.True(code == 0, output);
        // A tap that fell through to a theme card would have chosen it and logged this line.
        Assert.DoesNotContain("theme: ", log);
        using var withStore = SKBitmap.Decode(store);
        Assert.True(Near(withStore.GetPixel(1000, 600), PanelColour), $"the theme store is not open: {withStore.GetPixel(1000, 600)}");
        using var withPicker = SKBitmap.Decode(picker);
        Assert.True(Near(withPicker.GetPixel(1000, 600), PanelColour), $"the photo picker is not open: {withPicker.GetPixel(1000, 600)}");

        // Nothing was selected by the opening click, so the first "Add to movie" did nothing.
        Assert.Equal(["photo00.png, photo01.png, photo02.png"], Lines(log, "photos: "));
    }

    /// <summary>A movie with photos, a theme and a chosen track; leaving the editor and starting anew empties all of it.</summary>
    [Fact]
    public void Leaving_the_editor_and_starting_a_new_movie_clears_the_panels_with_the_editor()
    {
        var before = _window.Shot("before");
        var fresh = _window.Shot("fresh");
        var options = _window.WithTestMovie();
        const string pickMusic = "40 click Choose music; 46 click song.wav; 50 click Use this track; 70 click Use this music";

        // The music folder is the test theme's own folder, where the script finds song.wav. The
        // first shot waits until frame 110 so that photos, theme and track are all in place before
        // the editor is left.
        var (code, output, log) = _window.Run(
            [.. options, "--music-folder", Path.Combine(_window.Dir, "themes", "test-theme"), "--frames", "190",
            "--script", $"{PickMovie}; {pickMusic}; 110 shot {before}; 120 key escape; 135 click Leave; 160 click Start a new movie; 180 shot {fresh}"]);

        Assert.True(code == 0, output);
        Assert.Contains("music: song.wav, 0:00 to 0:20", log);
        Assert.Contains("the movie is cleared: a new one starts", log);
        using var filled = SKBitmap.Decode(before);
        using var cleared = SKBitmap.Decode(fresh);
        var firstPhoto = new SKRectI(195, 790, 275, 865);
        Assert.True(DistinctColours(filled, firstPhoto) > 1 && !Near(filled.GetPixel(235, 840), PanelColour), "the strip shows no photo before leaving");
        Assert.True(Near(cleared.GetPixel(235, 840), PanelColour), $"the strip still shows a photo in the new movie: {cleared.GetPixel(235, 840)}");
        // Counts text-coloured pixels where the theme's name stands. The counts are compared, not
        // expected to be zero, so other text may remain in that area.
        Assert.True(Count(cleared, new SKRectI(34, 150, 254, 180), UiKit.Ink) < Count(filled, new SKRectI(34, 150, 254, 180), UiKit.Ink),
            "the theme's name stays in the movie panel");
    }

    /// <summary>
    /// From the smallest window up the panels and the strip keep clear of the preview, which grows with the
    /// window; a toast too long for one line wraps and stays inside the window.
    /// </summary>
    [Fact]
    public void The_layout_holds_from_the_smallest_window_up_and_a_long_toast_wraps_inside_it()
    {
        // Text files that do exist, so they are refused for not being photos, and their long names
        // make the message too wide for one line.
        var longNames = Enumerable.Range(1, 4).Select(i => _window.BrokenPhoto(_window.Dir, $"a-document-with-a-rather-long-name-number-{i}.txt")).ToList();
        var smallShot = _window.Shot("small");
        var drops = string.Join("; ", longNames.Select(n => $"20 drop {n}"));

        var (smallCode, smallOutput, smallLog) = _window.RunSized("1000x700", "--frames", "60", "--script", $"{drops}; 40 shot {smallShot}");
        // This run deletes the first run's log file, but RunSized has already returned that log as
        // a string.
        var (largeCode, largeOutput, largeLog) = _window.RunSized("1600x1000", "--frames", "20");

        Assert.True(smallCode == 0, smallOutput);
        Assert.True(largeCode == 0, largeOutput);
        var small = Layout(smallLog, 1000, 700);
        var large = Layout(largeLog, 1600, 1000);
        foreach (var (parts, w, h) in new[] { (small, 1000, 700), (large, 1600, 1000) })
        {
            var window = new SKRect(0, 0, w, h);
            foreach (var (name, rect) in parts)
            {
                Assert.True(window.Contains(rect), $"{w}x{h}: the {name} leaves the window: {rect}");
                // The preview is exempt because it would intersect itself.
                Assert.True(name == "preview" || !rect.IntersectsWith(parts["preview"]), $"{w}x{h}: the {name} {rect} covers the preview {parts["preview"]}");
            }
        }

        // The window's height grows by 1000 / 700, about 1.43 times, so a factor of 1.3 leaves
        // some room for parts of fixed height.
        Assert.True(large["preview"].Height > small["preview"].Height * 1.3f, $"the preview does not grow with the window: {small["preview"]} to {large["preview"]}");

        Assert.Contains("toast: Not a photo, so not added: a-document-with-a-rather-long-name-number-1.txt", smallLog);
        using var shot = SKBitmap.Decode(smallShot);
        var toastRows = new SKRectI(0, 380, 1000, 545);
        // The tolerance must stay small: the backdrop (22, 17, 35) differs from the toast by 7 + 5
        // + 10 = 22, which the default of 24 would count as toast.
        Assert.True(Count(shot, new SKRectI(200, toastRows.Top, 800, toastRows.Bottom), ToastColour, 8) > 2000, "no toast above the photo strip");
        // The outer 40 pixels on both sides must hold no toast at all, which a line running past
        // the window's edge would break.
        Assert.Equal(0, Count(shot, new SKRectI(0, toastRows.Top, 40, toastRows.Bottom), ToastColour, 8) + Count(shot, new SKRectI(960, toastRows.Top, 1000, toastRows.Bottom), ToastColour, 8));
    }

    /// <summary>The window's parts as the window logged them for that size.</summary>
    private static Dictionary<string, SKRect> Layout(string log, int w, int h)
    {
        var line = Lines(log, $"layout {w}x{h}: ").FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no layout logged for {w}x{h}:\n{log}");
        // Names and rectangles alternate, each rectangle written as x,y,width,height without
        // spaces: "left 10,20,30,40" becomes a rectangle from (10, 20) to (40, 60).
        var words = line.Split(' ');
        var parts = new Dictionary<string, SKRect>();
        for (var i = 0; i + 1 < words.Length; i += 2)
        {
            var n = words[i + 1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            parts[words[i]] = SKRect.Create(n[0], n[1], n[2], n[3]);
        }

        // Fails on a missing, extra or reordered part, so callers can index parts["preview"]
        // without a check.
        Assert.Equal(["left", "right", "strip", "preview"], parts.Keys);
        return parts;
    }

    private static class UiKit
    {
        public static readonly SKColor Ink = new(240, 236, 250);
    }
}
