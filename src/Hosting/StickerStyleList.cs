namespace Glimmerly.Hosting;

/// <summary>An installed sticker style package: the name shown to the user and the file.</summary>
public sealed record StickerStyle(string Name, string Path);

/// <summary>The sticker styles of a themes folder (its "_stickers" folder), sorted by name.</summary>
public static class StickerStyleList
{
    public const string Folder = "_stickers";
    public const string Extension = ".gtsticker";

    public static IReadOnlyList<StickerStyle> In(string? themesDirectory)
    {
        var dir = themesDirectory == null ? null : System.IO.Path.Combine(themesDirectory, Folder);
        if (dir == null || !Directory.Exists(dir))
        {
            return [];
        }

        return [.. Directory.GetFiles(dir, "*" + Extension)
            .Select(f => new StickerStyle(Title(System.IO.Path.GetFileNameWithoutExtension(f)), System.IO.Path.GetFullPath(f)))
            .OrderBy(s => s.Name, StringComparer.OrdinalIgnoreCase)];
    }

    /// <summary>"bold-outline" is shown as "Bold outline".</summary>
    public static string Title(string fileName)
    {
        var words = fileName.Replace('_', ' ').Replace('-', ' ').Trim();
        return words.Length == 0 ? fileName : char.ToUpperInvariant(words[0]) + words[1..];
    }
}
