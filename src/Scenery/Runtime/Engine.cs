/*
 * Turns a tree of scene objects into running components and carries them through frames until they
 * are destroyed. A tree enters through Instantiate or AddToScene, which place it, give its objects
 * this engine and run Awake and OnEnable; Tick then calls the later phases on lists of live
 * components gathered from the scene roots. Destroy on a live object or component only queues it,
 * and the end of Tick empties that queue before a pending scene switch. Component callbacks run
 * through Guard, so one that throws is logged and the frame goes on. Tick also makes its engine
 * the current one of the calling thread.
 */
using System.Numerics;
using Scenery.Diagnostics;
using Scenery.Host;
using Scenery.Input;
using Scenery.Messaging;
using Scenery.SceneGraph;
using Scenery.Storage;

namespace Scenery.Runtime;

/// <summary>What an engine is built with; every part has a working default.</summary>
public sealed class EngineOptions
{
    public IHostPlatform? Host { get; init; }

    public Preferences? Preferences { get; init; }

    public Log? Log { get; init; }

    /// <summary>Values the layers above attach before the first frame (their settings).</summary>
    public Action<EngineExtensions>? Extend { get; init; }
}

/// <summary>
/// The engine: the scene graph of the running scenes and the frame loop that drives it. One frame
/// (<see cref="Tick"/>) runs, in order: queued main-thread work and host messages; starts; updates;
/// routines; animation; late updates; camera renders; after-render hooks and end-of-frame routines;
/// deferred destroys; a pending scene switch.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>
    /// One slot per thread, set by the constructor and again by each Tick. A thread that has done
    /// neither reads null here, and Current throws on it.
    /// </summary>
    [ThreadStatic]
    private static Engine? _current;

    /// <summary>
    /// Holds both scene objects and components, in the order Destroy was called; ApplyDestroys
    /// tells them apart by type.
    /// </summary>
    private readonly List<object> _pendingDestroys = [];
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        // Order matters: the log comes first because default preferences write to it. Extend runs
        // before this engine becomes the current one, so its callback must work through the
        // argument it is given and not through Current.
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Preferences = options.Preferences ?? new Preferences(log: Log);
        Host = options.Host ?? new NoHostPlatform();
        SceneManager = new SceneManager(this);
        Routines = new RoutineRunner(this);
        options.Extend?.Invoke(Extensions);
        Typography.FallbackFonts.ReportMissing(Log);
        _current = this;
    }

    /// <summary>The engine running on this thread; static helpers of the core reach it here.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine runs on this thread");

    public static Engine? CurrentOrNull => _current;

    public GameTime Time { get; } = new();

    public Log Log { get; }

    public Preferences Preferences { get; }

    public IHostPlatform Host { get; set; }

    public MessageBus Messages { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public SceneManager SceneManager { get; }

    public RoutineRunner Routines { get; }

    public Screen Screen { get; } = new();

    public MemoryControl Memory { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>Per-engine values of the layers above, by type.</summary>
    public EngineExtensions Extensions { get; } = new();

    /// <summary>Runs one frame of the given length in unscaled seconds.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Set again on each frame so that several engines can take turns on one thread.
        _current = this;
        Time.Advance(unscaledDeltaTime);
        Input.BeginFrame();

        // Queued work and messages run before the component list is taken, so an active object
        // they create gets Start and Update in this same frame.
        MainThread.Drain(Log);
        Messages.Dispatch(Find, Log);

        // One snapshot serves Start, Update and LateUpdate. A component created by an Update is
        // missing from it and starts next frame, yet the fresh lists below may already animate and
        // render it in this one.
        var frame = LiveComponents();
        foreach (var c in frame)
        {
            if (!c.IsStarted && c.IsActiveAndEnabled)
            {
                // Marked before the call, so a Start that throws is not tried again. A disabled
                // component stays unmarked and gets its Start in the first frame that finds it
                // enabled.
                c.IsStarted = true;
                Guard(c, "Start", c.Start);
            }
        }

        foreach (var c in frame)
        {
            // State is read again for each component because an earlier callback may have switched
            // it off. One enabled during this loop without having started waits for the next
            // frame.
            if (c.IsStarted && c.IsActiveAndEnabled)
            {
                Guard(c, "Update", c.Update);
            }
        }

        Routines.StepAll(endOfFrame: false);

        var dt = Time.DeltaTime;
        foreach (var c in LiveComponents())
        {
            if (c.IsActiveAndEnabled)
            {
                Guard(c, "Animate", () => c.EngineAnimate(dt));
            }
        }

        foreach (var c in frame)
        {
            if (c.IsStarted && c.IsActiveAndEnabled)
            {
                Guard(c, "LateUpdate", c.LateUpdate);
            }
        }

        // Gathered after LateUpdate to include what the frame created. The same list serves the
        // hooks below, which begin only when the whole render pass is over.
        var rendered = LiveComponents();
        foreach (var c in rendered)
        {
            if (c.IsActiveAndEnabled)
            {
                Guard(c, "Render", c.EngineRender);
            }
        }

        foreach (var c in rendered)
        {
            if (c.IsStarted && c.IsActiveAndEnabled)
            {
                Guard(c, "OnAfterRender", c.OnAfterRender);
            }
        }

        Routines.StepAll(endOfFrame: true);
        // Destroys queued by end-of-frame routines are still applied in this frame, and before the
        // scene switch.
        ApplyDestroys();
        SceneManager.ApplyPendingLoad();
    }

    /// <summary>Copies a template (or a live object) under a parent; the copy's components are created.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null, bool keepWorldPosition = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = template.Transform.WorldMatrix;
        var copy = Instantiator.CloneTree(template);
        Place(copy, parent);
        if (keepWorldPosition)
        {
            copy.Transform.ReparentKeepingWorld(world, parent?.Transform);
        }

        // Comes last so that Awake already sees the final parent and placement.
        MakeLive(copy);
        return copy;
    }

    /// <summary>Copies a template at a world position and rotation, then under the parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Instantiator.CloneTree(template);
        Place(copy, parent);
        // Set once the parent is in place, and before MakeLive so that Awake finds the copy where
        // it was asked for.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        MakeLive(copy);
        return copy;
    }

    /// <summary>Adds a detached object tree to the active scene as a root; its components are created.</summary>
    public SceneObject AddToScene(SceneObject root, SceneObject? parent = null)
    {
        Place(root, parent);
        MakeLive(root);
        return root;
    }

    /// <summary>Destroys an object tree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }

        // An object without an engine was not made live, so there are no callbacks to run: the
        // tree is marked destroyed at once.
        if (obj.Engine == null)
        {
            foreach (var o in obj.SelfAndDescendants())
            {
                o.IsDestroyed = true;
            }

            return;
        }

        // The flag hides the object from the Find methods and keeps a second Destroy from queuing
        // it again. Its running components still get the rest of the frame's callbacks.
        obj.IsPendingDestroy = true;
        _pendingDestroys.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        // Components have no pending flag, so one may be queued twice; ApplyDestroys skips the
        // second entry because the first has marked it destroyed.
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        _pendingDestroys.Add(component);
    }

    public void DontDestroyOnLoad(SceneObject obj) => SceneManager.DontDestroyOnLoad(obj);

    /// <summary>The first active object of that name, surviving objects first.</summary>
    public SceneObject? Find(string name) =>
        AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == name && !o.IsPendingDestroy);

    public SceneObject? FindWithTag(string tag) =>
        AllObjects(includeInactive: false).FirstOrDefault(o => o.Tag == tag && !o.IsPendingDestroy);

    public IEnumerable<SceneObject> FindObjectsWithTag(string tag) =>
        AllObjects(includeInactive: false).Where(o => o.Tag == tag && !o.IsPendingDestroy);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>
    /// T may be an interface. A match that is not a Component makes the cast null, and null !=
    /// false holds, so it is kept; a disabled Component is dropped unless includeInactive is set.
    /// </summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class =>
        AllObjects(includeInactive).Where(o => !o.IsPendingDestroy).SelectMany(o => o.GetComponents<T>())
            .Where(c => includeInactive || (c as Component)?.Enabled != false);

    /// <summary>Every live object, depth first in sibling order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true) =>
        SceneManager.AllRoots().ToArray().SelectMany(r => r.SelfAndDescendants(includeInactive));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Copied to a list because DestroyImmediate detaches each root while the loop runs.
        foreach (var root in SceneManager.AllRoots().ToList())
        {
            DestroyImmediate(root);
        }

        _disposed = true;
        if (_current == this)
        {
            _current = null;
        }
    }

    internal void MakeLive(SceneObject root)
    {
        // The whole tree gets its engine before the first Awake, so an Awake can already use other
        // objects of the tree.
        AssignEngine(root);
        AwakeTree(root);
    }

    internal void AssignEngine(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            o.Engine = this;
        }
    }

    /// <summary>Creates the components of every active object in the tree that are not yet created.</summary>
    internal void AwakeTree(SceneObject root)
    {
        // Copied because an Awake may add or remove objects; the check below then skips those an
        // earlier Awake deactivated or destroyed.
        foreach (var o in root.SelfAndDescendants(includeInactive: false).ToArray())
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.Components.ToArray())
            {
                CreateComponent(c);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object the component is left uncreated until activation reaches it
        // through AwakeTree.
        if (c.SceneObject.ActiveInHierarchy)
        {
            CreateComponent(c);
        }
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (active)
        {
            // Components that are already awake get only OnEnable here; those added while inactive
            // get Awake first.
            AwakeTree(obj);
            return;
        }

        foreach (var o in obj.SelfAndDescendants())
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsAwake && !c.IsDestroyed)
                {
                    Guard(c, "OnDisable", c.InvokeDisable);
                }
            }
        }
    }

    internal void DestroyImmediate(SceneObject root)
    {
        // Reversed so that children go before their parents: a root A with children B and D, where
        // B holds C, lists as A, B, C, D and is destroyed as D, C, B, A.
        var all = root.SelfAndDescendants().Reverse().ToArray();
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                DestroyComponentNow(c);
            }

            o.IsDestroyed = true;
        }

        // Detached after the callbacks, so OnDestroy still finds the tree in its place.
        root.Detach();
    }

    private void CreateComponent(Component c)
    {
        if (c.IsDestroyed || c.SceneObject.IsPendingDestroy)
        {
            return;
        }

        if (!c.IsAwake)
        {
            // Set before the call, so an Awake that leads back here does not run twice, and one
            // that throws is not repeated.
            c.IsAwake = true;
            Guard(c, "Awake", c.Awake);
        }

        // Tested after Awake, which may have disabled or destroyed the component or deactivated
        // its object.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            Guard(c, "OnEnable", c.InvokeEnable);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // A component that never woke gets neither OnDisable nor OnDestroy.
        if (c.IsAwake)
        {
            Guard(c, "OnDisable", c.InvokeDisable);
            Guard(c, "OnDestroy", c.OnDestroy);
        }

        // Stopped after the callbacks, so routines that OnDestroy starts on this component end as
        // well.
        Routines.StopAll(c);
        c.IsDestroyed = true;
    }

    private void ApplyDestroys()
    {
        // Destroy calls made while destroying run in the same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            switch (_pendingDestroys[i])
            {
                case SceneObject o when !o.IsDestroyed:
                    DestroyImmediate(o);
                    break;
                case Component c when !c.IsDestroyed:
                    DestroyComponentNow(c);
                    // Unlinked by hand because its object lives on.
                    c.SceneObject.RemoveComponentRaw(c);
                    break;
            }
        }

        _pendingDestroys.Clear();
    }

    private void Place(SceneObject obj, SceneObject? parent)
    {
        // Detached first so that the object does not stay listed in its old place as well.
        obj.Detach();
        if (parent != null)
        {
            parent.AddChildRaw(obj);
        }
        else
        {
            SceneManager.ActiveScene.AddRoot(obj);
        }
    }

    /// <summary>
    /// Returns a new list, so callbacks may change the scene while Tick loops over it. Its order,
    /// parents before children, is the order in which callbacks run.
    /// </summary>
    private List<Component> LiveComponents()
    {
        var list = new List<Component>();
        foreach (var root in SceneManager.AllRoots().ToArray())
        {
            Collect(root, list);
        }

        return list;
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        // Testing ActiveSelf is enough because the walk stops here, which leaves out the whole
        // subtree of an inactive object. Disabled components are still collected, and Tick filters
        // them.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            if (c.IsAwake && !c.IsDestroyed)
            {
                into.Add(c);
            }
        }

        foreach (var child in o.Children)
        {
            Collect(child, into);
        }
    }

    private void Guard(Component c, string phase, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{phase} on '{c.SceneObject?.Name}' failed: {e.Message}");
        }
    }
}
