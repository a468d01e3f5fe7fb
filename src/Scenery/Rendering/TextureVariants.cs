using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// The copies a texture is drawn from: tinted (drawing through a colour filter is several times slower than
/// drawing a plain image, and tints rarely change), halved once or more for pictures shown at half their
/// size or less (sampling a smaller copy reads fewer pixels and aliases less), and doubled for smooth
/// pictures shown enlarged, which can then be sampled without filtering. Levels count halvings: 1 is half
/// the size, -1 twice the size. Copies are made on first use
/// and kept within a byte budget, the least recently used going first; they go with the texture. A premultiplied
/// copy (every tinted one, and the resized ones of pictures with transparency) is recorded when first asked for and drawn into pixels by the thread that first draws it (the
/// worker drawing the frame), so that a new tint or size costs the thread recording the frame nothing. Drawing
/// happens under the lock, so a copy is never released while a thread draws it (a recorded picture holds
/// its own reference). Measuring a picture's coverage reads every texel (a tenth of a second for a doubled
/// copy of 512 px), so a picture with transparency is measured on a worker as soon as it is loaded, at its
/// own size and doubled (the copy turned pictures shown enlarged may be sampled from): the frame that first
/// draws it finds the figures ready instead of measuring them on the thread that records the frame. The
/// figures are the same wherever they are measured, and a frame that needs them before the worker is done
/// waits for them, so frames stay the same.
/// </summary>
internal sealed class TextureVariants : IDisposable
{
    private const int MaxCopies = 16;
    private const long MinBudget = 4L << 20;
    private const int MaxDoubledSide = 2048;

    /// <summary>The most enlarged copy: four times the size.</summary>
    public const int MinLevel = -2;

    /// <summary>Pictures with fewer texels are measured when first drawn: it takes under a millisecond.</summary>
    private const int MinTexelsMeasuredAhead = 64 * 64;

    private readonly SKImage _original;
    private readonly object _gate = new();
    private readonly Dictionary<(int Level, uint Tint), Copy> _copies = [];
    private readonly Dictionary<int, (TextureCoverage Coverage, int Width, int Height)> _coverage = [];
    private readonly long _budget;
    private long _bytes;
    private long _clock;
    private bool _disposed;
    private Task<Dictionary<int, (TextureCoverage Coverage, int Width, int Height)>>? _measuredAhead;

    public TextureVariants(SKImage original)
    {
        _original = original;
        _budget = Math.Max(MinBudget, 4 * BytesOf(original));
        if (original.AlphaType != SKAlphaType.Opaque && (long)original.Width * original.Height >= MinTexelsMeasuredAhead)
        {
            _measuredAhead = Task.Run(MeasureAhead);
        }
    }

    /// <summary>Bytes held by copies now (the original is the texture's own).</summary>
    public long Bytes
    {
        get
        {
            lock (_gate)
            {
                return _bytes;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _copies.Count;
            }
        }
    }

    /// <summary>
    /// The level to draw from when one texel covers that many device pixels at most: 0 for the original,
    /// k for the copy halved k times, which keeps at least one texel per device pixel.
    /// </summary>
    public static int LevelFor(float devicePixelsPerTexel)
    {
        if (!(devicePixelsPerTexel > 0) || devicePixelsPerTexel > 0.5f)
        {
            return 0;
        }

        return Math.Min(8, (int)MathF.Floor(MathF.Log2(1 / devicePixelsPerTexel)));
    }

    /// <summary>
    /// Where the picture at that level (as drawn, whatever its tint) is wholly opaque or clear, in the
    /// texels of that level's copy, and the copy's size.
    /// </summary>
    public (TextureCoverage Coverage, int Width, int Height) Coverage(int level)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return (TextureCoverage.None, _original.Width, _original.Height);
            }

            if (_measuredAhead != null && (level is 0 or -1 || _measuredAhead.IsCompleted))
            {
                TakeMeasuredAhead();
            }

            if (!_coverage.TryGetValue(level, out var coverage))
            {
                var image = Drawn(level);
                coverage = (TextureCoverage.Measure(image), image.Width, image.Height);
                _coverage[level] = coverage;
            }

            return coverage;
        }
    }

    /// <summary>
    /// Draws the source rectangle (in the original's pixels) of the copy at that level, multiplied by an
    /// opaque tint, into the destination.
    /// </summary>
    public void Draw(SKCanvas canvas, int level, SKColor tint, SKRect source, SKRect dest, SKSamplingOptions sampling, SKPaint paint)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            var image = Image(level, (uint)tint | 0xFF000000u);
            if (image.Width != _original.Width || image.Height != _original.Height)
            {
                var sx = (float)image.Width / _original.Width;
                var sy = (float)image.Height / _original.Height;
                source = new SKRect(source.Left * sx, source.Top * sy, source.Right * sx, source.Bottom * sy);
            }

            canvas.DrawImage(image, source, dest, sampling, paint);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // The worker reads the original, which the texture disposes next.
            TakeMeasuredAhead();
            _disposed = true;
            foreach (var copy in _copies.Values)
            {
                copy.Image.Dispose();
            }

            _copies.Clear();
            _coverage.Clear();
            _bytes = 0;
        }
    }

    /// <summary>
    /// Measures the original and, when it was measured at all, its doubled copy (made as <see cref="Image"/>
    /// makes it, then given up: it is kept only once it is drawn). A faint picture may be sampled at its
    /// nearest texels however rough, so the doubled copy is measured whatever the original's roughness.
    /// Touches no state under the lock.
    /// </summary>
    private Dictionary<int, (TextureCoverage Coverage, int Width, int Height)> MeasureAhead()
    {
        var measured = new Dictionary<int, (TextureCoverage Coverage, int Width, int Height)>();
        try
        {
            var original = TextureCoverage.Measure(_original);
            measured[0] = (original, _original.Width, _original.Height);
            if (original.Roughness < 255)
            {
                using var doubled = Doubled(_original, _budget, deferred: false);
                if (doubled != null)
                {
                    measured[-1] = (TextureCoverage.Measure(doubled), doubled.Width, doubled.Height);
                }
            }
        }
        catch (Exception e)
        {
            // The figures are then measured when first drawn, as without the worker.
            Console.Error.WriteLine($"measuring a picture ahead failed: {e.Message}");
        }

        return measured;
    }

    /// <summary>Keeps the figures measured on the worker, waiting for it when it is not done.</summary>
    private void TakeMeasuredAhead()
    {
        if (_measuredAhead == null)
        {
            return;
        }

        foreach (var (level, coverage) in _measuredAhead.GetAwaiter().GetResult())
        {
            _coverage.TryAdd(level, coverage);
        }

        _measuredAhead = null;
    }

    /// <summary>
    /// The untinted copy at that level with its texels at hand, to be measured: a copy recorded to be drawn
    /// later is drawn now and kept in its place (the same pixels).
    /// </summary>
    private SKImage Drawn(int level)
    {
        var image = Image(level, 0xFFFFFFFF);
        if (!image.IsLazyGenerated || !_copies.TryGetValue((level, 0xFFFFFFFF), out var copy))
        {
            return image;
        }

        var drawn = image.ToRasterImage(true);
        if (drawn == null || ReferenceEquals(drawn, image))
        {
            return image;
        }

        _copies[(level, 0xFFFFFFFF)] = new Copy(drawn) { LastUse = copy.LastUse };
        image.Dispose();
        return drawn;
    }

    private SKImage Image(int level, uint tint)
    {
        if (level == 0 && tint == 0xFFFFFFFF)
        {
            return _original;
        }

        if (_copies.TryGetValue((level, tint), out var copy))
        {
            copy.LastUse = ++_clock;
            return copy.Image;
        }

        // Tints are applied to the copy of the right size; sizes are halved one level at a time.
        var made = tint != 0xFFFFFFFF ? Tint(Image(level, 0xFFFFFFFF), tint)
            : level > 0 ? Halve(Image(level - 1, 0xFFFFFFFF))
            : Doubled(Image(level + 1, 0xFFFFFFFF), _budget, deferred: true);
        if (made == null)
        {
            return level == 0 ? _original : Image(level > 0 ? level - 1 : level + 1, tint);
        }

        var bytes = BytesOf(made);
        MakeRoom(bytes);
        _copies[(level, tint)] = new Copy(made) { LastUse = ++_clock };
        _bytes += bytes;
        return made;
    }

    private void MakeRoom(long bytes)
    {
        while (_copies.Count > 0 && (_copies.Count >= MaxCopies || _bytes + bytes > _budget))
        {
            var oldest = _copies.MinBy(c => c.Value.LastUse);
            _copies.Remove(oldest.Key);
            _bytes -= BytesOf(oldest.Value.Image);
            oldest.Value.Image.Dispose();
        }
    }

    private static SKImage? Tint(SKImage image, uint tint) =>
        Make(image.Width, image.Height, SKAlphaType.Premul, deferred: true, canvas =>
        {
            using var filter = SKColorFilter.CreateBlendMode(new SKColor(tint), SKBlendMode.Modulate);
            using var paint = new SKPaint { ColorFilter = filter };
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(image, 0, 0, paint);
        });

    /// <summary>Half the size, each texel the mean of the two by two below it (bilinear sampling between them).</summary>
    internal static SKImage? Halve(SKImage image)
    {
        var (w, h) = (Math.Max(1, (image.Width + 1) / 2), Math.Max(1, (image.Height + 1) / 2));
        return w == image.Width && h == image.Height ? null : Resized(image, w, h, deferred: true);
    }

    /// <summary>
    /// Twice the size, sampled bilinearly: each texel is the original's value at the texel's centre. Drawn
    /// now when its texels are to be read (<paramref name="deferred"/> false), or when first drawn.
    /// </summary>
    private static SKImage? Doubled(SKImage image, long budget, bool deferred)
    {
        var (w, h) = (image.Width * 2, image.Height * 2);
        return w > MaxDoubledSide || h > MaxDoubledSide || 4 * BytesOf(image) > budget ? null : Resized(image, w, h, deferred);
    }

    private static SKImage? Resized(SKImage image, int w, int h, bool deferred) =>
        Make(w, h, image.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul, deferred, canvas =>
        {
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), new SKRect(0, 0, w, h),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        });

    /// <summary>
    /// A copy drawn by <paramref name="draw"/>. A premultiplied copy is recorded and drawn when first drawn
    /// (<see cref="DeferredImage"/>): on the worker that draws the frame, not on the thread that records it.
    /// An opaque copy is drawn now, into opaque pixels.
    /// </summary>
    private static SKImage? Make(int width, int height, SKAlphaType alpha, bool deferred, Action<SKCanvas> draw)
    {
        if (deferred && alpha == SKAlphaType.Premul)
        {
            return DeferredImage.Record(width, height, draw);
        }

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, alpha));
        if (surface == null)
        {
            return null;
        }

        draw(surface.Canvas);
        return surface.Snapshot();
    }

    private static long BytesOf(SKImage image) => (long)image.Width * image.Height * Math.Max(1, image.Info.BytesPerPixel);

    private sealed class Copy(SKImage image)
    {
        public SKImage Image { get; } = image;

        public long LastUse { get; set; }
    }
}
