using System.Numerics;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Vertex arrays ready for upload, at most <see cref="MaxVertices"/> vertices each (raylib indexes with 16 bits).
/// Built on the CPU only, so what goes to the GPU can be checked without a window.
/// </summary>
internal sealed class MeshBuffers
{
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<Raylib_cs.Color> Colors = [];
    public readonly List<ushort> Indices = [];

    public MeshBuffers() { }

    private MeshBuffers(int vertices, int indices)
    {
        Positions.Capacity = vertices;
        Normals.Capacity = vertices;
        Uvs.Capacity = vertices;
        Indices.Capacity = indices;
    }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds another's vertices and triangles after these; together they must fit <see cref="MaxVertices"/>.</summary>
    public void Append(MeshBuffers other)
    {
        int offset = VertexCount;
        if (offset + other.VertexCount > MaxVertices) throw new InvalidOperationException("The joined vertex arrays would pass the 16-bit vertex limit.");
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        Colors.AddRange(other.Colors);
        foreach (ushort i in other.Indices) Indices.Add((ushort)(i + offset));
    }

    /// <summary>
    /// Splits a mesh into chunks that fit the 16-bit index limit, vertices kept where they are (the object's
    /// model matrix does the mirror into GL space). Triangles are never split across chunks, and vertices shared
    /// inside a chunk stay shared.
    /// </summary>
    public static List<MeshBuffers> FromMesh(Mesh mesh)
    {
        var chunks = new List<MeshBuffers>();
        var (vertices, normals, uvs, indices) = (mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices);
        var remap = new int[vertices.Length];
        MeshBuffers? chunk = null;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (chunk is null || chunk.VertexCount + 3 > MaxVertices)
            {
                // Sized at once when the mesh fits one chunk: lists grown by doubling leave their outgrown
                // arrays behind, and a large mesh's are large-object garbage that only a full collection frees.
                chunk = vertices.Length <= MaxVertices ? new MeshBuffers(vertices.Length, indices.Length) : new MeshBuffers();
                chunks.Add(chunk);
                Array.Fill(remap, -1);
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = chunk.VertexCount;
                    chunk.Positions.Add(vertices[v]);
                    var n = normals[v];
                    chunk.Normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                    chunk.Uvs.Add(uvs[v]);
                }
                chunk.Indices.Add((ushort)remap[v]);
            }
        }
        return chunks;
    }
}
