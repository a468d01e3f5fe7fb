using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Demo;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>Pieces the card and grid samples share: framed photos, the theme's own pictures and a few motions.</summary>
internal static class SampleMotion
{
    /// <summary>A photo in a white-bordered, rounded window; the photo reaches past the window so a 4:3 or 3:4 picture fills it.</summary>
    public sealed record PhotoFrame(SceneObject Root, Image Slot, IReadOnlyList<Graphic> Graphics);

    public static PhotoFrame Frame(SceneObject parent, string name, float width, float height, Sprite own, Sprite shadow,
        Color border, float borderWidth = 14, float radius = 18, float x = 0, float y = 0)
    {
        var root = Ui.Sized(parent, name, width, height, x, y);
        var graphics = new List<Graphic>
        {
            Ui.Image(Ui.Stretched(root, "Shadow", -30, -42, -30, -22), shadow),
            Ui.Image(Ui.Stretched(root, "Border"), null, border, cornerRadius: radius),
        };
        var window = Ui.Inset(root, "Window", borderWidth);
        graphics.Add(Ui.Image(window, null, Color.FromBytes(40, 32, 36), cornerRadius: Math.Max(0, radius - (borderWidth / 2))));
        Ui.Mask(window);
        var reach = Math.Max(width, height) / 5;
        var slot = Ui.Image(Ui.Stretched(window, "Photo", -reach, -reach, -reach, -reach), own, preserveAspect: true);
        graphics.Add(slot);
        return new PhotoFrame(root, slot, graphics);
    }

    /// <summary>The theme's own pictures, painted from demo scenes, shown where no photo is given.</summary>
    public static Sprite[] OwnPictures(string prefix, int[] scenes, List<ThemeTexture> textures, int shortSide = 360)
    {
        var own = new Sprite[scenes.Length];
        var longSide = shortSide * 4 / 3;
        for (var i = 0; i < scenes.Length; i++)
        {
            var portrait = DemoPhotos.All[scenes[i]].Height > DemoPhotos.All[scenes[i]].Width;
            using var bitmap = DemoPhotos.Paint(scenes[i], portrait ? shortSide : longSide, portrait ? longSide : shortSide);
            var t = ThemeWriter.Jpeg($"{prefix}-own-{i}", bitmap);
            textures.Add(t);
            own[i] = new Sprite(t.Texture, name: t.Name);
        }

        return own;
    }

    /// <summary>
    /// A piece falls from <paramref name="top"/> to <paramref name="bottom"/> again and again, swaying and
    /// turning. At each wrap two keys share a time, so the piece steps back up out of sight instead of
    /// crossing the screen.
    /// </summary>
    public static void Fall(ClipBuilder clip, SceneObject o, float from, float to, float period, float phase, float sway, float x, float top, float bottom, float spin)
    {
        float U(float t) => (((t - from) / period) + phase) % 1f;
        float X(float t) => x + (sway * MathF.Sin((2 * MathF.PI * (t - from) / period * 2) + (phase * 7)));
        float Y(float u) => top + ((bottom - top) * u);
        var position = clip.Position(o);
        var wraps = new List<float>();
        for (var n = 0; ; n++)
        {
            var w = from + ((n + 1 - phase) * period);
            if (w >= to - 1e-3f)
            {
                break;
            }

            if (w > from + 1e-3f)
            {
                wraps.Add(w);
            }
        }

        const float spacing = 0.2f;
        for (var t = from; t <= to + 1e-4f; t += spacing)
        {
            if (!wraps.Any(w => MathF.Abs(w - t) < 0.02f))
            {
                position.Set(t, new Vector2(X(t), Y(U(t))));
            }
        }

        foreach (var w in wraps)
        {
            position.Set(w, new Vector2(X(w), bottom)).Set(w, new Vector2(X(w), top));
        }

        clip.Rotation(o).Tween(from, to, phase * 360, (phase * 360) + (spin * (to - from)));
    }

    /// <summary>A gentle up-and-down drift about the object's own place.</summary>
    public static void Bob(ClipBuilder clip, SceneObject o, float from, float to, float amplitude, float period, float phase = 0)
    {
        var home = o.Transform.AnchoredPosition;
        clip.Position(o).Curve(from, to, period / 12, t => [home.X, home.Y + (amplitude * MathF.Sin((2 * MathF.PI * (t - from) / period) + phase))]);
    }

    /// <summary>Graphics go from transparent to their own colour.</summary>
    public static void Appear(ClipBuilder clip, IEnumerable<Graphic> graphics, float from, float to)
    {
        foreach (var g in graphics)
        {
            clip.Color(g).Set(0, g.Color.WithAlpha(0)).Tween(from, to, g.Color.WithAlpha(0), g.Color, Ease.InOutSine);
        }
    }

    /// <summary>A leaf: a pointed oval with a vein, for botanical borders.</summary>
    public static Sprite Leaf(string name, int width, int height, SKColor color) => Painter.Paint(name, width, height, c =>
    {
        using var path = new SKPath();
        path.MoveTo(width / 2f, 2);
        path.CubicTo(width * 1.05f, height * 0.3f, width * 0.85f, height * 0.8f, width / 2f, height - 2);
        path.CubicTo(width * 0.15f, height * 0.8f, -width * 0.05f, height * 0.3f, width / 2f, 2);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [Painter.Lighten(color, 0.25f), color], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var vein = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, width / 30f), Color = Painter.Darken(color, 0.25f).WithAlpha(170) };
        c.DrawLine(width / 2f, height * 0.08f, width / 2f, height * 0.92f, vein);
    });
}
