using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// How a sprite is drawn into a destination rectangle under a local-to-device matrix: which copy of its
/// texture, sampled how, turned or upright, and which parts of the destination it is known to paint
/// opaque, leave clear, or keep all its paint inside. Drawing and the frame's planning ask the same
/// questions here, so that they agree.
/// </summary>
internal static class PicturePlan
{
    /// <summary>
    /// Levels (of 255) by which a picture may depart from its radial profile and still count as round; the
    /// coverage measures the departure exactly up to <see cref="TextureCoverage.RadialMeasuredUpTo"/>, past this.
    /// </summary>
    private const float MaxRoundDeviation = 4;

    /// <summary>Levels by which a round picture drawn upright may differ from it drawn turned.</summary>
    private const float MaxUprightDifference = 3;

    /// <summary>Levels by which a picture sampled at its nearest texels may differ from it filtered.</summary>
    private const float MaxNearestDifference = 4;

    /// <summary>Copies finer than the device pixels by up to this much still count as drawn at their size.</summary>
    private const float FinerThanShown = 1.25f;

    private static readonly SKSamplingOptions NearestSampling = new(SKFilterMode.Nearest, SKMipmapMode.None);

    /// <summary>The copy to draw from (a level of <see cref="TextureVariants"/>) and how to sample it.</summary>
    public static (int Level, SKSamplingOptions Sampling) Sampling(Sprite sprite, in SKMatrix matrix, SKRect dest, byte alpha, DrawShortcuts shortcuts)
    {
        var texture = sprite.Texture;
        if (texture.FilterMode == FilterMode.Point || texture.Variants == null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            return (0, texture.Sampling);
        }

        var shown = SkiaConvert.MaxScale(matrix, dest.Width / sprite.Width, dest.Height / sprite.Height);
        var level = shortcuts.HasFlag(DrawShortcuts.SmallerCopies) ? TextureVariants.LevelFor(shown) : 0;
        var turned = matrix.SkewX != 0 || matrix.SkewY != 0;
        if (!shortcuts.HasFlag(DrawShortcuts.Nearest) || !turned || !ShowsWholeTexture(sprite) || alpha == 0)
        {
            return (level, texture.Sampling);
        }

        // Turned pictures are sampled on Skia's slow path, where filtering costs about as much again as the
        // rest. Nearest sampling picks one of the texels filtering would blend, which differ by the copy's
        // roughness at most; times the opacity, that bounds the change. A doubled copy of an enlarged
        // picture is at most half as rough, and is tried only when the estimate says it may do.
        var roughness = texture.Variants!.Coverage(level).Coverage.Roughness;
        for (var candidate = level; candidate >= TextureVariants.MinLevel; candidate--)
        {
            if (candidate < level && MathF.Pow(2, -candidate) > shown * FinerThanShown)
            {
                break;
            }

            if (roughness / MathF.Pow(2, level - candidate) * alpha / 255f > MaxNearestDifference)
            {
                continue;
            }

            if (texture.Variants.Coverage(candidate).Coverage.Roughness * alpha / 255f <= MaxNearestDifference)
            {
                return (candidate, NearestSampling);
            }
        }

        return (level, texture.Sampling);
    }

    /// <summary>
    /// Turned pictures cost several times more to draw than upright ones. A picture that looks the same at
    /// every turn about its centre (a soft disc, a bokeh light) and is not stretched is drawn upright, at the
    /// same place and size. Turned or upright, each filtered sample is within the picture's radial
    /// deviation plus its filtering error of the same smooth profile, so the two differ by twice that at
    /// most, times the opacity.
    /// </summary>
    public static SKMatrix Upright(Sprite sprite, in SKMatrix matrix, SKRect dest, byte alpha, DrawShortcuts shortcuts)
    {
        if (sprite.Texture.IsDisposed || sprite.Texture.Variants == null || !ShowsWholeTexture(sprite) ||
            MathF.Abs((dest.Width * sprite.Height) - (dest.Height * sprite.Width)) > 1e-3f * dest.Width * sprite.Height ||
            !SkiaConvert.TryUnturn(matrix, new SKPoint(dest.MidX, dest.MidY), out var upright))
        {
            return matrix;
        }

        var level = Sampling(sprite, matrix, dest, alpha, shortcuts & DrawShortcuts.SmallerCopies).Level;
        var coverage = sprite.Texture.Variants!.Coverage(level).Coverage;
        var apart = 2 * (coverage.RadialDeviation + coverage.FilterError) * alpha / 255f;
        return coverage.RadialDeviation <= MaxRoundDeviation && apart <= MaxUprightDifference ? upright : matrix;
    }

    /// <summary>
    /// The parts of the destination the picture paints fully opaque (when drawn opaque), leaves clear, and
    /// keeps its paint inside, in local units; from the copy it is drawn from.
    /// </summary>
    public static DrawnRegions Regions(Sprite sprite, in SKMatrix matrix, SKRect dest, byte alpha, bool opaque, DrawShortcuts shortcuts)
    {
        // Only whole pictures: a region of an atlas may sample its neighbours at its edges.
        if (sprite.Texture.IsDisposed || !ShowsWholeTexture(sprite))
        {
            return default;
        }

        if (sprite.Texture.Variants == null)
        {
            // Only opaque pictures are held compressed: the whole destination is painted, opaque.
            var whole = new RoundedRegion(dest, 0);
            return new DrawnRegions(opaque ? whole : default, default, whole, true);
        }

        var level = Sampling(sprite, matrix, dest, alpha, shortcuts).Level;
        var (coverage, w, h) = sprite.Texture.Variants.Coverage(level);
        var (sx, sy) = (dest.Width / w, dest.Height / h);

        // Circles stay circles only when the picture is not stretched.
        var round = MathF.Abs(sx - sy) <= 1e-3f * MathF.Max(sx, sy);
        RoundedRegion ToLocal(RoundedRegion r) => r.IsEmpty
            ? default
            : new RoundedRegion(new SKRect(dest.Left + (r.Rect.Left * sx), dest.Top + (r.Rect.Top * sy), dest.Left + (r.Rect.Right * sx), dest.Top + (r.Rect.Bottom * sy)), r.Radius * sx);

        return new DrawnRegions(
            opaque ? ToLocal(coverage.Opaque.Largest(round)) : default,
            ToLocal(coverage.Clear.Largest(round)),
            ToLocal(coverage.Content.Smallest(round)),
            coverage.Bounded);
    }

    public static bool ShowsWholeTexture(Sprite sprite) =>
        sprite.Rect.X == 0 && sprite.Rect.Y == 0 && sprite.Rect.Width == sprite.Texture.Width && sprite.Rect.Height == sprite.Texture.Height;
}
