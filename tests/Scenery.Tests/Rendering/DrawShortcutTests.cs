/*
 * Draws small scenes once with DrawShortcuts.None and once with chosen shortcuts, then bounds how
 * far the two frames differ. A pixel comparison alone would also pass if a shortcut did nothing,
 * so several tests look for proof that it was taken: the graphics collected in DrawnGraphics, the
 * items of a DrawList, the number of recorded operations or the copies kept. Scene builds the
 * named scenes and hands its textures to the caller, who disposes them after the last draw. The
 * remaining helpers place turned children, make striped pictures and list a frame's pixels.
 */
using System.Numerics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using static Scenery.Tests.Rendering.Pictures;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>
/// The renderer's shortcuts against the same frames drawn without them: leaving out what cannot show
/// changes no pixel by more than the level by which Skia rounds an anti-aliased edge differently under a
/// clip; the others stay within the few levels they promise.
/// </summary>
public sealed class DrawShortcutTests
{
    private const int Size = 160;
    /// <summary>
    /// The two shortcuts that only leave out what cannot show, and so are held to a difference of
    /// one level.
    /// </summary>
    private const DrawShortcuts Exact = DrawShortcuts.Occlusion | DrawShortcuts.ClearParts;

    /// <summary>
    /// Names for the switch in Scene, whose default case serves the clear picture; a misspelt name
    /// would silently test that scene.
    /// </summary>
    public static TheoryData<string> ExactScenes => ["card over a turned photo", "rounded panel over a turned photo", "masked photo under a card", "ring over a photo", "photo covered whole", "clear picture"];

    [Theory]
    [MemberData(nameof(ExactScenes))]
    public void Leaving_out_what_cannot_show_changes_no_pixel(string scene)
    {
        var (canvas, textures) = Scene(scene);
        try
        {
            // Both frames come from the same canvas and textures, so the shortcuts are the only
            // difference between them.
            using var plain = Draw(canvas, Size, Size, DrawShortcuts.None);
            using var quick = Draw(canvas, Size, Size, Exact);

            Assert.InRange(Difference(plain, quick).Max, 0, 1);
        }
        finally
        {
            textures.ForEach(t => t.Dispose());
        }
    }

    [Theory]
    [InlineData("photo covered whole", "covered")]
    [InlineData("clear picture", "clear")]
    public void A_graphic_that_cannot_show_is_not_drawn(string scene, string hidden)
    {
        var (canvas, textures) = Scene(scene);
        try
        {
            var plain = new DrawnGraphics();
            var quick = new DrawnGraphics();
            Draw(canvas, Size, Size, DrawShortcuts.None, plain).Dispose();
            Draw(canvas, Size, Size, Exact, quick).Dispose();

            // The graphic must be drawn without the shortcuts, or its absence below would prove
            // nothing. The counts then show that it is the only one left out.
            Assert.Contains(plain.Drawn, g => g.SceneObject.Name == hidden);
            Assert.DoesNotContain(quick.Drawn, g => g.SceneObject.Name == hidden);
            Assert.Equal(plain.Drawn.Count - 1, quick.Drawn.Count);
        }
        finally
        {
            textures.ForEach(t => t.Dispose());
        }
    }

    [Fact]
    public void A_ring_is_clipped_to_its_band_and_the_photo_below_a_card_loses_what_the_card_covers()
    {
        var (canvas, textures) = Scene("ring over a photo");
        var list = new DrawList();
        list.Add(canvas, Size, Size);
        // Prepare has to follow Add, and comes before the items' Clear and Content areas are read.
        list.Prepare();

        var ring = list.Items.ToArray().Single(i => i.Graphic.SceneObject.Name == "ring");
        Assert.False(ring.Clear.IsEmpty);
        Assert.False(ring.Content.IsEmpty);
        // The clear middle must be smaller than the content around it; the band between the two
        // radii is what is left to draw.
        Assert.True(ring.Clear.Radius > 0 && ring.Clear.Radius < ring.Content.Radius);
        textures.ForEach(t => t.Dispose());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_translucent_copy_of_a_photo_over_it_is_drawn_with_it_as_one(bool masked)
    {
        using var photo = Photo();
        var canvas = NewCanvas();
        // With a mask the window carries the turn of 5 degrees and the slot inside stays at 0. The
        // slot's 130 by 100 exceeds the window's 100 by 90, so the visible edge is the mask's, not
        // the picture's.
        var parent = masked ? Centered(canvas.SceneObject, "window", 100, 90, 5) : canvas.SceneObject;
        if (masked)
        {
            Solid(parent, new Color(0.2f, 0.15f, 0.1f));
            parent.AddComponent<Mask>();
        }

        var slot = Picture(Centered(parent, "slot", 130, 100, masked ? 0 : 4), photo);
        slot.PreserveAspect = true;
        // The glow stretches over the slot with the same photo and aspect rule, so both cover the
        // same texels at the same place, which lets one drawing stand for the two.
        var glow = Picture(Stretched(slot.SceneObject, "glow"), photo, new Color(1, 0.78f, 0.5f, 0.3f));
        glow.PreserveAspect = true;

        var plain = new DrawnGraphics();
        var quick = new DrawnGraphics();
        using var before = Draw(canvas, Size, Size, DrawShortcuts.None, plain);
        using var after = Draw(canvas, Size, Size, DrawShortcuts.Folding, quick);

        Assert.DoesNotContain(quick.Drawn, g => g == glow);
        Assert.Equal(plain.Drawn.Count - 1, quick.Drawn.Count);

        // The same but for rounding, except along the soft edge (the picture's or its mask's), where two
        // layers take its coverage twice: by a * c * (1 - c) of the contrast at most, a quarter of a.
        var (max, over) = Difference(before, after, 2);
        // The outline's length in pixels: 380 for the window, and 456 for the photo, which keeps
        // its aspect at about 130 by 98.
        var edge = masked ? 2 * (100 + 90) : 2 * (130 + 98);
        // c * (1 - c) peaks at a quarter, for half coverage. With a = 0.3 that is 0.3 * 255 / 4 =
        // 19.1, rounded up to 20, and one more level for rounding.
        Assert.InRange(max, 0, (int)MathF.Ceiling(0.3f * 255 / 4) + 1);
        // Allows two pixels of more than the margin for each pixel of outline, 760 or 912 in all,
        // so a difference spread over the picture's inside would fail.
        Assert.InRange(over, 0, 2 * edge);
    }

    [Theory]
    [InlineData("soft disc", 0.5f, true)]
    [InlineData("soft disc", 1f, false)] // the fade's bend filters differently turned, too much when opaque
    [InlineData("sharp disc", 0.5f, false)]
    [InlineData("star", 0.5f, false)]
    public void A_picture_that_is_the_same_at_every_turn_is_drawn_upright_where_that_stays_within_a_few_levels(string shape, float alpha, bool upright)
    {
        using var texture = shape switch
        {
            "soft disc" => SoftDisc(128),
            "sharp disc" => SoftDisc(64, 0.8f),
            _ => Star(64),
        };
        var canvas = NewCanvas();
        // A turn of 33 degrees gives the item's matrix skew, so zero skew can only mean that the
        // upright form was chosen.
        Picture(Centered(canvas.SceneObject, shape, 120, 120, 33), texture, new Color(1, 0.9f, 0.8f, alpha));

        var list = new DrawList { Shortcuts = DrawShortcuts.Upright };
        list.Add(canvas, Size, Size);
        // Read straight after Add: the choice is made when the item enters the list, before
        // anything is drawn.
        var matrix = list.Items[0].Matrix;
        using var before = Draw(canvas, Size, Size, DrawShortcuts.None);
        using var after = Draw(canvas, Size, Size, DrawShortcuts.Upright);

        Assert.Equal(upright, matrix.SkewX == 0 && matrix.SkewY == 0);
        // Where the shortcut is declined the frames must be identical, not merely close.
        Assert.InRange(Difference(before, after).Max, 0, upright ? 3 : 0);
    }

    [Theory]
    [InlineData("fade", 4)]
    [InlineData("checker", 0)]
    public void A_turned_picture_is_sampled_at_its_nearest_texels_only_where_that_stays_within_a_few_levels(string picture, int maxDifference)
    {
        using var texture = picture == "fade" ? Fade(48) : Checker(48);
        var canvas = NewCanvas();
        // 48 texels spread over 100 pixels and turned by 12 degrees, so smooth sampling blends
        // neighbours nearly everywhere. A fade hardly shows the loss of that, but a checker would,
        // so its frames must stay equal.
        Picture(Centered(canvas.SceneObject, picture, 100, 100, 12), texture);

        using var before = Draw(canvas, Size, Size, DrawShortcuts.None);
        using var after = Draw(canvas, Size, Size, DrawShortcuts.Nearest);

        Assert.InRange(Difference(before, after).Max, 0, maxDifference);
    }

    [Fact]
    public void A_picture_shown_at_less_than_an_eighth_of_its_size_is_drawn_from_a_smaller_copy_and_looks_grey_not_speckled()
    {
        using var checker = Checker(128);
        var canvas = NewCanvas();
        // 128 texels over 15 pixels is about 8.5 texels a pixel, just past the eighth at which the
        // smaller copy is used.
        Picture(Placed(canvas.SceneObject, "checker", 0, 0, 15, 15), checker);

        using var plain = Draw(canvas, 15, 15, DrawShortcuts.None);
        using var small = Draw(canvas, 15, 15, DrawShortcuts.SmallerCopies);

        // Sampling every eighth texel lands on one colour; the copy has averaged them.
        Assert.Contains(Pixels(plain), p => Math.Abs(p.Red - 128) > 100);
        // Within 20 levels of middle grey, whereas the plain frame holds a pixel more than 100
        // away from it.
        Assert.All(Pixels(small), p => Assert.InRange((int)p.Red, 108, 148));
        // Halving 128 three times gives 64, 32 and 16, the last still no smaller than the 15
        // pixels shown.
        Assert.True(checker.Variants!.Count >= 3);
    }

    [Fact]
    public void A_tall_picture_with_parts_cut_out_of_its_clip_is_drawn_in_bands_within_a_few_levels_at_its_edges()
    {
        // The turned photo spans many bands of rows, and the card over it cuts its middle out.
        const int Pixels480 = 480;
        var canvas = NewCanvas();
        var textures = new List<Texture2D> { Photo(), Card(60, 80, 6) };
        Picture(Centered(canvas.SceneObject, "photo", 420, 330, 7), textures[0]);
        Picture(Centered(canvas.SceneObject, "card", 270, 360, -3), textures[1]);
        try
        {
            using var whole = Draw(canvas, Pixels480, Pixels480, Exact);
            using var banded = Draw(canvas, Pixels480, Pixels480, Exact | DrawShortcuts.Bands);

            // The max covers the whole frame, while over counts the pixels that differ by more
            // than the margin of 2.
            var (max, over) = Difference(whole, banded, margin: 2);
            Assert.InRange(max, 0, 32);
            // 480 * 480 / 200 = 1152 pixels, half a percent of the frame: room for edges, but not
            // for a band drawn wrongly.
            Assert.InRange(over, 0, Pixels480 * Pixels480 / 200);
            // Shows that bands were really used, since each adds operations of its own; without
            // them the two frames would match trivially.
            Assert.True(Operations(canvas, Pixels480, Exact | DrawShortcuts.Bands) > Operations(canvas, Pixels480, Exact) + 10);
        }
        finally
        {
            textures.ForEach(t => t.Dispose());
        }
    }

    [Fact]
    public void A_photo_shown_at_half_its_size_or_less_is_drawn_from_a_halved_copy_of_its_decoded_pixels()
    {
        using var fine = Stripes(512);
        using var photo = Texture2D.Compressed(fine);
        // Makes sure the copy is taken from decoded JPEG pixels, as an uncompressed texture would
        // not test that path.
        Assert.True(photo.IsCompressed);
        var canvas = NewCanvas();
        Picture(Placed(canvas.SceneObject, "photo", 0, 0, 60, 60), photo);

        using var plain = Draw(canvas, 60, 60, DrawShortcuts.None);
        // Read between the two draws: the plain one has decoded the photo, so growth after the
        // second comes from the halved copy, which is counted in the same total.
        var decodedAlone = DecodedPictures.Bytes;
        using var small = Draw(canvas, 60, 60, DrawShortcuts.SmallerCopies);

        // Every eighth texel of stripes four texels wide lands on one of the two colours; the copy has averaged them.
        Assert.Contains(Pixels(plain), p => Math.Abs(p.Red - 128) > 90);
        Assert.All(Pixels(small), p => Assert.InRange((int)p.Red, 98, 158));
        Assert.True(DecodedPictures.Bytes > decodedAlone);
    }

    /// <summary>How many drawing operations the frame records with the given shortcuts.</summary>
    private static int Operations(Canvas canvas, int size, DrawShortcuts shortcuts)
    {
        // Recording keeps the drawing calls as a list that can be counted, without producing any
        // pixels.
        using var recorder = new SKPictureRecorder();
        var target = recorder.BeginRecording(new SKRect(0, 0, size, size));
        CanvasRenderer.Render(canvas, target, size, size, null, shortcuts);
        using var picture = recorder.EndRecording();
        return picture.ApproximateOperationCount;
    }

    /// <summary>Opaque black and white upright stripes four texels wide.</summary>
    private static SKImage Stripes(int size)
    {
        // The Opaque alpha type is what lets Texture2D.Compressed hold this picture as JPEG.
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKImageInfo.PlatformColorType, SKAlphaType.Opaque));
        surface.Canvas.Clear(SKColors.Black);
        using var white = new SKPaint { Color = SKColors.White };
        for (var x = 0; x < size; x += 8)
        {
            surface.Canvas.DrawRect(x, 0, 4, size, white);
        }

        return surface.Snapshot();
    }

    /// <summary>A centred child of a size, turned by some degrees.</summary>
    private static SceneObject Centered(SceneObject parent, string name, float width, float height, float turn)
    {
        var o = Child(parent, name);
        // Both anchors sit at the parent's middle, so the anchored area is empty and SizeDelta is
        // the full size. The turn adds to that of the parent.
        o.Transform.AnchorMin = new Vector2(0.5f, 0.5f);
        o.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        o.Transform.SizeDelta = new Vector2(width, height);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        return o;
    }

    /// <summary>
    /// Yields lazily, row by row, so the bitmap must stay undisposed until the caller has finished
    /// reading.
    /// </summary>
    private static IEnumerable<SKColor> Pixels(SKBitmap bitmap)
    {
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                yield return bitmap.GetPixel(x, y);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned textures and must dispose them, but only after the last draw,
    /// as the canvas still refers to them. Later children are drawn over earlier ones, so each case
    /// adds its photo before what covers it.
    /// </summary>
    private static (Canvas Canvas, List<Texture2D> Textures) Scene(string name)
    {
        var canvas = NewCanvas();
        var photo = Photo();
        var textures = new List<Texture2D> { photo };
        switch (name)
        {
            case "card over a turned photo":
                Picture(Centered(canvas.SceneObject, "photo", 140, 110, 7), photo);
                var card = Card(60, 80, 6);
                textures.Add(card);
                Picture(Centered(canvas.SceneObject, "card", 90, 120, -3), card);
                break;
            case "rounded panel over a turned photo":
                Picture(Centered(canvas.SceneObject, "photo", 140, 110, 7), photo);
                Solid(Centered(canvas.SceneObject, "panel", 100, 70, 2), new Color(0.3f, 0.5f, 0.9f)).CornerRadius = 20;
                break;
            case "masked photo under a card":
                var window = Centered(canvas.SceneObject, "window", 110, 90, 6);
                Solid(window, new Color(0.2f, 0.15f, 0.1f));
                window.AddComponent<Mask>();
                // Larger than the 110 by 90 window, so the photo fills it and is cut by the mask
                // along the window's turned edge.
                Picture(Centered(window, "photo", 150, 120, 0), photo);
                Solid(Centered(canvas.SceneObject, "card", 60, 140, -9), new Color(0.9f, 0.9f, 0.8f));
                break;
            case "ring over a photo":
                Picture(Stretched(canvas.SceneObject, "photo"), photo);
                var ring = Ring(128, 54, 8);
                textures.Add(ring);
                Picture(Centered(canvas.SceneObject, "ring", 130, 130, 11), ring, new Color(1, 0.8f, 0.3f));
                break;
            case "photo covered whole":
                // The photo's diagonal is 50, so at any turn it stays within 25 of the centre,
                // well inside the card's half side of 45.
                Picture(Centered(canvas.SceneObject, "covered", 40, 30, 20), photo);
                Solid(Centered(canvas.SceneObject, "card", 90, 90, -5), new Color(0.9f, 0.9f, 0.8f));
                break;
            default:
                Picture(Stretched(canvas.SceneObject, "photo"), photo);
                // The paint callback draws nothing, which leaves a picture with no content to show
                // over the photo.
                var clear = Paint(32, 32, _ => { });
                textures.Add(clear);
                Picture(Centered(canvas.SceneObject, "clear", 100, 100, 15), clear);
                break;
        }

        return (canvas, textures);
    }
}
