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
    private readonly List<Canvas> _canvases = [];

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

    /// <summary>The object of the top-most raycast-target graphic under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        FrameRenderer.For(_engine).ScreenCanvases(_canvases);
        SceneObject? hit = null;
        var (w, h) = (_engine.Screen.Width, _engine.Screen.Height);
        foreach (var canvas in _canvases)
        {
            canvas.ApplySurfaceSize(w, h);
            var root = canvas.SceneObject;
            HitTest(root, CanvasRenderer.CanvasToPixels(root.Transform, w, h), screen, ref hit);
        }

        return hit;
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

    private static void HitTest(SceneObject obj, Matrix4x4 toPixels, Vector2 screen, ref SceneObject? hit)
    {
        bool? inside = null;
        var clipsChildren = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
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
                HitTest(child, child.Transform.LocalMatrix * toPixels, screen, ref hit);
            }
        }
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
