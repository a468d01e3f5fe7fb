using System.Globalization;

namespace Glimmerly;

/// <summary>
/// A final output name held for one recording until its file is there: a hidden lock file beside it
/// (".NAME.lock", created exclusively, holding the owner's process id). Two recordings, in one process or
/// in two, never get the same name, and no recorder ever moves its file over another's. The lock of a
/// process that is gone no longer holds the name.
/// </summary>
public sealed class NameReservation : IDisposable
{
    private readonly string _lock;

    private NameReservation(string path, string lockPath)
    {
        Path = path;
        _lock = lockPath;
    }

    /// <summary>The reserved final path.</summary>
    public string Path { get; }

    /// <summary>Reserves the first free name of <paramref name="path"/>: itself, else "-2", "-3", ... before the extension.</summary>
    public static NameReservation Reserve(string path)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var candidate = OutputNames.Unique(path, p => File.Exists(p) || IsHeld(LockOf(p)));
            var lockPath = LockOf(candidate);
            try
            {
                using (var file = new FileStream(lockPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                using (var writer = new StreamWriter(file))
                {
                    writer.Write(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                }

                // Someone may have written the file itself between the check and the lock.
                if (!File.Exists(candidate))
                {
                    return new NameReservation(candidate, lockPath);
                }

                File.Delete(lockPath);
            }
            catch (IOException) when (File.Exists(lockPath))
            {
                // Another recording took this name a moment ago: look again.
            }
        }

        throw new IOException($"no free name for {path}");
    }

    /// <summary>Gives the name up; the file itself, if written, stays.</summary>
    public void Dispose()
    {
        try
        {
            File.Delete(_lock);
        }
        catch (IOException)
        {
            // A lock that cannot be removed only costs the name; its owner check frees it later.
        }
    }

    private static string LockOf(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? string.Empty, "." + System.IO.Path.GetFileName(path) + ".lock");

    /// <summary>A lock holds its name while the process that wrote it runs; a stale one is removed.</summary>
    private static bool IsHeld(string lockPath)
    {
        if (!File.Exists(lockPath))
        {
            return false;
        }

        try
        {
            var text = File.ReadAllText(lockPath).Trim();
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) && !ProcessIsGone(pid))
            {
                return true;
            }

            File.Delete(lockPath);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool ProcessIsGone(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
