using System.Globalization;
using Glimmerly.Recorder;

namespace Glimmerly.Hosting;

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
        if (!(length > 0))
        {
            return $"the music window {start}..{end} is empty";
        }

        var temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "." + Path.GetFileName(output) + "." + Guid.NewGuid().ToString("N") + ".part.mp4");
        var samples = (long)Math.Ceiling(length * 48000) + 48000;
        var filter = string.Create(CultureInfo.InvariantCulture, $"[1:a]aresample=48000,atrim=start={start}:end={end},asetpts=N/SR/TB,aloop=loop=-1:size={samples}[a]");
        string[] arguments =
        [
            "-hide_banner", "-loglevel", "error", "-y", "-i", silentVideo, "-i", musicPath, "-filter_complex", filter,
            "-map", "0:v", "-map", "[a]", "-c:v", "copy", "-c:a", "aac", "-shortest", "-movflags", "+faststart", temp,
        ];

        try
        {
            Ffmpeg.Run(Ffmpeg.Locate(ffmpeg), arguments, "ffmpeg could not add the music");
            if (!File.Exists(temp))
            {
                return "ffmpeg could not add the music: it wrote no file";
            }

            File.Move(temp, output, overwrite: false);
            return null;
        }
        catch (Exception e) when (e is RecorderException or IOException)
        {
            return e.Message;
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
