using System.Numerics;

namespace Scenery.Input;

/// <summary>
/// Turns the fingers of each frame into pan, pinch and rotation gestures with per-frame deltas: pan, the
/// movement of a single finger in pixels; pinch, the change of the two-finger distance as a ratio (positive
/// when the fingers spread); rotation, the change of the two-finger angle in degrees. A gesture is
/// recognised only while its finger count holds, so a change in the count never produces a jump.
/// </summary>
public sealed class GestureRecognizer
{
    private Vector2[] _last = [];

    /// <summary>Pan: the movement since the last frame (x, y) in pixels.</summary>
    public event Action<Vector2>? Panned;

    /// <summary>Pinch: the change of scale since the last frame.</summary>
    public event Action<float>? Pinched;

    /// <summary>Rotation: the change of angle since the last frame, in degrees, counter-clockwise on screen.</summary>
    public event Action<float>? Rotated;

    /// <summary>The pan ended: the single finger was lifted or joined by another.</summary>
    public event Action? PanCompleted;

    /// <summary>The smallest two-finger distance in pixels below which no pinch or turn is read.</summary>
    public float MinimumSpan { get; init; } = 4f;

    /// <summary>Reads the fingers of one frame and raises what they did since the last.</summary>
    public void Step(IReadOnlyList<Vector2> touches)
    {
        var now = touches.ToArray();
        if (now.Length == 1 && _last.Length == 1)
        {
            var delta = now[0] - _last[0];
            if (delta != Vector2.Zero)
            {
                Panned?.Invoke(delta);
            }
        }
        else if (_last.Length == 1 && now.Length != 1)
        {
            PanCompleted?.Invoke();
        }

        if (now.Length >= 2 && _last.Length >= 2)
        {
            var before = _last[1] - _last[0];
            var after = now[1] - now[0];
            if (before.Length() >= MinimumSpan && after.Length() >= MinimumSpan)
            {
                // A change of distance below a ten-thousandth is rounding, not a pinch (two fingers turning).
                var ratio = (after.Length() / before.Length()) - 1f;
                if (MathF.Abs(ratio) >= 1e-4f)
                {
                    Pinched?.Invoke(ratio);
                }

                // Screen y grows downwards, so the sign is turned to make counter-clockwise positive.
                var turn = -(MathF.Atan2(after.Y, after.X) - MathF.Atan2(before.Y, before.X)) * 180f / MathF.PI;
                turn = ((turn + 540f) % 360f) - 180f;
                if (turn != 0)
                {
                    Rotated?.Invoke(turn);
                }
            }
        }

        _last = now;
    }
}
