using System.Collections.Concurrent;
using System.Reflection;
using Scenery.Diagnostics;
using Scenery.SceneGraph;

namespace Scenery.Animation;

/// <summary>What a layer plays: the state's name, how far it has got, the length of its clip and its speed.</summary>
public readonly record struct AnimationStateInfo(string? Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimationController"/> on layers, with a playback speed and bool
/// parameters. Each frame (the engine's animation phase, with scaled time) every layer advances, the
/// transitions are tested, the curves of the clips are written (a later layer wins over an earlier one for the
/// same member) and then the events that playback passed are fired. What a curve writes depends only on the
/// state time, so sampling a time again gives the same values. A disabled player, or one at speed 0, freezes
/// where it is. Without a controller, states are names that last one second each.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>Length in seconds of a state that has no clip.</summary>
    public const float DefaultStateLength = 1f;

    // A very short looping clip under a very long frame would otherwise fire its events without end.
    private const int MaxLoopsPerFrame = 100;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> HandlerCache = new();

    private AnimationController? _controller;
    private int _layerCount = 1;
    private float _speed = 1f;
    private PlayerData _data;

    public AnimationPlayer() => _data = new PlayerData(this);

    /// <summary>Playback speed of every layer; 0 freezes the player.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Number of layers: at least the controller's, more where states were played on higher layers.</summary>
    public int LayerCount
    {
        get => Math.Max(_layerCount, _controller?.Layers?.Count ?? 0);
        set => _layerCount = Math.Max(0, value);
    }

    /// <summary>
    /// The state machine to play. Setting it starts every layer afresh in its default state and gives the
    /// controller's parameters that have not been set yet their starting values.
    /// </summary>
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            var d = Data;
            d.Layers.Clear();
            d.ForgetBindings();
            foreach (var p in value?.Parameters ?? [])
            {
                if (p != null && !string.IsNullOrEmpty(p.Name))
                {
                    d.Bools.TryAdd(p.Name, p.DefaultBool);
                }
            }

            EnterDefaultStates();
        }
    }

    private PlayerData Data
    {
        get
        {
            // Instantiation copies the component field by field; the copy takes its own playback data.
            if (!ReferenceEquals(_data.Owner, this))
            {
                _data = _data.CopyFor(this);
            }

            return _data;
        }
    }

    /// <summary>
    /// Jumps to a state at a normalised time (0 = its start). Layer -1 means every layer; a layer that has no
    /// state of that name restarts its current state at that time instead. A name the controller's layer does
    /// not have is a log line and changes nothing; without a controller layer the name is a one-second state.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0)
        {
            for (var i = 0; i < LayerCount; i++)
            {
                var controllerLayer = ControllerLayer(i);
                if (controllerLayer == null || controllerLayer.FindState(state) != null)
                {
                    Play(state, i, normalizedTime);
                }
                else if (RunOf(i) is { } current)
                {
                    Enter(i, current.Name, current.State, normalizedTime);
                }
            }

            return;
        }

        var definition = ControllerLayer(layer)?.FindState(state);
        if (definition == null && ControllerLayer(layer) is { } cl && (cl.States?.Count ?? 0) > 0)
        {
            WarnOnce($"state:{layer}:{state}", $"Animation on '{SceneObject?.Name}': layer {layer} has no state '{state}'");
            return;
        }

        Enter(layer, state, definition, normalizedTime);
        _layerCount = Math.Max(_layerCount, layer + 1);
    }

    public string? CurrentState(int layer = 0) => RunOf(layer)?.Name;

    /// <summary>Time in the current state as a fraction of its length; it grows past 1 as playback goes on.</summary>
    public float NormalizedTime(int layer = 0) => RunOf(layer) is { } run ? (float)(run.Time / run.Length) : 0f;

    /// <summary>The clip the layer plays (its name and length), or null for a state without clip.</summary>
    public AnimationClip? CurrentClip(int layer = 0) => RunOf(layer)?.Clip;

    public AnimationStateInfo GetCurrentStateInfo(int layer = 0) =>
        RunOf(layer) is { } run
            ? new AnimationStateInfo(run.Name, (float)(run.Time / run.Length), (float)run.Length, run.StateSpeed, run.Clip?.Loop ?? false)
            : new AnimationStateInfo(null, 0f, DefaultStateLength, 1f, false);

    public bool HasState(string state, int layer = 0) => ControllerLayer(layer)?.FindState(state) != null;

    public void SetBool(string name, bool value) => Data.Bools[name] = value;

    public bool GetBool(string name) => Data.Bools.TryGetValue(name, out var v) && v;

    /// <summary>Binds the curves afresh on their next use, after the objects below the player have changed.</summary>
    public void Rebind() => Data.ForgetBindings();

    protected internal override void Start() => EnterDefaultStates();

    internal override void EngineAnimate(float deltaTime)
    {
        EnterDefaultStates();
        var d = Data;
        d.Frame++;
        d.Touched.Clear();
        d.Fired.Clear();
        var dt = float.IsFinite(deltaTime) && deltaTime > 0 ? deltaTime : 0f;

        for (var i = 0; i < d.Layers.Count; i++)
        {
            if (d.Layers[i] is not { } run)
            {
                continue;
            }

            run = Advance(i, run, dt);
            if (run.Clip is { } clip)
            {
                WriteCurves(clip, run.Time);
            }
        }

        foreach (var member in d.Touched)
        {
            try
            {
                member.Writer.Write(member.Target, member.Pending);
            }
            catch (Exception e)
            {
                member.Broken = true;
                SceneObject.Engine?.Log.Warning($"Animation on '{SceneObject.Name}': writing {member.Writer.MemberType.Name} failed and is left out: {e.Message}");
            }
        }

        if (d.Fired.Count > 0)
        {
            var fired = d.Fired.ToArray();
            foreach (var e in fired)
            {
                Fire(e);
            }
        }
    }

    /// <summary>Plays each layer's default state on the layers of the controller that play nothing yet.</summary>
    private void EnterDefaultStates()
    {
        var layers = _controller?.Layers;
        if (layers == null)
        {
            return;
        }

        for (var i = 0; i < layers.Count; i++)
        {
            if (RunOf(i) == null && layers[i]?.EntryState() is { } entry)
            {
                Enter(i, entry.Name, entry, 0f);
            }
        }
    }

    private AnimationLayer? ControllerLayer(int layer)
    {
        var layers = _controller?.Layers;
        return layers != null && layer >= 0 && layer < layers.Count ? layers[layer] : null;
    }

    private LayerRun? RunOf(int layer)
    {
        var layers = Data.Layers;
        return layer >= 0 && layer < layers.Count ? layers[layer] : null;
    }

    private LayerRun Enter(int layer, string name, AnimationState? definition, float normalizedTime)
    {
        var clip = definition?.Clip;
        var speed = definition == null ? 1f : (float.IsFinite(definition.Speed) ? definition.Speed : 0f);
        var run = new LayerRun(name, definition, clip, speed);
        // A start at 0 needs no length: a clip a package reads on first use stays unread until the state plays.
        var start = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
        run.Time = start > 0 ? start * run.Length : 0;
        var layers = Data.Layers;
        while (layers.Count <= layer)
        {
            layers.Add(null);
        }

        layers[layer] = run;
        return run;
    }

    /// <summary>Moves a layer on by one frame, collects the events passed and takes the first transition that holds.</summary>
    private LayerRun Advance(int layer, LayerRun run, float dt)
    {
        var d = Data;
        var step = (double)dt * _speed * run.StateSpeed;
        if (!double.IsFinite(step))
        {
            step = 0;
        }

        var from = run.Time;
        var includeStart = run.Fresh;
        run.Fresh = false;
        run.Time = Math.Max(0, from + step);
        if (run.Clip is { } clip && step >= 0)
        {
            CollectEvents(clip, from, run.Time, includeStart, d.Fired);
        }

        if (Transition(layer, run) is not { } target)
        {
            return run;
        }

        var next = Enter(layer, target.Name, target, 0f);
        next.Fresh = false;
        if (next.Clip is { } nextClip)
        {
            CollectEvents(nextClip, 0, 0, includeStart: true, d.Fired);
        }

        return next;
    }

    private AnimationState? Transition(int layer, LayerRun run)
    {
        if (ControllerLayer(layer) is not { } definition)
        {
            return null;
        }

        var normalized = run.Time / run.Length;
        foreach (var t in definition.Transitions ?? [])
        {
            if (t == null || (t.IsFromAnyState ? t.To == run.Name : t.From != run.Name))
            {
                continue;
            }

            if (t.HasExitTime && !(normalized >= t.ExitTime))
            {
                continue;
            }

            if (!(t.Conditions ?? []).All(c => c == null || GetBool(c.Parameter) == c.Value))
            {
                continue;
            }

            if (definition.FindState(t.To) is { } target)
            {
                return target;
            }

            WarnOnce($"transition:{layer}:{t.To}", $"Animation on '{SceneObject?.Name}': a transition leads to a missing state '{t.To}' on layer {layer}");
        }

        return null;
    }

    /// <summary>Collects the events of a clip whose times lie in (from, to] of state time, or [from, to] for a new state.</summary>
    private void CollectEvents(AnimationClip clip, double from, double to, bool includeStart, List<AnimationEvent> into)
    {
        var events = Data.EventsOf(clip);
        if (events.Length == 0)
        {
            return;
        }

        var length = ClipLength(clip);
        bool Inside(double t) => (t > from || (includeStart && t == from)) && t <= to;

        if (!clip.Loop || length <= 0)
        {
            foreach (var e in events)
            {
                if (Inside(EventTime(e, length)))
                {
                    into.Add(e);
                }
            }

            return;
        }

        // Each pass of a looping clip fires its events again: the end of one pass, then the start of the next.
        var first = (long)Math.Floor(from / length);
        var last = (long)Math.Floor(to / length);
        first = Math.Max(first, last - MaxLoopsPerFrame);
        for (var k = first; k <= last; k++)
        {
            foreach (var e in events)
            {
                if (Inside((k * length) + EventTime(e, length)))
                {
                    into.Add(e);
                }
            }
        }
    }

    private static double EventTime(AnimationEvent e, double length) =>
        float.IsFinite(e.Time) ? Math.Clamp(e.Time, 0, Math.Max(0, length)) : 0;

    /// <summary>The clip's length for playback: zero when it has no positive, finite length.</summary>
    private static double ClipLength(AnimationClip clip) => float.IsFinite(clip.Length) && clip.Length > 0 ? clip.Length : 0;

    /// <summary>Clip time for a state time: wrapped for a looping clip, held at the end otherwise.</summary>
    private static double ClipTime(AnimationClip clip, double stateTime)
    {
        var length = ClipLength(clip);
        if (length <= 0)
        {
            return 0;
        }

        if (!clip.Loop)
        {
            return Math.Min(stateTime, length);
        }

        var t = stateTime % length;
        return t < 0 ? t + length : t;
    }

    private void WriteCurves(AnimationClip clip, double stateTime)
    {
        var d = Data;
        var time = ClipTime(clip, stateTime);
        foreach (var curve in clip.Curves ?? [])
        {
            if (curve == null || d.BindingFor(curve) is not { } binding)
            {
                continue;
            }

            var member = binding.Member;
            if (member.Broken || member.IsGone)
            {
                continue;
            }

            binding.Sample(time, out member.Pending);
            if (member.Frame != d.Frame)
            {
                member.Frame = d.Frame;
                d.Touched.Add(member);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        var name = e.FunctionName ?? "";
        var delivered = false;
        foreach (var component in SceneObject.Components.ToArray())
        {
            if (component.IsDestroyed || FindHandler(component.GetType(), name) is not { } handler)
            {
                continue;
            }

            delivered = true;
            try
            {
                handler.Invoke(component, Arguments(handler, e));
            }
            catch (Exception ex)
            {
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                SceneObject.Engine?.Log.Error($"Animation event {name} on '{SceneObject.Name}' failed: {cause.Message}");
            }
        }

        if (!delivered)
        {
            WarnOnce($"event:{name}", $"Animation event {name} on '{SceneObject.Name}': no component has an animation event handler of that name");
        }
    }

    /// <summary>The event's parameter of the type the handler takes, if it takes one.</summary>
    private static object?[] Arguments(MethodInfo handler, AnimationEvent e)
    {
        var parameters = handler.GetParameters();
        if (parameters.Length == 0)
        {
            return [];
        }

        var type = parameters[0].ParameterType;
        object value = type == typeof(string) ? e.StringParameter ?? "" : type == typeof(float) ? (object)e.FloatParameter : e.IntParameter;
        return [value];
    }

    /// <summary>The method of that name on a component type, when it is marked as an animation event handler.</summary>
    internal static MethodInfo? FindHandler(Type componentType, string name) =>
        HandlerCache.GetOrAdd((componentType, name), static key =>
        {
            var (type, method) = key;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != method || m.GetCustomAttribute<AnimationEventHandlerAttribute>() == null || m.ContainsGenericParameters)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int))))
                    {
                        return m;
                    }
                }
            }

            return null;
        });

    private void WarnOnce(string key, string message)
    {
        if (Data.Warned.Add(key))
        {
            SceneObject?.Engine?.Log.Warning(message);
        }
    }

    private sealed class LayerRun(string name, AnimationState? state, AnimationClip? clip, float stateSpeed)
    {
        public string Name { get; } = name;

        public AnimationState? State { get; } = state;

        public AnimationClip? Clip { get; } = clip;

        public float StateSpeed { get; } = stateSpeed;

        /// <summary>Seconds since the state started (scaled by speed); it keeps growing past the clip's end.</summary>
        public double Time { get; set; }

        /// <summary>The state has not been stepped yet, so events at its start time are still due.</summary>
        public bool Fresh { get; set; } = true;

        /// <summary>The length normalised time is measured in.</summary>
        public double Length => Clip != null && ClipLength(Clip) > 0 ? ClipLength(Clip) : DefaultStateLength;

        public LayerRun Copy() => new(Name, State, Clip, StateSpeed) { Time = Time, Fresh = Fresh };
    }

    /// <summary>The playback data of one player: layer states, parameters, bound curves and what was logged.</summary>
    private sealed class PlayerData(AnimationPlayer owner)
    {
        private readonly Dictionary<AnimationCurve, CurveBinding?> _bindings = [];
        private readonly Dictionary<(object Target, MemberWriter Writer), AnimatedMember> _members = [];
        private readonly Dictionary<AnimationClip, AnimationEvent[]> _events = [];

        public AnimationPlayer Owner { get; } = owner;

        public List<LayerRun?> Layers { get; } = [];

        public Dictionary<string, bool> Bools { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Warned { get; } = new(StringComparer.Ordinal);

        public List<AnimatedMember> Touched { get; } = [];

        public List<AnimationEvent> Fired { get; } = [];

        public int Frame { get; set; }

        public PlayerData CopyFor(AnimationPlayer newOwner)
        {
            var copy = new PlayerData(newOwner);
            copy.Layers.AddRange(Layers.Select(l => l?.Copy()));
            foreach (var (k, v) in Bools)
            {
                copy.Bools[k] = v;
            }

            return copy;
        }

        public void ForgetBindings()
        {
            _bindings.Clear();
            _members.Clear();
            _events.Clear();
        }

        public CurveBinding? BindingFor(AnimationCurve curve)
        {
            if (_bindings.TryGetValue(curve, out var binding))
            {
                return binding;
            }

            var root = Owner.SceneObject;
            binding = CurveBinding.Bind(root, curve, MemberFor, out var problem);
            if (binding == null)
            {
                root.Engine?.Log.Warning($"Animation on '{root.Name}': curve {curve} is skipped: {problem}");
            }

            _bindings[curve] = binding;
            return binding;
        }

        /// <summary>The events of a clip in time order (ties keep their order in the clip).</summary>
        public AnimationEvent[] EventsOf(AnimationClip clip)
        {
            if (!_events.TryGetValue(clip, out var events))
            {
                events = [.. (clip.Events ?? []).Where(e => e != null).OrderBy(e => float.IsFinite(e.Time) ? e.Time : 0f)];
                _events[clip] = events;
            }

            return events;
        }

        private AnimatedMember MemberFor(object target, SceneObject owner, MemberWriter writer)
        {
            if (!_members.TryGetValue((target, writer), out var member))
            {
                member = new AnimatedMember(target, owner, writer);
                _members[(target, writer)] = member;
            }

            return member;
        }
    }
}
