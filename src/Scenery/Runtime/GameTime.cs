namespace Scenery.Runtime;

/// <summary>Frame time. Scaled time follows the time scale (0 freezes it); unscaled time always runs.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The step of the fixed-step driver.</summary>
    public const float FixedStep = 1f / 30f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    internal void Advance(float unscaledDelta)
    {
        unscaledDelta = float.IsFinite(unscaledDelta) && unscaledDelta > 0 ? unscaledDelta : 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
