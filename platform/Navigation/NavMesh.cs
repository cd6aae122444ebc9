using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stillhouse.Platform;

/// <summary>
/// A baked navigation mesh. The bake is a heightfield method (grid cells of 0.1 m by default):
/// 1. every source triangle is rasterised conservatively into a grid of columns of solid spans (convex solids fill
///    their columns), a span's top being walkable where its triangle is no steeper than the slope limit;
/// 2. a low solid on a walkable top (a step, a kerb) counts as walkable too; a walkable top with less than the agent's
///    height of free space above it is dropped;
/// 3. the remaining tops become cells, joined to the cell beside them when the step between them is within the step
///    height and the free space they share is as tall as the agent;
/// 4. a cell is kept when its centre lies the agent radius (less a fraction of a cell) from every cell centre it is
///    not joined to (walls, drops, steps too high), by a Euclidean distance transform in two sweeps (8SSEDT);
/// 5. the kept cells are cut, tile by tile, into rectangles of mutually joined cells: the polygons of the mesh. Shared
///    rectangle edges are the portals an A* search crosses; a funnel pass pulls the path straight through them.
/// Obstacles block cells at run time and only their tiles are cut again. Steps 1 to 5 work on bands of rows or on
/// tiles side by side on the thread pool; each band and tile reads only its own input and the split is fixed, so the
/// same geometry always bakes the same mesh, on any machine.
/// </summary>
public sealed partial class NavMesh
{
    private const int BandCount = 16;
    private static readonly int[] Dx = [-1, 0, 1, 0];
    private static readonly int[] Dz = [0, 1, 0, -1];

    private readonly int[] _columnStart;
    private readonly float[] _y;
    private readonly uint[] _conn;
    private readonly int[] _spanColumn;
    private readonly bool[] _open;
    private readonly int[] _dirOffset;

    private NavMesh(NavBakeSettings settings, int width, int depth, float originX, float originZ, int[] columnStart, float[] y, uint[] conn,
        int[] spanColumn, bool[] open)
    {
        Settings = settings;
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = settings.CellSize;
        _columnStart = columnStart;
        _y = y;
        _conn = conn;
        _spanColumn = spanColumn;
        _open = open;
        _dirOffset = [-1, width, 1, -width];
        _blocked = new bool[y.Length];
        _nodeOf = new int[y.Length];
        Array.Fill(_nodeOf, -1);
        TileSize = settings.TileSize;
        TilesX = (width + TileSize - 1) / TileSize;
        TilesZ = (depth + TileSize - 1) / TileSize;
        _tileNodes = new List<int>[TilesX * TilesZ];
        for (int i = 0; i < _tileNodes.Length; i++) _tileNodes[i] = [];
        _rowA = new int[TileSize];
        _rowB = new int[TileSize];
    }

    public NavBakeSettings Settings { get; }
    public int Width { get; }
    public int Depth { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }

    /// <summary>Cells with a walkable top (before the agent radius is taken off).</summary>
    public int CellCount => _y.Length;

    /// <summary>Cells an agent's centre may stand on, not counting obstacles.</summary>
    public int OpenCellCount { get; private set; }

    /// <summary>Bumped whenever obstacles change the polygons.</summary>
    public int Version { get; private set; }

    public TimeSpan BakeTime { get; private set; }

    /// <summary>Bakes a mesh from geometry sources, in the order given.</summary>
    public static NavMesh Bake(NavBakeSettings settings, IReadOnlyList<INavGeometry> sources)
    {
        settings.Validate();
        long started = Stopwatch.GetTimestamp();
        float cs = settings.CellSize;
        float climb = settings.StepHeight;

        var triangles = new List<List<Vector3>>(sources.Count);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var source in sources)
        {
            var list = new List<Vector3>();
            source.GetNavTriangles(list);
            if (list.Count % 3 != 0) throw new InvalidOperationException($"Navigation source {source} gave {list.Count} points, not whole triangles.");
            foreach (var p in list)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    throw new InvalidOperationException($"Navigation source {source} gave a point that is not finite ({p}).");
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }
            triangles.Add(list);
        }
        if (minX > maxX)
        {
            minX = maxX = minZ = maxZ = 0;
        }
        // Grid lines on multiples of the cell size keep a level's walls where its author put them relative to the cells.
        float originX = (MathF.Floor(minX / cs) - 1) * cs;
        float originZ = (MathF.Floor(minZ / cs) - 1) * cs;
        int width = (int)MathF.Ceiling((maxX - originX) / cs) + 2;
        int depth = (int)MathF.Ceiling((maxZ - originZ) / cs) + 2;
        if ((long)width * depth > 40_000_000L || width > 30_000 || depth > 30_000)
            throw new InvalidOperationException($"The level spans {maxX - minX:0} m × {maxZ - minZ:0} m: too many cells at {cs} m; use a larger cell size.");

        // Bands of rows rasterise side by side; the band size is fixed, so the result never depends on the machine.
        int bandRows = Math.Max(16, (depth + BandCount - 1) / BandCount);
        int bandCount = (depth + bandRows - 1) / bandRows;
        var bands = new Heightfield[bandCount];
        float minWalkNormal = MathF.Cos(settings.MaxSlope * Rotations.DegToRad) - 1e-4f;
        var walkable = new bool[sources.Count];
        var convex = new bool[sources.Count];
        for (int i = 0; i < sources.Count; i++)
        {
            walkable[i] = sources[i].NavArea == NavArea.Walkable;
            convex[i] = sources[i].IsConvexSolid;
        }
        Parallel.For(0, bandCount, b =>
        {
            int first = b * bandRows;
            var field = new Heightfield(width, first, Math.Min(bandRows, depth - first), originX, originZ, cs, climb);
            for (int i = 0; i < triangles.Count; i++) field.AddSource(triangles[i], walkable[i], convex[i], minWalkNormal);
            bands[b] = field;
        });
        var mesh = Compact(settings, bands, width, depth, originX, originZ);
        mesh.Erode();
        mesh.BuildAllTiles();
        mesh.BakeTime = Stopwatch.GetElapsedTime(started);
        return mesh;
    }

    /// <summary>Keeps the walkable tops with room for the agent above them and joins neighbouring ones.</summary>
    private static NavMesh Compact(NavBakeSettings settings, Heightfield[] bands, int width, int depth, float originX, float originZ)
    {
        int columns = width * depth;
        float height = settings.AgentHeight;
        float climb = settings.StepHeight;
        var columnStart = new int[columns + 1];

        // A low obstacle on a walkable top (a step, a kerb) is climbed onto, so its top counts as walkable too.
        // Each band counts its columns' cells (kept in columnStart for now), then a running sum places them.
        Parallel.For(0, bands.Length, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (b) =>
        {
            var field = bands[b];
            var head = field.Head;
            var min = field.Min;
            var max = field.Max;
            var next = field.Next;
            var walk = field.Walk;
            int offset = field.FirstRow * width;
            for (int c = 0; c < head.Length; c++)
            {
                bool previousWalk = false;
                float previousTop = 0;
                int cells = 0;
                for (int s = head[c]; s >= 0; s = next[s])
                {
                    bool w = walk[s];
                    if (!w && previousWalk && max[s] - previousTop <= climb) walk[s] = true;
                    previousWalk = w;
                    previousTop = max[s];
                    int n = next[s];
                    float ceiling = n >= 0 ? min[n] : float.PositiveInfinity;
                    if (walk[s] && ceiling - max[s] >= height) cells++;
                }
                columnStart[offset + c] = cells;
            }
        });
        int count = 0;
        for (int c = 0; c < columns; c++)
        {
            int cells = columnStart[c];
            if (cells > 127) throw new InvalidOperationException("More than 127 walkable layers above one cell of the level.");
            columnStart[c] = count;
            count += cells;
        }
        columnStart[columns] = count;

        var y = new float[count];
        var ceil = new float[count];
        var spanColumn = new int[count];
        Parallel.For(0, bands.Length, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (b) =>
        {
            var field = bands[b];
            var head = field.Head;
            var min = field.Min;
            var max = field.Max;
            var next = field.Next;
            var walk = field.Walk;
            int offset = field.FirstRow * width;
            for (int c = 0; c < head.Length; c++)
            {
                int k = columnStart[offset + c];
                for (int s = head[c]; s >= 0; s = next[s])
                {
                    int n = next[s];
                    float ceiling = n >= 0 ? min[n] : float.PositiveInfinity;
                    if (!walk[s] || ceiling - max[s] < height) continue;
                    y[k] = max[s];
                    ceil[k] = ceiling;
                    spanColumn[k] = offset + c;
                    k++;
                }
            }
        });

        // Each cell finds its own joins, so rows are independent. Two cells of a column cannot both join one
        // neighbour: they would need to be within a step of each other and yet an agent's height apart.
        var conn = new uint[count];
        Parallel.For(0, (depth + 63) / 64, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (band) =>
        {
            int zEnd = Math.Min(depth, (band + 1) * 64);
            for (int z = band * 64; z < zEnd; z++)
            {
                for (int x = 0; x < width; x++)
                {
                    int c = z * width + x;
                    int end = columnStart[c + 1];
                    for (int s = columnStart[c]; s < end; s++)
                    {
                        float ys = y[s], cs = ceil[s];
                        uint packed = 0xFFFFFFFFu;
                        if (x > 0) packed = Join(packed, ys, cs, c - 1, 0);
                        if (z + 1 < depth) packed = Join(packed, ys, cs, c + width, 1);
                        if (x + 1 < width) packed = Join(packed, ys, cs, c + 1, 2);
                        if (z > 0) packed = Join(packed, ys, cs, c - width, 3);
                        conn[s] = packed;
                    }
                }
            }
        });

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        uint Join(uint packed, float ys, float cs, int nc, int dir)
        {
            int first = columnStart[nc], last = columnStart[nc + 1];
            for (int t = first; t < last; t++)
            {
                float yt = y[t];
                if (MathF.Abs(yt - ys) > climb) continue;
                if (MathF.Min(cs, ceil[t]) - MathF.Max(ys, yt) < height) continue;
                return (packed & ~(0xFFu << (dir * 8))) | ((uint)(t - first) << (dir * 8));
            }
            return packed;
        }

        return new NavMesh(settings, width, depth, originX, originZ, columnStart, y, conn, spanColumn, new bool[count]);
    }

    /// <summary>
    /// Marks the cells whose centre is at least the agent radius from every cell it cannot step to. Each cell keeps
    /// the nearest such "wall" cell found so far; two sweeps over the joined cells (8SSEDT) pass them on. Bands of rows
    /// are swept side by side, each with a margin of rows above and below wide enough that a wall within the radius of
    /// one of its cells is always seen; only blocks of cells near a wall are swept at all.
    /// </summary>
    private void Erode()
    {
        int width = Width, depth = Depth;
        var columnStart = _columnStart;
        var conn = _conn;
        int reach = (int)MathF.Ceiling(Settings.AgentRadius / CellSize);
        int blockCells = Math.Max(8, reach + 1);
        int blocksX = (width + blockCells - 1) / blockCells, blocksZ = (depth + blockCells - 1) / blockCells;
        var near = new bool[blocksX * blocksZ];
        const int bandRows = 64;
        int bands = (depth + bandRows - 1) / bandRows;
        Parallel.For(0, bands, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (band) =>
        {
            int zEnd = Math.Min(depth, (band + 1) * bandRows);
            for (int z = band * bandRows; z < zEnd; z++)
            {
                int bz = z / blockCells;
                for (int x = 0; x < width; x++)
                {
                    int c = z * width + x;
                    for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                    {
                        if ((conn[s] & 0x80808080u) == 0) continue; // joined all round (layer indices stay below 128)
                        int bx = x / blockCells;
                        // Several bands may mark one block; they all write true, so the mask is the same every time.
                        for (int oz = Math.Max(0, bz - 1); oz <= Math.Min(blocksZ - 1, bz + 1); oz++)
                            for (int ox = Math.Max(0, bx - 1); ox <= Math.Min(blocksX - 1, bx + 1); ox++)
                                near[oz * blocksX + ox] = true;
                    }
                }
            }
        });

        // Distances run between cell centres, and a wall's cells reach up to half a cell's diagonal past its face, so
        // the test allows 0.45 of a cell less than the radius: a doorway one cell wider than the agent (0.9 m for a
        // 0.4 m radius on 0.1 m cells) then stays open at any angle to the grid.
        float r = Settings.AgentRadius / CellSize - 0.45f;
        float r2 = r * r;
        int margin = reach + 4;
        var openCounts = new int[bands];
        Parallel.For(0, bands, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (band) =>
        {
            int z0 = band * bandRows, z1 = Math.Min(depth, z0 + bandRows);
            int zA = Math.Max(0, z0 - margin), zB = Math.Min(depth, z1 + margin);
            int baseSpan = columnStart[zA * width], endSpan = columnStart[zB * width];
            var sweep = new Sweep(columnStart, conn, width, baseSpan, endSpan);
            sweep.Run(zA, zB, near, blockCells, blocksX);
            int open = 0;
            for (int s = columnStart[z0 * width]; s < columnStart[z1 * width]; s++)
            {
                bool ok = sweep.Dist[s - baseSpan] >= r2;
                _open[s] = ok;
                if (ok) open++;
            }
            openCounts[band] = open;
        });
        OpenCellCount = openCounts.Sum();
    }

    /// <summary>The distance sweeps over a range of rows, on arrays of their own.</summary>
    private sealed class Sweep(int[] columnStart, uint[] conn, int width, int baseSpan, int endSpan)
    {
        private readonly short[] _seedX = new short[endSpan - baseSpan];
        private readonly short[] _seedZ = new short[endSpan - baseSpan];
        public readonly int[] Dist = new int[endSpan - baseSpan];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(int zA, int zB, bool[] near, int blockCells, int blocksX)
        {
            var dist = Dist;
            Array.Fill(dist, int.MaxValue);
            for (int z = zA; z < zB; z++)
            {
                for (int x = 0; x < width; x++)
                {
                    int c = z * width + x;
                    for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                    {
                        uint packed = conn[s];
                        if ((packed & 0x80808080u) == 0) continue;
                        for (int dir = 0; dir < 4; dir++)
                        {
                            if (((packed >> (dir * 8)) & 0xFF) != 0xFF) continue;
                            _seedX[s - baseSpan] = (short)(x + Dx[dir]);
                            _seedZ[s - baseSpan] = (short)(z + Dz[dir]);
                            dist[s - baseSpan] = 1;
                            break;
                        }
                    }
                }
            }

            for (int z = zA; z < zB; z++)
            {
                int rowBlocks = z / blockCells * blocksX;
                for (int x = 0; x < width; x++)
                {
                    if (!near[rowBlocks + x / blockCells])
                    {
                        x = (x / blockCells + 1) * blockCells - 1;
                        continue;
                    }
                    int c = z * width + x;
                    for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                    {
                        if (dist[s - baseSpan] <= 1) continue;
                        int south = Nb(s, c - width, 3);
                        Relax(s, x, z, Nb(s, c - 1, 0));
                        Relax(s, x, z, south);
                        if (south >= 0)
                        {
                            Relax(s, x, z, Nb(south, c - width - 1, 0));
                            Relax(s, x, z, Nb(south, c - width + 1, 2));
                        }
                    }
                }
                for (int x = width - 1; x >= 0; x--)
                {
                    if (!near[rowBlocks + x / blockCells])
                    {
                        x = x / blockCells * blockCells;
                        continue;
                    }
                    int c = z * width + x;
                    for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                        if (dist[s - baseSpan] > 1) Relax(s, x, z, Nb(s, c + 1, 2));
                }
            }
            for (int z = zB - 1; z >= zA; z--)
            {
                int rowBlocks = z / blockCells * blocksX;
                for (int x = width - 1; x >= 0; x--)
                {
                    if (!near[rowBlocks + x / blockCells])
                    {
                        x = x / blockCells * blockCells;
                        continue;
                    }
                    int c = z * width + x;
                    for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                    {
                        if (dist[s - baseSpan] <= 1) continue;
                        int north = Nb(s, c + width, 1);
                        Relax(s, x, z, Nb(s, c + 1, 2));
                        Relax(s, x, z, north);
                        if (north >= 0)
                        {
                            Relax(s, x, z, Nb(north, c + width - 1, 0));
                            Relax(s, x, z, Nb(north, c + width + 1, 2));
                        }
                    }
                }
                for (int x = 0; x < width; x++)
                {
                    if (!near[rowBlocks + x / blockCells])
                    {
                        x = (x / blockCells + 1) * blockCells - 1;
                        continue;
                    }
                    int c = z * width + x;
                    for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                        if (dist[s - baseSpan] > 1) Relax(s, x, z, Nb(s, c - 1, 0));
                }
            }
        }

        /// <summary>The neighbour of cell s towards column nc, or −1 when there is none or it lies outside these rows.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Nb(int s, int nc, int dir)
        {
            if (s < 0) return -1;
            uint layer = (conn[s] >> (dir * 8)) & 0xFF;
            if (layer == 0xFF) return -1;
            int t = columnStart[nc] + (int)layer;
            return t >= baseSpan && t < endSpan ? t : -1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Relax(int s, int x, int z, int from)
        {
            if (from < 0) return;
            int f = from - baseSpan;
            if (Dist[f] == int.MaxValue) return;
            int dx = x - _seedX[f], dz = z - _seedZ[f];
            int d = dx * dx + dz * dz;
            int i = s - baseSpan;
            if (d < Dist[i])
            {
                Dist[i] = d;
                _seedX[i] = _seedX[f];
                _seedZ[i] = _seedZ[f];
            }
        }
    }

    /// <summary>The cell joined to this one in a direction (0 −x, 1 +z, 2 +x, 3 −z), or −1.</summary>
    internal int Neighbour(int span, int dir)
    {
        uint layer = (_conn[span] >> (dir * 8)) & 0xFF;
        if (layer == 0xFF) return -1;
        return _columnStart[_spanColumn[span] + _dirOffset[dir]] + (int)layer;
    }
}
