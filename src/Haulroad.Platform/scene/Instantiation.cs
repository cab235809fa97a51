/*
 * Copies an object tree in two passes that share one map from each original object, transform and
 * component to its copy. CopyNodes builds the new nodes top down, with shallow component copies,
 * and fills the map. Only then does Repoint walk the components' fields, because a field may point
 * at a part of the tree that is copied later than its holder. CloneTree finally places the copy
 * among the scene's roots and leaves parenting, pose and activation to Scene.Instantiate.
 */
using System.Collections;
using System.Reflection;

namespace Haulroad.Platform.Scenes;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; a field, array element or list
/// element that points at an object, transform or component inside the copied tree is re-pointed at its
/// copy, while references outside the tree (shared materials, meshes, scene objects elsewhere) are kept.
/// Arrays and lists are always copied so two instances never share one container.
/// </summary>
internal static class Instantiation
{
    /// <summary>
    /// Reflected fields per component type, filled on first use; FieldsOf locks this dictionary for
    /// lookup and insertion.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject CloneTree(SceneObject original, Scene scene)
    {
        // Keys compare by reference, so a component type that overrides Equals cannot be mistaken
        // for another one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(original, null, map);
        foreach (var pair in map)
            if (pair.Key is Component src) Repoint(src, (Component)pair.Value, map);
        copy.MoveToScene(scene);
        scene.AddRoot(copy);
        return copy;
    }

    /// <summary>
    /// The root is called with a null parentCopy, so its copy starts unparented even when the
    /// original has a parent.
    /// </summary>
    private static SceneObject CopyNodes(SceneObject src, SceneObject? parentCopy, Dictionary<object, object> map)
    {
        var o = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveRaw(src.ActiveSelf);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parentCopy != null) o.Transform.SetParentRaw(parentCopy.Transform);
        o.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a field that points at it keeps the old
            // reference.
            if (c.IsDestroyed) continue;
            var cc = c.CloneDetached();
            o.AddComponentEntry(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children) CopyNodes(child.SceneObject, o, map);
        return o;
    }

    private static void Repoint(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            // Fields whose value needs no change already hold it from the shallow copy.
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    /// <summary>
    /// Works one level deep: a list or array is copied and its direct elements are looked up, but a
    /// list inside a list comes back as the same reference.
    /// </summary>
    private static object? MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case Array arr when arr.Rank == 1:
                {
                    var copy = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                        }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The element type is known only at run time; the count argument selects the
                    // List constructor that takes a capacity.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                    return copy;
                }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from a derived type, so
            // each level is read by itself. Stopping at Component keeps the engine's bookkeeping
            // out of re-pointing.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) list.Add(f);
            fields = list.Where(f => !f.FieldType.IsValueType).ToArray();
            s_fields[type] = fields;
            return fields;
        }
    }
}
