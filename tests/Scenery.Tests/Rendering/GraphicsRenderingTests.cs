/*
 * Renders small canvases and checks the pixels for fills, masks, draw order, hiding, tinting,
 * aspect and text. Most tests build a canvas with the shared helpers, render it at a size where
 * canvas units match pixels, and then either read single colours or count the inked pixels in a
 * rectangle. Render coordinates run downwards from the top left, while placed elements are laid
 * out upwards from the bottom left. The text measuring and markup tests skip rendering and ask the
 * component for its preferred size or plain text.
 */
using System.Numerics;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

public sealed class GraphicsRenderingTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, "left")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, "right")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, "bottom")]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, "top")]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, "left")] // clockwise from six o'clock through nine
    [InlineData(FillMethod.Radial360, FillOrigin.Top, "right")]
    public void Half_a_fill_colours_the_half_on_the_origin_side(FillMethod method, FillOrigin origin, string half)
    {
        var canvas = NewCanvas();
        var image = Solid(Stretched(canvas.SceneObject, "fill"), Red);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;
        using var target = Render(canvas, 40, 40);

        // Rows run downwards in the render, so the top half is rows 0 to 19 and the default arm,
        // the bottom, is rows 20 to 39.
        var (x0, y0, x1, y1) = half switch
        {
            "left" => (0, 0, 20, 40),
            "right" => (20, 0, 40, 40),
            "top" => (0, 0, 40, 20),
            _ => (0, 20, 40, 40),
        };
        var total = target.Ink(0, 0, 40, 40);
        var inside = target.Ink(x0, y0, x1, y1);
        // Half of 40 x 40 is 800 pixels; the 20 either way allow for the edge of the fill. The
        // next check allows at most 20 inked pixels outside the expected half, so a fill of the
        // right size on the wrong side fails.
        Assert.InRange(total, 780, 820);
        Assert.InRange(inside, total - 20, total);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1600)]
    public void A_fill_of_nothing_or_everything_draws_nothing_or_all(float amount, int ink)
    {
        var canvas = NewCanvas();
        var image = Solid(Stretched(canvas.SceneObject, "fill"), Red);
        image.Type = ImageType.Filled;
        image.FillAmount = amount;
        using var target = Render(canvas, 40, 40);

        // The ends of the range are exact, with no allowance for edges: 0 must leave no stray
        // pixel and 1 must cover all 40 x 40 = 1600.
        Assert.Equal(ink, target.Ink(0, 0, 40, 40));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mask_clips_its_children_to_its_rectangle(bool showMaskGraphic)
    {
        var canvas = NewCanvas();
        // The mask covers 10 to 30 on both axes. The child is placed relative to it, so it runs
        // from x -90 to 20 on the canvas and fills just the left half of the mask.
        var maskObject = Placed(canvas.SceneObject, "mask", 10, 10, 20, 20);
        Solid(maskObject, Green);
        maskObject.AddComponent<Mask>().ShowMaskGraphic = showMaskGraphic;
        // The child reaches far past the mask on every side but the right, where it stops halfway.
        var child = Placed(maskObject, "photo", -100, -100, 110, 300);
        Solid(child, Red);
        using var target = Render(canvas, 40, 40);

        Assert.Equal(Red.Rgb(), target.Rgb(12, 20));
        // Column 27 is inside the mask but beyond the child, so it shows the mask's own graphic,
        // or black when that is hidden.
        Assert.Equal(showMaskGraphic ? Green.Rgb() : (0, 0, 0), target.Rgb(27, 20));
        Assert.Equal((0, 0, 0), target.Rgb(5, 20)); // left of the mask, where the child would be
        Assert.Equal((0, 0, 0), target.Rgb(15, 35)); // below it
        // With the graphic the whole 20 x 20 mask is inked. Without it only the child's visible
        // part remains, 10 x 20. The hidden graphic must therefore go on clipping.
        Assert.Equal(showMaskGraphic ? 400 : 200, target.Ink(0, 0, 40, 40));
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_moving_one_first_puts_it_below()
    {
        var canvas = NewCanvas();
        Solid(Stretched(canvas.SceneObject, "red"), Red);
        var blue = Stretched(canvas.SceneObject, "blue");
        Solid(blue, Blue);
        using (var target = Render(canvas, 10, 10))
        {
            Assert.Equal(Blue.Rgb(), target.Rgb(5, 5));
        }

        // Sibling order is draw order, so moving blue to the front of the list puts it under red.
        // The same canvas is rendered again and must pick up the change.
        blue.SetAsFirstSibling();
        using (var target = Render(canvas, 10, 10))
        {
            Assert.Equal(Red.Rgb(), target.Rgb(5, 5));
        }
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("disabled graphic")]
    [InlineData("zero alpha")]
    public void Hidden_elements_do_not_draw_and_let_the_one_below_show(string how)
    {
        var canvas = NewCanvas();
        Solid(Stretched(canvas.SceneObject, "below"), Red);
        var group = Stretched(canvas.SceneObject, "group");
        var top = Stretched(group, "top");
        var image = Solid(top, Blue);
        // The cases switch off different levels: the object itself, its parent while the object
        // stays active, the image component alone, and finally just the colour, with everything
        // still enabled. Red must show through in each.
        switch (how)
        {
            case "inactive object":
                top.SetActive(false);
                break;
            case "inactive parent":
                group.SetActive(false);
                break;
            case "disabled graphic":
                image.Enabled = false;
                break;
            default:
                image.Color = Blue.WithAlpha(0);
                break;
        }

        using var target = Render(canvas, 10, 10);

        Assert.Equal(Red.Rgb(), target.Rgb(5, 5));
    }

    [Fact]
    public void A_colour_tints_the_sprite_and_its_alpha_blends()
    {
        using var white = Scenery.Rendering.Texture2D.Solid(Scenery.Mathematics.Color.White, 4, 4);
        var canvas = NewCanvas();
        var image = Stretched(canvas.SceneObject, "pic").AddComponent<Image>();
        image.Sprite = Scenery.Rendering.Sprite.Create(white);
        image.Color = new Scenery.Mathematics.Color(1, 0.5f, 0, 0.5f);
        using var target = Render(canvas, 10, 10);

        var (r, g, b) = target.Rgb(5, 5);
        // Over black, the white sprite gives red 255 x 0.5 = 127.5 and green 255 x 0.5 x 0.5 =
        // 63.75. The ranges allow for rounding.
        Assert.InRange(r, 126, 129);
        Assert.InRange(g, 62, 66);
        Assert.Equal(0, b);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_centred()
    {
        using var texture = Scenery.Rendering.Texture2D.Solid(Red, 20, 10);
        var canvas = NewCanvas();
        var image = Stretched(canvas.SceneObject, "pic").AddComponent<Image>();
        image.Sprite = Scenery.Rendering.Sprite.Create(texture);
        image.PreserveAspect = true;
        using var target = Render(canvas, 40, 40);

        // 40 wide, 20 high, centred vertically: rows 10..29.
        Assert.Equal(40 * 20, target.Ink(0, 0, 40, 40));
        // This band holds as many pixels as the whole picture, so nothing is drawn above or below
        // it.
        Assert.Equal(40 * 20, target.Ink(0, 10, 40, 30));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.MiddleCenter, -1, -1)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Text_is_drawn_where_its_alignment_puts_it(TextAnchor alignment, int column, int row)
    {
        var canvas = NewCanvas();
        var text = Stretched(canvas.SceneObject, "label").AddComponent<Text>();
        text.Value = "Hi";
        text.FontSize = 20;
        text.Alignment = alignment;
        using var target = Render(canvas, 200, 200);

        var total = target.Ink(0, 0, 200, 200);
        // Without this check a blank render would pass, since the comparisons below would find 0
        // equal to 0.
        Assert.True(total > 50, $"only {total} pixels of text");
        // A negative column stands for the centre, checked in a 60 x 60 box from 70 to 130. The
        // corners use boxes of the same size: index 0 gives 0 to 60 and index 1 gives 140 to 200.
        // All the ink must lie inside the box.
        if (column < 0)
        {
            Assert.Equal(total, target.Ink(70, 70, 130, 130));
        }
        else
        {
            Assert.Equal(total, target.Ink(column * 140, row * 140, (column * 140) + 60, (row * 140) + 60));
        }
    }

    [Fact]
    public void Preferred_width_grows_with_the_text_and_wrapping_makes_it_taller()
    {
        var canvas = NewCanvas();
        var obj = Placed(canvas.SceneObject, "label", 0, 0, 1000, 50);
        var text = obj.AddComponent<Text>();
        text.FontSize = 20;
        var widths = new List<float>();
        foreach (var value in new[] { "a", "a a", "a a a a a a" })
        {
            text.Value = value;
            widths.Add(text.PreferredWidth);
        }

        Assert.True(widths[0] > 0 && widths[0] < widths[1] && widths[1] < widths[2], string.Join(", ", widths));
        // The loop leaves the longest value in place, and the box is 1000 wide, so this is the
        // height of that text on a single line.
        var oneLine = text.PreferredHeight;
        // The box now holds 1 / 2.5 of the text's width, so two lines cannot take it all and at
        // least three are needed. The factor 0.99 below absorbs float rounding.
        obj.Transform.SizeDelta = new Vector2(widths[2] / 2.5f, 50);
        Assert.True(text.PreferredHeight >= 3 * oneLine * 0.99f, $"{text.PreferredHeight} vs one line {oneLine}");
        Assert.Equal(widths[2], text.PreferredWidth); // wrapping does not change the unwrapped width
    }

    [Theory]
    [InlineData("<b>hello</b> world", "hello world")]
    [InlineData("<color=#ff0000>red</color> and <size=30>big</size>", "red and big")]
    [InlineData("<color=#00ff0080>half</color>", "half")]
    [InlineData("a <unknown>tag</unknown> stays", "a <unknown>tag</unknown> stays")]
    [InlineData("unclosed <b", "unclosed <b")]
    [InlineData("stray </b> close", "stray </b> close")]
    public void Rich_text_keeps_the_text_and_drops_the_known_tags(string markup, string plain)
    {
        // No canvas is needed to parse markup. Unknown tags, an unfinished tag and a closing tag
        // without its opening must stay in the text as written.
        var rich = new Scenery.SceneGraph.SceneObject("r").AddComponent<RichText>();
        rich.Value = markup;

        Assert.Equal(plain, rich.PlainText);
    }

    [Fact]
    public void Rich_text_sizes_and_bold_change_the_preferred_size()
    {
        var obj = new Scenery.SceneGraph.SceneObject("r");
        var rich = obj.AddComponent<RichText>();
        rich.FontSize = 20;
        rich.Value = "word";
        // Measured at the base size of 20, these are the yardstick for what follows: a size tag of
        // 40 doubles both, bold widens the text, and a colour tag leaves the width as it was.
        var (plainW, plainH) = (rich.PreferredWidth, rich.PreferredHeight);
        rich.Value = "<size=40>word</size>";
        Assert.Equal(2 * plainW, rich.PreferredWidth, 0.5f);
        Assert.Equal(2 * plainH, rich.PreferredHeight, 0.5f);
        rich.Value = "<b>word</b>";
        Assert.True(rich.PreferredWidth > plainW);
        rich.Value = "<color=#ff0000>word</color>";
        Assert.Equal(plainW, rich.PreferredWidth, 0.01f);
    }

    [Fact]
    public void Rich_text_draws_each_run_in_its_colour()
    {
        var canvas = NewCanvas();
        var text = Stretched(canvas.SceneObject, "label").AddComponent<RichText>();
        text.FontSize = 40;
        text.Value = "<color=#ff0000>II</color><color=#0000ff>II</color>";
        using var target = Render(canvas, 200, 60);

        var pixels = target.ReadPixels();
        var redXs = new List<int>();
        var blueXs = new List<int>();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Each pixel takes four bytes, with red at i and blue at i + 2, and each row has 200
            // pixels. For example i = 1204 is pixel 301, which is column 101 of the second row.
            var x = i / 4 % 200;
            // Only strongly coloured pixels count; faint ones at the edges of the letters fall in
            // neither list.
            if (pixels[i] > 200 && pixels[i + 2] < 50)
            {
                redXs.Add(x);
            }
            else if (pixels[i + 2] > 200 && pixels[i] < 50)
            {
                blueXs.Add(x);
            }
        }

        // Max and Min throw on an empty list, so both lists are checked before the comparison.
        // Red's rightmost column must lie left of blue's first one, so the runs may not overlap.
        Assert.NotEmpty(redXs);
        Assert.NotEmpty(blueXs);
        Assert.True(redXs.Max() < blueXs.Min(), "red runs before blue");
    }
}
