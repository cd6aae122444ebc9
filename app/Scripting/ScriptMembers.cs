/*
 * Gives scripts access to public instance members through reflection. Find resolves a name to a
 * MemberInfo from the list Readable builds, and callers then hand that MemberInfo to TypeOf,
 * CanWrite, Get or Set. What a getter or setter throws comes out as a ScriptRuntimeException,
 * which ScriptPath.Read turns into a failed read and ScriptPath.Write lets through to its caller.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stillhouse.Game.Scripting;

/// <summary>Public fields and properties by name, cached per type: how script paths reach into behaviours.</summary>
internal static class ScriptMembers
{
    /// <summary>
    /// The name is kept as the script wrote it, so two spellings of one member take two entries. A
    /// miss is stored too, as null, and is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Cache = new();

    /// <summary>An exact match first; otherwise the one member whose name matches ignoring case.</summary>
    public static MemberInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        var members = Readable(type);
        var exact = members.FirstOrDefault(m => m.Name == name);
        if (exact is not null) return exact;
        // Where a type has both Speed and speed, SPEED matches two members and gives null, so the
        // caller reports a missing member instead of picking one.
        var loose = members.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();
        return loose.Count == 1 ? loose[0] : null;
    });

    /// <summary>Public instance fields and readable non-indexed properties; a member hidden by a newer one is left out.</summary>
    public static List<MemberInfo> Readable(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var all = new List<MemberInfo>();
        all.AddRange(type.GetFields(flags));
        all.AddRange(type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true }));
        // Reflection can list both a member and the one it hides; the one declared furthest down
        // the inheritance chain wins. Names that differ in case stay separate, which Find relies
        // on.
        return [.. all.GroupBy(m => m.Name, StringComparer.Ordinal).Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First())];
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    public static Type TypeOf(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException($"{member.Name} is neither a field nor a property", nameof(member)),
    };

    public static object? Get(MemberInfo member, object target)
    {
        try
        {
            return member switch
            {
                FieldInfo f => f.GetValue(target),
                PropertyInfo p => p.GetValue(target),
                _ => throw new ArgumentException($"{member.Name} is neither a field nor a property", nameof(member)),
            };
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw new ScriptRuntimeException($"reading {member.Name} threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }

    public static bool CanWrite(MemberInfo member) => member switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.SetMethod is { IsPublic: true },
        _ => false,
    };

    /// <summary>
    /// The value must already fit the member's type, as ScriptPath.Convert leaves it. For a struct,
    /// the change lands in the boxed copy passed as target, and the caller has to store that copy
    /// back.
    /// </summary>
    public static void Set(MemberInfo member, object target, object? value)
    {
        try
        {
            switch (member)
            {
                case FieldInfo f: f.SetValue(target, value); break;
                case PropertyInfo p: p.SetValue(target, value); break;
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw new ScriptRuntimeException($"setting {member.Name} threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }
}

/// <summary>A command that could not be carried out against the running game (exit 1).</summary>
internal sealed class ScriptRuntimeException(string message) : Exception(message);
