using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Scenery.Typography;

/// <summary>Shaped glyphs of one face, placed in em units from the start of their shaped run.</summary>
internal sealed class GlyphRun(SKTypeface face, ushort[] glyphs, SKPoint[] positions, int[] clusters, float[] advances)
{
    public SKTypeface Face { get; } = face;

    public ushort[] Glyphs { get; } = glyphs;

    /// <summary>Glyph origins in em units; y grows downwards.</summary>
    public SKPoint[] Positions { get; } = positions;

    /// <summary>The index in the shaped text of the first character each glyph stands for.</summary>
    public int[] Clusters { get; } = clusters;

    /// <summary>How far each glyph moves the pen, in em units.</summary>
    public float[] Advances { get; } = advances;

    /// <summary>How far the pen moves over the run, in em units.</summary>
    public float Advance { get; } = advances.Sum();
}

/// <summary>A stretch of text of one direction, shaped: its glyph runs from left to right and its advance in em units.</summary>
internal sealed class ShapedRun(IReadOnlyList<GlyphRun> runs, float advance)
{
    public IReadOnlyList<GlyphRun> Runs { get; } = runs;

    public float Advance { get; } = advance;
}

/// <summary>
/// Shapes text with HarfBuzz (reading the face's tables through SkiaSharp.HarfBuzz): ligatures, conjuncts, the joining forms of Arabic, marks placed on their base.
/// Each stretch takes the face that has its glyphs (<see cref="FaceRuns"/>). Results are in em units, so one
/// shaping serves every size (hinting is off and metrics are linear), and are kept per string, face and
/// direction: animated sizes and repeated texts do not shape again.
/// </summary>
internal static class TextShaper
{
    private const int CacheLimit = 8192;
    private const int UnitsPerEm = 4096;

    private static readonly object Gate = new();
    private static readonly Dictionary<(string Text, SKTypeface Face, bool RightToLeft), ShapedRun> Cache = [];
    private static readonly Dictionary<SKTypeface, HarfBuzzSharp.Font> Fonts = new(ReferenceEqualityComparer.Instance);
    private static readonly Language Urdu = new("ur");

    /// <summary>Shapes a stretch that runs in one direction; right-to-left glyphs come back in visual order.</summary>
    public static ShapedRun Shape(string text, SKTypeface face, bool rightToLeft)
    {
        lock (Gate)
        {
            var key = (text, face, rightToLeft);
            if (Cache.TryGetValue(key, out var shaped))
            {
                return shaped;
            }

            if (Cache.Count >= CacheLimit)
            {
                Cache.Clear(); // many changing texts: start over rather than grow without bound
            }

            shaped = ShapeUncached(text, face, rightToLeft);
            Cache[key] = shaped;
            return shaped;
        }
    }

    /// <summary>Forgets every shaped string (for measuring the cost of shaping).</summary>
    internal static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
        }
    }

    private static ShapedRun ShapeUncached(string text, SKTypeface face, bool rightToLeft)
    {
        var faceRuns = FaceRuns.Split(text, face, FallbackFonts.Typefaces);
        var runs = new GlyphRun[faceRuns.Count];
        var advance = 0f;
        for (var i = 0; i < faceRuns.Count; i++)
        {
            var run = faceRuns[i];
            var glyphs = ShapeOne(text, run, rightToLeft);
            runs[rightToLeft ? faceRuns.Count - 1 - i : i] = glyphs;
            advance += glyphs.Advance;
        }

        return new ShapedRun(runs, advance);
    }

    private static GlyphRun ShapeOne(string text, FaceRun run, bool rightToLeft)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text.AsSpan(), run.Start, run.Length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        if (rightToLeft && HasUrduLetters(text.AsSpan(run.Start, run.Length)))
        {
            buffer.Language = Urdu; // Urdu forms of the letters and digits where the face has them
        }

        buffer.GuessSegmentProperties();
        FontFor(run.Face).Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var places = buffer.GetGlyphPositionSpan();
        var glyphs = new ushort[infos.Length];
        var positions = new SKPoint[infos.Length];
        var clusters = new int[infos.Length];
        var advances = new float[infos.Length];
        var pen = 0f;
        for (var g = 0; g < infos.Length; g++)
        {
            glyphs[g] = (ushort)infos[g].Codepoint;
            clusters[g] = (int)infos[g].Cluster;
            positions[g] = new SKPoint(pen + (places[g].XOffset / (float)UnitsPerEm), -places[g].YOffset / (float)UnitsPerEm);
            advances[g] = places[g].XAdvance / (float)UnitsPerEm;
            pen += advances[g];
        }

        return new GlyphRun(run.Face, glyphs, positions, clusters, advances);
    }

    /// <summary>A HarfBuzz font over the face's own tables, scaled so that positions come in 1/<see cref="UnitsPerEm"/> em.</summary>
    private static HarfBuzzSharp.Font FontFor(SKTypeface face)
    {
        if (!Fonts.TryGetValue(face, out var font))
        {
            using var blob = face.OpenStream(out var index).ToHarfBuzzBlob();
            using var hbFace = new Face(blob, index) { UnitsPerEm = face.UnitsPerEm };
            font = new HarfBuzzSharp.Font(hbFace);
            font.SetScale(UnitsPerEm, UnitsPerEm);
            font.SetFunctionsOpenType();
            Fonts[face] = font;
        }

        return font;
    }

    /// <summary>Letters Urdu writes and Arabic does not (tteh, ddal, rreh, noon ghunna, heh goal and doachashmee, yeh barree).</summary>
    private static bool HasUrduLetters(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c is '\u0679' or '\u0688' or '\u0691' or '\u06BA' or '\u06BE' or '\u06C1' or '\u06D2')
            {
                return true;
            }
        }

        return false;
    }
}
