using System.Diagnostics;

namespace Scenery.Runtime;

/// <summary>Advances an engine one frame at a time.</summary>
public interface IFrameDriver
{
    Engine Engine { get; }

    void Step();
}

/// <summary>
/// Steps by the wall-clock time since the last step, for the window: a slow frame makes the next step longer
/// (frames are dropped), so the movie keeps time with its music instead of playing in slow motion. Only a
/// stall longer than <paramref name="maxStep"/> (the process was stopped, the machine slept) is cut short.
/// </summary>
public sealed class RealTimeDriver(Engine engine, float maxStep = 1f, Func<double>? clock = null) : IFrameDriver
{
    private readonly Func<double> _now = clock ?? WallSeconds();
    private double? _last;

    public Engine Engine { get; } = engine;

    public void Step()
    {
        var now = _now();
        var dt = _last is { } last ? Math.Min(now - last, maxStep) : 0;
        _last = now;
        Engine.Tick((float)dt);
    }

    private static Func<double> WallSeconds()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}

/// <summary>Steps by exactly 1/30 s of game time, as fast as the machine allows: tests and export.</summary>
public sealed class FixedStepDriver(Engine engine, float step = GameTime.FixedStep) : IFrameDriver
{
    public Engine Engine { get; } = engine;

    public float StepSeconds { get; } = step;

    public void Step() => Engine.Tick(StepSeconds);

    /// <summary>Runs the given number of frames.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
