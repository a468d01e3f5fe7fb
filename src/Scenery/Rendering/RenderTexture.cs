using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>Pixel layout of a render target.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel with alpha.</summary>
    RGBA32,

    /// <summary>An opaque target, as a 16-bit one is asked for; stored in 32 bits, which draw far faster.</summary>
    RGB565,
}

/// <summary>
/// A CPU raster surface that cameras draw into. Reading the pixels always yields unpremultiplied RGBA
/// bytes, whatever the format.
/// </summary>
public sealed class RenderTexture : Texture
{
    private SKSurface? _surface;
    private SKImage? _snapshot;
    private long _snapshotVersion = -1;

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture of {width} x {height} has no pixels");
        }

        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        // A 16-bit target is asked for where alpha is not needed; it is kept opaque in the platform's 32-bit
        // order, because drawing into 565 pixels on the CPU costs twice the time of a whole preview frame.
        var info = format == RenderTextureFormat.RGB565
            ? new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Opaque)
            : new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        _surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot allocate a {width} x {height} surface");
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Kept for the targets' description; 2D drawing has no depth buffer.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public SKSurface Surface => _surface ?? throw new ObjectDisposedException(nameof(RenderTexture));

    public SKCanvas Canvas => Surface.Canvas;

    public bool IsDisposed => _surface == null;

    /// <summary>Grows by one each time something is drawn into the texture.</summary>
    public long Version { get; private set; }

    /// <summary>Marks the contents as changed after drawing into <see cref="Canvas"/> directly.</summary>
    public void MarkChanged() => Version++;

    /// <summary>An immutable copy of the current pixels; the caller owns it.</summary>
    public SKImage Snapshot() => Surface.Snapshot();

    /// <summary>The pixels as unpremultiplied RGBA bytes, rows top to bottom.</summary>
    public byte[] ReadPixels()
    {
        var bytes = new byte[Width * Height * 4];
        ReadPixels(bytes);
        return bytes;
    }

    /// <summary>Copies the pixels as unpremultiplied RGBA bytes into a buffer of Width * Height * 4 bytes.</summary>
    public void ReadPixels(Span<byte> destination)
    {
        var length = Width * Height * 4;
        if (destination.Length < length)
        {
            throw new ArgumentException($"the buffer holds {destination.Length} bytes, {length} are needed", nameof(destination));
        }

        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = destination)
            {
                if (!Surface.ReadPixels(info, (IntPtr)p, Width * 4, 0, 0))
                {
                    throw new InvalidOperationException("the surface could not be read");
                }
            }
        }
    }

    /// <summary>The pixels as a new unpremultiplied RGBA bitmap; the caller owns it.</summary>
    public SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!Surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            bitmap.Dispose();
            throw new InvalidOperationException("the surface could not be read");
        }

        return bitmap;
    }

    /// <summary>One pixel, (0, 0) at the top left.</summary>
    public SKColor GetPixel(int x, int y)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, x, y);
        return bitmap.GetPixel(0, 0);
    }

    /// <summary>Snapshots are cached per version, so showing a target that did not change costs nothing.</summary>
    internal override SKImage? GetImage()
    {
        if (_surface == null)
        {
            return null;
        }

        if (_snapshot == null || _snapshotVersion != Version)
        {
            _snapshot?.Dispose();
            _snapshot = _surface.Snapshot();
            _snapshotVersion = Version;
        }

        return _snapshot;
    }

    public override void Dispose()
    {
        _snapshot?.Dispose();
        _snapshot = null;
        _surface?.Dispose();
        _surface = null;
    }
}
