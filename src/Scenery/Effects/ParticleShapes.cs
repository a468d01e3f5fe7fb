/*
 * Rasterises each particle look into a small square picture the first time it is asked for and
 * keeps it for later calls. A request picks a slot by the look's number; the slot's first read
 * runs the shared drawing routine, which prepares a transparent surface and a white antialiased
 * paint, hands both to one shape method and returns the snapshot. White lets a tint multiplied in
 * at draw time come out as the tint itself.
 */
using SkiaSharp;

namespace Scenery.Effects;

/// <summary>
/// White pictures of the built-in particle looks, drawn once per process and shared (they never change):
/// particles are drawn as tinted copies of them, which is far cheaper than building a shape or a gradient
/// per particle.
/// </summary>
internal static class ParticleShapes
{
    private const int Size = 64;

    /// <summary>
    /// Indexed by the numeric value of ParticleLook, so the order here must match the enum's. Lazy
    /// runs each factory once even when threads race for it; callers share the result and must not
    /// dispose it.
    /// </summary>
    private static readonly Lazy<SKImage>[] Images =
    [
        new(() => Draw(SoftDot)),
        new(() => Draw(Circle)),
        new(() => Draw(Star)),
        new(() => Draw(Heart)),
        new(() => Draw(Sparkle)),
    ];

    /// <summary>
    /// Clamping keeps an undefined enum value from overrunning the array: 9 becomes 4, the sparkle,
    /// and -1 becomes 0, the soft dot.
    /// </summary>
    public static SKImage For(ParticleLook look) => Images[Math.Clamp((int)look, 0, Images.Length - 1)].Value;

    public static SKImage Glow => Images[(int)ParticleLook.SoftDot].Value;

    private static SKImage Draw(Action<SKCanvas, SKPaint> paint)
    {
        var info = new SKImageInfo(Size, Size, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        paint(surface.Canvas, p);
        // The snapshot stays valid after the surface is disposed on return.
        return surface.Snapshot();
    }

    private static void SoftDot(SKCanvas canvas, SKPaint paint)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size / 2f), Size / 2f,
            [SKColors.White, new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        paint.Shader = shader;
        canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f, paint);
    }

    private static void Circle(SKCanvas canvas, SKPaint paint) => canvas.DrawCircle(Size / 2f, Size / 2f, (Size / 2f) - 1, paint);

    private static void Star(SKCanvas canvas, SKPaint paint)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Even corners are tips at radius 31, odd ones notches at 12.8; steps of 36 degrees
            // from -90 put the first tip at the top, since y runs down.
            var r = i % 2 == 0 ? (Size / 2f) - 1 : Size * 0.2f;
            var a = (-Math.PI / 2) + (i * Math.PI / 5);
            var p = new SKPoint((Size / 2f) + (float)(r * Math.Cos(a)), (Size / 2f) + (float)(r * Math.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        canvas.DrawPath(path, paint);
    }

    private static void Heart(SKCanvas canvas, SKPaint paint)
    {
        using var path = new SKPath();
        // The points below are laid out on a 64-unit grid; this factor fits them to Size.
        var s = Size / 64f;
        path.MoveTo(32 * s, 58 * s);
        path.CubicTo(4 * s, 38 * s, 0, 22 * s, 8 * s, 12 * s);
        path.CubicTo(16 * s, 2 * s, 28 * s, 4 * s, 32 * s, 16 * s);
        path.CubicTo(36 * s, 4 * s, 48 * s, 2 * s, 56 * s, 12 * s);
        path.CubicTo(64 * s, 22 * s, 60 * s, 38 * s, 32 * s, 58 * s);
        path.Close();
        canvas.DrawPath(path, paint);
    }

    private static void Sparkle(SKCanvas canvas, SKPaint paint)
    {
        // A four-pointed twinkle over a small soft core.
        using var path = new SKPath();
        var c = Size / 2f;
        path.MoveTo(c, 0);
        // With the centre as control point, each side bows inwards, leaving four thin tips that
        // touch the picture's edges.
        path.QuadTo(c, c, Size, c);
        path.QuadTo(c, c, c, Size);
        path.QuadTo(c, c, 0, c);
        path.QuadTo(c, c, c, 0);
        path.Close();
        canvas.DrawPath(path, paint);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(c, c), Size * 0.22f,
            [SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 1f], SKShaderTileMode.Clamp);
        // Set only after the path is drawn, so the points stay solid white and just the core
        // fades.
        paint.Shader = shader;
        canvas.DrawCircle(c, c, Size * 0.22f, paint);
    }
}
