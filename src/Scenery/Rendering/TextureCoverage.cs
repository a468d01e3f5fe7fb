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
    /// How far, in 8-bit levels, the picture is from being the same at every turn about its centre: the
    /// largest difference of a texel from the mean of the texels at its distance, with nothing outside
    /// the inscribed circle. 255 for pictures that are not square or not measured.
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
        var texels = new Texels(pixmap.GetPixelSpan().ToArray(), pixmap.RowBytes / 4, w, h);
        var opaque = Largest(texels, static t => t >= 0xFF000000u);
        var clear = Largest(texels, static t => t == 0);
        var content = ContentBounds(texels, out var bounded);
        return new TextureCoverage(opaque, clear, content)
        {
            RadialDeviation = Radial(texels),
            Roughness = Rough(texels),
            FilterError = Curvature(texels) / 8f,
            Bounded = bounded,
        };
    }

    private static RegionChoice Largest(Texels texels, Func<uint, bool> passes) =>
        new(LargestRect(texels, passes), LargestCircle(texels, passes));

    private sealed class Texels(byte[] bytes, int stride, int width, int height)
    {
        public int Width => width;

        public int Height => height;

        public uint this[int x, int y] => BitConverter.ToUInt32(bytes, ((y * stride) + x) * 4);
    }

    private static int Rough(Texels texels)
    {
        var (w, h) = (texels.Width, texels.Height);
        var worst = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var t = texels[x, y];
                if (x + 1 < w)
                {
                    worst = Math.Max(worst, Difference(t, texels[x + 1, y]));
                }

                if (y + 1 < h)
                {
                    worst = Math.Max(worst, Difference(t, texels[x, y + 1]));
                    if (x + 1 < w)
                    {
                        worst = Math.Max(worst, Difference(t, texels[x + 1, y + 1]));
                    }

                    if (x > 0)
                    {
                        worst = Math.Max(worst, Difference(t, texels[x - 1, y + 1]));
                    }
                }
            }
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
            for (var x = 0; x < w; x++)
            {
                var t = texels[x, y];
                if (x > 0 && x + 1 < w)
                {
                    across = Math.Max(across, SecondDifference(texels[x - 1, y], t, texels[x + 1, y]));
                }

                if (y > 0 && y + 1 < h)
                {
                    down = Math.Max(down, SecondDifference(texels[x, y - 1], t, texels[x, y + 1]));
                }
            }
        }

        return across + down;
    }

    private static int SecondDifference(uint a, uint b, uint c)
    {
        var worst = 0;
        for (var k = 0; k < 32; k += 8)
        {
            worst = Math.Max(worst, Math.Abs((int)((a >> k) & 0xFF) + (int)((c >> k) & 0xFF) - (2 * (int)((b >> k) & 0xFF))));
        }

        return worst;
    }

    private static int Difference(uint a, uint b)
    {
        var worst = 0;
        for (var k = 0; k < 32; k += 8)
        {
            worst = Math.Max(worst, Math.Abs((int)((a >> k) & 0xFF) - (int)((b >> k) & 0xFF)));
        }

        return worst;
    }

    /// <summary>
    /// The box and the circle about the centre that hold every texel with something in it, widened by a
    /// bilinear footprint (a texel reaches sample points up to a texel and a half beyond its centre).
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
            for (var x = 0; x < w; x++)
            {
                if (texels[x, y] == 0)
                {
                    continue;
                }

                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                var (dx, dy) = (x + 0.5f - cx, y + 0.5f - cy);
                farthest = MathF.Max(farthest, (dx * dx) + (dy * dy));
            }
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
            for (var x = 0; x < n; x++)
            {
                var r = MathF.Sqrt(Distance2(x, y, c));
                var ring = (int)(r * 2);
                var t = texels[x, y];
                counts[ring]++;
                radii[ring] += r;
                for (var k = 0; k < 4; k++)
                {
                    sums[(ring * 4) + k] += (t >> (8 * k)) & 0xFF;
                }
            }
        }

        var worst = 0f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var r = MathF.Sqrt(Distance2(x, y, c));
                var t = texels[x, y];
                for (var k = 0; k < 4; k++)
                {
                    var v = (t >> (8 * k)) & 0xFF;
                    var expected = r >= c ? 0 : Profile(r, k, sums, radii, counts);
                    worst = MathF.Max(worst, (float)Math.Abs(v - expected));
                }
            }
        }

        return worst;
    }

    /// <summary>The rings' mean value of a channel at a distance, interpolated between the two nearest rings' mean distances.</summary>
    private static double Profile(float r, int channel, double[] sums, double[] radii, int[] counts)
    {
        var ring = (int)(r * 2);
        double Mean(int i) => sums[(i * 4) + channel] / counts[i];
        double Radius(int i) => radii[i] / counts[i];
        var other = r < Radius(ring) ? ring - 1 : ring + 1;
        if (other < 0 || other >= counts.Length || counts[other] == 0)
        {
            return Mean(ring);
        }

        var (r0, r1) = (Radius(ring), Radius(other));
        var t = Math.Clamp((r - r0) / (r1 - r0), 0, 1);
        return Mean(ring) + ((Mean(other) - Mean(ring)) * t);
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
    private static RoundedRegion LargestRect(Texels texels, Func<uint, bool> passes)
    {
        var (w, h) = (texels.Width, texels.Height);
        bool test(int x, int y) => passes(texels[x, y]);
        var (cx, cy) = (w / 2, h / 2);
        if (!test(cx, cy))
        {
            return default;
        }

        // Each row's run of passing texels through the centre column.
        var top = cy;
        while (top > 0 && test(cx, top - 1))
        {
            top--;
        }

        var bottom = cy;
        while (bottom < h - 1 && test(cx, bottom + 1))
        {
            bottom++;
        }

        var left = new int[bottom - top + 1];
        var right = new int[bottom - top + 1];
        for (var y = top; y <= bottom; y++)
        {
            var l = cx;
            while (l > 0 && test(l - 1, y))
            {
                l--;
            }

            var r = cx;
            while (r < w - 1 && test(r + 1, y))
            {
                r++;
            }

            left[y - top] = l;
            right[y - top] = r;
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
    /// reaches √2).
    /// </summary>
    private static RoundedRegion LargestCircle(Texels texels, Func<uint, bool> passes)
    {
        var (w, h) = (texels.Width, texels.Height);
        var (cx, cy) = (w / 2f, h / 2f);
        var nearest = float.MaxValue;
        for (var y = 0; y < h; y++)
        {
            var dy = y + 0.5f - cy;
            for (var x = 0; x < w; x++)
            {
                if (passes(texels[x, y]))
                {
                    continue;
                }

                var dx = x + 0.5f - cx;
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
