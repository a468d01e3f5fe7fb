using System.Globalization;

namespace Glimmerly.Recorder;

/// <summary>The ffmpeg command lines of a recording: the video encoder, the sound encoder and the final mux.</summary>
internal static class EncoderArguments
{
    /// <summary>
    /// x264 threads for a frame size. x264's automatic count (1.5 × the cores, with a lookahead thread for
    /// every six) keeps many frames in flight that wait on each other and on the lookahead, and costs memory
    /// for each (about 11 MB a thread at 720 × 1280). On this project's output sizes (720 × 720 up to
    /// 1280 × 720, superfast) 6 threads encode an export's own frames in the same time and processor time as
    /// 8 (3.4–3.9 s against 3.6–3.8 s for 1080 frames on a busy machine, SSIM the same to 0.00001), and inside
    /// an export the drawing shares the cores anyway. Larger frames get proportionally more (up to 16). Never
    /// more than the machine's cores.
    /// </summary>
    public static int ThreadsFor(int width, int height, int cores)
    {
        const long measured = 1280 * 720;
        var bySize = (int)Math.Clamp(6 * (long)width * height / measured, 6, 16);
        return Math.Clamp(bySize, 1, Math.Max(1, cores));
    }

    /// <summary>The count for a frame size on this machine.</summary>
    public static int ThreadsFor(int width, int height) => ThreadsFor(width, height, Environment.ProcessorCount);

    public static List<string> Video(int width, int height, int frameRate, long bitrate, int keyframeFrames, string preset, int threads, string output, bool faststart)
    {
        var a = new List<string>
        {
            "-hide_banner", "-nostats", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "-s", $"{Text(width)}x{Text(height)}", "-framerate", Text(frameRate), "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", preset,
        };
        if (threads > 0)
        {
            a.AddRange(["-threads", Text(threads)]);
        }

        a.AddRange(["-b:v", Text(bitrate), "-g", Text(keyframeFrames)]);
        if (faststart)
        {
            a.AddRange(["-movflags", "+faststart"]);
        }

        a.AddRange(["-f", "mp4", output]);
        return a;
    }

    /// <summary>Raw float samples in, AAC with ffmpeg's fast coder out, in an MP4 (M4A) file that keeps the encoder delay.</summary>
    public static List<string> Sound(int sampleRate, int channels, int bitrate, string output) =>
    [
        "-hide_banner", "-nostats", "-loglevel", "error", "-y",
        "-f", BitConverter.IsLittleEndian ? "f32le" : "f32be", "-ar", Text(sampleRate), "-ac", Text(channels), "-i", "pipe:0",
        "-vn", "-c:a", "aac", "-aac_coder", "fast", "-b:a", Text(bitrate), "-f", "mp4", output,
    ];

    /// <summary>Both finished streams copied into one file, its index at the front.</summary>
    public static List<string> Mux(string video, string sound, string output) =>
    [
        "-hide_banner", "-nostdin", "-nostats", "-loglevel", "error", "-y",
        "-i", video, "-i", sound,
        "-map", "0:v:0", "-map", "1:a:0", "-c", "copy",
        "-movflags", "+faststart", "-f", "mp4", output,
    ];

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
