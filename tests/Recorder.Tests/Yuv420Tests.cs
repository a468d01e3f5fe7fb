/*
 * Checks Yuv420, which turns four-byte RGBA or BGRA pixels into yuv420p frames, against fixed
 * BT.601 values, its own scalar path and ffmpeg. A test builds a picture with Solid, Noise or by
 * hand, runs it through the Convert helper, which selects the scalar or vector path, and splits
 * the result with Planes into luma, U and V. Comparisons with ffmpeg and with computed chroma
 * allow a difference of 1, while those between two paths of Yuv420 demand equal bytes. The refusal
 * tests call Yuv420 directly, because the helper sizes the output buffer itself.
 */
using Glimmerly.Recorder;

namespace Recorder.Tests;

public sealed class Yuv420Tests
{
    // Wide enough for several vector steps and a scalar tail (16 pixels past 3 steps of 64 with 256-bit vectors).
    private const int Wide = 208;

    /// <summary>BT.601 limited range, as ffmpeg converts rgba to yuv420p (with accurate rounding).</summary>
    [Theory]
    [InlineData(0, 0, 0, 16, 128, 128)]
    [InlineData(255, 255, 255, 235, 128, 128)]
    [InlineData(128, 128, 128, 126, 128, 128)]
    [InlineData(255, 0, 0, 81, 90, 240)]
    [InlineData(0, 255, 0, 145, 54, 34)]
    [InlineData(0, 0, 255, 41, 240, 110)]
    [InlineData(255, 255, 0, 210, 16, 146)]
    [InlineData(0, 255, 255, 170, 166, 16)]
    [InlineData(255, 0, 255, 106, 202, 222)]
    [InlineData(12, 200, 77, 127, 102, 54)]
    [InlineData(100, 150, 200, 137, 157, 102)]
    public void A_solid_colour_becomes_its_bt601_limited_range_values_on_both_paths_and_in_both_byte_orders(int r, int g, int b, int y, int u, int v)
    {
        foreach (var order in new[] { FrameLayout.Rgba, FrameLayout.Bgra })
        {
            foreach (var vectors in new[] { false, true })
            {
                // Solid lays out the channels in the same order that Convert is told to read, so
                // swapping red and blue in either layout shows up in the chroma: pure red expects
                // U 90 and V 240, pure blue U 240 and V 110.
                var yuv = Convert(Solid(Wide, 4, order, (byte)r, (byte)g, (byte)b), Wide, 4, order, vectors);
                var (ys, us, vs) = Planes(yuv, Wide, 4);
                Assert.All(ys, value => Assert.InRange(value, y - 1, y + 1));
                Assert.All(us, value => Assert.InRange(value, u - 1, u + 1));
                Assert.All(vs, value => Assert.InRange(value, v - 1, v + 1));
            }
        }
    }

    /// <summary>
    /// No tolerance here: a rounding difference of 1 between the paths fails. The sizes go from 2 ×
    /// 2, far below one vector step, to 720, which leaves 16 pixels after 11 steps of 64.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(Wide, 6)]
    [InlineData(720, 8)]
    [InlineData(130, 2)] // narrower than two vector steps: mostly the scalar tail
    public void The_vector_path_gives_exactly_the_bytes_of_the_scalar_path(int width, int height)
    {
        // The seed comes from the size, so a failing case gives the same picture on the next run.
        var pixels = Noise(width * height * 4, seed: width + height);
        foreach (var order in new[] { FrameLayout.Rgba, FrameLayout.Bgra })
        {
            Assert.Equal(Convert(pixels, width, height, order, vectors: false), Convert(pixels, width, height, order, vectors: true));
        }
    }

    [Fact]
    public void Each_chroma_sample_is_the_mean_of_its_two_by_two_block_and_luma_is_per_pixel()
    {
        // Every block holds white, black (top row) and red, blue (bottom row): its chroma is that of their mean.
        (byte R, byte G, byte B)[] corners = [(255, 255, 255), (0, 0, 0), (255, 0, 0), (0, 0, 255)];
        var pixels = new byte[Wide * 2 * 4];
        for (var i = 0; i < Wide * 2; i++)
        {
            // The row (i / Wide) picks the pair and the column parity picks the colour within it.
            // Pixel 209 is row 1, column 1, so index 2 + 1 = 3, blue. This relies on Wide being
            // even.
            var (r, g, b) = corners[(i / Wide * 2) + (i % 2)];
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (r, g, b, 255);
        }

        // Sums over the four corners: red is 255 in white and red, green only in white, blue in
        // white and blue, which gives 127.5, 63.75 and 127.5.
        var (meanR, meanG, meanB) = (510 / 4.0, 255 / 4.0, 510 / 4.0);
        // Comes to about 146.55 for U and 151.45 for V, so the range of 1 either way admits 146 or
        // 147 and 151 or 152.
        var u = 128 + (((-37.797 * meanR) - (74.203 * meanG) + (112 * meanB)) / 255);
        var v = 128 + (((112 * meanR) - (93.786 * meanG) - (18.214 * meanB)) / 255);
        foreach (var vectors in new[] { false, true })
        {
            var (ys, us, vs) = Planes(Convert(pixels, Wide, 2, FrameLayout.Rgba, vectors), Wide, 2);
            // Luma is read at the first block's four pixels, two in each row, and must be exact.
            // Averaged luma would give four equal numbers instead.
            Assert.Equal([235, 16, 81, 41], new[] { ys[0], ys[1], ys[Wide], ys[Wide + 1] });
            Assert.All(us, value => Assert.InRange(value, u - 1, u + 1));
            Assert.All(vs, value => Assert.InRange(value, v - 1, v + 1));
        }
    }

    [Fact]
    public void Padding_at_the_end_of_each_row_is_skipped_and_large_frames_converted_in_bands_match()
    {
        // A row takes 2608 bytes, of which 2560 are pixels. The padding is filled with noise too,
        // so reading it as pixels would change the output.
        const int width = 640, height = 480, rowBytes = (width * 4) + 48;
        var padded = Noise(rowBytes * height, seed: 7);
        var packed = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            padded.AsSpan(y * rowBytes, width * 4).CopyTo(packed.AsSpan(y * width * 4));
        }

        // The reference is the scalar path on tightly packed rows without parallel work, so stride
        // handling and band edges are both tested against the simplest route.
        var expected = Convert(packed, width, height, FrameLayout.Bgra, vectors: false);
        var banded = new byte[Yuv420.FrameBytes(width, height)];
        Yuv420.FromPixels(padded, rowBytes, width, height, FrameLayout.Bgra, banded, parallel: true);
        Assert.Equal(expected, banded);
    }

    [Fact]
    public void Luma_matches_ffmpeg_on_any_picture_and_chroma_where_only_the_horizontal_pairing_counts()
    {
        // Random pixels for luma; for chroma every column is one colour from top to bottom, so ffmpeg's vertical
        // filter (a bicubic over several rows) and our 2 × 2 mean agree, and what is checked is which pixels
        // pair up and which byte is which channel. ffmpeg dithers its chroma by ±1.
        const int width = 96, height = 32;
        var random = Noise(width * height * 4, seed: 3);
        var columns = Noise(width * 4, seed: 4);
        var striped = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            columns.CopyTo(striped.AsSpan(y * width * 4));
        }

        // Only luma is compared for the random picture, since its chroma would differ through
        // ffmpeg's vertical filter.
        var (ours, _, _) = Planes(Convert(random, width, height, FrameLayout.Rgba, vectors: true), width, height);
        var (theirs, _, _) = Planes(FfmpegYuv(random, width, height), width, height);
        Assert.All(ours.Zip(theirs), p => Assert.InRange(p.First - p.Second, -1, 1));

        // Our side gets the stripes as BGRA while ffmpeg gets the same colours as RGBA, so
        // agreement also proves the BGRA channel order.
        var (_, ourU, ourV) = Planes(Convert(Swap(striped), width, height, FrameLayout.Bgra, vectors: true), width, height);
        var (_, theirU, theirV) = Planes(FfmpegYuv(striped, width, height), width, height);
        Assert.All(ourU.Zip(theirU).Concat(ourV.Zip(theirV)), p => Assert.InRange(p.First - p.Second, -1, 1));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(0, 2)]
    [InlineData(2, -2)]
    public void A_side_that_is_odd_or_not_positive_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Yuv420.FrameBytes(width, height));
        // The row length and both 64-byte buffers are large enough for these sizes, so the side
        // itself is the only thing left to refuse. Math.Max keeps the row length positive when the
        // width is 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Yuv420.FromPixels(new byte[64], 4 * Math.Max(width, 1), width, height, FrameLayout.Rgba, new byte[64]));
    }

    [Fact]
    public void Buffers_too_small_for_the_frame_are_refused()
    {
        // A 2 × 2 frame needs 16 source bytes and 4 + 1 + 1 = 6 output bytes, so 15 and 5 are each
        // one short. Assert.Throws wants the exact type: short buffers give ArgumentException,
        // while a row length below width × 4 gives its subclass ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => Yuv420.FromPixels(new byte[15], 8, 2, 2, FrameLayout.Rgba, new byte[6]));
        Assert.Throws<ArgumentException>(() => Yuv420.FromPixels(new byte[16], 8, 2, 2, FrameLayout.Rgba, new byte[5]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Yuv420.FromPixels(new byte[16], 4, 2, 2, FrameLayout.Rgba, new byte[6]));
    }

    internal static byte[] Solid(int width, int height, FrameLayout order, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 4];
        var (first, third) = order == FrameLayout.Bgra ? (b, r) : (r, b);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (first, g, third, 255);
        }

        return pixels;
    }

    private static byte[] Convert(byte[] pixels, int width, int height, FrameLayout order, bool vectors)
    {
        var yuv = new byte[Yuv420.FrameBytes(width, height)];
        Yuv420.Convert(pixels, width * 4, width, height, order, yuv, parallel: false, vectors);
        return yuv;
    }

    /// <summary>
    /// Splits a frame stored as the whole luma plane, then U, then V, each chroma plane having half
    /// the width and half the height. A 208 × 4 frame has 832 luma bytes and 208 for each chroma
    /// plane. Widening to int lets the callers' ranges go below 0 or above 255.
    /// </summary>
    private static (int[] Y, int[] U, int[] V) Planes(byte[] yuv, int width, int height)
    {
        var luma = width * height;
        var chroma = width / 2 * (height / 2);
        return (
            yuv.AsSpan(0, luma).ToArray().Select(b => (int)b).ToArray(),
            yuv.AsSpan(luma, chroma).ToArray().Select(b => (int)b).ToArray(),
            yuv.AsSpan(luma + chroma, chroma).ToArray().Select(b => (int)b).ToArray());
    }

    /// <summary>
    /// Repeatable random pixels. Each fourth byte is set to 255 so that alpha stays opaque and
    /// cannot affect a comparison with ffmpeg.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        for (var i = 3; i < bytes.Length; i += 4)
        {
            bytes[i] = 255;
        }

        return bytes;
    }

    /// <summary>
    /// Works on a clone, so the caller can still hand the RGBA original to ffmpeg.
    /// </summary>
    private static byte[] Swap(byte[] rgba)
    {
        var bgra = (byte[])rgba.Clone();
        for (var i = 0; i < bgra.Length; i += 4)
        {
            (bgra[i], bgra[i + 2]) = (bgra[i + 2], bgra[i]);
        }

        return bgra;
    }

    /// <summary>
    /// Raw video carries no header, so the pixel format and size must stand before -i to describe
    /// the input; the second -pix_fmt, after it, sets the output.
    /// </summary>
    private static byte[] FfmpegYuv(byte[] rgba, int width, int height) =>
        Media.Pipe(["-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-i", "pipe:0", "-pix_fmt", "yuv420p", "-f", "rawvideo", "pipe:1"], rgba);
}
