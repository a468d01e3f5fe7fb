using System.Numerics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Scenery.UI;

public enum GradientDirection
{
    /// <summary><see cref="UIGradient.Color1"/> on the left to <see cref="UIGradient.Color2"/> on the right.</summary>
    Horizontal,

    /// <summary><see cref="UIGradient.Color1"/> at the top to <see cref="UIGradient.Color2"/> at the bottom.</summary>
    Vertical,

    /// <summary>Like horizontal, turned by <see cref="UIGradient.Rotation"/>.</summary>
    Angle,

    /// <summary>A colour in each corner (1 top left, 2 top right, 3 bottom left, 4 bottom right), turned by the rotation.</summary>
    Diagonal,
}

/// <summary>
/// Colours the graphics of its element with a gradient: what they draw is multiplied by the gradient's
/// colour at each point. <see cref="Offset"/> slides a horizontal, vertical or angled gradient along its
/// axis (-1 all first colour, 1 all second colour); <see cref="Offset2"/> slides the corners of a diagonal one
/// across and down. Positions are shares of the rectangle, so an angle is measured as if it were square.
/// </summary>
/// <remarks>
/// The gradient is worked out on a small grid of pixels, only when its values change, and drawn stretched
/// over the rectangle with smooth sampling (exact for straight gradients, smooth for the corner one): a
/// plain coloured rectangle then costs one picture draw. Other graphics are drawn into a layer the size of
/// the rectangle and multiplied by that picture, which costs a pass over the rectangle's pixels.
/// </remarks>
public sealed class UIGradient : Component
{
    private const int Grid = 48;
    private SKImage? _picture;
    private object? _pictureKey;

    public GradientDirection Direction { get; set; } = GradientDirection.Horizontal;

    public Color Color1 { get; set; } = Color.White;

    public Color Color2 { get; set; } = Color.Black;

    public Color Color3 { get; set; } = Color.White;

    public Color Color4 { get; set; } = Color.Black;

    /// <summary>Degrees, counter-clockwise, for the angle and diagonal directions.</summary>
    public float Rotation { get; set; }

    public float Offset { get; set; }

    public Vector2 Offset2 { get; set; }

    /// <summary>The gradient's colour at a point of the rectangle given in shares of it (u right, v up, both 0 to 1).</summary>
    public Color ColorAt(float u, float v)
    {
        var x = u - 0.5f;
        var y = v - 0.5f;
        if (Direction is GradientDirection.Angle or GradientDirection.Diagonal)
        {
            // Turning the gradient by the rotation is sampling it at the point turned back.
            var a = -Rotation * MathF.PI / 180f;
            (x, y) = ((x * MathF.Cos(a)) - (y * MathF.Sin(a)), (x * MathF.Sin(a)) + (y * MathF.Cos(a)));
        }

        switch (Direction)
        {
            case GradientDirection.Vertical:
                return Color.Lerp(Color1, Color2, Share(0.5f - y, Offset));
            case GradientDirection.Diagonal:
                var across = Share(x + 0.5f, Offset2.X);
                var down = Share(0.5f - y, Offset2.Y);
                return Color.Lerp(Color.Lerp(Color1, Color2, across), Color.Lerp(Color3, Color4, across), down);
            default:
                return Color.Lerp(Color1, Color2, Share(x + 0.5f, Offset));
        }
    }

    /// <summary>
    /// Draws the graphic coloured by the gradient. A plain rectangle (an image without a sprite) is drawn as
    /// the gradient times its colour; anything else is drawn into a layer and multiplied.
    /// </summary>
    internal void Draw(Graphic graphic, DrawContext context)
    {
        var canvas = context.Canvas;
        var rect = context.Rect;
        if (graphic is Image { Sprite: null, Type: ImageType.Simple } image)
        {
            canvas.Save();
            if (image.CornerRadius > 0)
            {
                context.Path.Reset();
                context.Path.AddRoundRect(rect, image.CornerRadius, image.CornerRadius);
                canvas.ClipPath(context.Path, SKClipOperation.Intersect, antialias: true);
            }

            DrawPicture(context, context.Color, SKBlendMode.SrcOver);
            canvas.Restore();
            return;
        }

        canvas.SaveLayer(rect, null);
        graphic.OnDraw(context);
        DrawPicture(context, Color.White, SKBlendMode.Modulate);
        canvas.Restore();
    }

    private void DrawPicture(DrawContext context, Color tint, SKBlendMode blend)
    {
        var picture = Picture(tint);
        context.ResetPaint();
        context.Paint.BlendMode = blend;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        context.Canvas.DrawImage(picture, new SKRect(0, 0, Grid, Grid), context.Rect, sampling, context.Paint);
    }

    /// <summary>The gradient times the tint on the grid, one pixel per cell centre; made again only when a value changes.</summary>
    private SKImage Picture(Color tint)
    {
        var key = (Direction, Color1, Color2, Color3, Color4, Rotation, Offset, Offset2, tint);
        if (_picture != null && Equals(key, _pictureKey))
        {
            return _picture;
        }

        // The platform's own pixel order draws several times faster than any other.
        var info = new SKImageInfo(Grid, Grid, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        var bgra = info.ColorType == SKColorType.Bgra8888;
        var pixels = new byte[Grid * Grid * 4];
        for (var j = 0; j < Grid; j++)
        {
            // Image rows run down; v runs up.
            var v = 1 - ((j + 0.5f) / Grid);
            for (var i = 0; i < Grid; i++)
            {
                var (r, g, b, a) = (ColorAt((i + 0.5f) / Grid, v) * tint).ToBytes();
                var k = ((j * Grid) + i) * 4;
                pixels[k] = (byte)((bgra ? b : r) * a / 255);
                pixels[k + 1] = (byte)(g * a / 255);
                pixels[k + 2] = (byte)((bgra ? r : b) * a / 255);
                pixels[k + 3] = a;
            }
        }

        _picture?.Dispose();
        _picture = SKImage.FromPixelCopy(info, pixels);
        _pictureKey = key;
        return _picture;
    }

    /// <summary>A copy made by instantiation makes its own picture.</summary>
    protected internal override void Awake()
    {
        _picture = null;
        _pictureKey = null;
    }

    private static float Share(float t, float offset) => Math.Clamp(t + (float.IsFinite(offset) ? offset : 0), 0f, 1f);
}
