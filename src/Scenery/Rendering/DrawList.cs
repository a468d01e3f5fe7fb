using System.Numerics;
using System.Runtime.InteropServices;
using Scenery.Effects;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// One frame's graphics in drawing order, each with its matrix, rectangle, colour and the masks that clip
/// it, collected first and drawn in a second pass. Knowing what comes later lets the drawing leave out what
/// cannot show: the part of a graphic that a later, fully opaque graphic paints over is clipped away, a
/// graphic painted over whole is skipped, and the wholly transparent parts of a picture (the middle of a
/// ring, the corners of a disc) are not sampled; each of these leaves every pixel as it would be. A
/// translucent copy of a photo right over it is folded into it (see <see cref="DrawShortcuts"/>).
/// </summary>
internal sealed class DrawList
{
    /// <summary>Device pixels a graphic must cover before clipping parts out of it pays for the clip.</summary>
    private const float MinClippedArea = 96 * 96;

    /// <summary>
    /// Opaque regions shrink by this many device pixels: a pixel whose centre lies inside is then covered
    /// whole by the opaque graphic, past its anti-aliased edge and its bilinear footprint.
    /// </summary>
    private const float OpaqueMargin = 1.5f;

    /// <summary>Clear regions shrink (and content regions grow) by this much, so that a clip's rounding never reaches a drawn pixel.</summary>
    private const float ClearMargin = 0.5f;

    /// <summary>A graphic is clipped to its content when that leaves out at least a sixth of its rectangle.</summary>
    private const float MaxContentShare = 5f / 6;

    /// <summary>Device rows of a band when an item with parts cut out of its clip is drawn in bands.</summary>
    private const int BandRows = 32;

    /// <summary>
    /// Rows the parts cut out of an item's clip must span before banding pays: the cost it saves grows with
    /// the rows where the clip is more than one span, and each band costs a clip and a draw call of its own.
    /// </summary>
    private const float MinCutRows = 192;

    private readonly List<Item> _items = [];
    private readonly List<ClipShape> _clips = [];
    private readonly List<Occluder> _occluders = [];
    private readonly List<int> _openClips = [];
    private readonly List<int> _chain = [];

    public int Count => _items.Count;

    /// <summary>Set on the list a bloom draws its tree with for the glow: blooms further down are left out of that pass.</summary>
    public bool LeavesOutBlooms { get; init; }

    /// <summary>The ways of saving work the list may use; set before adding.</summary>
    public DrawShortcuts Shortcuts { get; set; } = DrawShortcuts.All;

    /// <summary>The collected items, in drawing order.</summary>
    public ReadOnlySpan<Item> Items => CollectionsMarshal.AsSpan(_items);

    public void Clear()
    {
        _items.Clear();
        _clips.Clear();
        _occluders.Clear();
    }

    /// <summary>Adds a root canvas's tree, laid out for the target's size.</summary>
    public void Add(Canvas canvas, int pixelWidth, int pixelHeight)
    {
        canvas.ApplySurfaceSize(pixelWidth, pixelHeight);
        Visit(canvas.SceneObject, CanvasRenderer.CanvasToPixels(canvas.Transform, pixelWidth, pixelHeight), -1);
    }

    /// <summary>Folds translucent copies into the picture below them, then finds the occluders and the clear middles.</summary>
    public void Prepare()
    {
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i + 1 < items.Length; i++)
        {
            ref var below = ref items[i];
            ref var above = ref items[i + 1];
            if (Shortcuts.HasFlag(DrawShortcuts.Folding) && !below.HasEffects && !above.HasEffects && below.Graphic is Image image && above.Graphic is Image over && !below.Folded && below.Clip == above.Clip &&
                below.Matrix == above.Matrix && below.Rect == above.Rect && image.TryMixWith(below.Color, over, above.Color, out var mixed))
            {
                below.Color = mixed;
                below.Mixed = true;
                above.Folded = true;
            }
        }

        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            // A gradient or a tone recolours what the graphic paints, so nothing is known of its regions.
            if (item.Folded || item.HasEffects || !item.Graphic.DrawsInsideRect)
            {
                continue;
            }

            var (opaque, clear, content, bounded) = item.Graphic.Regions(item.Matrix, item.Rect, item.Color, Shortcuts);
            var minScale = SkiaConvert.MinScale(item.Matrix);
            if (!(minScale > 1e-4f))
            {
                continue;
            }

            item.Corners = Corners(item.Matrix, item.Rect);
            item.DeviceBounds = Bounds(item.Corners);
            if (Shortcuts.HasFlag(DrawShortcuts.ClearParts))
            {
                // A clear middle is left out when it is worth a clip; a picture with nothing in it is left
                // out whole, and one painted well inside its rectangle is clipped to what it paints.
                item.Clear = clear.Inset(ClearMargin / minScale);
                if (item.Clear.Area * minScale * minScale < MinClippedArea / 4)
                {
                    item.Clear = default;
                }

                item.Empty = bounded && content.IsEmpty;
                item.Content = bounded && content.Area < MaxContentShare * item.Rect.Width * item.Rect.Height ? content.Inset(-ClearMargin / minScale) : default;
            }

            // A masked graphic paints only inside its mask, so only unmasked ones hide what is below.
            var region = item.Clip < 0 && Shortcuts.HasFlag(DrawShortcuts.Occlusion) ? opaque.Inset(OpaqueMargin / minScale) : default;
            if (!region.IsEmpty && item.Matrix.TryInvert(out var inverse))
            {
                _occluders.Add(new Occluder(i, item.Matrix, inverse, region, Bounds(Corners(item.Matrix, region.Rect))));
            }
        }
    }

    /// <summary>
    /// Draws items [from, to) onto the context's canvas. Only occluders before <paramref name="occludersBefore"/>
    /// take part, so that a leading run can be drawn on its own for a cache.
    /// </summary>
    public void Draw(DrawContext context, int from, int to, int occludersBefore)
    {
        var canvas = context.Canvas;
        var items = CollectionsMarshal.AsSpan(_items);
        canvas.Save();
        try
        {
            for (var i = from; i < to; i++)
            {
                ref var item = ref items[i];
                if (item.Folded || item.Empty || IsHidden(i, item, occludersBefore))
                {
                    continue;
                }

                // A masked picture kept as a copy holds its masks' edges already: it is copied unmasked.
                if (item.Clip >= 0 && !item.HasEffects && context.Pictures != null && context.Pictures.TryFind(this, context, item, context.LookOnly) is { } copy)
                {
                    OpenClips(canvas, -1, context);
                    context.Observer?.BeforeDraw(item.Graphic, canvas);
                    SteadyPictureCache.Blit(canvas, copy);
                    context.Observer?.AfterDraw(item.Graphic, canvas);
                    continue;
                }

                OpenClips(canvas, item.Clip, context);

                // Clipping whole pixels away beside an anti-aliased clip (a mask, rounded corners) changes
                // how Skia covers that clip's edge, so such graphics keep their own clip alone.
                var clipsOut = item.Graphic.DrawsInsideRect && item.Clip < 0 && !item.Graphic.ClipsItself && Area(item.DeviceBounds) >= MinClippedArea;
                if (!clipsOut)
                {
                    canvas.SetMatrix(item.Matrix);
                }

                canvas.Save();
                var cutRows = 0f;
                if (clipsOut)
                {
                    if (!item.Content.IsEmpty)
                    {
                        canvas.SetMatrix(item.Matrix);
                        Clip(canvas, item.Content, SKClipOperation.Intersect, context.Path);
                    }

                    cutRows = ClipOutOccluded(canvas, i, item, occludersBefore, context.Path);
                    if (!item.Clear.IsEmpty)
                    {
                        canvas.SetMatrix(item.Matrix);
                        Clip(canvas, item.Clear, SKClipOperation.Difference, context.Path);
                        cutRows += Bounds(Corners(item.Matrix, item.Clear.Rect)).Height;
                    }

                    canvas.SetMatrix(item.Matrix);
                }

                context.Observer?.BeforeDraw(item.Graphic, canvas);
                if (item.HasEffects || context.Pictures?.TryDraw(this, context, item, context.LookOnly) != true)
                {
                    if (cutRows >= MinCutRows && !item.HasEffects && item.Graphic is Image && Shortcuts.HasFlag(DrawShortcuts.Bands))
                    {
                        DrawInBands(context, item);
                    }
                    else
                    {
                        DrawGraphic(context, item);
                    }
                }

                context.Observer?.AfterDraw(item.Graphic, canvas);
                canvas.Restore();
            }
        }
        finally
        {
            _openClips.Clear();
            canvas.Restore();
        }
    }

    /// <summary>Applies the masks clipping an item, outermost first, to a canvas whose device is offset from the frame's.</summary>
    internal void ApplyClips(SKCanvas canvas, int clip, in SKMatrix offset, SKPath path)
    {
        _chain.Clear();
        for (var c = clip; c >= 0; c = _clips[c].Parent)
        {
            _chain.Add(c);
        }

        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var shape = _clips[_chain[i]];
            canvas.SetMatrix(offset.PreConcat(shape.Matrix));
            if (shape.Radius > 0)
            {
                path.Reset();
                path.AddRoundRect(shape.Rect, shape.Radius, shape.Radius);
                canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
            }
            else
            {
                canvas.ClipRect(shape.Rect, SKClipOperation.Intersect, antialias: true);
            }
        }

        _chain.Clear();
    }

    /// <summary>The shapes of the masks clipping an item, innermost first.</summary>
    internal void CopyClips(int clip, List<ClipShape> into)
    {
        into.Clear();
        for (var c = clip; c >= 0; c = _clips[c].Parent)
        {
            into.Add(_clips[c]);
        }
    }

    /// <summary>Whether the masks clipping an item are the given shapes, innermost first.</summary>
    internal bool SameClips(int clip, List<ClipShape> shapes)
    {
        var i = 0;
        for (var c = clip; c >= 0; c = _clips[c].Parent, i++)
        {
            if (i >= shapes.Count || shapes[i] != _clips[c])
            {
                return false;
            }
        }

        return i == shapes.Count;
    }

    /// <summary>Draws one item's graphic on the context's canvas, whose matrix is the item's.</summary>
    internal static void DrawGraphic(DrawContext context, in Item item)
    {
        context.Rect = item.Rect;
        context.Color = item.Color;
        context.ResetPaint();
        context.TintThroughFilter = item.Mixed;
        var tone = item.Tone?.Paint();
        if (tone != null)
        {
            context.Canvas.SaveLayer(context.Rect, tone);
        }

        if (item.Gradient != null)
        {
            item.Gradient.Draw(item.Graphic, context);
        }
        else
        {
            item.Graphic.OnDraw(context);
        }

        if (tone != null)
        {
            context.Canvas.Restore();
        }

        context.TintThroughFilter = false;
    }

    /// <summary>
    /// Draws an item whose clip has parts cut out of it (what later graphics cover, a clear middle) in bands
    /// of device rows, one clipped to each. Skia keeps such a clip as a region of one rectangle per row or
    /// so, and every anti-aliased span of the picture walks that region from its top: an item of a thousand
    /// rows cost about as much again as drawing it whole. A band's clip holds only its own rows. Each pixel
    /// is still drawn once, by the same shader; the anti-aliased coverage of an edge where it crosses a
    /// band's border may differ by a few levels.
    /// </summary>
    private static void DrawInBands(DrawContext context, in Item item)
    {
        var canvas = context.Canvas;
        var bounds = item.DeviceBounds;
        var top = (int)MathF.Floor(bounds.Top) - 1;
        var bottom = (int)MathF.Ceiling(bounds.Bottom) + 1;
        if (bottom - top <= 2 * BandRows)
        {
            DrawGraphic(context, item);
            return;
        }

        var left = MathF.Floor(bounds.Left) - 2;
        var right = MathF.Ceiling(bounds.Right) + 2;
        for (var y = top; y < bottom; y += BandRows)
        {
            canvas.Save();
            canvas.ResetMatrix();
            canvas.ClipRect(new SKRect(left, y, right, Math.Min(y + BandRows, bottom)), SKClipOperation.Intersect, antialias: false);
            canvas.SetMatrix(item.Matrix);
            DrawGraphic(context, item);
            canvas.Restore();
        }
    }

    /// <summary>The device bounds of what an item may draw; empty when it may draw outside its rectangle.</summary>
    public static SKRect DeviceBoundsOf(in Item item) => item.Graphic.DrawsInsideRect ? item.DeviceBounds : SKRect.Empty;

    private bool IsHidden(int index, in Item item, int occludersBefore)
    {
        if (!item.Graphic.DrawsInsideRect || item.DeviceBounds.IsEmpty)
        {
            return false;
        }

        foreach (var o in CollectionsMarshal.AsSpan(_occluders))
        {
            if (o.Item <= index || o.Item >= occludersBefore || !o.DeviceBounds.Contains(item.DeviceBounds))
            {
                continue;
            }

            var (a, b, c, d) = item.Corners;
            if (o.Region.Contains(o.Inverse.MapPoint(a)) && o.Region.Contains(o.Inverse.MapPoint(b)) &&
                o.Region.Contains(o.Inverse.MapPoint(c)) && o.Region.Contains(o.Inverse.MapPoint(d)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Clips away what later opaque graphics cover; how many of the item's device rows the parts cut out span, summed.</summary>
    private float ClipOutOccluded(SKCanvas canvas, int index, in Item item, int occludersBefore, SKPath path)
    {
        var rows = 0f;
        foreach (var o in CollectionsMarshal.AsSpan(_occluders))
        {
            if (o.Item > index && o.Item < occludersBefore && o.DeviceBounds.IntersectsWith(item.DeviceBounds))
            {
                canvas.SetMatrix(o.Matrix);
                Clip(canvas, o.Region, SKClipOperation.Difference, path);
                rows += MathF.Min(o.DeviceBounds.Bottom, item.DeviceBounds.Bottom) - MathF.Max(o.DeviceBounds.Top, item.DeviceBounds.Top);
            }
        }

        return rows;
    }

    /// <summary>Clips to or away a region without anti-aliasing: whole pixels, by whether their centres lie inside.</summary>
    private static void Clip(SKCanvas canvas, RoundedRegion region, SKClipOperation operation, SKPath path)
    {
        if (region.Radius <= 0)
        {
            canvas.ClipRect(region.Rect, operation, antialias: false);
            return;
        }

        path.Reset();
        path.AddRoundRect(region.Rect, region.Radius, region.Radius);
        canvas.ClipPath(path, operation, antialias: false);
    }

    /// <summary>Keeps the masks of the item applied, closing those it is not under and opening the new ones.</summary>
    private void OpenClips(SKCanvas canvas, int clip, DrawContext context)
    {
        _chain.Clear();
        for (var c = clip; c >= 0; c = _clips[c].Parent)
        {
            _chain.Add(c);
        }

        _chain.Reverse();
        var keep = 0;
        while (keep < _openClips.Count && keep < _chain.Count && _openClips[keep] == _chain[keep])
        {
            keep++;
        }

        while (_openClips.Count > keep)
        {
            canvas.Restore();
            _openClips.RemoveAt(_openClips.Count - 1);
        }

        for (var i = keep; i < _chain.Count; i++)
        {
            var shape = _clips[_chain[i]];
            canvas.Save();
            canvas.SetMatrix(shape.Matrix);
            if (shape.Radius > 0)
            {
                context.Path.Reset();
                context.Path.AddRoundRect(shape.Rect, shape.Radius, shape.Radius);
                canvas.ClipPath(context.Path, SKClipOperation.Intersect, antialias: true);
            }
            else
            {
                canvas.ClipRect(shape.Rect, SKClipOperation.Intersect, antialias: true);
            }

            _openClips.Add(_chain[i]);
        }
    }

    /// <summary>Adds an object's tree as it stands, under the given local-to-pixel transform.</summary>
    internal void AddTree(SceneObject obj, Matrix4x4 toPixels) => Visit(obj, toPixels, -1);

    private void Visit(SceneObject obj, Matrix4x4 toPixels, int clip)
    {
        var components = obj.Components;
        Mask? mask = null;
        UIGradient? gradient = null;
        UIToneEffect? tone = null;
        Bloom? bloom = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Mask { Enabled: true, IsDestroyed: false } m when mask == null:
                    mask = m;
                    break;
                case UIGradient { Enabled: true, IsDestroyed: false } g when gradient == null:
                    gradient = g;
                    break;
                case UIToneEffect { Enabled: true, IsDestroyed: false } t when tone == null:
                    tone = t;
                    break;
                case Bloom { Enabled: true, IsDestroyed: false, IsOn: true } b when bloom == null && !LeavesOutBlooms:
                    bloom = b;
                    break;
            }
        }

        if (bloom != null)
        {
            // The glow goes under the tree, as a halo, so that it never dims what glows.
            _items.Add(new Item
            {
                Graphic = new BloomGlow(bloom, toPixels),
                Matrix = SKMatrix.Identity,
                Color = Color.White,
                Clip = clip,
                HasEffects = true,
            });
        }

        SKMatrix? matrix = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                continue;
            }

            // A colour that rounds to no alpha at all draws nothing.
            var color = graphic.DrawColor;
            if (color.ToSkColor().Alpha == 0 || (mask != null && !mask.ShowMaskGraphic))
            {
                continue;
            }

            matrix ??= SkiaConvert.ToSkMatrixYDown(toPixels);
            var rect = SkiaConvert.ToSkRectYDown(obj.Transform.Rect);
            _items.Add(new Item
            {
                Graphic = graphic,
                Matrix = graphic.DrawMatrix(matrix.Value, rect, color, Shortcuts),
                Rect = rect,
                Color = color,
                Clip = clip,
                Gradient = gradient,
                Tone = tone,
                HasEffects = gradient != null || tone != null,
            });
        }

        var children = obj.Children;
        if (children.Count == 0)
        {
            return;
        }

        if (mask != null)
        {
            var radius = obj.GetComponent<Image>() is { CornerRadius: > 0 } image ? image.CornerRadius : 0;
            _clips.Add(new ClipShape(SkiaConvert.ToSkMatrixYDown(toPixels), SkiaConvert.ToSkRectYDown(obj.Transform.Rect), radius, clip));
            clip = _clips.Count - 1;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, child.Transform.LocalMatrix * toPixels, clip);
            }
        }
    }

    private static (SKPoint, SKPoint, SKPoint, SKPoint) Corners(in SKMatrix m, SKRect r) =>
        (m.MapPoint(r.Left, r.Top), m.MapPoint(r.Right, r.Top), m.MapPoint(r.Right, r.Bottom), m.MapPoint(r.Left, r.Bottom));

    private static SKRect Bounds((SKPoint A, SKPoint B, SKPoint C, SKPoint D) q) => new(
        MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)),
        MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)),
        MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X)),
        MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y)));

    private static float Area(SKRect r) => r.IsEmpty ? 0 : r.Width * r.Height;

    internal struct Item
    {
        public Graphic Graphic;
        public SKMatrix Matrix;
        public SKRect Rect;
        public Color Color;

        /// <summary>The innermost mask clipping the item, or -1.</summary>
        public int Clip;

        /// <summary>The rectangle's corners on the device, for graphics that draw inside it.</summary>
        public (SKPoint, SKPoint, SKPoint, SKPoint) Corners;
        public SKRect DeviceBounds;

        /// <summary>The part of the rectangle the graphic leaves untouched, shrunk to whole pixels.</summary>
        public RoundedRegion Clear;

        /// <summary>Where everything the graphic paints lies, grown to whole pixels; empty when that is its whole rectangle.</summary>
        public RoundedRegion Content;

        /// <summary>Paints nothing at all.</summary>
        public bool Empty;

        /// <summary>Drawn as part of the item below it.</summary>
        public bool Folded;

        /// <summary>Drawn with a colour mixed from its own and the folded item's above it.</summary>
        public bool Mixed;

        /// <summary>The element's colour gradient, drawn in place of the graphic's own colour; null for none.</summary>
        public UIGradient? Gradient;

        /// <summary>The element's tone effect, laid over what the graphic paints; null for none.</summary>
        public UIToneEffect? Tone;

        /// <summary>
        /// Drawn through an effect (a gradient, a tone, a bloom's glow) that changes its pixels from frame to
        /// frame: none of the list's or the caches' ways of saving work apply to it.
        /// </summary>
        public bool HasEffects;
    }

    internal readonly record struct ClipShape(SKMatrix Matrix, SKRect Rect, float Radius, int Parent);

    /// <summary>A fully opaque region of a graphic (local units, already shrunk) and where it lies on the device.</summary>
    private readonly record struct Occluder(int Item, SKMatrix Matrix, SKMatrix Inverse, RoundedRegion Region, SKRect DeviceBounds);
}
