using System.Diagnostics;

namespace Scenery.Runtime;

/// <summary>
/// Holds a window's frames to a fixed rate by waiting for the ticks of a grid (every 1/60 s) rather than
/// for a fixed time after each frame: a frame that ends late makes the next one wait less, so frames a
/// little over the period are won back and the rate holds on average. When the window has fallen far behind
/// (more than <see cref="MaxLateFrames"/> periods, after a stall), the grid starts again from now instead of
/// rushing frames to catch up. It paces the drawing only: the game clock runs on wall time
/// (<see cref="RealTimeDriver"/>), so a late frame drops frames and never slows the movie.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How far behind the grid may fall, in periods, before it starts again from now.</summary>
    public const int MaxLateFrames = 2;

    private readonly Func<double> _now;
    private readonly Action<double> _sleepUntil;
    private double? _deadline;

    /// <param name="framesPerSecond">The rate to hold.</param>
    /// <param name="clock">Seconds on a steady clock; the stopwatch when not given.</param>
    /// <param name="sleepUntil">Waits until the clock reads the given time; a precise sleep on <paramref name="clock"/> when not given.</param>
    public FramePacer(double framesPerSecond = 60, Func<double>? clock = null, Action<double>? sleepUntil = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        Period = 1 / framesPerSecond;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _now = clock;
        _sleepUntil = sleepUntil ?? (deadline => PreciseSleep.Until(deadline, _now));
    }

    /// <summary>The time between frames, in seconds.</summary>
    public double Period { get; }

    /// <summary>Times the grid started again because the frames had fallen too far behind.</summary>
    public int Resets { get; private set; }

    /// <summary>
    /// Ends a frame: waits for the next tick of the grid, or does not wait when the frame ended after it.
    /// The first call starts the grid. Returns the time to wait that was asked for, in seconds.
    /// </summary>
    public double WaitForNextFrame()
    {
        var now = _now();
        if (_deadline is not { } deadline)
        {
            _deadline = now + Period;
            return 0;
        }

        if (now - deadline > MaxLateFrames * Period)
        {
            // Far behind (a stall, a dialog that blocked): catching up would only rush frames that show nothing new.
            Resets++;
            _deadline = now + Period;
            return 0;
        }

        _deadline = deadline + Period;
        if (now >= deadline)
        {
            return 0;
        }

        _sleepUntil(deadline);
        return deadline - now;
    }
}

/// <summary>Sleeps until a time on a steady clock, to a fraction of a millisecond, without spinning the processor.</summary>
public static class PreciseSleep
{
    /// <summary>
    /// The thread's sleep is whole milliseconds and wakes about 0.1 ms late: the wait is rounded to the nearest
    /// millisecond, so the wake comes within about half a millisecond of the deadline either side, and a wait
    /// shorter than half a millisecond is not taken. The pacer's grid absorbs the error, so the rate still holds.
    /// </summary>
    public static void Until(double deadline, Func<double> now)
    {
        while (true)
        {
            var left = deadline - now();
            var milliseconds = (int)Math.Round(left * 1000, MidpointRounding.AwayFromZero);
            if (milliseconds < 1)
            {
                return;
            }

            Thread.Sleep(milliseconds);
        }
    }
}
