/*
 * Finds by reflection which of Frame and PhysicsStep a type overrides, and caches the answer per
 * type as a bit mask.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stillhouse.Platform;

[Flags]
internal enum Hook
{
    None = 0,
    Awake = 1,
    OnEnabled = 2,
    Start = 4,
    Frame = 8,
    PhysicsStep = 16,
    OnDisabled = 32,
    OnDestroyed = 64,
}

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop walks only those that do.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hook> Masks = new();

    /// <summary>
    /// Overriding both gives 8 | 16 = 24; the other flags are never set here.
    /// </summary>
    public static Hook Of(Type type) => Masks.GetOrAdd(type, static t =>
    {
        var mask = Hook.None;
        if (Overrides(t, "Frame")) mask |= Hook.Frame;
        if (Overrides(t, "PhysicsStep")) mask |= Hook.PhysicsStep;
        return mask;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition rules out a same-named method declared with `new`; the declaring
        // type rules out one merely inherited from Behaviour. An override in an intermediate base
        // class still counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
