using System.Numerics;

namespace Scenery.Input;

/// <summary>What the mouse stands in for this frame.</summary>
public enum MouseGesture
{
    None,

    /// <summary>Left drag: one finger.</summary>
    Pan,

    /// <summary>The wheel: two fingers spreading (up) or closing (down) about the pointer.</summary>
    Pinch,

    /// <summary>Right drag, or Ctrl with a left drag: two fingers turning about where the press began.</summary>
    Turn,
}

/// <summary>
/// Makes fingers of a mouse, for a host without a touch screen: a left drag is one finger that follows the
/// pointer; each wheel notch is a pinch of two fingers about the pointer, spread or closed by
/// <see cref="PinchPerNotch"/>, played over the next frames; a right drag (or Ctrl with a left drag) is
/// two fingers that turn about the press point by <see cref="DegreesPerPixel"/> for each pixel the pointer
/// moves sideways. The fingers are in the coordinates the positions are given in; the host hands them to
/// <see cref="InputState.SetTouches"/> each frame. <see cref="Began"/> and <see cref="Ended"/> mark the
/// frames where a gesture starts and stops, so the host can press and let go of what lies under it.
/// </summary>
public sealed class MouseTouches
{
    private readonly Queue<float> _pinchSpans = new();
    private Vector2 _anchor;
    private float _lastSpan;

    /// <summary>The distance of the two fingers when a pinch or turn starts, in the positions' units.</summary>
    public float Span { get; init; } = 120f;

    /// <summary>How much one wheel notch spreads the fingers: 0.1 makes their distance 10 % larger.</summary>
    public float PinchPerNotch { get; init; } = 0.1f;

    public float DegreesPerPixel { get; init; } = 0.25f;

    public MouseGesture Gesture { get; private set; }

    /// <summary>A gesture started this frame; the anchor is where.</summary>
    public bool Began { get; private set; }

    /// <summary>The gesture of the last frame stopped this frame (its fingers are lifted).</summary>
    public bool Ended { get; private set; }

    /// <summary>Where the gesture of this frame started: the press point, or the pointer at the first wheel notch.</summary>
    public Vector2 Anchor => _anchor;

    /// <summary>The fingers of this frame.</summary>
    public IReadOnlyList<Vector2> Touches { get; private set; } = [];

    /// <summary>
    /// Reads the mouse of one frame: its position, whether the left and right buttons are down, whether Ctrl
    /// is held, and the wheel's notches this frame (positive away from the user). A press elsewhere than the
    /// area that takes touches is for the host to leave out (with <paramref name="inside"/> false no new
    /// gesture starts; one under way goes on until its button is let go).
    /// </summary>
    public IReadOnlyList<Vector2> Step(Vector2 position, bool left, bool right, bool ctrl, float wheel, bool inside = true)
    {
        var before = Gesture;
        Began = false;
        var wanted = right || (left && ctrl) ? MouseGesture.Turn : left ? MouseGesture.Pan : MouseGesture.None;

        // A button gesture holds until its buttons are let go; a pinch gives way to a press.
        if (before is MouseGesture.Pan or MouseGesture.Turn)
        {
            wanted = wanted == MouseGesture.None ? MouseGesture.None : before;
        }
        else if (wanted == MouseGesture.None && (wheel != 0 || _pinchSpans.Count > 0) && (inside || before == MouseGesture.Pinch))
        {
            wanted = MouseGesture.Pinch;
        }
        else if (wanted != MouseGesture.None && !inside)
        {
            wanted = MouseGesture.None;
        }

        if (wanted != before && before != MouseGesture.None)
        {
            // Every finger is lifted for a frame before another gesture, so no jump is read across them.
            _pinchSpans.Clear();
            Gesture = MouseGesture.None;
            Ended = true;
            return Touches = [];
        }

        Ended = false;
        if (wanted != before)
        {
            Gesture = wanted;
            Began = true;
            _anchor = position;
            _lastSpan = Span;
            if (wanted == MouseGesture.Pinch)
            {
                _pinchSpans.Enqueue(Span);
            }
        }

        if (wanted == MouseGesture.Pinch && wheel != 0)
        {
            var last = _pinchSpans.Count > 0 ? _pinchSpans.Last() : _lastSpan;
            _pinchSpans.Enqueue(last * MathF.Pow(1 + PinchPerNotch, wheel));
        }

        Touches = Gesture switch
        {
            MouseGesture.Pan => [position],
            MouseGesture.Turn => Pair(_anchor, Span, (position.X - _anchor.X) * DegreesPerPixel),
            MouseGesture.Pinch => PinchFrame(),
            _ => [],
        };
        return Touches;
    }

    private Vector2[] PinchFrame()
    {
        if (_pinchSpans.Count == 0)
        {
            // The pinch has played: its fingers are lifted next frame.
            Gesture = MouseGesture.None;
            Ended = true;
            return [];
        }

        _lastSpan = _pinchSpans.Dequeue();
        return Pair(_anchor, _lastSpan, 0);
    }

    /// <summary>Two fingers a span apart about a centre, their line turned clockwise on screen by the angle.</summary>
    private static Vector2[] Pair(Vector2 centre, float span, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var half = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (span / 2);
        return [centre - half, centre + half];
    }
}
