using System.Numerics;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Static geometry of one look cut into tiles over GL x and z, one set of vertex arrays per tile, so that each
/// tile's draw has tight bounds: it can be skipped when out of view and is lit only by the lights that reach it.
/// The tiles split the geometry's own bounds evenly, none wider or deeper than the largest tile size, so geometry
/// that fits in one tile stays one draw. Triangles that cross a tile edge are clipped at it; a shared edge is cut
/// at the same point from both of its triangles, so no crack opens between them. Built on the CPU only.
/// Given the scene's lights, a tile is split further by which of them can light each triangle: one that is out of
/// range of it, or behind a flat triangle's face, cannot. Nothing casts shadows, so without this a lamp's range
/// would make every wall and floor around it pay for the lamp, on both sides and in the rooms beyond.
/// </summary>
internal sealed class CellGrid
{
    private readonly List<(Corner[] Corners, int[] Indices, Raylib_cs.Color Color, bool Whole)> _meshes = [];
    private readonly Dictionary<(int X, int Z, ulong Lights), Cell> _cells = [];
    private readonly Dictionary<(int X, int Z, ulong Lights, int Vertex), int> _shared = [];
    private readonly Vector4[] _lights;
    private readonly (Vector3 Min, Vector3 Max)[] _bounds;
    // Where polygons are cut along x and z: at the tiles' edges, and for all but whole meshes at the lights' bounds
    // too, so that a floor under several rooms is lit room by room. Each interval between cuts lies in one tile.
    private Cuts _tileCutsX, _tileCutsZ;
    private int _tilesX, _tilesZ;
    private readonly List<float> _moreX = [], _moreZ = [];
    private readonly List<Corner> _triangle = [], _restX = [], _slab = [], _restZ = [], _piece = [], _scratch = [];
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
    private readonly float _drawCost;
    private float _originX, _originZ, _sizeX = 1, _sizeZ = 1;

    /// <param name="maxTileSize">Largest side of a tile in metres.</param>
    /// <param name="lights">Lights to split by, at most <see cref="MaxLights"/>: position in mirrored GL space and range.</param>
    /// <param name="drawCost">What one more draw costs, in square metres lit by one more light (see <see cref="DrawCost"/>).</param>
    /// <param name="bounds">Each light's bounds in mirrored GL space (see <see cref="LightBounds"/>); none holds a light nowhere.</param>
    public CellGrid(float maxTileSize, ReadOnlySpan<Vector4> lights = default, float drawCost = DrawCost, ReadOnlySpan<(Vector3 Min, Vector3 Max)> bounds = default)
    {
        if (bounds.Length != 0 && bounds.Length != lights.Length) throw new ArgumentException("Give every light its bounds, or none.", nameof(bounds));
        if (!float.IsFinite(maxTileSize) || maxTileSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxTileSize), maxTileSize, "A tile must have a positive size.");
        if (lights.Length > MaxLights) throw new ArgumentOutOfRangeException(nameof(lights), lights.Length, $"A grid splits by at most {MaxLights} lights.");
        if (!(drawCost >= 0)) throw new ArgumentOutOfRangeException(nameof(drawCost), drawCost, "A draw cannot cost less than nothing.");
        MaxTileSize = maxTileSize;
        _lights = lights.ToArray();
        _bounds = new (Vector3, Vector3)[_lights.Length];
        for (int i = 0; i < _bounds.Length; i++) _bounds[i] = bounds.Length > 0 ? bounds[i] : LightBounds.Everywhere;
        _drawCost = drawCost;
    }

    /// <summary>Most lights a grid splits by: one bit each in a chunk's <see cref="CellChunk.Lights"/>.</summary>
    public const int MaxLights = 64;

    public float MaxTileSize { get; }

    private static int CellOf(float coordinate, float origin, float size) => (int)MathF.Floor((coordinate - origin) / size);

    /// <summary>
    /// Adds a mesh placed by a world matrix: positions and normals in mirrored GL space, texture coordinates scaled
    /// by the tiling, the colour baked into every vertex. A <paramref name="whole"/> mesh's parts of a tile are drawn
    /// together, lit by every light that reaches any of them, as long as a draw can take them all.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 world, Vector2 tiling, Raylib_cs.Color color, bool whole = false)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var corners = new Corner[vertices.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            var n = Vector3.TransformNormal(normals[v], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var p = GlSpace.Point(Vector3.Transform(vertices[v], world));
            corners[v] = new Corner(p, GlSpace.Direction(n), uvs[v] * tiling);
        }
        // Only vertices that triangles use count towards the bounds.
        foreach (int i in mesh.Indices)
        {
            _min = Vector3.Min(_min, corners[i].Position);
            _max = Vector3.Max(_max, corners[i].Position);
        }
        _meshes.Add((corners, mesh.Indices, color, whole));
    }

    /// <summary>The tiles' vertex arrays (a tile past the 16-bit vertex limit has several), with their bounds.</summary>
    public List<CellChunk> Finish()
    {
        if (_meshes.Count > 0 && _min.X <= _max.X)
        {
            int tilesX = Math.Max(1, (int)MathF.Ceiling((_max.X - _min.X) / MaxTileSize));
            int tilesZ = Math.Max(1, (int)MathF.Ceiling((_max.Z - _min.Z) / MaxTileSize));
            _originX = _min.X;
            _originZ = _min.Z;
            _sizeX = MathF.Max((_max.X - _min.X) / tilesX, 1e-3f);
            _sizeZ = MathF.Max((_max.Z - _min.Z) / tilesZ, 1e-3f);
            _tileCutsX = Cuts.Make(_originX, _sizeX, tilesX, _min.X, _max.X, []);
            _tileCutsZ = Cuts.Make(_originZ, _sizeZ, tilesZ, _min.Z, _max.Z, []);
            _tilesX = tilesX;
            _tilesZ = tilesZ;
            foreach (var (corners, indices, color, whole) in _meshes) Split(corners, indices, color, whole);
            _meshes.Clear();
        }
        var result = new List<CellChunk>();
        foreach (var tile in _cells.GroupBy(c => (c.Key.X, c.Key.Z)))
            foreach (var (lights, buffers) in Merged(tile.Select(c => (c.Key.Lights, c.Value))))
            {
                if (buffers.TriangleCount == 0) continue;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var p in buffers.Positions)
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                result.Add(new CellChunk(tile.Key.X, tile.Key.Z, buffers, min, max, lights));
            }
        return result;
    }

    /// <summary>
    /// What one more draw costs against lighting more pixels, in square metres of surface lit by one more light:
    /// a tile's parts are merged while a merge saves more than it costs, so that the split pays for its draws.
    /// </summary>
    public const float DrawCost = 8f;

    /// <summary>
    /// A tile's parts merged greedily, the cheapest merge first: merging two parts lights each with the other's
    /// lights too, which costs its area times the lights it gains, and saves a draw.
    /// </summary>
    private IEnumerable<(ulong Lights, MeshBuffers Buffers)> Merged(IEnumerable<(ulong Lights, Cell Cell)> tile)
    {
        var parts = tile.Select(t => (t.Lights, t.Cell.Area, Cells: new List<Cell> { t.Cell })).ToList();
        // The parts of a whole mesh first: each joins the first whole part it fits with.
        for (int a = 0; a < parts.Count; a++)
        {
            if (!parts[a].Cells[0].Whole) continue;
            for (int b = a + 1; b < parts.Count; b++)
            {
                if (!parts[b].Cells[0].Whole || BitOperations.PopCount(parts[a].Lights | parts[b].Lights) > Shaders.MaxLights) continue;
                var (into, from) = (parts[a], parts[b]);
                into.Cells.AddRange(from.Cells);
                parts[a] = (into.Lights | from.Lights, into.Area + from.Area, into.Cells);
                parts.RemoveAt(b--);
            }
        }
        while (parts.Count > 1)
        {
            int bestA = -1, bestB = -1;
            float best = 0;
            for (int a = 0; a < parts.Count; a++)
                for (int b = a + 1; b < parts.Count; b++)
                {
                    int both = BitOperations.PopCount(parts[a].Lights | parts[b].Lights);
                    // A draw takes only so many lights: a merge past that would leave some of them out.
                    if (both > Shaders.MaxLights) continue;
                    float cost = parts[a].Area * (both - BitOperations.PopCount(parts[a].Lights))
                        + parts[b].Area * (both - BitOperations.PopCount(parts[b].Lights)) - _drawCost;
                    if (cost < best)
                    {
                        (best, bestA, bestB) = (cost, a, b);
                    }
                }
            if (bestA < 0) break;
            var (into, from) = (parts[bestA], parts[bestB]);
            into.Cells.AddRange(from.Cells);
            parts[bestA] = (into.Lights | from.Lights, into.Area + from.Area, into.Cells);
            parts.RemoveAt(bestB);
        }
        foreach (var (lights, _, cells) in parts)
        {
            if (cells.Count == 1)
            {
                foreach (var buffers in cells[0].Chunks) yield return (lights, buffers);
                continue;
            }
            MeshBuffers? joined = null;
            foreach (var cell in cells)
                foreach (var buffers in cell.Chunks)
                {
                    if (joined is not null && joined.VertexCount + buffers.VertexCount > MeshBuffers.MaxVertices)
                    {
                        yield return (lights, joined);
                        joined = null;
                    }
                    joined ??= new MeshBuffers();
                    joined.Append(buffers);
                }
            if (joined is not null) yield return (lights, joined);
        }
    }

    private void Split(Corner[] corners, int[] indices, Raylib_cs.Color color, bool whole)
    {
        // Vertices shared inside one tile stay shared; each mesh's sharing is its own.
        _shared.Clear();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var pa = corners[a].Position;
            var pb = corners[b].Position;
            var pc = corners[c].Position;
            // A mesh lit whole is lit by every light of its tile anyway: cutting it at the lights' bounds would only
            // add triangles; so would cutting a triangle at the bounds of a light that is held away from it.
            var (cutsX, cutsZ) = whole ? (_tileCutsX, _tileCutsZ) : CutsFor(Vector3.Min(pa, Vector3.Min(pb, pc)), Vector3.Max(pa, Vector3.Max(pb, pc)));
            // The outermost intervals reach to infinity, so rounding at the bounds cannot lose a sliver.
            int x0 = cutsX.IntervalOf(MathF.Min(pa.X, MathF.Min(pb.X, pc.X)));
            int x1 = cutsX.IntervalOf(MathF.Max(pa.X, MathF.Max(pb.X, pc.X)));
            int z0 = cutsZ.IntervalOf(MathF.Min(pa.Z, MathF.Min(pb.Z, pc.Z)));
            int z1 = cutsZ.IntervalOf(MathF.Max(pa.Z, MathF.Max(pb.Z, pc.Z)));
            _triangle.Clear();
            _triangle.Add(corners[a]);
            _triangle.Add(corners[b]);
            _triangle.Add(corners[c]);
            if (x0 == x1 && z0 == z1)
            {
                var key = (cutsX.Tiles[x0], cutsZ.Tiles[z0], LightsOf(_triangle));
                var cell = CellAt(key);
                cell.Whole |= whole;
                cell.Area += Area(_triangle);
                var chunk = cell.Room(3);
                chunk.Indices.Add(SharedIndex(cell, chunk, key, a, corners[a], color));
                chunk.Indices.Add(SharedIndex(cell, chunk, key, b, corners[b], color));
                chunk.Indices.Add(SharedIndex(cell, chunk, key, c, corners[c], color));
                continue;
            }
            Sweep(_triangle, axis: 0, x0, x1, column: -1, z0, z1, color, whole, cutsX, cutsZ);
        }
    }

    /// <summary>
    /// Cuts a convex polygon into the intervals from first to last along one axis: along x into columns, each of
    /// which is then cut along z into the intervals of that column. It is swept edge by edge:
    /// a tile's piece and what is left for the tiles beyond are cut from one polygon at one plane, so both sides of
    /// an edge get the very same points.
    /// </summary>
    private void Sweep(List<Corner> polygon, int axis, int first, int last, int column, int zFirst, int zLast, Raylib_cs.Color color, bool whole, Cuts cutsX, Cuts cutsZ)
    {
        var rest = axis == 0 ? _restX : _restZ;
        var piece = axis == 0 ? _slab : _piece;
        Copy(polygon, rest);
        for (int i = first; i <= last; i++)
        {
            var part = rest;
            if (i < last)
            {
                float edge = axis == 0 ? cutsX.At[i] : cutsZ.At[i];
                Clip(rest, piece, axis, edge, keepAbove: false);
                Clip(rest, _scratch, axis, edge, keepAbove: true);
                Copy(_scratch, rest);
                part = piece;
            }
            if (part.Count < 3) continue;
            if (axis == 0) Sweep(part, axis: 2, zFirst, zLast, column: i, zFirst, zLast, color, whole, cutsX, cutsZ);
            else if (Area(part) is var area && area > 1e-9f)
            {
                var cell = CellAt((cutsX.Tiles[column], cutsZ.Tiles[i], LightsOf(part)));
                cell.Whole |= whole;
                cell.Area += area;
                Fan(cell, part, color);
            }
        }
    }

    /// <summary>The tiles' edges, and the faces of the bounds that reach into a box.</summary>
    private (Cuts X, Cuts Z) CutsFor(Vector3 min, Vector3 max)
    {
        _moreX.Clear();
        _moreZ.Clear();
        foreach (var (bMin, bMax) in _bounds)
        {
            if (max.X < bMin.X || min.X > bMax.X || max.Y < bMin.Y || min.Y > bMax.Y || max.Z < bMin.Z || min.Z > bMax.Z) continue;
            if (bMin.X > min.X && bMin.X < max.X) _moreX.Add(bMin.X);
            if (bMax.X > min.X && bMax.X < max.X) _moreX.Add(bMax.X);
            if (bMin.Z > min.Z && bMin.Z < max.Z) _moreZ.Add(bMin.Z);
            if (bMax.Z > min.Z && bMax.Z < max.Z) _moreZ.Add(bMax.Z);
        }
        return (_moreX.Count == 0 ? _tileCutsX : Cuts.Make(_originX, _sizeX, _tilesX, _min.X, _max.X, _moreX),
                _moreZ.Count == 0 ? _tileCutsZ : Cuts.Make(_originZ, _sizeZ, _tilesZ, _min.Z, _max.Z, _moreZ));
    }

    private static void Copy(List<Corner> from, List<Corner> into)
    {
        into.Clear();
        into.AddRange(from);
    }

    private Cell CellAt((int X, int Z, ulong Lights) key)
    {
        if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell();
        return cell;
    }

    private ushort SharedIndex(Cell cell, MeshBuffers chunk, (int X, int Z, ulong Lights) key, int vertex, Corner corner, Raylib_cs.Color color)
    {
        // The value remembers the chunk too: a vertex shared in a chunk that is full must be written again.
        var at = (key.X, key.Z, key.Lights, vertex);
        if (_shared.TryGetValue(at, out int packed) && packed >> 16 == cell.Chunks.Count - 1) return (ushort)(packed & 0xFFFF);
        int index = Append(chunk, corner, color);
        _shared[at] = (cell.Chunks.Count - 1) << 16 | index;
        return (ushort)index;
    }

    /// <summary>
    /// The lights that can light a convex polygon, one bit each: those whose range reaches its bounds and whose own
    /// bounds hold it, less those behind it when it is flat. Across a flat polygon the light's height over its plane
    /// changes linearly, so it is behind the whole polygon when it is behind (or in the plane of) every corner; a
    /// curved one keeps them all.
    /// </summary>
    private ulong LightsOf(List<Corner> polygon)
    {
        if (_lights.Length == 0) return 0;
        var min = polygon[0].Position;
        var max = min;
        var normal = polygon[0].Normal;
        bool flat = true;
        for (int i = 1; i < polygon.Count; i++)
        {
            min = Vector3.Min(min, polygon[i].Position);
            max = Vector3.Max(max, polygon[i].Position);
            flat &= Vector3.DistanceSquared(polygon[i].Normal, normal) < 1e-8f;
        }
        ulong mask = 0;
        for (int l = 0; l < _lights.Length; l++)
        {
            var light = _lights[l];
            var centre = new Vector3(light.X, light.Y, light.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(centre, min, max), centre) >= light.W * light.W) continue;
            if (!LightBounds.Holds(_bounds[l].Min, _bounds[l].Max, min, max)) continue;
            if (flat && Behind(polygon, normal, centre)) continue;
            mask |= 1UL << l;
        }
        return mask;
    }

    private static bool Behind(List<Corner> polygon, Vector3 normal, Vector3 point)
    {
        foreach (var corner in polygon)
            if (Vector3.Dot(normal, point - corner.Position) > 0) return false;
        return true;
    }

    private static void Fan(Cell cell, List<Corner> polygon, Raylib_cs.Color color)
    {
        var chunk = cell.Room(polygon.Count);
        int first = chunk.VertexCount;
        foreach (var corner in polygon) Append(chunk, corner, color);
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            chunk.Indices.Add((ushort)first);
            chunk.Indices.Add((ushort)(first + i));
            chunk.Indices.Add((ushort)(first + i + 1));
        }
    }

    private static int Append(MeshBuffers chunk, Corner corner, Raylib_cs.Color color)
    {
        int index = chunk.VertexCount;
        chunk.Positions.Add(corner.Position);
        chunk.Normals.Add(corner.Normal);
        chunk.Uvs.Add(corner.Uv);
        chunk.Colors.Add(color);
        return index;
    }

    /// <summary>One Sutherland-Hodgman step: the part of a convex polygon on one side of the plane coordinate = edge.</summary>
    private static void Clip(List<Corner> polygon, List<Corner> into, int axis, float edge, bool keepAbove)
    {
        into.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            var from = polygon[i];
            var to = polygon[(i + 1) % polygon.Count];
            bool fromIn = Inside(from, axis, edge, keepAbove), toIn = Inside(to, axis, edge, keepAbove);
            if (fromIn) into.Add(from);
            if (fromIn != toIn) into.Add(Cut(from, to, axis, edge));
        }
    }

    private static bool Inside(Corner c, int axis, float edge, bool keepAbove)
    {
        float v = axis == 0 ? c.Position.X : c.Position.Z;
        return keepAbove ? v >= edge : v <= edge;
    }

    /// <summary>Where an edge meets the plane, worked out from its ends in a fixed order so both triangles of an edge agree.</summary>
    private static Corner Cut(Corner a, Corner b, int axis, float edge)
    {
        if (Before(b.Position, a.Position)) (a, b) = (b, a);
        float va = axis == 0 ? a.Position.X : a.Position.Z, vb = axis == 0 ? b.Position.X : b.Position.Z;
        float t = (edge - va) / (vb - va);
        var p = Vector3.Lerp(a.Position, b.Position, t);
        if (axis == 0) p.X = edge;
        else p.Z = edge;
        var n = Vector3.Lerp(a.Normal, b.Normal, t);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : a.Normal;
        return new Corner(p, n, Vector2.Lerp(a.Uv, b.Uv, t));
    }

    private static bool Before(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

    private static float Area(List<Corner> polygon)
    {
        var sum = Vector3.Zero;
        var origin = polygon[0].Position;
        for (int i = 1; i + 1 < polygon.Count; i++)
            sum += Vector3.Cross(polygon[i].Position - origin, polygon[i + 1].Position - origin);
        return sum.Length() * 0.5f;
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);

    /// <summary>Cut coordinates along one axis, in order, and the tile each interval between them lies in.</summary>
    private readonly record struct Cuts(float[] At, int[] Tiles)
    {
        public static Cuts Make(float origin, float size, int tiles, float min, float max, IEnumerable<float> more)
        {
            var at = new SortedSet<float>();
            for (int i = 1; i < tiles; i++) at.Add(origin + i * size);
            foreach (float c in more)
                if (c > min && c < max) at.Add(c);
            var cuts = at.ToArray();
            var tileOf = new int[cuts.Length + 1];
            for (int i = 0; i <= cuts.Length; i++)
            {
                float lo = i == 0 ? min : cuts[i - 1], hi = i == cuts.Length ? max : cuts[i];
                tileOf[i] = Math.Clamp(CellOf((lo + hi) * 0.5f, origin, size), 0, tiles - 1);
            }
            return new Cuts(cuts, tileOf);
        }

        /// <summary>The interval a coordinate lies in; one on a cut belongs to the interval above it.</summary>
        public int IntervalOf(float v)
        {
            int lo = 0, hi = At.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (At[mid] <= v) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }

    private sealed class Cell
    {
        public readonly List<MeshBuffers> Chunks = [];
        public float Area;

        /// <summary>Holds triangles of a mesh lit whole.</summary>
        public bool Whole;

        /// <summary>The chunk to write to, with room for this many more vertices.</summary>
        public MeshBuffers Room(int vertices)
        {
            if (Chunks.Count == 0 || Chunks[^1].VertexCount + vertices > MeshBuffers.MaxVertices) Chunks.Add(new MeshBuffers());
            return Chunks[^1];
        }
    }
}

/// <summary>
/// One draw's worth of a tile: its vertex arrays, their bounds in mirrored GL space, and which of the grid's lights
/// can light them (bit i for light i).
/// </summary>
internal sealed record CellChunk(int X, int Z, MeshBuffers Buffers, Vector3 Min, Vector3 Max, ulong Lights);
