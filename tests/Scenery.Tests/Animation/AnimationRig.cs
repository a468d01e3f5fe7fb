using Scenery.Animation;
using Scenery.Diagnostics;
using Scenery.Messaging;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Scenery.Tests.Animation;

/// <summary>A live root object with a player, children made by path, and frames of a quarter second.</summary>
internal sealed class AnimationRig : IDisposable
{
    public const float Step = 0.25f;

    public AnimationRig(AnimationController? controller = null)
    {
        Root = new SceneObject("Root");
        Player = Root.AddComponent<AnimationPlayer>();
        Sink = Root.AddComponent<EventSink>();
        Engine.AddToScene(Root);
        if (controller != null)
        {
            Player.Controller = controller;
        }
    }

    public Engine Engine { get; } = new(new EngineOptions { Log = new Log() });

    public SceneObject Root { get; }

    public AnimationPlayer Player { get; }

    public EventSink Sink { get; }

    /// <summary>A controller of one layer whose only state plays the clip.</summary>
    public static AnimationController OneState(AnimationClip clip, string state = "S")
    {
        var controller = new AnimationController();
        controller.AddLayer().AddState(state, clip);
        return controller;
    }

    /// <summary>The object at a '/'-separated path below the root, made where missing.</summary>
    public SceneObject Add(string path)
    {
        var current = Root;
        foreach (var part in path.Split('/'))
        {
            var next = current.Find(part);
            if (next == null)
            {
                next = new SceneObject(part);
                next.SetParent(current, keepWorldPosition: false);
            }

            current = next;
        }

        return current;
    }

    public void Tick(int frames = 1, float dt = Step)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(dt);
        }
    }

    public int LogLines(LogLevel level, string fragment) =>
        Engine.Log.Entries.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the animation events it receives as "frame:call".</summary>
internal sealed class EventSink : Component
{
    public List<string> Calls { get; } = [];

    [AnimationEventHandler]
    public void Mark() => Record("Mark");

    [AnimationEventHandler]
    public void Say(string text) => Record($"Say {text}");

    [AnimationEventHandler]
    public void Count(int n) => Record($"Count {n}");

    [AnimationEventHandler]
    public void Scale(float f) => Record($"Scale {f}");

    [AnimationEventHandler]
    public void Boom() => throw new InvalidOperationException("boom");

    // Reachable by host messages only, never from animation data.
    [MessageHandler]
    public void HostOnly() => Record("HostOnly");

    public void Unmarked() => Record("Unmarked");

    private void Record(string call) => Calls.Add($"{Engine.Time.FrameCount}:{call}");
}

/// <summary>Counts how often its object is disabled and enabled.</summary>
internal sealed class ActivationCounter : Component
{
    public int Disables { get; private set; }

    protected internal override void OnDisable() => Disables++;
}
