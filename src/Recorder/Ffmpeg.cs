using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Glimmerly.Recorder;

/// <summary>What of a started ffmpeg's standard streams the caller reads or writes.</summary>
[Flags]
public enum FfmpegPipes
{
    None = 0,

    /// <summary>Standard input is a pipe the caller writes (raw frames, samples).</summary>
    Input = 1,

    /// <summary>Standard output is a pipe the caller reads (decoded frames).</summary>
    Output = 2,
}

/// <summary>
/// Finds Debian's ffmpeg and runs it with its error output kept for messages. The one place that starts
/// ffmpeg (and ffprobe) processes: the recorder, the host's music muxer and the video player all come here.
/// </summary>
public static class Ffmpeg
{
    /// <summary>The environment variable that names the ffmpeg executable to use.</summary>
    public const string EnvironmentVariable = "GLIMMERLY_FFMPEG";

    public const string InstallHint = "install Debian's package with: apt-get install ffmpeg";

    /// <summary>
    /// The ffmpeg to run: the explicit path if given, else the one named by GLIMMERLY_FFMPEG, else "ffmpeg"
    /// on PATH. Throws <see cref="RecorderException"/> naming the package to install when there is none.
    /// </summary>
    public static string Locate(string? explicitPath = null) =>
        Locate(explicitPath, Scenery.Host.MachineEnvironment.Variable(EnvironmentVariable), Scenery.Host.MachineEnvironment.Variable("PATH"));

    /// <summary>The search of <see cref="Locate(string?)"/> with the environment given.</summary>
    internal static string Locate(string? explicitPath, string? fromEnvironment, string? searchPath)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            return Checked(explicitPath, "the recorder's FfmpegPath setting");
        }

        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Checked(fromEnvironment, EnvironmentVariable);
        }

        var name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (var dir in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (IsExecutable(candidate))
            {
                return candidate;
            }
        }

        throw new RecorderException($"ffmpeg was not found on PATH (nor named by {EnvironmentVariable}); {InstallHint}");
    }

    /// <summary>Locates ffprobe beside the located ffmpeg, or on PATH.</summary>
    public static string LocateProbe(string? ffmpegPath = null)
    {
        var ffmpeg = Locate(ffmpegPath);
        var dir = Path.GetDirectoryName(ffmpeg) ?? "";
        var beside = Path.Combine(dir, OperatingSystem.IsWindows() ? "ffprobe.exe" : "ffprobe");
        if (IsExecutable(beside))
        {
            return beside;
        }

        throw new RecorderException($"ffprobe was not found beside {ffmpeg}; {InstallHint}");
    }

    private static string Checked(string path, string source)
    {
        var full = Path.GetFullPath(path);
        if (!IsExecutable(full))
        {
            throw new RecorderException($"ffmpeg was not found at '{path}' (from {source}); {InstallHint}, or correct the path");
        }

        return full;
    }

    private static bool IsExecutable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    /// <summary>
    /// Starts ffmpeg (or ffprobe) with the arguments; the streams named in <paramref name="pipes"/> are the
    /// caller's, standard output is discarded otherwise, and standard error is kept for messages.
    /// </summary>
    public static FfmpegProcess Start(string ffmpeg, IEnumerable<string> arguments, FfmpegPipes pipes = FfmpegPipes.None)
    {
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = pipes.HasFlag(FfmpegPipes.Input),
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        var process = new Process { StartInfo = info };
        var tail = new ErrorTail();
        process.ErrorDataReceived += (_, e) => tail.Add(e.Data);
        process.OutputDataReceived += (_, _) => { };
        try
        {
#pragma warning disable RS0030 // the one home of starting processes
            if (!process.Start())
#pragma warning restore RS0030
            {
                throw new RecorderException($"ffmpeg ({ffmpeg}) could not be started");
            }
        }
        catch (Win32Exception e)
        {
            process.Dispose();
            throw new RecorderException($"ffmpeg ({ffmpeg}) could not be started: {e.Message}; {InstallHint}", e);
        }

        process.BeginErrorReadLine();
        if (!pipes.HasFlag(FfmpegPipes.Output))
        {
            process.BeginOutputReadLine();
        }

        return new FfmpegProcess(process, tail);
    }

    /// <summary>Runs ffmpeg to its end; throws with its error output when it fails.</summary>
    public static void Run(string ffmpeg, IEnumerable<string> arguments, string what)
    {
        using var p = Start(ffmpeg, arguments);
        p.WaitAndCheck(what);
    }
}

/// <summary>A running ffmpeg and the tail of what it wrote to stderr.</summary>
public sealed class FfmpegProcess : IDisposable
{
    private readonly Process process;
    private readonly ErrorTail tail;

    internal FfmpegProcess(Process process, ErrorTail tail)
    {
        this.process = process;
        this.tail = tail;
    }

    /// <summary>Standard input, when it was asked for as a pipe.</summary>
    public Stream Input => process.StandardInput.BaseStream;

    /// <summary>Standard output, when it was asked for as a pipe.</summary>
    public Stream Output => process.StandardOutput.BaseStream;

    public int ExitCode => process.ExitCode;

    /// <summary>Waits for the end; true when it exited within the time.</summary>
    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    public string ErrorOutput => tail.Text;

    public bool HasExited => process.HasExited;

    /// <summary>Waits for ffmpeg to exit and throws unless it exited with 0.</summary>
    public void WaitAndCheck(string what)
    {
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw Failure($"{what}: ffmpeg exited with code {process.ExitCode}");
        }
    }

    public RecorderException Failure(string message, Exception? inner = null)
    {
        if (process.WaitForExit(2000))
        {
            process.WaitForExit(); // lets the error reader reach the end of the output
        }

        var output = tail.Text;
        var text = output.Length > 0 ? $"{message}: {output}" : message;
        return new RecorderException(text, inner) { FfmpegOutput = output };
    }

    /// <summary>Ends ffmpeg at once (its output is thrown away by the caller).</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
    }

    public void CloseInput()
    {
        try
        {
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // ffmpeg is gone; its exit code tells the rest.
        }
    }

    public void Dispose() => process.Dispose();
}

/// <summary>Keeps the last lines of ffmpeg's error output.</summary>
internal sealed class ErrorTail
{
    private const int Keep = 12;
    private readonly Queue<string> _lines = new();

    public void Add(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }

        lock (_lines)
        {
            _lines.Enqueue(line.Trim());
            while (_lines.Count > Keep)
            {
                _lines.Dequeue();
            }
        }
    }

    public string Text
    {
        get
        {
            lock (_lines)
            {
                var sb = new StringBuilder();
                foreach (var line in _lines)
                {
                    if (sb.Length > 0)
                    {
                        sb.Append(" | ");
                    }

                    sb.Append(line);
                }

                return sb.ToString();
            }
        }
    }
}
