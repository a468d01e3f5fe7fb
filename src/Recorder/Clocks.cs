using System.Diagnostics;
using Scenery.Runtime;

namespace Glimmerly.Recorder;

/// <summary>
/// The time base of a recording: the timestamp that the inputs give each frame and each block of samples.
/// A paused clock stands still, so nothing captured while it is paused lengthens the video.
/// </summary>
public interface IClock
{
    /// <summary>Nanoseconds since the clock was made, not counting the time it was paused.</summary>
    long Timestamp { get; }

    bool IsPaused { get; }

    void Pause();

    void Resume();
}

/// <summary>Conversions shared by the clocks and the recorder.</summary>
public static class ClockTime
{
    public const long NanosecondsPerSecond = 1_000_000_000;

    public static double ToSeconds(long nanoseconds) => nanoseconds / (double)NanosecondsPerSecond;

    public static long FromSeconds(double seconds) => (long)Math.Round(seconds * NanosecondsPerSecond);
}

/// <summary>
/// Wall-clock time, for capturing something that runs in real time (the window's real-time driver).
/// Do not use it for an export on the fixed-step driver: that renders faster than real time, so wall time
/// would squeeze many rendered frames into one video frame. Use <see cref="FrameClock"/> there.
/// </summary>
public sealed class RealtimeClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly object _gate = new();

    public long Timestamp
    {
        get
        {
            lock (_gate)
            {
                return (long)(_watch.ElapsedTicks * (ClockTime.NanosecondsPerSecond / (double)Stopwatch.Frequency));
            }
        }
    }

    public double Seconds => ClockTime.ToSeconds(Timestamp);

    public bool IsPaused
    {
        get
        {
            lock (_gate)
            {
                return !_watch.IsRunning;
            }
        }
    }

    public void Pause()
    {
        lock (_gate)
        {
            _watch.Stop();
        }
    }

    public void Resume()
    {
        lock (_gate)
        {
            _watch.Start();
        }
    }
}

/// <summary>
/// Game time counted in engine frames: every engine frame since the clock was made, except those that ran
/// while it was paused, adds exactly one frame interval. On the fixed-step driver (one frame = 1/30 s of game
/// time) an export therefore gets the same timestamps on every run and on every machine, however fast it
/// renders. This is the clock for exports; the camera and audio inputs stamp with whichever clock they get.
/// </summary>
public sealed class FrameClock : IClock
{
    private readonly Engine _engine;
    private readonly double _intervalNs;
    private readonly long _startFrame;
    private long _pausedFrames;
    private long _pausedAt = -1;

    /// <param name="engine">The engine whose frames are counted.</param>
    /// <param name="frameRate">Engine frames per second of game time; the fixed-step driver runs 30.</param>
    public FrameClock(Engine engine, double frameRate = 30)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!double.IsFinite(frameRate) || frameRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), $"a frame rate of {frameRate} is not positive");
        }

        _engine = engine;
        _intervalNs = ClockTime.NanosecondsPerSecond / frameRate;
        _startFrame = engine.Time.FrameCount;
    }

    /// <summary>Engine frames counted so far (paused frames excluded).</summary>
    public long Frames => (IsPaused ? _pausedAt : _engine.Time.FrameCount) - _startFrame - _pausedFrames;

    public long Timestamp => (long)Math.Round(Frames * _intervalNs);

    public double Seconds => ClockTime.ToSeconds(Timestamp);

    public bool IsPaused => _pausedAt >= 0;

    public void Pause()
    {
        if (!IsPaused)
        {
            _pausedAt = _engine.Time.FrameCount;
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            _pausedFrames += _engine.Time.FrameCount - _pausedAt;
            _pausedAt = -1;
        }
    }
}
