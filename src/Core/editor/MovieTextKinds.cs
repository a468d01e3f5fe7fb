namespace GlimmerlyTunes;

/// <summary>Which of a theme's text lists the movie text record is read from or written to.</summary>
public enum MovieTextKind
{
    /// <summary>A downloaded grid: the captions of the layout that is showing.</summary>
    Grid,

    /// <summary>The built-in grid: the video captions, then the still's, whatever the mode.</summary>
    BuiltInGrid,

    LoveCalculator,

    /// <summary>A template (beat) theme: its groups of free texts, its day and month texts.</summary>
    Beat,

    Card,

    Slideshow,
}

/// <summary>
/// The order in which the text exchange tells the theme's kind, in each direction: the kind of the
/// downloaded theme's record, the built-in kind code and the love calculator mode are tested in an order
/// of their own for collecting and for applying.
/// </summary>
public static class MovieTextKinds
{
    /// <summary>The kind the texts are collected from for the host's text editor.</summary>
    public static MovieTextKind ForCollecting(string? recordKind, string? currentThemeNo, bool loveCalculator) => recordKind switch
    {
        "8" or "9" => MovieTextKind.Grid,
        _ when loveCalculator => MovieTextKind.LoveCalculator,
        _ when currentThemeNo == ShowToast.GridDefaultThem => MovieTextKind.BuiltInGrid,
        "6" or "7" => MovieTextKind.Beat,
        "1" or "2" => MovieTextKind.Card,
        _ => MovieTextKind.Slideshow,
    };

    /// <summary>The kind the edited texts are written into.</summary>
    public static MovieTextKind ForApplying(string? recordKind, string? currentThemeNo, bool loveCalculator) => recordKind switch
    {
        "8" or "9" => MovieTextKind.Grid,
        _ when currentThemeNo == ShowToast.GridDefaultThem => MovieTextKind.Grid,
        "6" or "7" => MovieTextKind.Beat,
        "1" or "2" => MovieTextKind.Card,
        _ when loveCalculator => MovieTextKind.LoveCalculator,
        _ => MovieTextKind.Slideshow,
    };
}
