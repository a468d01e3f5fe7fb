using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Pictures;

/// <summary>
/// Loads a photo from the user's gallery into a texture no larger than <see cref="MaxSize"/> on either side,
/// the right way up. The header is read first: its size and EXIF origin decide how the picture is decoded, so a
/// picture whose header claims more than <see cref="MaxPixels"/> is refused before anything is allocated.
/// JPEGs are decoded directly at the smallest 1/8 step that still covers the target, then one high-quality
/// resize (with the EXIF rotation or flip) makes the exact size. Only the final picture stays in memory.
/// A truncated or damaged file whose picture decoded in part is accepted and marked <see cref="GalleryPicture.Partial"/>;
/// one where nothing decoded is refused. Refusals are <see cref="PictureLoadException"/>s with a message to log.
/// Safe to call from worker threads.
/// </summary>
public sealed class GalleryImageLoader
{
    public const int DefaultMaxSize = 1080;

    public const long DefaultMaxPixels = 100_000_000;

    private static readonly SKSamplingOptions HalvingSampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions FinalSampling = new(SKCubicResampler.CatmullRom);

    /// <summary>Neither side of a loaded picture exceeds this.</summary>
    public int MaxSize { get; init; } = DefaultMaxSize;

    /// <summary>Pictures whose header claims more pixels than this are refused.</summary>
    public long MaxPixels { get; init; } = DefaultMaxPixels;

    public GalleryPicture Load(string path) => Load(path, MaxSize);

    public GalleryPicture Load(string path, int maxSize)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new PictureLoadException(path ?? "", "no picture path was given", "no file");
        }

        if (maxSize <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "the maximum size must be positive");
        }

        CheckFile(path);
        using var codec = SKCodec.Create(path, out var openResult)
            ?? throw Unreadable(path, openResult);
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0)
        {
            throw new PictureLoadException(path, "the picture's header gives it no pixels", "not a picture");
        }

        if ((long)width * height > MaxPixels)
        {
            throw new PictureLoadException(path,
                $"the picture claims {width} x {height} pixels ({(long)width * height / 1_000_000.0:0.#} megapixels); pictures over {MaxPixels / 1_000_000.0:0.#} megapixels are refused",
                $"too large: {width} × {height}");
        }

        var origin = codec.EncodedOrigin;
        var (targetWidth, targetHeight) = TargetSize(Oriented(origin, width, height), maxSize);
        var storedTarget = Oriented(origin, targetWidth, targetHeight);
        var decodeSize = DecodeSize(codec, storedTarget);
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        var info = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKImageInfo.PlatformColorType, alpha, SKColorSpace.CreateSrgb());

        var decoded = new SKBitmap();
        try
        {
            if (!decoded.TryAllocPixels(info))
            {
                throw new PictureLoadException(path, $"there is not enough memory to decode {info.Width} x {info.Height} pixels", "too large to decode");
            }

            decoded.Erase(SKColors.Black);
            var (result, rows) = Decode(codec, info, decoded);
            string? note = null;
            string? damage = null;
            switch (result)
            {
                case SKCodecResult.Success:
                    break;
                case SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput when rows != 0:
                    note = rows > 0
                        ? $"the file is truncated or damaged: {rows} of {info.Height} rows decoded, the rest is black"
                        : "the file is truncated or damaged: only part of the picture decoded";
                    damage = rows > 0 ? "damaged: only the top part could be read" : "damaged: only part could be read";
                    break;
                case SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput:
                    throw new PictureLoadException(path, "the file is truncated or damaged: no part of the picture could be decoded", "damaged: nothing could be read");
                default:
                    throw new PictureLoadException(path, $"the {codec.EncodedFormat} picture could not be decoded ({result})", "could not be decoded");
            }

            var image = Finish(ref decoded, origin, targetWidth, targetHeight);
            var texture = new Texture2D(image) { Name = Path.GetFileName(path) };
            return new GalleryPicture(texture, width, height, origin, note) { Damage = damage };
        }
        finally
        {
            decoded?.Dispose();
        }
    }

    /// <summary>The size of the loaded picture for an upright source of that size: scaled down to fit, aspect kept.</summary>
    public static (int Width, int Height) TargetSize((int Width, int Height) upright, int maxSize)
    {
        var (w, h) = upright;
        if (w <= maxSize && h <= maxSize)
        {
            return (w, h);
        }

        var scale = Math.Min((double)maxSize / w, (double)maxSize / h);
        return (Math.Clamp((int)Math.Round(w * scale), 1, maxSize), Math.Clamp((int)Math.Round(h * scale), 1, maxSize));
    }

    /// <summary>Whether the origin turns the picture a quarter, which swaps its sides.</summary>
    public static bool SwapsSides(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>
    /// The matrix from stored pixel coordinates (w x h as encoded) to upright ones: what a viewer does to honour
    /// the EXIF origin. The origin names where the stored first row and column belong.
    /// </summary>
    public static SKMatrix OrientationMatrix(SKEncodedOrigin origin, float w, float h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    private static (int Width, int Height) Oriented(SKEncodedOrigin origin, int w, int h) => SwapsSides(origin) ? (h, w) : (w, h);

    private static void CheckFile(string path)
    {
        FileInfo file;
        try
        {
            file = new FileInfo(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            throw new PictureLoadException(path, $"the path is not usable ({e.Message})", "not a usable path");
        }

        if (!file.Exists)
        {
            throw Directory.Exists(path)
                ? new PictureLoadException(path, "the path is a folder, not a picture", "a folder, not a picture")
                : new PictureLoadException(path, "the file does not exist", "the file does not exist");
        }

        if (file.Length == 0)
        {
            throw new PictureLoadException(path, "the file is empty", "empty file");
        }
    }

    /// <summary>Why no codec opened the file: a format we know we do not read, or no picture at all.</summary>
    private static PictureLoadException Unreadable(string path, SKCodecResult result)
    {
        var (reason, summary) = DescribeUnreadable(path, result);
        return new PictureLoadException(path, reason, summary);
    }

    private static (string Reason, string Summary) DescribeUnreadable(string path, SKCodecResult result)
    {
        var head = new byte[32];
        int count;
        try
        {
            using var stream = File.OpenRead(path);
            count = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ($"the file could not be read ({e.Message})", "could not be read");
        }

        var known = SniffUnsupported(head.AsSpan(0, count));
        if (known != null)
        {
            return ($"{known} pictures are not supported; convert it to JPEG or PNG", $"{known} photos are not supported: convert to JPEG");
        }

        return result == SKCodecResult.IncompleteInput
            ? ("the file ends before its picture header is complete", "not a picture")
            : ("the file is not a picture in a format this app reads (JPEG, PNG, WebP, GIF, BMP)", "not a picture");
    }

    private static string? SniffUnsupported(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head.Slice(4, 4).SequenceEqual("ftyp"u8))
        {
            var brand = System.Text.Encoding.ASCII.GetString(head.Slice(8, 4));
            return brand switch
            {
                "heic" or "heix" or "hevc" or "heim" or "heis" or "mif1" or "msf1" => "HEIC",
                "avif" or "avis" => "AVIF",
                _ => null,
            };
        }

        if (head.Length >= 4 && (head[..4].SequenceEqual("II*\0"u8) || head[..4].SequenceEqual("MM\0*"u8)))
        {
            return "TIFF";
        }

        return head.Length >= 4 && head[..4].SequenceEqual("8BPS"u8) ? "Photoshop" : null;
    }

    /// <summary>The smallest size the codec decodes to directly that still covers the target (1/8 steps for JPEG).</summary>
    private static SKSizeI DecodeSize(SKCodec codec, (int Width, int Height) storedTarget)
    {
        var full = new SKSizeI(codec.Info.Width, codec.Info.Height);
        if (storedTarget.Width >= full.Width && storedTarget.Height >= full.Height)
        {
            return full;
        }

        for (var eighths = 1; eighths < 8; eighths++)
        {
            var size = codec.GetScaledDimensions(eighths / 8f);
            if (size.Width >= storedTarget.Width && size.Height >= storedTarget.Height && size.Width <= full.Width && size.Height <= full.Height)
            {
                return size;
            }
        }

        return full;
    }

    /// <summary>
    /// Decodes into the bitmap and says how many rows arrived (-1: unknown). Line-by-line decoding reports the
    /// rows of a truncated JPEG; incremental decoding does the same for PNG and GIF; others decode whole.
    /// </summary>
    private static (SKCodecResult Result, int Rows) Decode(SKCodec codec, SKImageInfo info, SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixels();
        var rowBytes = bitmap.RowBytes;
        if (codec.ScanlineOrder == SKCodecScanlineOrder.TopDown && codec.StartScanlineDecode(info) == SKCodecResult.Success)
        {
            var rows = codec.GetScanlines(pixels, info.Height, rowBytes);
            return (rows >= info.Height ? SKCodecResult.Success : SKCodecResult.IncompleteInput, rows);
        }

        if (codec.StartIncrementalDecode(info, pixels, rowBytes) == SKCodecResult.Success)
        {
            var result = codec.IncrementalDecode(out var rows);
            return (result, result == SKCodecResult.Success ? info.Height : rows);
        }

        var whole = codec.GetPixels(info, pixels, rowBytes, new SKCodecOptions());
        return (whole, whole == SKCodecResult.Success ? info.Height : -1);
    }

    /// <summary>
    /// Turns the decoded bitmap into the final upright picture of the target size. Halving with a box filter
    /// brings large sources within a factor of two, then one Catmull-Rom pass applies the exact scale and the
    /// EXIF orientation. Each intermediate is released as soon as the next exists.
    /// </summary>
    private static SKImage Finish(ref SKBitmap decoded, SKEncodedOrigin origin, int targetWidth, int targetHeight)
    {
        var storedTarget = Oriented(origin, targetWidth, targetHeight);
        if (origin == SKEncodedOrigin.TopLeft && decoded.Width == targetWidth && decoded.Height == targetHeight)
        {
            // Already right: hand the pixels over without a copy.
            decoded.SetImmutable();
            return SKImage.FromBitmap(decoded) ?? throw new InvalidOperationException("the decoded pixels could not be wrapped");
        }

        while (decoded.Width >= storedTarget.Width * 2 && decoded.Height >= storedTarget.Height * 2)
        {
            var half = new SKBitmap(decoded.Width / 2, decoded.Height / 2, decoded.ColorType, decoded.AlphaType);
            if (!decoded.ScalePixels(half, HalvingSampling))
            {
                half.Dispose();
                break;
            }

            decoded.Dispose();
            decoded = half;
        }

        var info = new SKImageInfo(targetWidth, targetHeight, decoded.ColorType, decoded.AlphaType, decoded.ColorSpace);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"a {targetWidth} x {targetHeight} surface could not be made");
        using var source = SKImage.FromPixels(decoded.PeekPixels()) ?? throw new InvalidOperationException("the decoded pixels could not be wrapped");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var (uprightWidth, uprightHeight) = Oriented(origin, decoded.Width, decoded.Height);
        canvas.Scale(targetWidth / (float)uprightWidth, targetHeight / (float)uprightHeight);
        canvas.Concat(OrientationMatrix(origin, decoded.Width, decoded.Height));
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        canvas.DrawImage(source, SKRect.Create(decoded.Width, decoded.Height), FinalSampling, paint);
        canvas.Flush();
        return surface.Snapshot();
    }
}

/// <summary>A loaded photo: the scaled, upright texture and what the source was.</summary>
public sealed class GalleryPicture : IDisposable
{
    internal GalleryPicture(Texture2D texture, int sourceWidth, int sourceHeight, SKEncodedOrigin origin, string? note)
    {
        Texture = texture;
        SourceWidth = sourceWidth;
        SourceHeight = sourceHeight;
        Origin = origin;
        Note = note;
    }

    public Texture2D Texture { get; }

    /// <summary>The stored size in the file, before orientation and scaling.</summary>
    public int SourceWidth { get; }

    public int SourceHeight { get; }

    /// <summary>The EXIF origin that was applied.</summary>
    public SKEncodedOrigin Origin { get; }

    /// <summary>Only part of the picture decoded (a truncated or damaged file); <see cref="Note"/> says what to log.</summary>
    public bool Partial => Note != null;

    public string? Note { get; }

    /// <summary>For a partial picture, what the user is told in a few words ("damaged: only the top part could be read").</summary>
    public string? Damage { get; init; }

    public void Dispose() => Texture.Dispose();
}

/// <summary>A photo that was refused; the message names the file and the reason, ready to log.</summary>
public sealed class PictureLoadException : Exception
{
    public PictureLoadException()
        : this("", "the picture could not be loaded")
    {
    }

    public PictureLoadException(string message)
        : this("", message)
    {
    }

    public PictureLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        Path = "";
        Reason = message;
        Summary = message;
    }

    public PictureLoadException(string path, string reason)
        : this(path, reason, reason)
    {
    }

    public PictureLoadException(string path, string reason, string summary)
        : base(string.IsNullOrEmpty(path) ? reason : $"{path}: {reason}")
    {
        Path = path;
        Reason = reason;
        Summary = summary;
    }

    public string Path { get; }

    /// <summary>The reason in full, for the log.</summary>
    public string Reason { get; }

    /// <summary>The reason in a few words, for the user beside the file's name ("empty file", "not a picture").</summary>
    public string Summary { get; }
}
