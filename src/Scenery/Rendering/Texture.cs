using Scenery.Mathematics;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>A picture the renderer can draw: a decoded image or a render target.</summary>
public abstract class Texture : IDisposable
{
    public string Name { get; set; } = "";

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    internal SKSamplingOptions Sampling => FilterMode == FilterMode.Point
        ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None)
        : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>The pixels as an image for drawing; null once disposed.</summary>
    internal abstract SKImage? GetImage();

    public abstract void Dispose();
}

/// <summary>
/// An immutable picture in memory: decoded once, or held compressed (<see cref="Compressed"/>) and decoded
/// into a shared cache of recently drawn pictures when it is drawn.
/// </summary>
public sealed class Texture2D : Texture
{
    private SKImage? _image;
    private SKData? _encoded;

    /// <summary>Wraps an image; the texture owns it from now on.</summary>
    public Texture2D(SKImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        _image = image.IsLazyGenerated || image.IsTextureBacked ? image.ToRasterImage(true) : image;
        if (_image.ColorType != SKImageInfo.PlatformColorType)
        {
            // Pictures in the platform's own pixel order draw several times faster than any other.
            _image = ToPlatformPixels(_image);
        }

        if (!ReferenceEquals(_image, image))
        {
            image.Dispose();
        }

        Width = _image.Width;
        Height = _image.Height;
        Variants = new TextureVariants(_image);
    }

    private Texture2D(SKData encoded, int width, int height)
    {
        _encoded = encoded;
        Width = width;
        Height = height;
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>The image; throws once the texture is disposed. Of a compressed texture, valid until the cache gives it up.</summary>
    public SKImage Image => GetImage() ?? throw new ObjectDisposedException(nameof(Texture2D));

    public bool IsDisposed => _image == null && _encoded == null;

    /// <summary>Held as JPEG and decoded when drawn (see <see cref="Compressed"/>).</summary>
    public bool IsCompressed => _encoded != null;

    /// <summary>
    /// An opaque picture held as a JPEG of high quality (no chroma subsampling) instead of its pixels: a
    /// tenth of the memory of a photo, for the cost of a decode each time it comes back into view. A picture
    /// with transparency, or one that does not encode, is kept as pixels. The image is disposed either way.
    /// </summary>
    public static Texture2D Compressed(SKImage image, int quality = 95)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.AlphaType != SKAlphaType.Opaque)
        {
            return new Texture2D(image);
        }

        using var pixels = image.PeekPixels();
        var encoded = pixels?.Encode(new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore));
        if (encoded == null)
        {
            return new Texture2D(image);
        }

        var texture = new Texture2D(encoded, image.Width, image.Height);
        image.Dispose();
        DecodedPictures.Offer(texture, encoded);
        return texture;
    }

    /// <summary>
    /// Tinted and smaller copies of the image, released with the texture; none for a compressed texture,
    /// whose pixels come and go with the cache of decoded pictures.
    /// </summary>
    internal TextureVariants? Variants { get; }

    private static SKImage ToPlatformPixels(SKImage image)
    {
        var alpha = image.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKImageInfo.PlatformColorType, alpha));
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            return image;
        }

        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap) ?? image;
    }

    /// <summary>Decodes PNG, JPEG, WebP or any format SkiaSharp reads.</summary>
    public static Texture2D FromBytes(ReadOnlySpan<byte> encoded)
    {
        using var data = SKData.CreateCopy(encoded);
        using var bitmap = SKBitmap.Decode(data) ?? throw new InvalidDataException("the data is not a picture SkiaSharp can decode");
        return FromBitmap(bitmap);
    }

    public static Texture2D FromFile(string path) => FromBytes(File.ReadAllBytes(path));

    /// <summary>Copies a bitmap's pixels; the bitmap stays the caller's.</summary>
    public static Texture2D FromBitmap(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        var image = SKImage.FromBitmap(bitmap) ?? throw new ArgumentException("the bitmap has no pixels", nameof(bitmap));
        return new Texture2D(image);
    }

    /// <summary>Builds a texture from unpremultiplied RGBA bytes, rows top to bottom.</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} x {height} RGBA picture", nameof(rgba));
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(rgba[..(width * height * 4)]);
        var image = SKImage.FromPixels(info, data, width * 4) ?? throw new ArgumentException("the pixels could not be wrapped", nameof(rgba));
        return new Texture2D(image.ToRasterImage(true));
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(Color color, int width = 1, int height = 1)
    {
        var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new ArgumentException($"cannot make a {width} x {height} texture");
        surface.Canvas.Clear(color.ToSkColor());
        return new Texture2D(surface.Snapshot());
    }

    /// <summary>The unpremultiplied colour of one pixel, (0, 0) at the top left.</summary>
    public Color GetPixel(int x, int y)
    {
        using var bitmap = new SKBitmap(1, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        Image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, x, y);
        var c = bitmap.GetPixel(0, 0);
        return Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);
    }

    internal override SKImage? GetImage() => _image ?? (_encoded is { } encoded ? DecodedPictures.Get(this, encoded) : null);

    /// <summary>Decodes a compressed texture's JPEG into pixels in the platform's order.</summary>
    internal static SKImage? Decode(SKData encoded)
    {
        using var codec = SKCodec.Create(encoded);
        if (codec == null)
        {
            return null;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKImageInfo.PlatformColorType, SKAlphaType.Opaque);
        var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success)
        {
            bitmap.Dispose();
            return null;
        }

        bitmap.SetImmutable();
        var image = SKImage.FromBitmap(bitmap);
        bitmap.Dispose();
        return image;
    }

    public override void Dispose()
    {
        Variants?.Dispose();
        _image?.Dispose();
        _image = null;
        if (_encoded != null)
        {
            DecodedPictures.Forget(this);
            _encoded.Dispose();
            _encoded = null;
        }
    }
}
