/*
 * Checks that an opaque picture given to Texture2D.Compressed is decoded again on demand, close to
 * the original, and that one with an alpha channel is left uncompressed. Gradient makes the
 * sources, so a pixel of the original can be compared with the same pixel after the round trip.
 * DecodedPictures holds the running total that the first test watches.
 */
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Tests.Rendering;

/// <summary>Textures held as JPEG: the same picture when drawn, the decoded pixels kept within their budget.</summary>
public sealed class CompressedTextureTests
{
    [Fact]
    public void A_compressed_photo_draws_as_the_original_and_many_of_them_keep_the_decoded_pixels_within_the_budget()
    {
        using var original = Gradient(1080, 810, SKAlphaType.Opaque);
        var expected = original.PeekPixels().GetPixelColor(700, 300);
        // Each picture decodes to 1080 * 810 * 4 = 3,499,200 bytes, so all thirty together would
        // take about 105 MB.
        var textures = Enumerable.Range(0, 30).Select(_ => Texture2D.Compressed(Gradient(1080, 810, SKAlphaType.Opaque))).ToList();
        try
        {
            Assert.All(textures, t => Assert.True(t.IsCompressed));
            Assert.Equal((1080, 810), (textures[0].Width, textures[0].Height));
            foreach (var texture in textures)
            {
                Assert.NotNull(texture.GetImage());
                // Checked after each decode, since a check after the loop would miss a passing
                // excess. The lower bound of 1 shows that decoded pixels are counted at all.
                Assert.InRange(DecodedPictures.Bytes, 1, DecodedPictures.MaxBytes);
            }

            // Given up long ago, the first one decodes again, to the same picture within JPEG's error.
            var again = textures[0].GetImage()!;
            var drawn = again.PeekPixels().GetPixelColor(700, 300);
            Assert.InRange(Math.Abs(drawn.Red - expected.Red), 0, 3);
            Assert.InRange(Math.Abs(drawn.Green - expected.Green), 0, 3);
            Assert.InRange(Math.Abs(drawn.Blue - expected.Blue), 0, 3);
        }
        finally
        {
            textures.ForEach(t => t.Dispose());
        }

        Assert.True(textures[0].IsDisposed);
        Assert.Null(textures[0].GetImage());
    }

    [Fact]
    public void A_picture_with_transparency_keeps_its_pixels()
    {
        // JPEG has no alpha channel. The gradient's colours are opaque here too, so the Premul
        // alpha type alone is enough to rule out compression.
        using var texture = Texture2D.Compressed(Gradient(64, 64, SKAlphaType.Premul));
        Assert.False(texture.IsCompressed);
        Assert.Equal(64, texture.Image.Width);
    }

    private static SKImage Gradient(int w, int h, SKAlphaType alpha)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, alpha));
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [SKColors.DarkBlue, SKColors.Orange], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        surface.Canvas.DrawRect(0, 0, w, h, paint);
        return surface.Snapshot();
    }
}
