/*
 * Checks the card theme player in the editor and in the export. Each test sets the static
 * VideoMakerData inputs, photos or movie texts, before it instantiates a card from CardFixture,
 * because the card reads them as it is created and started. The editor tests then look at slots,
 * texts, times and the replay panel. The export test runs the recording for real, writes a movie
 * into a temporary folder and waits until it is handed over. CardImageLoop.instance and the other
 * shared instances link the tests to the running objects.
 */
using System.Globalization;
using Glimmerly;
using GlimmerlyTunes;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class CardPlayerTests
{
    /// <summary>
    /// Slot i shows photo i modulo the number of photos: with two photos, slot 4 takes 4 % 2 = 0,
    /// so photo0. Surplus photos are left out, and a null list leaves the theme's own pictures.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { "photo0", "photo1", "photo0", "photo1", "photo0" })]
    [InlineData(7, 5, new[] { "photo0", "photo1", "photo2", "photo3", "photo4" })]
    [InlineData(1, 3, new[] { "photo0", "photo0", "photo0" })]
    [InlineData(0, 3, new[] { "theme0", "theme1", "theme2" })]
    public void The_slots_take_the_photos_in_turn_and_keep_their_own_without_photos(int photos, int slots, string[] shown)
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = photos == 0 ? null : SlideshowFixture.Photos(photos);

        var card = core.Engine.Instantiate(CardFixture.Template(slots), core.Engine.FindWithTag("Canvas")).GetComponent<CardImageLoop>()!;

        // The slots are filled as the card is created, before it starts.
        Assert.Equal(shown, card.CardImgs.Select(s => s.Sprite!.Name));
        Assert.Same(card, CardImageLoop.instance);
    }

    /// <summary>
    /// Whole seconds are cut off, not rounded: 30.9 gives 00:30, and 125.7 gives 125 seconds, which
    /// is 2 minutes and 5 seconds. One photo and forty give the same result for the same clip.
    /// </summary>
    [Theory]
    [InlineData(1, 75.5f, 1, 15, "01:15")]
    [InlineData(40, 75.5f, 1, 15, "01:15")]
    [InlineData(0, 30.9f, 0, 30, "00:30")]
    [InlineData(3, 125.7f, 2, 5, "02:05")]
    public void The_length_is_the_card_animation_whatever_the_number_of_photos(int photos, float clipLength, int minutes, int seconds, string total)
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = photos == 0 ? null : SlideshowFixture.Photos(photos);
        // Time starts out stopped, as it is after a finished show, so the later check for 1 proves
        // that the card's start sets it running again.
        core.Engine.Time.TimeScale = 0;

        core.Engine.Instantiate(CardFixture.Template(clipLength: clipLength), core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();

        Assert.Equal((minutes, seconds), (core.App.VideoMinutes, core.App.VideoSeconds));
        Assert.Equal(total, videoTimeManager.instance!.TotalTime!.Value);
        Assert.True(videoTimeManager.instance.startCalculation);
        Assert.Equal(1, core.Engine.Time.TimeScale);
        Assert.True(core.Editor.Save_Text!.ActiveSelf);
        Assert.False(core.Editor.DefaultSave_Txt!.ActiveSelf);
    }

    [Fact]
    public void Movie_texts_fill_as_many_free_texts_as_they_have_entries_and_set_day_and_month()
    {
        using var core = new CoreFixture();
        // Two entries meet four free texts: the first two are replaced, and the last two keep own2
        // and own3.
        VideoMakerData.moviedata = new moviedetails { Bdate = "23", Bmonth = "November", data = ["Emma", "Happy days"] };

        var card = core.Engine.Instantiate(CardFixture.Template(names: 4), core.Engine.FindWithTag("Canvas")).GetComponent<CardImageLoop>()!;
        core.Driver.Step();

        Assert.Equal(["Emma", "Happy days", "own2", "own3"], card.YourName_BDay_video.Select(t => t.Value));
        Assert.Equal(("23", "November"), (card.Date_Bday_video[0].Value, card.Month_Bday_video[0].Value));
    }

    [Fact]
    public void Without_movie_texts_day_and_month_are_today_from_the_card_table()
    {
        using var core = new CoreFixture();
        // Set explicitly, since the field is static and another test may have left texts in it.
        VideoMakerData.moviedata = null;

        var card = core.Engine.Instantiate(CardFixture.Template(), core.Engine.FindWithTag("Canvas")).GetComponent<CardImageLoop>()!;
        core.Driver.Step();

        // Uses the fixture's clock, the same source the card is expected to use, so the test does
        // not depend on the date of the run.
        var today = core.Settings.Clock();
        Assert.Equal(today.Day.ToString(CultureInfo.InvariantCulture), card.Date_Bday_video[0].Value);
        Assert.Equal(card.FullMonth[today.Month - 1], card.Month_Bday_video[0].Value);
        // The card's month table has a trailing space here, whereas a month from the movie texts
        // is shown as given. Index 10 is November because the table counts from zero.
        Assert.Equal("November ", card.FullMonth[10]);
        Assert.Equal("own0", card.YourName_BDay_video[0].Value);
    }

    [Fact]
    public void The_end_of_the_card_in_the_editor_stops_time_and_music_and_offers_a_replay()
    {
        using var core = new CoreFixture();
        var music = core.GiveMusic();
        // Set by hand so that the later check sees a change from true to false.
        MusicSelectFromSDCard.instance!.isSoundPlaying = true;
        var card = core.Engine.Instantiate(CardFixture.Template(), core.Engine.FindWithTag("Canvas")).GetComponent<CardImageLoop>()!;
        core.Driver.Step();

        // Called directly in place of playing the 75.5 second clip to its end.
        card.stopCaptur();

        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.False(music.IsPlaying);
        Assert.False(MusicSelectFromSDCard.instance.isSoundPlaying);
        Assert.True(core.Editor.replayPanal!.ActiveSelf);
        Assert.Equal((false, true), (core.Editor.Save_Text!.ActiveSelf, core.Editor.DefaultSave_Txt!.ActiveSelf));
    }

    [Fact]
    public void Pausing_freezes_the_card_and_resuming_lets_it_go_on()
    {
        using var core = new CoreFixture();
        var card = core.Engine.Instantiate(CardFixture.Template(), core.Engine.FindWithTag("Canvas")).GetComponent<CardImageLoop>()!;
        core.Driver.Run(3);
        // The position is taken after three frames. It must be exactly equal after three paused
        // frames and larger after three resumed ones.
        var at = card.MainCardAnim!.NormalizedTime();

        card.CardAnimPause();
        core.Driver.Run(3);
        Assert.Equal(at, card.MainCardAnim.NormalizedTime());

        card.ResumeCardAnim();
        core.Driver.Run(3);
        Assert.True(card.MainCardAnim.NormalizedTime() > at);
    }
}

public sealed class CardExportTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance per test, so each test has a folder of its own. Dispose
    /// runs after the test method, when its core has already been disposed.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("card-export").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void In_the_export_the_card_starts_the_progress_and_its_end_stops_the_recording()
    {
        using var core = new CoreFixture();
        // The slash is added because the temporary directory's name comes without one, and the
        // finished movie is looked for directly inside this folder.
        core.App.direcotyPath = _dir + "/";
        core.App.androidVertion = 24;
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "1";
        // The template's clip is two seconds long, in line with the VideoSeconds set below.
        core.App.SpamMovieTheme = CardFixture.Template(clipLength: 2);
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(2);
        core.App.VideoSeconds = 2;

        core.Editor.ExportMovie();
        core.Driver.Run(5);
        var card = CardImageLoop.instance!;
        Assert.Equal(SceneNames.CardSlideScene, card.SceneObject.Scene!.Name);
        Assert.True(core.App.startProgress);
        Assert.True(ReplayCam.instance!.IsRecording);

        card.stopCaptur();

        Assert.False(ReplayCam.instance.IsRecording);
        // Unlike the end in the editor, the end in the export leaves time running.
        Assert.NotEqual(0, core.Engine.Time.TimeScale);
        // Stopping only ends the recording; finishing the movie takes longer, so the test waits
        // for the host's gallery call before it looks for the file.
        Assert.True(core.WaitFor(() => core.Host.CountOf("RefressGellary") == 1), "the recording is finished and handed over");
        Assert.Single(Directory.GetFiles(_dir, "*.mp4"));
    }
}
