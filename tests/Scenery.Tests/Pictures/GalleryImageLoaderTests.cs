/*
 * Checks how GalleryImageLoader turns picture files into textures: applying the EXIF orientation,
 * scaling large pictures down, refusing unusable files and keeping the readable part of a cut
 * JPEG. Each test encodes a marked picture or builds bytes by hand through TestPictures, stores
 * them with Write in a temporary directory and loads the resulting path. ColourAt then samples
 * near a corner, so the position of the red and green marks shows how the picture was turned. The
 * directory is created per test instance and removed by Dispose.
 */
using Scenery.Pictures;
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Tests.Pictures;

public sealed class GalleryImageLoaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glimmerly-pictures-").FullName;
    private readonly GalleryImageLoader _loader = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Names corners of the loaded texture as it is displayed, after any rotation or mirroring.
    /// </summary>
    public enum Corner
    {
        TopLeft,
        TopRight,
        BottomLeft,
        BottomRight,
    }

    // The stored picture has red at its top left and green at its top right; each EXIF origin moves them.
    [Theory]
    [InlineData(1, Corner.TopLeft, Corner.TopRight, false)]
    [InlineData(2, Corner.TopRight, Corner.TopLeft, false)]
    [InlineData(3, Corner.BottomRight, Corner.BottomLeft, false)]
    [InlineData(4, Corner.BottomLeft, Corner.BottomRight, false)]
    [InlineData(5, Corner.TopLeft, Corner.BottomLeft, true)]
    [InlineData(6, Corner.TopRight, Corner.BottomRight, true)]
    [InlineData(7, Corner.BottomRight, Corner.TopRight, true)]
    [InlineData(8, Corner.BottomLeft, Corner.TopLeft, true)]
    public void ExifOriginIsApplied(int orientation, Corner red, Corner green, bool swapsSides)
    {
        using var bitmap = TestPictures.Marked(64, 32);
        // Takes orientation 6 as an example: the stored top left moves to the top right, and 64 x
        // 32 becomes 32 x 64.
        var path = Write("oriented.jpg", TestPictures.WithExifOrientation(TestPictures.Encode(bitmap, SKEncodedImageFormat.Jpeg), orientation));

        using var picture = _loader.Load(path);

        // The numeric values of Origin have to match the EXIF numbers 1 to 8, so the cast needs no
        // table.
        Assert.Equal((int)picture.Origin, orientation);
        Assert.Equal(swapsSides ? (32, 64) : (64, 32), (picture.Texture.Width, picture.Texture.Height));
        Assert.Equal("red", ColourAt(picture.Texture, red));
        Assert.Equal("green", ColourAt(picture.Texture, green));
        Assert.False(picture.Partial);
    }

    [Theory]
    [InlineData(4000, 3000, 1, SKEncodedImageFormat.Jpeg, 1080, 810)]
    [InlineData(3000, 4000, 1, SKEncodedImageFormat.Jpeg, 810, 1080)]
    [InlineData(4000, 3000, 6, SKEncodedImageFormat.Jpeg, 810, 1080)]
    [InlineData(500, 300, 1, SKEncodedImageFormat.Jpeg, 500, 300)]
    [InlineData(1080, 1080, 1, SKEncodedImageFormat.Png, 1080, 1080)]
    [InlineData(3000, 2000, 1, SKEncodedImageFormat.Png, 1080, 720)]
    [InlineData(2400, 1000, 1, SKEncodedImageFormat.Webp, 1080, 450)]
    public void ScalesDownKeepingTheAspect(int width, int height, int orientation, SKEncodedImageFormat format, int expectedWidth, int expectedHeight)
    {
        // The longer side is limited to 1080 and smaller pictures are not enlarged: 4000 x 3000 is
        // scaled by 1080 / 4000 = 0.27 to 1080 x 810, while 500 x 300 stays as it is.
        using var bitmap = TestPictures.Marked(width, height);
        var encoded = TestPictures.Encode(bitmap, format);
        // Orientation 1 needs no tag. The one row with another value is a JPEG, the format the
        // other test also tags.
        if (orientation != 1)
        {
            encoded = TestPictures.WithExifOrientation(encoded, orientation);
        }

        using var picture = _loader.Load(Write("photo." + format.ToString().ToLowerInvariant(), encoded));

        Assert.Equal((expectedWidth, expectedHeight), (picture.Texture.Width, picture.Texture.Height));
        // The source size is reported as stored, before turning: with orientation 6 it stays 4000
        // x 3000 while the texture is 810 x 1080.
        Assert.Equal((width, height), (picture.SourceWidth, picture.SourceHeight));
        // Knows where red lands for orientations 1 and 6; a row with another value needs its
        // corner added here.
        Assert.Equal("red", ColourAt(picture.Texture, orientation == 6 ? Corner.TopRight : Corner.TopLeft));
    }

    [Theory]
    [InlineData("missing", "does not exist", "the file does not exist")]
    [InlineData("empty path", "no picture path", "no file")]
    [InlineData("folder", "folder", "a folder, not a picture")]
    [InlineData("empty file", "empty", "empty file")]
    [InlineData("text file", "not a picture", "not a picture")]
    [InlineData("png bomb", "30000 x 30000", "too large: 30000 × 30000")]
    [InlineData("jpeg bomb", "30000 x 30000", "too large: 30000 × 30000")]
    [InlineData("heic", "HEIC pictures are not supported", "HEIC photos are not supported: convert to JPEG")]
    [InlineData("header only jpeg", "no part of the picture", "damaged: nothing could be read")]
    public void RefusesWithAClearReason(string kind, string reason, string summary)
    {
        using var small = TestPictures.Marked(64, 48);
        var jpeg = TestPictures.Encode(small, SKEncodedImageFormat.Jpeg);
        // Only the chosen arm runs, so one file at most is written. The text file is named .jpg,
        // so its content and not its extension has to give it away. The HEIC header declares 24
        // bytes, which is 4 for the length, 8 for "ftypheic", 4 zeros and 8 for "mif1heic".
        var path = kind switch
        {
            "missing" => Path.Combine(_dir, "nothing-here.jpg"),
            "empty path" => "",
            "folder" => _dir,
            "empty file" => Write("empty.jpg", []),
            "text file" => Write("notes.jpg", "these are not pixels\n"u8.ToArray()),
            "png bomb" => Write("bomb.png", TestPictures.PngClaiming(30000, 30000)),
            "jpeg bomb" => Write("bomb.jpg", TestPictures.JpegClaiming(30000, 30000)),
            "heic" => Write("photo.heic", [0, 0, 0, 24, .. "ftypheic\0\0\0\0mif1heic"u8, .. new byte[64]]),
            "header only jpeg" => Write("cut.jpg", jpeg[..TestPictures.StartOfScanData(jpeg)]),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        var e = Assert.Throws<PictureLoadException>(() => _loader.Load(path));

        // Message is matched by part, but Summary has to match in full, down to the × sign in the
        // sizes.
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Equal(summary, e.Summary);
        // The path comes back exactly as it was passed in, even when it is empty.
        Assert.Equal(path, e.Path);
    }

    [Fact]
    public void TruncatedJpegGivesItsUpperPartMarkedPartial()
    {
        using var bitmap = TestPictures.Marked(400, 300);
        var jpeg = TestPictures.Encode(bitmap, SKEncodedImageFormat.Jpeg);
        // Keeps the first 60 percent of the bytes. Multiplying before dividing keeps the integer
        // rounding below one byte.
        var path = Write("cut.jpg", jpeg[..(jpeg.Length * 6 / 10)]);

        using var picture = _loader.Load(path);

        Assert.True(picture.Partial);
        Assert.Contains("rows decoded", picture.Note, StringComparison.Ordinal);
        Assert.Equal("damaged: only the top part could be read", picture.Damage);
        // The texture has the full size although the lower rows are missing, so the layout does
        // not depend on the damage.
        Assert.Equal((400, 300), (picture.Texture.Width, picture.Texture.Height));
        // Samples the top alone, since the lower corners may lie in the part that was cut off.
        Assert.Equal("red", ColourAt(picture.Texture, Corner.TopLeft));
    }

    /// <summary>
    /// Returns the full path for the loader; a file of the same name in this test's directory is
    /// overwritten.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The dominant colour a little inside a corner, where the marker blocks sit.</summary>
    private static string ColourAt(Texture2D texture, Corner corner)
    {
        // An eighth of the shorter side keeps the sample off the border: for 64 x 32 the inset is
        // 4, so the right side is read at x = 64 - 1 - 4 = 59.
        var inset = Math.Min(texture.Width, texture.Height) / 8;
        var x = corner is Corner.TopLeft or Corner.BottomLeft ? inset : texture.Width - 1 - inset;
        var y = corner is Corner.TopLeft or Corner.TopRight ? inset : texture.Height - 1 - inset;
        var c = texture.GetPixel(x, y);
        // The wide thresholds allow for JPEG loss and scaling. A colour that fits none is returned
        // as its numbers, so a failed assertion shows what was really there.
        return c.R > 0.7f && c.G < 0.3f && c.B < 0.3f ? "red"
            : c.G > 0.7f && c.R < 0.3f && c.B < 0.3f ? "green"
            : c.B > 0.7f && c.R < 0.3f && c.G < 0.3f ? "blue"
            : $"({c.R:0.00}, {c.G:0.00}, {c.B:0.00})";
    }
}
