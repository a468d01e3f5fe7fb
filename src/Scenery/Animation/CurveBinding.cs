/*
 * Turns the curves of a clip into writes on live objects. Binding resolves a curve's path,
 * component and member once, converts its keys into sorted arrays and yields either a binding or a
 * reason for skipping the curve. In each frame the player samples its bindings into the pending
 * value of an animated member shared by curves with the same target, and only after the last layer
 * does it call the member's writer, once. Writers are cached for the whole process by type and
 * member name, while bindings and animated members belong to one player. A binding keeps the
 * objects and keys it found, so later changes to the hierarchy or the curve show only after the
 * player forgets its bindings.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Scenery.SceneGraph;
using Color = Scenery.Mathematics.Color;

namespace Scenery.Animation;

/// <summary>The kinds of member a curve can animate.</summary>
internal enum AnimatedKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Bool,
    Reference,
}

/// <summary>A sampled curve value: up to four numbers, or an object reference.</summary>
internal struct AnimatedValue
{
    /// <summary>
    /// X alone carries a float or a bool; vectors and colours fill the slots in order, with a
    /// colour's alpha in W.
    /// </summary>
    public float X;
    public float Y;
    public float Z;
    public float W;
    public object? Reference;
}

/// <summary>Writes a sampled value into one member of a target type, through a setter compiled once per member.</summary>
internal abstract class MemberWriter
{
    /// <summary>
    /// Null results are kept as well, so an unknown member is searched for once per type. GetOrAdd
    /// hands every caller the same stored instance, which matters because players use the writer as
    /// part of a dictionary key.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberWriter?> Cache = new();

    protected MemberWriter(AnimatedKind kind, Type memberType)
    {
        Kind = kind;
        MemberType = memberType;
    }

    public AnimatedKind Kind { get; }

    public Type MemberType { get; }

    public abstract void Write(object target, in AnimatedValue value);

    /// <summary>
    /// The writer for a public settable property or field of an animatable kind, or null. The active flag of
    /// a scene object is the member "Active".
    /// </summary>
    public static MemberWriter? For(Type targetType, string member) =>
        Cache.GetOrAdd((targetType, member), static key => Create(key.Item1, key.Item2));

    private static MemberWriter? Create(Type type, string name)
    {
        // A scene object exposes nothing but its active flag, and writing it goes through
        // SetActive; any other member name gives null here and never reaches the reflection below.
        if (type == typeof(SceneObject))
        {
            return name == "Active" ? new Writer<bool>(AnimatedKind.Bool, typeof(bool), static (o, v) => ((SceneObject)o).SetActive(v), AsBool) : null;
        }

        // An init-only property has a public setter too and is told apart only by the
        // IsExternalInit modifier on the setter's return parameter. Filtering the list, unlike
        // GetProperty, cannot throw for an ambiguous name when a derived type hides a property
        // with one of another type.
        MemberInfo? member = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } set &&
                !set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)));
        member ??= type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(f => f.Name == name && !f.IsInitOnly && !f.IsLiteral);
        if (member == null)
        {
            return null;
        }

        var memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        return KindOf(memberType) switch
        {
            AnimatedKind.Float => new Writer<float>(AnimatedKind.Float, memberType, Compile<float>(member, memberType), static v => v.X),
            AnimatedKind.Vector2 => new Writer<Vector2>(AnimatedKind.Vector2, memberType, Compile<Vector2>(member, memberType), static v => new Vector2(v.X, v.Y)),
            AnimatedKind.Vector3 => new Writer<Vector3>(AnimatedKind.Vector3, memberType, Compile<Vector3>(member, memberType), static v => new Vector3(v.X, v.Y, v.Z)),
            AnimatedKind.Color => new Writer<Color>(AnimatedKind.Color, memberType, Compile<Color>(member, memberType), static v => new Color(v.X, v.Y, v.Z, v.W)),
            AnimatedKind.Bool => new Writer<bool>(AnimatedKind.Bool, memberType, Compile<bool>(member, memberType), AsBool),
            AnimatedKind.Reference => new Writer<object?>(AnimatedKind.Reference, memberType, Compile<object?>(member, memberType), static v => v.Reference),
            _ => null,
        };
    }

    /// <summary>
    /// Bool keys are never blended, so X is the key's own number: 0.5 gives true, 0.49 gives false.
    /// </summary>
    private static bool AsBool(AnimatedValue v) => v.X >= 0.5f;

    /// <summary>
    /// Null means the type cannot be animated, which covers int, enums, other structs and
    /// interfaces. System.Type is ruled out through MemberInfo, its base class.
    /// </summary>
    private static AnimatedKind? KindOf(Type t)
    {
        if (t == typeof(float))
        {
            return AnimatedKind.Float;
        }

        if (t == typeof(Vector2))
        {
            return AnimatedKind.Vector2;
        }

        if (t == typeof(Vector3))
        {
            return AnimatedKind.Vector3;
        }

        if (t == typeof(Color))
        {
            return AnimatedKind.Color;
        }

        if (t == typeof(bool))
        {
            return AnimatedKind.Bool;
        }

        // Object references such as sprites; not text, types or callbacks.
        var isReference = t.IsClass && t != typeof(string) && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t) &&
            !typeof(MemberInfo).IsAssignableFrom(t);
        return isReference ? AnimatedKind.Reference : null;
    }

    /// <summary>
    /// Builds the equivalent of (target, value) =&gt; ((Declaring)target).Member = value. A cast is
    /// added to the value only where T differs from the member's type, as for references, which
    /// arrive as object; TryConvert has already checked that they fit.
    /// </summary>
    private static Action<object, T> Compile<T>(MemberInfo member, Type memberType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var typed = Expression.Convert(target, member.DeclaringType!);
        var access = member is PropertyInfo p ? Expression.Property(typed, p) : Expression.Field(typed, (FieldInfo)member);
        Expression assigned = typeof(T) == memberType ? value : Expression.Convert(value, memberType);
        return Expression.Lambda<Action<object, T>>(Expression.Assign(access, assigned), target, value).Compile();
    }

    private sealed class Writer<T>(AnimatedKind kind, Type memberType, Action<object, T> set, Func<AnimatedValue, T> convert) : MemberWriter(kind, memberType)
    {
        /// <summary>
        /// An exception from the setter passes through to the player, which then marks the member
        /// as broken.
        /// </summary>
        public override void Write(object target, in AnimatedValue value) => set(target, convert(value));
    }
}

/// <summary>
/// One animated member of one target for one player. Curves of several layers can write the same member in
/// a frame; the last layer's value is the one written, once, so a setter never flickers between layers.
/// </summary>
internal sealed class AnimatedMember(object target, SceneObject owner, MemberWriter writer)
{
    public object Target { get; } = target;

    public SceneObject Owner { get; } = owner;

    public MemberWriter Writer { get; } = writer;

    /// <summary>
    /// Each layer that animates the member overwrites this in turn, so the value left at the end of
    /// the layer loop is the one written.
    /// </summary>
    public AnimatedValue Pending;

    /// <summary>
    /// The player's frame count when the member was last queued for writing. If two layers hit it
    /// in frame 7, the first stores 7 and queues it, and the second only replaces the pending
    /// value.
    /// </summary>
    public int Frame = -1;

    /// <summary>
    /// Set after a failed write; the player skips the member from then on, until its bindings are
    /// forgotten and a new member is created.
    /// </summary>
    public bool Broken;

    /// <summary>
    /// A component can be destroyed while its scene object lives on, so both are checked.
    /// </summary>
    public bool IsGone => Owner.IsDestroyed || (Target is Component c && c.IsDestroyed);
}

/// <summary>A curve bound to a member: its keys converted and sorted once, sampled by time.</summary>
internal sealed class CurveBinding
{
    /// <summary>
    /// The three arrays run in parallel and hold at least one key, with times ascending. A step
    /// flag describes the span that follows its key.
    /// </summary>
    private readonly float[] _times;
    private readonly AnimatedValue[] _values;
    private readonly bool[] _step;

    private CurveBinding(AnimatedMember member, float[] times, AnimatedValue[] values, bool[] step)
    {
        Member = member;
        _times = times;
        _values = values;
        _step = step;
    }

    public AnimatedMember Member { get; }

    /// <summary>
    /// Binds a curve below <paramref name="root"/>; null with the reason when the target, the member or the
    /// keys do not fit.
    /// </summary>
    public static CurveBinding? Bind(SceneObject root, AnimationCurve curve, Func<object, SceneObject, MemberWriter, AnimatedMember> memberFor, out string? problem)
    {
        var path = curve.Path ?? "";
        var obj = path.Length == 0 ? root : root.Find(path);
        if (obj == null)
        {
            problem = $"no object at path '{path}'";
            return null;
        }

        var componentName = curve.Component ?? "";
        // These two names are taken before the component search, so a component type with either
        // name cannot be reached by it.
        object? target = componentName switch
        {
            "Transform" => obj.Transform,
            "SceneObject" => obj,
            _ => FindComponent(obj, componentName),
        };
        if (target == null)
        {
            problem = $"'{obj.Name}' has no component {componentName}";
            return null;
        }

        // The lookup uses the runtime type, so a curve that names a base class can still animate a
        // member of the derived one.
        var writer = MemberWriter.For(target.GetType(), curve.Member ?? "");
        if (writer == null)
        {
            problem = $"{componentName} has no animatable member '{curve.Member}'";
            return null;
        }

        // OrderBy is stable, so keys with equal times keep their order in the data; sampling
        // relies on this to let the later one win.
        var keys = (curve.Keys ?? []).Where(k => k != null).OrderBy(k => k.Time).ToArray();
        if (keys.Length == 0)
        {
            problem = "the curve has no keys";
            return null;
        }

        var times = new float[keys.Length];
        var values = new AnimatedValue[keys.Length];
        var step = new bool[keys.Length];
        // Numbers are the only thing sampling blends: a reference would come out as null between
        // two keys, and a bool would flip midway.
        var alwaysStep = writer.Kind is AnimatedKind.Bool or AnimatedKind.Reference;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time))
            {
                problem = "a key has no finite time";
                return null;
            }

            if (!TryConvert(k, writer, out values[i], out problem))
            {
                return null;
            }

            times[i] = k.Time;
            step[i] = alwaysStep || k.Interpolation == KeyInterpolation.Constant;
        }

        problem = null;
        // The shared member is requested only once every check has passed, so a rejected curve
        // leaves none behind.
        return new CurveBinding(memberFor(target, obj, writer), times, values, step);
    }

    /// <summary>The value at a time of the clip; before the first key the first, after the last the last.</summary>
    public void Sample(double time, out AnimatedValue value)
    {
        var n = _times.Length;
        if (n == 1 || time < _times[0])
        {
            value = _values[0];
            return;
        }

        // Returning here also guarantees that the last key lies after the time, which the search
        // below needs.
        if (time >= _times[n - 1])
        {
            value = _values[n - 1];
            return;
        }

        // Last key at or before the time; keys at the same time make a step to the later one.
        int lo = 0, hi = n - 1;
        // Keeps times[lo] <= time < times[hi]. With times 0, 1, 1, 2 and time 1, lo goes from 0 to
        // 1 to 2 and stops on the later of the two equal keys.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = _values[lo];
        if (_step[lo])
        {
            value = a;
            return;
        }

        var b = _values[hi];
        var span = _times[hi] - _times[lo];
        // With keys of 10 at 1 s and 20 at 3 s, time 1.5 gives u = 0.25 and a value of 12.5.
        var u = span > 0 ? (float)((time - _times[lo]) / span) : 1f;
        value = new AnimatedValue
        {
            X = a.X + ((b.X - a.X) * u),
            Y = a.Y + ((b.Y - a.Y) * u),
            Z = a.Z + ((b.Z - a.Z) * u),
            W = a.W + ((b.W - a.W) * u),
        };
    }

    /// <summary>
    /// Matches the simple type name, without namespace, against the component's class and its bases
    /// below Component. The first live match wins, so a second component of the same type is out of
    /// reach.
    /// </summary>
    private static object? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static bool TryConvert(Keyframe key, MemberWriter writer, out AnimatedValue value, out string? problem)
    {
        value = default;
        problem = null;
        if (writer.Kind == AnimatedKind.Reference)
        {
            var reference = key.Reference ?? key.Sprite;
            // A key with neither a reference nor a name is valid and sets the member to null. A
            // name without an object rejects the whole curve, so that a failed lookup does not
            // clear the member.
            if (reference == null && !string.IsNullOrEmpty(key.ReferenceName))
            {
                problem = $"the reference '{key.ReferenceName}' at {key.Time} s was not resolved";
                return false;
            }

            // Checked while binding, because the compiled setter casts to the member's type and
            // would otherwise throw during playback.
            if (reference != null && !writer.MemberType.IsInstanceOfType(reference))
            {
                problem = $"a {reference.GetType().Name} at {key.Time} s does not fit a member of type {writer.MemberType.Name}";
                return false;
            }

            value.Reference = reference;
            return true;
        }

        var v = key.Value ?? [];
        var needed = writer.Kind switch
        {
            AnimatedKind.Vector2 => 2,
            AnimatedKind.Vector3 or AnimatedKind.Color => 3,
            _ => 1,
        };
        // A colour may leave out its alpha; any other count is a mistake in the data.
        var fits = v.Length == needed || (writer.Kind == AnimatedKind.Color && v.Length == 4);
        if (!fits)
        {
            problem = $"the key at {key.Time} s has {v.Length} numbers, a {writer.Kind} needs {needed}";
            return false;
        }

        if (v.Any(x => !float.IsFinite(x)))
        {
            problem = $"the key at {key.Time} s holds a number that is not finite";
            return false;
        }

        value.X = v[0];
        value.Y = v.Length > 1 ? v[1] : 0f;
        value.Z = v.Length > 2 ? v[2] : 0f;
        // A colour key of [1, 0.5, 0] becomes X 1, Y 0.5, Z 0 and W 1, so it is opaque; for other
        // kinds W stays 0 and is not read.
        value.W = v.Length > 3 ? v[3] : (writer.Kind == AnimatedKind.Color ? 1f : 0f);
        return true;
    }
}
