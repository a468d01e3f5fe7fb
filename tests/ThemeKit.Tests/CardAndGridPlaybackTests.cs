/*
 * Plays card and grid themes through the real core scenes with a headless host and checks what is
 * shown and saved. Each test calls StartCore, then Load, which sends the photos and the theme as
 * messages, and steps the engine with a FixedStepDriver. The saving tests go on to Save and then
 * WaitFor, until the host has been handed a path. Players are reached through static instances, so
 * these exist only once Load has returned. Saved pictures and videos are judged by size, codec,
 * duration and brightness.
 */
using System.Diagnostics;
using System.Globalization;
using Glimmerly.Hosting;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.Storage;
using Scenery.UI;
using SkiaSharp;

namespace ThemeKit.Tests;

/// <summary>The card and grid samples, loaded through the core as the host loads them, played to their end and saved.</summary>
[Collection(SampleBuildCollection.Name)]
public sealed class CardAndGridPlaybackTests(SampleBuild build) : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so every case has its
    /// own folder, and Dispose removes it with all that was saved.
    /// </summary>
    private readonly string _out = Directory.CreateTempSubdirectory("cards-grids").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    [Theory]
    [InlineData("Birthday Wishes", 2)]
    [InlineData("Thank You Note", 5)]
    [InlineData("Sweetheart", 1)]
    [InlineData("Memory Grid", 4)]
    [InlineData("Summer Scrapbook", 7)]
    public void The_theme_shows_the_photos_in_turn_and_ends_its_run_at_the_published_length(string name, int photos)
    {
        // This test reads only the state of objects, so no camera needs to draw.
        using var engine = StartCore(drawing: false);
        var driver = new FixedStepDriver(engine);
        var paths = Load(engine, driver, name, photos);

        // A theme runs either the card player or the grid player. The rest of the test uses
        // whichever exists.
        var card = CardImageLoop.instance.Exists() ? CardImageLoop.instance : null;
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        Assert.True(card != null || grid != null, "the theme's player is running");
        driver.Step();
        var names = paths.Select(Path.GetFileName).ToList();
        var slots = card?.CardImgs ?? grid!.Images_GridVideo;
        // Photos repeat when there are fewer than slots: with two photos the slots show 0, 1, 0, 1
        // and so on.
        Assert.Equal(slots.Select((_, i) => names[i % photos]), slots.Select(s => s.Sprite?.Name));
        if (grid != null)
        {
            Assert.Equal(grid.Images_GridImage.Select((_, i) => names[i % photos]), grid.Images_GridImage.Select(s => s.Sprite?.Name));
        }

        var length = card?.ClipLength ?? grid!.TotalThemeTime;
        var app = ShowToast.instance!;
        // Both parts are cut to whole numbers, so a length of 75.6 s is published as 1 minute and
        // 15 seconds.
        Assert.Equal(((int)(length / 60), (int)(length % 60)), (app.VideoMinutes, app.VideoSeconds));
        Assert.Equal(videoTimeManager.FormatTime(length), videoTimeManager.instance!.TotalTime!.Value);

        // Frames from the theme's start; the first step after it was made is counted above.
        var frames = 1;
        // The theme ends its run by setting the time scale to 0. The cap keeps a theme that never
        // does so from looping forever.
        while (engine.Time.TimeScale > 0 && frames < 2000)
        {
            driver.Step();
            frames++;
        }

        // There are 30 steps to a second, so a theme of 10 s must end after 297 to 302 steps.
        Assert.InRange(frames, (length * 30) - 3, (length * 30) + 2);
        Assert.True(VideoMakerData.instance!.replayPanal!.ActiveSelf);
        if (grid != null)
        {
            // A card's seek bar stands still with time; a grid stops it.
            Assert.False(videoTimeManager.instance.startCalculation);
            // The counter must have reached the number of video slots, so the whole grid was
            // revealed.
            Assert.Equal(grid.Images_GridVideo.Count, grid.GridImagecount);
        }
    }

    [Fact]
    public void A_grid_in_image_mode_saves_its_still_collage_as_a_square_picture()
    {
        using var engine = StartCore(drawing: true);
        var driver = new FixedStepDriver(engine);
        Load(engine, driver, "Memory Grid", 3);
        driver.Run(30);

        // Switches the grid from video to still image; the steps that follow let the change take
        // effect before saving.
        VideoMakerData.instance!.toggle!.IsOn = true;
        driver.Run(15);
        Assert.True(ShowToast.instance!.IsGridImage);
        Save(engine, driver);

        var host = (HeadlessHost)engine.Host;
        // The host records the calls it receives. This one carries the path of the saved file as
        // its first argument.
        Assert.True(WaitFor(driver, () => host.CountOf("RefressGellary") == 1), "the picture is written and handed over");
        var path = host.Calls.Single(c => c.Method == "RefressGellary").Args[0];
        Assert.Matches(@"Glimmerly_\d{6}_\d{6}\.png$", path);
        using var picture = SKBitmap.Decode(path);
        Assert.Equal((720, 720), (picture.Width, picture.Height));

        // The still's cream paper, not the video grid's night sky; its cells hold the photos.
        var corner = picture.GetPixel(12, 700);
        Assert.True(corner.Red > 220 && corner.Green > 210 && corner.Blue > 190, $"the corner is {corner}");
        Assert.True(Spread(picture, 250, 250, 470, 470) > 40, "the middle cell shows a photo");
    }

    [Fact]
    public void A_grid_video_is_recorded_for_the_length_of_its_reveal()
    {
        using var engine = StartCore(drawing: true);
        var driver = new FixedStepDriver(engine);
        Load(engine, driver, "Summer Scrapbook", 6);
        // Read before saving, because Save moves on to another scene.
        var length = BWThemeImageLoop.instance!.TotalThemeTime;
        driver.Run(10);

        Save(engine, driver);

        var host = (HeadlessHost)engine.Host;
        // Recording takes longer than writing one picture, hence the larger limit in real seconds.
        Assert.True(WaitFor(driver, () => host.CountOf("RefressGellary") == 1, seconds: 120), "the video is recorded and handed over");
        var path = host.Calls.Single(c => c.Method == "RefressGellary").Args[0];
        var (width, height, video, audio, duration) = Probe(path);
        Assert.Equal((720, 720, "h264", "aac"), (width, height, video, audio));
        Assert.InRange(duration, length - 0.2, length + 0.2);

        // The last frame shows every print on the board.
        var frame = Path.Combine(_out, "last.png");
        // Seeks to 0.1 s before the end and writes a single frame from there, replacing any
        // earlier one.
        Glimmerly.Recorder.Ffmpeg.Run(Glimmerly.Recorder.Ffmpeg.Locate(), ["-v", "error", "-sseof", "-0.1", "-i", path, "-frames:v", "1", "-y", frame], "last frame");
        using var last = SKBitmap.Decode(frame);
        // The two regions lie where the first and the last print belong. Bare board would vary too
        // little in brightness to pass.
        Assert.True(Spread(last, 80, 180, 210, 320) > 40, "the first print is on the board");
        Assert.True(Spread(last, 520, 440, 640, 580) > 40, "the last print is on the board");
    }

    /// <summary>
    /// Starts the core scenes and points their output at the temporary folder. The caller owns the
    /// returned engine and disposes it.
    /// </summary>
    private Engine StartCore(bool drawing)
    {
        var engine = new Engine(new EngineOptions { Host = new HeadlessHost(), Preferences = new Preferences() });
        var driver = new FixedStepDriver(engine);
        engine.Screen.SetResolution(180, 320, false);
        // Static fields outlive an engine, so what an earlier test left in them is cleared before
        // the scenes start.
        VideoMakerData.Card_GetImages = null;
        VideoMakerData.moviedata = null;
        CoreScenes.Start(engine);
        driver.Run(3);
        if (!drawing)
        {
            // Runs after the first steps, when the scenes' cameras exist, and includes those on
            // inactive objects.
            foreach (var camera in engine.FindObjectsOfType<Camera>(includeInactive: true))
            {
                camera.Enabled = false;
            }
        }

        // The video folder is sent with a trailing slash and the picture folder without one.
        engine.Messages.Send("SplaceDataDownload", "saveDirectoryPath", _out + "/");
        engine.Messages.Send("SplaceDataDownload", "SaveImageDirectoryPath", _out);
        engine.Messages.Send("SplaceDataDownload", "checkAndroidVersion", "30");
        driver.Step();
        return engine;
    }

    /// <summary>
    /// Sends the photos before the theme, with a step between, so that they are known when the
    /// theme is instantiated. The paths travel as one string joined by '?', so none may contain
    /// that character. Returns them in the order sent.
    /// </summary>
    private List<string> Load(Engine engine, FixedStepDriver driver, string name, int photos)
    {
        var paths = build.Photos.Take(photos).ToList();
        engine.Messages.Send("MovieBundelDow", "SetPath", string.Join('?', paths));
        driver.Step();
        engine.Messages.Send("MovieBundelDow", "selectThemeFromAndroidStorage", build.Theme(name).DescriptorJson());
        Assert.True(driver.RunUntil(() => CardImageLoop.instance.Exists() || BWThemeImageLoop.instance.Exists(), 30_000), "the theme is instantiated");
        return paths;
    }

    /// <summary>
    /// Needs a loaded theme. One step after the message the recording scene must already be active.
    /// </summary>
    private static void Save(Engine engine, FixedStepDriver driver)
    {
        engine.Messages.Send("VideoMakerData", "SaveVideoWithOutWatermark", "True");
        driver.Step();
        Assert.Equal(SceneNames.CardSlideScene, engine.SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The limit is real time, not engine time, since files may be written outside the engine's
    /// steps. The condition is tested before the first step, so a wait that is already over returns
    /// at once.
    /// </summary>
    private static bool WaitFor(FixedStepDriver driver, Func<bool> condition, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                return false;
            }

            driver.Step();
        }

        return true;
    }

    /// <summary>The spread of brightness in a region: a photo varies, a plain background does not.</summary>
    private static int Spread(SKBitmap bitmap, int x0, int y0, int x1, int y1)
    {
        // Samples every eighth pixel each way and takes the mean of red, green and blue. The
        // region must not be empty, as Max and Min throw on an empty list.
        var values = new List<int>();
        for (var y = y0; y < y1; y += 8)
        {
            for (var x = x0; x < x1; x += 8)
            {
                var p = bitmap.GetPixel(x, y);
                values.Add((p.Red + p.Green + p.Blue) / 3);
            }
        }

        return values.Max() - values.Min();
    }

    private static (int Width, int Height, string VideoCodec, string? AudioCodec, double Duration) Probe(string path)
    {
        string Run(params string[] args)
        {
            var p = Process.Start(new ProcessStartInfo(Glimmerly.Recorder.Ffmpeg.LocateProbe(), args) { RedirectStandardOutput = true })!;
            // Reads to the end before waiting; a child process blocked on a full pipe would
            // otherwise never exit.
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text.Trim();
        }

        // The output has no section name, only the values, such as "h264,720,720", so the codec
        // comes first and the size after it.
        var video = Run("-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,width,height", "-of", "csv=p=0", path).Split(',');
        var audio = Run("-v", "error", "-select_streams", "a:0", "-show_entries", "stream=codec_name", "-of", "csv=p=0", path);
        var duration = double.Parse(Run("-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path), CultureInfo.InvariantCulture);
        // A file without a sound stream gives empty output, which becomes null. Numbers are read
        // with the invariant culture because the tool prints a decimal point on every machine.
        return (int.Parse(video[1], CultureInfo.InvariantCulture), int.Parse(video[2], CultureInfo.InvariantCulture), video[0], audio.Length == 0 ? null : audio, duration);
    }
}
