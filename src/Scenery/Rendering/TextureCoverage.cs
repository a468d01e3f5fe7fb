using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// A rectangle with rounded corners of one radius (zero for a plain rectangle, half the side for a circle).
/// Used for the parts of pictures that are wholly opaque or wholly clear.
/// </summary>
internal readonly record struct RoundedRegion(SKRect Rect, float Radius)
{
    public bool IsEmpty => !(Rect.Width > 0 && Rect.Height > 0);

    public float Area => IsEmpty ? 0 : (Rect.Width * Rect.Height) - ((4 - MathF.PI) * Radius * Radius);

    /// <summary>The region shrunk by a distance on every side; a rounded rectangle shrinks to one of smaller radius.</summary>
    public RoundedRegion Inset(float distance)
    {
        var rect = SKRect.Inflate(Rect, -distance, -distance);
        return rect.Width > 0 && rect.Height > 0 ? new RoundedRegion(rect, MathF.Max(0, Radius - distance)) : default;
    }

    public bool Contains(SKPoint p)
    {
        if (IsEmpty || p.X < Rect.Left || p.X > Rect.Right || p.Y < Rect.Top || p.Y > Rect.Bottom)
        {
            return false;
        }

        if (Radius <= 0)
        {
            return true;
        }

        // Inside the rectangle; in a corner square it must also be within the corner's circle.
        var cx = Math.Clamp(p.X, Rect.Left + Radius, Rect.Right - Radius);
        var cy = Math.Clamp(p.Y, Rect.Top + Radius, Rect.Bottom - Radius);
        var (dx, dy) = (p.X - cx, p.Y - cy);
        return (dx * dx) + (dy * dy) <= Radius * Radius;
    }
}

/// <summary>
/// A part of a picture found two ways: the biggest rectangle and the biggest circle about its centre (for
/// round pictures); a user takes the circle where the picture is drawn without stretching and it is larger.
/// </summary>
internal readonly record struct RegionChoice(RoundedRegion Rect, RoundedRegion Circle)
{
    /// <summary>The larger of the two, for regions that promise something inside them.</summary>
    public RoundedRegion Largest(bool circlesStayRound) => circlesStayRound && Circle.Area > Rect.Area ? Circle : Rect;

    /// <summary>The smaller of the two, for regions that hold everything there is.</summary>
    public RoundedRegion Smallest(bool circlesStayRound) => circlesStayRound && !Circle.IsEmpty && Circle.Area < Rect.Area ? Circle : Rect;
}

/// <summary>
/// What a graphic is known to paint, in its local units: a region it paints fully opaque, a region inside
/// it leaves untouched, and, when <see cref="Bounded"/>, a region outside which it leaves everything
/// untouched (an empty one: it paints nothing).
/// </summary>
internal readonly record struct DrawnRegions(RoundedRegion Opaque, RoundedRegion Clear, RoundedRegion Content, bool Bounded);

/// <summary>
/// Where a picture is wholly opaque and where wholly clear, as regions of sample points (in texel units,
/// top-down) whose bilinear footprint lies entirely in such texels: a picture drawn there gives fully opaque
/// or fully transparent colour whatever the sampling. Measured once per picture.
/// </summary>
internal sealed class TextureCoverage
{
    public static readonly TextureCoverage None = new(default, default, default);

    private TextureCoverage(RegionChoice opaque, RegionChoice clear, RegionChoice content)
    {
        Opaque = opaque;
        Clear = clear;
        Content = content;
    }

    public RegionChoice Opaque { get; }

    public RegionChoice Clear { get; }

    /// <summary>Sample points outside this see only clear texels; meaningful when <see cref="Bounded"/>.</summary>
    public RegionChoice Content { get; }

    /// <summary>True when some texels are clear, so that <see cref="Content"/> holds less than the whole picture.</summary>
    public bool Bounded { get; private init; }

    /// <summary>
    /// How far <see cref="RadialDeviation"/> is measured exactly; beyond it the measuring stops at the first
    /// texel found farther off, whose difference is given (a picture that far from round is drawn turned).
    /// </summary>
    public const float RadialMeasuredUpTo = 16;

    /// <summary>
    /// How far, in 8-bit levels, the picture is from being the same at every turn about its centre: the
    /// largest difference of a texel from the mean of the texels at its distance, with nothing outside
    /// the inscribed circle (exact up to <see cref="RadialMeasuredUpTo"/>). 255 for pictures that are not
    /// square or not measured.
    /// </summary>
    public float RadialDeviation { get; private init; } = 255;

    /// <summary>
    /// The largest difference, in 8-bit levels, between a texel and any of its eight neighbours: sampling
    /// the nearest texel instead of blending the four around a point changes the colour by no more.
    /// 255 when not measured.
    /// </summary>
    public int Roughness { get; private init; } = 255;

    /// <summary>
    /// How far bilinear filtering may stray from the smooth picture the texels sample, in 8-bit levels:
    /// an eighth of the largest second differences across and down (the error of linear interpolation).
    /// </summary>
    public float FilterError { get; private init; } = 255;

    public static TextureCoverage Measure(SKImage image)
    {
        var (w, h) = (image.Width, image.Height);
        if (image.AlphaType == SKAlphaType.Opaque || image.ColorType is SKColorType.Rgb565 or SKColorType.Rgb888x)
        {
            return new TextureCoverage(new RegionChoice(new RoundedRegion(new SKRect(0, 0, w, h), 0), default), default, default);
        }

        using var pixmap = image.PeekPixels();
        if (pixmap == null || !BitConverter.IsLittleEndian || pixmap.BytesPerPixel != 4 || image.ColorType is not (SKColorType.Bgra8888 or SKColorType.Rgba8888))
        {
            return None;
        }

        // Both orders keep alpha in the top byte of a little-endian word; clear means all four bytes are zero.
        var texels = new Texels(MemoryMarshal.Cast<byte, uint>(pixmap.GetPixelSpan()).ToArray(), pixmap.RowBytes / 4, w, h);
        var opaque = Largest(texels, Test.Opaque);
        var clear = Largest(texels, Test.Clear);
        var content = ContentBounds(texels, out var bounded);
        return new TextureCoverage(opaque, clear, content)
        {
            RadialDeviation = Radial(texels),
            Roughness = Rough(texels),
            FilterError = Curvature(texels) / 8f,
            Bounded = bounded,
        };
    }

    /// <summary>
    /// The two tests regions are found for. Each is answered a row at a time with the runtime's vector
    /// searches: a picture of a million texels is measured in a few milliseconds, on a worker, while it loads.
    /// </summary>
    private enum Test
    {
        /// <summary>Alpha 255.</summary>
        Opaque,

        /// <summary>All four bytes zero.</summary>
        Clear,
    }

    private static RegionChoice Largest(Texels texels, Test test) =>
        new(LargestRect(texels, test), LargestCircle(texels, test));

    private sealed class Texels(uint[] words, int stride, int width, int height)
    {
        public int Width => width;

        public int Height => height;

        public uint this[int x, int y] => words[(y * stride) + x];

        public ReadOnlySpan<uint> Row(int y) => words.AsSpan(y * stride, width);
    }

    private static bool Passes(uint texel, Test test) => test == Test.Opaque ? texel >= 0xFF000000u : texel == 0;

    /// <summary>The first texel of a run that fails the test, or -1.</summary>
    private static int FirstFailing(ReadOnlySpan<uint> run, Test test) =>
        test == Test.Opaque ? run.IndexOfAnyInRange(0u, 0xFEFFFFFFu) : run.IndexOfAnyExcept(0u);

    /// <summary>The last texel of a run that fails the test, or -1.</summary>
    private static int LastFailing(ReadOnlySpan<uint> run, Test test) =>
        test == Test.Opaque ? run.LastIndexOfAnyInRange(0u, 0xFEFFFFFFu) : run.LastIndexOfAnyExcept(0u);

    /// <summary>The largest difference, in any byte, between texels side by side, one above the other, and on both diagonals.</summary>
    private static int Rough(Texels texels)
    {
        var (w, h) = (texels.Width, texels.Height);
        var worst = 0;
        for (var y = 0; y < h; y++)
        {
            var row = MemoryMarshal.AsBytes(texels.Row(y));
            worst = MaxDifference(row[..^4], row[4..], worst);
            if (y + 1 < h)
            {
                var below = MemoryMarshal.AsBytes(texels.Row(y + 1));
                worst = MaxDifference(row, below, worst);
                worst = MaxDifference(row[..^4], below[4..], worst);
                worst = MaxDifference(row[4..], below[..^4], worst);
            }
        }

        return worst;
    }

    /// <summary>The largest of <paramref name="worst"/> and the byte-wise differences of two runs of the same length.</summary>
    private static int MaxDifference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int worst)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && a.Length >= Vector<byte>.Count)
        {
            var most = Vector<byte>.Zero;
            for (; i <= a.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var (va, vb) = (new Vector<byte>(a[i..]), new Vector<byte>(b[i..]));
                most = Vector.Max(most, Vector.Max(va, vb) - Vector.Min(va, vb));
            }

            for (var k = 0; k < Vector<byte>.Count; k++)
            {
                worst = Math.Max(worst, most[k]);
            }
        }

        for (; i < a.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        }

        return worst;
    }

    /// <summary>The largest second difference across plus the largest down, over all channels.</summary>
    private static int Curvature(Texels texels)
    {
        var (w, h) = (texels.Width, texels.Height);
        var (across, down) = (0, 0);
        for (var y = 0; y < h; y++)
        {
            var row = MemoryMarshal.AsBytes(texels.Row(y));
            if (w > 2)
            {
                across = MaxSecondDifference(row[..^8], row[4..^4], row[8..], across);
            }

            if (y > 0 && y + 1 < h)
            {
                down = MaxSecondDifference(MemoryMarshal.AsBytes(texels.Row(y - 1)), row, MemoryMarshal.AsBytes(texels.Row(y + 1)), down);
            }
        }

        return across + down;
    }

    /// <summary>The largest of <paramref name="worst"/> and |a + c - 2b| over the bytes of three runs of the same length.</summary>
    private static int MaxSecondDifference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c, int worst)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && a.Length >= Vector<byte>.Count)
        {
            var most = Vector<short>.Zero;
            for (; i <= a.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                Vector.Widen(new Vector<byte>(a[i..]), out var a0, out var a1);
                Vector.Widen(new Vector<byte>(b[i..]), out var b0, out var b1);
                Vector.Widen(new Vector<byte>(c[i..]), out var c0, out var c1);
                most = Vector.Max(most, Vector.Abs(Vector.AsVectorInt16(a0) + Vector.AsVectorInt16(c0) - (Vector.AsVectorInt16(b0) * 2)));
                most = Vector.Max(most, Vector.Abs(Vector.AsVectorInt16(a1) + Vector.AsVectorInt16(c1) - (Vector.AsVectorInt16(b1) * 2)));
            }

            for (var k = 0; k < Vector<short>.Count; k++)
            {
                worst = Math.Max(worst, most[k]);
            }
        }

        for (; i < a.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a[i] + c[i] - (2 * b[i])));
        }

        return worst;
    }

    /// <summary>
    /// The box and the circle about the centre that hold every texel with something in it, widened by a
    /// bilinear footprint (a texel reaches sample points up to a texel and a half beyond its centre). In
    /// each row the texels farthest from the centre are the first and the last with something in them.
    /// </summary>
    private static RegionChoice ContentBounds(Texels texels, out bool bounded)
    {
        bounded = true;
        var (w, h) = (texels.Width, texels.Height);
        var (minX, minY, maxX, maxY) = (w, h, -1, -1);
        var (cx, cy) = (w / 2f, h / 2f);
        var farthest = 0f;
        for (var y = 0; y < h; y++)
        {
            var row = texels.Row(y);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0)
            {
                continue;
            }

            var last = row.LastIndexOfAnyExcept(0u);
            (minX, minY, maxX, maxY) = (Math.Min(minX, first), Math.Min(minY, y), Math.Max(maxX, last), Math.Max(maxY, y));
            var dy = y + 0.5f - cy;
            var (dxFirst, dxLast) = (first + 0.5f - cx, last + 0.5f - cx);
            farthest = MathF.Max(farthest, MathF.Max((dxFirst * dxFirst) + (dy * dy), (dxLast * dxLast) + (dy * dy)));
        }

        if (maxX < 0)
        {
            // Nothing at all: empty regions hold everything there is.
            return default;
        }

        if (minX == 0 && minY == 0 && maxX == w - 1 && maxY == h - 1 && farthest >= (cx * cx) + (cy * cy) - (cx + cy))
        {
            bounded = false;
            return default;
        }

        var box = new RoundedRegion(new SKRect(minX - 0.5f, minY - 0.5f, maxX + 1.5f, maxY + 1.5f), 0);
        var r = MathF.Sqrt(farthest) + 1.5f;
        var circle = new RoundedRegion(new SKRect(cx - r, cy - r, cx + r, cy + r), r);
        return new RegionChoice(box, circle);
    }

    /// <summary>
    /// Texels are binned by their distance from the centre in half-texel rings; each is compared with the
    /// profile through the rings' means, read at its own distance.
    /// </summary>
    private static float Radial(Texels texels)
    {
        var n = texels.Width;
        if (n != texels.Height || n < 4)
        {
            return 255;
        }

        var c = n / 2f;
        var rings = (int)(c * 2 * MathF.Sqrt(2)) + 2;
        var sums = new double[rings * 4];
        var radii = new double[rings];
        var counts = new int[rings];
        for (var y = 0; y < n; y++)
        {
            var row = texels.Row(y);
            for (var x = 0; x < n; x++)
            {
                var r = MathF.Sqrt(Distance2(x, y, c));
                var ring = (int)(r * 2);
                var t = row[x];
                counts[ring]++;
                radii[ring] += r;
                sums[ring * 4] += t & 0xFF;
                sums[(ring * 4) + 1] += (t >> 8) & 0xFF;
                sums[(ring * 4) + 2] += (t >> 16) & 0xFF;
                sums[(ring * 4) + 3] += t >> 24;
            }
        }

        // Each ring's mean values and mean distance, worked out once.
        var means = new double[rings * 4];
        var meanRadii = new double[rings];
        for (var i = 0; i < rings; i++)
        {
            meanRadii[i] = radii[i] / counts[i];
            for (var k = 0; k < 4; k++)
            {
                means[(i * 4) + k] = sums[(i * 4) + k] / counts[i];
            }
        }

        var worst = 0f;
        for (var y = 0; y < n; y++)
        {
            var row = texels.Row(y);
            for (var x = 0; x < n; x++)
            {
                var r = MathF.Sqrt(Distance2(x, y, c));
                var t = row[x];
                if (r >= c)
                {
                    // Nothing belongs outside the inscribed circle.
                    for (var k = 0; k < 4; k++)
                    {
                        worst = MathF.Max(worst, (t >> (8 * k)) & 0xFF);
                    }

                    if (worst > RadialMeasuredUpTo)
                    {
                        return worst;
                    }

                    continue;
                }

                var ring = (int)(r * 2);
                var other = r < meanRadii[ring] ? ring - 1 : ring + 1;
                var between = other >= 0 && other < rings && counts[other] > 0;
                var along = between ? Math.Clamp((r - meanRadii[ring]) / (meanRadii[other] - meanRadii[ring]), 0, 1) : 0;
                for (var k = 0; k < 4; k++)
                {
                    var mean = means[(ring * 4) + k];
                    var expected = between ? mean + ((means[(other * 4) + k] - mean) * along) : mean;
                    worst = MathF.Max(worst, (float)Math.Abs(((t >> (8 * k)) & 0xFF) - expected));
                }

                if (worst > RadialMeasuredUpTo)
                {
                    return worst;
                }
            }
        }

        return worst;
    }

    private static float Distance2(int x, int y, float c)
    {
        var (dx, dy) = (x + 0.5f - c, y + 0.5f - c);
        return (dx * dx) + (dy * dy);
    }

    /// <summary>
    /// The biggest rectangle of texels passing the test that holds the centre texel, found over every pair of
    /// top and bottom rows, as sample points: half a texel in from its inner edges, and out to the picture's
    /// edges where it touches them (sampling clamps there).
    /// </summary>
    private static RoundedRegion LargestRect(Texels texels, Test test)
    {
        var (w, h) = (texels.Width, texels.Height);
        var (cx, cy) = (w / 2, h / 2);
        if (!Passes(texels[cx, cy], test))
        {
            return default;
        }

        // Each row's run of passing texels through the centre column.
        var top = cy;
        while (top > 0 && Passes(texels[cx, top - 1], test))
        {
            top--;
        }

        var bottom = cy;
        while (bottom < h - 1 && Passes(texels[cx, bottom + 1], test))
        {
            bottom++;
        }

        var left = new int[bottom - top + 1];
        var right = new int[bottom - top + 1];
        for (var y = top; y <= bottom; y++)
        {
            var row = texels.Row(y);
            left[y - top] = LastFailing(row[..cx], test) + 1;
            var after = FirstFailing(row[(cx + 1)..], test);
            right[y - top] = after < 0 ? w - 1 : cx + after;
        }

        var best = default(RoundedRegion);
        var (upLeft, upRight) = (0, w - 1);
        for (var t = cy; t >= top; t--)
        {
            upLeft = Math.Max(upLeft, left[t - top]);
            upRight = Math.Min(upRight, right[t - top]);
            var (l, r) = (upLeft, upRight);
            for (var b = cy; b <= bottom; b++)
            {
                l = Math.Max(l, left[b - top]);
                r = Math.Min(r, right[b - top]);
                var region = new RoundedRegion(new SKRect(
                    l == 0 ? 0 : l + 0.5f,
                    t == 0 ? 0 : t + 0.5f,
                    r == w - 1 ? w : r + 0.5f,
                    b == h - 1 ? h : b + 0.5f), 0);
                if (region.Area > best.Area)
                {
                    best = region;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// The biggest circle about the picture's centre, inside the picture, whose sample points see only
    /// passing texels: the distance to the nearest failing texel centre less 1.5 texels (a bilinear footprint
    /// reaches √2). In each row the nearest failing texels are the last before the centre and the first after it.
    /// </summary>
    private static RoundedRegion LargestCircle(Texels texels, Test test)
    {
        var (w, h) = (texels.Width, texels.Height);
        var (cx, cy) = (w / 2f, h / 2f);
        var middle = w / 2;
        var nearest = float.MaxValue;
        for (var y = 0; y < h; y++)
        {
            var dy = y + 0.5f - cy;
            var row = texels.Row(y);
            var before = LastFailing(row[..middle], test);
            if (before >= 0)
            {
                var dx = before + 0.5f - cx;
                nearest = MathF.Min(nearest, (dx * dx) + (dy * dy));
            }

            var after = FirstFailing(row[middle..], test);
            if (after >= 0)
            {
                var dx = middle + after + 0.5f - cx;
                nearest = MathF.Min(nearest, (dx * dx) + (dy * dy));
            }
        }

        if (nearest == float.MaxValue)
        {
            // Every texel passes: the rectangle covers the whole picture already.
            return default;
        }

        var radius = MathF.Min(MathF.Sqrt(nearest) - 1.5f, MathF.Min(cx, cy));
        return radius > 0 ? new RoundedRegion(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), radius) : default;
    }
}
