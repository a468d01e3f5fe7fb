using Scenery.Diagnostics;
using SkiaSharp;

namespace Scenery.Typography;

/// <summary>A face the engine falls back to for a script, with where it comes from.</summary>
public sealed record FallbackFace(string Scripts, string FileName, string DebianPackage, string DebianPath);

/// <summary>
/// The faces that text falls back to for the characters its own font lacks: Latin with its accents, Greek,
/// Cyrillic and Hebrew; Arabic script (Arabic and Urdu); Devanagari; the Chinese and Japanese characters. They are free fonts from Debian packages, copied
/// into the app's "fonts" folder when it is built and otherwise read where the package puts them. The list
/// is read once per process; a face that is missing is reported, and its characters then draw as boxes.
/// </summary>
public static class FallbackFonts
{
    /// <summary>The faces in the order they are tried.</summary>
    public static readonly IReadOnlyList<FallbackFace> Faces =
    [
        new("Latin, Greek, Cyrillic, Hebrew", "DejaVuSans.ttf", "fonts-dejavu-core", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        new("Arabic, Urdu", "Amiri-Regular.ttf", "fonts-hosny-amiri", "/usr/share/fonts/opentype/fonts-hosny-amiri/Amiri-Regular.ttf"),
        new("Hindi (Devanagari)", "Lohit-Devanagari.ttf", "fonts-lohit-deva", "/usr/share/fonts/truetype/lohit-devanagari/Lohit-Devanagari.ttf"),
        new("Japanese, Chinese", "DroidSansFallbackFull.ttf", "fonts-droid-fallback", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
    ];

    private static readonly Lazy<IReadOnlyList<SKTypeface>> Loaded = new(Load);
    private static readonly Dictionary<SKTypeface, Rendering.FontAsset> Assets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The folder the build copies the faces into, beside the app.</summary>
    public static string BundledDirectory => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The faces that could be read, in order.</summary>
    internal static IReadOnlyList<SKTypeface> Typefaces => Loaded.Value;

    /// <summary>Where a face is read from: the app's fonts folder, then the Debian package's path; null when neither exists.</summary>
    public static string? Locate(FallbackFace face)
    {
        var bundled = Path.Combine(BundledDirectory, face.FileName);
        return File.Exists(bundled) ? bundled : File.Exists(face.DebianPath) ? face.DebianPath : null;
    }

    /// <summary>Writes one line to the log for every face (by default the engine's) that cannot be found.</summary>
    public static void ReportMissing(Log log, IEnumerable<FallbackFace>? faces = null)
    {
        foreach (var face in faces ?? Faces)
        {
            if (Locate(face) == null)
            {
                log.Warning($"Font for {face.Scripts} not found ({face.FileName} in {BundledDirectory} or {face.DebianPath}): " +
                    $"that text draws as boxes; install the Debian package {face.DebianPackage} (scripts/ensure-deps.sh) and build again");
            }
        }
    }

    /// <summary>The font for drawing a face's glyphs in the size and style of a text's own font.</summary>
    internal static SKFont FontFor(SKTypeface face, SKFont style)
    {
        if (ReferenceEquals(face, style.Typeface))
        {
            return style;
        }

        Rendering.FontAsset? asset;
        lock (Assets)
        {
            if (!Assets.TryGetValue(face, out asset))
            {
                asset = Rendering.FontAsset.FromTypeface(face);
                Assets[face] = asset;
            }
        }

        var bold = style.Embolden || style.Typeface.IsBold;
        var italic = style.SkewX != 0 || style.Typeface.IsItalic;
        return asset.GetFont(style.Size, bold, italic);
    }

    private static IReadOnlyList<SKTypeface> Load()
    {
        var faces = new List<SKTypeface>();
        foreach (var face in Faces)
        {
            var path = Locate(face);
            if (path != null && SKTypeface.FromFile(path) is { } typeface)
            {
                faces.Add(typeface);
            }
        }

        return faces;
    }
}
