using System.Runtime.CompilerServices;
using Scenery.Runtime;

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
