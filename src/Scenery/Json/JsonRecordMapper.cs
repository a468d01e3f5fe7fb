/*
 * Reads JSON text into the public fields of an object and writes such an object back, by
 * reflection. Reading runs from FromJson through Overwrite, which parses, to Fill, which walks the
 * fields and asks TryConvert for each value; TryConvert calls Fill again for nested objects and
 * itself for list items, so nested data follows the same rules. Writing is one recursive walk in
 * Write. Both directions take their fields from Fields, and a type handled in one needs its match
 * in the other to survive a round trip.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Scenery.Json;

/// <summary>
/// Maps JSON objects onto plain records by their public fields. Keys are the field names exactly
/// (case-sensitive); keys that name no field are ignored; missing keys keep the field's value; a JSON null
/// leaves a text field empty. A value of the wrong kind keeps the field's value too. Text that is not a
/// JSON object raises a <see cref="JsonException"/> for the caller to handle.
/// </summary>
public static class JsonRecordMapper
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    public static T FromJson<T>(string json)
        where T : new()
    {
        var record = new T();
        Overwrite(json, record!);
        return record;
    }

    /// <summary>Fills the fields of an existing record from a JSON object text.</summary>
    public static void Overwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json ?? string.Empty, documentOptions: DocumentOptions);
        }
        catch (ArgumentException e)
        {
            // The parser reports text it cannot transcode, such as an unpaired surrogate, as an
            // ArgumentException; wrapping it lets callers catch a failed parse as JsonException.
            throw new JsonException(e.Message, e);
        }

        // The text "null" parses to a null node, so it is refused here along with arrays and bare
        // values, before any field is touched.
        if (node is not JsonObject obj)
        {
            throw new JsonException("the text is not a JSON object");
        }

        Fill(obj, record);
    }

    public static string ToJson(object record, bool indented = false) =>
        Write(record)!.ToJsonString(new JsonSerializerOptions { WriteIndented = indented, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// Read-only and constant fields are left out because Fill must be able to set what it finds.
    /// Reflection promises no order, so sorting by metadata token keeps the written keys in a
    /// steady order, that of declaration within a type.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !f.IsLiteral).OrderBy(f => f.MetadataToken);

    private static void Fill(JsonObject obj, object record)
    {
        foreach (var field in Fields(record.GetType()))
        {
            if (!obj.TryGetPropertyValue(field.Name, out var value))
            {
                continue;
            }

            if (value == null)
            {
                if (field.FieldType == typeof(string))
                {
                    field.SetValue(record, string.Empty);
                }

                continue;
            }

            // The current value goes in so that a nested object can be filled in place; on failure
            // the field is not set.
            if (TryConvert(value, field.FieldType, field.GetValue(record), out var converted))
            {
                field.SetValue(record, converted);
            }
        }
    }

    private static bool TryConvert(JsonNode node, Type type, object? existing, out object? result)
    {
        result = null;
        if (type == typeof(string))
        {
            if (node is JsonValue v)
            {
                // Numbers and booleans are taken as their JSON text, so 12 becomes "12" and true
                // becomes "true"; objects and arrays are refused.
                result = v.TryGetValue<string>(out var s) ? s : v.ToJsonString();
                return true;
            }

            return false;
        }

        if (type == typeof(bool))
        {
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            {
                result = v.GetValue<bool>();
                return true;
            }

            return false;
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d))
            {
                try
                {
                    // ChangeType would round to the nearest integer, so the fraction is cut first:
                    // 2.9 gives 2 and -2.9 gives -2. A number outside the target's range, such as
                    // 3000000000 for an int, overflows and counts as not converted.
                    result = Convert.ChangeType(type == typeof(int) || type == typeof(long) ? Math.Truncate(d) : d, type, CultureInfo.InvariantCulture);
                    return true;
                }
                catch (OverflowException)
                {
                    return false;
                }
            }

            return false;
        }

        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            if (node is not JsonObject o)
            {
                return false;
            }

            // A missing or non-numeric component becomes 0 and does not keep the field's old one:
            // {"x":5} read over (1, 2, 3) gives (5, 0, 0).
            float F(string k) => o[k] is JsonValue jv && jv.TryGetValue<double>(out var x) ? (float)x : 0f;
            result = type == typeof(Vector2) ? new Vector2(F("x"), F("y")) : new Vector3(F("x"), F("y"), F("z"));
            return true;
        }

        // This test must precede the general class branch, since List also has a parameterless
        // constructor. The list is built anew and replaces the old one; nothing is merged.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node is not JsonArray array)
            {
                return false;
            }

            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in array)
            {
                // Null items hold their place with an empty string, a default value or null, but
                // items that fail to convert are dropped: [1, "x", null] as integers gives 1, 0.
                if (item == null)
                {
                    list.Add(elementType == typeof(string) ? string.Empty : elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                }
                else if (TryConvert(item, elementType, null, out var element))
                {
                    list.Add(element);
                }
            }

            result = list;
            return true;
        }

        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (node is not JsonObject o)
            {
                return false;
            }

            // Reusing the existing object keeps nested fields whose keys are missing; list items
            // arrive without one and start from their constructor's values.
            var nested = existing ?? Activator.CreateInstance(type)!;
            Fill(o, nested);
            result = nested;
            return true;
        }

        return false;
    }

    private static JsonNode? Write(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            case int i:
                return JsonValue.Create(i);
            case long l:
                return JsonValue.Create(l);
            case float f:
                return JsonValue.Create(f);
            case double d:
                return JsonValue.Create(d);
            // Vectors need their own cases because the default branch would write the field names
            // X and Y, while TryConvert looks for lower-case keys.
            case Vector2 v2:
                return new JsonObject { ["x"] = v2.X, ["y"] = v2.Y };
            case Vector3 v3:
                return new JsonObject { ["x"] = v3.X, ["y"] = v3.Y, ["z"] = v3.Z };
            case IList list:
                var array = new JsonArray();
                foreach (var item in list)
                {
                    array.Add(item is string or null && list.GetType().GetGenericArguments().FirstOrDefault() == typeof(string) ? JsonValue.Create((string?)item ?? string.Empty) : Write(item));
                }

                return array;
            default:
                var obj = new JsonObject();
                foreach (var field in Fields(value.GetType()))
                {
                    var fieldValue = field.GetValue(value);
                    // Null text is written as an empty string, matching what Fill makes of a null;
                    // other null fields are written as JSON null, which Fill skips.
                    obj[field.Name] = fieldValue == null && field.FieldType == typeof(string) ? JsonValue.Create(string.Empty) : Write(fieldValue);
                }

                return obj;
        }
    }
}
