namespace Glimmerly.Hosting;

/// <summary>The love result theme in a themes folder.</summary>
public static class LoveThemeFiles
{
    public const string Folder = "love-meter";

    public static string Package(string themesDir) => Path.Combine(themesDir, Folder, Folder + ".gtpkg");

    public static string Song(string themesDir) => Path.Combine(themesDir, Folder, Folder + ".mp3");
}
