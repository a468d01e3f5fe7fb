/*
 * Renders short movies from a generated theme and three generated photos, then inspects the
 * results with external tools. Render calls the command line in process and hands back the exit
 * code, the printed movie path and the error text; Probe asks ffprobe for sizes, codecs and
 * length, and DecodeRight turns the sound back into samples. Failure cases swap in a broken
 * package, recorder or output path and expect exit code 1 with no file left. ffmpeg and ffprobe
 * must be on the path.
 */
using System.Diagnostics;
using System.Globalization;
using Glimmerly.Cli.Commands;

namespace EndToEnd.Tests;

/// <summary>Real MP4s made through ffmpeg by the core, checked with ffprobe.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ExportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("export").FullName;
    private readonly string _themes;
    private readonly string[] _photos;

    /// <summary>
    /// xUnit constructs the class anew for every test case, so a case may overwrite its theme
    /// package without disturbing the others.
    /// </summary>
    public ExportTests()
    {
        _themes = Path.Combine(_dir, "themes");
        TestTheme.Build(_themes);
        _photos = TestTheme.Photos(Path.Combine(_dir, "photos"), 3);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The photo paths directly follow --photos, so the arguments passed in must begin with another
    /// option or they would be read as further photos. With -q the trimmed standard output is
    /// expected to be just the movie's path.
    /// </summary>
    private (int Code, string Out, string Err) Render(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var all = new List<string> { "render", "--themes", _themes, "--photos" };
        all.AddRange(_photos);
        all.AddRange(args);
        var code = Glimmerly.Cli.CommandLine.Run([.. all], stdout, stderr);
        return (code, stdout.ToString().Trim(), stderr.ToString());
    }

    [Theory]
    [InlineData("1", 720, 1280)]
    [InlineData("0", 720, 720)]
    [InlineData("2", 1280, 720)]
    [InlineData("6", 720, 900)]
    [InlineData("4", 720, 1280)]
    public void Each_output_size_records_its_frame_and_the_theme_length_with_music(string code, int width, int height)
    {
        var (exit, path, err) = Render("--shape", code, "--out", Path.Combine(_dir, "out"), "-q");

        Assert.True(exit == 0, err);
        Assert.True(File.Exists(path), path);
        // The optional last group allows a numbered name, such as one ending in -2.mp4, besides
        // the plain one with two six-digit groups.
        Assert.Matches(@"Glimmerly-\d{6}-\d{6}(-\d+)?\.mp4$", path);
        var probe = Probe(path);
        Assert.Equal((width, height), (probe.Width, probe.Height));
        Assert.Equal("h264", probe.VideoCodec);
        Assert.Equal("aac", probe.AudioCodec);
        // The test theme runs for 4 seconds; the 0.15 s margin allows for container and audio
        // frame rounding.
        Assert.InRange(probe.Duration, 4.0 - 0.15, 4.0 + 0.15);
        // Temporary files have names starting with a dot, so none may remain beside the finished
        // movie.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, ".*"));
    }

    [Fact]
    public void Below_api_24_the_video_is_recorded_silent_and_the_host_adds_the_music()
    {
        var (exit, path, err) = Render("--api-level", "23", "--out", Path.Combine(_dir, "old"), "-q");

        Assert.True(exit == 0, err);
        Assert.Contains("Tarnwick-Glimmerly-", path);
        Assert.Equal("aac", Probe(path).AudioCodec);
        // A single file in the folder shows that the silent recording was not left next to the
        // version with music.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_music_window_loops_in_the_file()
    {
        // The right channel of the song steps by 1000 every second: the window 2..3.5 s repeats in the file.
        var (exit, path, err) = Render("--music", Path.Combine(_themes, "test-theme", "song.wav"), "--start", "2", "--end", "3.5", "--out", Path.Combine(_dir, "window"), "-q");

        Assert.True(exit == 0, err);
        var right = DecodeRight(path);
        // Converts a time to a sample index at 44100 Hz, the rate DecodeRight asks for: 0.2 s is
        // sample 8820.
        float At(double seconds) => right[(int)(seconds * 44100)];
        // The window is 1.5 s long, so file time 1.7 is 0.2 s into the second pass, song time 2.2,
        // where the level is 2000. Likewise 2.9 is 1.4 s into that pass, song time 3.4, level
        // 3000. The margin of 200 absorbs the loss of AAC coding.
        Assert.InRange(At(0.2), 1800, 2200);
        Assert.InRange(At(1.2), 2800, 3200);
        Assert.InRange(At(1.7), 1800, 2200);
        Assert.InRange(At(2.9), 2800, 3200);
    }

    [Theory]
    [InlineData("unwritable output", "cannot be written")]
    [InlineData("missing ffmpeg", "ffmpeg was not found")]
    [InlineData("unreadable package", "the theme could not be loaded: the theme package could not be opened")]
    [InlineData("recorder dies", "the recording failed: ")]
    public void A_failure_exits_with_1_and_the_reason_and_leaves_no_file(string fault, string reason)
    {
        var outDir = Path.Combine(_dir, "out-" + fault.Replace(' ', '-'));
        // The unreadable package needs no extra argument and takes the default arm, as its fault
        // is planted in the theme folder below. The unwritable case adds a second --out after the
        // first and relies on the later one being used.
        string[] extra = fault switch
        {
            "unwritable output" => ["--out", Path.Combine(Blocker(), "sub")],
            "missing ffmpeg" => ["--ffmpeg", Path.Combine(_dir, "no-ffmpeg-here")],
            "recorder dies" => ["--ffmpeg", DyingFfmpeg()],
            _ => [],
        };
        if (fault == "unreadable package")
        {
            File.WriteAllText(Path.Combine(_themes, "test-theme", "theme.gtpkg"), "not a package");
        }

        var (code, output, error) = Render(["--out", outDir, "-q", .. extra]);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Empty(Directory.Exists(outDir) ? Directory.GetFiles(outDir) : []);
    }

    /// <summary>
    /// Puts an ordinary file where a parent folder would have to be, so creating a folder below it
    /// fails whatever the user's permissions are.
    /// </summary>
    private string Blocker()
    {
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        return blocker;
    }

    /// <summary>
    /// The script swallows up to 4,000,000 bytes before it exits with 1, so the failure comes after
    /// recording has begun and not at launch. It needs the execute permission set below to be
    /// started at all.
    /// </summary>
    private string DyingFfmpeg()
    {
        var path = Path.Combine(_dir, "dying-ffmpeg");
        File.WriteAllText(path, "#!/bin/sh\nhead -c 4000000 > /dev/null\necho 'simulated encoder crash' >&2\nexit 1\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// The second row gives --start without --music, which is refused as bad usage.
    /// </summary>
    [Theory]
    [InlineData("--shape", "round")]
    [InlineData("--start", "2")]
    [InlineData("--bogus")]
    public void Bad_usage_exits_with_2(params string[] args) => Assert.Equal(2, Render(args).Code);

    private static (int Width, int Height, string VideoCodec, string? AudioCodec, double Duration) Probe(string path)
    {
        string Run(params string[] args)
        {
            var p = Process.Start(new ProcessStartInfo("ffprobe", args) { RedirectStandardOutput = true })!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text.Trim();
        }

        // ffprobe prints one comma-separated line with the codec first, then width and height, for
        // example h264,720,1280.
        var video = Run("-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,width,height", "-of", "csv=p=0", path).Split(',');
        var audio = Run("-v", "error", "-select_streams", "a:0", "-show_entries", "stream=codec_name", "-of", "csv=p=0", path);
        var duration = double.Parse(Run("-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path), CultureInfo.InvariantCulture);
        // A file without an audio stream yields empty text, which is reported as a null codec.
        return (int.Parse(video[1], CultureInfo.InvariantCulture), int.Parse(video[2], CultureInfo.InvariantCulture), video[0], audio.Length == 0 ? null : audio, duration);
    }

    private static float[] DecodeRight(string path)
    {
        var p = Process.Start(new ProcessStartInfo("ffmpeg", ["-v", "error", "-i", path, "-f", "s16le", "-ac", "2", "-ar", "44100", "-"]) { RedirectStandardOutput = true })!;
        using var memory = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(memory);
        p.WaitForExit();
        var bytes = memory.ToArray();
        // One stereo frame takes 4 bytes: two for the left sample, then two for the right. Hence
        // the length is divided by 4 and reading starts at offset 2.
        var right = new float[bytes.Length / 4];
        for (var i = 0; i < right.Length; i++)
        {
            right[i] = BitConverter.ToInt16(bytes, (i * 4) + 2);
        }

        return right;
    }
}
