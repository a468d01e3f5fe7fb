/*
 * Turns presses and drags along a track into a bounded number, and shows it through the anchors of
 * a fill and a handle. Pointer events reach FollowPointer, which projects the pointer onto the
 * track and sets NormalizedValue. That sets Value, which stores through SetValueWithoutNotify and
 * raises OnValueChanged if the stored number changed. SetValueWithoutNotify is where _value is
 * assigned, so code and pointer input get the same clamping, rounding and anchor update.
 */
using System.Numerics;
using Scenery.SceneGraph;

namespace Scenery.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along
/// the slider. The fill rectangle's anchors span from the start to the value and the handle's anchors sit
/// at the value, both inside their parents.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public Transform? FillRect { get; set; }

    public Transform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            // The stored value is pulled into the new range without raising OnValueChanged.
            // Lowering the bound from 10 to 1 turns a value of 5 into 1, and raising it again does
            // not bring 5 back.
            SetValueWithoutNotify(_value);
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            // Compared after clamping and rounding, so a drag within one whole step raises
            // nothing.
            if (_value != old)
            {
                OnValueChanged.Invoke(_value);
            }
        }
    }

    /// <summary>The value mapped to 0..1 between the bounds.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value)
    {
        // Sorted because Math.Clamp throws when its lower bound exceeds its upper one. NaN and
        // infinities become the lower bound.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        _value = WholeNumbers ? MathF.Round(v) : v;
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }

        // The track is the handle's or the fill's parent, else the slider itself.
        var track = HandleRect?.Parent ?? FillRect?.Parent ?? Transform;
        if (!eventData.TryGetLocalPoint(track, out var local))
        {
            return;
        }

        var rect = track.Rect;
        var t = Horizontal
            ? (rect.Width > 0 ? (local.X - rect.X) / rect.Width : 0)
            : (rect.Height > 0 ? (local.Y - rect.Y) / rect.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        // With RightToLeft, a press a quarter of the way from the left gives 1 - 0.25 = 0.75.
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void UpdateVisuals()
    {
        // Clamped again because rounding comes after the clamp on the value: with bounds 0 and
        // 1.5, 1.5 is stored as 2, a fraction of 1.33.
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var axis = Horizontal ? 0 : 1;
        if (FillRect != null)
        {
            // At n = 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed. The
            // other axis keeps 0 to 1.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                min = Set(min, axis, 1 - n);
            }
            else
            {
                max = Set(max, axis, n);
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect != null)
        {
            var at = Reversed ? 1 - n : n;
            HandleRect.AnchorMin = Set(Vector2.Zero, axis, at);
            HandleRect.AnchorMax = Set(Vector2.One, axis, at);
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
