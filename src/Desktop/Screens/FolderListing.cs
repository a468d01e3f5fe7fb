namespace Glimmerly.Desktop.Screens;

/// <summary>
/// A folder as the pickers show it: its visible sub-folders and the files of the kind they pick, by name.
/// It is read when it is opened; a folder that cannot be read says why instead of looking empty.
/// </summary>
public sealed class FolderListing
{
    private static readonly string[] PictureExtensions = [".jpg", ".jpeg", ".png", ".webp", ".bmp", ".gif", ".heic", ".heif"];
    private static readonly string[] MusicExtensions = [".mp3", ".wav", ".ogg"];

    private readonly Func<string, bool> _accepts;

    public FolderListing(string folder, Func<string, bool> accepts)
    {
        _accepts = accepts;
        Open(folder);
    }

    public string Folder { get; private set; } = string.Empty;

    public IReadOnlyList<string> Folders { get; private set; } = [];

    public IReadOnlyList<string> Files { get; private set; } = [];

    /// <summary>Why the folder could not be read, or none.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Pictures by name, HEIC included: such a photo is listed so that the user is told why it cannot be used,
    /// rather than not finding it.
    /// </summary>
    public static bool IsPicture(string path) => PictureExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public static bool IsMusic(string path) => MusicExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public void Open(string folder)
    {
        var full = Directory.Exists(folder) ? Path.GetFullPath(folder) : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Folder = full;
        try
        {
            Folders = [.. Directory.GetDirectories(full).Where(d => !Path.GetFileName(d).StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase)];
            Files = [.. Directory.GetFiles(full).Where(_accepts).Order(StringComparer.OrdinalIgnoreCase)];
            Problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (Folders, Files, Problem) = ([], [], "This folder cannot be read: " + e.Message);
        }
    }

    /// <summary>Reads the folder again: files may have come or gone since it was opened.</summary>
    public void Reread() => Open(Folder);

    public void Up()
    {
        if (Directory.GetParent(Folder) is { } parent)
        {
            Open(parent.FullName);
        }
    }
}
