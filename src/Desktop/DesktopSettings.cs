using System.Text.Json;
using Scenery.Json;

namespace Glimmerly.Desktop;

/// <summary>
/// Settings of the desktop host: where videos and pictures go, and the API level it reports to the core.
/// Read from desktop.json in the user's config folder; options on the command line win.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>Stands for the device API level; 24 and above record the music inside the video.</summary>
    public int ApiLevel = 24;

    public string VideoDirectory = string.Empty;

    public string PictureDirectory = string.Empty;

    /// <summary>The ffmpeg program; empty means GLIMMERLY_FFMPEG, else ffmpeg on PATH.</summary>
    public string FfmpegPath = string.Empty;

    /// <summary>The installed themes; empty means the sample themes that come with the app.</summary>
    public string ThemesDirectory = string.Empty;

    /// <summary>The interface language chosen in the settings screen.</summary>
    public string Language = "English";

    public static string DefaultPath() => Path.Combine(ConfigDirectory(), "desktop.json");

    /// <summary>Writes the settings to a temporary file first, so that a failed write never leaves half a file.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, JsonRecordMapper.ToJson(this, indented: true));
        File.Move(temporary, path, overwrite: true);
    }

    public static string ConfigDirectory()
    {
        var config = Scenery.Host.MachineEnvironment.XdgFolder("XDG_CONFIG_HOME", ".config");
        return Path.Combine(config, "glimmerly-tunes");
    }

    public static DesktopSettings Load(string? path, TextWriter warnings)
    {
        var settings = Read(path ?? DefaultPath(), warnings);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(settings.VideoDirectory))
        {
            settings.VideoDirectory = Path.Combine(home, "Videos", "Glimmerly Tunes");
        }

        if (string.IsNullOrWhiteSpace(settings.PictureDirectory))
        {
            settings.PictureDirectory = Path.Combine(home, "Pictures", "Glimmerly Tunes");
        }

        return settings;
    }

    /// <summary>The settings as the file has them, without the defaults filled in.</summary>
    private static DesktopSettings Read(string path, TextWriter warnings)
    {
        var settings = new DesktopSettings();
        if (File.Exists(path))
        {
            try
            {
                JsonRecordMapper.Overwrite(File.ReadAllText(path), settings);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                warnings.WriteLine($"settings file {path} is unreadable, using defaults: {e.Message}");
            }
        }

        return settings;
    }

    /// <summary>The choice of the language kept in the settings file, leaving its other settings as they are.</summary>
    public static void SaveLanguage(string path, string language)
    {
        var settings = Read(path, TextWriter.Null);
        settings.Language = language;
        settings.Save(path);
    }

    /// <summary>A folder as the core expects it: absolute, existing, ending with a path separator.</summary>
    public static string PrepareFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        return full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
    }
}
