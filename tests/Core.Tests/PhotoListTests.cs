/*
 * Follows a list of photo paths from the host's message to the pictures in the slideshow. The list
 * is split at question marks, each piece is loaded by a routine, pieces that fail are left out,
 * and the theme is rebuilt from its template. PhotoFiles writes real image files for this, and
 * PhotoLoadingForTests loads one through the gallery loader alone to check scaling. Card_GetImages
 * is static, so a test that depends on it sets it or loads it first.
 */
using GlimmerlyTunes;
using Scenery.Mathematics;
using Scenery.Rendering;
using SkiaSharp;

namespace Core.Tests;

/// <summary>Small photo files made for a test.</summary>
internal static class PhotoFiles
{
    /// <summary>
    /// Returns the paths in order, p0.png onwards. Each picture has its own width and red value, so
    /// they can be told apart. The byte cast holds 40 * i only up to i = 6, which gives 240.
    /// </summary>
    public static string[] Make(string dir, int count)
    {
        var paths = new string[count];
        for (var i = 0; i < count; i++)
        {
            paths[i] = Path.Combine(dir, $"p{i}.png");
            using var bitmap = new SKBitmap(40 + i, 30);
            bitmap.Erase(new SKColor((byte)(40 * i), 90, 160));
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(paths[i], data.ToArray());
        }

        return paths;
    }
}

internal static class PhotoLoadingForTests
{
    /// <summary>
    /// Goes through the gallery loader with the editor's own size limit, so a test sees the scaling
    /// a picked photo gets. The caller disposes the texture.
    /// </summary>
    public static Texture2D Default(string path) => new Scenery.Pictures.GalleryImageLoader().Load(path, MovieBundelDow.MaxPhotoSize).Texture;
}

public sealed class PhotoListTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("photos").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A closing question mark yields an empty last piece, so such a list has one entry more than
    /// it has photos. Spaces stay, as they may belong to a file name.
    /// </summary>
    [Theory]
    [InlineData("/a.jpg?/b.jpg?", new[] { "/a.jpg", "/b.jpg", "" })]
    [InlineData("/a.jpg", new[] { "/a.jpg" })]
    [InlineData(" /a b.jpg ?/c.jpg", new[] { " /a b.jpg ", "/c.jpg" })]
    [InlineData("?", new[] { "", "" })]
    public void The_list_splits_on_every_question_mark_keeping_empty_pieces_untrimmed(string list, string[] paths) =>
        Assert.Equal(paths, MovieBundelDow.SplitPaths(list));

    [Fact]
    public void An_empty_list_leaves_no_array()
    {
        using var core = new CoreFixture();
        // An old array is put in place first, to show that an empty list clears it.
        core.Editor.MovieSplitPath = ["/old.jpg"];

        core.Send("MovieBundelDow", "SetPath", "");

        Assert.Null(core.Editor.MovieSplitPath);
    }

    [Fact]
    public void Photos_that_fail_are_skipped_and_later_photos_move_up()
    {
        using var core = new CoreFixture();
        var good = PhotoFiles.Make(_dir, 3);
        var broken = Path.Combine(_dir, "broken.jpg");
        File.WriteAllText(broken, "not a picture");
        // Good and failing photos alternate, so a gap left by a failure would show in the order.
        // The closing mark adds a sixth, empty piece.
        var list = string.Join('?', good[0], Path.Combine(_dir, "missing.jpg"), good[1], broken, good[2]) + "?";
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");

        core.Send("MovieBundelDow", "SetPath", list);
        core.Editor.StartRoutine(MovieBundelDow.instance!.loadImageTexture(false));
        core.Driver.Run(3);

        // The split array keeps all six pieces, while only the three loaded photos become sprites.
        // The missing file, the broken file and the empty piece account for the three log entries.
        Assert.Equal(6, core.Editor.MovieSplitPath!.Length);
        Assert.Equal(["p0.png", "p1.png", "p2.png"], VideoMakerData.Card_GetImages!.Select(s => s.Name));
        Assert.All(VideoMakerData.Card_GetImages!, s => Assert.Equal((0f, 0f), (s.Rect.X, s.Rect.Y)));
        Assert.Equal(3, core.Engine.Log.Entries.Count(e => e.Message.StartsWith("KVT loadImageTexture '", StringComparison.Ordinal)));
        Assert.Equal("Kept", core.App.showPreview!.Name);
    }

    [Fact]
    public void Reselecting_nothing_rebuilds_a_downloaded_theme_from_its_template_without_reloading()
    {
        using var core = new CoreFixture();
        var photos = SlideshowFixture.Photos(2);
        VideoMakerData.Card_GetImages = photos;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        var before = core.Engine.Instantiate(core.App.SpamMovieTheme, core.Engine.FindWithTag("Canvas"));
        core.App.showPreview = before;
        core.Editor.replayPanal!.SetActive(true);

        core.Send("MovieBundelDow", "reselectedImagesPath", "");

        // The same array object proves that nothing was loaded again, since a reload would have
        // had to build a new one from files that don't exist here.
        Assert.Same(photos, VideoMakerData.Card_GetImages);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Kept", core.App.showPreview!.Name);
        Assert.False(core.Editor.replayPanal.ActiveSelf);
    }

    [Fact]
    public void A_big_photo_is_scaled_to_1080_with_its_aspect_kept()
    {
        var path = Path.Combine(_dir, "big.png");
        using (var bitmap = new SKBitmap(2000, 1500))
        {
            bitmap.Erase(SKColors.Orange);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
        }

        using var texture = PhotoLoadingForTests.Default(path);

        // The longer side sets the scale: 1080 / 2000 = 0.54, and 1500 x 0.54 = 810.
        Assert.Equal((1080, 810), (texture.Width, texture.Height));
        // A single colour must come through decoding and scaling unchanged, which would also
        // reveal swapped channels.
        Assert.Equal(Color.FromBytes(255, 165, 0), texture.GetPixel(10, 10));
    }
}
