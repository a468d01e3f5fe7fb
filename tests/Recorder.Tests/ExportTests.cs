using System.Security.Cryptography;
using Glimmerly.Recorder;
using Scenery.Audio;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Recorder.Tests;

/// <summary>A whole export as the app runs one: fixed-step frames, a camera, the music, a frame clock.</summary>
public sealed class ExportTests : IDisposable
{
    private const int W = 96;
    private const int H = 64;
    private const int Rate = 44100;
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task An_export_on_the_fixed_step_gets_one_video_frame_per_engine_frame_the_music_in_sync_and_the_same_bytes_every_run()
    {
        var first = await Export("first.mp4");
        var second = await Export("second.mp4");

        Assert.Equal(SHA256.HashData(File.ReadAllBytes(first)), SHA256.HashData(File.ReadAllBytes(second)));
        var probe = Media.Probe(first);
        Assert.Equal(60, probe.Video.Frames);
        Assert.InRange(probe.Duration, 2 - (1 / 30.0), 2 + (1 / 30.0));

        // Engine frames 1-30 and 41-70 were recorded (the clock was paused for 10 frames between).
        var frames = Media.DecodeFrames(first, W, H);
        long[] recorded = [.. Enumerable.Range(1, 30), .. Enumerable.Range(41, 30)];
        for (var i = 0; i < 60; i += 7)
        {
            var (r, g, b, _) = FramePainter.ColourOf(recorded[i]).ToBytes();
            var (dr, dg, db) = Media.Centre(frames[i], W, H);
            Assert.InRange(Math.Abs(dr - r) + Math.Abs(dg - g) + Math.Abs(db - b), 0, 24);
        }

        // The music plays on through the pause, so what it played meanwhile is not in the file:
        // 1 s of it, then from 1 s + 10 frames on.
        var decoded = Media.DecodeAudio(first, Rate, 1);
        var music = Tone();
        var expected = music.AsSpan(0, Rate).ToArray().Concat(music.AsSpan(Rate + (10 * 1470), Rate).ToArray()).ToArray();
        Assert.InRange(Media.Correlation(decoded.AsSpan(1000, 40000), expected.AsSpan(1000, 40000)), 0.97, 1);
        Assert.InRange(Media.Correlation(decoded.AsSpan(Rate + 2000, 40000), expected.AsSpan(Rate + 2000, 40000)), 0.97, 1);
    }

    private async Task<string> Export(string name)
    {
        using var engine = new Engine();
        using var target = new RenderTexture(W, H);
        var cameraObject = new SceneObject("MainCam");
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        cameraObject.AddComponent<FramePainter>().Target = camera;
        var musicObject = new SceneObject("Music");
        var player = musicObject.AddComponent<AudioPlayer>();
        player.Clip = new AudioClip("tone", Tone(), Rate, 1);
        player.Loop = true;
        engine.AddToScene(cameraObject);
        engine.AddToScene(musicObject);
        var driver = new FixedStepDriver(engine);

        var clock = new FrameClock(engine);
        var recorder = new MP4Recorder(W, H, 30, Rate, 1, null, 1_000_000, 2, _dir.File(name));
        var cameraInput = new CameraInput(recorder, clock, camera);
        player.Play();
        using var audioInput = new AudioInput(recorder, clock, player);
        driver.Run(30);

        // The app goes to the background and comes back: the clock stops, the capture is removed and renewed.
        clock.Pause();
        cameraInput.Dispose();
        driver.Run(10);
        clock.Resume();
        cameraInput = new CameraInput(recorder, clock, camera);
        driver.Run(30);

        audioInput.Dispose();
        cameraInput.Dispose();
        recorder.Dispose();
        return await recorder.Completion.WaitAsync(TimeSpan.FromMinutes(2));
    }

    /// <summary>Three seconds of a tone whose pitch glides, so every stretch of it is unlike the others.</summary>
    private static float[] Tone()
    {
        var samples = new float[3 * Rate];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            phase += 2 * Math.PI * (300 + (i * 600.0 / samples.Length)) / Rate;
            samples[i] = (float)(0.4 * Math.Sin(phase));
        }

        return samples;
    }
}
