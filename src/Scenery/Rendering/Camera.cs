using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the target with the background colour first.</summary>
    SolidColor,

    /// <summary>Keep what the target holds; kept as its own value for scenes that name it.</summary>
    DepthOnly,

    /// <summary>Keep what the target holds.</summary>
    Nothing,
}

/// <summary>
/// Draws the canvases that name it as their <see cref="Canvas.WorldCamera"/>, in sort order, into its
/// target texture, or into the engine's <see cref="ScreenSurface"/> when it has none. Cameras render in
/// order of <see cref="Depth"/>, lowest first; screen overlays draw after every camera.
/// </summary>
public sealed class Camera : Component
{
    public RenderTexture? TargetTexture { get; set; }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public float Depth { get; set; }

    /// <summary>
    /// False while something else draws this camera's frames (a recorder rasterising recorded pictures on
    /// worker threads): the render phase then skips drawing into the target but still reports the frame.
    /// </summary>
    public bool RenderToTarget { get; set; } = true;

    /// <summary>The engine frame this camera last rendered in; -1 before its first render.</summary>
    public long LastRenderedFrame { get; private set; } = -1;

    /// <summary>Raised after the camera has drawn a frame into its target.</summary>
    public event Action<Camera>? Rendered;

    public int PixelWidth => TargetTexture?.Width ?? SceneObject.Engine?.Screen.Width ?? 0;

    public int PixelHeight => TargetTexture?.Height ?? SceneObject.Engine?.Screen.Height ?? 0;

    internal int RegistrationOrder { get; set; }

    /// <summary>The ways of saving work the camera's frames use; all unless a benchmark compares them.</summary>
    internal DrawShortcuts Shortcuts { get; set; } = DrawShortcuts.All;

    /// <summary>Whether the camera keeps the steady bottom of its frame as one image.</summary>
    internal bool KeepsStaticLayers { get; set; } = true;

    /// <summary>Whether the camera keeps copies of the costly pictures that stay put from frame to frame.</summary>
    internal bool KeepsSteadyPictures { get; set; } = true;

    /// <summary>The leading run of the camera's frame that stays the same, kept while the camera is enabled.</summary>
    internal StaticLayerCache StaticLayers => _staticLayers ??= new StaticLayerCache();

    /// <summary>Copies of the costly pictures that stay put, kept while the camera is enabled.</summary>
    internal SteadyPictureCache SteadyPictures => _steadyPictures ??= new SteadyPictureCache();

    private StaticLayerCache? _staticLayers;
    private SteadyPictureCache? _steadyPictures;

    /// <summary>Renders this camera now, outside the frame loop (for stills).</summary>
    public void Render()
    {
        var frames = FrameRenderer.For(Engine);
        frames.RenderCamera(this, TargetTexture ?? ScreenSurface.For(Engine).Ensure());
    }

    /// <summary>Records what the camera would draw as a picture, for rasterising elsewhere.</summary>
    public SKPicture RecordPicture()
    {
        var (w, h) = (PixelWidth, PixelHeight);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, w, h));
        FrameRenderer.For(Engine).DrawCamera(this, canvas, w, h);
        return recorder.EndRecording();
    }

    /// <summary>
    /// Draws what the camera would draw into any canvas of its pixel size, telling an observer about each
    /// graphic. This is a look, not a frame: what the camera keeps from frame to frame is used, not changed.
    /// </summary>
    public void Draw(SKCanvas target, IDrawObserver? observer = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        FrameRenderer.For(Engine).DrawCamera(this, target, PixelWidth, PixelHeight, observer, lookOnly: true);
    }

    internal void AfterRender(long frame)
    {
        LastRenderedFrame = frame;
        Rendered?.Invoke(this);
    }

    protected internal override void OnEnable() => FrameRenderer.For(Engine).Register(this);

    protected internal override void OnDisable()
    {
        FrameRenderer.For(Engine).Unregister(this);
        _staticLayers?.Dispose();
        _staticLayers = null;
        _steadyPictures?.Dispose();
        _steadyPictures = null;
    }

    internal override void EngineRender() => FrameRenderer.For(Engine).RenderFrame();
}
