/*
 * Copies a scene object tree in two passes. CopyObject first builds the new objects and shallow
 * component clones, recording each source and its copy in two dictionaries. RemapFields then walks
 * the clones' fields by reflection and replaces what MapValue finds a copy for. The second pass
 * has to wait for the whole tree, because a component may refer to an object that is copied later.
 * The result has no parent and no engine, so copying calls no lifecycle methods.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Scenery.SceneGraph;

/// <summary>
/// Deep-copies an object tree with its components. Fields that refer to objects, transforms or components
/// inside the copied tree are remapped to their copies; references outside the tree stay as they are.
/// Lists and arrays are copied so that the copy never shares a collection with the original, and plain
/// records marked serializable are copied as values.
/// </summary>
internal static class Instantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyObject(original, objects, components);
        var map = new Remap(objects, components);
        foreach (var clone in components.Values)
        {
            RemapFields(clone, map);
        }

        return copy;
    }

    private static SceneObject CopyObject(SceneObject source, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        // Sets the flag directly, without the activation notice that SetActive can send.
        copy.SetActiveRaw(source.ActiveSelf);
        // The copy has no parent yet; that does no harm, since CopyFrom takes the stored
        // anchor-relative values and not positions computed from a parent.
        copy.Transform.CopyFrom(source.Transform);
        objects[source] = copy;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no entry in the map, so references to it keep pointing at
            // the source's instance.
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneShallow();
            copy.AddComponentRaw(cc);
            components[c] = cc;
        }

        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                copy.AddChildRaw(CopyObject(child, objects, components));
            }
        }

        return copy;
    }

    private sealed record Remap(Dictionary<SceneObject, SceneObject> Objects, Dictionary<Component, Component> Components);

    /// <summary>
    /// Reflection doesn't return a base class's private fields, so the walk goes up type by type,
    /// and DeclaredOnly keeps inherited fields from being listed twice. It stops before Component,
    /// whose own state CloneShallow and AddComponentRaw set up. Primitives, strings and enums can't
    /// refer into the tree and are left out.
    /// </summary>
    private static FieldInfo[] InstanceFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsPrimitive && f.FieldType != typeof(string) && !f.FieldType.IsEnum));
        }

        return [.. fields];
    });

    /// <summary>
    /// Writes into the target, so it must be given a clone: after a shallow copy its fields still
    /// hold the source's references.
    /// </summary>
    private static void RemapFields(object target, Remap map)
    {
        foreach (var field in InstanceFields(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null)
            {
                continue;
            }

            var mapped = MapValue(value, map, depth: 0);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(target, mapped);
            }
        }
    }

    /// <summary>
    /// Returns the same instance when nothing needs replacing, which lets RemapFields skip the
    /// write. The depth rises by one for each array or list entered; from 8 on, collections and
    /// records are returned as they are.
    /// </summary>
    private static object? MapValue(object value, Remap map, int depth)
    {
        switch (value)
        {
            case SceneObject o:
                return map.Objects.TryGetValue(o, out var oc) ? oc : o;
            case Transform t:
                // Transforms have no map of their own; the copy's transform is found through the
                // owner.
                return map.Objects.TryGetValue(t.Owner, out var tc) ? tc.Transform : t;
            case Component c:
                return map.Components.TryGetValue(c, out var cc) ? cc : c;
            case Array array when depth < 8:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    if (arrayCopy.GetValue(i) is { } item)
                    {
                        arrayCopy.SetValue(MapValue(item, map, depth + 1), i);
                    }
                }

                return arrayCopy;
            // Matches List<T> itself, not classes derived from it. The count passed to the
            // constructor is a capacity: for 3 items the new list starts empty with room for 3.
            case IList list when depth < 8 && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(item == null ? null : MapValue(item, map, depth + 1));
                }

                return listCopy;
            default:
                var type = value.GetType();
                // Each reference gets a clone of its own, so two fields that shared one record
                // hold separate records in the copy. Other values, such as dictionaries and
                // delegates, stay shared with the source.
                if (depth < 8 && IsPlainRecord(type))
                {
                    var recordCopy = CloneRecord(value);
                    RemapFields(recordCopy, map);
                    return recordCopy;
                }

                return value;
        }
    }

    /// <summary>
    /// A class of ours marked serializable: copied as a value. Framework types (strings above all, whose
    /// characters live past the object's fixed fields) are never cloned field by field.
    /// </summary>
    private static bool IsPlainRecord(Type type) =>
        type.IsClass && !type.IsArray && type != typeof(string) && type.Assembly != typeof(string).Assembly
        && !typeof(Delegate).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), inherit: false);

    /// <summary>
    /// MemberwiseClone is protected, so it can be called on a foreign object only through
    /// reflection.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneRecord(object value) => MemberwiseCloneMethod.Invoke(value, null)!;
}
