/*
 * Draws small canvases and reads single pixels back to check where images land and which way round
 * they are. Each test builds its canvas with the UiBuilder helpers and renders it once into a
 * target it disposes. Rectangles are placed from the bottom left but pixels are read with row 0 at
 * the top, so expected rows are flipped.
 */
using System.Numerics;
using Scenery.Rendering;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

public sealed class LayoutRenderingTests
{
    [Fact]
    public void A_stretched_image_covers_the_whole_target()
    {
        var canvas = NewCanvas();
        Solid(Stretched(canvas.SceneObject, "bg"), Red);
        using var target = Render(canvas, 40, 30);

        foreach (var (x, y) in new[] { (0, 0), (39, 0), (0, 29), (39, 29), (20, 15) })
        {
            Assert.Equal(Red.Rgb(), target.Rgb(x, y));
        }
    }

    [Fact]
    public void An_anchored_image_lands_on_its_pixels_counted_from_the_bottom_left()
    {
        var canvas = NewCanvas();
        Solid(Placed(canvas.SceneObject, "box", 20, 30, 100, 100), Red);
        using var target = Render(canvas, 200, 200);

        // x 20..119; y 30..129 from the bottom, which is rows 70..169 from the top.
        Assert.Equal(Red.Rgb(), target.Rgb(20, 169));
        Assert.Equal(Red.Rgb(), target.Rgb(119, 70));
        Assert.Equal((0, 0, 0), target.Rgb(19, 120));
        Assert.Equal((0, 0, 0), target.Rgb(120, 120));
        Assert.Equal((0, 0, 0), target.Rgb(60, 69));
        Assert.Equal((0, 0, 0), target.Rgb(60, 170));
        // The points above probe only the edges; the count over the whole target also catches a
        // hole in the box or a stray pixel elsewhere.
        Assert.Equal(100 * 100, target.Ink(0, 0, 200, 200));
    }

    [Theory]
    [InlineData(1f, 1f, "red")]
    [InlineData(-1f, 1f, "blue")]
    [InlineData(1f, -1f, "green")]
    [InlineData(-1f, -1f, "white")]
    public void A_negative_scale_mirrors_the_picture(float sx, float sy, string topLeft)
    {
        // Top row red, blue; bottom row green, white.
        using var texture = Texture2D.FromPixels(2, 2, [255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 255, 255, 255, 255, 255]);
        // Smoothing between the four texels would blend their colours, and the exact comparison
        // below needs them pure.
        texture.FilterMode = FilterMode.Point;
        var canvas = NewCanvas();
        var obj = Stretched(canvas.SceneObject, "pic");
        obj.Transform.LocalScale = new Vector3(sx, sy, 1);
        obj.AddComponent<Image>().Sprite = Sprite.Create(texture);
        using var target = Render(canvas, 20, 20);

        var expected = topLeft switch
        {
            "red" => (255, 0, 0),
            "blue" => (0, 0, 255),
            "green" => (0, 255, 0),
            _ => (255, 255, 255),
        };
        // Each texel covers 10 x 10 pixels, so (2, 2) is well inside the top left one. With sx =
        // -1 the columns swap and blue is read there.
        Assert.Equal(expected, target.Rgb(2, 2));
    }
}
