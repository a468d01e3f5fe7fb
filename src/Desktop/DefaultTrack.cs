using Scenery.Diagnostics;

namespace Glimmerly.Desktop;

/// <summary>
/// Puts the default track into the app's data folder, as the phone app keeps it in its private folder,
/// and returns its path. The track comes with the sample themes.
/// </summary>
public static class DefaultTrack
{
    public const string FileName = "Perception.mp3";

    public static string Install(Log log, string? themesDirectory)
    {
        var dataHome = Scenery.Host.MachineEnvironment.XdgFolder("XDG_DATA_HOME", ".local", "share");

        var target = Path.Combine(dataHome, "glimmerly-tunes", FileName);
        try
        {
            var source = themesDirectory is { } themes ? Path.Combine(themes, "_shared", FileName) : null;
            if (source != null && File.Exists(source) && (!File.Exists(target) || File.GetLastWriteTimeUtc(source) > File.GetLastWriteTimeUtc(target)))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the default track could not be installed in {target}: {e.Message}");
        }

        return target;
    }
}
