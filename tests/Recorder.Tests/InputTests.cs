/*
 * Tests the clocks, the camera inputs and the audio input against a recorder that just keeps what
 * it is given. As engine frames run, FramePainter colours a camera from the frame count, the input
 * commits pixels or samples with the clock's timestamp, and FakeRecorder stores them in lists. The
 * tests then work out the expected colour or samples from the frame number. An input must exist
 * before the frames it should catch, and a PictureCameraInput is disposed before its frames are
 * checked, because workers produce them.
 */
using Glimmerly.Recorder;
using Scenery.Audio;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Recorder.Tests;

/// <summary>Collects what the inputs commit: four-byte frames as RGBA, YUV 4:2:0 frames as they came.</summary>
internal sealed class FakeRecorder(int width, int height, int sampleRate = 44100, int channels = 2) : IMediaRecorder
{
    public int Width => width;

    public int Height => height;

    public int FrameRate => 30;

    public int SampleRate => sampleRate;

    public int ChannelCount => channels;

    /// <summary>
    /// What the recorder says it prefers. Set to Yuv420, it makes PictureCameraInput convert its
    /// frames before committing them.
    /// </summary>
    public FrameLayout NativeLayout { get; init; } = FrameLayout.Rgba;

    public List<(byte[] Pixels, long Timestamp)> Frames { get; } = [];

    /// <summary>The layout each frame was committed in.</summary>
    public List<FrameLayout> Layouts { get; } = [];

    public List<float> Samples { get; } = [];

    public List<long> SampleTimestamps { get; } = [];

    /// <summary>When false, frames are declined the way the real recorder declines a taken slot.</summary>
    public Func<long, bool> Wants { get; set; } = _ => true;

    /// <summary>Frames taken and looked at (not declined).</summary>
    public int Reads { get; private set; }

    public void CommitFrame(ReadOnlySpan<byte> rgba, long timestamp) => CommitFrame(rgba, FrameLayout.Rgba, timestamp);

    public void CommitFrame(ReadOnlySpan<byte> pixels, FrameLayout layout, long timestamp)
    {
        if (Wants(timestamp))
        {
            // The span may be longer than one frame, so just the frame's bytes are taken: 32 x 16
            // in a four-byte layout is 2048. They are copied because a span cannot be kept after
            // the call.
            var length = layout == FrameLayout.Yuv420 ? Yuv420.FrameBytes(width, height) : width * height * 4;
            Take(pixels[..length].ToArray(), layout, timestamp);
        }
    }

    public void CommitFrame(PixelWriter writer, long timestamp) => CommitFrame(writer, FrameLayout.Rgba, timestamp);

    public void CommitFrame(PixelWriter writer, FrameLayout layout, long timestamp)
    {
        // Asked before the writer runs, so a declined frame costs no reading back. This is what
        // makes Reads a measure of that work.
        if (Wants(timestamp))
        {
            var pixels = new byte[width * height * 4];
            writer(pixels);
            Take(pixels, layout, timestamp);
        }
    }

    private void Take(byte[] pixels, FrameLayout layout, long timestamp)
    {
        // Swaps blue and red in place, so tests can compare RGBA whatever the platform's order:
        // 90, 235, 20, 255 becomes 20, 235, 90, 255. The array is this class's own, and Layouts
        // still records the layout as committed.
        if (layout == FrameLayout.Bgra)
        {
            for (var i = 0; i < pixels.Length; i += 4)
            {
                (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
            }
        }

        Reads++;
        Frames.Add((pixels, timestamp));
        Layouts.Add(layout);
    }

    public void CommitSamples(ReadOnlySpan<float> samples, long timestamp)
    {
        Samples.AddRange(samples.ToArray());
        SampleTimestamps.Add(timestamp);
    }
}

/// <summary>Sets the camera's background to a colour per frame, so each captured frame shows which it was.</summary>
internal sealed class FramePainter : Component
{
    /// <summary>
    /// Has to be set before the first Update, which uses it without a null check.
    /// </summary>
    public Camera? Target;
    /// <summary>
    /// Shifts the colour by some frames, so that two cameras differ within the same engine frame.
    /// </summary>
    public int Offset;

    /// <summary>
    /// Frame 1 gives 20, 235, 90 and frame 13 gives 4, 251, 90, as 260 wraps at 256. Colours repeat
    /// after 64 frames, so recordings shorter than that can tell their frames apart.
    /// </summary>
    public static Color ColourOf(long frame) => Color.FromBytes((byte)(frame * 20 % 256), (byte)(255 - (frame * 20 % 256)), 90);

    protected override void Update() => Target!.BackgroundColor = ColourOf(Engine.Time.FrameCount + Offset);
}

public sealed class ClockTests
{
    [Fact]
    public void A_frame_clock_counts_engine_frames_and_leaves_out_those_run_while_paused()
    {
        using var engine = new Engine();
        var driver = new FixedStepDriver(engine);
        // Run before the clock exists, so these three frames must not show in its count.
        driver.Run(3);
        var clock = new FrameClock(engine);

        driver.Run(2);
        // Two frames are 66,666,666.67 ns, which is no whole number; the margin of 1 allows
        // rounding either way.
        Assert.InRange(clock.Timestamp, (2 * ClockTime.NanosecondsPerSecond / 30) - 1, (2 * ClockTime.NanosecondsPerSecond / 30) + 1);
        clock.Pause();
        driver.Run(5);
        Assert.InRange(clock.Timestamp, (2 * ClockTime.NanosecondsPerSecond / 30) - 1, (2 * ClockTime.NanosecondsPerSecond / 30) + 1);
        clock.Resume();
        driver.Run(28);

        // 2 frames before the pause and 28 after it make 30, or one second; the 5 between are left
        // out.
        Assert.Equal(30, clock.Frames);
        Assert.Equal(1.0, clock.Seconds, 9);
    }

    [Fact]
    public void A_paused_real_time_clock_stands_still_and_goes_on_from_there()
    {
        var clock = new RealtimeClock();
        clock.Pause();
        var paused = clock.Timestamp;
        Thread.Sleep(20);

        Assert.True(clock.IsPaused);
        Assert.Equal(paused, clock.Timestamp);
        clock.Resume();
        Thread.Sleep(5);
        // The lower bound proves that the clock moves again. The upper one is a generous minute,
        // so a slow machine does not fail the test.
        Assert.InRange(clock.Timestamp, paused + 1, paused + ClockTime.NanosecondsPerSecond * 60);
    }
}

public sealed class CameraInputTests
{
    [Fact]
    public void Each_rendered_frame_is_committed_once_with_the_clock_timestamp_until_disposed()
    {
        using var engine = new Engine();
        using var target = new RenderTexture(32, 16);
        var camera = AddCamera(engine, target);
        var recorder = new FakeRecorder(32, 16);
        var clock = new FrameClock(engine);
        var driver = new FixedStepDriver(engine);

        // The same camera is passed twice on purpose: a rendered frame must still be committed
        // once.
        var input = new CameraInput(recorder, clock, camera, camera);
        driver.Run(4);
        input.Dispose();
        driver.Run(2);

        // Turns nanoseconds back into frame numbers: 33,333,333 * 30 / 1,000,000,000 is just under
        // 1 and rounds to 1. Frames 5 and 6 ran after Dispose and must be missing.
        Assert.Equal([1, 2, 3, 4], recorder.Frames.Select(f => (int)Math.Round(f.Timestamp * 30.0 / ClockTime.NanosecondsPerSecond)));
        Assert.All(recorder.Layouts, layout => Assert.Equal(PictureCameraInput.PlatformOrder, layout)); // never unpremultiplied RGBA
        for (var i = 0; i < 4; i++)
        {
            var (r, g, b, _) = FramePainter.ColourOf(i + 1).ToBytes();
            // Row 8, column 16 is the middle of the 32 x 16 picture, at byte (8 * 32 + 16) * 4 =
            // 1088.
            Assert.Equal([r, g, b, 255], recorder.Frames[i].Pixels.AsSpan(((8 * 32) + 16) * 4, 4).ToArray());
        }
    }

    [Fact]
    public void Nothing_is_read_back_while_the_clock_is_paused_or_when_the_recorder_would_drop_the_frame()
    {
        using var engine = new Engine();
        using var target = new RenderTexture(32, 16);
        var camera = AddCamera(engine, target);
        // Declines the second frame by its timestamp and takes the others.
        var recorder = new FakeRecorder(32, 16) { Wants = ts => Math.Round(ts * 30.0 / ClockTime.NanosecondsPerSecond) != 2 };
        var clock = new FrameClock(engine);
        using var input = new CameraInput(recorder, clock, camera);
        var driver = new FixedStepDriver(engine);

        driver.Run(3);
        clock.Pause();
        driver.Run(3);
        clock.Resume();
        driver.Run(1);

        // Frames 1, 2, 3 and one after the pause reach the recorder, which declines the second. So
        // 3 are read, while the input's own count of 4 includes the declined one.
        Assert.Equal(3, recorder.Reads);
        Assert.Equal(4, input.FramesCommitted);
    }

    [Fact]
    public void Cameras_of_another_size_are_composed_by_depth_and_stretched_over_the_frame()
    {
        using var engine = new Engine();
        using var back = new RenderTexture(8, 8);
        using var front = new RenderTexture(16, 4);
        var under = AddCamera(engine, back);
        var over = AddCamera(engine, front);
        under.Depth = 5; // drawn last, so it covers
        over.Depth = 1;
        under.GetComponent<FramePainter>()!.Offset = 3;
        var recorder = new FakeRecorder(32, 16);
        // The covering camera is passed last but also has the greater depth; neither target has
        // the frame's 32 x 16 size, so both need stretching.
        using var input = new CameraInput(recorder, new FrameClock(engine), over, under);

        engine.Tick(1 / 30f);

        var frame = Assert.Single(recorder.Frames).Pixels;
        var (r, g, b, _) = FramePainter.ColourOf(1 + 3).ToBytes();
        // Three corners and the middle: pixels 0, 480, 511 and 272. If the 8 x 8 picture were not
        // stretched over the whole frame, the far corners would show something else.
        Assert.All(new[] { 0, 15 * 32, (15 * 32) + 31, (8 * 32) + 16 }, p => Assert.Equal([r, g, b, 255], frame.AsSpan(p * 4, 4).ToArray()));
    }

    [Fact]
    public void Frames_rasterised_on_workers_arrive_in_order_with_their_own_frame_and_the_camera_draws_again_after()
    {
        using var engine = new Engine();
        using var target = new RenderTexture(32, 16);
        var camera = AddCamera(engine, target);
        var recorder = new FakeRecorder(32, 16);
        var clock = new FrameClock(engine);
        var driver = new FixedStepDriver(engine);

        var input = new PictureCameraInput(recorder, clock, camera, workers: 4);
        // While this input is alive the camera does not draw to its target, as the workers
        // rasterise the frames; Dispose turns drawing on again.
        Assert.False(camera.RenderToTarget);
        driver.Run(20);
        // Must come before the checks: frames may still be with the workers, and all 20 are
        // expected as soon as Dispose returns.
        input.Dispose();

        Assert.True(camera.RenderToTarget);
        Assert.Equal(Enumerable.Range(1, 20), recorder.Frames.Select(f => (int)Math.Round(f.Timestamp * 30.0 / ClockTime.NanosecondsPerSecond)));
        Assert.All(recorder.Layouts, layout => Assert.Equal(PictureCameraInput.PlatformOrder, layout));
        for (var i = 0; i < 20; i++)
        {
            var (r, g, b, _) = FramePainter.ColourOf(i + 1).ToBytes();
            Assert.Equal([r, g, b, 255], recorder.Frames[i].Pixels.AsSpan(((8 * 32) + 16) * 4, 4).ToArray());
        }
    }

    [Fact]
    public void A_recorder_that_keeps_yuv_gets_frames_converted_on_the_workers()
    {
        using var engine = new Engine();
        using var target = new RenderTexture(32, 16);
        var camera = AddCamera(engine, target);
        var recorder = new FakeRecorder(32, 16) { NativeLayout = FrameLayout.Yuv420 };
        var input = new PictureCameraInput(recorder, new FrameClock(engine), camera, workers: 4);

        new FixedStepDriver(engine).Run(6);
        input.Dispose();

        Assert.Equal(6, recorder.Frames.Count);
        Assert.All(recorder.Layouts, layout => Assert.Equal(FrameLayout.Yuv420, layout));
        for (var i = 0; i < 6; i++)
        {
            var (r, g, b, _) = FramePainter.ColourOf(i + 1).ToBytes();
            var expected = new byte[Yuv420.FrameBytes(32, 16)];
            // The expected bytes come from the same converter, fed with a solid picture of the
            // frame's colour, so this checks the path through the workers and not the colour
            // formula.
            Yuv420.FromPixels(Yuv420Tests.Solid(32, 16, FrameLayout.Rgba, r, g, b), 32 * 4, 32, 16, FrameLayout.Rgba, expected);
            Assert.Equal(expected, recorder.Frames[i].Pixels);
        }
    }

    private static Camera AddCamera(Engine engine, RenderTexture target)
    {
        var o = new SceneObject("Camera");
        var camera = o.AddComponent<Camera>();
        camera.TargetTexture = target;
        // The painter gets its camera before the object joins the scene, so no Update can run
        // without a target.
        o.AddComponent<FramePainter>().Target = camera;
        engine.AddToScene(o);
        return camera;
    }
}

public sealed class AudioInputTests
{
    private const int Rate = 44100;

    [Fact]
    public void A_looping_player_is_recorded_sample_for_sample_across_the_loop_and_a_restart()
    {
        using var engine = new Engine();
        var clip = Ramp(Rate, 2, frames: 4000); // shorter than three frames: it wraps within the recording
        var player = AddPlayer(engine, clip, loop: true);
        var recorder = new FakeRecorder(32, 16, Rate, 2);
        using var input = new AudioInput(recorder, new FrameClock(engine), player);
        var driver = new FixedStepDriver(engine);

        player.Play();
        driver.Run(5);
        // Second 1000 / 44100 is sample frame 1000, where the recording must go on at once.
        player.Time = 1000f / Rate; // a restart from another position, as the music window does
        driver.Run(2);

        var expected = new List<float>();
        // One engine frame holds 44100 / 30 = 1470 sample frames. Five make 7350, so the
        // 4000-frame clip plays once and then 3350 frames of its second round.
        expected.AddRange(Wrapped(clip, 0, 5 * 1470));
        expected.AddRange(Wrapped(clip, 1000, 2 * 1470));
        Assert.Equal(expected, recorder.Samples);
        Assert.Equal(7, recorder.SampleTimestamps.Count);
        // The input counts sample frames, not floats: 7 * 1470 = 10290 for two channels.
        Assert.Equal(expected.Count / 2, input.FramesCommitted);
    }

    [Fact]
    public void A_mono_clip_at_half_the_rate_is_spread_over_the_channels_and_interpolated_without_seams()
    {
        using var engine = new Engine();
        var clip = Ramp(Rate / 2, 1, frames: Rate / 2);
        var player = AddPlayer(engine, clip, loop: false);
        var recorder = new FakeRecorder(32, 16, Rate, 2);
        using var input = new AudioInput(recorder, new FrameClock(engine), player);
        player.Play();

        new FixedStepDriver(engine).Run(6);

        var s = recorder.Samples;
        // Interpolation at the end may leave the recording up to two frames short of 8820.
        Assert.InRange(s.Count / 2, (6 * 1470) - 2, 6 * 1470);
        for (var f = 0; f < s.Count / 2; f++)
        {
            Assert.Equal(s[2 * f], s[(2 * f) + 1]);
            // At half the rate, output frame f lies at clip frame f / 2. Frame 3 falls between
            // clip frames 1 and 2 and must hold 1.5 / 22050.
            Assert.Equal(f / 2.0f / clip.Frames, s[2 * f], 5); // the ramp stays a ramp, across every frame's join
        }
    }

    [Fact]
    public void Nothing_is_committed_while_the_clock_is_paused_and_mute_is_given_back_on_dispose()
    {
        using var engine = new Engine();
        var player = AddPlayer(engine, Ramp(Rate, 2, Rate), loop: true);
        var recorder = new FakeRecorder(32, 16, Rate, 2);
        var clock = new FrameClock(engine);
        var input = new AudioInput(recorder, clock, player, mute: true);
        var driver = new FixedStepDriver(engine);
        player.Play();

        Assert.True(player.Mute);
        driver.Run(2);
        clock.Pause();
        driver.Run(3);
        clock.Resume();
        driver.Run(1);
        input.Dispose();
        driver.Run(2);

        // Two frames before the pause and one after it, in stereo, give 8820 floats. The player is
        // muted meanwhile, so the samples must be captured in spite of the mute.
        Assert.Equal(3 * 1470 * 2, recorder.Samples.Count);
        Assert.False(player.Mute);
    }

    private static AudioPlayer AddPlayer(Engine engine, AudioClip clip, bool loop)
    {
        var o = new SceneObject("Music");
        var player = o.AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Loop = loop;
        engine.AddToScene(o);
        return player;
    }

    /// <summary>Every sample different: frame f of channel c holds f / frames (+ c / 10).</summary>
    private static AudioClip Ramp(int rate, int channels, int frames)
    {
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                // In a stereo clip of 4000 frames, frame 1000 holds 0.25 on the left and 0.35 on
                // the right, so a shifted position or swapped channels show up.
                samples[(f * channels) + c] = ((float)f / frames) + (c / 10f);
            }
        }

        return new AudioClip("ramp", samples, rate, channels);
    }

    /// <summary>
    /// Builds the expected loop by taking the position modulo the clip's length: with 4000 frames,
    /// position 4001 reads frame 1. The channels of a frame stay together.
    /// </summary>
    private static IEnumerable<float> Wrapped(AudioClip clip, int start, int frames) =>
        Enumerable.Range(0, frames).SelectMany(i => clip.Samples.AsSpan(((start + i) % clip.Frames) * clip.Channels, clip.Channels).ToArray());
}
