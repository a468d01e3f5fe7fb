using System.Numerics;
using Scenery.Mathematics;
using SkiaSharp;

namespace Scenery.Rendering;

internal static class SkiaConvert
{
    public static SKColor ToSkColor(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// The 2D part of a local-to-pixel matrix, pre-flipped so that local y points down: drawing code then
    /// works in the usual top-down image coordinates while the element keeps its y-up layout.
    /// Dropping z is an orthographic projection, so rotations about x and y foreshorten as expected.
    /// </summary>
    public static SKMatrix ToSkMatrixYDown(in Matrix4x4 m) =>
        new(m.M11, -m.M21, m.M41, m.M12, -m.M22, m.M42, 0, 0, 1);

    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>A y-up rectangle as the y-down rectangle of the same area.</summary>
    public static SKRect ToSkRectYDown(Rect r) => new(r.X, -(r.Y + r.Height), r.X + r.Width, -r.Y);

    /// <summary>The largest stretch of a matrix applied after scaling by (sx, sy): device pixels per unit at most.</summary>
    public static float MaxScale(in SKMatrix m, float sx = 1, float sy = 1) =>
        SingularValues(m.ScaleX * sx, m.SkewX * sy, m.SkewY * sx, m.ScaleY * sy).Max;

    /// <summary>The smallest stretch of a matrix: device pixels per local unit at least, in any direction.</summary>
    public static float MinScale(in SKMatrix m) => SingularValues(m.ScaleX, m.SkewX, m.SkewY, m.ScaleY).Min;

    private static (float Min, float Max) SingularValues(float a, float b, float c, float d)
    {
        var s = (a * a) + (b * b) + (c * c) + (d * d);
        var det = (a * d) - (b * c);
        var root = MathF.Sqrt(MathF.Max(0, (s * s) - (4 * det * det)));
        return (MathF.Sqrt(MathF.Max(0, (s - root) / 2)), MathF.Sqrt((s + root) / 2));
    }

    /// <summary>
    /// For a turned (or mirrored) uniform scale, the same scale without the turn that keeps the given local
    /// point where it was on the device; false for anything else, and for matrices without a turn.
    /// </summary>
    public static bool TryUnturn(in SKMatrix m, SKPoint pivot, out SKMatrix unturned)
    {
        unturned = m;
        var (a, b, c, d) = (m.ScaleX, m.SkewX, m.SkewY, m.ScaleY);
        var columns = ((a * a) + (c * c), (b * b) + (d * d));
        var scale = MathF.Sqrt(columns.Item1);
        if (m.Persp0 != 0 || m.Persp1 != 0 || !(scale > 0) || MathF.Abs(b) + MathF.Abs(c) <= 1e-6f * scale ||
            MathF.Abs(columns.Item1 - columns.Item2) > 1e-3f * columns.Item1 || MathF.Abs((a * b) + (c * d)) > 1e-3f * columns.Item1)
        {
            return false;
        }

        var at = m.MapPoint(pivot);
        unturned = new SKMatrix(scale, 0, at.X - (scale * pivot.X), 0, scale, at.Y - (scale * pivot.Y), 0, 0, 1);
        return true;
    }
}
