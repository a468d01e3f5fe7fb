namespace Scenery.Runtime;

/// <summary>The screen the engine draws to: its size in pixels, full-screen mode and sleep setting.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    public bool FullScreen { get; set; }

    /// <summary>Seconds until the device may sleep; a negative value keeps it awake.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Raised when the core changes the resolution, so a host can follow.</summary>
    public event Action<int, int>? ResolutionChanged;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"resolution {width} x {height} is not positive");
        }

        var changed = width != Width || height != Height;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (changed)
        {
            ResolutionChanged?.Invoke(width, height);
        }
    }
}
