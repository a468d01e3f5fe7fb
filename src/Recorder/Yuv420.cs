using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerly.Recorder;

/// <summary>How the bytes of a committed frame are laid out.</summary>
public enum FrameLayout
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha (opaque frames; alpha is ignored).</summary>
    Rgba,

    /// <summary>
    /// Four bytes a pixel: blue, green, red, alpha: SkiaSharp's platform order on little-endian machines.
    /// Premultiplied pixels of an opaque frame are the same as unpremultiplied ones.
    /// </summary>
    Bgra,

    /// <summary>Planar YUV 4:2:0, BT.601 limited range: the Y plane, then U, then V (see <see cref="Yuv420"/>).</summary>
    Yuv420,
}

/// <summary>
/// Converts four-byte pixels to planar YUV 4:2:0 as ffmpeg's default rgba to yuv420p conversion does: BT.601
/// coefficients in limited range (Y 16-235, U and V 16-240), with the same 15-bit integer coefficients, rounded
/// to nearest (ffmpeg adds an ordered dither of ±1 to the chroma). Each U and V sample is the mean of its 2 × 2
/// pixels. The planes follow each other without padding: Width × Height bytes of Y, then (Width / 2) × (Height
/// / 2) of U and of V, which is what ffmpeg reads as rawvideo yuv420p. Both sides must be even (x264 refuses odd
/// ones for 4:2:0). Alpha is ignored: frames are opaque, and a premultiplied pixel that is not is the colour
/// over black.
/// </summary>
public static class Yuv420
{
    private const int Shift = 15;

    // ffmpeg's coefficients (libswscale): BT.601 scaled to 219 / 255 for Y and 224 / 255 for U and V, times 2^15.
    private const int RY = 8414, GY = 16519, BY = 3208;
    private const int RU = -4865, GU = -9528, BU = 14392;
    private const int RV = 14392, GV = -12061, BV = -2332;

    private const int LumaBias = (16 << Shift) + (1 << (Shift - 1));

    // Chroma is computed from the sum of four pixels, so two more bits of shift.
    private const int ChromaBias = (128 << (Shift + 2)) + (1 << (Shift + 1));

    // Below this many pixels a frame is converted on the calling thread alone.
    private const int ParallelThreshold = 1 << 18;

    private const int RowPairsPerBand = 16;

    /// <summary>Bytes of a frame of this size in YUV 4:2:0.</summary>
    public static int FrameBytes(int width, int height)
    {
        CheckSize(width, height);
        return checked((width * height) + (2 * (width / 2) * (height / 2)));
    }

    /// <summary>
    /// Converts a frame of four-byte pixels (rows <paramref name="rowBytes"/> apart) into <paramref name="yuv"/>.
    /// With <paramref name="parallel"/> a large frame is split into bands of rows converted on the thread pool.
    /// </summary>
    public static void FromPixels(ReadOnlySpan<byte> pixels, int rowBytes, int width, int height, FrameLayout order, Span<byte> yuv, bool parallel = false) =>
        Convert(pixels, rowBytes, width, height, order, yuv, parallel, Vector.IsHardwareAccelerated && BitConverter.IsLittleEndian);

    /// <summary>The conversion with the vector path chosen by the caller (tests compare both paths).</summary>
    internal static unsafe void Convert(ReadOnlySpan<byte> pixels, int rowBytes, int width, int height, FrameLayout order, Span<byte> yuv, bool parallel, bool vectors)
    {
        var size = FrameBytes(width, height);
        if (order == FrameLayout.Yuv420)
        {
            throw new ArgumentException("the source must have four-byte pixels", nameof(order));
        }

        if (rowBytes < width * 4)
        {
            throw new ArgumentOutOfRangeException(nameof(rowBytes), $"rows of {rowBytes} bytes cannot hold {width} pixels");
        }

        if (pixels.Length < ((long)rowBytes * (height - 1)) + (width * 4))
        {
            throw new ArgumentException($"a frame of {width} x {height} needs more than {pixels.Length} bytes", nameof(pixels));
        }

        if (yuv.Length < size)
        {
            throw new ArgumentException($"a YUV 4:2:0 frame of {width} x {height} needs {size} bytes, {yuv.Length} were given", nameof(yuv));
        }

        fixed (byte* src = pixels)
        fixed (byte* dst = yuv)
        {
            var frame = new Frame(src, rowBytes, width, height, order == FrameLayout.Bgra, dst);
            var pairs = height / 2;
            if (!parallel || width * height < ParallelThreshold)
            {
                frame.RowPairs(0, pairs, vectors);
                return;
            }

            var bands = (pairs + RowPairsPerBand - 1) / RowPairsPerBand;
            Parallel.For(0, bands, band =>
            {
                var first = band * RowPairsPerBand;
                frame.RowPairs(first, Math.Min(RowPairsPerBand, pairs - first), vectors);
            });
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a YUV 4:2:0 frame of {width} x {height} is not possible: both sides must be positive and even");
        }
    }

    /// <summary>Where a conversion reads and writes; copied into each band's work item.</summary>
    private readonly unsafe struct Frame(byte* src, int rowBytes, int width, int height, bool bgra, byte* dst)
    {
        // Byte offsets of red and blue within a pixel.
        private readonly int _r = bgra ? 2 : 0;
        private readonly int _b = bgra ? 0 : 2;

        public void RowPairs(int first, int count, bool vectors)
        {
            var chromaWidth = width / 2;
            var uPlane = dst + ((long)width * height);
            var vPlane = uPlane + ((long)chromaWidth * (height / 2));
            for (var pair = first; pair < first + count; pair++)
            {
                var top = src + ((long)rowBytes * 2 * pair);
                var bottom = top + rowBytes;
                var yTop = dst + ((long)width * 2 * pair);
                var yBottom = yTop + width;
                var u = uPlane + ((long)chromaWidth * pair);
                var v = vPlane + ((long)chromaWidth * pair);
                var x = vectors ? VectorPixels(top, bottom, yTop, yBottom, u, v) : 0;
                ScalarPixels(x, top, bottom, yTop, yBottom, u, v);
            }
        }

        private void ScalarPixels(int x, byte* top, byte* bottom, byte* yTop, byte* yBottom, byte* u, byte* v)
        {
            for (; x < width; x += 2)
            {
                var p = top + (x * 4);
                var q = bottom + (x * 4);
                int r0 = p[_r], g0 = p[1], b0 = p[_b];
                int r1 = p[4 + _r], g1 = p[5], b1 = p[4 + _b];
                int r2 = q[_r], g2 = q[1], b2 = q[_b];
                int r3 = q[4 + _r], g3 = q[5], b3 = q[4 + _b];
                yTop[x] = (byte)(((RY * r0) + (GY * g0) + (BY * b0) + LumaBias) >> Shift);
                yTop[x + 1] = (byte)(((RY * r1) + (GY * g1) + (BY * b1) + LumaBias) >> Shift);
                yBottom[x] = (byte)(((RY * r2) + (GY * g2) + (BY * b2) + LumaBias) >> Shift);
                yBottom[x + 1] = (byte)(((RY * r3) + (GY * g3) + (BY * b3) + LumaBias) >> Shift);
                int r = r0 + r1 + r2 + r3, g = g0 + g1 + g2 + g3, b = b0 + b1 + b2 + b3;
                u[x / 2] = (byte)(((RU * r) + (GU * g) + (BU * b) + ChromaBias) >> (Shift + 2));
                v[x / 2] = (byte)(((RV * r) + (GV * g) + (BV * b) + ChromaBias) >> (Shift + 2));
            }
        }

        /// <summary>
        /// Converts as many pixels of a row pair as fill whole vectors of U and V; returns where the scalar
        /// path goes on. Each step takes 8 vectors of pixels from each row: 4 vectors of Y bytes and one of U
        /// and of V.
        /// </summary>
        private int VectorPixels(byte* top, byte* bottom, byte* yTop, byte* yBottom, byte* u, byte* v)
        {
            var lanes = Vector<uint>.Count;
            var step = 8 * lanes;
            var x = 0;
            for (; x + step <= width; x += step)
            {
                var uParts = new ChromaParts();
                var vParts = new ChromaParts();
                for (var half = 0; half < 2; half++)
                {
                    var at = x + (half * 4 * lanes);
                    var (top0, bottom0, u0, v0) = Chunk(top + (at * 4), bottom + (at * 4));
                    var (top1, bottom1, u1, v1) = Chunk(top + ((at + (2 * lanes)) * 4), bottom + ((at + (2 * lanes)) * 4));
                    Unsafe.WriteUnaligned(yTop + at, Vector.Narrow(top0, top1));
                    Unsafe.WriteUnaligned(yBottom + at, Vector.Narrow(bottom0, bottom1));
                    uParts[half * 2] = u0;
                    uParts[(half * 2) + 1] = u1;
                    vParts[half * 2] = v0;
                    vParts[(half * 2) + 1] = v1;
                }

                Unsafe.WriteUnaligned(u + (x / 2), Vector.Narrow(Vector.Narrow(uParts[0], uParts[1]), Vector.Narrow(uParts[2], uParts[3])));
                Unsafe.WriteUnaligned(v + (x / 2), Vector.Narrow(Vector.Narrow(vParts[0], vParts[1]), Vector.Narrow(vParts[2], vParts[3])));
            }

            return x;
        }

        /// <summary>
        /// Two vectors of pixels from each row: their Y values (as 16-bit lanes) and the U and V of their
        /// 2 × 2 blocks (as 32-bit lanes).
        /// </summary>
        private (Vector<ushort> Top, Vector<ushort> Bottom, Vector<uint> U, Vector<uint> V) Chunk(byte* top, byte* bottom)
        {
            var lanes = Vector<uint>.Count;
            var t0 = Unsafe.ReadUnaligned<Vector<uint>>(top);
            var t1 = Unsafe.ReadUnaligned<Vector<uint>>(top + (lanes * 4));
            var b0 = Unsafe.ReadUnaligned<Vector<uint>>(bottom);
            var b1 = Unsafe.ReadUnaligned<Vector<uint>>(bottom + (lanes * 4));
            var yTop = Vector.Narrow(Luma(t0), Luma(t1));
            var yBottom = Vector.Narrow(Luma(b0), Luma(b1));

            // Sums of each 2 × 2 block, two pixels to a 64-bit lane: the red and blue bytes (and green and
            // alpha) sit in 16-bit fields, which four pixels of at most 255 cannot overflow.
            var (redBlue0, green0) = BlockSums(t0, b0);
            var (redBlue1, green1) = BlockSums(t1, b1);
            var redBlue = Vector.Narrow(redBlue0, redBlue1);
            var green = Vector.AsVectorInt32(Vector.Narrow(green0, green1));
            var low = Vector.AsVectorInt32(redBlue & new Vector<uint>(0xFFFF));
            var high = Vector.AsVectorInt32(redBlue >> 16);
            var (red, blue) = _r == 0 ? (low, high) : (high, low);
            var uValue = ((red * RU) + (green * GU) + (blue * BU) + new Vector<int>(ChromaBias)) >> (Shift + 2);
            var vValue = ((red * RV) + (green * GV) + (blue * BV) + new Vector<int>(ChromaBias)) >> (Shift + 2);
            return (yTop, yBottom, Vector.AsVectorUInt32(uValue), Vector.AsVectorUInt32(vValue));
        }

        private static (Vector<ulong> RedBlue, Vector<ulong> Green) BlockSums(Vector<uint> top, Vector<uint> bottom)
        {
            var evenBytes = new Vector<ulong>(0x00FF00FF_00FF00FFUL);
            var t = Vector.AsVectorUInt64(top);
            var b = Vector.AsVectorUInt64(bottom);
            var redBlue = (t & evenBytes) + (b & evenBytes);
            var green = ((t >> 8) & evenBytes) + ((b >> 8) & evenBytes);
            var low = new Vector<ulong>(0xFFFF_FFFFUL);
            var lowField = new Vector<ulong>(0xFFFFUL);
            return ((redBlue & low) + (redBlue >> 32), (green & lowField) + ((green >> 32) & lowField));
        }

        private Vector<uint> Luma(Vector<uint> pixels)
        {
            var mask = new Vector<uint>(0xFF);
            var c0 = Vector.AsVectorInt32(pixels & mask);
            var c1 = Vector.AsVectorInt32((pixels >> 8) & mask);
            var c2 = Vector.AsVectorInt32((pixels >> 16) & mask);
            var (red, blue) = _r == 0 ? (c0, c2) : (c2, c0);
            return Vector.AsVectorUInt32(((red * RY) + (c1 * GY) + (blue * BY) + new Vector<int>(LumaBias)) >> Shift);
        }
    }

    /// <summary>Four chroma vectors of one step, before they are narrowed to bytes.</summary>
    [InlineArray(4)]
    private struct ChromaParts
    {
        private Vector<uint> _element;
    }
}
