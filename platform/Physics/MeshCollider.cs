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
        output.AddRange(TriangleShape.CreateAllShapes(mesh));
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
        var min = _mesh.BoundsMin;
        var max = _mesh.BoundsMax;
        for (int i = 0; i < 8; i++)
            box = box.Encapsulate(Transform.TransformPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z)));
    }
}
