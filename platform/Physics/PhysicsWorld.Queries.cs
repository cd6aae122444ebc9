/*
 * Runs ray and sphere-sweep queries on Jitter's dynamic tree and turns the nearest result into a
 * RayHit. Both casts check their input, enter the Use() scope, normalise the direction, put the
 * caller's mask in _queryMask and cast with the shared filter delegates. The mask goes through
 * that field and not through an argument, so it has to be set before the tree is asked. A missing
 * world or a proxy without a collider counts as no hit.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Stillhouse.Platform;

public sealed partial class PhysicsWorld
{
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxLength, out RayHit hit, int layerMask)
    {
        hit = default;
        if (_world is null || !Usable(origin, direction, maxLength)) return false;
        using var inUse = Use();
        // Unit length makes lambda a distance: direction (0, 0, 5) with maxLength 2 reaches 2
        // units, not 10.
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        bool found = float.IsPositiveInfinity(maxLength)
            ? _world.DynamicTree.RayCast(origin, dir, _queryPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxLength, _queryPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not { } collider) return false;
        hit = new RayHit(collider, origin + dir * lambda, SafeNormal(normal), lambda);
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxLength, out RayHit hit, int layerMask)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused too.
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a positive radius.");
        if (_world is null || !Usable(origin, direction, maxLength)) return false;
        using var inUse = Use();
        JVector dir = Vector3.Normalize(direction);
        JVector start = origin;
        _queryMask = layerMask;
        bool found = float.IsPositiveInfinity(maxLength)
            ? _world.DynamicTree.SweepCastSphere(radius, start, dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, start, dir, maxLength, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not { } collider) return false;
        // Jitter's normal points from the cast sphere into the obstacle.
        hit = new RayHit(collider, pointB, -SafeNormal(normal), lambda);
        return true;
    }

    /// <summary>
    /// Non-finite vectors and a NaN length throw, while a length of zero or less, or a direction no
    /// longer than 1e-6, is just a miss. Positive infinity passes and selects the overloads without
    /// a limit.
    /// </summary>
    private static bool Usable(Vector3 origin, Vector3 direction, float maxLength)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)
            || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z) || float.IsNaN(maxLength))
            throw new ArgumentException($"A physics query needs finite vectors (origin {origin}, direction {direction}, length {maxLength}).");
        return maxLength > 0 && direction.LengthSquared() > 1e-12f;
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
}
