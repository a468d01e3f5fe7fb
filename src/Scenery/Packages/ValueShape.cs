/*
 * Decides from a declared type alone how its values are stored in a package, and gives the reason
 * when they cannot be. Of is the way in: it caches one shape per type and calls Classify, which
 * tries scalars, enums, simple engine types, containers and scene references before ClassifyRecord
 * judges what is left. Containers go back through Of for their element, so an unsupported element
 * makes the whole type unsupported. Member lists of records and data assets are built on first
 * use, not during classification, which lets types refer to themselves.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace Scenery.Packages;

/// <summary>What a member value is, as far as packages are concerned.</summary>
internal enum ValueKind
{
    /// <summary>
    /// Also serves SimpleKind as its answer for "no match", in which case Classify goes on to its
    /// other tests.
    /// </summary>
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,
    Nullable,
    Array,
    List,
    Dictionary,

    /// <summary>A struct or a [Serializable] class, written inline as an object of its public members.</summary>
    Record,

    /// <summary>Any other plain data class (clips, controllers): its own JSON entry, shared by reference.</summary>
    DataAsset,
    Texture,
    Sprite,
    Font,
    /// <summary>
    /// These three kinds point at things in the scene, for which the write context offers indices
    /// within the template instead of a copy of the target.
    /// </summary>
    ObjectRef,
    TransformRef,
    ComponentRef,
}

/// <summary>
/// How values of one declared type are written and read. Shapes are worked out from the declared types of
/// registered members only, so what a package can create is decided by our code, never by the package.
/// </summary>
internal sealed class ValueShape
{
    /// <summary>
    /// Shared by the whole process. Two threads may classify the same type at once, but GetOrAdd
    /// keeps one result and hands it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueShape> Cache = new();
    /// <summary>
    /// Lazy because types can be recursive: for a class Node with a Node field, listing members
    /// inside Classify would ask for Node's shape before it was cached and never end.
    /// </summary>
    private readonly Lazy<IReadOnlyList<PackageMember>> _members;

    private ValueShape(Type type, ValueKind kind, ValueShape? element = null, string? reason = null)
    {
        Type = type;
        Kind = kind;
        Element = element;
        Reason = reason;
        _members = new Lazy<IReadOnlyList<PackageMember>>(() => kind is ValueKind.Record or ValueKind.DataAsset ? PublicMembers(type) : [],
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>The element of an array, list or dictionary, or the underlying type of a nullable.</summary>
    public ValueShape? Element { get; }

    /// <summary>Why an unsupported type is unsupported.</summary>
    public string? Reason { get; }

    /// <summary>The members of a record or data asset: public fields and read-write properties of supported types.</summary>
    public IReadOnlyList<PackageMember> Members => _members.Value;

    public bool IsSupported => Kind != ValueKind.Unsupported;

    /// <summary>
    /// False for int and for a struct record, true for string and classes. Nullable needs its own
    /// test because int? is itself a value type.
    /// </summary>
    public bool AcceptsNull => !Type.IsValueType || Kind == ValueKind.Nullable;

    /// <summary>
    /// An unsupported type does not throw here; it yields a shape whose Reason says why, and
    /// callers check IsSupported or Kind.
    /// </summary>
    public static ValueShape Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>
    /// Suits records and data assets: ClassifyRecord has checked that classes have a public
    /// parameterless constructor, and structs can be created without one. Activator returns null
    /// for a Nullable type, which the throw covers.
    /// </summary>
    public object CreateInstance() => Activator.CreateInstance(Type)
        ?? throw new InvalidOperationException($"{Type.Name} could not be created");

    /// <summary>
    /// Matches the exact, case-sensitive name; null means that the type has no such storable
    /// member.
    /// </summary>
    public PackageMember? FindMember(string name)
    {
        foreach (var m in Members)
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// The order of the tests matters. ClassifyRecord refuses framework types, so the framework
    /// types that are supported have to be recognised before it is reached.
    /// </summary>
    private static ValueShape Classify(Type type)
    {
        if (type == typeof(bool))
        {
            return new(type, ValueKind.Bool);
        }

        // Types left out of this list, such as char and nint, run through to ClassifyRecord and
        // are refused as framework types.
        if (type == typeof(sbyte) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort) || type == typeof(int)
            || type == typeof(uint) || type == typeof(long) || type == typeof(ulong))
        {
            return new(type, ValueKind.Integer);
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return new(type, ValueKind.Float);
        }

        if (type == typeof(string))
        {
            return new(type, ValueKind.String);
        }

        // Accepts enums from any assembly, including framework ones such as DayOfWeek, since it
        // runs before the namespace test.
        if (type.IsEnum)
        {
            return new(type, ValueKind.Enum);
        }

        // Vector2, Vector3, Vector4 and Quaternion live in System.Numerics, so they would be
        // refused as framework types if this came after ClassifyRecord.
        var simple = SimpleKind(type);
        if (simple != ValueKind.Unsupported)
        {
            return new(type, simple);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Container(type, ValueKind.Nullable, underlying);
        }

        if (type.IsArray)
        {
            // Refuses int[,] but accepts int[][], which becomes an array whose element shape is
            // again an array.
            return type.GetArrayRank() == 1 ? Container(type, ValueKind.Array, type.GetElementType()!) : Unsupported(type, "only one-dimensional arrays are supported");
        }

        // Matches List<T> itself only. IList<T> or a class derived from List<T> goes on to
        // ClassifyRecord and is refused there.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Container(type, ValueKind.List, type.GetGenericArguments()[0]);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            // Element describes the values; keys need no shape because they are strings.
            return args[0] == typeof(string) ? Container(type, ValueKind.Dictionary, args[1]) : Unsupported(type, "only dictionaries with string keys are supported");
        }

        if (type == typeof(SceneObject))
        {
            return new(type, ValueKind.ObjectRef);
        }

        // Tested ahead of the Component check, so a Transform gets its own kind whatever it
        // derives from.
        if (type == typeof(SceneGraph.Transform))
        {
            return new(type, ValueKind.TransformRef);
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return new(type, ValueKind.ComponentRef);
        }

        return ClassifyRecord(type);
    }

    private static ValueKind SimpleKind(Type type)
    {
        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }

        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }

        if (type == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }

        if (type == typeof(Quaternion))
        {
            return ValueKind.Quaternion;
        }

        if (type == typeof(Color))
        {
            return ValueKind.Color;
        }

        if (type == typeof(Rect))
        {
            return ValueKind.Rect;
        }

        // Other classes derived from Texture do not match here and are refused in ClassifyRecord
        // as resources.
        if (type == typeof(Texture2D) || type == typeof(Texture))
        {
            return ValueKind.Texture;
        }

        if (type == typeof(Sprite))
        {
            return ValueKind.Sprite;
        }

        return type == typeof(FontAsset) ? ValueKind.Font : ValueKind.Unsupported;
    }

    private static ValueShape Container(Type type, ValueKind kind, Type element)
    {
        var shape = Of(element);
        if (!shape.IsSupported)
        {
            // Reasons nest, so the message leads to the culprit. List<Stream[]> gives "its
            // elements are Stream[]: its elements are Stream: framework types are not package
            // data".
            return Unsupported(type, $"its elements are {element.Name}: {shape.Reason}");
        }

        return new(type, kind, shape);
    }

    private static ValueShape ClassifyRecord(Type type)
    {
        if (type.IsPointer || type.IsByRef || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
        {
            return Unsupported(type, "it is not plain data");
        }

        // Framework types have behaviour behind their setters (streams, threads, files); packages never make them.
        var ns = type.Namespace ?? "";
        // The dot in "System." keeps a namespace such as "Systems" out of the match, with "System"
        // itself compared separately. "SkiaSharp" has no dot, so its namespace and the ones below
        // it both match.
        if (type.Assembly == typeof(object).Assembly || ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns.StartsWith("Microsoft.", StringComparison.Ordinal) || ns.StartsWith("SkiaSharp", StringComparison.Ordinal))
        {
            return Unsupported(type, "framework types are not package data");
        }

        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type) || typeof(IDisposable).IsAssignableFrom(type)
            || typeof(Texture).IsAssignableFrom(type))
        {
            return Unsupported(type, "only lists, arrays and string-keyed dictionaries are supported as collections, and resources are not data");
        }

        // Structs skip the constructor test because a default value can be made for each of them.
        // The resource test above still applies, so a disposable struct is refused.
        if (type.IsValueType)
        {
            return new(type, ValueKind.Record);
        }

        if (type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) is not { IsPublic: true })
        {
            return Unsupported(type, "it needs to be a concrete class with a public parameterless constructor");
        }

        // [Serializable] is not inherited: a class derived from a marked one becomes a DataAsset,
        // with its own shared entry, unless it carries the attribute itself.
        return new(type, type.GetCustomAttribute<SerializableAttribute>() != null ? ValueKind.Record : ValueKind.DataAsset);
    }

    private static ValueShape Unsupported(Type type, string reason) => new(type, ValueKind.Unsupported, reason: reason);

    /// <summary>The members of plain data: public, settable, not marked to be ignored, and of a supported type.</summary>
    private static List<PackageMember> PublicMembers(Type type)
    {
        var members = new List<PackageMember>();
        // Reflection promises no order, so sorting by metadata token gives a repeatable one.
        // Fields come before properties in the result.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken))
        {
            // Read-only fields are skipped since they could not be set on loading. A member of
            // unsupported type is left out without an error, so adding one to a data class does
            // not make the class unsupported.
            if (!f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute)) && f.GetCustomAttribute<JsonIgnoreAttribute>() == null
                && Of(f.FieldType).IsSupported)
            {
                members.Add(PackageMember.ForField(f));
            }
        }

        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.MetadataToken))
        {
            // Both accessors have to be public, so a property with a private setter is left out,
            // and so are indexers. An init accessor counts as a public setter here.
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true }
                && p.GetCustomAttribute<JsonIgnoreAttribute>() == null && Of(p.PropertyType).IsSupported)
            {
                members.Add(PackageMember.ForProperty(p));
            }
        }

        return members;
    }
}
