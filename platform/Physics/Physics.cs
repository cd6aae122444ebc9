using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>What a query hit: the collider and its object, the point, the surface normal there and the distance along the way.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// Queries against the running scene's colliders. They see what was in place at the last physics step or
/// registered since, never trigger volumes, and by default every layer but <see cref="Layer.IgnoreRaycast"/>.
/// A query that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but IgnoreRaycast.</summary>
    public const int DefaultLayers = ~(1 << (int)Layer.IgnoreRaycast);

    public const int AllLayers = ~0;

    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static int LayerMaskOf(Layer layer) => 1 << (int)layer;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The first collider along the ray, without a length limit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, int layerMask = DefaultLayers) =>
        World.Raycast(origin, direction, float.PositiveInfinity, out hit, layerMask);

    /// <summary>The first collider along the ray within <paramref name="maxLength"/> metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxLength, out RayHit hit, int layerMask = DefaultLayers) =>
        World.Raycast(origin, direction, maxLength, out hit, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxLength, int layerMask = DefaultLayers) =>
        World.Raycast(origin, direction, maxLength, out _, layerMask);

    /// <summary>The first collider a sphere meets when swept along the direction; Distance is how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxLength, out RayHit hit, int layerMask = DefaultLayers) =>
        World.SphereCast(origin, radius, direction, maxLength, out hit, layerMask);
}
