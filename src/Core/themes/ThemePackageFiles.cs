using Scenery.Packages;

namespace GlimmerlyTunes;

/// <summary>Opens theme package files with the engine's package reader and the theme component types.</summary>
internal static class ThemePackageFiles
{
    public static ThemePackage Open(string path)
    {
        var package = AssetPackage.Open(path, CorePackageTypes.Registry);
        return new ThemePackage(
            name => package.Contains(name) ? package.LoadTemplate(name) : null,
            keep => package.Unload(keep),
            package.MainAsset);
    }
}
