/*
 * Gives the tests a directory of their own and the means to look into finished movies. Probe,
 * DecodeFrames, DecodeAudio and Pipe go through RunBytes, which starts a tool with Ffmpeg.Start,
 * collects its standard output and checks how it ended. Probe reads that output as JSON, and the
 * decoders cut it into frames or floats. The remaining methods are plain arithmetic on such frames
 * and signals and start no process.
 */
using System.Globalization;
using System.Text.Json;
using Glimmerly.Recorder;

namespace Recorder.Tests;

/// <summary>A directory of its own for each test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The random part keeps tests that run at the same time apart under the shared parent
        // directory.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glimmerly-recorder-tests", Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of every file in the directory, hidden ones included.</summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

    /// <summary>Writes an executable shell script standing in for ffmpeg.</summary>
    public string Script(string name, string body)
    {
        var path = File(name);
        // System.IO.File is written out because the method File of this class hides the type's
        // short name.
        System.IO.File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // SetUnixFileMode throws on Windows; elsewhere the script could not be started without the
        // execute right.
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    public void Dispose()
    {
        // An IOException, such as for a directory that is already gone, must not turn a passed
        // test into a failed one; other errors still come through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Fields that ffprobe does not report for a stream are 0, null or an empty text, so a sound stream
/// has width 0.
/// </summary>
public sealed record StreamInfo(string CodecType, string CodecName, string? PixFmt, int Width, int Height, string? FrameRate, int SampleRate, int Channels, double Duration, int Frames);

public sealed record ProbeResult(double Duration, IReadOnlyList<StreamInfo> Streams)
{
    /// <summary>
    /// Throws unless there is exactly one video stream, so a test that reads it also checks that;
    /// Audio accepts none but not two.
    /// </summary>
    public StreamInfo Video => Streams.Single(s => s.CodecType == "video");

    public StreamInfo? Audio => Streams.SingleOrDefault(s => s.CodecType == "audio");
}

/// <summary>ffprobe and ffmpeg decoding of finished files.</summary>
public static class Media
{
    /// <summary>
    /// Looked up once when the type is initialised, so a machine without ffmpeg shows up as a
    /// TypeInitializationException.
    /// </summary>
    public static string FfmpegPath { get; } = Ffmpeg.Locate();

    public static ProbeResult Probe(string file)
    {
        // The option -count_frames makes ffprobe decode the streams and fill nb_read_frames;
        // without it Frames would be 0.
        var json = Run(Ffmpeg.LocateProbe(), ["-v", "error", "-count_frames", "-show_format", "-show_streams", "-of", "json", file]);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;
        // ffprobe writes some numbers as JSON strings, such as the duration, and others as plain
        // numbers, such as the width. Both are read with the invariant culture, and a missing or
        // unreadable one becomes 0.
        static double Num(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && double.TryParse(v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText(), CultureInfo.InvariantCulture, out var d) ? d : 0;
        // ToList reads everything now, because the elements become invalid when the document is
        // disposed on return.
        var streams = root.GetProperty("streams").EnumerateArray().Select(s => new StreamInfo(
            Str(s, "codec_type") ?? "",
            Str(s, "codec_name") ?? "",
            Str(s, "pix_fmt"),
            (int)Num(s, "width"),
            (int)Num(s, "height"),
            Str(s, "r_frame_rate"),
            (int)Num(s, "sample_rate"),
            (int)Num(s, "channels"),
            Num(s, "duration"),
            (int)Num(s, "nb_read_frames"))).ToList();
        return new ProbeResult(Num(root.GetProperty("format"), "duration"), streams);
    }

    /// <summary>The decoded video as RGB frames of width × height × 3 bytes.</summary>
    public static List<byte[]> DecodeFrames(string file, int width, int height)
    {
        var bytes = RunBytes(FfmpegPath, ["-v", "error", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"]);
        var size = width * height * 3;
        // Division drops an incomplete frame at the end, and no output gives an empty list. A 320
        // × 240 frame takes 230,400 bytes.
        return Enumerable.Range(0, bytes.Length / size).Select(i => bytes.AsSpan(i * size, size).ToArray()).ToList();
    }

    /// <summary>The decoded sound as interleaved floats at the given rate and channel count.</summary>
    public static float[] DecodeAudio(string file, int rate, int channels)
    {
        var bytes = RunBytes(FfmpegPath, ["-v", "error", "-i", file, "-map", "0:a:0", "-f", "f32le", "-ac", $"{channels}", "-ar", $"{rate}", "pipe:1"]);
        var samples = new float[bytes.Length / 4];
        // BlockCopy counts in bytes and keeps their order, so the little-endian floats come out
        // right on a little-endian machine.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>The RGB of a frame's centre pixel.</summary>
    public static (int R, int G, int B) Centre(byte[] frame, int width, int height)
    {
        // Three bytes per pixel in rows without padding: for 320 × 240 it is (120 × 320 + 160) × 3
        // = 115,680.
        var i = (((height / 2) * width) + (width / 2)) * 3;
        return (frame[i], frame[i + 1], frame[i + 2]);
    }

    /// <summary>Amplitude of one frequency in a mono signal (Goertzel).</summary>
    public static double Amplitude(ReadOnlySpan<float> signal, double frequency, int rate)
    {
        var w = 2 * Math.PI * frequency / rate;
        var coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var x in signal)
        {
            var s0 = x + (coeff * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        var power = (s1 * s1) + (s2 * s2) - (coeff * s1 * s2);
        // A sine of amplitude A over N samples gives a magnitude near A × N / 2, so this scales it
        // back and a tone of 0.5 reads about 0.5. Max stops a tiny negative rounding error from
        // becoming NaN. The signal must not be empty.
        return 2 * Math.Sqrt(Math.Max(power, 0)) / signal.Length;
    }

    public static double Rms(ReadOnlySpan<float> signal)
    {
        double sum = 0;
        foreach (var x in signal)
        {
            sum += x * x;
        }

        return signal.IsEmpty ? 0 : Math.Sqrt(sum / signal.Length);
    }

    /// <summary>Normalised correlation of two equally long signals.</summary>
    public static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }

        // The result does not depend on loudness; the small term avoids dividing by zero, so
        // silence gives 0.
        return ab / Math.Sqrt((aa * bb) + 1e-12);
    }

    /// <summary>Runs ffmpeg with the bytes on its standard input; returns what it wrote to standard output.</summary>
    public static byte[] Pipe(string[] args, byte[] input) => RunBytes(FfmpegPath, args, input);

    private static string Run(string exe, string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(exe, args));

    private static byte[] RunBytes(string exe, string[] args, byte[]? input = null)
    {
        var pipes = FfmpegPipes.Output | (input != null ? FfmpegPipes.Input : FfmpegPipes.None);
        using var p = Ffmpeg.Start(exe, args, pipes);
        // Writes from another thread while this one reads: if both pipes filled up, the tool and
        // the test would wait for each other. Closing the input tells the tool that no more comes.
        var feeding = input == null ? Task.CompletedTask : Task.Run(() =>
        {
            p.Input.Write(input);
            p.CloseInput();
        });
        using var ms = new MemoryStream();
        p.Output.CopyTo(ms);
        // Brings up an error from the writing task once the output has ended, before the exit is
        // checked.
        feeding.GetAwaiter().GetResult();
        p.WaitAndCheck($"{Path.GetFileName(exe)} failed");
        return ms.ToArray();
    }
}
