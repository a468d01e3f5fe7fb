using System.Diagnostics;

namespace Scenery.Runtime;

/// <summary>Advances an engine one frame at a time.</summary>
public interface IFrameDriver
{
    Engine Engine { get; }

    void Step();
}

/// <summary>Steps by the wall-clock time since the last step, for the window. Long stalls are capped.</summary>
public sealed class RealTimeDriver(Engine engine, float maxStep = 0.1f) : IFrameDriver
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public Engine Engine { get; } = engine;

    public void Step()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)Math.Min(now - _last, maxStep);
        _last = now;
        Engine.Tick(dt);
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
