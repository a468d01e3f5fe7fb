using System.Numerics;
using Scenery.Input;

namespace Scenery.Tests;

/// <summary>The mouse standing in for fingers: each gesture with its finger count, read by the gesture recognizer.</summary>
public sealed class MouseTouchTests
{
    /// <summary>One mouse frame: position, left, right, ctrl, wheel notches.</summary>
    private readonly record struct Mouse(float X, float Y, bool Left = false, bool Right = false, bool Ctrl = false, float Wheel = 0);

    private static (List<int> Counts, List<Vector2> Pans, List<float> Pinches, List<float> Turns) Play(params Mouse[] frames)
    {
        var mouse = new MouseTouches();
        var gestures = new GestureRecognizer();
        var (pans, pinches, turns) = (new List<Vector2>(), new List<float>(), new List<float>());
        gestures.Panned += pans.Add;
        gestures.Pinched += pinches.Add;
        gestures.Rotated += turns.Add;
        var counts = new List<int>();
        foreach (var f in frames.Append(new Mouse(0, 0)).Append(new Mouse(0, 0)))
        {
            var touches = mouse.Step(new Vector2(f.X, f.Y), f.Left, f.Right, f.Ctrl, f.Wheel);
            counts.Add(touches.Count);
            gestures.Step(touches);
        }

        return (counts, pans, pinches, turns);
    }

    [Fact]
    public void A_left_drag_is_one_finger_that_pans_by_the_pointer_movement()
    {
        var (counts, pans, pinches, turns) = Play(new(100, 100, Left: true), new(130, 90, Left: true), new(130, 90));

        Assert.Equal([1, 1, 0, 0, 0], counts);
        Assert.Equal([new Vector2(30, -10)], pans);
        Assert.Empty(pinches);
        Assert.Empty(turns);
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(-2f, -0.1736f)] // two notches in: 1 / 1.1²
    public void A_wheel_notch_is_a_two_finger_pinch_about_the_pointer(float notches, float expected)
    {
        var (counts, pans, pinches, turns) = Play(new Mouse(200, 300, Wheel: notches));

        Assert.Equal([2, 2, 0], counts);
        Assert.Equal(expected, Assert.Single(pinches), 3);
        Assert.Empty(pans);
        Assert.Empty(turns);
    }

    [Fact]
    public void A_right_drag_or_a_ctrl_drag_turns_two_fingers_by_the_sideways_movement()
    {
        foreach (var (right, ctrl) in new[] { (true, false), (false, true) })
        {
            var left = !right;
            var (counts, pans, pinches, turns) = Play(
                new(200, 300, left, right, ctrl), new(240, 340, left, right, ctrl), new(320, 340, left, right, ctrl));

            Assert.Equal([2, 2, 2, 0, 0], counts);
            Assert.Empty(pans);
            Assert.Empty(pinches);

            // 40 and 80 more pixels to the right turn the fingers clockwise on screen by 10 and 20 degrees.
            Assert.Equal([-10f, -20f], turns.Select(t => MathF.Round(t, 3)));
        }
    }

    [Fact]
    public void A_gesture_holds_until_its_button_is_let_go_and_the_fingers_lift_between_gestures()
    {
        var (counts, _, pinches, turns) = Play(
            new(200, 300, Left: true), new(200, 300, Left: true, Wheel: 1), new(210, 300, Left: true, Right: true), new(210, 300),
            new(210, 300, Right: true), new(250, 300, Right: true));

        // The wheel and the right button do nothing while the left drag lasts; the turn starts after a frame without fingers.
        Assert.Equal([1, 1, 1, 0, 2, 2, 0, 0], counts);
        Assert.Empty(pinches);
        Assert.Equal(-10f, Assert.Single(turns), 3);
    }
}
