/*
 * Keeps a sphere's local centre and radius and derives its solver shape, volume, triangles and
 * bounds from them, all sized through WorldRadius so that they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stillhouse.Platform;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    internal override Vector3 LocalCenter => _center;

    internal static float ScaleOf(Vector3 scale) => MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));

    /// <summary>
    /// The result never drops below MinExtent, even at zero radius or scale, and a negative radius
    /// counts by its size. Radius 0.5 at scale (1, 2, -3) gives 0.5 × 3 = 1.5 if MinExtent is
    /// smaller.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * ScaleOf(scale), MinExtent);

    internal override float Volume(Vector3 scale)
    {
        float r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Only the offset places the shape; _center is not added here.
    /// </summary>
    internal override void BuildShapes(Vector3 scale, Vector3 offset, List<RigidBodyShape> output) =>
        output.Add(Place(new SphereShape(WorldRadius(scale)), offset));

    public override void GetWorldTriangles(List<Vector3> output) =>
        Tessellation.Sphere(Transform.TransformPoint(_center), WorldRadius(Transform.LossyScale), output);

    internal override void AddWorldBounds(ref Aabb box)
    {
        var c = Transform.TransformPoint(_center);
        // One radius serves all three axes, since turning a sphere leaves its extent unchanged.
        var r = new Vector3(WorldRadius(Transform.LossyScale));
        box = box.Encapsulate(c - r).Encapsulate(c + r);
    }
}
