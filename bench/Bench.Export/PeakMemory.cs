using System.Globalization;

namespace Bench.Export;

/// <summary>
/// Peak resident memory (VmHWM) of this process and of every child it starts (the ffmpegs), sampled from
/// /proc while a case runs: a child's peak is read until it exits, this process's is reset at the start.
/// Children are looked for every 100 ms (a scan of /proc) and the ones found read every 10 ms, which keeps
/// the sampling's own cost small; a child that lives less than the scan interval may be missed.
/// </summary>
public sealed class PeakMemory : IDisposable
{
    private readonly Dictionary<int, Child> _children = [];
    private readonly Timer _timer;
    private readonly int _self = Environment.ProcessId;
    private int _ticks;
    private long _ownRss;
    private long _managedAtPeak;

    private PeakMemory()
    {
        // Linux resets this process's peak when 5 is written here, so each case counts from its own start.
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        _timer = new Timer(_ => Sample(), null, 0, 10);
    }

    public static PeakMemory Start()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return new PeakMemory();
    }

    /// <summary>This process's peak in MB.</summary>
    public long OwnMegabytes => Kilobytes(_self) / 1024;

    /// <summary>Each child's peak in MB, with what it did.</summary>
    public IReadOnlyList<(string Role, long Megabytes)> Children
    {
        get
        {
            lock (_children)
            {
                return _children.Values.Select(c => (c.Role, c.Kilobytes / 1024)).ToList();
            }
        }
    }

    /// <summary>
    /// Our peak plus what the encoders running beside the frames hold: each one's own (anonymous) memory, and
    /// the pages of ffmpeg's libraries once, since both encoders map the same files and share them.
    /// </summary>
    public long SharingMegabytes
    {
        get
        {
            lock (_children)
            {
                var encoders = _children.Values.Where(c => c.Role != "mux").ToList();
                return OwnMegabytes + ((encoders.Sum(c => c.AnonKilobytes) + encoders.Select(c => c.FileKilobytes).DefaultIfEmpty(0).Max()) / 1024);
            }
        }
    }

    /// <summary>
    /// Our peak plus the peaks of the children that run at the same time as the frames are made (the encoders);
    /// the mux runs alone at the end. An upper bound: the peaks need not coincide.
    /// </summary>
    public long TogetherMegabytes => OwnMegabytes + Children.Where(c => c.Role != "mux").Sum(c => c.Megabytes);

    /// <summary>The .NET heap's committed MB when this process's resident memory was highest: the rest is native (Skia, buffers, code).</summary>
    public long ManagedAtPeakMegabytes => Interlocked.Read(ref _managedAtPeak) / (1024 * 1024);

    public string Describe() =>
        $"ours {OwnMegabytes} MB ({ManagedAtPeakMegabytes} MB of it the .NET heap); ffmpeg " + (Children.Count == 0 ? "none" : string.Join(", ", Children.Select(c => $"{c.Role} {c.Megabytes} MB")))
        + $"; together at most {TogetherMegabytes} MB, {SharingMegabytes} MB with ffmpeg's shared libraries counted once";

    public void Dispose()
    {
        _timer.Dispose();
        Sample();
    }

    private void Sample()
    {
        List<int> known;
        lock (_children)
        {
            known = [.. _children.Keys];
        }

        var (ownAnon, ownFile) = Resident(_self);
        if (ownAnon + ownFile > _ownRss)
        {
            _ownRss = ownAnon + ownFile;
            Interlocked.Exchange(ref _managedAtPeak, GC.GetGCMemoryInfo().TotalCommittedBytes);
        }

        var ids = Interlocked.Increment(ref _ticks) % 10 == 1 ? ChildIds().Union(known) : known;
        foreach (var pid in ids)
        {
            var kb = Kilobytes(pid);
            if (kb <= 0)
            {
                continue;
            }

            var (anon, file) = Resident(pid);
            lock (_children)
            {
                var seen = _children.TryGetValue(pid, out var known1) ? known1 : new Child(Role(pid), 0, 0, 0);
                _children[pid] = new Child(seen.Role, Math.Max(kb, seen.Kilobytes), Math.Max(anon, seen.AnonKilobytes), Math.Max(file, seen.FileKilobytes));
            }
        }
    }

    private IEnumerable<int> ChildIds()
    {
        var ids = new List<int>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (int.TryParse(Path.GetFileName(dir), out var pid) && ParentOf(pid) == _self)
                {
                    ids.Add(pid);
                }
            }
        }
        catch (IOException)
        {
        }

        return ids;
    }

    private static int ParentOf(int pid)
    {
        try
        {
            // "pid (comm) state ppid ...": the name may hold spaces, so count from the closing parenthesis.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }

    private static long Kilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return 0;
    }

    /// <summary>Resident anonymous (the process's own) and file-backed (mostly shared libraries) kilobytes now.</summary>
    private static (long Anon, long File) Resident(int pid)
    {
        long anon = 0, file = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = long.Parse(line[8..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    file = long.Parse(line[8..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return (anon, file);
    }

    private readonly record struct Child(string Role, long Kilobytes, long AnonKilobytes, long FileKilobytes);

    private static string Role(int pid)
    {
        try
        {
            var args = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
            if (args.Contains("libx264"))
            {
                return "video encoder";
            }

            if (args.Contains("aac"))
            {
                return "sound encoder";
            }

            if (args.Contains("copy"))
            {
                return "mux";
            }

            return Path.GetFileName(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "?";
        }
    }
}
