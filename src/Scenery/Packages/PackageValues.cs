/*
 * Converts member values to JSON and back, led by a ValueShape that says which kind each value is.
 * Write and Read are matching switches over that kind: they call themselves for elements, and go
 * through WriteMembers and ReadMembers for records and inline data. Whatever lies outside the
 * value itself, such as object indices, asset names and warnings, comes from the context the
 * caller passes in. The two directions fail differently: Write throws InvalidOperationException
 * for a value that cannot be stored, while Read throws ValueException, which the nearest
 * ReadMembers turns into a warning. A kind added to one switch needs its counterpart in the other.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace Scenery.Packages;

/// <summary>A member value that does not fit its member; the member is skipped with a warning.</summary>
internal sealed class ValueException(string message) : Exception(message);

/// <summary>What writing a value needs from around it: indices inside the template, and names for assets.</summary>
internal interface IValueWriteContext
{
    /// <summary>
    /// Null means the object is not part of the template; Write then warns and stores null.
    /// </summary>
    int? ObjectIndex(SceneObject o);

    (int Object, int Component)? ComponentIndex(Component c);

    /// <summary>
    /// Asked for plain textures and for the texture behind a sprite.
    /// </summary>
    string TextureName(Texture2D texture);

    /// <summary>The font's asset name, or null for the built-in default font.</summary>
    string? FontName(FontAsset font);

    /// <summary>
    /// The name goes into a "$data" reference, which Read hands to IValueReadContext.Data.
    /// </summary>
    string DataName(object data);

    /// <summary>Whether data of this type always gets an entry of its own (registered data types do).</summary>
    bool IsSharedData(Type type);

    /// <summary>
    /// For a value that is left out while writing goes on, in contrast to the exceptions Write
    /// throws.
    /// </summary>
    void Warn(string message);
}

/// <summary>What reading a value needs: the template's objects and components, and the package's assets.</summary>
internal interface IValueReadContext
{
    /// <summary>
    /// Serves both "$object" and "$transform" references; for the latter Read takes the Transform
    /// of the result.
    /// </summary>
    SceneObject Object(int index);

    /// <summary>
    /// The result may be of any component type, as Read checks it against the member's type
    /// afterwards.
    /// </summary>
    Component Component(int objectIndex, int componentIndex);

    Texture2D Texture(string name);

    FontAsset Font(string name);

    /// <summary>
    /// Gets the shape as well as the name, so the entry can be read as the type the member needs.
    /// </summary>
    object Data(string name, ValueShape shape);

    /// <summary>
    /// Receives the unknown members and unfit values that ReadMembers passes over.
    /// </summary>
    void Warn(string message);
}

/// <summary>
/// Member values as JSON. Numbers and strings are themselves; vectors, quaternions, colours and rectangles are
/// arrays of numbers; enums are names; lists are arrays; records are objects of their members. References are
/// small objects: {"$object": i}, {"$transform": i}, {"$component": [i, k]} inside a template, and
/// {"$texture": name}, {"$sprite": name, "rect": [...]}, {"$font": name}, {"$data": name} for assets.
/// </summary>
internal static class PackageValues
{
    /// <summary>
    /// Bounds the recursion in both directions. Data objects that hold each other inline would
    /// otherwise recurse without end in Write, since nothing here remembers which objects were
    /// visited.
    /// </summary>
    public const int MaxDepth = 32;

    /// <summary>
    /// The where text grows with each step, as in "x.Keys[2].Value", and serves messages alone. A
    /// null result stands for JSON null, whether the value was null or was a reference out of the
    /// template.
    /// </summary>
    public static JsonNode? Write(object? value, ValueShape shape, IValueWriteContext context, string where, int depth = 0, bool inData = false)
    {
        if (value == null)
        {
            return null;
        }

        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"{where} nests deeper than {MaxDepth} levels");
        }

        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return JsonValue.Create((bool)value);
            case ValueKind.Integer:
                // A ulong is kept apart because Convert.ToInt64 overflows above
                // 9223372036854775807; ReadInteger has the matching second attempt.
                return value is ulong u ? JsonValue.Create(u) : JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ValueKind.Float:
                // Passing on whether the value was a float lets Number write 0.1f as 0.1, not as
                // the widened 0.10000000149011612.
                return value is decimal m ? JsonValue.Create(m) : Number(Convert.ToDouble(value, CultureInfo.InvariantCulture), value is float);
            case ValueKind.String:
                return JsonValue.Create((string)value);
            case ValueKind.Enum:
                // Combined flags come out as "A, B", the form ReadEnum splits at the commas.
                return JsonValue.Create(value.ToString());
            case ValueKind.Vector2:
                var v2 = (Vector2)value;
                return Numbers(v2.X, v2.Y);
            case ValueKind.Vector3:
                var v3 = (Vector3)value;
                return Numbers(v3.X, v3.Y, v3.Z);
            case ValueKind.Vector4:
                var v4 = (Vector4)value;
                return Numbers(v4.X, v4.Y, v4.Z, v4.W);
            case ValueKind.Quaternion:
                var q = (Quaternion)value;
                return Numbers(q.X, q.Y, q.Z, q.W);
            case ValueKind.Color:
                var c = (Color)value;
                return Numbers(c.R, c.G, c.B, c.A);
            case ValueKind.Rect:
                var r = (Rect)value;
                return Numbers(r.X, r.Y, r.Width, r.Height);
            case ValueKind.Nullable:
                // A boxed nullable is already the plain value, so this step adds no depth and
                // leaves inData as it is.
                return Write(value, shape.Element!, context, where, depth, inData);
            case ValueKind.Array or ValueKind.List:
                var array = new JsonArray();
                var i = 0;
                foreach (var item in (IEnumerable)value)
                {
                    array.Add(Write(item, shape.Element!, context, $"{where}[{i++}]", depth + 1, inData));
                }

                return array;
            case ValueKind.Dictionary:
                var map = new JsonObject();
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    // Keys must be strings, as they become JSON property names unchanged.
                    var key = (string)entry.Key;
                    map[key] = Write(entry.Value, shape.Element!, context, $"{where}[{key}]", depth + 1, inData);
                }

                return map;
            case ValueKind.Record:
                CheckExactType(value, shape, where);
                return WriteMembers(value, shape, context, where, depth);
            case ValueKind.DataAsset:
                // Data held by a component, and registered data wherever it is, get entries of their own and are
                // shared; the parts of a data object (a clip's curves and keys) are written inside it.
                CheckExactType(value, shape, where);
                // WriteMembers sets inData, so data held by a record inside a component is written
                // inline too, unless its type is registered.
                return !inData || context.IsSharedData(shape.Type)
                    ? new JsonObject { ["$data"] = context.DataName(value) }
                    : WriteMembers(value, shape, context, where, depth);
            case ValueKind.Texture:
                if (value is not Texture2D texture)
                {
                    throw new InvalidOperationException($"{where} holds a {value.GetType().Name}; only decoded textures can be stored in a package");
                }

                return new JsonObject { ["$texture"] = context.TextureName(texture) };
            case ValueKind.Sprite:
                // The rectangle travels with the reference, so sprites cut from one texture can
                // name the same asset.
                var sprite = (Sprite)value;
                return new JsonObject
                {
                    ["$sprite"] = context.TextureName(sprite.Texture),
                    ["rect"] = Write(sprite.Rect, ValueShape.Of(typeof(Rect)), context, where, depth),
                    ["name"] = sprite.Name,
                };
            case ValueKind.Font:
                // The built-in font has no asset name, so it gets a marker of its own, which Read
                // maps back to FontAsset.Default.
                return context.FontName((FontAsset)value) is { } font ? new JsonObject { ["$font"] = font } : new JsonObject { ["$defaultFont"] = true };
            case ValueKind.ObjectRef:
                return Reference("$object", context.ObjectIndex((SceneObject)value), where, context);
            case ValueKind.TransformRef:
                // A transform is stored as the index of the object that owns it.
                return Reference("$transform", context.ObjectIndex(((SceneGraph.Transform)value).Owner), where, context);
            case ValueKind.ComponentRef:
                if (context.ComponentIndex((Component)value) is not { } at)
                {
                    context.Warn($"{where} refers to a component outside the template; it is written as none");
                    return null;
                }

                return new JsonObject { ["$component"] = new JsonArray(at.Object, at.Component) };
            default:
                throw new InvalidOperationException($"{where} is of type {shape.Type.Name}, which packages cannot carry: {shape.Reason}");
        }
    }

    /// <summary>
    /// Raises the depth and turns inData on for everything below. Members that are null are written
    /// as null, not left out, so reading sets them to null instead of keeping what a new instance
    /// starts with.
    /// </summary>
    public static JsonObject WriteMembers(object value, ValueShape shape, IValueWriteContext context, string where, int depth)
    {
        var members = new JsonObject();
        foreach (var m in shape.Members)
        {
            members[m.Name] = Write(m.GetValue(value), m.Shape, context, $"{where}.{m.Name}", depth + 1, inData: true);
        }

        return members;
    }

    /// <summary>
    /// Returns a value of the shape's own type, ready for SetValue, or throws ValueException. Code
    /// that calls this directly, not through ReadMembers, has to expect that exception.
    /// </summary>
    public static object? Read(JsonNode? node, ValueShape shape, IValueReadContext context, string where, int depth = 0)
    {
        if (depth > MaxDepth)
        {
            throw new ValueException($"{where} nests deeper than {MaxDepth} levels");
        }

        if (node == null)
        {
            // Settles null for the kinds below, so their cases can count on a node being there.
            return shape.AcceptsNull ? null : throw new ValueException($"{where} is null, which is not a {shape.Type.Name}");
        }

        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return node is JsonValue b && b.TryGetValue<bool>(out var flag) ? flag : throw Mismatch(where, "true or false", node);
            case ValueKind.Integer:
                return ReadInteger(node, shape.Type, where);
            case ValueKind.Float:
                var d = ReadNumber(node, where);
                // The two types are tested by name and whatever remains is taken as decimal.
                return shape.Type == typeof(float) ? (float)d : shape.Type == typeof(double) ? d : ToDecimal(d, where);
            case ValueKind.String:
                return node is JsonValue s && s.TryGetValue<string>(out var text) ? text : throw Mismatch(where, "a string", node);
            case ValueKind.Enum:
                return ReadEnum(node, shape.Type, where);
            case ValueKind.Vector2:
                var v2 = ReadNumbers(node, 2, where);
                return new Vector2(v2[0], v2[1]);
            case ValueKind.Vector3:
                var v3 = ReadNumbers(node, 3, where);
                return new Vector3(v3[0], v3[1], v3[2]);
            case ValueKind.Vector4:
                var v4 = ReadNumbers(node, 4, where);
                return new Vector4(v4[0], v4[1], v4[2], v4[3]);
            case ValueKind.Quaternion:
                var q = ReadNumbers(node, 4, where);
                return new Quaternion(q[0], q[1], q[2], q[3]);
            case ValueKind.Color:
                var c = ReadNumbers(node, 4, where);
                return new Color(c[0], c[1], c[2], c[3]);
            case ValueKind.Rect:
                var r = ReadNumbers(node, 4, where);
                return new Rect(r[0], r[1], r[2], r[3]);
            case ValueKind.Nullable:
                return Read(node, shape.Element!, context, where, depth);
            case ValueKind.Array or ValueKind.List:
                return ReadList(node, shape, context, where, depth);
            case ValueKind.Dictionary:
                if (node is not JsonObject o)
                {
                    throw Mismatch(where, "an object", node);
                }

                var map = (IDictionary)shape.CreateInstance();
                foreach (var (key, item) in o)
                {
                    // One item that does not fit throws out of the loop, so the dictionary as a
                    // whole is lost, not the single key.
                    map[key] = Read(item, shape.Element!, context, $"{where}[{key}]", depth + 1);
                }

                return map;
            case ValueKind.Record:
                if (node is not JsonObject record)
                {
                    throw Mismatch(where, "an object", node);
                }

                var instance = shape.CreateInstance();
                // Unfit members are skipped inside this call, so the record is still returned;
                // those members, and ones the JSON lacks, keep what CreateInstance gave them.
                ReadMembers(record, instance, shape, context, where, depth);
                return instance;
            // The "$data" key alone tells a reference from inline data, so {} yields a new object
            // with its initial values. A node that is no object falls to the next case and is
            // refused by ReferenceName.
            case ValueKind.DataAsset when node is JsonObject inline && !inline.ContainsKey("$data"):
                var part = shape.CreateInstance();
                ReadMembers(inline, part, shape, context, where, depth);
                return part;
            case ValueKind.DataAsset:
                return context.Data(ReferenceName(node, "$data", where), shape);
            case ValueKind.Texture:
                return context.Texture(ReferenceName(node, "$texture", where));
            case ValueKind.Sprite:
                return ReadSprite(node, context, where);
            case ValueKind.Font:
                // Needs the single key with the value true; {"$defaultFont": false} goes on to
                // ReferenceName and is refused there for lacking "$font".
                return node is JsonObject { Count: 1 } f && f["$defaultFont"] is JsonValue dv && dv.TryGetValue<bool>(out var isDefault) && isDefault
                    ? FontAsset.Default
                    : context.Font(ReferenceName(node, "$font", where));
            case ValueKind.ObjectRef:
                return context.Object(ReferenceIndex(node, "$object", where));
            case ValueKind.TransformRef:
                return context.Object(ReferenceIndex(node, "$transform", where)).Transform;
            case ValueKind.ComponentRef:
                // Exactly one key and two elements are required, the object index first and then
                // the component index, in the order Write puts them.
                var at = node is JsonObject { Count: 1 } co && co["$component"] is JsonArray { Count: 2 } pair ? pair : throw Mismatch(where, "a component reference", node);
                var component = context.Component(ReadInteger(at[0], typeof(int), where) is int oi ? oi : 0, ReadInteger(at[1], typeof(int), where) is int ci ? ci : 0);
                // The indices may lead to a real component of the wrong type, which SetValue would
                // reject with an exception ReadMembers does not catch.
                return shape.Type.IsInstanceOfType(component)
                    ? component
                    : throw new ValueException($"{where} refers to a {component.GetType().Name} where a {shape.Type.Name} is needed");
            default:
                throw new ValueException($"{where} is of a type packages cannot carry");
        }
    }

    /// <summary>Sets the members of a record or data object; unknown members are reported and left alone.</summary>
    public static void ReadMembers(JsonObject node, object target, ValueShape shape, IValueReadContext context, string where, int depth)
    {
        // Members are set in the order the JSON lists them, so setters that affect one another see
        // that order.
        foreach (var (name, item) in node)
        {
            if (shape.FindMember(name) is not { } member)
            {
                context.Warn($"{where} has no member '{name}'; ignored");
                continue;
            }

            try
            {
                // The value is read in full before the member is touched, so a failure leaves the
                // old value in place. For a list of integers given as [1, "x", 3], the failing
                // element drops the whole list with one warning. Exceptions other than
                // ValueException pass through to the caller.
                member.SetValue(target, Read(item, member.Shape, context, $"{where}.{name}", depth + 1));
            }
            catch (ValueException e)
            {
                context.Warn(e.Message + "; skipped");
            }
        }
    }

    /// <summary>
    /// JSON has no numbers for NaN and the infinities, so they are written as the strings "NaN",
    /// "Infinity" and "-Infinity", which ReadNumber accepts.
    /// </summary>
    private static JsonNode Number(double d, bool single) =>
        double.IsFinite(d) ? (single ? JsonValue.Create((float)d) : JsonValue.Create(d)) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));

    private static JsonArray Numbers(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(Number(v, single: true));
        }

        return array;
    }

    /// <summary>
    /// Index 0 is a valid target; null alone means outside the template. The owner then gets JSON
    /// null, and the write goes on.
    /// </summary>
    private static JsonObject? Reference(string key, int? index, string where, IValueWriteContext context)
    {
        if (index is not { } i)
        {
            context.Warn($"{where} refers to an object outside the template; it is written as none");
            return null;
        }

        return new JsonObject { [key] = i };
    }

    /// <summary>
    /// WriteMembers walks the members of the declared shape, so a subclass instance would lose its
    /// additional members without notice. Throwing here prevents that.
    /// </summary>
    private static void CheckExactType(object value, ValueShape shape, string where)
    {
        if (value.GetType() != shape.Type)
        {
            throw new InvalidOperationException($"{where} holds a {value.GetType().Name} where its type is {shape.Type.Name}; packages store values of the declared type only");
        }
    }

    private static ValueException Mismatch(string where, string expected, JsonNode? node) =>
        new($"{where} should be {expected}, not {Describe(node)}");

    /// <summary>
    /// Objects and lists are summarised, a list of three as "a list of 3", to keep messages short;
    /// plain values are shown as JSON text.
    /// </summary>
    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray a => $"a list of {a.Count}",
        _ => node.ToJsonString(),
    };

    private static double ReadNumber(JsonNode? node, string where)
    {
        if (node is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d))
            {
                return d;
            }

            // Other strings are refused, even numeric ones such as "1.5".
            if (v.TryGetValue<string>(out var s) && s is "NaN" or "Infinity" or "-Infinity")
            {
                return double.Parse(s, CultureInfo.InvariantCulture);
            }
        }

        throw Mismatch(where, "a number", node);
    }

    /// <summary>
    /// The cast throws for NaN, the infinities and sizes beyond decimal, such as 1e30; the
    /// exception is turned into one that ReadMembers skips over.
    /// </summary>
    private static decimal ToDecimal(double d, string where)
    {
        try
        {
            return (decimal)d;
        }
        catch (OverflowException)
        {
            throw new ValueException($"{where} is out of range");
        }
    }

    private static object ReadInteger(JsonNode? node, Type type, string where)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            try
            {
                // Long comes first and covers negative numbers; ulong is tried for what lies above
                // it. ChangeType then narrows with a range check: 300 for a byte overflows and is
                // reported as out of range, while 1.5 fits neither attempt and is reported as not
                // whole.
                if (v.TryGetValue<long>(out var l))
                {
                    return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                }

                if (v.TryGetValue<ulong>(out var u))
                {
                    return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
                }
            }
            catch (OverflowException)
            {
                throw new ValueException($"{where} is out of range for {type.Name}");
            }
        }

        throw Mismatch(where, "a whole number", node);
    }

    private static object ReadEnum(JsonNode node, Type type, string where)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var name))
        {
            var parts = name.Split(',', StringSplitOptions.TrimEntries);
            // Enum.Parse would also take numbers such as "7" and so produce undefined values,
            // hence each part has to be a defined name, matched by case. "A, B" passes only for an
            // enum marked Flags.
            if (parts.All(p => p.Length > 0 && !char.IsDigit(p[0]) && p[0] != '-' && Enum.IsDefined(type, p))
                && (parts.Length == 1 || type.IsDefined(typeof(FlagsAttribute), false)))
            {
                return Enum.Parse(type, name);
            }
        }

        throw Mismatch(where, $"one of {string.Join(", ", Enum.GetNames(type))}", node);
    }

    /// <summary>
    /// The count must match exactly, and one bad element fails the whole vector, colour or
    /// rectangle.
    /// </summary>
    private static float[] ReadNumbers(JsonNode node, int count, string where)
    {
        if (node is not JsonArray array || array.Count != count)
        {
            throw Mismatch(where, $"a list of {count} numbers", node);
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = (float)ReadNumber(array[i], where);
        }

        return values;
    }

    private static object ReadList(JsonNode node, ValueShape shape, IValueReadContext context, string where, int depth)
    {
        if (node is not JsonArray array)
        {
            throw Mismatch(where, "a list", node);
        }

        if (shape.Kind == ValueKind.Array)
        {
            // An array needs its length up front and is filled by index, while the list below
            // grows through Add.
            var result = Array.CreateInstance(shape.Element!.Type, array.Count);
            for (var i = 0; i < array.Count; i++)
            {
                result.SetValue(Read(array[i], shape.Element, context, $"{where}[{i}]", depth + 1), i);
            }

            return result;
        }

        var list = (IList)shape.CreateInstance();
        for (var i = 0; i < array.Count; i++)
        {
            list.Add(Read(array[i], shape.Element!, context, $"{where}[{i}]", depth + 1));
        }

        return list;
    }

    private static Sprite ReadSprite(JsonNode node, IValueReadContext context, string where)
    {
        var texture = context.Texture(ReferenceName(node, "$sprite", where));
        // The cast holds because ReferenceName has already thrown for anything but an object.
        var o = (JsonObject)node;
        // Without a rectangle, or with a null one, the sprite covers the whole texture.
        var rect = o["rect"] is { } r ? (Rect)Read(r, ValueShape.Of(typeof(Rect)), context, where)! : new Rect(0, 0, texture.Width, texture.Height);
        // The test is a negated "is inside" so that NaN, which fails every comparison, is refused
        // too. The 0.01 leaves room for rounding: on a texture 64 wide, X 32 with width 32.005
        // passes, but width 32.02 does not.
        if (!(rect.Width > 0 && rect.Height > 0 && rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= texture.Width + 0.01f && rect.Y + rect.Height <= texture.Height + 0.01f))
        {
            throw new ValueException($"{where}: the sprite's rectangle {rect} is not inside its {texture.Width} x {texture.Height} texture");
        }

        // A name that is missing or not a string is no error; the sprite gets null.
        var name = o["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? s : null;
        return new Sprite(texture, rect, name);
    }

    /// <summary>
    /// Other keys beside the reference are allowed, which "$sprite" needs for its "rect" and
    /// "name". An empty name is refused.
    /// </summary>
    private static string ReferenceName(JsonNode node, string key, string where) =>
        node is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var name) && name.Length > 0
            ? name
            : throw Mismatch(where, $"a reference {{\"{key}\": name}}", node);

    /// <summary>
    /// Stricter than ReferenceName: the key must stand alone, and the number must fit an int, so
    /// 1.5 is refused.
    /// </summary>
    private static int ReferenceIndex(JsonNode node, string key, string where) =>
        node is JsonObject { Count: 1 } o && o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)
            ? i
            : throw Mismatch(where, $"a reference {{\"{key}\": index}}", node);
}
