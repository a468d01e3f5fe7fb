/*
 * Rasterises a recorded picture on a black surface, either to time it or to turn it into pixels
 * for a PNG or a comparison. Timing repeats the drawing on one surface and reads CpuClock around
 * each run. Saving and comparing share one path that draws once and reads the result back as RGBA,
 * so a frame written by SavePng can later be given to Compare by its path.
 */
using SkiaSharp;

namespace Bench.Drawing;

/// <summary>Rasterises recorded frames the way the export's workers do: into a surface in the platform's pixel order.</summary>
internal static class FrameTimer
{
    /// <summary>The median and the fastest of many rasterisations; the fastest is the least disturbed on a busy machine.</summary>
    public static (double Median, double Fastest) Milliseconds(SKPicture picture, int width, int height, int runs)
    {
        using var surface = Surface(width, height);
        var times = new double[runs];
        // The three runs with negative indexes warm up code and caches and are not stored.
        for (var i = -3; i < runs; i++)
        {
            var start = CpuClock.NowMilliseconds();
            Rasterise(picture, surface);
            if (i >= 0)
            {
                times[i] = CpuClock.NowMilliseconds() - start;
            }
        }

        Array.Sort(times);
        // With 31 runs the median is index 15 of the sorted times; an even count takes the upper
        // middle. At least one run is needed, or the index fails.
        return (times[runs / 2], times[0]);
    }

    public static void SavePng(SKPicture picture, int width, int height, string path)
    {
        using var bitmap = Pixels(picture, width, height);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// The largest difference of any channel from a saved frame, how many pixels differ by more than 8, and
    /// how many by more than the golden frames' tolerance (36).
    /// </summary>
    public static (int Max, int Over, int OverGolden) Compare(SKPicture picture, int width, int height, string path)
    {
        using var actual = Pixels(picture, width, height);
        using var expected = SKBitmap.Decode(path);
        // An unreadable or differently sized frame counts as wholly different, and no difference
        // image is written.
        if (expected == null || expected.Width != width || expected.Height != height)
        {
            return (255, width * height, width * height);
        }

        var (max, over, overGolden) = (0, 0, 0);
        using var diff = new SKBitmap(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = actual.GetPixel(x, y);
                var e = expected.GetPixel(x, y);
                // Alpha is left out; the pixel counts by its worst colour channel.
                var d = Math.Max(Math.Max(Math.Abs(a.Red - e.Red), Math.Abs(a.Green - e.Green)), Math.Abs(a.Blue - e.Blue));
                max = Math.Max(max, d);
                over += d > 8 ? 1 : 0;
                overGolden += d > 36 ? 1 : 0;
                // Differences up to 8 show as grey, 30 levels a step, so 3 gives 90 and 8 gives
                // 240; larger ones turn magenta.
                diff.SetPixel(x, y, d > 8 ? SKColors.Magenta : new SKColor((byte)Math.Min(255, d * 30), (byte)Math.Min(255, d * 30), (byte)Math.Min(255, d * 30)));
            }
        }

        if (max > 0)
        {
            using var data = diff.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.ChangeExtension(path, ".diff.png"), data.ToArray());
        }

        return (max, over, overGolden);
    }

    internal static SKSurface Surface(int width, int height) =>
        SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul))
        ?? throw new InvalidOperationException("no surface for a frame");

    private static void Rasterise(SKPicture picture, SKSurface surface)
    {
        surface.Canvas.Clear(SKColors.Black);
        surface.Canvas.DrawPicture(picture);
        // Flushing keeps pending drawing inside the timed span.
        surface.Canvas.Flush();
    }

    private static SKBitmap Pixels(SKPicture picture, int width, int height)
    {
        using var surface = Surface(width, height);
        Rasterise(picture, surface);
        // A fixed pixel format keeps channel values independent of the platform's order. The
        // caller disposes the bitmap.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }
}
