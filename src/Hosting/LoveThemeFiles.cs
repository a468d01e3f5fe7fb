namespace Glimmerly.Hosting;

/// <summary>A design of the love calculator's result: its name and its folder in a themes folder.</summary>
public sealed record LoveDesign(string Name, string Folder)
{
    public string Package(string themesDir) => Path.Combine(themesDir, Folder, Folder + ".gtpkg");

    public string Song(string themesDir) => Path.Combine(themesDir, Folder, Folder + ".mp3");
}

/// <summary>The love result themes in a themes folder: the designs the calculator's result can take.</summary>
public static class LoveThemeFiles
{
    public static readonly LoveDesign LoveMeter = new("Love Meter", "love-meter");

    public static readonly LoveDesign Sweetheart = new("Sweetheart", "sweetheart-love");

    /// <summary>Every design, the default first.</summary>
    public static readonly IReadOnlyList<LoveDesign> Designs = [LoveMeter, Sweetheart];

    /// <summary>The default design's package, which the calculate button loads until another design is chosen.</summary>
    public static string Package(string themesDir) => LoveMeter.Package(themesDir);

    public static string Song(string themesDir) => LoveMeter.Song(themesDir);

    /// <summary>The design of that name or folder, in any letter case; none when there is no such design.</summary>
    public static LoveDesign? Find(string nameOrFolder) => Designs.FirstOrDefault(d =>
        string.Equals(d.Name, nameOrFolder, StringComparison.OrdinalIgnoreCase) || string.Equals(d.Folder, nameOrFolder, StringComparison.OrdinalIgnoreCase));

    /// <summary>The designs that are built in the themes folder.</summary>
    public static IReadOnlyList<LoveDesign> Installed(string themesDir) => [.. Designs.Where(d => File.Exists(d.Package(themesDir)))];
}
