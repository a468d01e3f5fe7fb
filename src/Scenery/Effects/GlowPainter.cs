using Scenery.Mathematics;
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Effects;

/// <summary>Draws the soft elliptical glows that lights and flares are made of.</summary>
internal static class GlowPainter
{
    /// <summary>A radial gradient of the given stops in an ellipse of radii rx, ry, blended onto what is below.</summary>
    public static void Draw(DrawContext context, SKPoint centre, float rx, float ry, SKColor[] colors, float[] stops, SKBlendMode blend)
    {
        if (!(rx > 0) || !(ry > 0))
        {
            return;
        }

        var canvas = context.Canvas;
        var radius = Math.Max(rx, ry);
        canvas.Save();

        // A circle of the larger radius squeezed into the ellipse keeps the gradient elliptical.
        canvas.Translate(centre.X, centre.Y);
        canvas.Scale(rx / radius, ry / radius);
        using var shader = SKShader.CreateRadialGradient(SKPoint.Empty, radius, colors, stops, SKShaderTileMode.Clamp);
        context.Paint.Shader = shader;
        context.Paint.BlendMode = blend;
        canvas.DrawCircle(0, 0, radius, context.Paint);
        context.Paint.Shader = null;
        canvas.Restore();
    }

    /// <summary>The colour with its alpha scaled, for a gradient stop.</summary>
    public static SKColor Stop(Color color, float alpha) => color.WithAlpha(Math.Clamp(color.A * alpha, 0f, 1f)).ToSkColor();
}
