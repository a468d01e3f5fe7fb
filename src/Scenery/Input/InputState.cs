namespace Scenery.Input;

public enum Key
{
    Escape,
    Enter,
    Backspace,
    Space,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Keys as the host reports them. A key pressed since the last frame reads as down during the next frame
/// only, whichever thread reported it.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly HashSet<Key> _reported = [];
    private readonly HashSet<Key> _held = [];
    private HashSet<Key> _downThisFrame = [];
    private System.Numerics.Vector2[] _reportedTouches = [];
    private System.Numerics.Vector2[] _touches = [];

    /// <summary>The fingers down this frame, in screen pixels, in the order they went down.</summary>
    public IReadOnlyList<System.Numerics.Vector2> Touches => _touches;

    public int TouchCount => _touches.Length;

    /// <summary>The host reports where the fingers are now (none when all are lifted); the next frame sees it.</summary>
    public void SetTouches(IEnumerable<System.Numerics.Vector2> touches)
    {
        var copy = touches.ToArray();
        lock (_gate)
        {
            _reportedTouches = copy;
        }
    }

    /// <summary>The host reports a key press.</summary>
    public void PressKey(Key key)
    {
        lock (_gate)
        {
            _reported.Add(key);
            _held.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        lock (_gate)
        {
            _held.Remove(key);
        }
    }

    public bool GetKeyDown(Key key) => _downThisFrame.Contains(key);

    public bool GetKey(Key key)
    {
        lock (_gate)
        {
            return _held.Contains(key);
        }
    }

    /// <summary>Called by the engine at the start of a frame.</summary>
    internal void BeginFrame()
    {
        lock (_gate)
        {
            _downThisFrame = [.. _reported];
            _reported.Clear();
            _touches = _reportedTouches;
        }
    }
}
