/*
 * Covers the core's start-up, the messages it takes from the host at that stage, and the Back key.
 * Stored preferences go in through the CoreFixture constructor because start-up acts on them,
 * while messages and key presses follow once the core runs. Back works as a toggle: it opens a
 * dialog and freezes time, or closes the open one and lets time run again. Outcomes are read from
 * App and Startup state, the recorded Host calls and the engine log.
 */
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class StartupTests
{
    /// <summary>
    /// Null means that the preference is missing, which is a different case from a stored 0.
    /// Neither may hand back, and nor may 2.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void GoToMain_of_exactly_1_hands_back_to_the_launcher_once(int? goToMain, bool handsBack)
    {
        using var core = new CoreFixture(prefs =>
        {
            if (goToMain is { } v)
            {
                prefs.SetInt("GoToMain", v);
            }
        });

        Assert.Equal(handsBack ? 1 : 0, core.Host.CountOf("GotoLauncherActivity"));
        Assert.Equal(handsBack ? "1" : "", core.Preferences.GetString("IsLibLoaded"));
        // Handing back resets GoToMain to 0, which is what makes it happen once: the next start
        // finds no 1. Other values stay, so a stored 2 is still 2.
        Assert.Equal(handsBack ? 0 : goToMain ?? 0, core.Preferences.GetInt("GoToMain"));
    }

    [Fact]
    public void The_start_up_messages_store_their_values()
    {
        using var core = new CoreFixture();

        core.Send("SplaceDataDownload", "saveDirectoryPath", "/home/u/Videos/Glimmerly/");
        core.Send("SplaceDataDownload", "SaveImageDirectoryPath", "/home/u/Pictures/Glimmerly/");
        core.Send("SplaceDataDownload", "checkAndroidVersion", "23");

        Assert.Equal("/home/u/Videos/Glimmerly/", core.App.direcotyPath);
        Assert.Equal("/home/u/Pictures/Glimmerly/", core.App.ImageDirectory);
        Assert.Equal(23, core.App.androidVertion);
    }

    /// <summary>
    /// The rows cover letters, an empty text, a fraction and a number too large for an int, whose
    /// limit is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("24.5")]
    [InlineData("99999999999")]
    public void A_non_numeric_api_level_leaves_the_level_unchanged(string level)
    {
        using var core = new CoreFixture();
        // A valid level goes in first, so the assert can tell a kept value from a default one.
        core.Send("SplaceDataDownload", "checkAndroidVersion", "24");

        core.Send("SplaceDataDownload", "checkAndroidVersion", level);

        Assert.Equal(24, core.App.androidVertion);
        Assert.True(core.Engine.Log.Contains("KVT checkAndroidVersion"));
    }

    [Fact]
    public void Unknown_operations_and_objects_are_log_lines_and_the_core_goes_on()
    {
        using var core = new CoreFixture();

        core.Send("SplaceDataDownload", "formatDisk", "now");
        core.Send("NoSuchObject", "GoBack");
        // This valid message comes last on purpose: its value arriving shows that the unknown
        // operation and the unknown object did not stop message handling.
        core.Send("SplaceDataDownload", "saveDirectoryPath", "/ok/");

        Assert.Equal("/ok/", core.App.direcotyPath);
        Assert.Equal(0, core.Host.CountOf("GotoLauncherActivity"));
    }

    [Fact]
    public void A_memory_warning_is_logged_and_clears_the_caches()
    {
        using var core = new CoreFixture();
        // The count is compared with this starting value, not with a fixed number, so clears made
        // during start-up do not matter.
        var clears = core.Engine.Memory.CacheClears;

        core.Send("MemoryOptimize", "ReceivedMemoryWarning", "low memory");

        Assert.True(core.Engine.Log.Contains("low memory"));
        Assert.True(core.Engine.Memory.CacheClears > clears);
    }
}

public sealed class BackKeyTests
{
    [Fact]
    public void Back_back_opens_the_dialog_frozen_then_closes_it_and_restarts_preview_and_music()
    {
        using var core = new CoreFixture();
        var template = CoreFixture.ThemeTemplate("Theme");
        core.App.DownloadAsset = true;
        // Closing the dialog builds the new preview from this template, so the first preview can
        // be destroyed.
        core.App.SpamMovieTheme = template;
        core.App.showPreview = core.Engine.Instantiate(template, core.Engine.FindWithTag("Canvas"));
        // Kept separately because showPreview will point to the replacement by the time the old
        // object is checked.
        var firstPreview = core.App.showPreview;
        var music = core.GiveMusic();

        core.PressBack();
        Assert.True(core.Startup.isdailogOpen);
        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.False(music.IsPlaying);
        Assert.Equal(1, core.Host.CountOf("OpenBackDailog"));

        core.PressBack();
        Assert.False(core.Startup.isdailogOpen);
        Assert.Equal(1, core.Engine.Time.TimeScale);
        Assert.Equal(1, core.Host.CountOf("CloseBackDailog"));
        Assert.True(firstPreview.IsDestroyed);
        Assert.True(core.App.showPreview.Exists());
        Assert.NotSame(firstPreview, core.App.showPreview);
        Assert.Equal("Canvas", core.App.showPreview!.Parent!.Tag);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Back_while_the_watermark_dialog_is_open_closes_that_dialog_instead()
    {
        using var core = new CoreFixture();
        // Both dialogs are marked open here. The watermark dialog takes precedence, but its
        // closing must also clear the back dialog's flag, and the host gets a close call and no
        // open call.
        core.App.isWaterMarkdailogOpen = true;
        core.App.CurrentThemeNo = "8";
        core.Engine.Time.TimeScale = 0;
        core.Startup.isdailogOpen = true;

        core.PressBack();

        Assert.False(core.App.isWaterMarkdailogOpen);
        Assert.Equal(1, core.Engine.Time.TimeScale);
        // Kind 8 decides which marks come back: the grid set is shown and the slideshow set is
        // hidden, over the whole of both lists.
        Assert.All(core.Editor.gridWaterMark, w => Assert.True(w.ActiveSelf));
        Assert.All(core.Editor.SlideshowWaterMark, w => Assert.False(w.ActiveSelf));
        Assert.Equal(1, core.Host.CountOf("CloseBackDailog"));
        Assert.Equal(0, core.Host.CountOf("OpenBackDailog"));
        Assert.False(core.Startup.isdailogOpen);
    }

    /// <summary>
    /// Kinds 4 and 5 stop the slideshow player and 8 stops neither. Null means that there is no
    /// theme data, and then the card player is the one to stop.
    /// </summary>
    [Theory]
    [InlineData("4", "slideshow")]
    [InlineData("5", "slideshow")]
    [InlineData("8", "none")]
    [InlineData(null, "card")]
    public void Back_freezes_the_preview_by_the_descriptor_kind(string? kind, string paused)
    {
        using var core = new CoreFixture();
        // Both players exist in every row, so stopping the wrong one, or both, would show.
        var themeRoot = core.Engine.AddToScene(new SceneObject("ThemeRoot"));
        var slideshow = themeRoot.AddComponent<VideoImageLoop>();
        slideshow.MainpreviewAnim = themeRoot.AddComponent<AnimationPlayer>();
        var cardRoot = core.Engine.AddToScene(new SceneObject("CardRoot"));
        var card = cardRoot.AddComponent<CardImageLoop>();
        card.MainCardAnim = cardRoot.AddComponent<AnimationPlayer>();
        MovieBundelDow.instance!.mThemeData = kind == null ? null : new ThemeData_General { VideoOrCard = kind };

        core.PressBack();

        // Time freezes in every row, even for kind 8, where both animators stay enabled.
        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.Equal(paused == "slideshow", !slideshow.MainpreviewAnim.Enabled);
        Assert.Equal(paused == "card", !card.MainCardAnim.Enabled);
    }
}
