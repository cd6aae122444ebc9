using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's meshes, textures and sprites, made on first use and remade when their version
/// changes. Entries nobody drew for a while (a scene that was left) are freed. Everything is freed on dispose,
/// which must happen before the window closes.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = [];
    private int _frame;
    private int _anisotropy = 1;
    private float _maxAnisotropy = -1;

    /// <summary>
    /// Samples the filtering of a mipmapped texture may take along a slanted footprint, so that ground seen at a
    /// grazing angle keeps its detail rather than blurring into its smallest levels; 1 is plain trilinear. Held to
    /// what the driver offers; a change reaches the textures already uploaded.
    /// </summary>
    public int Anisotropy
    {
        get => _anisotropy;
        set
        {
            if (_maxAnisotropy < 0) _maxAnisotropy = GlNative.MaxAnisotropy();
            int clamped = Math.Clamp(value, 1, Math.Max(1, (int)_maxAnisotropy));
            if (clamped == _anisotropy) return;
            _anisotropy = clamped;
            foreach (var entry in _textures.Values)
                if (entry.Mipmapped) SetAnisotropy(entry.Texture, clamped);
        }
    }

    private static void SetAnisotropy(Texture2D texture, int level) =>
        Rlgl.TextureParameters(texture.Id, (int)TextureFilters.Anisotropic, level);

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (mesh, entry) in _meshes)
            if (_frame - entry.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var o in _evict)
        {
            Unload(_meshes[(Mesh)o].Mesh.Chunks);
            _meshes.Remove((Mesh)o);
        }
        _evict.Clear();
        foreach (var (key, entry) in _textures)
            if (_frame - entry.LastUsed > EvictAfterFrames) _evict.Add(key);
        foreach (var o in _evict)
        {
            Rl.UnloadTexture(_textures[o].Texture);
            _textures.Remove(o);
        }
        _evict.Clear();
    }

    /// <summary>
    /// The uploaded chunks of a mesh (several when it has more vertices than one draw can index) and its bounds,
    /// taken from the vertices of the version uploaded.
    /// </summary>
    public GpuMesh Mesh(Mesh mesh)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out bool exists);
        if (!exists || entry!.Version != mesh.Version)
        {
            if (exists) Unload(entry!.Mesh.Chunks);
            var chunks = new List<Raylib_cs.Mesh>();
            foreach (var buffers in MeshBuffers.FromMesh(mesh)) chunks.Add(Upload(buffers));
            var min = mesh.Vertices.Length > 0 ? new System.Numerics.Vector3(float.MaxValue) : default;
            var max = mesh.Vertices.Length > 0 ? new System.Numerics.Vector3(float.MinValue) : default;
            foreach (var v in mesh.Vertices)
            {
                min = System.Numerics.Vector3.Min(min, v);
                max = System.Numerics.Vector3.Max(max, v);
            }
            entry = new MeshEntry { Mesh = new GpuMesh(chunks, min, max), Version = mesh.Version };
        }
        entry.LastUsed = _frame;
        return entry.Mesh;
    }

    public Texture2D Texture(Texture texture) =>
        TextureFor(texture, texture.Version, texture.Width, texture.Height, texture.Pixels, mipmaps: true, repeat: true, texture.PointFilter);

    public Texture2D Sprite(Sprite sprite) =>
        TextureFor(sprite, sprite.Version, sprite.Width, sprite.Height, sprite.Pixels, mipmaps: false, repeat: false, point: false);

    private Texture2D TextureFor(object key, int version, int width, int height, byte[] rgba, bool mipmaps, bool repeat, bool point)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, key, out bool exists);
        if (!exists || entry!.Version != version)
        {
            if (exists) Rl.UnloadTexture(entry!.Texture);
            bool mipmapped = mipmaps && !point;
            entry = new TextureEntry { Texture = UploadTexture(width, height, rgba, mipmaps, repeat, point), Version = version, Mipmapped = mipmapped };
            if (mipmapped && _anisotropy > 1) SetAnisotropy(entry.Texture, _anisotropy);
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    public static unsafe Texture2D UploadTexture(int width, int height, byte[] rgba, bool mipmaps, bool repeat, bool point)
    {
        Raylib_cs.Image image = Rl.GenImageColor(width, height, Raylib_cs.Color.Black);
        Texture2D tex;
        try
        {
            rgba.AsSpan(0, width * height * 4).CopyTo(new Span<byte>(image.Data, width * height * 4));
            // The smaller levels are made here rather than by the GPU: mipmaps generated by llvmpipe made the first
            // draw that sampled the texture wait for the rasterizer, every frame.
            if (mipmaps && !point) Rl.ImageMipmaps(ref image);
            tex = Rl.LoadTextureFromImage(image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        if (tex.Id == 0) throw new InvalidOperationException($"The GPU refused a {width} x {height} texture (see the raylib log).");
        Rl.SetTextureFilter(tex, point ? TextureFilter.Point : mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public static Raylib_cs.Mesh Upload(MeshBuffers b)
    {
        var mesh = new Raylib_cs.Mesh(b.VertexCount, b.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        CollectionsMarshal.AsSpan(b.Positions).CopyTo(mesh.VerticesAs<System.Numerics.Vector3>());
        CollectionsMarshal.AsSpan(b.Normals).CopyTo(mesh.NormalsAs<System.Numerics.Vector3>());
        CollectionsMarshal.AsSpan(b.Uvs).CopyTo(mesh.TexCoordsAs<System.Numerics.Vector2>());
        CollectionsMarshal.AsSpan(b.Indices).CopyTo(mesh.IndicesAs<ushort>());
        if (b.Colors.Count == b.VertexCount && b.VertexCount > 0)
        {
            mesh.AllocColors();
            CollectionsMarshal.AsSpan(b.Colors).CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        }
        Rl.UploadMesh(ref mesh, false);
        FreeCpuCopy(ref mesh);
        return mesh;
    }

    // Once in GL buffers the arrays are never read again (draws bind the vertex array), so they go at once rather
    // than live beside the GPU copy until the mesh is unloaded; with software GL both copies sit in this process.
    private static unsafe void FreeCpuCopy(ref Raylib_cs.Mesh mesh)
    {
        Rl.MemFree(mesh.Vertices);
        Rl.MemFree(mesh.Normals);
        Rl.MemFree(mesh.TexCoords);
        Rl.MemFree(mesh.Indices);
        Rl.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Indices = null;
        mesh.Colors = null;
    }

    public static void Unload(List<Raylib_cs.Mesh> chunks)
    {
        foreach (var m in chunks) Rl.UnloadMesh(m);
        chunks.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values) Unload(entry.Mesh.Chunks);
        _meshes.Clear();
        foreach (var entry in _textures.Values) Rl.UnloadTexture(entry.Texture);
        _textures.Clear();
    }

    private sealed class MeshEntry
    {
        public GpuMesh Mesh = null!;
        public int Version;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public bool Mipmapped;
        public int LastUsed;
    }
}

/// <summary>A mesh on the GPU: its draws, and its bounds in its own space.</summary>
internal sealed record GpuMesh(List<Raylib_cs.Mesh> Chunks, System.Numerics.Vector3 Min, System.Numerics.Vector3 Max);
