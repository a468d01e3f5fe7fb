using System.Diagnostics;
using Glimmerly.Cli.Commands;

// Export of the demo movie (10 photos, 720 x 1280, with music), and in the same run the time ffmpeg alone
// needs to encode as many frames of that size with the same encoder settings.
var output = Directory.CreateTempSubdirectory("bench-export").FullName;
try
{
    var options = RenderOptions.Parse(["--out", output, "-q"]);
    var job = RenderJob.Prepare(options);
    Console.WriteLine($"demo: theme \"{job.Theme.Name}\", {job.Photos.Count} photos");

    var peak = 0L;
    using var sampler = new Timer(_ => peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64), null, 0, 50);
    var clock = Stopwatch.StartNew();
    var path = job.Run(null);
    var exportSeconds = clock.Elapsed.TotalSeconds;
    peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);

    var (frames, duration) = Probe(path);
    Console.WriteLine($"export: {frames} frames ({duration:0.0} s of video) in {exportSeconds:0.00} s = {frames / exportSeconds:0.0} fps, {duration / exportSeconds:0.0} x real time, peak memory {peak / (1024 * 1024)} MB");

    var encodeSeconds = EncodeOnly(frames, 720, 1280);
    Console.WriteLine($"ffmpeg alone: {frames} frames in {encodeSeconds:0.00} s = {frames / encodeSeconds:0.0} fps");
    Console.WriteLine($"export / encode-only: {exportSeconds / encodeSeconds:0.00} x (goal at most 1.5)");
}
finally
{
    Directory.Delete(output, recursive: true);
}

static (int Frames, double Seconds) Probe(string path)
{
    var p = Process.Start(new ProcessStartInfo("ffprobe", ["-v", "error", "-select_streams", "v:0", "-count_packets", "-show_entries", "stream=nb_read_packets:format=duration", "-of", "csv=p=0", path]) { RedirectStandardOutput = true })!;
    var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    p.WaitForExit();
    return (int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(lines[1], System.Globalization.CultureInfo.InvariantCulture));
}

static double EncodeOnly(int frames, int width, int height)
{
    var target = Path.Combine(Path.GetTempPath(), $"bench-encode-{Guid.NewGuid():N}.mp4");
    var start = new ProcessStartInfo("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", "30", "-i", "-",
        "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-b:v", "3378908", "-g", "60", target])
    { RedirectStandardInput = true };
    var frame = new byte[width * height * 4];
    var clock = Stopwatch.StartNew();
    using (var p = Process.Start(start)!)
    {
        var stdin = p.StandardInput.BaseStream;
        for (var i = 0; i < frames; i++)
        {
            // Moving content, so the encoder works as it would on a movie.
            for (var y = 0; y < height; y += 4)
            {
                var v = (byte)((y + (i * 7)) & 0xFF);
                Array.Fill(frame, v, y * width * 4, width * 4);
            }

            stdin.Write(frame);
        }

        stdin.Close();
        p.WaitForExit();
    }

    var seconds = clock.Elapsed.TotalSeconds;
    File.Delete(target);
    return seconds;
}
