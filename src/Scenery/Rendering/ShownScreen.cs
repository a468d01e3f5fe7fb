using System.Diagnostics;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>One frame of the screen drawn at the size it is shown: RGBA bytes, rows top to bottom.</summary>
public sealed class ShownFrame
{
    internal ShownFrame(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Opaque RGBA bytes, Width * Height * 4 of them.</summary>
    public byte[] Pixels { get; }

    /// <summary>The engine frame this picture is of.</summary>
    public long Frame { get; internal set; }

    /// <summary>How long drawing it took on its worker, in seconds.</summary>
    public double RasterSeconds { get; internal set; }
}

/// <summary>
/// Rasterises the screen's recorded pictures on worker threads at the size a host shows them, newest first:
/// a few frames are drawn at once, a picture that finds every worker busy is dropped (the movie's clock goes
/// on regardless), and a frame that finishes after a newer one is thrown away. The host takes the newest
/// finished frame and hands it back when it has copied it.
/// </summary>
internal sealed class ShownScreen : IDisposable
{
    private readonly object _gate = new();
    private readonly int _maxInFlight;
    private readonly Stack<ShownFrame> _spare = new();
    private readonly ThreadLocal<WorkerSurface?> _surfaces = new(trackAllValues: true);
    private int _inFlight;
    private ShownFrame? _newest;
    private long _newestSequence = -1;
    private long _submitted;
    private bool _disposed;

    public ShownScreen(int? workers = null) =>
        _maxInFlight = Math.Clamp(workers ?? Environment.ProcessorCount / 4, 1, 3);

    /// <summary>Pictures dropped because every worker was busy.</summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// Draws the picture of a screen of the given size (its units) into a frame of the shown size, on a
    /// worker; the picture is disposed when done, or at once when it is dropped.
    /// </summary>
    public void Submit(SKPicture picture, long frame, int screenWidth, int screenHeight, int shownWidth, int shownHeight)
    {
        long sequence;
        lock (_gate)
        {
            if (_disposed || _inFlight >= _maxInFlight)
            {
                Dropped++;
                picture.Dispose();
                return;
            }

            _inFlight++;
            sequence = _submitted++;
        }

        ThreadPool.UnsafeQueueUserWorkItem(
            static state => state.Self.Rasterise(state.Picture, state.Frame, state.Sequence, state.Scale, state.Width, state.Height),
            (Self: this, Picture: picture, Frame: frame, Sequence: sequence, Scale: SKMatrix.CreateScale(shownWidth / (float)screenWidth, shownHeight / (float)screenHeight), Width: shownWidth, Height: shownHeight),
            preferLocal: false);
    }

    /// <summary>The newest finished frame not yet taken; none when nothing new was drawn.</summary>
    public ShownFrame? TakeNewest()
    {
        lock (_gate)
        {
            var frame = _newest;
            _newest = null;
            return frame;
        }
    }

    /// <summary>Hands a taken frame back, for its buffer to be used again.</summary>
    public void Recycle(ShownFrame frame)
    {
        lock (_gate)
        {
            if (_spare.Count < 4)
            {
                _spare.Push(frame);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        // Surfaces of workers still drawing are left to them; ThreadLocal values are per thread.
        SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0, TimeSpan.FromSeconds(2));
        foreach (var surface in _surfaces.Values)
        {
            surface?.Surface.Dispose();
        }

        _surfaces.Dispose();
    }

    private void Rasterise(SKPicture picture, long frameNumber, long sequence, SKMatrix scale, int width, int height)
    {
        var clock = Stopwatch.StartNew();
        ShownFrame? frame = null;
        try
        {
            using (picture)
            {
                frame = Spare(width, height);
                var worker = _surfaces.Value;
                if (worker == null || worker.Width != width || worker.Height != height)
                {
                    worker?.Surface.Dispose();

                    // The platform's own pixel order draws several times faster; the screen is opaque, so reading
                    // it back as premultiplied RGBA is a plain swizzle.
                    var created = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul))
                        ?? throw new InvalidOperationException($"no {width} x {height} surface for the screen");
                    worker = new WorkerSurface(created, width, height);
                    _surfaces.Value = worker;
                }

                var surface = worker.Surface;
                var canvas = surface.Canvas;
                canvas.ResetMatrix();
                canvas.Clear(SKColors.Black);
                canvas.DrawPicture(picture, in scale);
                canvas.Flush();
                var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
                unsafe
                {
                    fixed (byte* p = frame.Pixels)
                    {
                        if (!surface.ReadPixels(info, (IntPtr)p, width * 4, 0, 0))
                        {
                            throw new InvalidOperationException("the screen could not be read");
                        }
                    }
                }

                frame.Frame = frameNumber;
                frame.RasterSeconds = clock.Elapsed.TotalSeconds;
            }

            Publish(frame, sequence);
        }
        catch (Exception)
        {
            // A frame that cannot be drawn is a dropped frame; the next one is drawn afresh.
            lock (_gate)
            {
                Dropped++;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private sealed record WorkerSurface(SKSurface Surface, int Width, int Height);

    private ShownFrame Spare(int width, int height)
    {
        lock (_gate)
        {
            while (_spare.Count > 0)
            {
                var frame = _spare.Pop();
                if (frame.Width == width && frame.Height == height)
                {
                    return frame;
                }
            }
        }

        return new ShownFrame(width, height);
    }

    /// <summary>Keeps the frame if it was submitted after the newest kept so far; an older one is dropped.</summary>
    private void Publish(ShownFrame frame, long sequence)
    {
        lock (_gate)
        {
            if (sequence <= _newestSequence || _disposed)
            {
                if (_spare.Count < 4)
                {
                    _spare.Push(frame);
                }

                return;
            }

            if (_newest != null && _spare.Count < 4)
            {
                _spare.Push(_newest);
            }

            _newest = frame;
            _newestSequence = sequence;
        }
    }
}
