using System.Diagnostics;
using System.Text;

namespace Scenery.Tests.Audio;

/// <summary>Small audio files made by the tests: WAV written by hand, MP3 and OGG made with ffmpeg.</summary>
internal static class AudioFixtures
{
    public const int FormatPcm = 1;
    public const int FormatFloat = 3;
    public const int FormatExtensible = 0xFFFE;

    private static readonly Lazy<bool> FfmpegPresent = new(() => Run("ffmpeg", "-hide_banner -version") == 0);

    public static bool HasFfmpeg => FfmpegPresent.Value;

    /// <summary>A RIFF/WAVE file with the given format chunk fields and raw sample bytes, plus optional extra chunks.</summary>
    public static byte[] Wav(int format, int bits, int channels, int rate, byte[] pcm, int? claimedDataBytes = null, bool listChunkFirst = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (listChunkFirst)
        {
            // An odd-sized chunk: readers must skip its pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write("abc"u8);
            w.Write((byte)0);
        }

        var blockAlign = channels * bits / 8;
        w.Write("fmt "u8);
        w.Write(format == FormatExtensible ? 40 : 16);
        w.Write((ushort)format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        if (format == FormatExtensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3 : 4);
            // KSDATAFORMAT_SUBTYPE_PCM: the format code, then the fixed GUID tail.
            w.Write(new Guid("00000001-0000-0010-8000-00aa00389b71").ToByteArray());
        }

        w.Write("data"u8);
        w.Write(claimedDataBytes ?? pcm.Length);
        w.Write(pcm);
        w.Flush();
        var bytes = ms.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>Encodes samples in [-1, 1] as little-endian WAV sample bytes of the given kind.</summary>
    public static byte[] Encode(int format, int bits, float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        foreach (var s in samples)
        {
            switch (format, bits)
            {
                case (FormatFloat, 32):
                    w.Write(s);
                    break;
                case (FormatFloat, 64):
                    w.Write((double)s);
                    break;
                case (_, 8):
                    w.Write((byte)Math.Clamp(128 + (int)(s * 128), 0, 255));
                    break;
                case (_, 16):
                    w.Write((short)Math.Clamp((int)(s * 32768), short.MinValue, short.MaxValue));
                    break;
                case (_, 24):
                    var v = Math.Clamp((int)(s * 8388608), -8388608, 8388607);
                    w.Write((byte)v);
                    w.Write((byte)(v >> 8));
                    w.Write((byte)(v >> 16));
                    break;
                default:
                    w.Write((int)Math.Clamp(s * 2147483648.0, int.MinValue, int.MaxValue));
                    break;
            }
        }

        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Interleaved sine tones, one frequency per channel (0 for a silent channel).</summary>
    public static float[] Tone(int rate, double seconds, params double[] hzPerChannel)
    {
        var channels = hzPerChannel.Length;
        var frames = (int)(rate * seconds);
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[(f * channels) + c] = (float)Math.Sin(2 * Math.PI * hzPerChannel[c] * f / rate);
            }
        }

        return samples;
    }

    /// <summary>Makes a sine file of amplitude 0.9 with ffmpeg; the codec follows the extension.</summary>
    public static string Encode(string dir, string fileName, int hz, int rate, int channels, double seconds)
    {
        var path = Path.Combine(dir, fileName);
        var codec = Path.GetExtension(fileName) == ".ogg" ? "-c:a libvorbis -q:a 4" : "-c:a libmp3lame -b:a 128k";
        var wave = string.Join('|', Enumerable.Repeat($"0.9*sin(2*PI*{hz}*t)", channels));
        var duration = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var args = $"-hide_banner -loglevel error -y -f lavfi -i \"aevalsrc={wave}:s={rate}:d={duration}\" {codec} \"{path}\"";
        var rc = Run("ffmpeg", args);
        Assert.True(rc == 0 && File.Exists(path), $"ffmpeg could not make {fileName}");
        return path;
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private static int Run(string exe, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(exe, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null)
            {
                return -1;
            }

            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

/// <summary>A test that needs ffmpeg to make its MP3 or OGG file; skipped where ffmpeg is not installed.</summary>
internal sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!AudioFixtures.HasFfmpeg)
        {
            Skip = "ffmpeg is not installed";
        }
    }
}

/// <summary>A table of cases that needs ffmpeg; skipped where ffmpeg is not installed.</summary>
internal sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!AudioFixtures.HasFfmpeg)
        {
            Skip = "ffmpeg is not installed";
        }
    }
}

/// <summary>A folder under the system temp folder for one test class, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "scenery-audio-" + Guid.NewGuid().ToString("N"));

    public string File(string name, byte[] content)
    {
        var p = System.IO.Path.Combine(Path, name);
        System.IO.File.WriteAllBytes(p, content);
        return p;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
