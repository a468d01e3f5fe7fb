using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Scenery.Audio;

namespace Glimmerly.ThemeKit.Music;

/// <summary>
/// Encodes float PCM to MP3 (LAME, 160 kbit/s, 44.1 kHz stereo) with ffmpeg through a pipe. The file is
/// written under a temporary name and renamed when complete, then decoded once to prove it plays.
/// </summary>
public static class Mp3Encoder
{
    public const int BitRate = 160;

    /// <summary>The ffmpeg program: FFMPEG from the environment, else the one on PATH.</summary>
    public static string Program => Environment.GetEnvironmentVariable("FFMPEG") is { Length: > 0 } configured ? configured : "ffmpeg";

    public static void Encode(float[] interleavedStereo, string path, string title)
    {
        ArgumentNullException.ThrowIfNull(interleavedStereo);
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "-hide_banner", "-nostdin", "-loglevel", "error", "-y",
            "-f", "f32le", "-ar", Synth.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-ac", "2", "-i", "pipe:0",
            "-c:a", "libmp3lame", "-b:a", $"{BitRate}k", "-ar", "44100", "-ac", "2",
            "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:a", "+bitexact",
            "-id3v2_version", "3", "-metadata", $"title={title}", "-metadata", "artist=Glimmerly Tunes",
            "-f", "mp3", temp,
        })
        {
            start.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"ffmpeg was not found ({Program}: {e.Message}); install it with `apt-get install ffmpeg`, or set FFMPEG to its path", e);
        }

        try
        {
            using (process)
            {
                var errors = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                try
                {
                    var stdin = process.StandardInput.BaseStream;
                    stdin.Write(MemoryMarshal.AsBytes(interleavedStereo.AsSpan()));
                    stdin.Close();
                }
                catch (IOException)
                {
                    // ffmpeg stopped reading; its exit code and message below say why.
                }

                process.WaitForExit();
                if (process.ExitCode != 0 || !File.Exists(temp))
                {
                    throw new InvalidOperationException($"ffmpeg could not encode {Path.GetFileName(path)} (exit {process.ExitCode}): {errors.Result.Trim()}");
                }
            }

            var expected = interleavedStereo.Length / 2 / (double)Synth.SampleRate;
            var decoded = AudioDecoder.DecodeFile(temp, AudioFileType.Mp3);
            if (decoded.Channels != 2 || decoded.SampleRate != 44100 || Math.Abs(decoded.Length - expected) > 0.2)
            {
                throw new InvalidOperationException(
                    $"{Path.GetFileName(path)} decodes as {decoded.Length:0.00} s, {decoded.Channels} channels at {decoded.SampleRate} Hz; {expected:0.00} s of stereo at 44100 Hz were encoded");
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
