/*
 * Records short movies with MP4Recorder from generated colours and tones, then reads the files
 * back through Media and compares them with what was committed. A test makes a recorder on a path
 * in its own TempDir, commits frames and samples with nanosecond timestamps, disposes the recorder
 * and awaits Completion. The finished movie may be read after that point, because until then the
 * recording lives under temporary names. Pictures are checked by decoding them and mapping the
 * centre pixel to a known colour, sound by measuring the strength of known frequencies, its
 * silence and its length.
 */
using Glimmerly.Recorder;
using Scenery.Rendering;
using SkiaSharp;

namespace Recorder.Tests;

public enum CommitKind
{
    RgbaBytes,
    BgraBytes,
    YuvBytes,
    RgbaWriter,
    BgraWriter,
    Bitmap,
    RenderTexture,
    /// <summary>
    /// Sixteen-bit pixels round the colour before the recorder sees it, which the tolerance of the
    /// picture test has to absorb.
    /// </summary>
    Rgb565RenderTexture,
}

/// <summary>Real recordings through Debian's ffmpeg, checked with ffprobe and by decoding them again.</summary>
public sealed class MP4RecorderTests : IDisposable
{
    private const int W = 320;
    private const int H = 240;
    /// <summary>
    /// Whole-number division drops the fraction and leaves 33,333,333 ns, so frame 60 is stamped 20
    /// ns before two seconds; the recorder has to round such times to the right frame.
    /// </summary>
    private const long Frame = ClockTime.NanosecondsPerSecond / 30;
    /// <summary>
    /// Bounds the wait for Completion: WaitAsync throws a TimeoutException after it, so a stuck
    /// encoder fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    // Saturated, far apart colours, so a decoded frame maps back to one of them without doubt.
    private static readonly (byte R, byte G, byte B)[] Palette =
    [
        (230, 30, 30), (30, 200, 30), (30, 30, 230), (230, 230, 30), (30, 220, 220), (220, 30, 220), (250, 250, 250), (20, 20, 20),
    ];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the directory starts empty
    /// and the checks on its exact content hold.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(2, 44100)]
    [InlineData(1, 48000)]
    [InlineData(0, 0)]
    public async Task Two_seconds_of_frames_and_a_tone_become_an_h264_yuv420p_mp4_with_the_asked_sound_track(int channels, int rate)
    {
        var output = _dir.File("movie.mp4");
        string? reported = null;
        var callbackThread = -1;
        // Stores the path and the thread in one assignment, as the callback comes from the
        // recorder and is looked at after Completion.
        var recorder = new MP4Recorder(W, H, 30, rate, channels, p => (reported, callbackThread) = (p, Environment.CurrentManagedThreadId), 2_000_000, 2, output);
        for (var i = 0; i < 60; i++)
        {
            // Changes colour every eight frames: 59 / 8 is 7, so the 60 frames go through all
            // eight colours once and the last one stays for four frames.
            recorder.CommitFrame(Solid(Palette[i / 8 % Palette.Length]), i * Frame);
            if (channels > 0)
            {
                // Both rates divide evenly by 30 (1470 and 1600 samples), so the blocks join
                // without gaps, and the start offset carries the phase on from one block to the
                // next.
                recorder.CommitSamples(Tone(440, rate, channels, rate / 30, i * (rate / 30)), i * Frame);
            }
        }

        // While the recording is open the final name must not exist, so nobody can pick up a
        // half-written movie; whatever is there carries a hidden name.
        Assert.False(File.Exists(output));
        Assert.All(_dir.Names(), n => Assert.StartsWith(".movie.mp4.", n));

        recorder.Dispose();
        Assert.Equal(output, await recorder.Completion.WaitAsync(Patience));

        // This check proves that the callback ran; the thread check after it would also pass with
        // the initial -1.
        Assert.Equal(output, reported);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Equal(["movie.mp4"], _dir.Names());
        var probe = Media.Probe(output);
        var video = probe.Video;
        // The count of 60 comes from frames that ffprobe has really decoded, not from a number in
        // the container's header.
        Assert.Equal(("h264", "yuv420p", W, H, "30/1", 60), (video.CodecName, video.PixFmt, video.Width, video.Height, video.FrameRate, video.Frames));
        Assert.InRange(probe.Duration, 2 - (1 / 30.0), 2 + (1 / 30.0));
        if (channels == 0)
        {
            Assert.Null(probe.Audio);
        }
        else
        {
            var audio = Assert.IsType<StreamInfo>(probe.Audio);
            Assert.Equal(("aac", rate, channels), (audio.CodecName, audio.SampleRate, audio.Channels));
            Assert.InRange(audio.Duration, 2 - (1 / 30.0), 2 + (1 / 30.0));
        }

        // The space after the number keeps a count of 1 from matching a setting such as 12.
        Assert.Contains($"threads={recorder.EncoderThreads} ", X264Settings(output));
    }

    [Theory]
    [InlineData(CommitKind.RgbaBytes)]
    [InlineData(CommitKind.BgraBytes)]
    [InlineData(CommitKind.YuvBytes)]
    [InlineData(CommitKind.RgbaWriter)]
    [InlineData(CommitKind.BgraWriter)]
    [InlineData(CommitKind.Bitmap)]
    [InlineData(CommitKind.RenderTexture)]
    [InlineData(CommitKind.Rgb565RenderTexture)]
    public async Task Every_way_of_committing_a_frame_gives_the_same_picture(CommitKind kind)
    {
        // Red, green and blue far apart, so a swapped channel shows.
        const byte r = 210, g = 120, b = 30;
        var output = _dir.File("kinds.mp4");
        // Zero rate and zero channels ask for a movie without a sound track.
        var recorder = new MP4Recorder(W, H, 30, 0, 0, null, 2_000_000, 1, output);
        for (var i = 0; i < 10; i++)
        {
            Commit(recorder, kind, (r, g, b), i * Frame);
        }

        recorder.Dispose();
        await recorder.Completion.WaitAsync(Patience);

        var frames = Media.DecodeFrames(output, W, H);
        Assert.Equal(10, frames.Count);
        // Takes a frame from the middle of the ten and its centre pixel, away from the picture's
        // edges.
        var (dr, dg, db) = Media.Centre(frames[5], W, H);
        // The margin of 8 covers lossy encoding and the RGB565 case: five bits turn red 210 into
        // about 206 or 214, while a swap of red and blue would be off by 180.
        Assert.True(Math.Abs(dr - r) <= 8 && Math.Abs(dg - g) <= 8 && Math.Abs(db - b) <= 8, $"({dr}, {dg}, {db}) is not ({r}, {g}, {b})");
    }

    [Fact]
    public async Task The_sound_is_encoded_while_the_frames_are_made_and_ends_with_the_video()
    {
        const int rate = 48000;
        var output = _dir.File("live.mp4");
        var recorder = new MP4Recorder(W, H, 30, rate, 2, null, 1_000_000, 2, output);
        // Samples per channel for one video frame, 1600 here, so 150 rounds make five seconds of
        // both picture and sound.
        var block = rate / 30;
        for (var i = 0; i < 150; i++)
        {
            recorder.CommitFrame(Solid(Palette[i / 30 % Palette.Length]), i * Frame);
            recorder.CommitSamples(Tone(440, rate, 2, block, i * block), i * Frame);
        }

        // Before the recording ends, AAC is already on disk beside the video.
        var sound = Assert.Single(_dir.Names(), n => n.EndsWith(".audio.part", StringComparison.Ordinal));
        // Polls because the encoder writes in its own time. The answer is asserted after
        // Completion, so a false one does not skip the disposal of the recorder.
        var growing = await Eventually(() => new FileInfo(_dir.File(sound)).Length > 0);
        recorder.CommitSamples(Tone(440, rate, 2, rate / 2, 150 * block), 150 * Frame); // runs past the last frame: cut
        recorder.Dispose();
        await recorder.Completion.WaitAsync(Patience);

        Assert.True(growing, "no sound was written while the frames were made");
        Assert.Equal(["live.mp4"], _dir.Names());
        var probe = Media.Probe(output);
        var audio = Assert.IsType<StreamInfo>(probe.Audio);
        Assert.Equal(("aac", 2), (audio.CodecName, audio.Channels));
        Assert.InRange(probe.Video.Duration, 5 - (0.5 / 30), 5 + (0.5 / 30));
        // AAC is coded in blocks of 1024 samples, about 21 ms at 48 kHz, so the track can end up
        // to one block away from the video's end.
        Assert.InRange(audio.Duration, probe.Video.Duration - (1024.0 / rate), probe.Video.Duration + (1024.0 / rate));
        // Halves the length because the samples of the two channels are interleaved; about 240,000
        // per channel are expected, without the extra half second.
        Assert.InRange(Media.DecodeAudio(output, rate, 2).Length / 2, (5 * rate) - 1024, (5 * rate) + 1024);
    }

    /// <summary>
    /// Two by two is the lower limit because yuv420p keeps one colour sample for each block of 2 ×
    /// 2 pixels.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(W, H)]
    public async Task The_smallest_even_frames_are_recorded_too(int width, int height)
    {
        var output = _dir.File("small.mp4");
        var recorder = new MP4Recorder(width, height, 30, 0, 0, null, 500_000, 1, output);
        for (var i = 0; i < 5; i++)
        {
            recorder.CommitFrame(Yuv420Tests.Solid(width, height, FrameLayout.Rgba, 250, 250, 250), i * Frame);
        }

        recorder.Dispose();
        await recorder.Completion.WaitAsync(Patience);

        var video = Media.Probe(output).Video;
        Assert.Equal((width, height, 5), (video.Width, video.Height, video.Frames));
    }

    /// <summary>
    /// The rows are an odd width, an odd height, both odd, and a width of zero, which is even but
    /// leaves no picture.
    /// </summary>
    [Theory]
    [InlineData(63, 48)]
    [InlineData(64, 47)]
    [InlineData(1, 1)]
    [InlineData(0, 48)]
    public void Sides_that_yuv420p_cannot_take_are_refused_before_anything_is_written(int width, int height)
    {
        // The constructor itself must throw, before it creates a temporary file, so there is no
        // recorder to dispose here.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MP4Recorder(width, height, 30, 0, 0, null, 500_000, 1, _dir.File("odd.mp4")));
        Assert.Empty(_dir.Names());
    }

    [Fact]
    public async Task Frames_are_placed_on_the_frame_rate_grid_by_timestamp_dropping_doubles_and_repeating_over_gaps()
    {
        // (time in frames, colour): 1.4 falls in frame 1, already taken; 2 is held over the gap to 5; 6.6 rounds to 7.
        (double At, int Colour)[] commits = [(0, 0), (1, 1), (1.4, 2), (2, 3), (5, 4), (6, 5), (6.6, 6), (8, 7)];
        var output = _dir.File("grid.mp4");
        var recorder = new MP4Recorder(W, H, 30, 0, 0, null, 2_000_000, 1, output);
        foreach (var (at, colour) in commits)
        {
            // The clock starts at one second, not at zero: the first timestamp has to become frame
            // 0, or the movie would open with 30 extra frames.
            recorder.CommitFrame(Solid(Palette[colour]), 1_000_000_000 + (long)(at * Frame));
        }

        recorder.Dispose();
        await recorder.Completion.WaitAsync(Patience);

        var colours = Media.DecodeFrames(output, W, H).Select(f => Nearest(Media.Centre(f, W, H))).ToArray();
        // The index is the place on the grid: colour 3 fills places 2, 3 and 4, and colour 2 is
        // missing because colour 1 already held place 1.
        Assert.Equal([0, 1, 3, 3, 3, 4, 5, 6, 7], colours);
    }

    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(0.5, 1.0)] // padded with silence to the video's length
    [InlineData(1.5, 1.0)] // cut at the video's end
    public async Task The_sound_is_written_in_order_and_made_exactly_as_long_as_the_video(double audioSeconds, double videoSeconds)
    {
        const int rate = 48000;
        var source = Steps(rate, audioSeconds);
        var decoded = await RecordMono(rate, videoSeconds, source, block => block);

        // Allows a little more than one AAC block of 1024 samples either way.
        Assert.InRange(decoded.Length, (videoSeconds * rate) - 1100, (videoSeconds * rate) + 1100);
        // Samples that exist in both source and movie: 24,000 for the half second of sound, which
        // makes two pitch steps to check, and 48,000 for the cut one, which makes four.
        var common = (int)(Math.Min(audioSeconds, videoSeconds) * rate);
        for (var step = 0; step < common / (rate / 4); step++)
        {
            // Leaves out 1000 samples at both ends of a step, so that a small shift at the pitch
            // change does not disturb the measurement.
            var middle = decoded.AsSpan((step * rate / 4) + 1000, (rate / 4) - 2000);
            Assert.InRange(Media.Amplitude(middle, StepFrequency(step), rate), 0.35, 0.6);
            // The pitch of the following step must be nearly absent, which catches sound that is a
            // quarter second early.
            Assert.InRange(Media.Amplitude(middle, StepFrequency(step + 1), rate), 0, 0.03);
        }

        // Compares sample by sample without aligning the two first, so a delay shows too: 14
        // samples are half a period at 1700 Hz and would turn that step upside down.
        Assert.InRange(Media.Correlation(decoded.AsSpan(0, common - 1000), source.AsSpan(0, common - 1000)), 0.97, 1.0);
        if (audioSeconds < videoSeconds)
        {
            Assert.InRange(Media.Rms(decoded.AsSpan(common + 1100)), 0, 0.005);
        }
    }

    [Fact]
    public async Task A_hole_in_the_sample_timestamps_becomes_silence_so_the_sound_stays_with_the_picture()
    {
        const int rate = 48000;
        var source = Steps(rate, 0.75);

        // The first quarter second is stamped as played; the rest arrives half a second late (the player stood still).
        var decoded = await RecordMono(rate, 1.0, source, block => block < 8 ? block : block + 7.5);

        Assert.InRange(Media.Amplitude(decoded.AsSpan(1000, 10000), StepFrequency(0), rate), 0.35, 0.6);
        Assert.InRange(Media.Rms(decoded.AsSpan((rate / 4) + 1100, (rate / 4) - 2200)), 0, 0.005);
        // The whole source after the hole moves by 12,000 samples, which puts the second pitch
        // between 24,800 and 36,000; the measured stretch from 25,000 to 35,000 lies inside it.
        Assert.InRange(Media.Amplitude(decoded.AsSpan((rate / 2) + 1000, 10000), StepFrequency(1), rate), 0.35, 0.6);
    }

    /// <summary>
    /// Records a one-colour video with the given mono sound and returns the decoded sound. The
    /// function maps a block's number to its time in frames, and fractions are allowed.
    /// </summary>
    private async Task<float[]> RecordMono(int rate, double videoSeconds, float[] source, Func<int, double> blockTimeInFrames)
    {
        var output = _dir.File("sound.mp4");
        var recorder = new MP4Recorder(W, H, 30, rate, 1, null, 1_000_000, 2, output);
        var frames = (int)Math.Round(videoSeconds * 30);
        var block = rate / 30;
        // Runs until both frames and sound are used up: 1.5 seconds of sound need 45 rounds
        // although the frames stop after 30.
        for (var i = 0; i < Math.Max(frames, source.Length / block); i++)
        {
            if (i < frames)
            {
                recorder.CommitFrame(Solid(Palette[0]), i * Frame);
            }

            // Whole blocks are committed and a rest is left out: 36,000 samples give 22 blocks of
            // 1600 and drop the last 800.
            if ((i + 1) * block <= source.Length)
            {
                recorder.CommitSamples(source.AsSpan(i * block, block), (long)(blockTimeInFrames(i) * Frame));
            }
        }

        recorder.Dispose();
        await recorder.Completion.WaitAsync(Patience);
        return Media.DecodeAudio(output, rate, 1);
    }

    /// <summary>A tone that changes its pitch every quarter second, so any reordering shows.</summary>
    private static float[] Steps(int rate, double seconds)
    {
        var samples = new float[(int)(seconds * rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            // Adds up the phase instead of computing it from the time, so the wave goes on
            // smoothly where the pitch changes and makes no click.
            phase += 2 * Math.PI * StepFrequency(i / (rate / 4)) / rate;
            samples[i] = (float)(0.5 * Math.Sin(phase));
        }

        return samples;
    }

    /// <summary>
    /// Gives 500, 900, 1300 and 1700 Hz and starts again, so two neighbouring steps differ by at
    /// least 400 Hz.
    /// </summary>
    private static double StepFrequency(int step) => 500 + (step % 4 * 400);

    /// <summary>
    /// Frames here means samples per channel. The phase comes from start plus the index, so
    /// separately made blocks form one unbroken tone, with the same value in every channel.
    /// </summary>
    private static float[] Tone(double frequency, int rate, int channels, int frames, int start)
    {
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            var v = (float)(0.5 * Math.Sin(2 * Math.PI * frequency * (start + f) / rate));
            samples.AsSpan(f * channels, channels).Fill(v);
        }

        return samples;
    }

    private static void Commit(MP4Recorder recorder, CommitKind kind, (byte R, byte G, byte B) c, long timestamp)
    {
        var rgba = Solid(c);
        var bgra = Yuv420Tests.Solid(W, H, FrameLayout.Bgra, c.R, c.G, c.B);
        switch (kind)
        {
            case CommitKind.RgbaBytes:
                recorder.CommitFrame(rgba, timestamp);
                break;
            case CommitKind.BgraBytes:
                recorder.CommitFrame(bgra, FrameLayout.Bgra, timestamp);
                break;
            case CommitKind.YuvBytes:
                var yuv = new byte[Yuv420.FrameBytes(W, H)];
                // Converts with the recorder library's own routine, so this case hands over
                // finished planes; W * 4 is the length of a row in bytes.
                Yuv420.FromPixels(rgba, W * 4, W, H, FrameLayout.Rgba, yuv);
                recorder.CommitFrame(yuv, FrameLayout.Yuv420, timestamp);
                break;
            case CommitKind.RgbaWriter:
                recorder.CommitFrame(dst => rgba.CopyTo(dst), timestamp);
                break;
            case CommitKind.BgraWriter:
                recorder.CommitFrame(dst => bgra.CopyTo(dst), FrameLayout.Bgra, timestamp);
                break;
            case CommitKind.Bitmap:
                // The bitmap is disposed as soon as CommitFrame returns, so the picture comes out
                // right if the recorder has taken the pixels by then; the same goes for the
                // texture below.
                using (var bitmap = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
                {
                    bitmap.Erase(new SKColor(c.R, c.G, c.B));
                    recorder.CommitFrame(bitmap, timestamp);
                }

                break;
            // Serves both render texture kinds, which differ just in their pixel format.
            default:
                using (var texture = new RenderTexture(W, H, format: kind == CommitKind.Rgb565RenderTexture ? RenderTextureFormat.RGB565 : RenderTextureFormat.RGBA32))
                {
                    texture.Canvas.Clear(new SKColor(c.R, c.G, c.B));
                    recorder.CommitFrame(texture, timestamp);
                }

                break;
        }
    }

    /// <summary>x264's own record of its settings, which it writes into the stream.</summary>
    private static string X264Settings(string file)
    {
        // ASCII decoding turns each byte above 127 into one question mark, so the readable
        // settings survive between the binary data.
        var text = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file));
        var at = text.IndexOf("x264 - core", StringComparison.Ordinal);
        // A missing record gives an empty text, so the caller's Contains check fails with a plain
        // message instead of an index error.
        return at < 0 ? "" : text.Substring(at, Math.Min(2000, text.Length - at));
    }

    private static async Task<bool> Eventually(Func<bool> condition)
    {
        // Checks every 50 ms for 30 seconds, which is 600 times, and once more after the last
        // delay.
        for (var waited = 0; waited < 30_000; waited += 50)
        {
            if (condition())
            {
                return true;
            }

            await Task.Delay(50);
        }

        return condition();
    }

    private static byte[] Solid((byte R, byte G, byte B) c)
    {
        var frame = new byte[W * H * 4];
        for (var i = 0; i < frame.Length; i += 4)
        {
            (frame[i], frame[i + 1], frame[i + 2], frame[i + 3]) = (c.R, c.G, c.B, 255);
        }

        return frame;
    }

    /// <summary>
    /// Picks the palette index with the smallest squared distance, which orders colours as the true
    /// distance does, so no root is needed.
    /// </summary>
    private static int Nearest((int R, int G, int B) c) =>
        Enumerable.Range(0, Palette.Length).MinBy(i =>
            Math.Pow(Palette[i].R - c.R, 2) + Math.Pow(Palette[i].G - c.G, 2) + Math.Pow(Palette[i].B - c.B, 2));
}
