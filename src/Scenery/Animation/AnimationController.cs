using System.Text.Json.Serialization;

namespace Scenery.Animation;

/// <summary>
/// The state machine that players share: bool parameters with their starting values, and layers of named
/// states with transitions. Plain data, so that packages can carry controllers as JSON; players never change it.
/// </summary>
public sealed class AnimationController
{
    public string Name { get; set; } = "";

    public List<AnimationParameter> Parameters { get; set; } = [];

    public List<AnimationLayer> Layers { get; set; } = [];

    /// <summary>Adds a layer and returns it, for building controllers in code.</summary>
    public AnimationLayer AddLayer(string name = "")
    {
        var layer = new AnimationLayer { Name = name };
        Layers.Add(layer);
        return layer;
    }

    public AnimationController WithBool(string name, bool defaultValue = false)
    {
        Parameters.Add(new AnimationParameter { Name = name, DefaultBool = defaultValue });
        return this;
    }
}

/// <summary>A bool parameter of a controller and the value a player starts with.</summary>
public sealed class AnimationParameter
{
    public string Name { get; set; } = "";

    public bool DefaultBool { get; set; }
}

/// <summary>
/// One layer: its states, the state it starts in (the first state when none is named) and the transitions,
/// which are tested in list order every frame; the first that holds wins.
/// </summary>
public sealed class AnimationLayer
{
    public string Name { get; set; } = "";

    public string? DefaultState { get; set; }

    public List<AnimationState> States { get; set; } = [];

    public List<AnimationTransition> Transitions { get; set; } = [];

    public AnimationState? FindState(string? name)
    {
        if (name == null)
        {
            return null;
        }

        foreach (var s in States ?? [])
        {
            if (s != null && s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The named default state, or the first state.</summary>
    public AnimationState? EntryState() =>
        FindState(DefaultState) ?? (States ?? []).FirstOrDefault(s => s != null);

    /// <summary>Adds a state and returns the layer, for building controllers in code.</summary>
    public AnimationLayer AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        States.Add(new AnimationState { Name = name, Clip = clip, Speed = speed });
        return this;
    }

    /// <summary>Adds a transition and returns the layer, for building controllers in code.</summary>
    public AnimationLayer AddTransition(AnimationTransition transition)
    {
        Transitions.Add(transition);
        return this;
    }
}

/// <summary>A named state: the clip it plays (none: a still state of one second) and its playback speed.</summary>
public sealed class AnimationState
{
    public string Name { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A switch from a state (<see cref="From"/>; empty or null: from any state other than the target) to another
/// state. It holds when every condition holds and, with <see cref="HasExitTime"/>, once the normalised time of
/// the current state has reached <see cref="ExitTime"/>. The switch is immediate.
/// </summary>
public sealed class AnimationTransition
{
    public string? From { get; set; }

    public string To { get; set; } = "";

    public List<AnimationCondition> Conditions { get; set; } = [];

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    [JsonIgnore]
    public bool IsFromAnyState => string.IsNullOrEmpty(From);

    public static AnimationTransition Between(string? from, string to) => new() { From = from, To = to };

    /// <summary>Adds the condition "parameter is value" and returns the transition.</summary>
    public AnimationTransition When(string parameter, bool value = true)
    {
        Conditions.Add(new AnimationCondition { Parameter = parameter, Value = value });
        return this;
    }

    /// <summary>Requires the normalised time of the current state to have reached the exit time.</summary>
    public AnimationTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

/// <summary>A condition on a bool parameter: it holds while the parameter equals <see cref="Value"/>.</summary>
public sealed class AnimationCondition
{
    public string Parameter { get; set; } = "";

    public bool Value { get; set; } = true;
}
