using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The mouse in one frame: where it is, what its left button did, the wheel, the right button and Ctrl.</summary>
public readonly record struct PointerFrame(Vector2 Position, bool Pressed, bool Released, bool Down, float Wheel, bool RightPressed = false, bool RightDown = false, bool Ctrl = false)
{
    /// <summary>The real mouse as Raylib saw it this frame.</summary>
    public static PointerFrame FromMouse() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMouseWheelMove(),
        Raylib.IsMouseButtonPressed(MouseButton.Right),
        Raylib.IsMouseButtonDown(MouseButton.Right),
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
}

/// <summary>
/// A mouse driven by the automation script instead of the hand: it stays where the last step left it, and a
/// press or release lasts one frame, as Raylib reports them.
/// </summary>
public sealed class ScriptedPointer
{
    private Vector2 _position = new(-1, -1);
    private bool _down;
    private bool _pressed;
    private bool _released;
    private float _wheel;
    private bool _rightDown;
    private bool _rightPressed;

    public void Press(Vector2 at)
    {
        _position = at;
        _pressed = true;
        _down = true;
    }

    public void MoveTo(Vector2 at) => _position = at;

    public void Release(Vector2 at)
    {
        _position = at;
        _released = true;
        _down = false;
    }

    public void Scroll(float amount) => _wheel += amount;

    public void PressRight(Vector2 at)
    {
        _position = at;
        _rightPressed = true;
        _rightDown = true;
    }

    public void ReleaseRight(Vector2 at)
    {
        _position = at;
        _rightDown = false;
    }

    /// <summary>This frame's state; the one-frame parts (press, release, wheel) are used up.</summary>
    public PointerFrame TakeFrame()
    {
        var frame = new PointerFrame(_position, _pressed, _released, _down, _wheel, _rightPressed, _rightDown);
        (_pressed, _released, _wheel, _rightPressed) = (false, false, 0, false);
        return frame;
    }
}
