/*
 * Drives MP4Recorder into failures and aborts and checks what is told and what is left on disk.
 * Shell scripts made by TempDir.Script take the place of ffmpeg through the FfmpegPath option, so
 * a chosen step can fail on demand. Errors arrive at two moments: an unusable output path or
 * ffmpeg makes the constructor throw, while trouble during the recording comes out of Completion
 * after Dispose or Abort. The last tests call Ffmpeg.Locate directly to check the order in which
 * it searches.
 */
using Glimmerly.Recorder;

namespace Recorder.Tests;

/// <summary>Whatever goes wrong, no file carries the final name, nothing temporary stays, and the error is told.</summary>
public sealed class RecorderFailureTests : IDisposable
{
    private const long Frame = ClockTime.NanosecondsPerSecond / 30;
    private readonly TempDir _dir = new();
    /// <summary>
    /// Scripts live apart from the output, so the checks that _dir is empty see just what the
    /// recorder left.
    /// </summary>
    private readonly TempDir _tools = new();

    public void Dispose()
    {
        _dir.Dispose();
        _tools.Dispose();
    }

    /// <summary>
    /// The third script ends with code 0 but writes nothing, so a good exit code alone must not
    /// count as success; the others must pass on the tool's own words or its code.
    /// </summary>
    [Theory]
    [InlineData("head -c 700000 > /dev/null; echo 'av_interleaved_write_frame(): No space left on device' >&2; exit 1", "No space left on device", 2)]
    [InlineData("echo 'Could not open the output: Permission denied' >&2; exit 1", "Permission denied", 0)]
    [InlineData("cat > /dev/null; exit 0", "wrote no video", 2)]
    [InlineData("cat > /dev/null; echo 'muxer broke' >&2; exit 3", "code 3", 1)]
    public async Task A_failing_ffmpeg_leaves_no_file_and_reports_its_error(string script, string expected, int channels)
    {
        var ffmpeg = _tools.Script("ffmpeg", script);
        var output = _dir.File("movie.mp4");
        Exception? failed = null;
        var completed = false;
        var recorder = new MP4Recorder(
            64, 48, 30, 44100, channels, _ => completed = true, 1_000_000, 2, output,
            new MP4RecorderOptions { FfmpegPath = ffmpeg, OnFailed = e => failed = e });
        var pixels = new byte[64 * 48 * 4];
        for (var i = 0; i < 90; i++)
        {
            // The script may have ended long before the 90 frames are through; the commits must
            // still not throw, as the error is expected from Completion.
            recorder.CommitFrame(pixels, i * Frame);
            // 44,100 / 30 is 1470 samples per channel and frame. With no channels the array is
            // empty, and that call has to be accepted as well.
            recorder.CommitSamples(new float[1470 * channels], i * Frame);
        }

        recorder.Dispose();
        var error = await Assert.ThrowsAsync<RecorderException>(() => recorder.Completion);

        Assert.Contains(expected, error.Message);
        // The callback gets the very same exception, and since it is read right after the await,
        // it must have run before Completion settled.
        Assert.Same(error, failed);
        Assert.False(completed);
        Assert.Empty(_dir.Names());
    }

    /// <summary>One of the three ffmpeg runs fails (told apart by their arguments); the others are the real one.</summary>
    [Theory]
    [InlineData("*libx264*", "head -c 100000 > /dev/null; echo 'video disk full' >&2; exit 1", "video disk full")]
    [InlineData("*f32le*", "echo 'sound encoder broke' >&2; exit 4", "sound encoder broke")]
    [InlineData("*f32le*", "cat > /dev/null; exit 0", "wrote no sound")]
    [InlineData("*copy*", "echo 'mux broke' >&2; exit 5", "adding the sound track failed")]
    public async Task Whichever_ffmpeg_fails_nothing_is_left_and_the_failure_is_told_before_completion_settles(string role, string failing, string expected)
    {
        // The script matches its joined arguments against the role: libx264 marks the video run,
        // f32le the sound run and copy the final joining. Other runs are replaced by the real
        // ffmpeg through exec, with their arguments kept intact.
        var ffmpeg = _tools.Script("ffmpeg", $"case \"$*\" in\n  {role}) {failing};;\n  *) exec {Media.FfmpegPath} \"$@\";;\nesac");
        var output = _dir.File("movie.mp4");
        var completed = false;
        Exception? failed = null;
        var recorder = new MP4Recorder(
            64, 48, 30, 44100, 2, _ => completed = true, 1_000_000, 2, output,
            new MP4RecorderOptions { FfmpegPath = ffmpeg, OnFailed = e => failed = e });
        for (var i = 0; i < 90; i++)
        {
            recorder.CommitFrame(Noise(64, 48, i), i * Frame);
            recorder.CommitSamples(new float[1470 * 2], i * Frame);
        }

        recorder.Dispose();
        var error = await Assert.ThrowsAsync<RecorderException>(() => recorder.Completion);

        Assert.Contains(expected, error.Message);
        Assert.Same(error, failed);
        Assert.False(completed);
        Assert.Empty(_dir.Names());
    }

    [Fact]
    public async Task An_abort_while_both_encoders_run_is_cancelled_and_leaves_nothing()
    {
        var failed = false;
        var recorder = new MP4Recorder(64, 48, 30, 44100, 2, null, 1_000_000, 2, _dir.File("movie.mp4"), new MP4RecorderOptions { OnFailed = _ => failed = true });
        for (var i = 0; i < 60; i++)
        {
            recorder.CommitFrame(Noise(64, 48, i), i * Frame);
            recorder.CommitSamples(new float[1470 * 2], i * Frame);
        }

        Assert.Equal(3, _dir.Names().Length); // the video, the sound and the final file, all hidden
        recorder.Abort();

        // ThrowsAny also accepts derived types such as TaskCanceledException, which a cancelled
        // task throws when awaited.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => recorder.Completion);
        // An abort is the caller's wish, so it must not be reported through OnFailed.
        Assert.False(failed);
        Assert.Empty(_dir.Names());
    }

    [Fact]
    public async Task An_abort_after_the_end_changes_nothing_and_the_file_is_finished()
    {
        var output = _dir.File("movie.mp4");
        var recorder = new MP4Recorder(64, 48, 30, 44100, 2, null, 1_000_000, 2, output);
        for (var i = 0; i < 30; i++)
        {
            recorder.CommitFrame(Noise(64, 48, i), i * Frame);
            recorder.CommitSamples(new float[1470 * 2], i * Frame);
        }

        recorder.Dispose();
        // Dispose has already ended the recording, so this call must not cancel it even if the
        // encoders are still finishing.
        recorder.Abort();

        Assert.Equal(output, await recorder.Completion);
        Assert.Equal(["movie.mp4"], _dir.Names());
    }

    [Fact]
    public async Task A_recording_without_frames_fails_instead_of_writing_an_empty_file()
    {
        var recorder = new MP4Recorder(64, 48, 30, 44100, 2, null, 1_000_000, 2, _dir.File("movie.mp4"));
        // Sound alone, here 1470 stereo samples, does not make a movie.
        recorder.CommitSamples(new float[2940], 0);
        recorder.Dispose();

        var error = await Assert.ThrowsAsync<RecorderException>(() => recorder.Completion);
        Assert.Contains("no frames", error.Message);
        Assert.Empty(_dir.Names());
    }

    [Fact]
    public async Task An_aborted_recording_is_cancelled_and_leaves_nothing()
    {
        var recorder = new MP4Recorder(64, 48, 30, 44100, 2, null, 1_000_000, 2, _dir.File("movie.mp4"));
        // Aborts after a single frame and without sound, when the encoders have hardly begun.
        recorder.CommitFrame(new byte[64 * 48 * 4], 0);
        recorder.Abort();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => recorder.Completion);
        Assert.Empty(_dir.Names());
    }

    [Theory]
    [InlineData("missing/movie.mp4", "does not exist")]
    [InlineData("file.txt/movie.mp4", "does not exist")]
    [InlineData("folder", "is a directory")]
    public void An_output_path_that_cannot_take_the_file_is_refused_at_once(string relative, string expected)
    {
        File.WriteAllText(_dir.File("file.txt"), "");
        Directory.CreateDirectory(_dir.File("folder"));

        var error = Assert.Throws<RecorderException>(() => new MP4Recorder(64, 48, 30, 44100, 2, null, 1_000_000, 2, _dir.File(relative)));

        Assert.Contains(expected, error.Message);
        // Names lists files and not directories, so the folder does not appear, and a leftover
        // temporary file would.
        Assert.Equal(["file.txt"], _dir.Names());
    }

    [Theory]
    [InlineData(null, "not found")] // nothing there
    [InlineData("not a program", "could not be started")]
    public void A_missing_or_broken_ffmpeg_is_a_clear_error_naming_the_package_to_install(string? content, string expected)
    {
        var ffmpeg = _tools.File("no-ffmpeg-here");
        if (content != null)
        {
            // Script is called first for its execute right, which stays when the content is
            // replaced. The file is then found but cannot be run, a different error from a missing
            // one.
            _tools.Script("no-ffmpeg-here", "");
            File.WriteAllText(ffmpeg, content); // executable, but neither a program nor a script
        }

        var error = Assert.Throws<RecorderException>(() => new MP4Recorder(
            64, 48, 30, 44100, 2, null, 1_000_000, 2, _dir.File("movie.mp4"),
            new MP4RecorderOptions { FfmpegPath = ffmpeg }));

        Assert.Contains(expected, error.Message);
        Assert.Contains("apt-get install ffmpeg", error.Message);
        Assert.Empty(_dir.Names());
    }

    [Theory]
    [InlineData(null, "", "not found on PATH")]
    [InlineData("/nowhere/ffmpeg", "/usr/bin", "GLIMMERLY_FFMPEG")] // a setting that names nothing is not silently replaced
    public void Looking_for_ffmpeg_fails_clearly_when_there_is_none(string? fromEnvironment, string searchPath, string expected)
    {
        // The setting and the search path are handed in, so the result does not depend on the
        // environment of the test run.
        var error = Assert.Throws<RecorderException>(() => Ffmpeg.Locate(null, fromEnvironment, searchPath));

        Assert.Contains(expected, error.Message);
        Assert.Contains("apt-get install ffmpeg", error.Message);
    }

    [Fact]
    public void Ffmpeg_is_taken_from_the_setting_before_the_path_and_otherwise_from_the_first_path_entry_holding_it()
    {
        var named = _tools.Script("my-ffmpeg", "exit 0");
        var onPath = _tools.Script("ffmpeg", "exit 0");
        // The first entry does not exist and must be passed over; the scripts' directory comes
        // before /usr/bin, so a really installed ffmpeg must not win.
        var searchPath = $"/nowhere{Path.PathSeparator}{_tools.Path}{Path.PathSeparator}/usr/bin";

        // This script is not called ffmpeg, so the search path could not have led to it.
        Assert.Equal(named, Ffmpeg.Locate(null, named, searchPath));
        Assert.Equal(onPath, Ffmpeg.Locate(null, null, searchPath));
    }

    /// <summary>
    /// Random pixels hardly compress, which gives a real encoder something to write. The frame
    /// number as seed makes frames differ yet keeps each run the same.
    /// </summary>
    private static byte[] Noise(int width, int height, int seed)
    {
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }
}
