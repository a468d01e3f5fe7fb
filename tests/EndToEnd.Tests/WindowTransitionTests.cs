/*
 * Prepares a themes folder with a built-in package beside the test theme, then has one scripted
 * run choose a built-in theme, an overlay and a transition. The log proves each choice; the
 * screenshots only show that the store was captured and the panel is not blank.
 */
using Glimmerly.ThemeKit.BuiltIn;
using GlimmerlyTunes;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>The built-in themes in the window: the store marks them, the transition panel changes the movie.</summary>
public sealed class WindowTransitionTests : IDisposable
{
    private readonly WindowRun _window = new("window-transitions");

    public void Dispose() => _window.Dispose();

    [Fact]
    public void A_built_in_transition_theme_is_chosen_in_the_store_and_its_overlay_and_transition_in_the_panel()
    {
        var options = _window.WithTestMovie();
        // The same themes folder that WithTestMovie fills and passes to the window, so the package
        // must be written before the run.
        var shared = Path.Combine(_window.Dir, "themes", "_shared");
        Directory.CreateDirectory(shared);
        TestTheme.WriteTone(Path.Combine(shared, "Perception.mp3"), 20, 330);
        BuiltInSet.Write(Path.Combine(shared, BuiltInThemes.PackageFileName));
        var store = _window.Shot("store");
        var panel = _window.Shot("panel");

        // The overlay and transition are clicked well after the theme, at frames 80 and 90.
        var (code, output, log) = _window.Run([.. options, "--frames", "150", "--script",
            $"10 click Add photos; 14 click Select all; 18 click Add to movie; 24 click Choose theme; 30 shot {store}; 34 click Gentle Fade; 80 click Snowfall; 90 click Spin Pop; 130 shot {panel}"]);

        Assert.True(code == 0, output);
        Assert.Contains("built-in theme: Gentle Fade", log);
        Assert.Contains("particle overlay: 1", log);
        Assert.Contains("transition: Spin Pop", log);
        using var listed = SKBitmap.Decode(store);
        Assert.NotNull(listed);
        using var shot = SKBitmap.Decode(panel);
        Assert.True(WindowRun.DistinctColours(shot, new SKRectI(1010, 380, 1260, 700)) > 4, "the transition panel is blank");
    }
}
