/*
 * Drives the love calculator's input panel through the messages the host app would send, and
 * checks what the panel and the app state hold afterwards. Core() enters the mode first, which the
 * panel needs before it can take photos, and Deliver then hands over picked photos. The tests go
 * from choosing who a photo belongs to, through the conditions for loading a result, to leaving
 * the mode. Input reads a static instance, so it is only usable while a fixture is alive.
 */
using GlimmerlyTunes;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace Core.Tests.Love;

public sealed class LoveInputTests
{
    private static CoreFixture Core()
    {
        var core = new CoreFixture();
        // The stub answers any path with a small white picture, so the made-up photo paths in
        // these tests need no files.
        core.Configure(s => s with { LoadPhoto = path => new PhotoPicture(Texture2D.Solid(Color.White, 4, 3)) });
        core.Send("predictionDataManage", "LoveTheme");
        return core;
    }

    private static predictionDataManage Input => predictionDataManage.instance!;

    /// <summary>
    /// Takes one or two photo paths joined by a question mark. Loading runs as a routine, so this
    /// returns only once LoadPhotos has stopped on the input and the sprites can be checked.
    /// </summary>
    private static void Deliver(CoreFixture core, string paths)
    {
        core.Send("predictionDataManage", "PhotoVideoLoader", paths);
        core.RunUntil(() => !core.Engine.Routines.IsRunning(Input, "LoadPhotos"), "the photos");
    }

    [Fact]
    public void Entering_the_calculator_opens_the_panel_and_sets_the_mode()
    {
        using var core = Core();
        Assert.True(Input.loveInputpanal!.ActiveSelf);
        Assert.True(core.App.isLoveCalculator);
        Assert.NotNull(VideoMakerData.moviedata);
    }

    [Fact]
    public void Two_photos_while_none_is_pending_are_yours_and_the_beloveds()
    {
        using var core = Core();
        // No gallery was opened, so neither flag is set and position decides: the first path is
        // yours, the second the beloved's. Sprites are named after the file, without its folder.
        Deliver(core, "/p/me.jpg?/p/you.jpg");

        Assert.Equal(("me.jpg", "you.jpg"), (Input.YourImage!.Sprite!.Name, Input.beloveImage!.Sprite!.Name));
    }

    [Fact]
    public void Picking_your_photo_twice_grows_the_list_and_shows_the_latest()
    {
        using var core = Core();
        Input.openYourGallary();
        Assert.Contains(core.Host.Calls, c => c.Method == "openGallary");
        Deliver(core, "/p/first.jpg");
        Input.openYourGallary();
        Deliver(core, "/p/second.jpg");
        Input.openBeloveGallary();
        Deliver(core, "/p/beloved.jpg");

        // A second pick is appended and the first stays in the list, so the list can hold more
        // than two entries. The shown sprites follow the latest pick for each person.
        Assert.Equal(["first.jpg", "second.jpg", "beloved.jpg"], Input.Boy_Girl_GetImages.Select(p => p.Name));
        Assert.Equal(("second.jpg", "beloved.jpg"), (Input.YourImage!.Sprite!.Name, Input.beloveImage!.Sprite!.Name));
        Assert.False(Input.yourpic || Input.belovePic);
    }

    [Fact]
    public void Cancelled_picking_clears_only_your_flag_and_a_missing_second_photo_keeps_what_is_shown()
    {
        using var core = Core();
        Input.openBeloveGallary();
        // GetNullPath leaves belovePic standing, so the flag has to be lowered by hand below.
        // Otherwise the next photo would count as the beloved's.
        Input.GetNullPath();
        Assert.True(Input.belovePic);

        Input.belovePic = false;
        Deliver(core, "/p/only.jpg");
        Assert.Equal("only.jpg", Input.YourImage!.Sprite!.Name);
        Assert.Null(Input.beloveImage!.Sprite);
    }

    /// <summary>
    /// Only an empty name blocks the calculation. A single space counts as a name, as the second
    /// case shows.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Tom", true)]
    [InlineData(" ", "Tom", true)]
    [InlineData("Anna", "", false)]
    [InlineData("", "Tom", false)]
    public void Calculating_needs_both_photos_and_both_names(string yours, string beloved, bool loads)
    {
        using var core = Core();
        // The path points to a real but empty file. OpenPackage ignores its argument and serves
        // the template from memory, so the content plays no part.
        var package = Path.GetTempFileName();
        try
        {
            core.Configure(s => s with
            {
                LoveThemePackagePath = package,
                LoveMusicPath = "/music/love.mp3",
                OpenPackage = _ => new ThemePackage(name => name == "LoveResult" ? LoveTests.ResultTemplate() : null, _ => { }, "LoveResult"),
            });
            Deliver(core, "/p/me.jpg?/p/you.jpg");
            Input.YourName!.Text = yours;
            Input.BeloveName!.Text = beloved;

            core.Send("predictionDataManage", "TestYourlove");
            // The result package is opened off the main thread: wait for it in real time, not in game time.
            if (loads)
                core.RunUntil(() => LoveCalculatorResult.instance.Exists(), "the love result");
            // In the refused cases this half second gives an unwanted result time to appear before
            // its absence is checked.
            core.RunFor(0.5f);

            Assert.Equal(loads, LoveCalculatorResult.instance.Exists());
            Assert.Equal(loads, core.App.DownloadAsset);
            // The input panel closes exactly when a result loads, so a refused request leaves the
            // user where the names can be completed.
            Assert.Equal(!loads, Input.loveInputpanal!.ActiveSelf);
            if (loads)
            {
                Assert.Same(core.App.showPreview, LoveCalculatorResult.instance!.SceneObject);
                Assert.Equal("me.jpg", LoveCalculatorResult.instance.yourImage!.Sprite!.Name);
                Assert.Equal(1, core.App.videoSizeNumber);
            }
        }
        finally
        {
            File.Delete(package);
        }
    }

    [Fact]
    public void An_unreadable_result_package_leaves_the_panel_open()
    {
        using var core = Core();
        core.Send("predictionDataManage", "LoadTheme", "/nowhere/love.gtpkg?/music/love.mp3");
        core.RunFor(0.3f);

        Assert.True(Input.loveInputpanal!.ActiveSelf);
        Assert.False(LoveCalculatorResult.instance.Exists());
    }

    [Fact]
    public void Another_theme_ends_the_love_mode_so_its_export_is_a_video_again()
    {
        using var core = Core();
        // The image flag is raised first, so that the checks after the theme change show it being
        // cleared and not merely never set.
        core.Send("VideoMakerData", "IsloveCalSaveAs", "Image");
        Assert.True(core.App.isLoveSaveAsImage);

        core.Send("MovieBundelDow", "selectDefaultTheme", "4?0");

        Assert.False(core.App.isLoveCalculator);
        Assert.False(core.App.isLoveSaveAsImage);
    }
}
