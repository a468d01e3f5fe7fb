using System.Numerics;
using System.Runtime.CompilerServices;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.UI;
using SkiaSharp;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>
/// Renders a small canvas (a sprite, a radial fill and a line of text) and compares it with a committed
/// reference. Set SCENERY_UPDATE_GOLDEN=1 to rewrite the reference after an intended change.
/// </summary>
public sealed class GoldenImageTests
{
    private const int Tolerance = 40; // per channel; absorbs anti-aliasing differences between Skia builds

    [Fact]
    public void A_small_canvas_renders_like_the_reference()
    {
        using var actual = RenderScene();
        var referencePath = Path.Combine(GoldenDirectory(), "canvas-sprite-fill-text.png");
        TestSupport.GoldenImage.AssertMatches(actual, referencePath, new TestSupport.GoldenTolerance(Tolerance), "SCENERY_UPDATE_GOLDEN");
    }

    private static SKBitmap RenderScene()
    {
        // A 4 x 4 checker of orange and teal, drawn crisp.
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            var orange = ((i % 4) + (i / 4)) % 2 == 0;
            pixels[(i * 4) + 0] = orange ? (byte)255 : (byte)0;
            pixels[(i * 4) + 1] = orange ? (byte)140 : (byte)160;
            pixels[(i * 4) + 2] = orange ? (byte)0 : (byte)160;
            pixels[(i * 4) + 3] = 255;
        }

        using var checker = Texture2D.FromPixels(4, 4, pixels);
        checker.FilterMode = FilterMode.Point;
        var canvas = NewCanvas();
        Solid(Stretched(canvas.SceneObject, "background"), new Color(0.1f, 0.1f, 0.2f));
        var sprite = Placed(canvas.SceneObject, "sprite", 4, 36, 24, 24).AddComponent<Image>();
        sprite.Sprite = Sprite.Create(checker);
        var fill = Solid(Placed(canvas.SceneObject, "fill", 36, 36, 24, 24), new Color(0.9f, 0.2f, 0.4f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0.7f;
        var text = Placed(canvas.SceneObject, "text", 0, 2, 64, 30).AddComponent<Text>();
        text.Value = "Glim";
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1, 1, 0.8f);
        var target = new RenderTexture(64, 64);
        target.Canvas.Clear(SKColors.Black);
        CanvasRenderer.Render(canvas, target.Canvas, 64, 64);
        var bitmap = target.ToBitmap();
        target.Dispose();
        return bitmap;
    }

    private static string GoldenDirectory([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "Golden"));
}
