using Scenery.Mathematics;
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: left or right for horizontal, bottom or top for vertical, any side for radial.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A sprite drawn in the rectangle, multiplied by the colour; without a sprite, a rectangle of the colour.
/// Filled images show only the part given by <see cref="FillAmount"/>. A negative scale on the transform
/// mirrors the picture.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Fits the sprite inside the rectangle, centred, keeping its aspect ratio.</summary>
    public bool PreserveAspect { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills run clockwise on screen unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Rounds the corners by this many canvas units; a mask on the object clips the same shape.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Softens the picture: the blur's spread in canvas units of the rectangle; 0 draws it sharp.</summary>
    public float Blur { get; set; }

    /// <summary>Sets the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s)
        {
            Transform.SetSize(s.Width, s.Height);
        }
    }

    protected internal override void OnDraw(DrawContext context)
    {
        // Too faint to reach a pixel (the renderer skips only a zero alpha): a tinted copy would only cost memory.
        if (context.Color.ToSkColor().Alpha == 0)
        {
            return;
        }

        var rect = context.Rect;
        var canvas = context.Canvas;
        if (Type == ImageType.Filled && _fillAmount < 1f)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }

            ClipFill(context, rect);
        }

        if (CornerRadius > 0)
        {
            context.Path.Reset();
            context.Path.AddRoundRect(rect, CornerRadius, CornerRadius);
            canvas.ClipPath(context.Path, SKClipOperation.Intersect, antialias: true);
        }

        var texture = Sprite?.Texture;
        if (Sprite == null || texture == null || texture.IsDisposed)
        {
            context.Paint.Color = context.Color.ToSkColor();
            canvas.DrawRect(rect, context.Paint);
            return;
        }

        var dest = Destination(rect);
        var color = context.Color.ToSkColor();
        if (Blur > 0 && dest.Width > 0 && texture.GetImage() is { } image)
        {
            // The spread is given on the rectangle; in the picture's pixels it follows the picture's scale.
            var source = Sprite.SourceRect;
            var (soft, scale) = context.Blurred(image, Blur * source.Width / dest.Width);
            source = new SKRect(source.Left * scale, source.Top * scale, source.Right * scale, source.Bottom * scale);
            context.DrawTinted(canvas, soft, source, dest, new SKSamplingOptions(SKFilterMode.Linear));
            return;
        }

        if (texture.Variants is not { } variants)
        {
            // A compressed photo is drawn from the cache of decoded pictures, tinted through a filter.
            if (texture.GetImage() is { } decoded)
            {
                var source = Sprite.SourceRect;
                var shown = SkiaConvert.MaxScale(canvas.TotalMatrix, dest.Width / source.Width, dest.Height / source.Height);
                var halvings = texture.FilterMode != FilterMode.Point && context.Shortcuts.HasFlag(DrawShortcuts.SmallerCopies) ? TextureVariants.LevelFor(shown) : 0;
                if (halvings > 0 && texture is Texture2D compressed && DecodedPictures.Smaller(compressed, decoded, halvings) is { } smaller)
                {
                    var (sx, sy) = ((float)smaller.Width / decoded.Width, (float)smaller.Height / decoded.Height);
                    source = new SKRect(source.Left * sx, source.Top * sy, source.Right * sx, source.Bottom * sy);
                    decoded = smaller;
                }

                context.DrawTinted(canvas, decoded, source, dest, texture.Sampling);
            }

            return;
        }

        var (level, sampling) = PicturePlan.Sampling(Sprite, canvas.TotalMatrix, dest, color.Alpha, context.Shortcuts);
        if (context.TintThroughFilter)
        {
            // A colour that changes every frame would make a new copy each frame; a filter costs less.
            context.TintPaint(context.Color);
            variants.Draw(canvas, level, SKColors.White, Sprite.SourceRect, dest, sampling, context.Paint);
            return;
        }

        context.Paint.Color = new SKColor(255, 255, 255, color.Alpha);
        variants.Draw(canvas, level, color, Sprite.SourceRect, dest, sampling, context.Paint);
    }

    internal override bool DrawsInsideRect => true;

    internal override bool ClipsItself => CornerRadius > 0 || (Type == ImageType.Filled && _fillAmount < 1f);

    internal override SKMatrix DrawMatrix(in SKMatrix matrix, SKRect rect, Color color, DrawShortcuts shortcuts) =>
        Sprite == null || ClipsItself || Blur > 0 || !shortcuts.HasFlag(DrawShortcuts.Upright)
            ? matrix
            : PicturePlan.Upright(Sprite, matrix, Destination(rect), color.ToSkColor().Alpha, shortcuts);

    internal override DrawnRegions Regions(in SKMatrix matrix, SKRect rect, Color color, DrawShortcuts shortcuts)
    {
        var alpha = color.ToSkColor().Alpha;
        var opaque = alpha == 255 && (Type != ImageType.Filled || _fillAmount >= 1f);
        if (Sprite == null || Sprite.Texture.IsDisposed)
        {
            return opaque ? new DrawnRegions(new RoundedRegion(rect, MathF.Min(CornerRadius, MathF.Min(rect.Width, rect.Height) / 2)), default, default, false) : default;
        }

        // A blur spreads the picture past what its texels say.
        if (Blur > 0)
        {
            return default;
        }

        // Rounded corners cut into the opaque part; what is clear stays clear.
        return PicturePlan.Regions(Sprite, matrix, Destination(rect), alpha, opaque && CornerRadius <= 0, shortcuts);
    }

    /// <summary>
    /// When a translucent image shows the same opaque picture in the same place right over this one (a glow
    /// or a flash of the photo), the two together are the picture multiplied by one colour: this colour
    /// times (1 - a) plus the other's times a. Drawn once, the pixels are the same but for rounding, and at
    /// the anti-aliased edge of a mask, where the two layers would blend its coverage twice.
    /// </summary>
    internal bool TryMixWith(Color color, Image above, Color aboveColor, out Color mixed)
    {
        mixed = default;
        if (Sprite == null || above.Sprite is not { } other || other.Texture != Sprite.Texture || other.Rect != Sprite.Rect || Sprite.Texture.IsDisposed || Sprite.Texture.Image.AlphaType != SKAlphaType.Opaque ||
            above.PreserveAspect != PreserveAspect || above.CornerRadius != CornerRadius || color.ToSkColor().Alpha != 255 ||
            Type != ImageType.Simple || above.Type != ImageType.Simple || Blur > 0 || above.Blur > 0)
        {
            return false;
        }

        var a = aboveColor.A;
        mixed = new Color(
            (color.R * (1 - a)) + (aboveColor.R * a),
            (color.G * (1 - a)) + (aboveColor.G * a),
            (color.B * (1 - a)) + (aboveColor.B * a));
        return true;
    }

    internal override bool TryGetStaticKey(in DrawList.Item item, out StaticKey key)
    {
        var texture = Sprite?.Texture;
        var flags = (PreserveAspect ? 1 : 0) | ((int)Type << 1) | ((int)FillMethod << 3) | ((int)FillOrigin << 5) | (FillClockwise ? 1 << 7 : 0) |
            (texture?.FilterMode == FilterMode.Point ? 1 << 8 : 0);
        var content = Blur > 0 ? (object?)(Sprite, Blur) : Sprite;
        key = new StaticKey(this, item.Matrix, item.Rect, item.Color, content, texture?.GetImage(), _fillAmount, CornerRadius, flags);
        return true;
    }

    private SKRect Destination(SKRect rect) => PreserveAspect && Sprite != null ? FitInside(rect, Sprite.Width, Sprite.Height) : rect;

    internal static SKRect FitInside(SKRect rect, float width, float height)
    {
        if (width <= 0 || height <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var scale = MathF.Min(rect.Width / width, rect.Height / height);
        var w = width * scale;
        var h = height * scale;
        return SKRect.Create(rect.MidX - (w / 2), rect.MidY - (h / 2), w, h);
    }

    private void ClipFill(DrawContext context, SKRect rect)
    {
        var f = _fillAmount;
        var canvas = context.Canvas;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var w = rect.Width * f;
                canvas.ClipRect(FillOrigin == FillOrigin.Right
                    ? new SKRect(rect.Right - w, rect.Top, rect.Right, rect.Bottom)
                    : new SKRect(rect.Left, rect.Top, rect.Left + w, rect.Bottom));
                break;
            case FillMethod.Vertical:
                var h = rect.Height * f;
                canvas.ClipRect(FillOrigin == FillOrigin.Top
                    ? new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + h)
                    : new SKRect(rect.Left, rect.Bottom - h, rect.Right, rect.Bottom));
                break;
            default:
                // A wedge from the centre, on a circle reaching past the corners.
                var start = FillOrigin switch
                {
                    FillOrigin.Right => 0f,
                    FillOrigin.Top => 270f,
                    FillOrigin.Left => 180f,
                    _ => 90f,
                };
                var radius = MathF.Sqrt((rect.Width * rect.Width) + (rect.Height * rect.Height));
                var oval = new SKRect(rect.MidX - radius, rect.MidY - radius, rect.MidX + radius, rect.MidY + radius);
                var path = context.Path;
                path.Reset();
                path.MoveTo(rect.MidX, rect.MidY);
                path.ArcTo(oval, start, 360f * f * (FillClockwise ? 1 : -1), false);
                path.Close();
                canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
                break;
        }
    }
}

/// <summary>Shows a texture or a render target as it is, through a UV rectangle (0..1, origin bottom left).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown; a negative width or height flips it.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnDraw(DrawContext context)
    {
        if (Texture is RenderTexture { Picture: { } picture } target)
        {
            DrawPicture(context, picture, target);
            return;
        }

        var image = Texture?.GetImage();
        if (Texture == null || image == null)
        {
            context.Paint.Color = context.Color.ToSkColor();
            context.Canvas.DrawRect(context.Rect, context.Paint);
            return;
        }

        var uv = UvRect;
        float tw = Texture.Width, th = Texture.Height;
        var left = uv.X * tw;
        var right = (uv.X + uv.Width) * tw;
        var top = (1 - uv.Y - uv.Height) * th;
        var bottom = (1 - uv.Y) * th;
        var canvas = context.Canvas;
        var rect = context.Rect;
        if (left > right || top > bottom)
        {
            // Flip about the rectangle's centre and draw the source the right way round.
            canvas.Scale(left > right ? -1 : 1, top > bottom ? -1 : 1, rect.MidX, rect.MidY);
            (left, right) = (Math.Min(left, right), Math.Max(left, right));
            (top, bottom) = (Math.Min(top, bottom), Math.Max(top, bottom));
        }

        context.TintPaint(context.Color);
        canvas.DrawImage(image, new SKRect(left, top, right, bottom), rect, Texture.Sampling, context.Paint);
    }

    /// <summary>
    /// A target that keeps its camera's picture is drawn from the picture, at the size the rectangle has on
    /// the surface being drawn: nothing is drawn at the target's own size and scaled again.
    /// </summary>
    private void DrawPicture(DrawContext context, SKPicture picture, RenderTexture target)
    {
        var uv = UvRect;
        float tw = target.Width, th = target.Height;
        var left = uv.X * tw;
        var right = (uv.X + uv.Width) * tw;
        var top = (1 - uv.Y - uv.Height) * th;
        var bottom = (1 - uv.Y) * th;
        var canvas = context.Canvas;
        var rect = context.Rect;
        if (right == left || bottom == top)
        {
            return;
        }

        canvas.ClipRect(rect, SKClipOperation.Intersect, antialias: false);
        var matrix = SKMatrix.CreateTranslation(-left, -top)
            .PostConcat(SKMatrix.CreateScale(rect.Width / (right - left), rect.Height / (bottom - top)))
            .PostConcat(SKMatrix.CreateTranslation(rect.Left, rect.Top));
        var tint = context.Color.ToSkColor();
        if (tint == SKColors.White)
        {
            canvas.DrawPicture(picture, in matrix);
            return;
        }

        context.TintPaint(context.Color);
        canvas.DrawPicture(picture, in matrix, context.Paint);
    }
}
