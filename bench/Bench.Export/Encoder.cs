/*
 * Compares encoder settings on identical input. A finished MP4 is first decoded to raw files on
 * disk, then Encoder pipes those frames into ffmpeg under a given argument list and reports the
 * time and peak memory. The arguments and the raw file passed to Run must agree on pixel format:
 * OldSettings expects the RGBA file, NewSettings the yuv420p one. The raw files stay until Delete
 * is called.
 */
using System.Diagnostics;
using System.Globalization;
using Glimmerly.Recorder;

namespace Bench.Export;

/// <summary>A finished MP4 decoded once to raw frames on disk: RGBA and yuv420p.</summary>
internal sealed class DecodedFrames
{
    public DecodedFrames(string mp4, int width, int height, string work)
    {
        (Width, Height) = (width, height);
        RgbaPath = Path.Combine(work, "frames.rgba");
        YuvPath = Path.Combine(work, "frames.yuv");
        var ffmpeg = Ffmpeg.Locate();
        Ffmpeg.Run(ffmpeg, ["-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-i", mp4, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", RgbaPath], "decoding to RGBA failed");
        Ffmpeg.Run(ffmpeg, ["-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-i", mp4, "-an", "-f", "rawvideo", "-pix_fmt", "yuv420p", YuvPath], "decoding to yuv420p failed");
        // The frame count comes from the file size, so width and height must be the video's own.
        // At 720 x 1280 a yuv420p frame takes 1,382,400 bytes, and ten frames give 13,824,000.
        Count = (int)(new FileInfo(YuvPath).Length / Yuv420.FrameBytes(width, height));
    }

    public int Width { get; }

    public int Height { get; }

    public int Count { get; }

    public string RgbaPath { get; }

    public string YuvPath { get; }

    public void Delete()
    {
        File.Delete(RgbaPath);
        File.Delete(YuvPath);
    }
}

internal sealed record EncodeResult(double Seconds, long PeakMegabytes);

/// <summary>Times x264 on raw frames piped from this process, as the recorder pipes them.</summary>
internal static class Encoder
{
    private const int FrameRate = 30;
    /// <summary>
    /// At 30 frames a second this is a keyframe at least every two seconds.
    /// </summary>
    private const int KeyframeFrames = 60;

    private static int Bitrate => new GlimmerlyTunes.CoreSettings().Bitrate;

    /// <summary>The recorder's command before: RGBA in, ffmpeg's conversion, x264 choosing its threads.</summary>
    public static List<string> OldSettings(DecodedFrames f, string output) =>
    [
        "-hide_banner", "-nostats", "-loglevel", "error", "-y",
        "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{f.Width}x{f.Height}", "-framerate", Text(FrameRate), "-i", "pipe:0",
        "-an", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
        "-b:v", Text(Bitrate), "-g", Text(KeyframeFrames), "-f", "mp4", output,
    ];

    /// <summary>The recorder's command now, with its default preset and thread count for the size.</summary>
    public static List<string> NewSettings(DecodedFrames f, string output) =>
        EncoderArguments.Video(f.Width, f.Height, FrameRate, Bitrate, KeyframeFrames, new MP4RecorderOptions().Preset, EncoderArguments.ThreadsFor(f.Width, f.Height), output, faststart: false);

    public static string Describe(DecodedFrames f) =>
        $"yuv420p pipe, {new MP4RecorderOptions().Preset}, {EncoderArguments.ThreadsFor(f.Width, f.Height)} threads";

    public static EncodeResult Run(DecodedFrames frames, List<string> arguments, string rawPath)
    {
        // Dividing by the frame count gives the frame size for either pixel format; with no
        // decoded frames the division throws.
        var frameBytes = (int)(new FileInfo(rawPath).Length / frames.Count);
        var buffer = new byte[frameBytes];
        using var input = new FileStream(rawPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20);
        using var memory = PeakMemory.Start();
        // The measured time covers starting ffmpeg, reading the raw file and finishing the output,
        // not just the encoding.
        var clock = Stopwatch.StartNew();
        using (var p = Ffmpeg.Start(Ffmpeg.Locate(), arguments, FfmpegPipes.Input))
        {
            for (var i = 0; i < frames.Count; i++)
            {
                input.ReadExactly(buffer);
                p.Input.Write(buffer);
            }

            // Closing the pipe tells ffmpeg that the frames have ended; without it the wait below
            // would not return.
            p.CloseInput();
            p.WaitAndCheck("x264 alone failed");
        }

        var seconds = clock.Elapsed.TotalSeconds;
        // Sampling is ended before the children's figures are read; the using then disposes a
        // second time, so Dispose must allow that.
        memory.Dispose();
        // The peak is that of the largest child process, not a sum, and 0 if none was seen.
        return new EncodeResult(seconds, memory.Children.Select(c => c.Megabytes).DefaultIfEmpty(0).Max());
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
