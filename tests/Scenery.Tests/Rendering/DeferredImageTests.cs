/*
 * Checks that an image recorded by DeferredImage.Record, whose drawing runs only when its pixels
 * are needed, matches one drawn at once on a surface. Draw holds the drawings by name and serves
 * both ways, so that only the time of drawing differs. Each pair is compared twice: Pixels reads
 * the images themselves, and Frame draws them scaled into a larger picture first. Doubled supplies
 * a source that can itself be deferred, for the case of one recording reading another.
 */
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Tests.Rendering;

public sealed class DeferredImageTests
{
    private const int Size = 40;

    /// <summary>A picture with transparency, soft edges and detail: a gradient disc over a checker.</summary>
    private static SKImage Source()
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKImageInfo.PlatformColorType, SKAlphaType.Premul))!;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        for (var y = 0; y < Size; y += 5)
        {
            // Odd rows start 5 further right: y = 0 gives x = 0, 10, 20 and y = 5 gives (5 / 5) %
            // 2 * 5 = 5, then 15, 25.
            for (var x = (y / 5) % 2 * 5; x < Size; x += 10)
            {
                paint.Color = new SKColor(40, 200, 90, 180);
                c.DrawRect(x, y, 5, 5, paint);
            }
        }

        // The gradient reaches zero alpha at radius 16, where the circle ends, so the disc fades
        // out instead of stopping at an edge.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(20, 20), 16, [new SKColor(255, 240, 120), new SKColor(255, 40, 90, 0)], SKShaderTileMode.Clamp);
        paint.Shader = shader;
        c.DrawCircle(20, 20, 16, paint);
        return surface.Snapshot();
    }

    /// <summary>
    /// Each name picks a case in Draw and an image size in the test, so a new name needs both; Draw
    /// takes an unknown one for the tint of a doubled copy.
    /// </summary>
    public static TheoryData<string> Drawings => ["tint", "doubled", "halved", "tint of doubled"];

    private static void Draw(string name, SKCanvas canvas, SKImage source)
    {
        switch (name)
        {
            case "tint":
                using (var filter = SKColorFilter.CreateBlendMode(new SKColor(0xFFFFE6B2), SKBlendMode.Modulate))
                using (var paint = new SKPaint { ColorFilter = filter })
                {
                    // The image is translucent and blended over the canvas, so its pixels come out
                    // right only on a cleared ground.
                    canvas.Clear(SKColors.Transparent);
                    canvas.DrawImage(source, 0, 0, paint);
                }

                break;
            case "doubled" or "halved":
                // Src replaces the pixels below, alpha included, so this case needs no clear.
                using (var paint = new SKPaint { BlendMode = SKBlendMode.Src })
                {
                    var side = name == "doubled" ? Size * 2 : Size / 2;
                    canvas.DrawImage(source, new SKRect(0, 0, Size, Size), new SKRect(0, 0, side, side), new SKSamplingOptions(SKFilterMode.Linear), paint);
                }

                break;
            default:
                // A tinted copy of a doubled copy, drawn from a doubled copy that is itself recorded.
                using (var filter = SKColorFilter.CreateBlendMode(new SKColor(0xFFB2E6FF), SKBlendMode.Modulate))
                using (var paint = new SKPaint { ColorFilter = filter })
                {
                    canvas.Clear(SKColors.Transparent);
                    canvas.DrawImage(source, 0, 0, paint);
                }

                break;
        }
    }

    [Theory]
    [MemberData(nameof(Drawings))]
    public void An_image_drawn_when_first_drawn_has_the_pixels_of_one_drawn_at_once(string name)
    {
        using var source = Source();

        // A copy of a copy: the one drawn later reads the other's pixels, drawn when first read.
        using var doubledNow = name == "tint of doubled" ? Doubled(source, deferred: false) : null;
        using var doubledLater = name == "tint of doubled" ? Doubled(source, deferred: true) : null;
        // Must equal the area Draw fills: 80 for both doubled cases, 20 for the halved one and 40
        // for the plain tint.
        var side = name is "doubled" or "tint of doubled" ? Size * 2 : name == "halved" ? Size / 2 : Size;
        var info = new SKImageInfo(side, side, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)!;
        Draw(name, surface.Canvas, doubledNow ?? source);
        using var now = surface.Snapshot();
        // The recording may read its source as late as the comparisons below. Using declarations
        // are disposed in reverse order, so the sources outlive the image that draws them.
        using var deferred = DeferredImage.Record(side, side, canvas => Draw(name, canvas, doubledLater ?? source))!;

        // Without this an image drawn at once would pass the pixel comparisons as well. It comes
        // before Pixels, which forces the drawing.
        Assert.True(deferred.IsLazyGenerated);
        Assert.Equal(Pixels(now), Pixels(deferred));

        // Drawn into a frame, scaled and smoothly sampled as a copy is, both give the frame the same pixels.
        Assert.Equal(Frame(now), Frame(deferred));
    }

    private static SKImage Doubled(SKImage source, bool deferred)
    {
        // The local function hides the static method of the same name, hence the call through the
        // class.
        void Draw(SKCanvas canvas) => DeferredImageTests.Draw("doubled", canvas, source);
        if (deferred)
        {
            return DeferredImage.Record(Size * 2, Size * 2, Draw)!;
        }

        using var surface = SKSurface.Create(new SKImageInfo(Size * 2, Size * 2, SKImageInfo.PlatformColorType, SKAlphaType.Premul))!;
        Draw(surface.Canvas);
        return surface.Snapshot();
    }

    private static byte[] Pixels(SKImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        // Asserted because two failed reads would leave two untouched bitmaps to compare.
        Assert.True(image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0));
        var bytes = bitmap.Bytes;
        return bytes;
    }

    private static byte[] Frame(SKImage image)
    {
        using var frame = SKSurface.Create(new SKImageInfo(64, 64, SKImageInfo.PlatformColorType, SKAlphaType.Premul))!;
        frame.Canvas.Clear(new SKColor(20, 10, 40));
        // The target is 58 by 54, so an image 80 wide is scaled by 0.725 across and 0.675 down,
        // and linear sampling has to mix neighbouring texels.
        frame.Canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), new SKRect(3, 5, 61, 59), new SKSamplingOptions(SKFilterMode.Linear), new SKPaint());
        using var snapshot = frame.Snapshot();
        return Pixels(snapshot);
    }
}
