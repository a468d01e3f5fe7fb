/*
 * Checks how music is loaded, looped over a chosen window and restarted. The player keeps its own
 * clock, CurrentSoundTime, which moves with game time between a start and an end time and sends
 * the track back to the start when the window closes. Music arrives either from the theme, through
 * MovieAudioPath and LoadMovieMusic, or as a user's pick, sent as file, start and end joined by
 * question marks. Core() replaces decoding with silent clips, and the tests then run the driver
 * frame by frame, with 30 frames to the second.
 */
using GlimmerlyTunes;
using Scenery.Audio;

namespace Core.Tests;

public sealed class MusicTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("music").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The core with music that "decodes" at once: a silent clip for every file that exists.</summary>
    private static CoreFixture Core(string defaultTrack = CoreSettings.DeviceDefaultTrackPath) => new(settings: new CoreSettings
    {
        RequestMusic = path => MusicFileRequest.Done(path, File.Exists(path) ? Tone(path, 20) : null, "missing"),
        DefaultTrackPath = defaultTrack,
    });

    /// <summary>
    /// Two channels double the sample count: 20 s is 44100 x 20 x 2 floats. Core() makes each clip
    /// 20 s long, and the window times in the tests rely on that length.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(Path.GetFileName(name), new float[(int)(44100 * seconds) * 2], 44100, 2);

    /// <summary>
    /// The file holds plain text because the stubbed request only asks whether it exists. It lies
    /// in the test's own folder and goes with it.
    /// </summary>
    private string Song(string name = "song.mp3")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "stands for a song");
        return path;
    }

    [Fact]
    public void A_theme_song_plays_its_whole_length_and_restarts_at_the_end()
    {
        using var core = Core();
        core.Editor.MovieAudioPath = Song();
        var music = MusicSelectFromSDCard.instance!;

        music.LoadMovieMusic();
        // The finished request is picked up on a frame, so the window and the playing flag are
        // read only after a step.
        core.Driver.Step();

        Assert.Equal((0f, 20f), (core.Editor.AudiostartTime, core.Editor.AudioendTime));
        Assert.True(music.isSoundPlaying);
        Assert.Same(music.MoviemusicClips, core.App.FinalAudioClip);
        // 595 frames are about 19.8 s, just short of the end. The 10 frames that follow carry the
        // clock over 20 s and back to near 0.
        core.Driver.Run(30 * 20 - 5);
        Assert.True(music.CurrentSoundTime > 19.5f);
        core.Driver.Run(10);
        Assert.True(music.CurrentSoundTime < 1f, "the window starts again at its end");
        Assert.True(core.Editor.MovieAudioFromSDCard!.IsPlaying);
    }

    [Fact]
    public void The_window_loop_counts_game_time_and_stands_still_when_time_is_frozen()
    {
        using var core = Core();
        // The window runs from 10 s to 25 s, although the clip ends at 20 s. The clock starts at
        // 10, not 0.
        core.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", Song("mine.mp3") + "?10?25");
        core.Driver.Step();
        var music = MusicSelectFromSDCard.instance!;
        Assert.InRange(music.CurrentSoundTime, 10f, 10.1f);
        var frozenAt = music.CurrentSoundTime;

        // At normal speed these 60 frames would add 2 s, so an unchanged clock shows that game
        // time drives it.
        core.Engine.Time.TimeScale = 0;
        core.Driver.Run(60);
        Assert.Equal(frozenAt, music.CurrentSoundTime);

        core.Engine.Time.TimeScale = 1;
        // 452 frames are slightly more than the 15 s the window lasts, so the clock has just
        // wrapped to 10 and stands below 10.2.
        core.Driver.Run(30 * 15 + 2);
        Assert.True(music.CurrentSoundTime < 10.2f, "the window restarts at its end time");
        // The last argument compares with no decimal places, which allows the track to be a few
        // frames past 10 s.
        Assert.Equal(10f, core.Editor.MovieAudioFromSDCard!.Time, 0);
    }

    [Fact]
    public void A_window_past_the_end_of_the_track_keeps_counting_and_restarts_at_the_end_time()
    {
        using var core = Core();
        // Only 5 s of the 20 s clip lie inside the window from 15 s to 30 s.
        core.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", Song("mine.mp3") + "?15?30");
        core.Driver.Step();
        var music = MusicSelectFromSDCard.instance!;

        // After 10 s the track has been silent for about 5 s while the clock has gone on to about
        // 25.
        core.Driver.Run(30 * 10);

        Assert.False(core.Editor.MovieAudioFromSDCard!.IsPlaying, "the track itself has ended at 20 s");
        Assert.True(music.isSoundPlaying);
        Assert.InRange(music.CurrentSoundTime, 24.5f, 25.5f);
        // Six more seconds take the clock past 30, where it returns to 15 and starts the track
        // again.
        core.Driver.Run(30 * 6);
        Assert.True(core.Editor.MovieAudioFromSDCard.IsPlaying);
    }

    [Fact]
    public void A_missing_file_still_plays_and_switches_later_loads_to_the_default_track()
    {
        using var core = Core("/app/data/Perception.mp3");
        // This path is never created, so the stub answers with a null clip.
        core.Editor.MovieAudioPath = Path.Combine(_dir, "gone.mp3");

        MusicSelectFromSDCard.instance!.LoadMovieMusic();
        core.Driver.Step();

        // The failed load replaces the stored path, and the next load will therefore ask for the
        // default track. The progress display must be closed as well, or the user would be left
        // waiting.
        Assert.Equal("/app/data/Perception.mp3", core.Editor.MovieAudioPath);
        Assert.True(MusicSelectFromSDCard.instance.isSoundPlaying);
        Assert.False(core.Host.ProgressShown);
    }

    /// <summary>
    /// The cases fall into four groups: too few pieces, times that are unreadable, NaN or negative,
    /// a file that is not there, and a window whose start is not before its end.
    /// </summary>
    [Theory]
    [InlineData("SONG?12", "needs a file, a start and an end")]
    [InlineData("SONG?twelve?30", "is not a pair of times")]
    [InlineData("", "needs a file, a start and an end")]
    [InlineData("/music/gone.mp3?0?10", "does not exist")]
    [InlineData("SONG?NaN?10", "is not a pair of times")]
    [InlineData("SONG?-1?10", "is not a pair of times")]
    [InlineData("SONG?5?5", "is empty")]
    [InlineData("SONG?9?4", "is empty")]
    public void A_bad_pick_is_refused_before_anything_changes(string argument, string reason)
    {
        using var core = Core();
        string? failure = null;
        CoreEvents.Of(core.Engine).MusicFailed += r => failure = r;
        // A preview, a stored song path and silence are set up first, so that a refused pick which
        // still changed something would be noticed.
        var playing = core.Engine.Instantiate(CoreFixture.ThemeTemplate("Playing"), core.Engine.FindWithTag("Canvas"));
        core.App.showPreview = playing;
        core.Editor.MovieAudioPath = "/themes/own-song.mp3";

        // SONG becomes a file that exists, so those cases fail on their times and not on a missing
        // file.
        core.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", argument.Replace("SONG", Song("mine.mp3"), StringComparison.Ordinal));
        core.Driver.Run(2);

        Assert.True(core.Engine.Log.Contains("KVT GetSelectedMusicPath : "));
        Assert.Contains(reason, failure, StringComparison.Ordinal);
        Assert.False(core.Host.ProgressShown);
        Assert.False(MusicSelectFromSDCard.instance!.isSoundPlaying);
        Assert.False(playing.IsDestroyed, "the preview playing before is torn down");
        Assert.Equal("/themes/own-song.mp3", core.Editor.MovieAudioPath);
    }

    [Fact]
    public void A_replay_plays_the_music_window_again_from_its_start()
    {
        using var core = Core();
        core.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", Song("mine.mp3") + "?10?25");
        core.Driver.Step();
        var music = MusicSelectFromSDCard.instance!;
        core.RunFor(3);

        // The end of a preview run stops the window loop and the track, as the players' last key frame does.
        music.isSoundPlaying = false;
        // Both the window loop and the track have to be off here, or the replay would have nothing
        // to restart.
        core.Editor.MovieAudioFromSDCard!.Stop();
        core.Send("VideoMakerData", "replayTheme");

        Assert.True(music.isSoundPlaying, "the window loop runs again");
        Assert.InRange(core.Editor.MovieAudioFromSDCard.Time, 10f, 10.1f);
        // The window lasts 15 s, so 16 s after the replay the clock is just under a second into
        // its second round, a little below 11.
        core.RunFor(16);
        Assert.True(music.CurrentSoundTime < 11f, "the replay wraps at the window's end, not the track's");
    }

    [Fact]
    public void Picking_a_file_restarts_a_downloaded_theme_with_the_music()
    {
        using var core = Core();
        // With a downloaded theme the restart builds the preview from the kept template, so the
        // old instance is destroyed and a new one takes its place.
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        var before = core.Engine.Instantiate(core.App.SpamMovieTheme, core.Engine.FindWithTag("Canvas"));
        core.App.showPreview = before;

        core.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", Song("mine.mp3") + "?2.5?12");
        core.Driver.Step();

        Assert.True(before.IsDestroyed);
        Assert.Equal("Kept", core.App.showPreview!.Name);
        Assert.Equal((2.5f, 12f), (core.Editor.AudiostartTime, core.Editor.AudioendTime));
        // The reset button becomes visible once the user's own music is in use.
        Assert.True(core.Editor.ResetSoundBtn!.ActiveSelf);
        Assert.False(core.Host.ProgressShown);
    }
}
