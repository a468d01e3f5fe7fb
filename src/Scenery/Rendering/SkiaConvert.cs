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
}
