using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// A camera's leading run of pictures that stays the same from frame to frame (a backdrop, a dimmed photo
/// behind everything, a tint over both), drawn once into an image of the frame's size and copied in whole
/// on the following frames. A run is cached once it has stayed the same for a frame and covers at least
/// most of the frame; the copy replaces every pixel, so a frame drawn from the cache is the frame drawn
/// without it. One image of the frame's size at most; released with the camera.
/// </summary>
internal sealed class StaticLayerCache : IDisposable
{
    /// <summary>The run must paint at least this share of the frame for a copy of the whole frame to pay.</summary>
    private const float MinCoverage = 0.75f;

    private static readonly SKPaint CopyPaint = new() { BlendMode = SKBlendMode.Src };

    private readonly List<StaticKey> _previous = [];
    private readonly List<StaticKey> _current = [];
    private readonly List<StaticKey> _cached = [];
    private SKImage? _image;
    private Format _format;

    /// <summary>Whether an image is held now (for tests and diagnostics).</summary>
    public bool HasImage => _image != null;

    /// <summary>How many leading items the cached image holds now.</summary>
    public int CachedCount => _image == null ? 0 : _cached.Count;

    /// <summary>
    /// Copies the cached leading items onto the context's canvas when they are still what the list starts
    /// with, making the cache first if the run has just become steady; returns how many items that drew.
    /// A look that is not a frame of its own (a profile) only uses a cache that fits and changes nothing.
    /// </summary>
    public int Draw(DrawList list, DrawContext context, int width, int height, SKColor clear, SKColorType colorType, bool lookOnly = false)
    {
        var items = list.Items;
        _current.Clear();
        foreach (ref readonly var item in items)
        {
            if (item.Clip >= 0 || item.HasEffects || !item.Graphic.TryGetStaticKey(item, out var key))
            {
                break;
            }

            _current.Add(key);
        }

        var steady = lookOnly ? 0 : CommonPrefix(_current, _previous);
        if (!lookOnly)
        {
            _previous.Clear();
            _previous.AddRange(_current);
        }

        var format = new Format(width, height, clear, colorType);
        var valid = _image != null && _format == format && _cached.Count <= _current.Count && CommonPrefix(_cached, _current) == _cached.Count;
        int use;
        if (valid && steady <= _cached.Count)
        {
            use = _cached.Count;
        }
        else if (steady > 0 && Covers(items[..steady], width, height) && Make(list, context, steady, format))
        {
            use = steady;
        }
        else if (valid)
        {
            use = _cached.Count;
        }
        else
        {
            if (!lookOnly)
            {
                Release();
            }

            return 0;
        }

        var canvas = context.Canvas;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_image, 0, 0, CopyPaint);
        canvas.Restore();
        return use;
    }

    public void Dispose()
    {
        Release();
        _previous.Clear();
        _current.Clear();
    }

    private bool Make(DrawList list, DrawContext context, int count, Format format)
    {
        Release();
        // Drawn into pixels now, not recorded for the worker drawing the frame to draw (as pictures' copies
        // are): a recorded run is drawn again by every worker that meets it before Skia has kept its pixels,
        // and with a dozen frames in flight that made the demo export's recording half as slow again
        // (3.7-4.0 s against 5.7-6.8 s).
        var image = Drawn(list, context, count, format);
        if (image == null)
        {
            return false;
        }

        _image = image;
        _format = format;
        _cached.Clear();
        _cached.AddRange(_current.Take(count));
        return true;
    }

    /// <summary>The run drawn into pixels now.</summary>
    private static SKImage? Drawn(DrawList list, DrawContext context, int count, Format format)
    {
        var alpha = format.ColorType == SKColorType.Rgb565 ? SKAlphaType.Opaque : SKAlphaType.Premul;
        using var surface = SKSurface.Create(new SKImageInfo(format.Width, format.Height, format.ColorType, alpha));
        if (surface == null)
        {
            return null;
        }

        DrawRun(list, context, count, format, surface.Canvas);
        return surface.Snapshot();
    }

    private static void DrawRun(DrawList list, DrawContext context, int count, Format format, SKCanvas canvas)
    {
        var (target, observer) = (context.Canvas, context.Observer);
        try
        {
            context.Canvas = canvas;
            context.Observer = null;
            canvas.Clear(format.Clear);
            list.Draw(context, 0, count, occludersBefore: count);
        }
        finally
        {
            (context.Canvas, context.Observer) = (target, observer);
        }
    }

    private void Release()
    {
        _image?.Dispose();
        _image = null;
        _cached.Clear();
    }

    private static bool Covers(ReadOnlySpan<DrawList.Item> items, int width, int height)
    {
        var frame = new SKRect(0, 0, width, height);
        var area = 0f;
        foreach (ref readonly var item in items)
        {
            var bounds = DrawList.DeviceBoundsOf(item);
            if (bounds.IntersectsWith(frame))
            {
                bounds.Intersect(frame);
                area += bounds.Width * bounds.Height;
            }
        }

        return area >= MinCoverage * width * height;
    }

    private static int CommonPrefix(List<StaticKey> a, List<StaticKey> b)
    {
        var n = Math.Min(a.Count, b.Count);
        var i = 0;
        while (i < n && a[i].Equals(b[i]))
        {
            i++;
        }

        return i;
    }

    private readonly record struct Format(int Width, int Height, SKColor Clear, SKColorType ColorType);
}

/// <summary>
/// Everything that decides how a graphic draws: two equal keys draw the same pixels. Content and Image name
/// what it shows (a sprite and its pixels), the numbers and flags the rest of its settings.
/// </summary>
internal readonly record struct StaticKey(object Graphic, SKMatrix Matrix, SKRect Rect, Mathematics.Color Color, object? Content, SKImage? Image, float A, float B, int Flags);
