using SkiaSharp;

namespace TestSupport;

/// <summary>
/// Compares a rendered picture with a committed reference PNG within a tolerance. A missing reference, or
/// the update variable set to 1, writes the reference and fails so that someone looks at it; a mismatch
/// writes the actual picture and a diff (magenta where a pixel is off) beside the test binaries.
/// </summary>
public static class GoldenImage
{
    public static void AssertMatches(SKBitmap actual, string referencePath, GoldenTolerance tolerance, string updateVariable)
    {
        ArgumentNullException.ThrowIfNull(actual);
        if (!File.Exists(referencePath) || Scenery.Host.MachineEnvironment.Variable(updateVariable) == "1")
        {
            Save(actual, referencePath);
            Assert.Fail($"wrote a new reference to {referencePath}; look at it and commit it");
        }

        using var expected = SKBitmap.Decode(referencePath);
        AssertMatches(actual, expected, tolerance, Path.GetFileNameWithoutExtension(referencePath));
    }

    /// <summary>Compares two pictures drawn here; a mismatch writes both and the diff under the given name.</summary>
    public static void AssertMatches(SKBitmap actual, SKBitmap expected, GoldenTolerance tolerance, string name)
    {
        ArgumentNullException.ThrowIfNull(actual);
        ArgumentNullException.ThrowIfNull(expected);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        using var diff = new SKBitmap(actual.Width, actual.Height);
        var bad = 0;
        for (var y = 0; y < actual.Height; y++)
        {
            for (var x = 0; x < actual.Width; x++)
            {
                var d = Difference(actual.GetPixel(x, y), expected.GetPixel(x, y), tolerance.CompareAlpha);
                var off = d > tolerance.PerChannel;
                bad += off ? 1 : 0;
                var grey = (byte)Math.Min(255, d * 4);
                diff.SetPixel(x, y, off ? SKColors.Magenta : new SKColor(grey, grey, grey));
            }
        }

        if (bad > tolerance.AllowedShare * actual.Width * actual.Height)
        {
            var outDir = Path.Combine(AppContext.BaseDirectory, "golden-failures");
            Directory.CreateDirectory(outDir);
            Save(actual, Path.Combine(outDir, name + ".actual.png"));
            Save(expected, Path.Combine(outDir, name + ".expected.png"));
            Save(diff, Path.Combine(outDir, name + ".diff.png"));
            Assert.Fail($"{bad} pixels differ from {name} by more than {tolerance.PerChannel}; actual, expected and diff images are in {outDir}");
        }
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static int Difference(SKColor a, SKColor e, bool alpha)
    {
        var d = Math.Max(Math.Max(Math.Abs(a.Red - e.Red), Math.Abs(a.Green - e.Green)), Math.Abs(a.Blue - e.Blue));
        return alpha ? Math.Max(d, Math.Abs(a.Alpha - e.Alpha)) : d;
    }
}

/// <summary>
/// How far a picture may be from its reference: the per-channel difference that counts a pixel as off, and
/// the share of off pixels allowed (anti-aliasing differs slightly between Skia builds).
/// </summary>
public sealed record GoldenTolerance(int PerChannel, double AllowedShare = 0, bool CompareAlpha = true);
