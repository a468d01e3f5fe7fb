namespace GlimmerlyTunes;

/// <summary>The four frame shapes; each output size code selects one.</summary>
public enum OutputShape
{
    Square,
    Portrait,
    Landscape,
    InstaPortrait,
}

public static class OutputShapes
{
    /// <summary>The shape of an output size code 0 to 7; none for other codes.</summary>
    public static OutputShape? ForCode(int code) => code switch
    {
        0 or 3 => OutputShape.Square,
        1 or 4 => OutputShape.Portrait,
        2 or 5 => OutputShape.Landscape,
        6 or 7 => OutputShape.InstaPortrait,
        _ => null,
    };

    /// <summary>The recorded frame of a shape in pixels.</summary>
    public static (int Width, int Height) FrameSize(OutputShape shape) => shape switch
    {
        OutputShape.Square => (720, 720),
        OutputShape.Portrait => (720, 1280),
        OutputShape.Landscape => (1280, 720),
        _ => (720, 900),
    };
}
