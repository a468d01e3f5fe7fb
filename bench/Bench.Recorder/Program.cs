using System.Diagnostics;
using System.Globalization;
using Glimmerly.Recorder;

// Encodes the same synthetic 720 x 1280 frames through MP4Recorder and through ffmpeg alone (raw frames on
// stdin, the same x264 settings), and prints the frames per second of each and their ratio.
// Usage: dotnet run -c Release --project bench/Bench.Recorder [-- --frames 900]
const int Width = 720;
const int Height = 1280;
const int FrameRate = 30;
const int Bitrate = 3_378_908;
const int KeyframeSeconds = 2;
const int SampleRate = 44100;
const int Scroll = 4;

var frames = 900;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
    {
        frames = n;
    }
}

var ffmpeg = Ffmpeg.Locate();
var pattern = Pattern(Height + (frames * Scroll));
var rowBytes = Width * 4;
ReadOnlyMemory<byte> FrameAt(int i) => pattern.AsMemory(i * Scroll * rowBytes, Height * rowBytes);

var dir = Path.Combine(Path.GetTempPath(), $"bench-recorder-{Environment.ProcessId}");
Directory.CreateDirectory(dir);
try
{
    Console.WriteLine($"{frames} frames of {Width} x {Height} RGBA, libx264 veryfast yuv420p {Bitrate} bit/s, key frame every {KeyframeSeconds * FrameRate} frames");
    Console.WriteLine($"ffmpeg: {ffmpeg}, {Environment.ProcessorCount} logical cores");

    var alone = FfmpegAlone(Path.Combine(dir, "alone.mp4"));
    var recorder = ThroughRecorder(Path.Combine(dir, "recorder.mp4"), channels: 0);
    var withSound = ThroughRecorder(Path.Combine(dir, "recorder-sound.mp4"), channels: 2);

    Report("ffmpeg alone", alone, alone);
    Report("MP4Recorder", recorder, alone);
    Report("MP4Recorder + stereo sound", withSound, alone);
}
finally
{
    Directory.Delete(dir, recursive: true);
}

void Report(string what, double seconds, double reference) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-28} {frames / seconds,8:F1} fps   ratio to ffmpeg alone {reference / seconds:F2}"));

double FfmpegAlone(string output)
{
    var info = new ProcessStartInfo(ffmpeg) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[]
    {
        "-hide_banner", "-nostats", "-loglevel", "error", "-y",
        "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-framerate", $"{FrameRate}", "-i", "pipe:0",
        "-an", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
        "-b:v", $"{Bitrate}", "-g", $"{KeyframeSeconds * FrameRate}", "-movflags", "+faststart", "-f", "mp4", output,
    })
    {
        info.ArgumentList.Add(a);
    }

    var watch = Stopwatch.StartNew();
    using var p = Process.Start(info)!;
    var errors = p.StandardError.ReadToEndAsync();
    var input = p.StandardInput.BaseStream;
    for (var i = 0; i < frames; i++)
    {
        input.Write(FrameAt(i).Span);
    }

    input.Close();
    p.WaitForExit();
    var seconds = watch.Elapsed.TotalSeconds;
    if (p.ExitCode != 0)
    {
        throw new InvalidOperationException($"ffmpeg failed: {errors.Result}");
    }

    return seconds;
}

double ThroughRecorder(string output, int channels)
{
    var samplesPerFrame = SampleRate / FrameRate;
    var tone = new float[samplesPerFrame * Math.Max(channels, 1)];
    var watch = Stopwatch.StartNew();
    var recorder = new MP4Recorder(Width, Height, FrameRate, SampleRate, channels, null, Bitrate, KeyframeSeconds, output);
    for (var i = 0; i < frames; i++)
    {
        var timestamp = i * ClockTime.NanosecondsPerSecond / FrameRate;
        recorder.CommitFrame(FrameAt(i).Span, timestamp);
        if (channels > 0)
        {
            for (var s = 0; s < samplesPerFrame; s++)
            {
                tone.AsSpan(s * channels, channels).Fill(0.3f * MathF.Sin(2 * MathF.PI * 440 * ((i * samplesPerFrame) + s) / SampleRate));
            }

            recorder.CommitSamples(tone, timestamp);
        }
    }

    recorder.Dispose();
    recorder.Completion.GetAwaiter().GetResult();
    return watch.Elapsed.TotalSeconds;
}

// A tall picture that scrolls by a few rows per frame: diagonal colour bands, rings and fine stripes,
// so the encoder sees motion and detail. Taking each frame as a slice of it costs nothing per frame.
static byte[] Pattern(int rows)
{
    var bytes = new byte[rows * Width * 4];
    Parallel.For(0, rows, y =>
    {
        for (var x = 0; x < Width; x++)
        {
            var i = ((y * Width) + x) * 4;
            var dx = (x % 240) - 120;
            var dy = (y % 240) - 120;
            var ring = (int)Math.Sqrt((dx * dx) + (dy * dy)) % 40 < 20;
            bytes[i] = (byte)((x + y) / 3);
            bytes[i + 1] = (byte)(ring ? 220 : (y * 7) % 256);
            bytes[i + 2] = (byte)(((x / 8) + (y / 8)) % 2 == 0 ? 40 : 200);
            bytes[i + 3] = 255;
        }
    });
    return bytes;
}
