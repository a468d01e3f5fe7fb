using System.Collections.Concurrent;
using Scenery.Rendering;
using SkiaSharp;

namespace Glimmerly.Recorder;

/// <summary>
/// Feeds a camera's frames to a recorder with the drawing spread over worker threads: each frame the camera
/// only records what it would draw (a picture, cheap), workers rasterise the pictures, and the finished
/// frames are committed on the main thread in their order with the clock's timestamp of their frame. The
/// camera stops drawing into its own target meanwhile; disposing waits for the frames in flight.
/// <para>
/// Workers draw in the platform's pixel order (premultiplied, several times faster than any other) and hand
/// the frame over in the recorder's own layout: a recorder that keeps YUV 4:2:0 gets it converted on the
/// worker straight from the surface, so the conversion runs on as many threads as the drawing; any other gets
/// the surface's bytes as they are. Frames are opaque (drawn over black), so premultiplied is plain colour.
/// </para>
/// </summary>
public sealed class PictureCameraInput : IDisposable
{
    private readonly IMediaRecorder _recorder;
    private readonly IClock _clock;
    private readonly Camera _camera;
    private readonly int _maxInFlight;
    private readonly Queue<(Task<byte[]> Frame, long Timestamp)> _inFlight = new();
    private readonly ConcurrentBag<byte[]> _buffers = [];
    private readonly ConcurrentBag<SKSurface> _surfaces = [];
    private readonly TaskScheduler _workers;
    private readonly int _width;
    private readonly int _height;
    private readonly FrameLayout _layout;
    private readonly int _frameBytes;
    private bool _disposed;

    public PictureCameraInput(IMediaRecorder recorder, IClock clock, Camera camera, int? workers = null)
    {
        _recorder = recorder;
        _clock = clock;
        _camera = camera;
        _width = camera.PixelWidth;
        _height = camera.PixelHeight;
        if (_width <= 0 || _height <= 0)
        {
            throw new ArgumentException("the camera has no frame size to record", nameof(camera));
        }

        _layout = recorder.NativeLayout == FrameLayout.Yuv420 ? FrameLayout.Yuv420 : PlatformOrder;
        _frameBytes = _layout == FrameLayout.Yuv420 ? Yuv420.FrameBytes(_width, _height) : _width * _height * 4;
        var count = workers ?? Math.Max(1, Environment.ProcessorCount - 1);
        // One frame per worker and two finished ones waiting for their turn keep every worker busy while the
        // main thread records the next picture; each frame more only holds another buffer.
        _maxInFlight = count + 2;

        // At most this many frames are drawn at once, each on a surface of its own that is used again: on the
        // pool's own threads, which it adds as it sees fit, a surface per thread grew with the pool.
        _workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, count)).ConcurrentScheduler;
        camera.RenderToTarget = false;
        camera.Rendered += OnRendered;
    }

    public long FramesCommitted { get; private set; }

    /// <summary>The four-byte layout SkiaSharp draws fastest in on this machine.</summary>
    public static FrameLayout PlatformOrder => SKImageInfo.PlatformColorType == SKColorType.Rgba8888 ? FrameLayout.Rgba : FrameLayout.Bgra;

    public Exception? LastError { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _camera.Rendered -= OnRendered;
        _camera.RenderToTarget = true;
        while (_inFlight.Count > 0)
        {
            CommitOldest();
        }

        while (_surfaces.TryTake(out var surface))
        {
            surface.Dispose();
        }
    }

    private void OnRendered(Camera camera)
    {
        try
        {
            while (_inFlight.Count > 0 && _inFlight.Peek().Frame.IsCompleted)
            {
                CommitOldest();
            }

            if (_clock.IsPaused)
            {
                return;
            }

            var picture = camera.RecordPicture();
            var timestamp = _clock.Timestamp;
            _inFlight.Enqueue((Task.Factory.StartNew(() => Rasterise(picture), CancellationToken.None, TaskCreationOptions.None, _workers), timestamp));
            while (_inFlight.Count > _maxInFlight)
            {
                CommitOldest();
            }
        }
        catch (Exception e)
        {
            LastError = e;
        }
    }

    private void CommitOldest()
    {
        var (frame, timestamp) = _inFlight.Dequeue();
        try
        {
            var pixels = frame.GetAwaiter().GetResult();
            _recorder.CommitFrame(pixels, _layout, timestamp);
            FramesCommitted++;
            _buffers.Add(pixels);
        }
        catch (Exception e)
        {
            LastError = e;
        }
    }

    private byte[] Rasterise(SKPicture picture)
    {
        using (picture)
        {
            if (!_buffers.TryTake(out var pixels))
            {
                pixels = new byte[_frameBytes];
            }

            if (!_surfaces.TryTake(out var surface))
            {
                surface = SKSurface.Create(new SKImageInfo(_width, _height, SKImageInfo.PlatformColorType, SKAlphaType.Premul))
                    ?? throw new InvalidOperationException("no surface for a frame");
            }

            try
            {
                Draw(picture, surface, pixels);
            }
            finally
            {
                _surfaces.Add(surface);
            }

            return pixels;
        }
    }

    private void Draw(SKPicture picture, SKSurface surface, byte[] pixels)
    {
        surface.Canvas.Clear(SKColors.Black);
        surface.Canvas.DrawPicture(picture);
        surface.Canvas.Flush();
        using var drawn = surface.PeekPixels() ?? throw new InvalidOperationException("a frame could not be read");
        if (_layout == FrameLayout.Yuv420)
        {
            Yuv420.FromPixels(drawn.GetPixelSpan(), drawn.RowBytes, _width, _height, PlatformOrder, pixels);
        }
        else
        {
            for (var y = 0; y < _height; y++)
            {
                drawn.GetPixelSpan().Slice(y * drawn.RowBytes, _width * 4).CopyTo(pixels.AsSpan(y * _width * 4));
            }
        }
    }
}
