using System.Collections;
using Scenery.SceneGraph;

namespace Scenery.Runtime;

/// <summary>
/// A running coroutine of a component. It advances once per frame and can wait for the next frame
/// (null), scaled or unscaled seconds, a condition, a scene load, another routine, or a nested enumerator.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private Func<bool>? _waitDone;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsFinished { get; private set; }

    internal long LastStepFrame { get; set; } = -1;

    internal bool WaitsForEndOfFrame { get; private set; }

    internal void Stop()
    {
        IsFinished = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Step(Engine engine)
    {
        if (IsFinished)
        {
            return false;
        }

        if (_waitDone != null && !_waitDone())
        {
            return true;
        }

        _waitDone = null;
        WaitsForEndOfFrame = false;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the routine it occurs in; the rest of the frame goes on.
                engine.Log.Error($"Routine {Name ?? "(unnamed)"} of {Owner.GetType().Name} on '{Owner.SceneObject?.Name}' failed: {e.Message}");
                Stop();
                return false;
            }

            if (IsFinished)
            {
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            _waitDone = MakeWait(engine, yielded);
            return true;
        }

        IsFinished = true;
        return false;
    }

    private Func<bool>? MakeWait(Engine engine, object? yielded)
    {
        switch (yielded)
        {
            case null:
                return null;
            case WaitForSeconds w:
                var until = engine.Time.Time + w.Seconds;
                return () => engine.Time.Time >= until - 1e-6;
            case WaitForSecondsRealtime w:
                var untilReal = engine.Time.UnscaledTime + w.Seconds;
                return () => engine.Time.UnscaledTime >= untilReal - 1e-6;
            case WaitUntil w:
                return w.Condition;
            case WaitWhile w:
                return () => !w.Condition();
            case SceneLoadOperation op:
                return () => op.IsDone;
            case Routine r:
                return () => r.IsFinished;
            case WaitForEndOfFrame:
                WaitsForEndOfFrame = true;
                return null;
            default:
                return null;
        }
    }
}
