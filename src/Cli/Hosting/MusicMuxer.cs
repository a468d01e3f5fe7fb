/*
 * Checks the inputs, runs one ffmpeg process to its end and turns the outcome into null or a
 * message. The picture stream is copied as it is, and only the looped music is encoded, as AAC.
 * The output path receives a file only after ffmpeg has succeeded; the finally block removes a
 * temporary file left by a failure.
 */
using System.Diagnostics;
using System.Globalization;

namespace Glimmerly.Cli.Hosting;

/// <summary>
/// The host's own music step for devices that record without sound: it adds the movie's music window,
/// repeated for the whole video, to the silent recording with ffmpeg, writing under a temporary name first.
/// </summary>
public static class MusicMuxer
{
    /// <summary>Muxes; returns null on success, else the reason.</summary>
    public static string? Mux(string silentVideo, string musicPath, float start, float end, string output, string? ffmpeg = null)
    {
        if (!File.Exists(silentVideo))
        {
            return $"the recorded video {silentVideo} does not exist";
        }

        if (!File.Exists(musicPath))
        {
            return $"the music file {musicPath} does not exist";
        }

        var length = end - start;
        // Written as a negated test so that a NaN length is refused too.
        if (!(length > 0))
        {
            return $"the music window {start}..{end} is empty";
        }

        var temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "." + Path.GetFileName(output) + "." + Guid.NewGuid().ToString("N") + ".part.mp4");
        // The loop buffer must hold the whole window, so it gets one spare second: a 10 s window
        // gives 480000 + 48000 = 528000 samples.
        var samples = (long)Math.Ceiling(length * 48000) + 48000;
        var filter = string.Create(CultureInfo.InvariantCulture, $"[1:a]aresample=48000,atrim=start={start}:end={end},asetpts=N/SR/TB,aloop=loop=-1:size={samples}[a]");
        var start_ = new ProcessStartInfo(ffmpeg ?? Environment.GetEnvironmentVariable("GLIMMERLY_FFMPEG") ?? "ffmpeg")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The audio loops without end, so -shortest is what stops the output at the video's end.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-i", silentVideo, "-i", musicPath, "-filter_complex", filter, "-map", "0:v", "-map", "[a]", "-c:v", "copy", "-c:a", "aac", "-shortest", "-movflags", "+faststart", temp })
        {
            start_.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start_) ?? throw new InvalidOperationException("ffmpeg did not start");
            // Stderr is read in the background while stdout is drained; otherwise a full pipe
            // could block ffmpeg and this wait forever.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(temp))
            {
                return "ffmpeg could not add the music: " + errors.Result.Trim();
            }

            // An existing output is not replaced: the move throws IOException, whose message is
            // returned.
            File.Move(temp, output, overwrite: false);
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return e is System.ComponentModel.Win32Exception ? "ffmpeg is not installed (apt-get install ffmpeg)" : e.Message;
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
