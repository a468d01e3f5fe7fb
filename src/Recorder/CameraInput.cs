using Scenery.Rendering;
using SkiaSharp;

namespace Glimmerly.Recorder;

/// <summary>
/// Commits what its cameras render, once per engine frame, with the clock's timestamp. It listens to each
/// camera's <see cref="Camera.Rendered"/>, which the engine raises in the render phase after every camera
/// has drawn, so the frame is read back complete and nothing is added to the scene.
/// <para>
/// One camera whose target texture has the video's size is handed over as it is: the recorder reads the
/// target's own pixels, in the platform's order. Otherwise (several cameras, a target of another size, a
/// camera drawing to the screen) the cameras are drawn by depth, each stretched over the whole frame, into
/// one composing surface kept for the input's life, and that is read back. Pixels stay premultiplied in the
/// platform's order throughout (frames are opaque, so that is their plain colour), never converted to
/// unpremultiplied RGBA. Composing and reading are skipped when the recorder would drop the frame (its
/// timestamp falls in a video frame already taken), and nothing is done while the clock is paused.
/// </para>
/// <para>
/// Timestamps come from the clock it is given. For an export on the fixed-step driver give it a
/// <see cref="FrameClock"/>: the export renders faster than real time, and only game time keeps one
/// rendered frame per video frame and makes the file the same on every run.
/// </para>
/// </summary>
public sealed class CameraInput : IDisposable
{
    private readonly IMediaRecorder _recorder;
    private readonly IClock _clock;
    private readonly Camera[] _cameras;
    private readonly PixelWriter _writer;
    private SKSurface? _composer;
    private long _lastFrame = -1;
    private bool _disposed;

    public CameraInput(IMediaRecorder recorder, IClock clock, params Camera[] cameras)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(cameras);
        if (cameras.Length == 0 || cameras.Any(c => c == null))
        {
            throw new ArgumentException("a camera input needs at least one camera, and no null ones", nameof(cameras));
        }

        _recorder = recorder;
        _clock = clock;
        _cameras = cameras.Distinct().ToArray();
        _writer = Write;
        foreach (var camera in _cameras)
        {
            camera.Rendered += OnRendered;
        }
    }

    /// <summary>Frames handed to the recorder so far (including those it then dropped).</summary>
    public long FramesCommitted { get; private set; }

    /// <summary>The last failure of a read-back, if any; the input goes on with the next frame.</summary>
    public Exception? LastError { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var camera in _cameras)
        {
            camera.Rendered -= OnRendered;
        }

        _composer?.Dispose();
        _composer = null;
    }

    private void OnRendered(Camera camera)
    {
        // Every camera of the list reports the same frame; the first report commits it.
        if (_disposed || camera.LastRenderedFrame == _lastFrame || _clock.IsPaused)
        {
            return;
        }

        _lastFrame = camera.LastRenderedFrame;
        try
        {
            if (DirectTarget() is { } target && target.Surface.PeekPixels() is { } pixmap)
            {
                using (pixmap)
                {
                    if (Layout(pixmap.ColorType) is { } layout && pixmap.RowBytes == pixmap.Width * 4)
                    {
                        _recorder.CommitFrame(pixmap.GetPixelSpan(), layout, _clock.Timestamp);
                        FramesCommitted++;
                        return;
                    }
                }
            }

            _recorder.CommitFrame(_writer, PictureCameraInput.PlatformOrder, _clock.Timestamp);
            FramesCommitted++;
        }
        catch (ObjectDisposedException)
        {
            // The recorder was finished before this input: nothing more to capture.
            Dispose();
        }
        catch (Exception e)
        {
            LastError = e;
        }
    }

    /// <summary>The one camera's target, when it has the video's size and can be read as it is.</summary>
    private RenderTexture? DirectTarget() =>
        _cameras.Length == 1 && _cameras[0].TargetTexture is { IsDisposed: false } only && only.Width == _recorder.Width && only.Height == _recorder.Height
            ? only
            : null;

    private static FrameLayout? Layout(SKColorType type) => type switch
    {
        SKColorType.Bgra8888 => FrameLayout.Bgra,
        SKColorType.Rgba8888 => FrameLayout.Rgba,
        _ => null,
    };

    /// <summary>Writes the frame in the platform's order: the one target read back, or all cameras composed.</summary>
    private void Write(Span<byte> pixels)
    {
        var (w, h) = (_recorder.Width, _recorder.Height);
        var info = new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        if (DirectTarget() is { } only)
        {
            Read(only.Surface, info, pixels);
            return;
        }

        _composer ??= SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot allocate a {w} x {h} surface");
        var canvas = _composer.Canvas;
        canvas.Clear(SKColors.Black);
        var frame = new SKRect(0, 0, w, h);
        using var paint = new SKPaint();
        foreach (var camera in _cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth))
        {
            if (camera.TargetTexture is { IsDisposed: false } target)
            {
                using var image = target.Snapshot();
                canvas.DrawImage(image, frame, new SKSamplingOptions(SKFilterMode.Linear), paint);
            }
            else if (camera.PixelWidth > 0 && camera.PixelHeight > 0)
            {
                using var picture = camera.RecordPicture();
                var scale = SKMatrix.CreateScale(w / (float)camera.PixelWidth, h / (float)camera.PixelHeight);
                canvas.DrawPicture(picture, in scale);
            }
        }

        Read(_composer, info, pixels);
    }

    private static unsafe void Read(SKSurface surface, SKImageInfo info, Span<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            if (!surface.ReadPixels(info, (IntPtr)p, info.Width * 4, 0, 0))
            {
                throw new InvalidOperationException("the frame could not be read");
            }
        }
    }
}
