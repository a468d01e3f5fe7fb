using Scenery.Rendering;
using SkiaSharp;

namespace Glimmerly.Recorder;

/// <summary>
/// Commits what its cameras render, once per engine frame, with the clock's timestamp. It listens to each
/// camera's <see cref="Camera.Rendered"/>, which the engine raises in the render phase after every camera
/// has drawn, so the frame is read back complete and nothing is added to the scene.
/// <para>
/// One camera whose target texture has the video's size is read straight into the recorder's frame buffer.
/// Otherwise (several cameras, a target of another size, a camera drawing to the screen) the cameras are
/// drawn by depth, each stretched over the whole frame, into one composing surface kept for the input's
/// life, and that is read back. The read-back is skipped when the recorder would drop the frame (its
/// timestamp falls in a video frame already taken) and while the clock is paused.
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
            _recorder.CommitFrame(_writer, _clock.Timestamp);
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

    private void Write(Span<byte> rgba)
    {
        var (w, h) = (_recorder.Width, _recorder.Height);
        if (_cameras.Length == 1 && _cameras[0].TargetTexture is { IsDisposed: false } only && only.Width == w && only.Height == h)
        {
            only.ReadPixels(rgba);
            return;
        }

        _composer ??= SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"cannot allocate a {w} x {h} surface");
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

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!_composer.ReadPixels(info, (IntPtr)p, w * 4, 0, 0))
                {
                    throw new InvalidOperationException("the composed frame could not be read");
                }
            }
        }
    }
}
