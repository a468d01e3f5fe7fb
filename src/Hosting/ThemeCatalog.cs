using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerly.Hosting;

/// <summary>
/// The themes folder as the host's store keeps it: one folder per theme with its descriptor
/// ("descriptor.json"), its package, its song and its thumbnail. File names in the descriptor are relative
/// to the theme's folder; a record that names a file outside its folder is refused.
/// </summary>
public static class ThemeCatalog
{
    public const string DescriptorFileName = "descriptor.json";

    public static IReadOnlyList<InstalledTheme> Load(string themesDirectory, Action<string>? warn = null)
    {
        var themes = new List<InstalledTheme>();
        if (!Directory.Exists(themesDirectory))
        {
            warn?.Invoke($"themes folder {themesDirectory} does not exist");
            return themes;
        }

        foreach (var dir in Directory.GetDirectories(themesDirectory).Order(StringComparer.Ordinal))
        {
            var descriptor = Path.Combine(dir, DescriptorFileName);
            if (!File.Exists(descriptor))
            {
                continue;
            }

            try
            {
                themes.Add(Read(dir, descriptor));
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                warn?.Invoke($"theme {Path.GetFileName(dir)} skipped: {e.Message}");
            }
        }

        return themes;
    }

    /// <summary>The themes folder: a setting, else the folder beside the program, else the repository's.</summary>
    public static string? FindThemesDirectory(string? configured = null)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "themes");
            if (Directory.Exists(candidate) && Directory.EnumerateFiles(candidate, DescriptorFileName, SearchOption.AllDirectories).Any())
            {
                return candidate;
            }
        }

        return null;
    }

    private static InstalledTheme Read(string dir, string descriptorPath)
    {
        var record = JsonNode.Parse(File.ReadAllText(descriptorPath)) as JsonObject
            ?? throw new InvalidDataException("the descriptor is not a JSON object");
        string Text(string key) => record[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : string.Empty;

        var package = Local(dir, Text("mAssetFileName"), required: true)!;
        var song = Local(dir, Text("mSongSdcardPath"), required: false);
        var thumb = Local(dir, Text("mThumbSdcardPath"), required: false);
        var name = Text("Theme_Name");
        return new InstalledTheme(dir, Text("Id"), name.Length > 0 ? name : Path.GetFileName(dir), Text("VideoOrCard"), package, song, thumb, record);
    }

    /// <summary>A file of the theme's folder named by the record; never a path that leaves the folder.</summary>
    private static string? Local(string dir, string fileName, bool required)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return required ? throw new InvalidDataException("the descriptor names no package file") : null;
        }

        var root = Path.GetFullPath(dir) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(dir, fileName));
        if (Path.IsPathRooted(fileName) || !full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"'{fileName}' is not a file of the theme's folder");
        }

        if (!File.Exists(full))
        {
            return required ? throw new InvalidDataException($"'{fileName}' is missing") : null;
        }

        return full;
    }
}
