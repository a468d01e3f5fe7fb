using System.Runtime.CompilerServices;
using Scenery.Runtime;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// Renders one engine's frame: every camera by depth into its target, then the screen overlays. Cameras
/// and canvases register while enabled, so a frame never searches the scene. The first render call of a
/// frame draws everything; the others find the frame done.
/// </summary>
internal sealed class FrameRenderer
{
    private static readonly ConditionalWeakTable<Engine, FrameRenderer> Renderers = [];
    private static readonly Comparison<Camera> ByDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    private static readonly Comparison<Canvas> BySortOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    private readonly Engine _engine;
    private readonly List<Camera> _cameras = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Camera> _frameCameras = [];
    private readonly List<Canvas> _frameCanvases = [];
    private readonly List<Canvas> _cameraCanvases = [];
    private int _registrations;
    private long _renderedFrame = -1;

    private FrameRenderer(Engine engine) => _engine = engine;

    public static FrameRenderer For(Engine engine) => Renderers.GetValue(engine, static e => new FrameRenderer(e));

    public void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            camera.RegistrationOrder = ++_registrations;
            _cameras.Add(camera);
        }
    }

    public void Unregister(Camera camera)
    {
        _cameras.Remove(camera);
        ClearScreenWhenIdle();
    }

    public void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            _canvases.Add(canvas);
        }
    }

    public void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        ClearScreenWhenIdle();
    }

    /// <summary>With nothing left to render no frame runs, so the screen must not keep showing the last one.</summary>
    private void ClearScreenWhenIdle()
    {
        if (_cameras.Count == 0 && _canvases.Count == 0)
        {
            ScreenSurface.For(_engine).Blank();
        }
    }

    /// <summary>Draws the frame once per engine frame.</summary>
    public void RenderFrame()
    {
        var frame = _engine.Time.FrameCount;
        if (frame == _renderedFrame)
        {
            return;
        }

        _renderedFrame = frame;
        _cameras.Sort(ByDepth);
        _canvases.Sort(BySortOrder);
        var surface = ScreenSurface.For(_engine);
        if (!surface.Enabled)
        {
            RenderTargetsOnly(frame);
            return;
        }

        var screen = surface.Ensure();
        var screenCanvas = surface.BeginFrame();
        var screenCleared = false;

        // Copies, reused from frame to frame, so that handlers may enable or disable renderers meanwhile.
        _frameCameras.Clear();
        _frameCameras.AddRange(_cameras);
        _frameCanvases.Clear();
        _frameCanvases.AddRange(_canvases);
        foreach (var camera in _frameCameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            var target = camera.TargetTexture is { IsDisposed: false } t ? t : screen;
            if (target == screen && !screenCleared && camera.ClearFlags != CameraClearFlags.SolidColor)
            {
                screenCanvas.Clear(SKColors.Black);
            }

            screenCleared |= target == screen;
            if (target == screen)
            {
                DrawCamera(camera, screenCanvas, screen.Width, screen.Height);
            }
            else if (target.RecordsPictures)
            {
                target.SetPicture(camera.RecordPicture());
            }
            else if (camera.RenderToTarget)
            {
                RenderCamera(camera, target);
            }
        }

        if (!screenCleared)
        {
            screenCanvas.Clear(SKColors.Black);
        }

        foreach (var canvas in _frameCanvases)
        {
            if (IsOverlay(canvas) && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                CanvasRenderer.Render(canvas, screenCanvas, screen.Width, screen.Height);
            }
        }

        surface.EndFrame(frame);
        foreach (var camera in _frameCameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                camera.AfterRender(frame);
            }
        }
    }

    /// <summary>A frame without a screen: only cameras with a target draw.</summary>
    private void RenderTargetsOnly(long frame)
    {
        _frameCameras.Clear();
        _frameCameras.AddRange(_cameras);
        foreach (var camera in _frameCameras)
        {
            if (camera.IsActiveAndEnabled && camera.RenderToTarget && camera.TargetTexture is { IsDisposed: false } target)
            {
                RenderCamera(camera, target);
            }
        }

        foreach (var camera in _frameCameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                camera.AfterRender(frame);
            }
        }
    }

    public void RenderCamera(Camera camera, RenderTexture target)
    {
        var colorType = target.Format == RenderTextureFormat.RGB565 ? SKColorType.Rgb565 : SKImageInfo.PlatformColorType;
        DrawCamera(camera, target.Canvas, target.Width, target.Height, null, colorType);
        target.MarkChanged();
    }

    /// <summary>
    /// Draws the camera's canvases as one frame. The colour type is the target's pixels (the platform's
    /// for recorded pictures), so that a cached run has the very pixels drawing it would give.
    /// </summary>
    public void DrawCamera(Camera camera, SKCanvas target, int width, int height, IDrawObserver? observer = null, SKColorType? colorType = null, bool lookOnly = false)
    {
        var clear = camera.BackgroundColor.ToSkColor();
        var clears = camera.ClearFlags == CameraClearFlags.SolidColor;

        _cameraCanvases.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.DrawingCamera == camera && canvas.IsActiveAndEnabled && canvas.IsRootCanvas && !canvas.IsDestroyed)
            {
                _cameraCanvases.Add(canvas);
            }
        }

        // Only a camera that clears knows what lies under its first graphic, so only such a camera caches;
        // the cache lives while the camera is enabled.
        var cache = clears && camera.IsActiveAndEnabled && camera.KeepsStaticLayers ? camera.StaticLayers : null;
        var pictures = camera.IsActiveAndEnabled && camera.KeepsSteadyPictures && colorType != SKColorType.Rgb565 ? camera.SteadyPictures : null;
        if (clears && cache == null)
        {
            target.Clear(clear);
        }

        // With a cache the clear waits: a cached run is copied over every pixel, clear included.
        CanvasRenderer.Render(_cameraCanvases, target, width, height, observer, camera.Shortcuts, cache, pictures, clear, colorType ?? SKImageInfo.PlatformColorType, lookOnly);
        _cameraCanvases.Clear();
    }

    /// <summary>The root canvases drawn onto the screen surface, bottom first, and the camera drawing each.</summary>
    public void ScreenCanvases(List<Canvas> into)
    {
        into.Clear();
        _cameras.Sort(ByDepth);
        _canvases.Sort(BySortOrder);
        foreach (var camera in _cameras)
        {
            if (camera.IsActiveAndEnabled && camera.TargetTexture == null)
            {
                foreach (var canvas in _canvases)
                {
                    if (canvas.DrawingCamera == camera && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                    {
                        into.Add(canvas);
                    }
                }
            }
        }

        foreach (var canvas in _canvases)
        {
            if (IsOverlay(canvas) && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                into.Add(canvas);
            }
        }
    }

    /// <summary>
    /// The root canvases drawn into a render target, bottom first: those of the cameras that render into it,
    /// so that a press on a picture of the target can reach what it shows.
    /// </summary>
    public void CanvasesDrawnInto(RenderTexture target, List<Canvas> into)
    {
        into.Clear();
        _cameras.Sort(ByDepth);
        _canvases.Sort(BySortOrder);
        foreach (var camera in _cameras)
        {
            if (camera.IsActiveAndEnabled && camera.TargetTexture == target)
            {
                foreach (var canvas in _canvases)
                {
                    if (canvas.DrawingCamera == camera && canvas.IsActiveAndEnabled && canvas.IsRootCanvas && !canvas.IsDestroyed)
                    {
                        into.Add(canvas);
                    }
                }
            }
        }
    }

    private static bool IsOverlay(Canvas canvas) => canvas.DrawingCamera == null;
}
