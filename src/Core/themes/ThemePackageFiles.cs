namespace GlimmerlyTunes;

/// <summary>Opens theme package files with the engine's package reader.</summary>
internal static class ThemePackageFiles
{
    public static ThemePackage Open(string path) =>
        throw new NotSupportedException("theme packages cannot be read yet: " + path);
}
