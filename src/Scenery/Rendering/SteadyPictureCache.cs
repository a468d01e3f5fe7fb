using Scenery.UI;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// A camera's pictures that stay put from frame to frame and cost much to draw (turned, scaled or tinted
/// through a filter: a print lying askew, a card's paper, a shadow), each drawn once into an image of the
/// device pixels it covers and copied from there on the following frames, which costs a plain copy.
/// A picture is kept once it has drawn the same for a frame; a masked one is copied with its masks' edges.
/// The copy lands on the same pixels with the same coverage, and differs from drawing it afresh only by
/// rounding: of its translucent pixels, and of edges that the copy's whole-pixel offset moves by a float's
/// rounding error, which can cross one of Skia's 64ths of a pixel (a few levels, at a few edge pixels).
/// Copies are bounded in bytes; one not drawn in a frame is released.
/// </summary>
internal sealed class SteadyPictureCache : IDisposable
{
    /// <summary>Device pixels a picture must cover before a copy of it pays for its memory.</summary>
    private const float MinArea = 96 * 96;

    /// <summary>Copies may hold this many frames' worth of pixels.</summary>
    private const int FramesOfBytes = 2;

    private static readonly SKPaint CopyPaint = new();

    private readonly Dictionary<Graphic, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _gone = [];
    private long _frame;
    private long _bytes;
    private long _budget;
    private SKRectI _frameRect;

    /// <summary>How many copies are held now (for tests and diagnostics).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var entry in _entries.Values)
            {
                n += entry.Copy != null ? 1 : 0;
            }

            return n;
        }
    }

    public void BeginFrame(int width, int height)
    {
        _frame++;
        _frameRect = new SKRectI(0, 0, width, height);
        _budget = FramesOfBytes * 4L * width * height;
    }

    /// <summary>Releases the copies of pictures the frame did not draw.</summary>
    public void EndFrame()
    {
        _gone.Clear();
        foreach (var (graphic, entry) in _entries)
        {
            if (entry.Seen != _frame)
            {
                _gone.Add(graphic);
            }
        }

        foreach (var graphic in _gone)
        {
            Release(_entries[graphic]);
            _entries.Remove(graphic);
        }
    }

    /// <summary>
    /// Draws an unmasked item from its copy when it has one that fits, making the copy when the item drew
    /// the same in the frame before; false when the item is to be drawn as usual. A look (lookOnly) uses
    /// copies that fit and changes nothing.
    /// </summary>
    public bool TryDraw(DrawList list, DrawContext context, in DrawList.Item item, bool lookOnly)
    {
        if (item.Clip >= 0 || Find(list, context, item, lookOnly) is not { } copy)
        {
            return false;
        }

        Blit(context.Canvas, copy);
        return true;
    }

    /// <summary>
    /// The copy of a masked item, made as for <see cref="TryDraw"/>; it holds the masks' edges, so it is
    /// drawn with no mask.
    /// </summary>
    public SteadyCopy? TryFind(DrawList list, DrawContext context, in DrawList.Item item, bool lookOnly) =>
        item.Clip >= 0 ? Find(list, context, item, lookOnly) : null;

    /// <summary>Copies a kept picture onto the frame's pixels it came from.</summary>
    public static void Blit(SKCanvas canvas, SteadyCopy copy)
    {
        canvas.ResetMatrix();
        canvas.DrawImage(copy.Image, copy.Bounds.Left, copy.Bounds.Top, CopyPaint);
    }

    private SteadyCopy? Find(DrawList list, DrawContext context, in DrawList.Item item, bool lookOnly)
    {
        if (!Worth(item) || item.HasEffects || !item.Graphic.TryGetStaticKey(item, out var key))
        {
            return null;
        }

        _entries.TryGetValue(item.Graphic, out var entry);
        if (lookOnly)
        {
            return entry is { Copy: not null } && entry.Key.Equals(key) && list.SameClips(item.Clip, entry.Clips) ? entry.Copy : null;
        }

        if (entry == null)
        {
            entry = new Entry { Key = key, Seen = _frame };
            list.CopyClips(item.Clip, entry.Clips);
            _entries[item.Graphic] = entry;
            return null;
        }

        entry.Seen = _frame;
        if (!entry.Key.Equals(key) || !list.SameClips(item.Clip, entry.Clips))
        {
            Release(entry);
            entry.Key = key;
            list.CopyClips(item.Clip, entry.Clips);
            return null;
        }

        if (entry.Copy == null)
        {
            Make(list, context, item, entry);
        }

        return entry.Copy;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    /// <summary>Pictures that are not already a plain copy of their texels, and big enough to matter.</summary>
    private static bool Worth(in DrawList.Item item)
    {
        if (item.Graphic is not Image { Sprite: { } sprite } || item.Empty || item.DeviceBounds.IsEmpty ||
            item.DeviceBounds.Width * item.DeviceBounds.Height < MinArea)
        {
            return false;
        }

        var m = item.Matrix;
        var turned = m.SkewX != 0 || m.SkewY != 0;
        var scaled = MathF.Abs((m.ScaleX * item.Rect.Width) - sprite.Width) > 0.5f || MathF.Abs((m.ScaleY * item.Rect.Height) - sprite.Height) > 0.5f;
        return turned || scaled || item.Mixed || item.Color.ToSkColor() != SKColors.White;
    }

    private void Make(DrawList list, DrawContext context, in DrawList.Item item, Entry entry)
    {
        var d = item.DeviceBounds;
        var bounds = new SKRectI((int)MathF.Floor(d.Left) - 1, (int)MathF.Floor(d.Top) - 1, (int)MathF.Ceiling(d.Right) + 1, (int)MathF.Ceiling(d.Bottom) + 1);
        if (!bounds.IntersectsWith(_frameRect))
        {
            return;
        }

        bounds.Intersect(_frameRect);
        var bytes = 4L * bounds.Width * bounds.Height;
        if (_bytes + bytes > _budget)
        {
            return;
        }

        using var surface = SKSurface.Create(new SKImageInfo(bounds.Width, bounds.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        if (surface == null)
        {
            return;
        }

        // The copy is drawn as the frame draws the item, its masks included, on pixels offset by whole ones.
        var offset = SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top);
        surface.Canvas.Clear(SKColors.Transparent);
        list.ApplyClips(surface.Canvas, item.Clip, offset, context.Path);
        surface.Canvas.SetMatrix(offset.PreConcat(item.Matrix));
        var target = context.Canvas;
        try
        {
            context.Canvas = surface.Canvas;
            DrawList.DrawGraphic(context, item);
        }
        finally
        {
            context.Canvas = target;
        }

        entry.Copy = new SteadyCopy(surface.Snapshot(), bounds);
        _bytes += bytes;
    }

    private void Release(Entry entry)
    {
        if (entry.Copy is { } copy)
        {
            _bytes -= 4L * copy.Bounds.Width * copy.Bounds.Height;
            copy.Image.Dispose();
            entry.Copy = null;
        }
    }

    private sealed class Entry
    {
        public StaticKey Key;
        public SteadyCopy? Copy;
        public long Seen;

        /// <summary>The masks the item was drawn under, innermost first.</summary>
        public List<DrawList.ClipShape> Clips { get; } = [];
    }
}

/// <summary>A kept picture and the frame's pixels it covers.</summary>
internal readonly record struct SteadyCopy(SKImage Image, SKRectI Bounds);
