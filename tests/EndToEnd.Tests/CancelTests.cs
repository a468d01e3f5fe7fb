/*
 * Runs the command line as a real child process and interrupts it while it is recording. Progress
 * lines on standard error tell the test when the recording is under way, `kill` then delivers the
 * signal, and the exit code, messages and output folder are checked afterwards. Both output pipes
 * are read from the start, because a child blocked on a full pipe could neither progress nor stop.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Ctrl-C or SIGTERM sent to a running render (to the process alone, as a service manager or `kill` does)
/// stops it promptly, removes every file it had begun, says "cancelled" and exits non-zero.
/// </summary>
public sealed class CancelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cancel").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The exit codes follow the shell convention of 128 plus the signal number: INT is 2, giving
    /// 130, and TERM is 15, giving 143.
    /// </summary>
    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public async Task A_signal_during_the_recording_cancels_it_and_leaves_nothing(string signal, int exitCode)
    {
        var output = Path.Combine(_dir, "out-" + signal);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Repo.CliDll, "render", "--themes", Path.Combine(Repo.Root, "themes"), "--theme", "Golden Hour", "--out", output })
        {
            start.ArgumentList.Add(a);
        }

        using var render = Process.Start(start)!;
        var stdout = render.StandardOutput.ReadToEndAsync();
        var recording = new TaskCompletionSource();
        var errors = new List<string>();
        render.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            lock (errors)
            {
                errors.Add(e.Data);
            }

            // TrySetResult tolerates a second line with the same text, where SetResult would throw
            // inside the event handler.
            if (e.Data.Contains("  10%", StringComparison.Ordinal))
            {
                recording.TrySetResult();
            }
        };
        render.BeginErrorReadLine();
        var started = await Task.WhenAny(recording.Task, Task.Delay(TimeSpan.FromMinutes(2))) == recording.Task;
        Assert.True(started, "the recording did not start: " + string.Join('\n', errors));
        // Without this check the final one could pass simply because nothing had been written yet.
        Assert.True(Directory.EnumerateFiles(output, ".*").Any(), "the recording has begun its temporary files");

        var clock = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-" + signal, render.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        // Two limits apply: an exit after 10 to 20 seconds fails below with the measured time,
        // while a longer wait is ended here by a cancellation exception.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await render.WaitForExitAsync(patience.Token);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"stopping took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(exitCode, render.ExitCode);
        Assert.Contains("glimmerly render: cancelled", string.Join('\n', errors));
        Assert.Empty(await stdout);
        Assert.False(Directory.Exists(output) && Directory.EnumerateFileSystemEntries(output).Any(), "files were left in " + output);
    }
}
