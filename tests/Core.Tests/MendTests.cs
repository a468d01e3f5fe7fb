/*
 * Runs the editor and the export into interruptions and failures, and checks what is left behind:
 * playback, music, render targets, files and the active scene. The export tests share one course:
 * set the app state, call ExportMovie, wait for an event that reports the outcome, inspect the
 * export scene's objects, then wait for the main menu. The order matters, since those objects are
 * read before the editor comes back. NameReservationTests covers how output names are held, using
 * lock files beside the wanted name.
 */
using Glimmerly;
using GlimmerlyTunes;
using Scenery.Audio;
using Scenery.SceneGraph;

namespace Core.Tests;

/// <summary>Faults of the editor and the export that are mended: what the user sees after each is sound.</summary>
public sealed class MendTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, and Dispose removes it
    /// with whatever the test left there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mends").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("True")]
    [InlineData("False")]
    public void After_the_watermark_question_the_slideshow_and_its_music_go_on_from_where_they_were(string answer)
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(5);
        var theme = core.Engine.Instantiate(SlideshowFixture.Template(), core.Engine.FindWithTag("Canvas"));
        core.App.showPreview = theme;
        var music = core.GiveMusic();
        // The samples are interleaved stereo, so 44100 x 2 x 10 floats last 10 s. The song
        // therefore can't run out during the test and be mistaken for music that was stopped.
        music.Clip = new AudioClip("song", new float[44100 * 2 * 10], 44100, 2);
        music.Play();
        core.RunFor(1);
        var player = theme.GetComponent<VideoImageLoop>()!;
        var before = music.Time;

        // Asking the question freezes the slideshow's animator. The check below makes sure there
        // is a pause to recover from before the answer is sent.
        core.Send("VideoMakerData", "RemoveWatermark");
        Assert.False(player.MainpreviewAnim!.Enabled);
        core.Send("VideoMakerData", "CheckWatermarkStatus", answer);

        Assert.True(player.MainpreviewAnim.Enabled, "the slideshow stays frozen after the answer");
        Assert.True(music.IsPlaying);
        // The lower bound rules out a restart from the beginning, and the upper one a jump ahead.
        Assert.InRange(music.Time, before, before + 0.2f);
    }

    [Fact]
    public void A_recorder_that_cannot_be_made_plays_no_music_and_the_editor_comes_back()
    {
        using var core = new CoreFixture();
        string? failure = null;
        CoreEvents.Of(core.Engine).RecordingFailed += r => failure = r;
        // The empty directory is what makes the recorder impossible to create. The remaining
        // settings are those of an ordinary export.
        core.App.direcotyPath = string.Empty;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        core.App.FinalAudioClip = new AudioClip("song", new float[44100 * 4], 44100, 2);

        core.Editor.ExportMovie();
        core.RunUntil(() => failure != null, "the recording's failure");
        // Fetched at the moment of failure, before the run goes on to the main menu.
        var exportMusic = ReplayCam.instance!.microphoneSource;

        Assert.Contains("no video directory", failure, StringComparison.Ordinal);
        // No music source at all also counts as silence.
        Assert.False(exportMusic?.IsPlaying ?? false, "the music plays for a recording that does not exist");
        core.RunUntil(() => core.Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu, "the return to the editor");
        // Without a movie the host must not be told to open its player.
        Assert.Equal(0, core.Host.CountOf("GoToVideoPlayer"));
    }

    [Fact]
    public void A_still_that_cannot_be_written_leaves_no_render_target_on_the_camera()
    {
        using var core = new CoreFixture();
        string? failure = null;
        CoreEvents.Of(core.Engine).StillFailed += r => failure = r;
        // With no image directory the still can't be written. The grid setting below sends the
        // export down the still path, so StillFailed is the event to wait for.
        core.App.ImageDirectory = null;
        core.App.IsGridImage = true;
        core.App.videoSizeNumber = 0;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");

        core.Editor.ExportMovie();
        core.RunUntil(() => failure != null, "the still's failure");

        // Both references are checked as soon as the failure is reported: the camera must not go
        // on drawing into a target that is gone, and the target itself must have been let go.
        Assert.Null(SaveImageData.instance!.FinalOutputCamera!.TargetTexture);
        Assert.Null(SaveImageData.instance.rt);
        core.RunUntil(() => core.Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu, "the return to the editor");
    }

    [Fact]
    public void Cancelling_an_export_removes_its_files_and_the_editor_comes_back()
    {
        using var core = new CoreFixture();
        var cancelled = false;
        CoreEvents.Of(core.Engine).RecordingCancelled += () => cancelled = true;
        core.App.direcotyPath = _dir + "/";
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        core.Editor.ExportMovie();
        core.RunUntil(() => ReplayCam.instance?.IsRecording == true, "the recording's start");
        // A few frames are recorded so that working files exist. Their names start with a dot, and
        // without them the later check for an empty folder would prove nothing.
        core.Driver.Run(10);
        Assert.NotEmpty(Directory.GetFiles(_dir, ".*"));

        var cam = ReplayCam.instance!;
        cam.CancelRecording();
        // Completion alone is not enough, as the working files must have gone too. Both are waited
        // for before the folder is examined.
        core.RunUntil(() => cam.Completion!.IsCompleted && Directory.GetFiles(_dir, ".*").Length == 0, "the recorder settling");

        Assert.True(cancelled);
        // This search takes in final names and subfolders, so a half-finished movie under its
        // proper name would be found as well.
        Assert.Empty(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));
        core.RunUntil(() => core.Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu, "the return to the editor");
    }
}

/// <summary>Final names held by recordings: never the same name twice, and a dead owner's hold lapses.</summary>
public sealed class NameReservationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("names").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_holds_on_one_name_get_two_names_and_a_released_or_stale_hold_frees_its_name()
    {
        var wanted = Path.Combine(_dir, "Glimmerly-070321-130509.mp4");
        // A finished movie without any lock occupies the -3 name, so existing files have to be
        // skipped as well as held names.
        File.WriteAllText(Path.Combine(_dir, "Glimmerly-070321-130509-3.mp4"), "an earlier movie");

        using var first = NameReservation.Reserve(wanted);
        // This hold has no using because it is released by hand halfway through, while the first
        // and third stay held.
        var second = NameReservation.Reserve(wanted);
        using var third = NameReservation.Reserve(wanted);

        // The first hold gets the wanted name, the second gets -2, and the third passes over the
        // existing -3 file and gets -4.
        Assert.Equal([wanted, Path.Combine(_dir, "Glimmerly-070321-130509-2.mp4"), Path.Combine(_dir, "Glimmerly-070321-130509-4.mp4")], [first.Path, second.Path, third.Path]);
        second.Dispose();
        // The braces end this hold before the stale lock is written, so the last reservation meets
        // only the dead owner's lock.
        using (var again = NameReservation.Reserve(wanted))
        {
            Assert.Equal(second.Path, again.Path);
        }

        // A lock left by a process that is gone (a crash) holds nothing.
        File.WriteAllText(Path.Combine(_dir, ".Glimmerly-070321-130509-2.mp4.lock"), "2147483000");
        // The lock file is present but its recorded owner is not running, so -2 is given out
        // again.
        using var afterCrash = NameReservation.Reserve(wanted);
        Assert.Equal(second.Path, afterCrash.Path);
    }
}
