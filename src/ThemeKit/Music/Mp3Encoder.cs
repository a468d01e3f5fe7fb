/*
 * Turns samples in memory into a checked MP3 file. Encode starts ffmpeg through StartEncoder,
 * feeds it the samples, waits for it to finish, decodes the result and only then moves it to the
 * final path. Recorder errors from starting or finishing ffmpeg are passed on as
 * InvalidOperationException with the same message.
 */
using System.Runtime.InteropServices;
using Glimmerly.Recorder;
using Scenery.Audio;

namespace Glimmerly.ThemeKit.Music;

/// <summary>
/// Encodes float PCM to MP3 (LAME, 160 kbit/s, 44.1 kHz stereo) with ffmpeg through a pipe. The file is
/// written under a temporary name and renamed when complete, then decoded once to prove it plays.
/// </summary>
public static class Mp3Encoder
{
    public const int BitRate = 160;

    /// <summary>Encodes; <paramref name="ffmpeg"/> names the program, else the recorder's search finds it.</summary>
    public static void Encode(float[] interleavedStereo, string path, string title, string? ffmpeg = null)
    {
        ArgumentNullException.ThrowIfNull(interleavedStereo);
        var full = Path.GetFullPath(path);
        // Placed in the target's folder so that the final move is a plain rename. The .tmp ending
        // tells ffmpeg nothing about the format, hence the explicit "-f mp3".
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        // Options before -i describe the raw input, those after it the output.
        string[] arguments =
        [
            "-hide_banner", "-nostdin", "-loglevel", "error", "-y",
            "-f", "f32le", "-ar", Synth.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-ac", "2", "-i", "pipe:0",
            "-c:a", "libmp3lame", "-b:a", $"{BitRate}k", "-ar", "44100", "-ac", "2",
            "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:a", "+bitexact",
            "-id3v2_version", "3", "-metadata", $"title={title}", "-metadata", "artist=Glimmerly Tunes",
            "-f", "mp3", temp,
        ];

        try
        {
            using (var process = StartEncoder(ffmpeg, arguments))
            {
                try
                {
                    process.Input.Write(MemoryMarshal.AsBytes(interleavedStereo.AsSpan()));
                }
                catch (IOException)
                {
                    // ffmpeg stopped reading; its exit code and message below say why.
                }

                // Closing the pipe marks the end of the samples; ffmpeg reads until then, so
                // waiting first would not end.
                process.CloseInput();
                try
                {
                    process.WaitAndCheck($"ffmpeg could not encode {Path.GetFileName(path)}");
                }
                catch (RecorderException e)
                {
                    throw new InvalidOperationException(e.Message, e);
                }
            }

            // Two floats make one stereo frame: at 44100 Hz, 882,000 floats are 441,000 frames or
            // 10 s. The check below allows 0.2 s, as MP3 coding pads the sound.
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
            // After a successful move nothing is left here; this removes the remains of a failed
            // run.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private static FfmpegProcess StartEncoder(string? ffmpeg, string[] arguments)
    {
        try
        {
            return Ffmpeg.Start(Ffmpeg.Locate(ffmpeg), arguments, FfmpegPipes.Input);
        }
        catch (RecorderException e)
        {
            throw new InvalidOperationException(e.Message, e);
        }
    }
}
