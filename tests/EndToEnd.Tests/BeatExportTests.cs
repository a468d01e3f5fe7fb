/*
 * Checks beat-driven themes and the beats command against songs made on the spot by ffmpeg, which
 * must be on the path with its MP3 encoder. Song writes an MP3 at a given tempo, Render runs the
 * command line in this process and returns the path it prints, and Frames decodes the video into
 * one hash per frame. Comparing the hash lists shows whether the picture depends on the music and
 * on nothing else.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace EndToEnd.Tests;

/// <summary>A beat theme recorded with real MP3s: its frames follow the music, and only the music.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BeatExportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("beat-export").FullName;
    private readonly string _themes;
    private readonly string[] _photos;

    public BeatExportTests()
    {
        _themes = Path.Combine(_dir, "themes");
        TestTheme.BuildBeat(_themes);
        _photos = TestTheme.Photos(Path.Combine(_dir, "photos"), 3);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Kicks at the tempo over a held bass and a chord, encoded to MP3 by ffmpeg.</summary>
    private string Song(int bpm)
    {
        var path = Path.Combine(_dir, $"song{bpm}.mp3");
        // Seconds per beat, 0.5 at 120 BPM. The invariant culture keeps a decimal point, as a
        // comma would split the ffmpeg expression.
        var p = (60.0 / bpm).ToString(CultureInfo.InvariantCulture);
        // The term mod(t,p) restarts at each beat, so the kick begins anew there: its frequency
        // term falls from 140 towards 50 and its loudness fades with a time constant of 0.15 s.
        // The bass and the chord do not change, so only the kicks carry the tempo.
        var e = $"0.6*sin(2*PI*(50+90*exp(-mod(t,{p})/0.03))*mod(t,{p}))*exp(-mod(t,{p})/0.15)+0.22*sin(2*PI*55*t)+0.06*(sin(2*PI*220*t)+sin(2*PI*277.2*t))";
        // The expression appears twice, once per stereo channel, and the single quotes keep its
        // commas from being read as filter separators. The song lasts 8 s.
        Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", $"aevalsrc='{e}|{e}':s=44100:d=8", "-c:a", "libmp3lame", "-b:a", "160k", path);
        return path;
    }

    private string Render(string music, string name)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string[] args = ["render", "--themes", _themes, "--theme", "Test Beat", "--music", music, "--out", Path.Combine(_dir, name), "-q", "--photos", .. _photos];
        var code = Glimmerly.Cli.CommandLine.Run(args, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return stdout.ToString().Trim();
    }

    /// <summary>A digest of each decoded frame of the video.</summary>
    private static List<string> Frames(string mp4)
    {
        var info = new ProcessStartInfo("ffmpeg", ["-v", "error", "-i", mp4, "-f", "rawvideo", "-pix_fmt", "rgb24", "-"]) { RedirectStandardOutput = true };
        using var process = Process.Start(info)!;
        // Room for exactly one 720 by 900 frame at three bytes per pixel, 1,944,000 bytes. It must
        // match the size of the rendered video, or the hashes would straddle frames.
        var frame = new byte[720 * 900 * 3];
        var digests = new List<string>();
        var stream = process.StandardOutput.BaseStream;
        while (true)
        {
            var read = 0;
            // A pipe may hand over less than was asked for, so reading goes on until the frame is
            // full or the stream ends.
            while (read < frame.Length && stream.Read(frame, read, frame.Length - read) is var n and > 0)
            {
                read += n;
            }

            if (read < frame.Length)
            {
                break;
            }

            digests.Add(Convert.ToHexString(SHA256.HashData(frame)));
        }

        process.WaitForExit();
        return digests;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, error);
    }

    [Fact]
    public void Two_songs_of_other_tempi_give_other_frames_and_one_song_twice_gives_the_same_frames()
    {
        var slow = Song(95);
        var fast = Song(170);

        var first = Frames(Render(slow, "slow"));
        var again = Frames(Render(slow, "slow-again"));
        var other = Frames(Render(fast, "fast"));

        // Guards the comparisons below, which would mean little on a video of a few frames.
        Assert.True(first.Count > 60, $"{first.Count} frames");
        Assert.Equal(first, again);
        Assert.Equal(first.Count, other.Count);
        // Pairs frames by position, so the equal counts checked above matter.
        var differing = first.Zip(other).Count(p => p.First != p.Second);
        Assert.True(differing > first.Count / 2, $"only {differing} of {first.Count} frames differ between 95 and 170 BPM");
    }

    [Fact]
    public void Glimmerly_beats_prints_a_song_s_beats_and_their_mean_interval_or_its_levels_frame_by_frame()
    {
        // A kick every 0.5 s makes 16 in the song, the centre of the range expected below.
        var song = Song(120);
        (int Code, string[] Lines, string Err) Beats(params string[] args)
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var code = Glimmerly.Cli.CommandLine.Run(["beats", song, .. args], stdout, stderr);
            return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
        }

        var (code, lines, err) = Beats("--threshold", "11", "--time-step", "0.2");
        Assert.True(code == 0, err);
        // The last line is the summary, not a beat, so it is left out before parsing.
        var times = lines[..^1].Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        Assert.InRange(times.Count, 15, 17); // 8 s at 120 BPM: a beat as each kick comes in
        Assert.Matches(@"beats .*mean interval 0\.50\d s", lines[^1]);

        (code, lines, _) = Beats("--csv");
        Assert.Equal(0, code);
        Assert.Equal("time,level", lines[0]);
        // One line is the header. The rest are levels at 30 a second, 240 for 8 s, and the second
        // of them is at 1/30 s, printed as 0.033.
        Assert.InRange(lines.Length - 1, 240, 242);
        Assert.StartsWith("0.033,", lines[2], StringComparison.Ordinal);

        // A bad option value exits with 2, while a file that cannot be read as music exits with 1.
        Assert.Equal(2, Beats("--gain", "loud").Code);
        var notMusic = Path.Combine(_dir, "notes.mp3");
        File.WriteAllText(notMusic, "not music at all");
        var stderr = new StringWriter();
        Assert.Equal(1, Glimmerly.Cli.CommandLine.Run(["beats", notMusic], new StringWriter(), stderr));
        Assert.Contains("could not be read as music", stderr.ToString(), StringComparison.Ordinal);
    }
}
