using System.Numerics;
using Scenery.Effects;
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

    public static void Render(Canvas canvas, SKCanvas target, int pixelWidth, int pixelHeight)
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
                case Bloom { Enabled: true, IsDestroyed: false, IsOn: true } b when bloom == null && !context.DrawingGlow:
                    bloom = b;
                    break;
            }
        }

        if (bloom != null)
        {
            // The glow goes under the tree, as a halo, so that it never dims what glows.
            DrawGlow(obj, bloom, toPixels, context);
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
            DrawGraphic(graphic, gradient, tone?.Paint(), context);
        }

        var children = obj.Children;
        if (children.Count > 0)
        {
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
    }

    private static void DrawGraphic(Graphic graphic, UIGradient? gradient, SKPaint? tone, DrawContext context)
    {
        var canvas = context.Canvas;
        if (tone != null)
        {
            canvas.SaveLayer(context.Rect, tone);
        }
        else
        {
            canvas.Save();
        }

        if (gradient != null)
        {
            gradient.Draw(graphic, context);
        }
        else
        {
            graphic.OnDraw(context);
        }

        canvas.Restore();
    }

    /// <summary>
    /// Draws the element's tree small for its bloom and lays the glow on the target. The glow may fall
    /// anywhere the target shows (what the tree draws is not bound to the element's rectangle, and a glow
    /// cut at a border would show the cut).
    /// </summary>
    private static void DrawGlow(SceneObject obj, Bloom bloom, Matrix4x4 toPixels, DrawContext context)
    {
        var canvas = context.Canvas;
        var area = canvas.DeviceClipBounds;
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        var saved = context.Canvas;
        context.DrawingGlow = true;
        try
        {
            bloom.Draw(canvas, area, (small, toSmall) =>
            {
                context.Canvas = small;
                Visit(obj, toPixels * toSmall, context);
            });
        }
        finally
        {
            context.Canvas = saved;
            context.DrawingGlow = false;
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
