/*
 * Describes a capsule by centre, radius, full height and axis, and derives its volume, Jitter
 * shape, world triangles and bounds from them. Dimensions is the shared step: it turns the local
 * sizes and a scale into a final radius and half length, so its callers must not scale those
 * again. When the height leaves no straight part, the capsule becomes a sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stillhouse.Platform;

/// <summary>
/// A capsule around <see cref="Center"/> whose <see cref="Height"/> (caps included) runs along a local axis
/// (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z). The height scales with that axis, the radius with the larger other one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Changed(); } }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before the field is written, so a bad value leaves the capsule unchanged and
            // the switches below can take their last arm as Z.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is an axis: 0 (X), 1 (Y) or 2 (Z).");
            if (_direction != value) { _direction = value; Changed(); }
        }
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>World radius and half length of the straight part at a world scale.</summary>
    internal (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        var s = Abs(scale);
        float along = _direction switch { 0 => s.X, 1 => s.Y, _ => s.Z };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float r = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        // Half the height less one cap, never below 0. With radius 0.5, height 2, direction 1 and
        // scale (1, 3, 2), r is 0.5 * 2 = 1 and half is 2 * 3 * 0.5 - 1 = 2.
        float half = MathF.Max(0, MathF.Abs(_height) * along * 0.5f - r);
        return (r, half);
    }

    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        // A cylinder of length 2 * half plus the two caps, which together make one full sphere.
        return MathF.PI * r * r * (2 * half + 4f / 3f * r);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, List<RigidBodyShape> output)
    {
        var (r, half) = Dimensions(scale);
        // CapsuleShape takes the full length of the straight part, without caps; a sphere needs no
        // turn.
        RigidBodyShape shape = half > 0 ? new CapsuleShape(r, 2 * half) : new SphereShape(r);
        // Jitter's capsule runs along Y: turn it onto the chosen axis.
        JMatrix? turn = half <= 0 ? null : _direction switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2),
            2 => JMatrix.CreateRotationX(MathF.PI / 2),
            _ => null,
        };
        output.Add(Place(shape, offset, turn));
    }

    public override void GetWorldTriangles(List<Vector3> output)
    {
        var (r, half) = Dimensions(Transform.LossyScale);
        Tessellation.Capsule(Transform.TransformPoint(_center), Transform.TransformDirection(Axis), half, r, output);
    }

    internal override void AddWorldBounds(ref Aabb box)
    {
        var (r, half) = Dimensions(Transform.LossyScale);
        var c = Transform.TransformPoint(_center);
        var a = Transform.TransformDirection(Axis) * half;
        var e = new Vector3(r);
        // Both corners around both ends are needed because a may point either way: with a.X = -2
        // and r = 1, c - a - e and c + a + e alone would span only -1 to 1 instead of -3 to 3.
        box = box.Encapsulate(c - a - e).Encapsulate(c - a + e).Encapsulate(c + a - e).Encapsulate(c + a + e);
    }
}
