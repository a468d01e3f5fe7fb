using System.Numerics;
using System.Text.Json.Serialization;
using Scenery.Mathematics;
using Scenery.Rendering;

namespace Scenery.Animation;

/// <summary>
/// A keyframed animation: curves on members of objects below the player, and events at times. Plain data
/// (settable members, lists, a parameterless constructor) so that packages can carry clips as JSON. A player
/// reads a clip's curves when it first plays them; clips are shared between players and never changed by them.
/// A package may hand out a clip whose content it reads only when a member is first asked for (see
/// <see cref="Defer"/>): long baked clips cost nothing until something plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly Lock _gate = new();
    private Action<AnimationClip>? _read;
    private volatile bool _deferred;
    private string _name = "";
    private float _length = 1f;
    private bool _loop;
    private List<AnimationCurve> _curves = [];
    private List<AnimationEvent> _events = [];

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name
    {
        get
        {
            Resolve();
            return _name;
        }
        set => _name = value;
    }

    /// <summary>Length in seconds. A clip without a positive length shows its pose at time 0.</summary>
    public float Length
    {
        get
        {
            Resolve();
            return _length;
        }
        set => _length = value;
    }

    public bool Loop
    {
        get
        {
            Resolve();
            return _loop;
        }
        set => _loop = value;
    }

    public List<AnimationCurve> Curves
    {
        get
        {
            Resolve();
            return _curves;
        }
        set => _curves = value;
    }

    public List<AnimationEvent> Events
    {
        get
        {
            Resolve();
            return _events;
        }
        set => _events = value;
    }

    /// <summary>True while the content has not been read yet.</summary>
    public bool IsDeferred => _deferred;

    /// <summary>
    /// Leaves the content to <paramref name="read"/>, which fills this clip through its setters the first time
    /// any member is read, once, on whichever thread asks first (others wait for it).
    /// </summary>
    public void Defer(Action<AnimationClip> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (_gate)
        {
            _read = read;
            _deferred = true;
        }
    }

    private void Resolve()
    {
        if (!_deferred)
        {
            return;
        }

        lock (_gate)
        {
            // A getter called by the reader itself finds nothing left to read and returns at once.
            if (_read is not { } read)
            {
                return;
            }

            _read = null;
            try
            {
                read(this);
            }
            finally
            {
                _deferred = false;
            }
        }
    }

    /// <summary>Adds a curve and returns the clip, for building clips in code.</summary>
    public AnimationClip With(AnimationCurve curve)
    {
        Curves.Add(curve);
        return this;
    }

    /// <summary>Adds an event and returns the clip, for building clips in code.</summary>
    public AnimationClip With(AnimationEvent animationEvent)
    {
        Events.Add(animationEvent);
        return this;
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>How a curve goes from one key to the next.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<KeyInterpolation>))]
public enum KeyInterpolation
{
    /// <summary>Straight line to the next key's value.</summary>
    Linear,

    /// <summary>Holds this key's value until the next key (a step).</summary>
    Constant,
}

/// <summary>
/// One animated member: the object at <see cref="Path"/> ('/'-separated child names below the player's object,
/// "" for the player's own object), the component type by name ("Transform", "SceneObject", "Image", ...) and the
/// member name ("LocalPosition", "Color", "Active", ...). Keys should be in time order; a player sorts a copy
/// of them when they are not.
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve()
    {
    }

    public AnimationCurve(string path, string component, string member, params Keyframe[] keys)
    {
        Path = path;
        Component = component;
        Member = member;
        Keys = [.. keys];
    }

    public string Path { get; set; } = "";

    public string Component { get; set; } = "Transform";

    public string Member { get; set; } = "";

    public List<Keyframe> Keys { get; set; } = [];

    public override string ToString() => $"{(Path.Length == 0 ? "." : Path)}:{Component}.{Member}";
}

/// <summary>
/// A key of a curve. <see cref="Value"/> holds the numbers of the value: one for a float or a bool (0 or 1),
/// two for a Vector2, three for a Vector3, four for a colour (R, G, B, A; A may be left out). A key of an
/// object-reference curve carries a sprite in <see cref="Sprite"/> (which packages write as a sprite reference),
/// or any other object in <see cref="Reference"/>, which a package can name in <see cref="ReferenceName"/> for
/// its loader to resolve. A key that names a reference nobody resolved is refused rather than clearing the member.
/// </summary>
public sealed class Keyframe
{
    public float Time { get; set; }

    public float[] Value { get; set; } = [];

    /// <summary>How the curve goes from this key to the next. Bool and reference curves always step.</summary>
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    public Sprite? Sprite { get; set; }

    [JsonIgnore]
    public object? Reference { get; set; }

    public string? ReferenceName { get; set; }

    public static Keyframe Of(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Value = [value], Interpolation = interpolation };

    public static Keyframe Of(float time, Vector2 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Value = [value.X, value.Y], Interpolation = interpolation };

    public static Keyframe Of(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Value = [value.X, value.Y, value.Z], Interpolation = interpolation };

    public static Keyframe Of(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Value = [value.R, value.G, value.B, value.A], Interpolation = interpolation };

    public static Keyframe Of(float time, bool value) =>
        new() { Time = time, Value = [value ? 1f : 0f], Interpolation = KeyInterpolation.Constant };

    /// <summary>A key that shows a sprite (none: no sprite); it holds until the next key.</summary>
    public static Keyframe Of(float time, Sprite? sprite) =>
        new() { Time = time, Sprite = sprite, Interpolation = KeyInterpolation.Constant };

    /// <summary>A key that sets an object reference (a sprite, for example); it holds until the next key.</summary>
    public static Keyframe OfReference(float time, object? reference, string? referenceName = null) =>
        new() { Time = time, Reference = reference, ReferenceName = referenceName, Interpolation = KeyInterpolation.Constant };
}

/// <summary>
/// A call at a time of a clip: the player calls the method <see cref="FunctionName"/> on the components of its own
/// object, only where the method is marked <see cref="AnimationEventHandlerAttribute"/>. A method with one
/// parameter receives the string, float or int parameter, by the parameter's type.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string? StringParameter { get; set; }

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }

    public override string ToString() => $"{FunctionName}@{Time}";
}
