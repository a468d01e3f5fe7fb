namespace Glimmerly.Hosting;

/// <summary>The part of a track that plays, in seconds.</summary>
public sealed record MusicSelection(string Track, double Start, double End);

/// <summary>What the core said of one photo: whether it is in the movie, and the problem with it, if any.</summary>
public sealed record PhotoState(bool Used, string? Problem);

/// <summary>What the user chose for the movie, as the session last sent it to the core.</summary>
public sealed record MovieChoices
{
    public static MovieChoices Empty { get; } = new();

    public IReadOnlyList<string> Photos { get; init; } = [];

    public InstalledTheme? Theme { get; init; }

    public (string Kind, int Index)? BuiltInTheme { get; init; }

    /// <summary>The chosen music; none means the theme's own song.</summary>
    public MusicSelection? Music { get; init; }

    public int? SizeCode { get; init; }

    public bool? WatermarkRemoved { get; init; }

    /// <summary>The grid theme shows its still instead of its video.</summary>
    public bool ImageMode { get; init; }

    /// <summary>The template's photo is mirrored.</summary>
    public bool Mirrored { get; init; }

    /// <summary>The theme's texts as the user edited them; none while the theme shows its own.</summary>
    public MovieTexts? Texts { get; init; }
}
