/*
 * Copying runs in two passes between BeginBuild and EndBuild. CloneTree first walks the template
 * depth first, creating objects and fresh behaviours and recording each original with its copy in
 * a shared map and pair list. Copy then places the root and runs CopyFields over the pairs, where
 * Remap swaps mapped references for their copies. The map must be complete before any field is
 * copied, because a field may point to an object later in the tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Stillhouse.Platform;

/// <summary>
/// Copies a template object with its children and behaviours. Field values are copied; references to objects,
/// transforms and behaviours inside the copied hierarchy are re-pointed to their copies, also inside arrays and
/// lists. Awake and OnEnabled of the copies run once the whole copy is in place.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection runs per concrete behaviour type, not per copy.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Position and rotation are the copy's world pose, also when a parent is given. A destroyed
    /// template throws before the build begins.
    /// </summary>
    public static SceneObject Copy(Engine engine, SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{template.Name}': it is destroyed.");
        engine.BeginBuild();
        try
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Behaviour From, Behaviour To)>();
            var root = CloneTree(engine, template, null, map, pairs);
            // Parenting comes first without keeping the world pose, so the copied local scale
            // stays as it is and the pose set next is final.
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            return root;
        }
        finally
        {
            // Runs on failure too, so each BeginBuild is matched.
            engine.EndBuild();
        }
    }

    private static SceneObject CloneTree(Engine engine, SceneObject source, SceneObject? parent, Dictionary<object, object> map,
        List<(Behaviour, Behaviour)> pairs)
    {
        var copy = new SceneObject(engine, source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var behaviour in source.Behaviours)
        {
            if (behaviour.IsDestroyed) continue;
            var clone = (Behaviour)Activator.CreateInstance(behaviour.GetType())!;
            // FieldsOf stops short of Behaviour, so its enabled state has to be carried over here.
            clone.Enabled = behaviour.Enabled;
            copy.Attach(clone, null);
            map[behaviour] = clone;
            pairs.Add((behaviour, clone));
        }
        foreach (var child in source.Transform.Children)
            CloneTree(engine, child.SceneObject, copy, map, pairs);
        return copy;
    }

    private static void CopyFields(Behaviour from, Behaviour to, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, Remap(field.GetValue(from), map));
    }

    /// <summary>
    /// References outside the copied hierarchy stay as they are: an array holding a template child
    /// and an outside object becomes a new array holding the child's copy and the same outside
    /// object.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Behaviour:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var copy = (Array)array.Clone();
                if (IsReferenceType(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            // Only an exact List<T> gets a new list; other collections and plain objects fall
            // through to the default and stay shared with the template.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var element = value.GetType().GetGenericArguments()[0];
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = IsReferenceType(element);
                foreach (var item in list) newList.Add(remap ? Remap(item, map) : item);
                return newList;
            default:
                return value;
        }
    }

    private static bool IsReferenceType(Type t) =>
        t == typeof(object) || typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits its bases' private fields, so each level is read
        // separately, and DeclaredOnly keeps inherited ones from appearing twice. Readonly and
        // NotCopied fields keep what the new behaviour's constructor gave them.
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null) fields.Add(f);
        return [.. fields];
    });
}
