/*
 * Checks how VideoImageLoop spreads photos over its slots, works out the movie length, and ends
 * the run together with Anim_event. The placement and text tests set the static inputs in
 * VideoMakerData first, then instantiate the fixture's theme under the Canvas and step one frame,
 * so that the player starts with those inputs in place. Direct calls to CheckImageCount then move
 * the show on photo by photo. The length is also published to App and the seek bar as minutes and
 * seconds.
 */
using GlimmerlyTunes;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class SlideshowPlayerTests
{
    /// <summary>
    /// With five slots, photos beyond the fifth wait in remImage and reuse the slot lengths from
    /// the first. Seven photos leave 2 and last 15 + 1 + 2 = 18; twelve leave 7 and last 30 + 3 =
    /// 33. With three photos the spare slots keep their theme pictures and the last photo also goes
    /// on the fade image, while a special theme repeats its photos until the slots are full.
    /// </summary>
    public static TheoryData<int, bool, string[], string, int, float> Placements => new()
    {
        // photos, special, slot pictures, fade picture, remImage, T (slot lengths summed over the photos)
        { 3, false, ["photo0", "photo1", "photo2", "theme3", "theme4"], "photo2", 0, 1 + 2 + 3 },
        { 5, false, ["photo0", "photo1", "photo2", "photo3", "photo4"], "", 0, 1 + 2 + 3 + 4 + 5 },
        { 7, false, ["photo0", "photo1", "photo2", "photo3", "photo4"], "", 2, 1 + 2 + 3 + 4 + 5 + 1 + 2 },
        { 12, false, ["photo0", "photo1", "photo2", "photo3", "photo4"], "", 7, (15 * 2) + 1 + 2 },
        { 2, true, ["photo0", "photo1", "photo0", "photo1", "photo0"], "", 0, 1 + 2 + 3 + 4 + 5 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Photos_fill_the_slots_and_the_length_follows_the_case(int photos, bool special, string[] slots, string fade, int remaining, float imageTime)
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(photos);
        var theme = core.Engine.Instantiate(SlideshowFixture.Template(special: special), core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();

        var player = theme.GetComponent<VideoImageLoop>()!;
        Assert.Equal(slots, player.VideoImg.Select(s => s.Sprite!.Name));
        // The reflection must hold the same Sprite object as its slot, not just one of the same
        // name. Min leaves out slots that had no photo of their own.
        Assert.All(player.VideoImg.Take(Math.Min(photos, 5)), s => Assert.Same(s.Sprite, s.SceneObject.Find("Reflection")!.GetComponent<Scenery.UI.Image>()!.Sprite));
        Assert.Equal(fade, player.fadeImg!.Sprite?.Name ?? "");
        Assert.Equal(remaining, player.remImage);

        // P = S and a special theme with P <= S subtract the fade clip, the others the finish clip.
        var clips = SlideshowFixture.ClipLengths;
        var subtracted = photos == 5 || special ? clips[2] : clips[1];
        // The slides clip is taken out because the slot lengths replace it. The clips sum to 28,
        // so three photos give 6 + 28 - 15 - 6 = 13, and five give 15 + 28 - 15 - 4 = 24.
        Assert.Equal(imageTime + clips.Sum() - clips[0] - subtracted, player.TotalTime, 3);
        Assert.Equal((int)(player.TotalTime / 60), core.App.VideoMinutes);
        Assert.Equal((int)(player.TotalTime % 60), core.App.VideoSeconds);
        // A special theme writes the repeated photos back to the shared list, so two photos become
        // five there.
        Assert.Equal(special ? 5 : photos, VideoMakerData.Card_GetImages.Count);
    }

    [Fact]
    public void Without_photos_the_length_is_the_finish_clip_the_slots_and_the_intro()
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = null;
        var theme = core.Engine.Instantiate(SlideshowFixture.Template(), core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();

        var player = theme.GetComponent<VideoImageLoop>()!;
        // Finish 6, slots 15 and intro 3 make 24, which the seek bar shows as 00:24. The fade clip
        // of 4 is not counted.
        Assert.Equal(6 + 15 + 3, player.TotalTime, 3);
        theme.GetComponent<Anim_event>()!.DefaultImagePreview();
        Assert.True(player.MainpreviewAnim!.GetBool("isFinish"));
        Assert.True(videoTimeManager.instance!.startCalculation);
        Assert.Equal("00:24", videoTimeManager.instance.TotalTime!.Value);
    }

    /// <summary>
    /// The ending falls on the call whose number equals the photo count. Here five photos, which
    /// fill the slots exactly, end with finish; the other counts end with fade.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "isFade")]
    [InlineData(5, 5, "isFinish")]
    [InlineData(7, 7, "isFade")]
    [InlineData(12, 12, "isFade")]
    public void The_run_ends_at_the_last_photo_with_fade_or_finish(int photos, int endingCall, string ending)
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(photos);
        var theme = core.Engine.Instantiate(SlideshowFixture.Template(), core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();
        var events = theme.GetComponent<Anim_event>()!;
        var player = theme.GetComponent<VideoImageLoop>()!;
        var animator = player.MainpreviewAnim!;

        var batches = new List<string>();
        for (var call = 1; call <= endingCall; call++)
        {
            // Checked before each call, so an ending set by the call before the last photo is
            // caught, and the message names that earlier call.
            Assert.False(animator.GetBool("isFade") || animator.GetBool("isFinish"), $"the run ended early, at call {call - 1}");
            events.CheckImageCount();
            // Five calls complete a round of the slots, and the next photos are loaded at that
            // point, so the slot names are noted then.
            if (call % 5 == 0)
            {
                batches.Add(string.Join(",", player.VideoImg.Select(s => s.Sprite!.Name)));
            }
        }

        Assert.True(animator.GetBool(ending));
        // The counter reads 1 after the ending whatever the photo count, so it does not keep the
        // total of the finished run.
        Assert.Equal(1, events.cntImageCount);
        if (photos == 7)
        {
            // Only photo5 and photo6 remain for the second round. They take the first two slots,
            // and the others keep what they showed before.
            Assert.Equal("photo5,photo6,photo2,photo3,photo4", batches[0]);
            Assert.Equal("photo6", player.fadeImg!.Sprite!.Name);
        }

        if (photos == 12)
        {
            Assert.Equal(["photo5,photo6,photo7,photo8,photo9", "photo10,photo11,photo7,photo8,photo9"], batches);
        }
    }

    [Fact]
    public void Without_movie_texts_the_day_and_month_are_today_with_the_players_month_names()
    {
        using var core = new CoreFixture(settings: new CoreSettings { Clock = () => new DateTime(2026, 11, 7) });
        VideoMakerData.moviedata = null;
        var theme = core.Engine.Instantiate(SlideshowFixture.Template(), core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();

        var player = theme.GetComponent<VideoImageLoop>()!;
        Assert.Equal("7", player.Date_Bday_video[0].Value);
        // The space after the month is part of the player's own month name and has to stay in the
        // expected text.
        Assert.Equal("November ", player.Month_Bday_video[0].Value);
    }

    [Fact]
    public void Movie_texts_fill_the_name_day_and_month_texts()
    {
        using var core = new CoreFixture();
        VideoMakerData.moviedata = new moviedetails { Bdate = "23", Bmonth = "March", data = ["Happy birthday Mia"] };
        var theme = core.Engine.Instantiate(SlideshowFixture.Template(), core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();

        var player = theme.GetComponent<VideoImageLoop>()!;
        // Texts from the movie are shown as given, so March has no trailing space here, unlike the
        // player's own month names.
        Assert.Equal(("Happy birthday Mia", "23", "March"), (player.YourName_BDay_video[0].Value, player.Date_Bday_video[0].Value, player.Month_Bday_video[0].Value));
        Assert.True(core.Editor.Save_Text!.ActiveSelf);
        Assert.False(core.Editor.DefaultSave_Txt!.ActiveSelf);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.6 stays at 59 seconds and 125.7 becomes 2 minutes 5.
    /// Exactly 60 rolls over to 1 minute 0.
    /// </summary>
    [Theory]
    [InlineData(59.6f, 0, 59)]
    [InlineData(125.7f, 2, 5)]
    [InlineData(60f, 1, 0)]
    public void The_length_is_published_as_whole_minutes_and_seconds(float total, int minutes, int seconds)
    {
        using var core = new CoreFixture();

        VideoImageLoop.PublishLength(total);

        Assert.Equal((minutes, seconds), (core.App.VideoMinutes, core.App.VideoSeconds));
    }

    /// <summary>
    /// The label has no hours and its minutes wrap: 3605 seconds are 60 minutes and 5 seconds,
    /// shown as 00:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3605f, "00:05")]
    public void Seek_bar_labels_are_minutes_and_seconds(float seconds, string label) =>
        Assert.Equal(label, videoTimeManager.FormatTime(seconds));
}
