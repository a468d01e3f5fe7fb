/*
 * Drives the editor's commands, partly by direct calls and partly by named messages through
 * core.Send, as the host would send them. Each test builds a fresh CoreFixture, sets the app
 * fields a command depends on, and checks what it leaves in the app, the preferences, the music or
 * the clipboard. Replays and resets are recognised by the name of the preview, since an
 * instantiated theme keeps its template's name.
 */
using GlimmerlyTunes;

namespace Core.Tests;

public sealed class EditorCommandTests
{
    [Fact]
    public void On_7_March_the_movie_texts_start_with_day_7_and_March()
    {
        // A fixed clock makes the result certain. The day comes without a leading zero and the
        // month without a trailing space.
        using var core = new CoreFixture(settings: new CoreSettings { Clock = () => new DateTime(2021, 3, 7) });
        core.Editor.InitilizeMovieData();

        Assert.Equal(("7", "March"), (VideoMakerData.moviedata!.Bdate, VideoMakerData.moviedata.Bmonth));
        Assert.Null(VideoMakerData.moviedata.data);
    }

    [Fact]
    public void Motion_toggles_and_a_toggle_while_the_replay_panel_shows_replays()
    {
        using var core = new CoreFixture();
        var editor = core.Editor;

        editor.MotionManage();
        Assert.True(core.App.IsMotionOn);
        // The animator has two layers: Motion is read on layer 1 when switched on, Off on layer 0
        // when switched off.
        Assert.Equal("Motion", editor._Motion!.CurrentState(1));
        editor.MotionManage();
        Assert.False(core.App.IsMotionOn);
        Assert.Equal("Off", editor._Motion.CurrentState(0));

        // A replay needs a kept theme template to instantiate, so one is set up before the panel
        // is shown. The third toggle must then hide the panel and create the preview anew.
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        editor.replayPanal!.SetActive(true);
        editor.MotionManage();
        Assert.False(editor.replayPanal.ActiveSelf);
        Assert.Equal("Kept", core.App.showPreview!.Name);
    }

    [Fact]
    public void Reset_of_built_in_10_always_shows_the_chosen_particle_overlay()
    {
        using var core = new CoreFixture();
        core.Editor.DefalutSlideshowTranjection = [CoreFixture.ThemeTemplate("Transition")];
        core.Editor.DefalutSlideshowParticle = [CoreFixture.ThemeTemplate("Sparkles 0"), CoreFixture.ThemeTemplate("Sparkles 1")];
        core.App.CurrentThemeNo = "10";
        // Index 1 picks the second overlay. isParticle is false, so the overlay's appearance shows
        // that the reset of theme 10 does not depend on that flag.
        core.App.ParticleIdx = 1;
        core.App.isParticle = false;
        core.Editor.ResetSoundBtn!.SetActive(true);

        core.Editor.ResetTheme();

        Assert.Equal("Transition", core.App.showPreview!.Name);
        Assert.Equal("Sparkles 1", core.App.particlePrefab!.Name);
        Assert.Equal("Particle", core.App.particlePrefab.Parent!.Tag);
        Assert.False(core.Editor.ResetSoundBtn.ActiveSelf);
    }

    [Fact]
    public void A_reset_beyond_the_built_in_list_is_reported_with_its_index()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = "4";
        // Index 5 has no entry in the built-in list. The failure does not escape ResetTheme: it is
        // written to the clipboard with the index at the end, and the sound button is still
        // switched off.
        core.App.NewThemeFlag = 5;

        core.Editor.ResetTheme();

        Assert.StartsWith("KVT ResetTheme  e2 : ", core.Host.ClipboardText);
        Assert.EndsWith(" : INDEX : 5", core.Host.ClipboardText);
        Assert.False(core.Editor.ResetSoundBtn!.ActiveSelf);
    }

    [Fact]
    public void Replay_without_an_mp3_song_replays_the_pictures_without_the_audio()
    {
        using var core = new CoreFixture();
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        var music = core.GiveMusic("/music/song.wav");
        // Stopped beforehand, so that silence at the end means the replay did not start the .wav
        // file again.
        music.Stop();

        core.Send("VideoMakerData", "replayTheme", "");

        Assert.Equal("Kept", core.App.showPreview!.Name);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Milliseconds arrive as text and are divided by 1000, so 2500 is stored as 2.5.
    /// </summary>
    [Theory]
    [InlineData("2500", 2.5f)]
    [InlineData("0", 0f)]
    public void SetLoadTime_stores_seconds(string milliseconds, float seconds)
    {
        using var core = new CoreFixture();

        core.Send("VideoMakerData", "SetLoadTime", milliseconds);

        Assert.Equal(seconds, core.Preferences.GetFloat("LoadTime"));
    }

    [Fact]
    public void SetLoadTime_with_text_stores_nothing()
    {
        using var core = new CoreFixture();

        core.Send("VideoMakerData", "SetLoadTime", "soon");

        // HasKey is asked because reading a missing value could not be told from a stored default.
        Assert.False(core.Preferences.HasKey("LoadTime"));
    }

    [Fact]
    public void Pause_stops_the_sound_and_keeps_the_window_loop()
    {
        using var core = new CoreFixture();
        var music = core.GiveMusic();
        core.Editor.AudioendTime = 20;
        MusicSelectFromSDCard.instance!.isSoundPlaying = true;

        core.Send("VideoMakerData", "pauseSound");

        Assert.False(music.IsPlaying);
        // The flag stays true although the sound has stopped, in contrast to the end of a show,
        // which clears it.
        Assert.True(MusicSelectFromSDCard.instance.isSoundPlaying);
    }
}
