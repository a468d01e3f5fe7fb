namespace GlimmerlyTunes;

/// <summary>The four frame shapes; each output size code selects one.</summary>
public enum OutputShape
{
    Square,
    Portrait,
    Landscape,
    InstaPortrait,
}

/// <summary>
/// The one table of output shapes: size code to shape, the recorded frame, the canvas reference
/// resolution, the still picture, and the size code a theme kind is shown at when it loads.
/// </summary>
public static class OutputShapes
{
    /// <summary>Every shape, in the order of their size codes 0 to 3.</summary>
    public static IReadOnlyList<OutputShape> All { get; } = [OutputShape.Square, OutputShape.Portrait, OutputShape.Landscape, OutputShape.InstaPortrait];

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

    /// <summary>The recorded frame of a size code; portrait for a code outside 0 to 7.</summary>
    public static (int Width, int Height) FrameSize(int code) => FrameSize(ForCode(code) ?? OutputShape.Portrait);

    /// <summary>The reference resolution of the theme canvases: 720 × 900 for insta-portrait, else 720 × 1280.</summary>
    public static (int Width, int Height) ReferenceResolution(OutputShape shape) =>
        shape == OutputShape.InstaPortrait ? (720, 900) : (720, 1280);

    /// <summary>The reference resolution of a size code.</summary>
    public static (int Width, int Height) ReferenceResolution(int code) => ReferenceResolution(ForCode(code) ?? OutputShape.Portrait);

    /// <summary>
    /// The still picture of image mode: every shape saves its still at its own frame size, the one the
    /// recorder's target has (square and insta-portrait for grids and templates, portrait and landscape too,
    /// rather than an export that starts nothing).
    /// </summary>
    public static (int Width, int Height) StillSize(int code) => FrameSize(code);

    /// <summary>
    /// The size code a downloaded theme of a kind is shown at when it loads: square "0" for grids,
    /// insta-portrait "7" for template (beat) themes, portrait "1" for every other kind.
    /// </summary>
    public static string SizeCodeForThemeKind(string? kind) => kind switch
    {
        ShowToast.GridThem or ShowToast.GridDefaultThem => "0",
        ShowToast.beatsThemePic or ShowToast.beatsDefaultThemePic => "7",
        _ => "1",
    };
}
