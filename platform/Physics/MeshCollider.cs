using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stillhouse.Platform;

/// <summary>
/// Static triangle geometry (terrain), one-sided: it blocks from the front of its triangles only.
/// It cannot move with a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; Changed(); } }
    }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override float Volume(Vector3 scale) => 0;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, List<RigidBodyShape> output)
    {
        if (_mesh is null || _mesh.TriangleCount == 0) return;
        var vertices = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = _mesh.Vertices[i] * scale + offset;
        var indices = _mesh.Indices;
        if (scale.X * scale.Y * scale.Z < 0)
        {
            // A mirroring scale turns the triangles' fronts inwards: swap two corners of each.
            indices = (int[])indices.Clone();
            for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) output.Add(new MeshTriangle(mesh, i));
    }

    public override void GetWorldTriangles(List<Vector3> output)
    {
        if (_mesh is null) return;
        bool mirrored = Transform.LossyScale is var s && s.X * s.Y * s.Z < 0;
        var v = _mesh.Vertices;
        var idx = _mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            output.Add(Transform.TransformPoint(v[idx[i]]));
            output.Add(Transform.TransformPoint(v[idx[mirrored ? i + 2 : i + 1]]));
            output.Add(Transform.TransformPoint(v[idx[mirrored ? i + 1 : i + 2]]));
        }
    }

    internal override void AddWorldBounds(ref Aabb box)
    {
        if (_mesh is null) return;
        box = box.Encapsulate(new Aabb(_mesh.BoundsMin, _mesh.BoundsMax).Placed(Transform));
    }
}

/// <summary>
/// One triangle of a <see cref="MeshCollider"/>. Jitter's own ray test takes only points strictly inside a triangle,
/// so a ray through a shared edge or vertex (a probe straight down at a round coordinate of a grid) slips between
/// the triangles and misses the mesh. This test keeps edges and corners, with a little slack for rounding.
/// </summary>
internal sealed class MeshTriangle(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    /// <summary>Barycentric slack at any range; at most a hundredth of a millimetre on a metre-wide triangle.</summary>
    private const float BaseSlack = 1e-5f;

    /// <summary>Float rounding grows with the distance from the corner the test is taken from.</summary>
    private const float RangeSlack = 1e-6f;

    /// <summary>Rays closer than this cosine to the triangle's plane run along it and hit nothing.</summary>
    private const float Grazing = 1e-6f;

    /// <summary>One-sided like Jitter's: only rays that come at the front hit; <paramref name="lambda"/> is along the direction as given.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var t = ref Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[t.IndexA], b = Mesh.Vertices[t.IndexB], c = Mesh.Vertices[t.IndexC];
        Vector3 o = origin, d = direction;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        // Solve o + lambda d = a + u e1 + v e2 (Cramer's rule); denom > 0 means the ray meets the front.
        float denom = -Vector3.Dot(d, n);
        float nn = n.LengthSquared();
        if (denom > 0 && denom * denom > Grazing * Grazing * nn * d.LengthSquared())
        {
            var s = o - a;
            float along = Vector3.Dot(s, n) / denom;
            if (along >= 0)
            {
                float u = -Vector3.Dot(d, Vector3.Cross(s, e2)) / denom;
                float v = -Vector3.Dot(d, Vector3.Cross(e1, s)) / denom;
                if ((u >= 0 && v >= 0 && u + v <= 1) || Within(u, v, s, nn))
                {
                    normal = n / MathF.Sqrt(nn);
                    lambda = along;
                    return true;
                }
            }
        }
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }

    /// <summary>Just outside an edge by rounding alone: the slack grows with how far the ray's origin is against the triangle's size.</summary>
    private static bool Within(float u, float v, Vector3 s, float nn)
    {
        // |n| is twice the area, so its root is the triangle's length scale.
        float slack = BaseSlack + RangeSlack * MathF.Sqrt(s.LengthSquared() / MathF.Sqrt(nn));
        return u >= -slack && v >= -slack && u + v <= 1 + slack;
    }
}
