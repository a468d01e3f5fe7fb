using System.Globalization;

namespace Glimmerly;

/// <summary>
/// Names of the files an export writes. Times use the 24-hour clock, so that a morning and an evening
/// export never share a name, and a name that already exists gets "-2", "-3", ... before its extension,
/// so that a later file never replaces an earlier one.
/// </summary>
public static class OutputNames
{
    public static string VideoStamp(DateTime t) => t.ToString("ddMMyy-HHmmss", CultureInfo.InvariantCulture);

    public static string ImageStamp(DateTime t) => t.ToString("ddMMyy_HHmmss", CultureInfo.InvariantCulture);

    /// <summary>The first free name: the path itself, else the path with "-2", "-3", ... before the extension.</summary>
    public static string Unique(string path, Func<string, bool>? taken = null)
    {
        taken ??= File.Exists;
        if (!taken(path))
        {
            return path;
        }

        var dir = Path.GetDirectoryName(path) ?? string.Empty;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (var n = 2; ; n++)
        {
            var candidate = Path.Combine(dir, $"{stem}-{n}{ext}");
            if (!taken(candidate))
            {
                return candidate;
            }
        }
    }
}
