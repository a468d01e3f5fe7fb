using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench.Drawing;

/// <summary>
/// The CPU time of the calling thread, so that timings on a busy machine count this thread's work rather
/// than the wait for a core; the wall clock where the platform has no thread clock.
/// </summary>
internal static partial class CpuClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    private static readonly bool Available = OperatingSystem.IsLinux() && TryRead(out _);

    public static string Kind => Available ? "thread CPU time" : "wall time";

    public static double NowMilliseconds() =>
        Available && TryRead(out var ms) ? ms : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    private static bool TryRead(out double milliseconds)
    {
        milliseconds = 0;
        try
        {
            if (clock_gettime(ThreadCpuTime, out var t) != 0)
            {
                return false;
            }

            milliseconds = (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
