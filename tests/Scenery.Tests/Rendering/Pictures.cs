using Scenery.Rendering;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Tests.Rendering;

/// <summary>Small pictures with known shapes, and frames drawn with and without the renderer's shortcuts.</summary>
internal static class Pictures
{
    /// <summary>An opaque picture full of detail, as a photo is.</summary>
    public static Texture2D Photo(int width = 96, int height = 72)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Opaque));
        var random = new Random(7);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 255 / width), (byte)random.Next(256), (byte)(y * 255 / height)));
            }
        }

        return Texture2D.FromBitmap(bitmap);
    }

    public static Texture2D Paint(int width, int height, Action<SKCanvas> paint)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        return new Texture2D(surface.Snapshot());
    }

    /// <summary>A white ring: a circle outline of the given radius and thickness, clear inside and out.</summary>
    public static Texture2D Ring(int size, float radius, float thickness) => Paint(size, size, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = thickness, Color = SKColors.White };
        c.DrawCircle(size / 2f, size / 2f, radius, paint);
    });

    /// <summary>A white disc whose edge fades out, the same at every turn; a steeper fade for a sharper edge.</summary>
    public static Texture2D SoftDisc(int size, float solid = 0.35f) => Paint(size, size, c =>
    {
        var r = size / 2f;
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, [SKColors.White, SKColors.White, SKColors.White.WithAlpha(110), SKColors.Transparent],
                [0f, solid, (solid + 1) / 2, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r, paint);
    });

    /// <summary>A five-pointed white star: round-ish but different at each turn.</summary>
    public static Texture2D Star(int size) => Paint(size, size, c =>
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var a = (-90 + (i * 36)) * MathF.PI / 180;
            var r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            var p = new SKPoint((size / 2f) + (MathF.Cos(a) * r), (size / 2f) + (MathF.Sin(a) * r));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(path, paint);
    });

    /// <summary>A card: opaque but for its rounded corners.</summary>
    public static Texture2D Card(int width, int height, float radius) => Paint(width, height, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(250, 240, 220) };
        c.DrawRoundRect(new SKRect(0, 0, width, height), radius, radius, paint);
    });

    /// <summary>Black and white squares of one texel each.</summary>
    public static Texture2D Checker(int size) => Paint(size, size, c =>
    {
        using var paint = new SKPaint { Color = SKColors.White };
        c.Clear(SKColors.Black);
        for (var y = 0; y < size; y++)
        {
            for (var x = y % 2; x < size; x += 2)
            {
                c.DrawRect(x, y, 1, 1, paint);
            }
        }
    });

    /// <summary>Orange fading from opaque to clear across the picture: smooth, but not round.</summary>
    public static Texture2D Fade(int size) => Paint(size, size, c =>
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size * 0.3f), [new SKColor(255, 150, 0), new SKColor(255, 150, 0, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, size, size, paint);
    });

    public static Image Picture(SceneGraph.SceneObject obj, Texture2D texture, Mathematics.Color? color = null)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite.Create(texture);
        image.Color = color ?? Mathematics.Color.White;
        return image;
    }

    /// <summary>The canvas drawn over dark grey with only the given shortcuts, as unpremultiplied pixels.</summary>
    public static SKBitmap Draw(Canvas canvas, int width, int height, DrawShortcuts shortcuts, IDrawObserver? observer = null)
    {
        using var target = new RenderTexture(width, height);
        target.Canvas.Clear(new SKColor(40, 40, 40));
        CanvasRenderer.Render(canvas, target.Canvas, width, height, observer, shortcuts);
        return target.ToBitmap();
    }

    /// <summary>The largest difference of any channel, and how many pixels differ by more than a margin.</summary>
    public static (int Max, int Over) Difference(SKBitmap a, SKBitmap b, int margin = 0)
    {
        var (max, over) = (0, 0);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                max = Math.Max(max, d);
                over += d > margin ? 1 : 0;
            }
        }

        return (max, over);
    }

    /// <summary>Counts the graphics drawn.</summary>
    public sealed class DrawnGraphics : IDrawObserver
    {
        public List<Graphic> Drawn { get; } = [];

        public void BeforeDraw(Graphic graphic, SKCanvas canvas) => Drawn.Add(graphic);

        public void AfterDraw(Graphic graphic, SKCanvas canvas)
        {
        }
    }
}
