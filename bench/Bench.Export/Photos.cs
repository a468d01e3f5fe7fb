/*
 * Fills a folder with synthetic JPEGs named by index, drawn up to four at a time: a gradient, then
 * sixty translucent circles, then a noise layer, encoded at quality 90. The index seeds the random
 * choices, so a given index and size yields the same drawing again.
 */
using SkiaSharp;

namespace Bench.Export;

/// <summary>Makes camera-sized test photos: gradients, shapes and grain, so they compress like photographs.</summary>
internal static class Photos
{
    public static void Generate(string folder, int count, int longSide, int shortSide)
    {
        Directory.CreateDirectory(folder);
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // Every third one stands upright, as a phone's photos do.
            var (w, h) = i % 3 == 2 ? (shortSide, longSide) : (longSide, shortSide);
            // Random is not safe to share between threads, so each iteration owns one.
            var random = new Random(i);
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
            using (var canvas = new SKCanvas(bitmap))
            {
                using var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [Colour(random), Colour(random), Colour(random)], SKShaderTileMode.Clamp);
                using var paint = new SKPaint { Shader = sky };
                canvas.DrawRect(0, 0, w, h, paint);
                using var shape = new SKPaint { IsAntialias = true };
                for (var s = 0; s < 60; s++)
                {
                    shape.Color = Colour(random).WithAlpha((byte)random.Next(60, 220));
                    // The radius runs from 40 to just under a fifth of the width, 40 to 599 for w
                    // = 3000. Below w = 200 the upper bound falls under 40 and Next throws.
                    canvas.DrawCircle(random.Next(w), random.Next(h), random.Next(40, w / 5), shape);
                }

                using var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.6f, 0.6f, 2, i), BlendMode = SKBlendMode.Overlay };
                canvas.DrawRect(0, 0, w, h, grain);
            }

            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
            // Two digits keep name order equal to index order up to 100 pictures; a file of the
            // same name is overwritten.
            using var file = File.Create(Path.Combine(folder, $"photo-{i:00}.jpg"));
            data.SaveTo(file);
        });
    }

    private static SKColor Colour(Random random) => new((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
}
