/*
 * Turns one centre and size into a volume, a Jitter shape, world triangles and world bounds; the
 * setters call Changed only when the value really differs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stillhouse.Platform;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

    internal override Vector3 LocalCenter => _center;

    internal override float Volume(Vector3 scale)
    {
        // Abs keeps the volume positive under a mirrored scale; a flat box gives 0 here, as no
        // minimum applies.
        var s = Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, List<RigidBodyShape> output)
    {
        // Unlike in Volume, each side is raised to at least MinExtent, so a size of (1, 0, 1)
        // still yields a box with thickness.
        var s = Vector3.Max(Abs(_size * scale), new Vector3(MinExtent));
        output.Add(Place(new BoxShape(s.X, s.Y, s.Z), offset));
    }

    public override void GetWorldTriangles(List<Vector3> output) => Tessellation.Box(Transform, _center, _size, output);

    internal override void AddWorldBounds(ref Aabb box)
    {
        var h = _size * 0.5f;
        box = box.Encapsulate(new Aabb(_center - h, _center + h).Placed(Transform));
    }
}
