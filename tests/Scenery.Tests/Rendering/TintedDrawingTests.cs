using Scenery.Mathematics;
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Tests.Rendering;

/// <summary>Images made while drawing (decoded photos, blurred copies) drawn multiplied by a colour.</summary>
public sealed class TintedDrawingTests
{
    [Fact]
    public void A_tinted_image_draws_the_multiplied_colour_whatever_was_drawn_before()
    {
        using var photo = Photo(64, 48, new SKColor(200, 180, 160));
        var warm = new Color(1f, 0.5f, 0.25f);

        var afresh = DrawAfter([], warm, photo);
        Assert.Equal(200, afresh.Red);
        Assert.InRange(afresh.Green, 89, 91);
        Assert.InRange(afresh.Blue, 39, 41);

        // A photo warming up frame by frame, then the same tint again: the very pixels of a first drawing.
        var warming = Enumerable.Range(0, 10).Select(i => new Color(1f, 1f - (i * 0.05f), 1f - (i * 0.07f))).ToArray();
        Assert.Equal(afresh, DrawAfter(warming, warm, photo));
        Assert.Equal(afresh, DrawAfter([warm, warm], warm, photo));
    }

    [Fact]
    public void White_draws_the_image_as_it_is()
    {
        using var photo = Photo(8, 8, new SKColor(200, 30, 10));
        Assert.Equal(new SKColor(200, 30, 10), DrawAfter([], Color.White, photo));
    }

    /// <summary>One context draws the image in each earlier tint, then in the last one; the pixel it gives.</summary>
    private static SKColor DrawAfter(Color[] earlier, Color last, SKImage photo)
    {
        var context = new DrawContext();
        using var target = new SKBitmap(new SKImageInfo(photo.Width, photo.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(target);
        foreach (var tint in earlier.Append(last))
        {
            canvas.Clear(SKColors.Black);
            context.Color = tint;
            context.ResetPaint();
            var whole = SKRect.Create(photo.Width, photo.Height);
            context.DrawTinted(canvas, photo, whole, whole, new SKSamplingOptions(SKFilterMode.Linear));
        }

        return target.GetPixel(photo.Width / 2, photo.Height / 2);
    }

    private static SKImage Photo(int w, int h, SKColor colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        surface.Canvas.Clear(colour);
        return surface.Snapshot();
    }
}
