using System.Numerics;
using System.Runtime.CompilerServices;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Scenery.UI;

/// <summary>
/// Pointer and keyboard input for an engine's UI. The host reports pointer presses, moves and releases in
/// screen pixels (origin top left, y down, the size of <see cref="Screen"/>) and typed text, on the main
/// thread between frames. A press hits the top-most raycast-target graphic on the screen (the one drawn
/// last) and goes to the nearest handler on that object or its ancestors. Handler failures are logged.
/// </summary>
public sealed class EventSystem
{
    private static readonly ConditionalWeakTable<Engine, EventSystem> Systems = [];
    private readonly Engine _engine;
    private readonly Dictionary<int, PointerEventData> _pointers = [];

    private EventSystem(Engine engine) => _engine = engine;

    public static EventSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new EventSystem(e));
    }

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The element that receives the keyboard, if any.</summary>
    public Component? Selected { get; private set; }

    public bool IsPointerDown(int pointerId = 0) => _pointers.ContainsKey(pointerId);

    public void PointerDown(float x, float y, int pointerId = 0)
    {
        if (_pointers.ContainsKey(pointerId))
        {
            PointerUp(x, y, pointerId);
        }

        var position = new Vector2(x, y);
        var data = new PointerEventData(this, pointerId) { Position = position, PressPosition = position };
        _pointers[pointerId] = data;
        var hit = Raycast(position);
        data.PressedObject = hit;
        data.DragObject = (FindHandler<IDragHandler>(hit) as Component)?.SceneObject;

        var select = FindHandler<ISelectHandler>(hit) as Component;
        if (select != Selected)
        {
            SetSelected(select);
        }

        if (FindHandler<IPointerDownHandler>(hit) is { } down)
        {
            Guard(down, "OnPointerDown", () => down.OnPointerDown(data));
        }
    }

    public void PointerMove(float x, float y, int pointerId = 0)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            return;
        }

        var position = new Vector2(x, y);
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.DragObject == null)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            if (data.DragObject.GetComponents<IBeginDragHandler>().FirstOrDefault(IsLive) is { } begin)
            {
                Guard(begin, "OnBeginDrag", () => begin.OnBeginDrag(data));
            }
        }

        if (data.Dragging && data.DragObject.GetComponents<IDragHandler>().FirstOrDefault(IsLive) is { } drag)
        {
            Guard(drag, "OnDrag", () => drag.OnDrag(data));
        }
    }

    public void PointerUp(float x, float y, int pointerId = 0)
    {
        if (!_pointers.Remove(pointerId, out var data))
        {
            return;
        }

        var position = new Vector2(x, y);
        data.Delta = position - data.Position;
        data.Position = position;
        var pressed = data.PressedObject;
        if (FindHandler<IPointerUpHandler>(pressed) is { } up)
        {
            Guard(up, "OnPointerUp", () => up.OnPointerUp(data));
        }

        var clickDown = FindHandler<IPointerClickHandler>(pressed);
        var clickUp = FindHandler<IPointerClickHandler>(Raycast(position));
        // A press that became a drag is not a click, so panning a photo never also taps it.
        if (clickDown != null && ReferenceEquals(clickDown, clickUp) && !data.Dragging)
        {
            Guard(clickDown, "OnPointerClick", () => clickDown.OnPointerClick(data));
        }

        if (data.Dragging && data.DragObject?.GetComponents<IEndDragHandler>().FirstOrDefault(IsLive) is { } end)
        {
            Guard(end, "OnEndDrag", () => end.OnEndDrag(data));
        }
    }

    /// <summary>Text typed on the keyboard, for the selected element.</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text) && Selected is IKeyboardHandler k && Selected.IsActiveAndEnabled)
        {
            Guard(k, "OnTextInput", () => k.OnTextInput(text));
        }
    }

    public void KeyBackspace()
    {
        if (Selected is IKeyboardHandler k && Selected.IsActiveAndEnabled)
        {
            Guard(k, "OnBackspace", k.OnBackspace);
        }
    }

    /// <summary>The enter key, for the selected element.</summary>
    public void KeySubmit()
    {
        if (Selected is IKeyboardHandler k && Selected.IsActiveAndEnabled)
        {
            Guard(k, "OnSubmit", k.OnSubmit);
        }
    }

    /// <summary>Moves the selection; the old element is told first.</summary>
    public void SetSelected(Component? component)
    {
        if (component == Selected)
        {
            return;
        }

        var old = Selected;
        Selected = component;
        if (old is ISelectHandler o)
        {
            Guard(o, "OnDeselect", o.OnDeselect);
        }

        if (component is ISelectHandler n && Selected == component)
        {
            Guard(n, "OnSelect", n.OnSelect);
        }
    }

    /// <summary>
    /// The object of the top-most raycast-target graphic under a screen point, or null. A raw image that
    /// shows a camera's render target is a window onto that camera's canvases: a point on it is looked up
    /// among what the camera draws there, so a press on the picture reaches the controls it shows.
    /// </summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var canvases = new List<Canvas>();
        FrameRenderer.For(_engine).ScreenCanvases(canvases);
        return RaycastCanvases(canvases, _engine.Screen.Width, _engine.Screen.Height, screen, depth: 0);
    }

    private SceneObject? RaycastCanvases(List<Canvas> canvases, int w, int h, Vector2 point, int depth)
    {
        SceneObject? hit = null;
        foreach (var canvas in canvases)
        {
            canvas.ApplySurfaceSize(w, h);
            var root = canvas.SceneObject;
            HitTest(root, CanvasRenderer.CanvasToPixels(root.Transform, w, h), point, depth, ref hit);
        }

        return hit;
    }

    /// <summary>What the cameras drawing into a render target show at a pixel of it.</summary>
    private SceneObject? RaycastTarget(RenderTexture target, Vector2 pixel, int depth)
    {
        // A target shown inside what it draws would look into itself without end.
        if (depth >= 2)
        {
            return null;
        }

        var canvases = new List<Canvas>();
        FrameRenderer.For(_engine).CanvasesDrawnInto(target, canvases);
        return canvases.Count == 0 ? null : RaycastCanvases(canvases, target.Width, target.Height, pixel, depth + 1);
    }

    /// <summary>
    /// A pointer that is taken away without a release where it is (a mouse standing in for a second finger):
    /// the pressed object hears the pointer go up and an ongoing drag ends, but nothing is clicked.
    /// </summary>
    public void PointerCancel(int pointerId = 0)
    {
        if (!_pointers.Remove(pointerId, out var data))
        {
            return;
        }

        if (FindHandler<IPointerUpHandler>(data.PressedObject) is { } up)
        {
            Guard(up, "OnPointerUp", () => up.OnPointerUp(data));
        }

        if (data.Dragging && data.DragObject?.GetComponents<IEndDragHandler>().FirstOrDefault(IsLive) is { } end)
        {
            Guard(end, "OnEndDrag", () => end.OnEndDrag(data));
        }
    }

    /// <summary>Maps a screen point into a transform's local units through the canvas that holds it.</summary>
    public bool ScreenToLocal(Transform transform, Vector2 screen, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        local = default;
        Canvas? rootCanvas = null;
        for (var o = transform.Owner; o != null; o = o.Parent)
        {
            rootCanvas = o.GetComponent<Canvas>() ?? rootCanvas;
        }

        if (rootCanvas == null)
        {
            return false;
        }

        var (w, h) = rootCanvas.SceneObject.IsLive ? rootCanvas.SurfaceSize() : (_engine.Screen.Width, _engine.Screen.Height);
        if (rootCanvas.DrawingCamera is { TargetTexture: { } target })
        {
            // The canvas is drawn into a target: the point is first carried onto the picture that shows it.
            if (!ScreenToTarget(target, screen, out screen))
            {
                return false;
            }

            (w, h) = (target.Width, target.Height);
        }

        var m = Matrix4x4.Identity;
        for (var t = transform; t != null && t != rootCanvas.Transform; t = t.Parent)
        {
            m *= t.LocalMatrix;
        }

        m *= CanvasRenderer.CanvasToPixels(rootCanvas.Transform, w, h);
        if (!Matrix3x2.Invert(SkiaConvert.To2D(m), out var inverse))
        {
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    private void HitTest(SceneObject obj, Matrix4x4 toPixels, Vector2 screen, int depth, ref SceneObject? hit)
    {
        bool? inside = null;
        var clipsChildren = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RawImage { Enabled: true, IsDestroyed: false, Texture: RenderTexture target } raw
                    when TargetPixel(raw, target, toPixels, screen) is { } pixel && RaycastTarget(target, pixel, depth) is { } seen:
                    // The picture is drawn here: what it shows at the point lies at this place in the order.
                    inside = true;
                    hit = seen;
                    break;
                case Graphic { Enabled: true, IsDestroyed: false, RaycastTarget: true }:
                    inside ??= Contains(obj.Transform, toPixels, screen);
                    if (inside == true)
                    {
                        hit = obj;
                    }

                    break;
                case Mask { Enabled: true, IsDestroyed: false }:
                    inside ??= Contains(obj.Transform, toPixels, screen);
                    clipsChildren = true;
                    break;
            }
        }

        if (clipsChildren && inside == false)
        {
            // Nothing a mask hides can be hit.
            return;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                HitTest(child, child.Transform.LocalMatrix * toPixels, screen, depth, ref hit);
            }
        }
    }

    /// <summary>The pixel of a raw image's render target under a point, or null when the point is off the picture.</summary>
    private static Vector2? TargetPixel(RawImage raw, RenderTexture target, Matrix4x4 toPixels, Vector2 point)
    {
        if (!Matrix3x2.Invert(SkiaConvert.To2D(toPixels), out var inverse))
        {
            return null;
        }

        var local = Vector2.Transform(point, inverse);
        var r = raw.Transform.Rect;
        return r.Contains(local) ? LocalToTargetPixel(raw, target, local) : null;
    }

    /// <summary>Local units of a raw image (y up) to the pixel of its target (y down) that is drawn there.</summary>
    private static Vector2 LocalToTargetPixel(RawImage raw, RenderTexture target, Vector2 local)
    {
        var r = raw.Transform.Rect;
        var u = r.Width != 0 ? (local.X - r.X) / r.Width : 0;
        var fromTop = r.Height != 0 ? 1 - ((local.Y - r.Y) / r.Height) : 0;
        var uv = raw.UvRect;
        return new Vector2(
            (uv.X + (u * uv.Width)) * target.Width,
            (1 - uv.Y - uv.Height + (fromTop * uv.Height)) * target.Height);
    }

    /// <summary>
    /// Carries a screen point onto a render target through the first live raw image on the screen that shows
    /// it; points beyond the picture's edge carry on past the target's edge, so a drag can leave the picture.
    /// </summary>
    private bool ScreenToTarget(RenderTexture target, Vector2 screen, out Vector2 pixel)
    {
        pixel = default;
        var canvases = new List<Canvas>();
        FrameRenderer.For(_engine).ScreenCanvases(canvases);
        var (w, h) = (_engine.Screen.Width, _engine.Screen.Height);
        foreach (var canvas in canvases)
        {
            canvas.ApplySurfaceSize(w, h);
            if (FindPicture(canvas.SceneObject, target, CanvasRenderer.CanvasToPixels(canvas.Transform, w, h)) is var (raw, toPixels)
                && Matrix3x2.Invert(SkiaConvert.To2D(toPixels), out var inverse))
            {
                pixel = LocalToTargetPixel(raw, target, Vector2.Transform(screen, inverse));
                return true;
            }
        }

        return false;
    }

    private static (RawImage, Matrix4x4)? FindPicture(SceneObject obj, RenderTexture target, Matrix4x4 toPixels)
    {
        if (obj.GetComponent<RawImage>() is { Enabled: true, IsDestroyed: false } raw && raw.Texture == target)
        {
            return (raw, toPixels);
        }

        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed && FindPicture(child, target, child.Transform.LocalMatrix * toPixels) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool Contains(Transform transform, Matrix4x4 toPixels, Vector2 screen) =>
        Matrix3x2.Invert(SkiaConvert.To2D(toPixels), out var inverse) && transform.Rect.Contains(Vector2.Transform(screen, inverse));

    private static T? FindHandler<T>(SceneObject? obj)
        where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled && !components[i].IsDestroyed)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static bool IsLive<T>(T handler) => handler is Component { IsActiveAndEnabled: true, IsDestroyed: false };

    private void Guard(object handler, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            var name = (handler as Component)?.Name ?? "?";
            _engine.Log.Error($"{handler.GetType().Name}.{what} on '{name}' failed: {e.Message}");
        }
    }
}
