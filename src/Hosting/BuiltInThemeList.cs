using GlimmerlyTunes;

namespace Glimmerly.Hosting;

/// <summary>A theme of the editor's built-in lists, as a host offers it: its name, kind code and list index.</summary>
public sealed record BuiltInTheme(string Name, string Kind, int Index);

/// <summary>A particle overlay of the built-in list: its name and list index.</summary>
public sealed record ParticleOverlay(string Name, int Index);

/// <summary>
/// The built-in themes and overlays that ship with the sample set (the package beside the default track),
/// read without running the core, for the theme store and the command line.
/// </summary>
public sealed record BuiltInThemeList(string? PackagePath, IReadOnlyList<BuiltInTheme> Themes, IReadOnlyList<ParticleOverlay> Particles)
{
    public static BuiltInThemeList None { get; } = new(null, [], []);

    /// <summary>The built-in package of a themes folder; none when the folder has no such file.</summary>
    public static string? PackageIn(string? themesDirectory) =>
        themesDirectory is { } dir && File.Exists(Path.Combine(dir, "_shared", BuiltInThemes.PackageFileName))
            ? Path.GetFullPath(Path.Combine(dir, "_shared", BuiltInThemes.PackageFileName))
            : null;

    /// <summary>The lists of a themes folder; empty (with a warning) when the package is missing or cannot be read.</summary>
    public static BuiltInThemeList Load(string? themesDirectory, Action<string>? warn = null)
    {
        var path = PackageIn(themesDirectory);
        if (path == null)
        {
            warn?.Invoke("no built-in themes: the sample set's " + BuiltInThemes.PackageFileName + " is missing");
            return None;
        }

        try
        {
            var catalog = BuiltInThemes.ReadCatalog(path);
            return new BuiltInThemeList(
                path,
                [.. catalog.Themes.OrderBy(t => t.Kind.Length).ThenBy(t => t.Kind, StringComparer.Ordinal).ThenBy(t => t.Index).Select(t => new BuiltInTheme(t.Name, t.Kind, t.Index))],
                [.. catalog.Particles.OrderBy(p => p.Index).Select(p => new ParticleOverlay(p.Name, p.Index))]);
        }
        catch (Exception e)
        {
            warn?.Invoke($"the built-in themes could not be read from {path}: {e.Message}");
            return None;
        }
    }

    /// <summary>A built-in theme by its name, any letter case.</summary>
    public BuiltInTheme? Find(string name) => Themes.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));

    public ParticleOverlay? FindParticle(string name) => Particles.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The transition slideshows, the themes the transition picker offers.</summary>
    public IEnumerable<BuiltInTheme> Transitions => Themes.Where(t => t.Kind == ShowToast.TranjectionDefalt);
}
