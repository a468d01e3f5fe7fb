/*
 * Starts, advances and stops coroutines for an engine's components. Start lists a routine and runs
 * its first step at once; StepAll advances the others, in separate passes for ordinary and
 * end-of-frame waits. Stopping only marks a routine finished, so the list keeps its shape until
 * the sweep that closes StepAll.
 */
using System.Collections;
using Scenery.SceneGraph;

namespace Scenery.Runtime;

/// <summary>Owns the routines of one engine and advances each at most once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count(r => !r.IsFinished);

    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, name);
        // A detached or inactive owner gets a routine that is already finished and whose body
        // never ran, so a routine waiting on it simply goes on.
        if (owner.SceneObject is not { IsLive: true, ActiveInHierarchy: true })
        {
            _engine.Log.Warning($"Routine {name ?? "(unnamed)"} couldn't be started because '{owner.SceneObject?.Name}' is inactive");
            routine.Stop();
            return routine;
        }

        // Listed before its first step, so a stop by name from inside that step finds it.
        _routines.Add(routine);
        routine.LastStepFrame = _engine.Time.FrameCount;
        routine.Step(_engine);
        return routine;
    }

    public void Stop(Component owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.Stop();
            }
        }
    }

    public void Stop(Routine routine) => routine.Stop();

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public bool IsRunning(Component owner, string name) => _routines.Any(r => r.Owner == owner && r.Name == name && !r.IsFinished);

    /// <summary>The routine phase of the frame: every routine not yet stepped this frame moves on.</summary>
    internal void StepAll(bool endOfFrame)
    {
        var frame = _engine.Time.FrameCount;
        // An index loop, because a step may start routines and so append to the list.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // The stamp counts only in the ordinary pass: a routine that yields WaitForEndOfFrame
            // in frame 7 is stamped 7 and must still run in that frame's closing pass.
            if (r.IsFinished || r.WaitsForEndOfFrame != endOfFrame || (!endOfFrame && r.LastStepFrame >= frame))
            {
                continue;
            }

            var owner = r.Owner;
            if (owner.IsDestroyed || owner.SceneObject == null || owner.SceneObject.IsDestroyed)
            {
                r.Stop();
                continue;
            }

            r.LastStepFrame = frame;
            r.Step(_engine);
        }

        _routines.RemoveAll(r => r.IsFinished);
    }
}
