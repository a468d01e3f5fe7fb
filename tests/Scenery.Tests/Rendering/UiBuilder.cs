using System.Numerics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Tests.Rendering;

/// <summary>Small helpers to assemble UI trees and read rendered pixels.</summary>
internal static class UiBuilder
{
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Green = new(0, 1, 0);

    public static Canvas NewCanvas(string name = "Canvas")
    {
        var root = new SceneObject(name);
        return root.AddComponent<Canvas>();
    }

    /// <summary>A child stretched over its parent.</summary>
    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var child = Child(parent, name);
        child.Transform.Stretch();
        return child;
    }

    /// <summary>A child anchored and pivoted at the parent's lower left, at a position and size.</summary>
    public static SceneObject Placed(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var child = Child(parent, name);
        child.Transform.AnchorMin = Vector2.Zero;
        child.Transform.AnchorMax = Vector2.Zero;
        child.Transform.Pivot = Vector2.Zero;
        child.Transform.SizeDelta = new Vector2(width, height);
        child.Transform.AnchoredPosition = new Vector2(x, y);
        return child;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPosition: false);
        return child;
    }

    public static Image Solid(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Renders a detached canvas over a black background.</summary>
    public static RenderTexture Render(Canvas canvas, int width, int height)
    {
        var target = new RenderTexture(width, height);
        target.Canvas.Clear(SKColors.Black);
        CanvasRenderer.Render(canvas, target.Canvas, width, height);
        return target;
    }

    /// <summary>Pixel colour with (x, y) measured from the top left, as bytes.</summary>
    public static (byte R, byte G, byte B) Rgb(this RenderTexture texture, int x, int y)
    {
        var c = texture.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    public static (byte R, byte G, byte B) Rgb(this Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return (r, g, b);
    }

    /// <summary>Counts pixels in a region that are not the black background.</summary>
    public static int Ink(this RenderTexture texture, int x0, int y0, int x1, int y1)
    {
        var pixels = texture.ReadPixels();
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * texture.Width) + x) * 4;
                if (pixels[i] + pixels[i + 1] + pixels[i + 2] > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
