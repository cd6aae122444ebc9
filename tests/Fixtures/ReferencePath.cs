/*
 * Walks the object graph breadth first by reflection, starting from the root and the static fields
 * of the named assemblies. Each queued object carries the path that reached it, so the first match
 * gives a chain with the fewest hops, such as "root.items[3].owner".
 */
using System.Reflection;

namespace Stillhouse.Tests;

/// <summary>
/// Finds a chain of fields from a root (and the game's static fields) to an object that should be gone, so a leak
/// test can say what holds it rather than only that something does.
/// </summary>
internal static class ReferencePath
{
    /// <summary>
    /// Null means no match among the objects visited, which is also the result when maxNodes runs
    /// out first.
    /// </summary>
    public static string? Find(object root, Func<object, bool> target, int maxNodes = 5_000_000)
    {
        // Compares by identity, so two distinct objects that are Equal are both searched, and
        // cycles still end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Obj, string Path)>();
        queue.Enqueue((root, "root"));
        seen.Add(root);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name is "Platform" or "Scripts" or "Scenes" or "Game"))
            foreach (var t in asm.GetTypes())
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    // A static field of an open generic type has no value to read until its type
                    // arguments are given.
                    if (t.ContainsGenericParameters) continue;
                    object? v; try { v = f.GetValue(null); } catch { continue; }
                    if (v is not null && !v.GetType().IsPrimitive && seen.Add(v)) queue.Enqueue((v, $"{t.Name}.{f.Name}"));
                }
        int n = 0;
        while (queue.Count > 0 && n++ < maxNodes)
        {
            var (obj, path) = queue.Dequeue();
            if (target(obj)) return path;
            var type = obj.GetType();
            if (type.IsPrimitive || obj is string || type.IsPointer) continue;
            if (obj is Array arr && !type.GetElementType()!.IsPrimitive)
            {
                int i = 0;
                // The index counts nulls too and runs flat through several dimensions: in a 2 x 3
                // array, [4] is element [1,1].
                foreach (var e in arr) { if (e is not null && seen.Add(e)) queue.Enqueue((e, $"{path}[{i}]")); i++; }
                continue;
            }
            // Reflection on a derived type omits its base types' private fields, so each level is
            // asked for its own.
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v; try { v = f.GetValue(obj); } catch { continue; }
                    // Catches boxed primitives in fields declared as object or an interface, which
                    // the declared type check lets through.
                    if (v is null || v.GetType().IsPrimitive) continue;
                    if (seen.Add(v)) queue.Enqueue((v, $"{path}.{f.Name}"));
                }
        }
        return null;
    }
}
