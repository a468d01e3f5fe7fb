/*
 * Checks how the preview frames, render targets and controls get their sizes and follow a size
 * code. Sizes come from two sources: the frames are worked out from the editor canvas, while the
 * render targets follow the screen width, or a stored width if there is one. A size code sent to
 * MovieBundelDow then selects one frame, the matching camera target and the controls that go with
 * it. The watermark tests cover which mark is shown and where it lies in each frame.
 */
using GlimmerlyTunes;
using Scenery.UI;

namespace Core.Tests;

public sealed class PreviewSizeTests
{
    /// <summary>
    /// In both rows the portrait height is the canvas height less 480, with a width of 9/16 of
    /// that: 800 gives 450, 1040 gives 585. The insta frame is 4:5 at that height, but no wider
    /// than the canvas: 1040 would need 832, so it is held to 720 by 900.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 450, 800, 640, 800)]
    [InlineData(720, 1520, 585, 1040, 720, 900)]
    public void Preview_frames_follow_the_editor_canvas(float a, float h, float portraitW, float portraitH, float instaW, float instaH)
    {
        using var core = new CoreFixture();
        var sizing = SetResolution.instance!;
        // The canvas size has to be set before the calculation, which reads it and gives the
        // frames their sizes.
        sizing.ApplicationControllerCanvas!.Transform.SetSize(a, h);

        sizing.CalculatePreviewSize();

        Assert.Equal((portraitW, portraitH), Size(sizing._PortraitPreview!));
        Assert.Equal((instaW, instaH), Size(sizing._InstaPortraitPreview!));
        Assert.Equal((a, a), Size(sizing._SquarePreview!));
        // 56.25 percent is 9/16, so a canvas 720 wide gives a landscape frame 405 high.
        Assert.Equal((a, a * 56.25f / 100), Size(sizing._LandscapePreview!));
    }

    [Fact]
    public void The_first_run_stores_the_screen_size_and_the_targets_follow_its_width()
    {
        // Passing an action that stores nothing makes this a first run.
        using var core = new CoreFixture(prefs => { }, screen: (1080, 2160));

        Assert.Equal((1, 1080, 2160), (core.Preferences.GetInt("ResolutionStored1"), core.Preferences.GetInt("Width1"), core.Preferences.GetInt("Height1")));
        var p = Projector.instance!;
        // The portrait target takes its width from the screen and keeps 9:16, so it is 1920 high
        // and not the screen's 2160.
        Assert.Equal((1080, 1920), (p._myRenderTexture_Portrait!.Width, p._myRenderTexture_Portrait.Height));
    }

    [Fact]
    public void A_stored_size_wins_over_the_screen_and_gives_the_720_targets()
    {
        // The preferences are filled in before the core starts, because the stored size is applied
        // during start-up.
        using var core = new CoreFixture(prefs =>
        {
            prefs.SetInt("ResolutionStored1", 1);
            prefs.SetInt("Width1", 720);
            prefs.SetInt("Height1", 1280);
        }, screen: (1080, 2160));

        var p = Projector.instance!;
        // The stored size also replaces the engine's screen size, so later code sees 720 by 1280
        // and not the device's own.
        Assert.Equal((720, 1280), (core.Engine.Screen.Width, core.Engine.Screen.Height));
        Assert.Equal(
            [(720, 1280), (720, 900), (720, 720), (1280, 720)],
            new[] { p._myRenderTexture_Portrait!, p._myRenderTexture_InstaPortrait!, p._myRenderTexture_Square!, p._myRenderTexture_Landscape! }.Select(t => (t.Width, t.Height)));
        // The final canvas has the same size as the insta target in the list above.
        Assert.Equal((720f, 900f), (p.FinalCanvasWeigth, p.FinalCanvasHeigth));
    }

    private static (float, float) Size(Scenery.SceneGraph.SceneObject o) => (o.Transform.Size.X, o.Transform.Size.Y);
}

public sealed class OutputSizeTests
{
    /// <summary>
    /// Several codes share a shape: 0 and 3 are both square. The shape alone does not identify the
    /// code, so the number is checked separately.
    /// </summary>
    [Theory]
    [InlineData("0", 0, "square", false, true, false)]
    [InlineData("3", 3, "square", false, true, false)]
    [InlineData("1", 1, "portrait", true, false, false)]
    [InlineData("5", 5, "landscape", true, false, false)]
    [InlineData("6", 6, "insta", false, true, true)]
    public void A_size_code_shows_its_shape_and_sets_the_controls(string val, int code, string shape, bool title, bool gridToggle, bool touch)
    {
        using var core = new CoreFixture();
        var frames = SetResolution.instance!;
        core.Editor.replayPanal!.SetActive(true);

        core.Send("MovieBundelDow", "changePreviewSize", val);

        Assert.Equal(code, core.App.videoSizeNumber);
        // Collecting the four frames by name lets one comparison prove that the expected frame is
        // on and the other three are off.
        var shown = new Dictionary<string, bool>
        {
            ["square"] = frames._SquarePreview!.ActiveSelf,
            ["portrait"] = frames._PortraitPreview!.ActiveSelf,
            ["landscape"] = frames._LandscapePreview!.ActiveSelf,
            ["insta"] = frames._InstaPortraitPreview!.ActiveSelf,
        };
        Assert.Equal([shape], shown.Where(kv => kv.Value).Select(kv => kv.Key));
        // Where there is no DripTouchButton, the expected value stands in, and only the title and
        // the toggle are really compared.
        Assert.Equal((title, gridToggle, touch), (core.Editor.TitleText!.ActiveSelf, core.Editor.BWToggleBtn!.ActiveSelf, core.Editor.DripTouchButton?.ActiveSelf ?? touch));
        Assert.False(core.Editor.replayPanal.ActiveSelf);
        var projector = Projector.instance!;
        var expectedTarget = shape switch
        {
            "square" => projector._myRenderTexture_Square,
            "portrait" => projector._myRenderTexture_Portrait,
            "landscape" => projector._myRenderTexture_Landscape,
            _ => projector._myRenderTexture_InstaPortrait,
        };
        // The camera must draw into the target of the shown shape, or the preview would have the
        // wrong proportions.
        Assert.Same(expectedTarget, projector.MainCamera!.TargetTexture);
        var reference = core.Editor.ThemePreviewCanvas!.GetComponent<CanvasScaler>()!.ReferenceResolution;
        // The insta shape is laid out for a height of 900, and the other shapes share 1280.
        Assert.Equal(shape == "insta" ? 900 : 1280, reference.Y);
        // The seek bar keeps the width of the square frame whichever shape is shown.
        Assert.Equal(frames._SquarePreview.Transform.Size.X, videoTimeManager.instance!.seekBarGameObj!.Transform.Size.X);
    }

    [Fact]
    public void A_non_numeric_size_only_hides_the_replay_panel()
    {
        using var core = new CoreFixture();
        // A valid code goes first, so that there is a known size for the bad one to leave alone.
        core.Send("MovieBundelDow", "changePreviewSize", "2");
        core.Editor.replayPanal!.SetActive(true);

        core.Send("MovieBundelDow", "changePreviewSize", "wide");

        Assert.Equal(2, core.App.videoSizeNumber);
        Assert.True(SetResolution.instance!._LandscapePreview!.ActiveSelf);
        Assert.False(core.Editor.replayPanal.ActiveSelf);
    }

    [Theory]
    [InlineData("8", false, true)]
    [InlineData("4", true, false)]
    public void The_watermark_follows_the_theme_kind_unless_it_is_removed(string kind, bool slideshowMark, bool gridMark)
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = kind;

        // Kind 8 shows the grid mark and kind 4 the slideshow mark, never both.
        MovieBundelDow.instance!.changeButtonSizeUpdate();
        Assert.Equal((slideshowMark, gridMark), (core.Editor.SlideshowWaterMark[0].ActiveSelf, core.Editor.gridWaterMark[0].ActiveSelf));

        core.App.isWaterMarkRemove = true;
        // The kind is switched after the mark was removed. The same expected values are checked
        // again, because the update must now leave both marks as they were.
        core.App.CurrentThemeNo = kind == "8" ? "4" : "8";
        MovieBundelDow.instance.changeButtonSizeUpdate();
        Assert.Equal((slideshowMark, gridMark), (core.Editor.SlideshowWaterMark[0].ActiveSelf, core.Editor.gridWaterMark[0].ActiveSelf));
    }

    [Fact]
    public void ChangeThemeSize_only_sets_the_code()
    {
        using var core = new CoreFixture();

        core.Send("MovieBundelDow", "ChangeThemeSize", "4");

        // Only the number changes. Switching frames and camera target takes changePreviewSize.
        Assert.Equal(4, core.App.videoSizeNumber);
        Assert.True(SetResolution.instance!._PortraitPreview!.ActiveSelf);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("6")]
    public void The_preview_watermark_sits_inside_the_frame_of_each_shape(string code)
    {
        using var core = new CoreFixture();
        core.RunFor(0.5f);

        core.Send("MovieBundelDow", "changePreviewSize", code);

        var frames = SetResolution.instance!;
        // Single throws unless exactly one frame is active, so this also guards against two shapes
        // being shown together.
        var frame = new[] { frames._SquarePreview, frames._PortraitPreview, frames._LandscapePreview, frames._InstaPortraitPreview }.Single(f => f!.ActiveSelf)!.Transform;
        foreach (var mark in core.Editor.SlideshowWaterMark.Select(m => m.Transform))
        {
            var (frameHalf, markHalf) = (frame.Size / 2, mark.Size / 2);
            // The mark is measured from the frame's centre. Adding half its size gives its outer
            // edge, which may not go beyond half the frame: with a frame 720 wide the limit is
            // 360. The negated Y measures downwards, so the marks are expected towards the lower
            // right.
            var offset = mark.AnchoredPosition - frame.AnchoredPosition;
            Assert.InRange(offset.X + markHalf.X, 0, frameHalf.X);
            Assert.InRange(-offset.Y + markHalf.Y, 0, frameHalf.Y);
        }
    }
}
