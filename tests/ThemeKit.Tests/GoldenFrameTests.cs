using System.Globalization;
using System.Runtime.CompilerServices;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.Pictures;
using Scenery.Rendering;
using SkiaSharp;

namespace ThemeKit.Tests;

/// <summary>
/// A frame of each sample theme, rendered headless from its package with the first five demo photos,
/// compared with a committed small reference. Set THEMEKIT_UPDATE_GOLDEN=1 to rewrite the references after
/// an intended change, and look at them before committing.
/// </summary>
[Collection(SampleBuildCollection.Name)]
public sealed class GoldenFrameTests(SampleBuild build)
{
    private const int Tolerance = 36;

    /// <summary>Share of pixels that may differ by more than the tolerance (anti-aliasing between Skia builds).</summary>
    private const double AllowedShare = 0.003;

    [Theory]
    [InlineData("Golden Hour", 4.5f)]
    [InlineData("Golden Hour", 16.2f)]
    [InlineData("Confetti Party", 4.5f)]
    [InlineData("Confetti Party", 11f)]
    [InlineData("Birthday Wishes", 9.5f)]
    [InlineData("Thank You Note", 9f)]
    [InlineData("Sweetheart", 10.6f)]
    [InlineData("Memory Grid", 6.5f)]
    [InlineData("Summer Scrapbook", 8.6f)]
    [InlineData("Birthday Spotlight", 4f)]
    [InlineData("Soft Focus", 5f)]
    [InlineData("Party Pulse", 3f)]
    [InlineData("Neon Vinyl", 3f)]
    [InlineData("Starlight Drift", 4f)]
    public void A_frame_looks_like_the_reference(string name, float seconds)
    {
        var theme = build.Theme(name);
        var file = $"{theme.Record["GameobjectName"]}-{seconds:0.0}s".Replace('.', '_') + ".png";
        var frame = (int.Parse((string)theme.Record["Width"]!, CultureInfo.InvariantCulture), int.Parse((string)theme.Record["Height"]!, CultureInfo.InvariantCulture));
        using var actual = Render(theme.PackagePath, theme.Record["GameobjectName"]!.ToString(), seconds, frame);
        var reference = Path.Combine(GoldenDirectory(), file);
        TestSupport.GoldenImage.AssertMatches(actual, reference, new TestSupport.GoldenTolerance(Tolerance, AllowedShare, CompareAlpha: false), "THEMEKIT_UPDATE_GOLDEN");
    }

    /// <summary>
    /// A camera drawing every frame keeps its steady bottom layers as one image, copies the costly pictures
    /// that stay put and leaves out what its frames' later graphics cover; the frame it draws must be the one
    /// drawn afresh, but for rounding: translucent pixels copied rather than drawn, and edges that a copy's
    /// whole-pixel offset moves by a rounding error, which Skia's 64ths of a pixel can turn into a few levels.
    /// </summary>
    [Theory]
    [InlineData("Golden Hour", 16.2f)]
    [InlineData("Birthday Wishes", 9.5f)]
    [InlineData("Memory Grid", 6.5f)]
    [InlineData("Soft Focus", 5f)]
    public void A_frame_drawn_after_every_frame_before_it_is_the_frame_drawn_afresh(string name, float seconds)
    {
        var theme = build.Theme(name);
        var frame = (int.Parse((string)theme.Record["Width"]!, CultureInfo.InvariantCulture), int.Parse((string)theme.Record["Height"]!, CultureInfo.InvariantCulture));
        var root = theme.Record["GameobjectName"]!.ToString();
        using var afresh = Render(theme.PackagePath, root, seconds, frame, small: false, drawEveryFrame: false);
        using var played = Render(theme.PackagePath, root, seconds, frame, small: false, drawEveryFrame: true);
        TestSupport.GoldenImage.AssertMatches(played, afresh, new TestSupport.GoldenTolerance(8, CompareAlpha: false), $"{root}-{seconds:0.0}s-played");
    }

    private SKBitmap Render(string packagePath, string root, float seconds, (int Width, int Height) frame, bool small = true, bool drawEveryFrame = false)
    {
        using var package = AssetPackage.Open(packagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(root);
        var loader = new GalleryImageLoader();
        var photos = build.Photos.Take(5).Select(p => new Sprite(loader.Load(p, 1080).Texture, name: Path.GetFileName(p))).ToList();
        try
        {
            // The day and month follow the calendar unless given; fixed ones keep the picture the same every day.
            using var renderer = new ThemeRenderer(template, photos, frame.Width, frame.Height, ThemeRenderer.FixedTexts());
            renderer.RunTo(seconds, drawEveryFrame);
            return small ? renderer.Capture(frame.Width / 4, frame.Height / 4) : renderer.Capture();
        }
        finally
        {
            photos.ForEach(p => p.Texture.Dispose());
        }
    }

    private static string GoldenDirectory([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Golden");
}
