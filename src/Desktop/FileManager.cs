using Raylib_cs;

namespace Glimmerly.Desktop;

/// <summary>
/// Opens a folder in the system's file manager. Raylib's URL opener hands the path to the desktop's own
/// opener (xdg-open on Linux, Explorer, Finder), which is there only on a desktop that has one; without it
/// the window shows the path to copy instead. The opener can take a moment, so it runs off the main thread.
/// </summary>
public static class FileManager
{
    /// <summary>Whether a folder can be opened on this machine, and this path handed over safely.</summary>
    public static bool CanOpen(string folder) =>
        !folder.Contains('\'', StringComparison.Ordinal) && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OnPath("xdg-open"));

    public static void Open(string folder) => Task.Run(() => Raylib.OpenURL(folder));

    private static bool OnPath(string program) =>
        (Scenery.Host.MachineEnvironment.Variable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
