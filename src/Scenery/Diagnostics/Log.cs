/*
 * Records timestamped messages in a bounded in-memory list, and also in an append-only file and on
 * stderr when those are enabled. Info, Warning and Error go through Write, which stores and prints
 * the line under one lock and raises Written after releasing it. Readers get a copy of the list. A
 * file that cannot be opened for I/O or access reasons leaves the log working without it.
 */
namespace Scenery.Diagnostics;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>
/// The diagnostic log: information, warning and error lines to a log file and, when asked, to stderr.
/// Recent lines stay in memory so tests and the hosts can read them back.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>
    /// Guards _recent and _file, and keeps lines from several threads whole and in the same order
    /// in memory and in the file.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<LogEntry> _recent = [];
    private readonly int _keep;
    private StreamWriter? _file;

    public Log(string? filePath = null, bool toStderr = false, int keepInMemory = 5000)
    {
        ToStderr = toStderr;
        _keep = keepInMemory;
        if (filePath != null)
        {
            OpenFile(filePath);
        }
    }

    public bool ToStderr { get; set; }

    /// <summary>
    /// Set once the file has been opened, so it stays null when opening failed; Dispose does not
    /// clear it.
    /// </summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Raised on the thread that called Write. With several writers, handlers may see entries in
    /// another order than Entries holds them.
    /// </summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // The copy lets callers enumerate while other threads go on writing.
                return _recent.ToArray();
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Case-sensitive, and limited to entries still in memory: a line already trimmed is not found.
    /// </summary>
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(Host.MachineEnvironment.Now, level, message);
        lock (_gate)
        {
            _recent.Add(entry);
            // The oldest entries go first: with a limit of 5000, the 5001st entry pushes out the
            // first.
            if (_recent.Count > _keep)
            {
                _recent.RemoveRange(0, _recent.Count - _keep);
            }

            var line = $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {message}";
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the program; the line stays in memory.
            }

            if (ToStderr)
            {
                Console.Error.WriteLine(line);
            }
        }

        // Outside the lock, so a slow handler does not hold up other writers. An exception from a
        // handler reaches the caller of Write, with the entry already stored.
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Clearing the field makes a second call harmless and lets later writes go on to
            // memory and stderr.
            _file?.Dispose();
            _file = null;
        }
    }

    private void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Append keeps earlier runs' lines, and AutoFlush hands each line on at once, so
            // little is lost if the process dies.
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} couldn't be opened: {e.Message}");
        }
    }

    /// <summary>
    /// Labels are padded to five characters so that messages line up.
    /// </summary>
    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
