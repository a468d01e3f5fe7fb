/*
 * Feeds the render command faulty photos, output names and music windows, and checks the exit
 * code, the message and what is on disk afterwards. Each named case is turned into arguments by a
 * switch, with small helpers writing the damaged files it needs, and Render runs them in process.
 * A last test starts two renders together to show that they do not take each other's file name.
 * Themes and song come from TestTheme.Build and live in a temporary folder per test case.
 */
using System.Diagnostics;
using Glimmerly.Cli.Commands;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// What the command line does with input a user gets wrong: every bad photo is named with its reason, the
/// count shown is the count used, a render that cannot be made exits 1 and leaves nothing behind, and two
/// renders into one folder at once each get their own complete movie.
/// </summary>
public sealed class RenderInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("inputs").FullName;
    private readonly string _themes;
    private readonly string _song;

    public RenderInputTests()
    {
        _themes = Path.Combine(_dir, "themes");
        _song = Path.Combine(TestTheme.Build(_themes), "song.wav");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A case name selects an arm of the switch below, so a new row needs a matching arm or it
    /// throws. Exit code 0 beside a message marks input that is reported but does not stop the
    /// render.
    /// </summary>
    [Theory]
    [InlineData("all photos unusable", 1, "none of the photos can be used: empty.jpg: empty file; notes.jpg: not a picture")]
    [InlineData("some photos unusable", 0, "with 1 photo\n")]
    [InlineData("folder with other files", 0, "skipped IMG_0001.heic: HEIC photos are not supported: convert to JPEG")]
    [InlineData("cut-off jpeg", 0, "used in part cut.jpg: damaged: only the top part could be read")]
    [InlineData("out with another extension", 1, "a movie is written as .mp4, not .mov")]
    [InlineData("start past the track", 1, "--start 25 is not inside song.wav, which is 20.0 s long")]
    [InlineData("end past the track", 0, "note: --end 30 is past the end of song.wav (20.0 s): the music window ends at 20.0 s")]
    public void Bad_input_gets_a_clear_word_and_a_failed_render_leaves_nothing(string input, int exitCode, string message)
    {
        var photos = Path.Combine(_dir, "photos");
        Directory.CreateDirectory(photos);
        // The good photo is kept outside the photos folder, so the folder case holds only what
        // Folder puts there.
        var good = TestTheme.Photos(Path.Combine(_dir, "good"), 1)[0];
        var output = Path.Combine(_dir, "out");
        // The .mov arm also reassigns output, so that the check for leftovers looks at the refused
        // file and not at the default folder.
        string[] args = input switch
        {
            "all photos unusable" => ["--photos", Write(photos, "empty.jpg", []), Write(photos, "notes.jpg", "not pixels"u8.ToArray())],
            "some photos unusable" => ["--photos", Write(photos, "empty.jpg", []), good, Write(photos, "photo.heic", [0, 0, 0, 24, .. "ftypheic\0\0\0\0mif1heic"u8, .. new byte[64]])],
            "folder with other files" => ["--photos", Folder(photos, good)],
            "cut-off jpeg" => ["--photos", CutJpeg(photos), good],
            "out with another extension" => ["--photos", good, "--out", output = Path.Combine(_dir, "movie.mov")],
            "start past the track" => ["--photos", good, "--music", _song, "--start", "25"],
            "end past the track" => ["--photos", good, "--music", _song, "--start", "19", "--end", "30"],
            _ => throw new ArgumentOutOfRangeException(nameof(input)),
        };

        // The default --out is added only when the case has not given its own. Unlike the
        // concurrent test, -q is left out here, as notes and progress text are part of what is
        // checked.
        var (code, stdout, stderr) = Render([.. args, .. args.Contains("--out") ? Array.Empty<string>() : ["--out", output]]);

        Assert.True(exitCode == code, stderr);
        // Carriage returns are dropped so that the message ending in a line feed matches whatever
        // the line ending. That line feed matters: of three photos given one is usable, and "1
        // photos" would not match.
        Assert.Contains(message, stderr.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        if (exitCode == 0)
        {
            Assert.True(File.Exists(stdout), stdout);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(stdout)!, ".*"));
        }
        else
        {
            Assert.Empty(stdout);
            // The path may be a folder or, in the .mov case, a file, so both are ruled out.
            Assert.False(Directory.Exists(output) || File.Exists(output), $"{output} was left behind");
        }
    }

    [Fact]
    public async Task Two_renders_into_one_folder_at_the_same_moment_each_make_their_own_movie()
    {
        var photos = TestTheme.Photos(Path.Combine(_dir, "photos"), 2);
        var output = Path.Combine(_dir, "shared");
        var first = Task.Run(() => Render(["--photos", .. photos, "--out", output, "-q"]));
        var second = Task.Run(() => Render(["--photos", .. photos, "--out", output, "-q", "--shape", "square"]));
        var results = await Task.WhenAll(first, second);

        Assert.All(results, r => Assert.True(r.Code == 0, r.Err));
        var paths = results.Select(r => r.Out).ToList();
        Assert.Equal(2, paths.Distinct().Count());
        // Equality with the folder's whole content rules out temporary files as well as a missing
        // movie.
        Assert.Equal(paths.Order(), Directory.GetFiles(output).Order());
        // WhenAll returns results in the order of its arguments, not of completion, so the
        // portrait default comes first and the square one second. Matching sizes prove that
        // neither movie was swapped or overwritten.
        Assert.Equal([(720, 1280), (720, 720)], paths.Select(FrameSize));
    }

    private (int Code, string Out, string Err) Render(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Glimmerly.Cli.CommandLine.Run(["render", "--themes", _themes, .. args], stdout, stderr);
        return (code, stdout.ToString().Trim(), stderr.ToString());
    }

    private static string Write(string dir, string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Mixes one usable picture with a HEIC file and a text file, so the render succeeds while the
    /// HEIC file is reported as skipped.
    /// </summary>
    private static string Folder(string dir, string good)
    {
        File.Copy(good, Path.Combine(dir, "a.png"));
        Write(dir, "IMG_0001.heic", [0, 0, 0, 24, .. "ftypheic\0\0\0\0mif1heic"u8, .. new byte[64]]);
        Write(dir, "notes.txt", "a list"u8.ToArray());
        return dir;
    }

    /// <summary>
    /// Keeps the first 60 % of an encoded JPEG, 600 of 1000 bytes for instance. The header survives
    /// and the picture still opens, but the lower rows have no data.
    /// </summary>
    private static string CutJpeg(string dir)
    {
        using var bitmap = new SKBitmap(400, 300);
        bitmap.Erase(SKColors.Orange);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        var bytes = data.ToArray();
        return Write(dir, "cut.jpg", bytes[..(bytes.Length * 6 / 10)]);
    }

    /// <summary>
    /// ffprobe answers with width and height on one line, such as 720,1280.
    /// </summary>
    private static (int, int) FrameSize(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("ffprobe", ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height", "-of", "csv=p=0", path]) { RedirectStandardOutput = true })!;
        var parts = p.StandardOutput.ReadToEnd().Trim().Split(',');
        p.WaitForExit();
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
