using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// Simple meshes for content and tests. Texture coordinates run one unit per metre, so a tiled texture keeps its
/// scale on surfaces of any size; every face winds clockwise seen from its front.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>A box centred on the origin, faces outward.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a positive size.");
        var h = size * 0.5f;
        var b = new Builder(24, 36);
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        return b.Build(name);
    }

    /// <summary>A width × height rectangle in the XY plane, its front towards -Z (seen by an unrotated camera ahead of it).</summary>
    public static Mesh Quad(float width, float height, string name = "quad")
    {
        if (!(width > 0 && height > 0)) throw new ArgumentOutOfRangeException(nameof(width), "A quad needs a positive size.");
        var b = new Builder(4, 6);
        b.Face(Vector3.Zero, -Vector3.UnitZ, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0));
        return b.Build(name);
    }

    /// <summary>A width × depth rectangle in the XZ plane, its front up: a floor.</summary>
    public static Mesh Plane(float width, float depth, string name = "plane")
    {
        if (!(width > 0 && depth > 0)) throw new ArgumentOutOfRangeException(nameof(width), "A plane needs a positive size.");
        var b = new Builder(4, 6);
        b.Face(Vector3.Zero, Vector3.UnitY, new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f));
        return b.Build(name);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8, string name = "sphere")
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere needs a positive radius.");
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var indices = new List<int>();
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                AddFront(indices, vertices, a, a + 1, c + 1, normals[a] + normals[c + 1]);
                AddFront(indices, vertices, a, c + 1, c, normals[a] + normals[c + 1]);
            }
        return new Mesh(name, [.. vertices], [.. indices], [.. normals], [.. uvs]);
    }

    // Orders a triangle so that it faces the given way (clockwise from the front; see Mesh).
    private static void AddFront(List<int> indices, List<Vector3> v, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-16f) return;
        indices.Add(a);
        if (Vector3.Dot(n, outward) >= 0)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }

    private sealed class Builder(int vertexCount, int indexCount)
    {
        private readonly List<Vector3> _vertices = new(vertexCount);
        private readonly List<Vector3> _normals = new(vertexCount);
        private readonly List<Vector2> _uvs = new(vertexCount);
        private readonly List<int> _indices = new(indexCount);

        /// <summary>A rectangle around its centre, spanned by two half-extent axes, facing along the normal.</summary>
        public void Face(Vector3 centre, Vector3 normal, Vector3 halfU, Vector3 halfV)
        {
            int start = _vertices.Count;
            float w = halfU.Length() * 2, h = halfV.Length() * 2;
            // Corners go round the rectangle; texture v grows downwards, as rows do in a texture.
            Span<Vector2> corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (var c in corners)
            {
                _vertices.Add(centre + halfU * c.X + halfV * c.Y);
                _normals.Add(normal);
                _uvs.Add(new Vector2((c.X + 1) * 0.5f * w, (1 - c.Y) * 0.5f * h));
            }
            AddFront(_indices, _vertices, start, start + 1, start + 2, normal);
            AddFront(_indices, _vertices, start, start + 2, start + 3, normal);
        }

        public Mesh Build(string name) => new(name, [.. _vertices], [.. _indices], [.. _normals], [.. _uvs]);
    }
}
