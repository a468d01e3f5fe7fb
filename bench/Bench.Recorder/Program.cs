/*
 * Times the stages of recording separately, so that the recorder's overhead can be read as a ratio
 * to plain ffmpeg. One tall pattern is built up front and frame i is a window into it, moved down
 * by Scroll rows per frame; the YUV copies are also made before any clock starts. FfmpegAlone runs
 * first and gives the reference time, then ThroughRecorder runs three times with different input,
 * and Report compares them. The top-level variables frames, pattern, yuvFrames and rowBytes are
 * shared by the local functions, so they must be set before those are called.
 */
using System.Diagnostics;
using System.Globalization;
using Glimmerly.Recorder;

// The recorder's own costs on synthetic 720 x 1280 frames: the colour conversion to YUV 4:2:0 (scalar, SIMD,
// SIMD in bands on the thread pool), then ffmpeg alone with the recorder's command on frames converted
// beforehand, against MP4Recorder fed RGBA (converted at commit), fed YUV (as the picture input hands it
// over) and fed YUV with stereo sound.
// Usage: dotnet run -c Release --project bench/Bench.Recorder [-- --frames 900]
const int Width = 720;
const int Height = 1280;
const int FrameRate = 30;
const int Bitrate = 3_378_908;
const int KeyframeSeconds = 2;
const int SampleRate = 44100;
const int Scroll = 4;

var frames = 900;
// Stopping one short keeps args[i + 1] in range; a value that is not a positive whole number is
// ignored and the default stays.
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
    {
        frames = n;
    }
}

var ffmpeg = Ffmpeg.Locate();
// For 900 frames this is 1280 + 3600 = 4880 rows. The last frame, 899, covers rows 3596 to 4875,
// so its window ends inside the array.
var pattern = Pattern(Height + (frames * Scroll));
var rowBytes = Width * 4;
ReadOnlyMemory<byte> FrameAt(int i) => pattern.AsMemory(i * Scroll * rowBytes, Height * rowBytes);

var yuvBytes = Yuv420.FrameBytes(Width, Height);
// All converted frames stay in memory: at 12 bits a pixel one takes 1,382,400 bytes, so 900 need
// about 1.2 GB. Raising --frames raises this in proportion.
var yuvFrames = new byte[frames][];
Parallel.For(0, frames, i =>
{
    yuvFrames[i] = new byte[yuvBytes];
    Yuv420.FromPixels(FrameAt(i).Span, rowBytes, Width, Height, FrameLayout.Rgba, yuvFrames[i]);
});

var dir = Path.Combine(Path.GetTempPath(), $"bench-recorder-{Guid.NewGuid():N}");
Directory.CreateDirectory(dir);
try
{
    var threads = EncoderArguments.ThreadsFor(Width, Height);
    var preset = new MP4RecorderOptions().Preset;
    Console.WriteLine($"{frames} frames of {Width} x {Height}, libx264 {preset} {threads} threads yuv420p {Bitrate} bit/s, key frame every {KeyframeSeconds * FrameRate} frames");
    Console.WriteLine($"ffmpeg: {ffmpeg}, {Environment.ProcessorCount} logical cores (timings on a shared machine vary)");

    foreach (var (name, parallel, vectors) in new[] { ("scalar", false, false), ("SIMD", false, true), ("SIMD in bands", true, true) })
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"conversion to YUV 4:2:0, {name,-14} {ConversionMilliseconds(parallel, vectors),6:F2} ms a frame"));
    }

    var alone = FfmpegAlone(Path.Combine(dir, "alone.mp4"), threads, preset);
    var fromRgba = ThroughRecorder(Path.Combine(dir, "rgba.mp4"), channels: 0, yuv: false);
    var fromYuv = ThroughRecorder(Path.Combine(dir, "yuv.mp4"), channels: 0, yuv: true);
    var withSound = ThroughRecorder(Path.Combine(dir, "sound.mp4"), channels: 2, yuv: true);

    Report("ffmpeg alone", alone, alone);
    Report("MP4Recorder, RGBA commits", fromRgba, alone);
    Report("MP4Recorder, YUV commits", fromYuv, alone);
    Report("MP4Recorder, YUV + sound", withSound, alone);
}
finally
{
    Directory.Delete(dir, recursive: true);
}

void Report(string what, double seconds, double reference) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-28} {frames / seconds,8:F1} fps   ratio to ffmpeg alone {reference / seconds:F2}"));

double ConversionMilliseconds(bool parallel, bool vectors)
{
    var yuv = new byte[yuvBytes];
    var count = Math.Min(frames, 300);
    // Untimed rounds first, so that JIT compilation and cold caches stay out of the result; the
    // modulo wraps round when fewer than 20 frames were asked for.
    for (var i = 0; i < 20; i++)
    {
        Yuv420.Convert(FrameAt(i % frames).Span, rowBytes, Width, Height, FrameLayout.Bgra, yuv, parallel, vectors);
    }

    var watch = Stopwatch.StartNew();
    for (var i = 0; i < count; i++)
    {
        Yuv420.Convert(FrameAt(i).Span, rowBytes, Width, Height, FrameLayout.Bgra, yuv, parallel, vectors);
    }

    return watch.Elapsed.TotalMilliseconds / count;
}

double FfmpegAlone(string output, int threads, string preset)
{
    var arguments = EncoderArguments.Video(Width, Height, FrameRate, Bitrate, KeyframeSeconds * FrameRate, preset, threads, output, faststart: true);
    // The clock starts before the process does and stops after it exits, so ffmpeg's start-up and
    // the finishing of the file count, as they do in ThroughRecorder.
    var watch = Stopwatch.StartNew();
    using var p = Ffmpeg.Start(ffmpeg, arguments, FfmpegPipes.Input);
    foreach (var frame in yuvFrames)
    {
        p.Input.Write(frame);
    }

    // End of input is what tells ffmpeg that no more frames come; waiting without closing it first
    // would hang.
    p.CloseInput();
    p.WaitAndCheck("ffmpeg alone failed");
    return watch.Elapsed.TotalSeconds;
}

double ThroughRecorder(string output, int channels, bool yuv)
{
    // 44100 / 30 is exactly 1470, so sound and picture stay the same length. A frame rate that
    // does not divide the sample rate would lose the remainder on each frame.
    var samplesPerFrame = SampleRate / FrameRate;
    var tone = new float[samplesPerFrame * Math.Max(channels, 1)];
    var watch = Stopwatch.StartNew();
    var recorder = new MP4Recorder(Width, Height, FrameRate, SampleRate, channels, null, Bitrate, KeyframeSeconds, output);
    for (var i = 0; i < frames; i++)
    {
        // Multiplying before dividing keeps rounding from adding up: frame 30 lands on exactly one
        // second, where 30 rounded steps could fall short.
        var timestamp = i * ClockTime.NanosecondsPerSecond / FrameRate;
        if (yuv)
        {
            recorder.CommitFrame(yuvFrames[i], FrameLayout.Yuv420, timestamp);
        }
        else
        {
            recorder.CommitFrame(FrameAt(i).Span, timestamp);
        }

        if (channels > 0)
        {
            for (var s = 0; s < samplesPerFrame; s++)
            {
                // The phase counts samples from the start of the recording, not of the frame, so
                // the 440 Hz tone runs on without clicks at frame borders. Both channels get the
                // same value. This work is inside the timed span and so is part of the sound
                // case's cost.
                tone.AsSpan(s * channels, channels).Fill(0.3f * MathF.Sin(2 * MathF.PI * 440 * ((i * samplesPerFrame) + s) / SampleRate));
            }

            recorder.CommitSamples(tone, timestamp);
        }
    }

    var committed = watch.Elapsed.TotalSeconds;
    recorder.Dispose();
    // Blocks until the file is finished and rethrows a failure of the recording, so a broken run
    // does not get reported as a time.
    recorder.Completion.GetAwaiter().GetResult();
    var seconds = watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ({(yuv ? "YUV" : "RGBA")}{(channels > 0 ? " + sound" : "")}: the file was finished {seconds - committed:F2} s after the last commit)"));
    return seconds;
}

// A tall picture that scrolls by a few rows per frame: diagonal colour bands, rings and fine stripes,
// so the encoder sees motion and detail. Taking each frame as a slice of it costs nothing per frame.
static byte[] Pattern(int rows)
{
    var bytes = new byte[rows * Width * 4];
    // Rows can be filled in parallel because each writes only its own stretch of the array.
    Parallel.For(0, rows, y =>
    {
        for (var x = 0; x < Width; x++)
        {
            var i = ((y * Width) + x) * 4;
            var dx = (x % 240) - 120;
            var dy = (y % 240) - 120;
            // The picture is tiled in squares of 240 with the centre at 0, 0; distances of 0 to 19
            // are ring, 20 to 39 are not, and so on outwards.
            var ring = (int)Math.Sqrt((dx * dx) + (dy * dy)) % 40 < 20;
            // The cast keeps the low eight bits, so the ramp starts again whenever x + y reaches a
            // multiple of 768.
            bytes[i] = (byte)((x + y) / 3);
            bytes[i + 1] = (byte)(ring ? 220 : (y * 7) % 256);
            bytes[i + 2] = (byte)(((x / 8) + (y / 8)) % 2 == 0 ? 40 : 200);
            bytes[i + 3] = 255;
        }
    });
    return bytes;
}
