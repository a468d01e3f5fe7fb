/*
 * Follows a built-in transition slideshow from its set-up to its end. Shown prepares the editor,
 * selects theme 10 and instantiates it, and most tests then step the engine frame by frame and
 * read the clock, the animator and the photo feed. SlideShowManager keeps the time and the steps,
 * ImagesManager puts photos into slides, and the app object holds the totals that the rest of the
 * editor reads. Photos and the per-photo time must be in place before the theme is created,
 * because its length is worked out from them.
 */
using GlimmerlyDefault;
using GlimmerlyTunes;
using Scenery.SceneGraph;

namespace Core.Tests;

/// <summary>The transition slideshows' clocks: the show's length, the slide steps, the photo feed and the end.</summary>
public sealed class DefaultSlideshowTests
{
    /// <summary>A built-in transition theme shown in the editor with that many photos at that per-photo time.</summary>
    private static (CoreFixture Core, SceneObject Template) Shown(int photos, float seconds, int size = 1)
    {
        // Not disposed here: the fixture passes to the caller, and each caller puts it in a using
        // variable.
        var core = new CoreFixture();
        core.Editor.DefalutSlideshowTranjection = [TransitionFixture.Theme()];
        core.Editor.DefalutSlideshowParticle = [TransitionFixture.Overlay()];
        core.App.videoSizeNumber = size;
        core.App.Duration = seconds;
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(photos);
        // Selecting only records the choice; the next call creates the show, after which
        // showPreview can be read.
        core.Send("MovieBundelDow", "selectDefaultTheme", "10?0");
        MovieBundelDow.instance!.defaultThemeInstatiate();
        var show = core.App.showPreview!.GetComponent<SlideShowData>()!;
        return (core, show.TemplateFor(size)!);
    }

    /// <summary>
    /// The length is photos times seconds: 7 × 2.5 = 17.5, which shows as 0 minutes and 17 whole
    /// seconds. 122 × 30 = 3660 gives 61 minutes, and a per-photo time of 0 gives a show of no
    /// length.
    /// </summary>
    [Theory]
    [InlineData(7, 2.5f, 17.5f, 0, 17)]
    [InlineData(3, 0, 0, 0, 0)]
    [InlineData(122, 30, 3660, 61, 0)]
    public void The_show_lasts_every_photo_for_the_per_photo_time(int photos, float seconds, float length, int minutes, int wholeSeconds)
    {
        var (core, template) = Shown(photos, seconds);
        using var _ = core;

        Assert.Equal(length, core.App.SlideshowVideoLength, 3);
        Assert.Equal(length, SlideManager.instance!.TotalSecond, 3);
        Assert.Equal(length, template.GetComponent<SlideShowManager>()!.VideoDuration, 3);

        // Minutes are not wrapped at the hour: the seek bar and the export's progress count them again.
        Assert.Equal((minutes, wholeSeconds), (core.App.VideoMinutes, core.App.VideoSeconds));
        Assert.Equal(photos, template.GetComponent<ImagesManager>()!.TotalNoOfImage);
        Assert.True(core.App.IsLoadedAllSlideshowData);
    }

    [Fact]
    public void Slides_change_every_per_photo_time_through_the_steps_and_repeat()
    {
        var (core, template) = Shown(7, 2.5f);
        using var _ = core;
        var clock = template.GetComponent<SlideShowManager>()!;
        var animation = clock._Animator!;
        var seen = new List<(float Time, string State)>();
        var last = animation.CurrentState();
        // One step is a thirtieth of a second, so this covers 16 seconds. Changes fall due at 2.5,
        // 5 and so on up to 15, which makes six; the end at 17.5 lies outside.
        for (var frame = 1; frame <= 30 * 16; frame++)
        {
            core.Driver.Step();
            // Only changes are noted, with the time of the frame in which they were first seen.
            if (animation.CurrentState() != last)
            {
                last = animation.CurrentState();
                seen.Add((frame / 30f, last!));
            }
        }

        Assert.Equal(["1", "2", "3", "Repeat", "1", "2"], seen.Select(s => s.State));
        for (var i = 0; i < seen.Count; i++)
        {
            // The i-th change is due at 2.5 × (i + 1). It may be seen up to three frames late but
            // not early, apart from a margin for rounding.
            Assert.InRange(seen[i].Time, (2.5f * (i + 1)) - 0.01f, (2.5f * (i + 1)) + 0.1f);
        }

        Assert.False(animation.GetBool(SlideShowManager.StepBool(0)));
    }

    [Fact]
    public void Photos_go_into_the_slides_in_order_and_the_slides_are_reused_after_repeat()
    {
        var (core, template) = Shown(6, 1f);
        using var _ = core;
        // At one second per photo, all six photos have been placed by now, yet the show of six
        // seconds has not ended.
        core.RunFor(5.6f);

        var slides = TransitionFixture.SlideImages(template);
        // Four slides take six photos: the first two were filled again with photo4 and photo5,
        // while the last two still hold photo2 and photo3.
        Assert.Equal(["photo4", "photo5", "photo2", "photo3"], slides.Select(s => s[0].Sprite?.Name));
        // Each slide has two images that must carry the same photo.
        Assert.All(slides, s => Assert.Equal(s[0].Sprite, s[1].Sprite));
    }

    [Fact]
    public void A_feed_with_fewer_photos_than_slides_stops_after_the_last_photo()
    {
        using var core = new CoreFixture();
        var theme = core.Engine.Instantiate(TransitionFixture.Theme(slides: 5));
        var template = theme.GetComponent<SlideShowData>()!.PortraitTemplate!;
        var feed = template.GetComponent<ImagesManager>()!;
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(3);
        feed.TotalNoOfImage = 3;
        (feed.CurrentImage, feed.CurrentSlide) = (0, 0);

        // One call more than there are photos. The fourth must change nothing, so both counters
        // stay at 3 and slides 3 and 4 stay empty.
        for (var i = 0; i < 4; i++)
        {
            feed.SetNextImage(0);
        }

        var slides = TransitionFixture.SlideImages(template);
        Assert.Equal(["photo0", "photo1", "photo2", null, null], slides.Select(s => s[0].Sprite?.Name));
        Assert.True(feed.IsSlideShowCompleted);
        Assert.Equal((3, 3), (feed.CurrentImage, feed.CurrentSlide));
    }

    [Fact]
    public void A_show_of_no_time_ends_at_the_first_clock_step_with_the_replay_panel()
    {
        var (core, _) = Shown(3, 0);
        using var __ = core;
        var music = core.GiveMusic();

        // With a length of 0 a single step is enough to reach the end.
        core.Driver.Step();

        var feed = core.App.showPreview!.GetComponentInChildren<ImagesManager>()!;
        Assert.True(feed.CalledSlideshowOver);
        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.False(music.IsPlaying);
        Assert.True(core.Editor.DefaultSave_Txt!.ActiveSelf);
    }

    [Fact]
    public void The_end_waits_until_the_layout_has_loaded_all_slideshow_data()
    {
        var (core, template) = Shown(2, 0.5f);
        using var _ = core;
        // Loading had already finished, so the flag is taken back by hand. The show of 2 × 0.5 = 1
        // second then runs half a second past its end without being closed.
        core.App.IsLoadedAllSlideshowData = false;
        core.RunFor(1.5f);
        Assert.False(core.Editor.replayPanal!.ActiveSelf);
        Assert.False(template.GetComponent<ImagesManager>()!.CalledSlideshowOver);

        core.App.IsLoadedAllSlideshowData = true;
        // The end was only held back, so one step after the flag returns is enough to show the
        // panel.
        core.Driver.Step();
        Assert.True(core.Editor.replayPanal.ActiveSelf);
    }

    [Fact]
    public void Changing_the_duration_takes_the_slider_and_replays_the_show()
    {
        var (core, _) = Shown(4, 2.5f);
        using var __ = core;
        var before = core.App.showPreview;
        SlideManager.instance!.TimeSlider!.Value = 4;

        core.Send("SlideManager", "ChangeDuration", "4");

        Assert.Equal(4, core.App.Duration);
        // Four photos at the new time of 4 seconds make 16. The preview is also a new object,
        // which shows that the theme was created again and not just retimed.
        Assert.Equal(16, core.App.SlideshowVideoLength, 3);
        Assert.NotSame(before, core.App.showPreview);
        Assert.True(core.App.showPreview.Exists());
    }

    [Fact]
    public void A_new_movie_starts_with_the_slider_s_per_photo_time()
    {
        using var core = new CoreFixture();
        Assert.Equal(GlimmerlyTunes.Scenes.MainMenuScene.DefaultPhotoSeconds, core.App.Duration);
    }
}
