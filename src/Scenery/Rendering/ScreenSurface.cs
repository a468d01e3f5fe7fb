using System.Runtime.CompilerServices;
using Scenery.Runtime;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// The picture a window shows for an engine: screen overlays and cameras without a target draw here.
/// It follows <see cref="Screen"/>'s size and is recreated when that changes. A host reads it after each
/// <see cref="Engine.Tick"/> (<see cref="RenderTexture.ReadPixels()"/> or the surface itself).
/// </summary>
public sealed class ScreenSurface
{
    private static readonly ConditionalWeakTable<Engine, ScreenSurface> Surfaces = [];
    private readonly Engine _engine;
    private RenderTexture? _texture;
    private ShownScreen? _shown;
    private (int Width, int Height)? _shownSize;
    private SKPictureRecorder? _recorder;
    private bool _recording;

    private ScreenSurface(Engine engine) => _engine = engine;

    public static ScreenSurface For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Surfaces.GetValue(engine, static e => new ScreenSurface(e));
    }

    /// <summary>
    /// False when nobody looks at the screen (the command line): cameras without a target and screen
    /// overlays are then not drawn at all, which saves a full frame of drawing per frame.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The size in pixels at which a host shows the screen (a window showing it smaller than its pixels), or
    /// none to draw the screen at its own size into <see cref="Texture"/>. While set, each frame is recorded as
    /// a picture and drawn on worker threads at this size, and the host takes the frames with
    /// <see cref="TakeShownFrame"/>; <see cref="Texture"/> is then not drawn.
    /// </summary>
    public (int Width, int Height)? ShownSize
    {
        get => _shownSize;
        set
        {
            if (value is { } size && (size.Width <= 0 || size.Height <= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"a screen shown at {size.Width} x {size.Height} has no pixels");
            }

            _shownSize = value;
            if (value != null)
            {
                _shown ??= new ShownScreen();
            }
        }
    }

    /// <summary>The newest frame drawn at <see cref="ShownSize"/> since the last call; none when none is new.</summary>
    public ShownFrame? TakeShownFrame() => _shown?.TakeNewest();

    /// <summary>Hands a frame from <see cref="TakeShownFrame"/> back once its pixels are copied.</summary>
    public void Recycle(ShownFrame frame) => _shown?.Recycle(frame);

    /// <summary>Frames not drawn at the shown size because the workers were still busy with earlier ones.</summary>
    public long DroppedShownFrames => _shown?.Dropped ?? 0;

    /// <summary>
    /// The canvas this frame's screen is drawn on, in the screen's own pixels: the surface's, or, while the
    /// screen is shown at another size, a recording that <see cref="EndFrame"/> hands to the workers.
    /// </summary>
    internal SKCanvas BeginFrame()
    {
        var screen = Ensure();
        if (_shownSize == null)
        {
            return screen.Canvas;
        }

        _recorder ??= new SKPictureRecorder();
        _recording = true;
        return _recorder.BeginRecording(new SKRect(0, 0, screen.Width, screen.Height));
    }

    /// <summary>Shows black: nothing is left to draw, and the last frame must not stay on the screen.</summary>
    internal void Blank()
    {
        if (_texture is { IsDisposed: false } screen)
        {
            screen.Canvas.Clear(SKColors.Black);
            screen.MarkChanged();
        }

        if (_shownSize is { } shown && _shown != null && !_recording)
        {
            using var recorder = new SKPictureRecorder();
            recorder.BeginRecording(new SKRect(0, 0, _engine.Screen.Width, _engine.Screen.Height)).Clear(SKColors.Black);
            _shown.Submit(recorder.EndRecording(), FrameRendered, _engine.Screen.Width, _engine.Screen.Height, shown.Width, shown.Height);
        }
    }

    internal void EndFrame(long frame)
    {
        var screen = Ensure();
        FrameRendered = frame;
        if (!_recording)
        {
            screen.MarkChanged();
            return;
        }

        _recording = false;
        var picture = _recorder!.EndRecording();
        if (_shownSize is { } shown)
        {
            _shown!.Submit(picture, frame, screen.Width, screen.Height, shown.Width, shown.Height);
        }
        else
        {
            picture.Dispose();
        }
    }

    /// <summary>The current surface, or null before anything has been drawn.</summary>
    public RenderTexture? Texture => _texture;

    /// <summary>The engine frame last drawn into the surface; -1 before the first.</summary>
    public long FrameRendered { get; internal set; } = -1;

    /// <summary>Raised when the surface is replaced by one of a new size.</summary>
    public event Action<RenderTexture>? Recreated;

    /// <summary>The surface at the screen's current size.</summary>
    public RenderTexture Ensure()
    {
        var (w, h) = (_engine.Screen.Width, _engine.Screen.Height);
        if (_texture is { IsDisposed: false } t && t.Width == w && t.Height == h)
        {
            return t;
        }

        var old = _texture;
        _texture = new RenderTexture(w, h);
        Recreated?.Invoke(_texture);
        old?.Dispose();
        return _texture;
    }
}
