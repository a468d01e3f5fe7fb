namespace Scenery.Packages;

/// <summary>
/// Bounds on what reading a package may cost. A package beyond any of them is refused with a
/// <see cref="PackageException"/> before the excess is read or decoded.
/// </summary>
public sealed record PackageLimits
{
    public static readonly PackageLimits Default = new();

    public int MaxEntries { get; init; } = 4096;

    /// <summary>Unpacked bytes of one entry, counted as they are read, whatever the entry's header says.</summary>
    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Unpacked bytes of all entries read from one package.</summary>
    public long MaxTotalBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>Nesting depth of any JSON entry.</summary>
    public int MaxJsonDepth { get; init; } = 64;

    /// <summary>Width and height of a texture, read from its header before it is decoded.</summary>
    public int MaxTextureSide { get; init; } = 8192;

    /// <summary>Objects in one template.</summary>
    public int MaxTemplateObjects { get; init; } = 20000;
}
