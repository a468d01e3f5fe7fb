using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// A font face. Bold and italic come from the family's own faces when it has them and are synthesised
/// otherwise. Fonts for a style and size are made once and shared.
/// </summary>
public sealed class FontAsset
{
    private const string DefaultFamily = "DejaVu Sans";
    private static readonly Lazy<FontAsset> DefaultFont = new(() => FromFamily(DefaultFamily));

    private readonly object _gate = new();
    private readonly Dictionary<(bool Bold, bool Italic, float Size), SKFont> _fonts = [];
    private readonly Dictionary<(bool Bold, bool Italic), SKTypeface> _faces = [];
    private readonly string? _family;

    private FontAsset(SKTypeface typeface, string? family, string name)
    {
        Typeface = typeface;
        _family = family;
        Name = name;
    }

    /// <summary>DejaVu Sans, or the system's default face where it is missing.</summary>
    public static FontAsset Default => DefaultFont.Value;

    public SKTypeface Typeface { get; }

    public string Name { get; }

    public static FontAsset FromFamily(string family)
    {
        var face = SKTypeface.FromFamilyName(family) ?? SKTypeface.Default;
        return new FontAsset(face, face.FamilyName, face.FamilyName);
    }

    public static FontAsset FromTypeface(SKTypeface typeface, string? name = null) =>
        new(typeface ?? throw new ArgumentNullException(nameof(typeface)), null, name ?? typeface.FamilyName);

    /// <summary>Loads a TrueType or OpenType file's bytes.</summary>
    public static FontAsset FromBytes(ReadOnlySpan<byte> data, string? name = null)
    {
        using var skData = SKData.CreateCopy(data);
        var face = SKTypeface.FromData(skData) ?? throw new InvalidDataException("the data is not a font SkiaSharp can read");
        return new FontAsset(face, null, name ?? face.FamilyName);
    }

    public static FontAsset FromFile(string path) => FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>A font for drawing and measuring; sizes are in canvas units, so hinting is off.</summary>
    internal SKFont GetFont(float size, bool bold, bool italic)
    {
        lock (_gate)
        {
            if (_fonts.TryGetValue((bold, italic, size), out var font))
            {
                return font;
            }

            if (_fonts.Count > 256)
            {
                // Animated sizes make many entries; start over rather than grow without bound.
                // Fonts still referenced by layouts stay valid, they are only forgotten here.
                _fonts.Clear();
            }

            var face = Face(bold, italic);
            font = new SKFont(face, size)
            {
                Subpixel = true,
                LinearMetrics = true,
                Hinting = SKFontHinting.None,
                Edging = SKFontEdging.Antialias,
                Embolden = bold && !face.IsBold,
                SkewX = italic && !face.IsItalic ? -0.2f : 0f,
            };
            _fonts[(bold, italic, size)] = font;
            return font;
        }
    }

    private SKTypeface Face(bool bold, bool italic)
    {
        if (!bold && !italic)
        {
            return Typeface;
        }

        if (_faces.TryGetValue((bold, italic), out var face))
        {
            return face;
        }

        face = Typeface;
        if (_family != null)
        {
            var style = new SKFontStyle(bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal, SKFontStyleWidth.Normal,
                italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
            var match = SKFontManager.Default.MatchFamily(_family, style);
            if (match != null && match.FamilyName == _family)
            {
                face = match;
            }
        }

        _faces[(bold, italic)] = face;
        return face;
    }
}
