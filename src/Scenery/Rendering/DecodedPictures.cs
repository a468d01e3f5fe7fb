using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// The decoded pixels of compressed textures, kept while they are drawn: within a byte budget, the least
/// recently drawn given up first. A frame recorded for drawing elsewhere holds its own reference to the
/// pixels it uses, so giving a picture up never spoils a frame in flight. Shared by every engine of the
/// process, since it only holds what the textures could make again.
/// </summary>
internal static class DecodedPictures
{
    /// <summary>Bytes of decoded pictures kept at most: eleven photos of 1080 px, more than any sample theme shows at once.</summary>
    public const long MaxBytes = 40L << 20;

    private static readonly object Gate = new();
    private static readonly Dictionary<Texture2D, Entry> Entries = new(ReferenceEqualityComparer.Instance);
    private static long _bytes;
    private static long _uses;

    public static long Bytes
    {
        get
        {
            lock (Gate)
            {
                return _bytes;
            }
        }
    }

    public static SKImage? Get(Texture2D texture, SKData encoded)
    {
        lock (Gate)
        {
            if (Entries.TryGetValue(texture, out var kept))
            {
                kept.LastUse = ++_uses;
                return kept.Image;
            }

            var image = Texture2D.Decode(encoded);
            if (image == null)
            {
                return null;
            }

            var bytes = (long)image.Width * image.Height * 4;
            while (Entries.Count > 0 && _bytes + bytes > MaxBytes)
            {
                var oldest = Entries.MinBy(e => e.Value.LastUse);
                Remove(oldest.Key, oldest.Value);
            }

            Entries[texture] = new Entry(image, bytes) { LastUse = ++_uses };
            _bytes += bytes;
            return image;
        }
    }

    /// <summary>
    /// Decodes a picture that has just been compressed, on the thread that compressed it (a loading worker),
    /// and keeps it while there is room without giving any other up: the frame that first draws the photo
    /// then finds its pixels instead of decoding them on the thread that records the frame. The pixels are
    /// the ones <see cref="Get"/> would decode, so frames are the same either way.
    /// </summary>
    public static void Offer(Texture2D texture, SKData encoded)
    {
        lock (Gate)
        {
            if (Entries.ContainsKey(texture) || _bytes + ((long)texture.Width * texture.Height * 4) > MaxBytes)
            {
                return;
            }
        }

        var image = Texture2D.Decode(encoded);
        if (image == null)
        {
            return;
        }

        var bytes = (long)image.Width * image.Height * 4;
        lock (Gate)
        {
            if (texture.IsDisposed || Entries.ContainsKey(texture) || _bytes + bytes > MaxBytes)
            {
                image.Dispose();
                return;
            }

            Entries[texture] = new Entry(image, bytes) { LastUse = ++_uses };
            _bytes += bytes;
        }
    }

    /// <summary>
    /// The decoded picture halved <paramref name="level"/> times (each texel the mean of the two by two
    /// below it), made once and kept with the picture: a photo shown at half its size or less is sampled
    /// from the copy nearest its size on the frame, a quarter of the memory to walk for the same pixels.
    /// Null when the picture is no longer kept or cannot be halved.
    /// </summary>
    public static SKImage? Smaller(Texture2D texture, SKImage decoded, int level)
    {
        lock (Gate)
        {
            if (!Entries.TryGetValue(texture, out var kept) || kept.Image != decoded)
            {
                return null;
            }

            var image = decoded;
            for (var k = 1; k <= level; k++)
            {
                if (kept.Smaller.Count < k)
                {
                    var halved = TextureVariants.Halve(image);
                    if (halved == null)
                    {
                        return k > 1 ? image : null;
                    }

                    kept.Smaller.Add(halved);
                    var bytes = (long)halved.Width * halved.Height * 4;
                    kept.Bytes += bytes;
                    _bytes += bytes;
                }

                image = kept.Smaller[k - 1];
            }

            return image;
        }
    }

    public static void Forget(Texture2D texture)
    {
        lock (Gate)
        {
            if (Entries.TryGetValue(texture, out var kept))
            {
                Remove(texture, kept);
            }
        }
    }

    private static void Remove(Texture2D texture, Entry entry)
    {
        entry.Image.Dispose();
        foreach (var smaller in entry.Smaller)
        {
            smaller.Dispose();
        }

        _bytes -= entry.Bytes;
        Entries.Remove(texture);
    }

    private sealed class Entry(SKImage image, long bytes)
    {
        public SKImage Image { get; } = image;

        public long Bytes { get; set; } = bytes;

        /// <summary>The copies halved once, twice, ..., made as they are asked for.</summary>
        public List<SKImage> Smaller { get; } = [];

        public long LastUse { get; set; }
    }
}
