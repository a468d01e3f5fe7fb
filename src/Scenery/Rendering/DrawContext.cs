using Scenery.Mathematics;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// What a graphic draws with: the target canvas mapped to the element's local space (y down), the
/// element's rectangle in that space and a paint that the renderer resets for each graphic. One context
/// per thread is reused for every frame, so drawing allocates nothing of its own.
/// </summary>
public sealed class DrawContext
{
    private readonly Dictionary<uint, SKColorFilter> _tints = [];

    internal DrawContext()
    {
    }

    public SKCanvas Canvas { get; internal set; } = null!;

    /// <summary>The element's rectangle in local units, top-down.</summary>
    public SKRect Rect { get; internal set; }

    /// <summary>The colour of the element, with its state tint applied.</summary>
    public Color Color { get; internal set; }

    /// <summary>Reset to anti-aliased, white, no filters and no shader before each graphic.</summary>
    public SKPaint Paint { get; } = new() { IsAntialias = true };

    /// <summary>Told around each graphic while a profile is taken; null otherwise.</summary>
    internal IDrawObserver? Observer { get; set; }

    /// <summary>The ways of saving work this frame may use.</summary>
    internal DrawShortcuts Shortcuts { get; set; } = DrawShortcuts.All;

    /// <summary>Set while a graphic draws a colour that changes from frame to frame, so no tinted copy is made for it.</summary>
    internal bool TintThroughFilter { get; set; }

    /// <summary>The camera's kept copies of steady pictures, while one of its frames is drawn; null otherwise.</summary>
    internal SteadyPictureCache? Pictures { get; set; }

    /// <summary>True while the frame drawn is a look that must change nothing kept from frame to frame.</summary>
    internal bool LookOnly { get; set; }

    /// <summary>True while a frame is drawn with this context.</summary>
    internal bool InUse { get; set; }

    /// <summary>The frame's graphics, collected before they are drawn.</summary>
    internal DrawList List { get; } = new();

    /// <summary>A path to build shapes in; reset it before use.</summary>
    public SKPath Path { get; } = new();

    /// <summary>Sets the paint up to draw an image multiplied by a colour.</summary>
    public void TintPaint(Color color)
    {
        var c = color.ToSkColor();
        Paint.Color = new SKColor(255, 255, 255, c.Alpha);
        if (c.Red == 255 && c.Green == 255 && c.Blue == 255)
        {
            return;
        }

        var key = (uint)c | 0xFF000000u;
        if (!_tints.TryGetValue(key, out var filter))
        {
            if (_tints.Count >= 256)
            {
                foreach (var f in _tints.Values)
                {
                    f.Dispose();
                }

                _tints.Clear();
            }

            filter = SKColorFilter.CreateBlendMode(c.WithAlpha(255), SKBlendMode.Modulate);
            _tints[key] = filter;
        }

        Paint.ColorFilter = filter;
    }

    /// <summary>
    /// Draws an image made while drawing (a photo from the cache of decoded pictures, a blurred copy) multiplied
    /// by the context's colour, through a colour filter. These images come and go with the cache, and their
    /// tints move (a photo warming up through its slide): a kept tinted copy was made anew on most frames, a
    /// full-size copy on the recording thread each time, and the filter gives the same pixels whatever was
    /// drawn before.
    /// </summary>
    public void DrawTinted(SKCanvas canvas, SKImage image, SKRect source, SKRect dest, SKSamplingOptions sampling)
    {
        TintPaint(Color);
        canvas.DrawImage(image, source, dest, sampling, Paint);
    }

    /// <summary>
    /// A soft copy of the image, blurred by <paramref name="sigma"/> pixels of the image, made once and kept
    /// with the factor it was shrunk by: a blur hides detail, so the copy is made small (at most 256 pixels
    /// on its longer side) and drawn stretched, which costs no more than a plain image each frame.
    /// </summary>
    public (SKImage Image, float Scale) Blurred(SKImage image, float sigma)
    {
        var quantized = MathF.Round(Math.Max(sigma, 0.5f) * 2) / 2;
        var key = (image, quantized);
        if (_blurred.TryGetValue(key, out var kept))
        {
            return kept;
        }

        if (_blurred.Count >= MaxBlurred)
        {
            foreach (var old in _blurred.Values)
            {
                old.Image.Dispose();
            }

            _blurred.Clear();
        }

        var scale = Math.Min(1f, 256f / Math.Max(image.Width, image.Height));
        var width = Math.Max(1, (int)MathF.Round(image.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(image.Height * scale));
        var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null)
        {
            return (image, 1);
        }

        // Shrink first, with mipmaps so that no detail aliases, then blur the small copy at its own scale.
        using var shrunk = SKSurface.Create(info);
        if (shrunk == null)
        {
            return (image, 1);
        }

        shrunk.Canvas.Clear(SKColors.Transparent);
        shrunk.Canvas.Scale(width / (float)image.Width, height / (float)image.Height);
        shrunk.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        using var small = shrunk.Snapshot();
        var spread = quantized * scale;
        using var blur = SKImageFilter.CreateBlur(spread, spread, SKShaderTileMode.Clamp, null);
        using var paint = new SKPaint { ImageFilter = blur };
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawImage(small, 0, 0, paint);
        kept = (surface.Snapshot(), width / (float)image.Width);
        _blurred[key] = kept;
        return kept;
    }

    private readonly Dictionary<(SKImage Image, float Sigma), (SKImage Image, float Scale)> _blurred = [];

    private const int MaxBlurred = 64;

    internal void ResetPaint()
    {
        Paint.Reset();
        Paint.IsAntialias = true;
        Paint.Color = SKColors.White;
    }
}
