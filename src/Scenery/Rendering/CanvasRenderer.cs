using System.Numerics;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// Draws a canvas tree into any SkiaSharp canvas: depth first in sibling order, skipping inactive objects,
/// disabled components and invisible colours. The canvas's rectangle fills the target's pixels; y points
/// up in layout units and down in pixels. Works on live scenes and on detached trees alike.
/// </summary>
public static class CanvasRenderer
{
    [ThreadStatic]
    private static DrawContext? _context;

    public static void Render(Canvas canvas, SKCanvas target, int pixelWidth, int pixelHeight, IDrawObserver? observer = null) =>
        Render(canvas, target, pixelWidth, pixelHeight, observer, DrawShortcuts.All);

    /// <summary>Draws a canvas with only some of the ways of saving work, to compare them with none.</summary>
    internal static void Render(Canvas canvas, SKCanvas target, int pixelWidth, int pixelHeight, IDrawObserver? observer, DrawShortcuts shortcuts)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(target);
        if (pixelWidth <= 0 || pixelHeight <= 0 || canvas.IsDestroyed)
        {
            return;
        }

        var context = Begin(target, observer, shortcuts);
        try
        {
            context.List.Add(canvas, pixelWidth, pixelHeight);
            context.List.Prepare();
            context.List.Draw(context, 0, context.List.Count, context.List.Count);
        }
        finally
        {
            End(context);
        }
    }

    /// <summary>
    /// Draws several root canvases as one frame, bottom first, so that what a later canvas covers is left
    /// out of the earlier ones; a steady leading run comes from the cache when one is given. With a cache the
    /// target is cleared to <paramref name="clear"/> here, and only when the cache copies no run: its copy
    /// holds the clear and covers every pixel.
    /// </summary>
    internal static void Render(IReadOnlyList<Canvas> canvases, SKCanvas target, int pixelWidth, int pixelHeight, IDrawObserver? observer,
        DrawShortcuts shortcuts, StaticLayerCache? cache, SteadyPictureCache? pictures, SKColor clear, SKColorType colorType, bool lookOnly)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            return;
        }

        var context = Begin(target, observer, shortcuts);
        try
        {
            var list = context.List;
            foreach (var canvas in canvases)
            {
                list.Add(canvas, pixelWidth, pixelHeight);
            }

            list.Prepare();
            var from = cache?.Draw(list, context, pixelWidth, pixelHeight, clear, colorType, lookOnly) ?? 0;
            if (cache != null && from == 0)
            {
                target.Clear(clear);
            }
            if (!lookOnly)
            {
                pictures?.BeginFrame(pixelWidth, pixelHeight);
            }

            context.Pictures = pictures;
            context.LookOnly = lookOnly;
            list.Draw(context, from, list.Count, list.Count);
            if (!lookOnly)
            {
                pictures?.EndFrame();
            }
        }
        finally
        {
            End(context);
        }
    }

    /// <summary>Maps the canvas's local units (y up) to target pixels (y down).</summary>
    internal static Matrix4x4 CanvasToPixels(Transform canvas, int pixelWidth, int pixelHeight)
    {
        var r = canvas.Rect;
        var sx = r.Width > 0 ? pixelWidth / r.Width : 1f;
        var sy = r.Height > 0 ? pixelHeight / r.Height : 1f;
        var m = Matrix4x4.Identity;
        m.M11 = sx;
        m.M22 = -sy;
        m.M41 = -r.X * sx;
        m.M42 = (r.Y + r.Height) * sy;
        return m;
    }

    private static DrawContext Begin(SKCanvas target, IDrawObserver? observer, DrawShortcuts shortcuts)
    {
        // A graphic drawing a canvas of its own (none does today) gets a context of its own.
        var context = _context is { InUse: false } reusable ? reusable : new DrawContext();
        _context = context;
        context.InUse = true;
        context.Canvas = target;
        context.Observer = observer;
        context.Shortcuts = shortcuts;
        context.List.Clear();
        context.List.Shortcuts = shortcuts;
        return context;
    }

    private static void End(DrawContext context)
    {
        context.Canvas = null!;
        context.Observer = null;
        context.Pictures = null;
        context.LookOnly = false;
        context.List.Clear();
        context.InUse = false;
    }
}
