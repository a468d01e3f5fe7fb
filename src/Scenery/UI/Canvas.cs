using System.Numerics;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace Scenery.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything on the screen surface, after the cameras.</summary>
    ScreenOverlay,

    /// <summary>Drawn by <see cref="Canvas.WorldCamera"/> into its target; without a camera, as an overlay.</summary>
    Camera,
}

/// <summary>
/// The root of a UI tree. Its rectangle is set to the size of the surface it draws to, divided by the
/// scale of its <see cref="CanvasScaler"/>; its children lay out inside that rectangle. A canvas below
/// another canvas is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenOverlay;

    public Camera? WorldCamera { get; set; }

    /// <summary>Canvases with a higher order draw later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas units per pixel of the surface it last drew to.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>True when no ancestor holds a canvas, so this canvas draws on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The camera that draws this canvas, or null when it draws as a screen overlay.</summary>
    public Camera? DrawingCamera => RenderMode == RenderMode.Camera ? WorldCamera : null;

    /// <summary>Lays the canvas out for a surface of that many pixels.</summary>
    public void ApplySurfaceSize(int pixelWidth, int pixelHeight)
    {
        if (!IsRootCanvas || pixelWidth <= 0 || pixelHeight <= 0)
        {
            return;
        }

        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ScaleFor(pixelWidth, pixelHeight) : 1f;
        if (!(scale > 0) || !float.IsFinite(scale))
        {
            scale = 1f;
        }

        ScaleFactor = scale;
        var size = new Vector2(pixelWidth / scale, pixelHeight / scale);
        if (Transform.Size != size)
        {
            Resize(size);
        }
    }

    /// <summary>
    /// Transforms keep their local position when a parent changes size, so anchored children would drift
    /// from their anchors; the canvas keeps every descendant's anchored position across its own resize.
    /// </summary>
    private void Resize(Vector2 size)
    {
        var anchored = new List<(Transform Transform, Vector2 Position)>();
        foreach (var o in SceneObject.SelfAndDescendants())
        {
            if (o != SceneObject)
            {
                anchored.Add((o.Transform, o.Transform.AnchoredPosition));
            }
        }

        Transform.SetSize(size);
        foreach (var (t, position) in anchored)
        {
            t.AnchoredPosition = position;
        }
    }

    /// <summary>The pixel size of the surface this canvas draws to in a running engine.</summary>
    internal (int Width, int Height) SurfaceSize()
    {
        if (DrawingCamera is { } camera)
        {
            return (camera.PixelWidth, camera.PixelHeight);
        }

        var screen = Engine.Screen;
        return (screen.Width, screen.Height);
    }

    internal int RegistrationOrder { get; set; }

    protected internal override void OnEnable()
    {
        FrameRenderer.For(Engine).Register(this);
        var (w, h) = SurfaceSize();
        ApplySurfaceSize(w, h);
    }

    protected internal override void OnDisable() => FrameRenderer.For(Engine).Unregister(this);

    /// <summary>Keeps the layout in step with the surface before other components read it.</summary>
    protected internal override void Update()
    {
        var (w, h) = SurfaceSize();
        ApplySurfaceSize(w, h);
    }

    internal override void EngineRender() => FrameRenderer.For(Engine).RenderFrame();
}

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution, matched on width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>Scales a canvas so that layouts made for a reference resolution fit any surface.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 matches the width, 1 the height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for a surface of that size.</summary>
    public float ScaleFor(int pixelWidth, int pixelHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return ScaleFactor;
        }

        // Blending in log space makes 0.5 a fair middle: doubling one side and halving the other cancels.
        var logW = MathF.Log2(pixelWidth / ReferenceResolution.X);
        var logH = MathF.Log2(pixelHeight / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + ((logH - logW) * match));
    }
}
