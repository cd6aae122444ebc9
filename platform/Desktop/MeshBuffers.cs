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

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Splits a mesh into chunks that fit the 16-bit index limit, vertices kept where they are (the object's
    /// model matrix does the mirror into GL space). Triangles are never split across chunks.
    /// </summary>
    public static List<MeshBuffers> FromMesh(Mesh mesh)
    {
        var chunks = new List<MeshBuffers>();
        AppendTriangles(chunks, mesh, Matrix4x4.Identity, Vector2.One, color: null, mirror: false);
        return chunks;
    }

    /// <summary>
    /// Appends a mesh placed by a world matrix to a growing list of chunks: positions and normals in mirrored GL
    /// space, texture coordinates scaled by the tiling, and the colour baked into every vertex.
    /// </summary>
    public static void AppendTriangles(List<MeshBuffers> chunks, Mesh mesh, Matrix4x4 world, Vector2 tiling, Raylib_cs.Color? color, bool mirror)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var indices = mesh.Indices;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // One remap per mesh instance: shared vertices stay shared inside a chunk.
        var remap = new int[vertices.Length];
        int remapChunk = -1;
        var chunk = chunks.Count > 0 ? chunks[^1] : null;

        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (chunk is null || chunk.VertexCount + 3 > MaxVertices)
            {
                chunk = new MeshBuffers();
                chunks.Add(chunk);
            }
            if (remapChunk != chunks.Count - 1)
            {
                Array.Fill(remap, -1);
                remapChunk = chunks.Count - 1;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = chunk.VertexCount;
                    var p = Vector3.Transform(vertices[v], world);
                    var n = Vector3.TransformNormal(normals[v], normalMatrix);
                    n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                    chunk.Positions.Add(mirror ? GlSpace.Point(p) : p);
                    chunk.Normals.Add(mirror ? GlSpace.Direction(n) : n);
                    chunk.Uvs.Add(uvs[v] * tiling);
                    if (color is { } c) chunk.Colors.Add(c);
                }
                chunk.Indices.Add((ushort)remap[v]);
            }
        }
    }
}
