/*
 * Follows one run of a grid theme: filling the cells, counting them as they appear, and ending.
 * Photos and texts come from the static VideoMakerData, so they must be set before
 * GridFixture.Show starts the grid. During the run, key frames call CheckImageCount on
 * StopGridTheme, which raises GridImagecount on the current BWThemeImageLoop. When the count
 * reaches the number of video cells, or StoryStop is called, the run ends. In the editor that
 * stops time and music and shows the replay panel; in the export it stops the recording and leaves
 * time running.
 */
using Glimmerly;
using GlimmerlyTunes;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class GridPlayerTests
{
    /// <summary>
    /// Cell i takes photo i modulo the number of photos: with three photos, cell 3 shows photo 0
    /// again. With twelve, the last three are not used. The image grid counts from 0 on its own
    /// instead of going on where the video grid stopped.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2 }, new[] { 0, 1, 2, 0 })]
    [InlineData(12, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, new[] { 0, 1, 2, 3 })]
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 })]
    public void Both_grids_take_the_photos_in_turn_each_from_the_first(int photos, int[] video, int[] image)
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(photos);

        var grid = GridFixture.Show(core, GridFixture.Template(videoCells: 9, imageCells: 4));

        Assert.Equal(video.Select(i => $"photo{i}"), grid.Images_GridVideo.Select(c => c.Sprite!.Name));
        Assert.Equal(image.Select(i => $"photo{i}"), grid.Images_GridImage.Select(c => c.Sprite!.Name));
    }

    [Fact]
    public void Without_photos_the_cells_keep_their_own_pictures_and_length_and_texts_are_still_set()
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = null;
        // The grid has two text fields, so the third string has no place and must be dropped
        // without an error.
        VideoMakerData.moviedata = new moviedetails { data = ["Our year", "2025", "unused"] };

        var grid = GridFixture.Show(core, GridFixture.Template(length: 30.9f));

        Assert.Equal("video0", grid.Images_GridVideo[0].Sprite!.Name);
        // The length is published twice: as whole minutes and seconds with the fraction cut (30.9
        // gives 0 and 30), and unrounded in videoFinalTime.
        Assert.Equal((0, 30, 30.9f), (core.App.VideoMinutes, core.App.VideoSeconds, core.App.videoFinalTime));
        Assert.Equal(["Our year", "2025"], grid.Text_GridVideo.Select(t => t.Value));
        Assert.Equal(["Our year", "2025"], grid.Text_GridImage.Select(t => t.Value));
    }

    [Fact]
    public void At_start_the_video_grid_is_drawn_over_the_image_grid_and_the_cell_buttons_are_hidden()
    {
        using var core = new CoreFixture();
        var template = GridFixture.Template();
        // Starts from the wrong state on purpose, with the image grid on top and one button
        // visible, so the assertions hold only if the start puts both right.
        template.Find("ImageGrid")!.SetAsLastSibling();
        core.Editor.ImageButton[2].SetActive(true);

        var grid = GridFixture.Show(core, template);

        Assert.Equal((0, 1), (grid.Image_Grid!.SiblingIndex, grid.Video_Grid!.SiblingIndex));
        Assert.All(core.Editor.ImageButton, b => Assert.False(b.ActiveSelf));
        Assert.Equal("00:50", videoTimeManager.instance!.TotalTime!.Value);
    }

    /// <summary>
    /// The limit is exact: eight of nine cells leave everything running, and the ninth ends the
    /// run.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void The_run_ends_when_every_video_cell_was_counted(int counted, bool ended)
    {
        using var core = new CoreFixture();
        var music = core.GiveMusic();
        var grid = GridFixture.Show(core, GridFixture.Template(videoCells: 9));
        // All buttons are switched on first, so the number found hidden at the end is the number
        // the end itself has hidden.
        core.Editor.ImageButton.ForEach(b => b.SetActive(true));
        var stopper = grid.GetComponent<StopGridTheme>()!;

        // Calling the receiver directly makes the count independent of frames and of the clip's
        // own events.
        for (var i = 0; i < counted; i++)
        {
            stopper.CheckImageCount();
        }

        Assert.Equal(counted, grid.GridImagecount);
        Assert.Equal(ended ? 0 : 1, core.Engine.Time.TimeScale);
        Assert.Equal(ended, core.Editor.replayPanal!.ActiveSelf);
        Assert.Equal(!ended, music.IsPlaying);
        Assert.Equal(!ended, videoTimeManager.instance!.startCalculation);

        // Only the buttons of the video cells are hidden at the end.
        Assert.Equal(ended ? 9 : 0, core.Editor.ImageButton.Count(b => !b.ActiveSelf));
    }

    [Fact]
    public void Story_stop_ends_the_run_at_once()
    {
        using var core = new CoreFixture();
        var grid = GridFixture.Show(core, GridFixture.Template());
        // One of the cells is counted beforehand, which shows that StoryStop does not wait for the
        // rest.
        grid.GetComponent<StopGridTheme>()!.CheckImageCount();

        grid.GetComponent<StopGridTheme>()!.StoryStop();

        Assert.Equal(0, core.Engine.Time.TimeScale);
        Assert.True(core.Editor.replayPanal!.ActiveSelf);
    }

    [Fact]
    public void The_first_key_frame_receiver_stays_the_current_one_while_it_lives()
    {
        using var core = new CoreFixture();
        var first = GridFixture.Show(core, GridFixture.Template()).GetComponent<StopGridTheme>()!;
        var second = core.Engine.Instantiate(GridFixture.Template(), core.Engine.FindWithTag("Canvas"));

        Assert.Same(first, StopGridTheme.instance);
        Assert.NotSame(second.GetComponent<StopGridTheme>(), StopGridTheme.instance);

        core.Engine.Destroy(first.SceneObject);
        // Destruction is completed when the frame runs. Only then is the place free for the third
        // receiver; without this step the first could still count as alive.
        core.Driver.Step();
        var third = core.Engine.Instantiate(GridFixture.Template(), core.Engine.FindWithTag("Canvas"));
        Assert.Same(third.GetComponent<StopGridTheme>(), StopGridTheme.instance);
    }

    [Fact]
    public void The_key_frames_count_on_the_grid_player_created_last()
    {
        using var core = new CoreFixture();
        var first = GridFixture.Show(core, GridFixture.Template());
        // The grid player follows the opposite rule to the key frame receiver: the newest instance
        // becomes the current one. An event on the first object is therefore counted on the later
        // grid, giving (0, 1).
        var later = core.Engine.Instantiate(GridFixture.Template(), core.Engine.FindWithTag("Canvas")).GetComponent<BWThemeImageLoop>()!;

        first.GetComponent<StopGridTheme>()!.CheckImageCount();

        Assert.Equal((0, 1), (first.GridImagecount, later.GridImagecount));
    }

    [Fact]
    public void The_grid_animation_counts_its_cells_and_ends_itself()
    {
        using var core = new CoreFixture();
        var template = GridFixture.Template(videoCells: 3, length: 2, reveal: [0.5f, 1, 1.5f]);
        var clip = template.GetComponent<Scenery.Animation.AnimationPlayer>()!.Controller!.Layers[0].States[0].Clip!;
        // Events find their method by name, so renaming CheckImageCount would break the link
        // without a compile error. They are put on the template's clip before Show starts it.
        clip.Events.AddRange([new(0.5f, "CheckImageCount"), new(1f, "CheckImageCount"), new(1.9f, "CheckImageCount")]);

        var grid = GridFixture.Show(core, template);
        // Thirty frames carry the clip past 1 s but not to 1.9 s, so two of three cells are
        // counted. The next thirty pass the last event, the count reaches three and time stops.
        core.Driver.Run(30);
        Assert.Equal(2, grid.GridImagecount);
        Assert.Equal(1, core.Engine.Time.TimeScale);

        core.Driver.Run(30);
        Assert.Equal(3, grid.GridImagecount);
        Assert.Equal(0, core.Engine.Time.TimeScale);
    }
}

public sealed class GridExportTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_the_export_the_grid_starts_the_progress_only_for_a_video(bool imageMode, bool progress)
    {
        var videos = Directory.CreateTempSubdirectory("grid-export").FullName;
        using var core = new CoreFixture();

        // A recorder that can be made: a failed one would take the export straight back to the editor.
        core.App.direcotyPath = videos + "/";
        core.App.ImageDirectory = videos;
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "8";
        core.App.IsGridImage = imageMode;
        core.App.videoSizeNumber = imageMode ? 3 : 0;
        core.App.SpamMovieTheme = GridFixture.Template();
        // Cleared first, so that true afterwards can come only from the grid starting in the
        // export.
        core.App.startProgress = false;

        // The progress display counts the length the editor published.
        core.App.VideoSeconds = 50;

        core.Editor.ExportMovie();
        core.Driver.Run(5);

        var grid = BWThemeImageLoop.instance!;
        Assert.Equal(SceneNames.CardSlideScene, grid.SceneObject.Scene!.Name);
        Assert.Equal(progress, core.App.startProgress);
        // In the export only the grid of the chosen mode is active, unlike in the editor, where
        // both stay active and the order decides.
        Assert.Equal((imageMode, !imageMode), (grid.Image_Grid!.ActiveSelf, grid.Video_Grid!.ActiveSelf));
        // The fixture is closed by hand so that the folder the app was pointed at is no longer in
        // use when it is deleted. The using declaration disposes it again on leaving the method,
        // so Dispose has to bear a second call.
        core.Dispose();
        Directory.Delete(videos, recursive: true);
    }

    [Fact]
    public void In_the_export_the_end_of_the_run_stops_the_recording_and_leaves_time_running()
    {
        var core = new CoreFixture();
        var dir = Directory.CreateTempSubdirectory("grid-export").FullName;
        try
        {
            core.App.direcotyPath = dir + "/";
            core.App.androidVertion = 24;
            core.App.DownloadAsset = true;
            core.App.CurrentThemeNo = "8";
            core.App.SpamMovieTheme = GridFixture.Template();
            core.Editor.ExportMovie();
            core.Driver.Run(5);
            // Checked before the stop, because the later "not recording" would also be true if the
            // recording had never begun.
            Assert.True(ReplayCam.instance!.IsRecording);

            BWThemeImageLoop.instance!.GetComponent<StopGridTheme>()!.StoryStop();

            Assert.False(ReplayCam.instance.IsRecording);
            Assert.Equal(1, core.Engine.Time.TimeScale);
            // Recording ends at once, but the finished movie is handed to the host later, so the
            // test waits for that call.
            Assert.True(core.WaitFor(() => core.Host.CountOf("RefressGellary") == 1), "the recording is finished and handed over");
        }
        finally
        {
            core.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
