/*
 * Follows a movie from the watermark question through the save request to the exported video or
 * still image. Most tests build a CoreFixture, set App and Editor state first, then send a named
 * message or call ExportMovie and let Driver.Run advance the frames. Results are read from App and
 * Editor state, from the calls recorded on Host, and from files on disk. TimeScale 0 means the
 * core is frozen while the host shows a dialog, and 1 means it runs again. Tests that write files
 * do so in a temporary directory that Dispose deletes.
 */
using Glimmerly;
using GlimmerlyTunes;

namespace Core.Tests;

public sealed class WatermarkTests
{
    /// <summary>
    /// A null expectation stands for an answer that decides nothing. True is accepted in three
    /// casings, while yes is no valid answer, closes the dialog like the others and leaves the flag
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("yes", null)]
    public void The_host_answer_removes_keeps_or_leaves_the_watermark(string answer, bool? removed)
    {
        using var core = new CoreFixture();
        core.App.isWaterMarkRemove = false;
        core.Send("VideoMakerData", "RemoveWatermark");
        // The open dialog is checked before the answer is sent, because otherwise the closed and
        // running state asserted later could hold without the dialog ever having opened.
        Assert.True(core.App.isWaterMarkdailogOpen);
        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.Equal(1, core.Host.CountOf("openRemoveWatermarkDialog"));

        core.Send("VideoMakerData", "CheckWatermarkStatus", answer);

        Assert.Equal(1, core.Engine.Time.TimeScale);
        Assert.False(core.App.isWaterMarkdailogOpen);
        // For yes, null falls back to false, the value set at the top, so this line checks that
        // the flag is untouched.
        Assert.Equal(removed ?? false, core.App.isWaterMarkRemove);
        var shown = core.Editor.SlideshowWaterMark[0].ActiveSelf;
        // Comparing with != true puts null and false together: the mark stays visible after False
        // and after yes, and is hidden after True.
        Assert.Equal(removed != true, shown);
    }

    [Fact]
    public void Keeping_the_watermark_on_a_grid_theme_shows_the_grid_set_index_by_index()
    {
        using var core = new CoreFixture();
        // Kind 8 selects the grid marks, so keeping the watermark must switch on the grid entry
        // and switch off the slideshow entry at the same index.
        core.App.CurrentThemeNo = "8";

        core.Send("VideoMakerData", "CheckWatermarkStatus", "False");

        Assert.True(core.Editor.gridWaterMark[0].ActiveSelf);
        Assert.False(core.Editor.SlideshowWaterMark[0].ActiveSelf);
    }

    [Fact]
    public void Save_with_the_watermark_on_asks_the_host_and_freezes_until_it_answers()
    {
        using var core = new CoreFixture();
        var music = core.GiveMusic();

        core.Send("VideoMakerData", "RemoveWatermarkOnSave");

        Assert.Equal(1, core.Host.CountOf("OpenWaterMarkRemoveDailog"));
        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.False(music.IsPlaying);
        // The scene must not change yet: until the host answers, the request only opens the
        // question, freezes time and silences the music.
        Assert.Equal(SceneNames.MainMenu, core.Engine.SceneManager.ActiveScene.Name);

        // An answer that is neither true nor false still lets the save go on. It counts as keeping
        // the watermark, so the export scene opens and the removal flag stays false.
        core.Send("VideoMakerData", "SaveVideoWithOutWatermark", "maybe");

        Assert.Equal(SceneNames.CardSlideScene, core.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(1, core.Preferences.GetInt("BackFromRecording"));
        Assert.False(core.App.isWaterMarkRemove);
    }

    [Fact]
    public void Save_with_the_watermark_removed_exports_at_once_and_takes_the_picked_music()
    {
        using var core = new CoreFixture();
        core.App.isWaterMarkRemove = true;
        // The two paths differ so that the assert below shows which one wins: the song picked from
        // storage replaces the theme's own song before the export.
        core.Editor.MovieAudioPath = "/themes/song.mp3";
        core.Editor.SDcardAudioPath = "/music/mine.mp3";

        core.Send("VideoMakerData", "RemoveWatermarkOnSave");

        Assert.Equal(1, core.Host.CountOf("startVideoRecording"));
        Assert.Equal(0, core.Host.CountOf("OpenWaterMarkRemoveDailog"));
        Assert.Equal("/music/mine.mp3", core.Editor.MovieAudioPath);
        Assert.Equal(SceneNames.CardSlideScene, core.Engine.SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// This answer is compared with its exact casing, unlike the watermark answer: image in lower
    /// case gives false.
    /// </summary>
    [Theory]
    [InlineData("Image", true)]
    [InlineData("image", false)]
    [InlineData("Video", false)]
    public void The_love_result_is_saved_as_an_image_only_for_Image(string answer, bool image)
    {
        using var core = new CoreFixture();

        core.Send("VideoMakerData", "IsloveCalSaveAs", answer);

        Assert.Equal(image, core.App.isLoveSaveAsImage);
    }
}

public sealed class OutputNameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets an empty
    /// directory and cannot meet names left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("names").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Names_use_the_24_hour_clock_so_morning_and_evening_differ()
    {
        // 13:05:09 and 01:05:09 read the same on a 12-hour clock. A 12-hour pattern would give
        // both the stamp 010509, and two videos of one day could then claim the same name.
        var evening = new DateTime(2021, 3, 7, 13, 5, 9);
        var morning = new DateTime(2021, 3, 7, 1, 5, 9);

        // The stamp is day, month and two-digit year, then the time, so 7 March 2021 becomes
        // 070321. Videos join the halves with a hyphen, images with an underscore.
        Assert.Equal("070321-130509", OutputNames.VideoStamp(evening));
        Assert.Equal("070321-010509", OutputNames.VideoStamp(morning));
        Assert.Equal("070321_130509", OutputNames.ImageStamp(evening));
    }

    [Fact]
    public void A_taken_name_gets_a_number_before_its_extension()
    {
        var path = Path.Combine(_dir, "Glimmerly-070321-130509.mp4");
        // A free path comes back unchanged, which has to be checked before the file is created
        // below.
        Assert.Equal(path, OutputNames.Unique(path));
        File.WriteAllText(path, "first");
        // With the plain name and -2 both taken, the search must go on to -3. Stopping after one
        // try would return a name that is in use.
        File.WriteAllText(Path.Combine(_dir, "Glimmerly-070321-130509-2.mp4"), "second");

        Assert.Equal(Path.Combine(_dir, "Glimmerly-070321-130509-3.mp4"), OutputNames.Unique(path));
    }

    /// <summary>
    /// The first and last rows differ only in the shader level, 50 against 30, and that alone
    /// changes the bitrate. The middle row gets the lower rate at level 20 with a gyroscope
    /// present.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 3_378_908)]
    [InlineData(true, 20, 3_378_908)]
    [InlineData(false, 30, 6_000_000)]
    public void The_bitrate_follows_the_device(bool gyroscope, int shaderLevel, int bitrate)
    {
        Assert.Equal(bitrate, new CoreSettings { HasGyroscope = gyroscope, GraphicsShaderLevel = shaderLevel }.Bitrate);
    }
}

public sealed class ExportSceneTests
{
    /// <summary>
    /// Kind 8 shows the grid mark and kind 10 the slideshow mark, never both. In the last row the
    /// removal flag hides the two of them.
    /// </summary>
    [Theory]
    [InlineData("8", false, false, true)]
    [InlineData("10", false, true, false)]
    [InlineData("4", true, false, false)]
    public void The_export_shows_the_watermark_of_the_kind_unless_removed(string kind, bool removed, bool slideshowMark, bool gridMark)
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = kind;
        core.App.isWaterMarkRemove = removed;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");

        core.Editor.ExportMovie();
        core.Driver.Run(2);

        // The instance belongs to the export scene, so it is fetched after ExportMovie and two
        // frames, not before.
        var scene = movieSpam.instance!;
        Assert.Equal((slideshowMark, gridMark), (scene.WaterMarkPrefab!.ActiveSelf, scene.GridMarkPrefab!.ActiveSelf));
        Assert.Equal(1, core.Engine.Time.TimeScale);
    }

    /// <summary>
    /// At 30 frames a second, 60 seconds take 1800 frames. One frame still shows 0%, and 1802
    /// frames finish with two to spare. A length of zero finishes on the first frame instead of
    /// dividing into a percentage.
    /// </summary>
    [Theory]
    [InlineData(60, 1, "0%", false)]
    [InlineData(60, 30 * 60 + 2, "Please Wait...", true)]
    [InlineData(0, 1, "Please Wait...", true)]
    public void The_progress_counts_down_the_length(int seconds, int frames, string text, bool finished)
    {
        // The display on its own: an export without a recorder would go back to the editor before the end.
        using var core = new CoreFixture();
        // App holds the length as whole minutes and seconds, so 60 is stored as 1 and 0.
        core.App.VideoMinutes = seconds / 60;
        core.App.VideoSeconds = seconds % 60;
        var display = new Scenery.SceneGraph.SceneObject("progress");
        var progress = display.AddComponent<VideoRendararProgress>();
        progress.displayPerTmpro = new Scenery.SceneGraph.SceneObject("percent").AddComponent<Scenery.UI.Text>();
        progress.messageDisaplyTmpro = new Scenery.SceneGraph.SceneObject("message").AddComponent<Scenery.UI.Text>();
        core.Engine.AddToScene(display);
        // Two frames pass with startProgress still unset. The label must hold its idle text 00%,
        // which differs from the 0% of a running count.
        core.Driver.Run(2);
        Assert.Equal("00%", progress.displayPerTmpro!.Value);

        core.App.startProgress = true;
        core.Driver.Run(frames);

        Assert.Equal(text, progress.displayPerTmpro.Value);
        // The display clears startProgress itself when it is done, so the flag doubles as the sign
        // that the count has ended.
        Assert.Equal(!finished, core.App.startProgress);
        if (finished)
        {
            Assert.Equal("Your video is almost ready.", progress.messageDisaplyTmpro!.Value);
        }
    }

    [Fact]
    public void The_return_to_the_editor_clears_the_movie_and_opens_the_player_with_the_file()
    {
        using var core = new CoreFixture();
        core.App.videopathFinal = "/videos/Glimmerly-070321-130509.mp4";
        core.App.isWaterMarkRemove = true;
        core.App.IsGridImage = true;
        core.Editor.SDcardAudioPath = "/music/mine.mp3";
        MovieBundelDow.instance!.mThemeData = new ThemeData_General();
        core.Preferences.SetInt("Width1", 720);
        core.Preferences.SetInt("Height1", 1280);

        MovieAudioLode.instance!.addAudioSuccess();
        // These 65 frames are a little over two seconds at 30 a second, which leaves room for the
        // return to play out before the calls are read.
        core.Driver.Run(30 * 2 + 5);

        // Comparing the whole list checks two things at once: the call was made exactly once, and
        // it carried the final video path.
        Assert.Equal(["/videos/Glimmerly-070321-130509.mp4"], core.Host.Calls.Where(c => c.Method == "RefressGellary").Select(c => c.Args[0]));
        Assert.Equal(["/videos/Glimmerly-070321-130509.mp4"], core.Host.Calls.Where(c => c.Method == "GoToVideoPlayer").Select(c => c.Args[0]));
        // The flags are joined with or, so a single one left set fails the test.
        Assert.False(core.App.isWaterMarkRemove || core.App.IsGridImage || core.App.isGoToPlayer);
        Assert.Equal(string.Empty, core.Editor.SDcardAudioPath);
        // The photo list is static and outlives the scene, so photos left here would still be
        // present for the next movie.
        Assert.Null(VideoMakerData.Card_GetImages);
    }
}

public sealed class StillImageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stills").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The size code is a lookup key, not a measure: 0 is square, 6 and 1 are portrait, and 5 is
    /// landscape. The expected numbers are compared with the pixels of the decoded file.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 720)]
    [InlineData(6, 720, 900)]
    [InlineData(1, 720, 1280)]
    [InlineData(5, 1280, 720)]
    public void Image_mode_saves_one_png_of_the_output_size_and_returns_to_the_editor(int sizeCode, int width, int height)
    {
        // The fixed clock makes the file name predictable: 13:05:09 on 7 March 2021 gives
        // Glimmerly_070321_130509.png.
        using var core = new CoreFixture(settings: new CoreSettings { Clock = () => new DateTime(2021, 3, 7, 13, 5, 9) });
        core.App.ImageDirectory = _dir;
        core.App.IsGridImage = true;
        core.App.videoSizeNumber = sizeCode;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        // Taking the expected name in advance forces the export on to -2 and lets the test see
        // that the earlier picture is not overwritten.
        File.WriteAllText(Path.Combine(_dir, "Glimmerly_070321_130509.png"), "an earlier picture");

        core.Editor.ExportMovie();
        core.Driver.Run(30 + (30 * 3));

        var saved = Path.Combine(_dir, "Glimmerly_070321_130509-2.png");
        Assert.Equal("an earlier picture", File.ReadAllText(Path.Combine(_dir, "Glimmerly_070321_130509.png")));
        var bytes = File.ReadAllBytes(saved);
        // These four bytes open the PNG signature, so the check covers the content and not just
        // the extension.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        using var picture = SkiaSharp.SKBitmap.Decode(bytes);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal([saved], core.Host.Calls.Where(c => c.Method == "GoToVideoPlayer").Select(c => c.Args[0]));
        // The pattern matches names that begin with a dot, so no such file may be left beside the
        // pictures.
        Assert.Empty(Directory.GetFiles(_dir, ".*"));
        // A still image has no sound, so the host must not be asked to prepare a song.
        Assert.Equal(0, core.Host.CountOf("prepareSongForCreateVideo"));
    }
}

public sealed class UnfinishedRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("unfinished").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_recording_left_unstopped_when_the_export_scene_goes_is_discarded()
    {
        using var core = new CoreFixture();
        core.App.direcotyPath = _dir + "/";
        core.App.androidVertion = 24;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        core.Editor.ExportMovie();
        core.Driver.Run(10);
        // This guards the final assert: had no recording started, the empty directory would prove
        // nothing.
        Assert.True(ReplayCam.instance!.IsRecording);
        // The completion is kept in a local variable because the scene change below takes the
        // export scene's recorder away.
        var recording = ReplayCam.instance.Completion!;

        core.Engine.SceneManager.LoadScene(SceneNames.MainMenu);
        // Loading the scene does not wait for the recorder to give up, so the test runs until the
        // completion is done and only then looks at the directory.
        core.RunUntil(() => recording.IsCompleted, "the recorder giving up");

        Assert.Empty(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));
    }
}
