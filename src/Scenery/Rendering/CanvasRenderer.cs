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

    public static void Render(Canvas canvas, SKCanvas target, int pixelWidth, int pixelHeight, IDrawObserver? observer = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(target);
        if (pixelWidth <= 0 || pixelHeight <= 0 || canvas.IsDestroyed)
        {
            return;
        }

        canvas.ApplySurfaceSize(pixelWidth, pixelHeight);
        var context = _context ??= new DrawContext();
        context.Canvas = target;
        context.Observer = observer;
        var root = canvas.SceneObject;
        target.Save();
        try
        {
            Visit(root, CanvasToPixels(canvas.Transform, pixelWidth, pixelHeight), context);
        }
        finally
        {
            target.Restore();
            context.Canvas = null!;
            context.Observer = null;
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

    private static void Visit(SceneObject obj, Matrix4x4 toPixels, DrawContext context)
    {
        var canvas = context.Canvas;
        var components = obj.Components;
        Mask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Mask { Enabled: true, IsDestroyed: false } m)
            {
                mask = m;
                break;
            }
        }

        var matrixSet = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                continue;
            }

            var color = graphic.DrawColor;
            if (color.A <= 0 || (mask != null && !mask.ShowMaskGraphic))
            {
                continue;
            }

            if (!matrixSet)
            {
                canvas.SetMatrix(SkiaConvert.ToSkMatrixYDown(toPixels));
                matrixSet = true;
            }

            context.Rect = SkiaConvert.ToSkRectYDown(obj.Transform.Rect);
            context.Color = color;
            context.ResetPaint();
            canvas.Save();
            context.Observer?.BeforeDraw(graphic, canvas);
            graphic.OnDraw(context);
            context.Observer?.AfterDraw(graphic, canvas);
            canvas.Restore();
        }

        var children = obj.Children;
        if (children.Count == 0)
        {
            return;
        }

        if (mask != null)
        {
            canvas.Save();
            canvas.SetMatrix(SkiaConvert.ToSkMatrixYDown(toPixels));
            ClipTo(canvas, obj, context);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, child.Transform.LocalMatrix * toPixels, context);
            }
        }

        if (mask != null)
        {
            canvas.Restore();
        }
    }

    private static void ClipTo(SKCanvas canvas, SceneObject obj, DrawContext context)
    {
        var rect = SkiaConvert.ToSkRectYDown(obj.Transform.Rect);
        if (obj.GetComponent<Image>() is { CornerRadius: > 0 } image)
        {
            context.Path.Reset();
            context.Path.AddRoundRect(rect, image.CornerRadius, image.CornerRadius);
            canvas.ClipPath(context.Path, SKClipOperation.Intersect, antialias: true);
        }
        else
        {
            canvas.ClipRect(rect, SKClipOperation.Intersect, antialias: true);
        }
    }
}
