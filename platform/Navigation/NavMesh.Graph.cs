using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stillhouse.Platform;

public sealed partial class NavMesh
{
    private readonly bool[] _blocked;
    private readonly int[] _nodeOf;
    private readonly List<int>[] _tileNodes;
    private readonly List<Node> _nodes = [];
    private readonly Stack<int> _freeNodes = new();
    private int[] _rowA;
    private int[] _rowB;
    private int _markStamp;
    private readonly List<Rect> _rects = [];
    private readonly List<int> _affected = [];
    private readonly List<int> _fresh = [];
    private readonly List<ObstacleFootprint> _near = [];
    private int[] _edgeStart = [];
    private int[] _edgeTo = [];
    private Vector3[] _edgeMid = [];
    private SearchBox[] _box = [];

    public int TileSize { get; }
    public int TilesX { get; }
    public int TilesZ { get; }

    /// <summary>Polygons (rectangles of cells) the mesh has now.</summary>
    public int PolygonCount { get; private set; }

    /// <summary>A rectangle of mutually joined open cells, inclusive cell bounds, with its portals to the others.</summary>
    internal sealed class Node
    {
        public int X0, Z0, X1, Z1;
        public int Tile;
        public int Generation;
        public bool Alive;
        public float MinY, MaxY;
        public readonly List<Link> Links = new(8);

        /// <summary>The links as the search reads them: where they lead and their midpoints, side by side.</summary>
        public readonly List<Edge> Edges = new(8);

        /// <summary>Marks the nodes a rebuild made, so it does not link them twice.</summary>
        public int Stamp;
    }

    /// <summary>A rectangle of cells, bounds included.</summary>
    internal readonly record struct CellRect(int X0, int Z0, int X1, int Z1);

    internal readonly record struct Edge(int To, Vector3 Mid);

    /// <summary>A node's box in world units, for the search's distance to the goal.</summary>
    internal readonly record struct SearchBox(float X0, float Z0, float X1, float Z1, float MinY, float MaxY)
    {
        public float Distance2(Vector3 p)
        {
            float dx = p.X < X0 ? X0 - p.X : p.X > X1 ? p.X - X1 : 0;
            float dz = p.Z < Z0 ? Z0 - p.Z : p.Z > Z1 ? p.Z - Z1 : 0;
            float dy = p.Y < MinY ? MinY - p.Y : p.Y > MaxY ? p.Y - MaxY : 0;
            return dx * dx + dz * dz + dy * dy;
        }
    }

    /// <summary>A portal: part of a node's side shared with another node. A is its end at the lower coordinate.</summary>
    internal readonly record struct Link(int To, Vector3 A, Vector3 B, int Dir)
    {
        public Vector3 Mid { get; } = 0.5f * (A + B);
    }

    internal Node NodeAt(int id) => _nodes[id];
    internal int NodeOf(int span) => _nodeOf[span];

    internal bool IsCurrent(int node, int generation) =>
        (uint)node < (uint)_nodes.Count && _nodes[node].Alive && _nodes[node].Generation == generation;

    private bool IsFree(int span) => _open[span] && !_blocked[span] && _nodeOf[span] == -1;

    /// <summary>A rectangle cut from a tile, before it becomes a node.</summary>
    private readonly record struct Rect(int X0, int Z0, int X1, int Z1, float MinY, float MaxY);

    /// <summary>The first cut: tiles side by side, then node ids handed out in tile order, so every bake numbers alike.</summary>
    private void BuildAllTiles()
    {
        int tiles = _tileNodes.Length;
        var rects = new List<Rect>[tiles];
        Parallel.For(0, tiles, () => (new int[TileSize], new int[TileSize]), (t, _, rows) =>
        {
            var list = new List<Rect>();
            TileBounds(t, out int x0, out int z0, out int x1, out int z1);
            CutRegion(x0, z0, x1, z1, list, rows.Item1, rows.Item2);
            rects[t] = list;
            return rows;
        }, _ => { });
        for (int t = 0; t < tiles; t++)
            foreach (var rect in rects[t]) _tileNodes[t].Add(NewNode(t, rect));
        Parallel.For(0, tiles, t =>
        {
            TileBounds(t, out int x0, out int z0, out int x1, out int z1);
            Renumber(x0, z0, x1, z1, _tileNodes[t]);
        });
        Parallel.For(0, tiles, LinkTile);
        FlattenEdges();
    }

    /// <summary>
    /// Sets the blocked flags under changed obstacles (each region: where a footprint was and where it is now). Where
    /// an open cell changed, the polygons over the region are cut again, only those: the new ones and the polygons
    /// around them re-link, and the version goes up so agents can check their paths.
    /// </summary>
    internal void Rebuild(List<CellRect> regions, IReadOnlyList<ObstacleFootprint> footprints)
    {
        bool changed = false;
        foreach (var region in regions)
        {
            int rx0 = Math.Max(0, region.X0), rz0 = Math.Max(0, region.Z0);
            int rx1 = Math.Min(Width - 1, region.X1), rz1 = Math.Min(Depth - 1, region.Z1);
            if (rx1 < rx0 || rz1 < rz0) continue;
            for (int tz = rz0 / TileSize; tz <= rz1 / TileSize; tz++)
                for (int tx = rx0 / TileSize; tx <= rx1 / TileSize; tx++)
                {
                    int t = tz * TilesX + tx;
                    TileBounds(t, out int x0, out int z0, out int x1, out int z1);
                    var r = new CellRect(Math.Max(rx0, x0), Math.Max(rz0, z0), Math.Min(rx1, x1 - 1), Math.Min(rz1, z1 - 1));
                    if (!MarkBlocked(r, footprints)) continue;
                    Recut(t, r);
                    changed = true;
                }
        }
        if (!changed) return;
        FlattenEdges();
        Version++;
    }

    /// <summary>
    /// Cuts again the polygons of a tile inside a block-aligned region around a change, and re-links what borders
    /// them. A polygon reaching out of the region keeps its parts outside as bands of their own; as the region snaps
    /// to blocks, a door swinging frame after frame re-cuts the same few blocks and leaves the bands alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Recut(int tile, CellRect r)
    {
        const int block = 16, margin = 2;
        var list = _tileNodes[tile];
        TileBounds(tile, out int tx0, out int tz0, out int tx1, out int tz1);
        int qx0 = Math.Max(tx0, (r.X0 - margin) / block * block), qz0 = Math.Max(tz0, (r.Z0 - margin) / block * block);
        int qx1 = Math.Min(tx1 - 1, ((r.X1 + margin) / block + 1) * block - 1), qz1 = Math.Min(tz1 - 1, ((r.Z1 + margin) / block + 1) * block - 1);
        _affected.Clear();
        foreach (int id in list)
        {
            var n = _nodes[id];
            if (n.X1 >= qx0 && n.X0 <= qx1 && n.Z1 >= qz0 && n.Z0 <= qz1) _affected.Add(id);
        }

        // Bands first, then the region's own rectangles; the cut numbers on from the bands.
        _rects.Clear();
        int ux0 = qx0, uz0 = qz0, ux1 = qx1, uz1 = qz1;
        foreach (int id in _affected)
        {
            var n = _nodes[id];
            ux0 = Math.Min(ux0, n.X0);
            uz0 = Math.Min(uz0, n.Z0);
            ux1 = Math.Max(ux1, n.X1);
            uz1 = Math.Max(uz1, n.Z1);
            int zm0 = Math.Max(n.Z0, qz0), zm1 = Math.Min(n.Z1, qz1);
            int below = n.Z0 < qz0 ? AddBand(n.X0, n.Z0, n.X1, Math.Min(n.Z1, qz0 - 1), n) : -1;
            int above = n.Z1 > qz1 ? AddBand(n.X0, Math.Max(n.Z0, qz1 + 1), n.X1, n.Z1, n) : -1;
            int left = zm0 <= zm1 && n.X0 < qx0 ? AddBand(n.X0, zm0, Math.Min(n.X1, qx0 - 1), zm1, n) : -1;
            int right = zm0 <= zm1 && n.X1 > qx1 ? AddBand(Math.Max(n.X0, qx1 + 1), zm0, n.X1, zm1, n) : -1;
            for (int z = n.Z0; z <= n.Z1; z++)
                for (int x = n.X0; x <= n.X1; x++)
                {
                    int s = SpanOfNode(z * Width + x, id);
                    if (s < 0) continue;
                    int band = z < qz0 ? below : z > qz1 ? above : x < qx0 ? left : x > qx1 ? right : -1;
                    _nodeOf[s] = band < 0 ? -1 : -2 - band;
                }
            FreeNode(id);
            list.Remove(id);
        }
        CutRegion(qx0, qz0, qx1 + 1, qz1 + 1, _rects, _rowA, _rowB);

        _fresh.Clear();
        int stamp = ++_markStamp;
        foreach (var rect in _rects)
        {
            int id = NewNode(tile, rect);
            _nodes[id].Stamp = stamp;
            list.Add(id);
            _fresh.Add(id);
        }
        Renumber(ux0, uz0, ux1 + 1, uz1 + 1, _fresh);
        foreach (int id in _fresh) LinkNode(id);

        // Polygons beside what was cut had portals into the old ones.
        int ex0 = ux0 - 1, ez0 = uz0 - 1, ex1 = ux1 + 1, ez1 = uz1 + 1;
        for (int tz = Math.Max(0, ez0) / TileSize; tz <= Math.Min(Depth - 1, ez1) / TileSize; tz++)
            for (int tx = Math.Max(0, ex0) / TileSize; tx <= Math.Min(Width - 1, ex1) / TileSize; tx++)
                foreach (int id in _tileNodes[tz * TilesX + tx])
                {
                    var n = _nodes[id];
                    if (n.Stamp == stamp || n.X1 < ex0 || n.X0 > ex1 || n.Z1 < ez0 || n.Z0 > ez1) continue;
                    LinkNode(id);
                }
    }

    /// <summary>A part of a polygon kept as it is; its height range is the polygon's, which holds it.</summary>
    private int AddBand(int x0, int z0, int x1, int z1, Node from)
    {
        _rects.Add(new Rect(x0, z0, x1, z1, from.MinY, from.MaxY));
        return _rects.Count - 1;
    }

    /// <summary>
    /// Lays every node's edges and box side by side in flat arrays, which is what the search reads: a polygon's
    /// edges are then one run of memory instead of three objects. The arrays keep spare room and are reused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlattenEdges()
    {
        int nodes = _nodes.Count;
        int edges = 0;
        for (int id = 0; id < nodes; id++) edges += _nodes[id].Edges.Count;
        if (_edgeStart.Length < nodes + 1)
        {
            int size = nodes + nodes / 2 + 64;
            _edgeStart = new int[size + 1];
            _box = new SearchBox[size];
        }
        if (_edgeTo.Length < edges)
        {
            int size = edges + edges / 2 + 256;
            _edgeTo = new int[size];
            _edgeMid = new Vector3[size];
        }
        int e = 0;
        float cs = CellSize;
        for (int id = 0; id < nodes; id++)
        {
            _edgeStart[id] = e;
            var node = _nodes[id];
            _box[id] = new SearchBox(OriginX + node.X0 * cs, OriginZ + node.Z0 * cs, OriginX + (node.X1 + 1) * cs, OriginZ + (node.Z1 + 1) * cs,
                node.MinY, node.MaxY);
            foreach (var edge in node.Edges)
            {
                _edgeTo[e] = edge.To;
                _edgeMid[e] = edge.Mid;
                e++;
            }
        }
        _edgeStart[nodes] = e;
    }

    /// <summary>The cut marks cells with their rectangle's place in its list (−2, −3, ...); this gives them the node ids.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Renumber(int x0, int z0, int x1, int z1, List<int> ids)
    {
        for (int z = z0; z < z1; z++)
            for (int s = _columnStart[z * Width + x0], end = _columnStart[z * Width + x1]; s < end; s++)
            {
                int mark = _nodeOf[s];
                if (mark <= -2) _nodeOf[s] = ids[-2 - mark];
            }
    }

    /// <summary>Sets the blocked flags of a region's cells from the obstacles; whether an open cell changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MarkBlocked(CellRect r, IReadOnlyList<ObstacleFootprint> footprints)
    {
        _near.Clear();
        for (int f = 0; f < footprints.Count; f++)
        {
            var fp = footprints[f];
            if (fp.Active && fp.X1 >= r.X0 && fp.X0 <= r.X1 && fp.Z1 >= r.Z0 && fp.Z0 <= r.Z1) _near.Add(fp);
        }
        float radius = Settings.AgentRadius;
        float height = Settings.AgentHeight;
        bool changed = false;
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            float cz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = r.X0; x <= r.X1; x++)
            {
                int c = z * Width + x;
                int first = _columnStart[c], end = _columnStart[c + 1];
                if (first == end) continue;
                float cx = OriginX + (x + 0.5f) * CellSize;
                for (int s = first; s < end; s++)
                {
                    bool blocked = false;
                    float y = _y[s];
                    foreach (var fp in _near)
                    {
                        if (x < fp.X0 || x > fp.X1 || z < fp.Z0 || z > fp.Z1 || fp.MaxY < y - 0.1f || fp.MinY > y + height) continue;
                        if (!fp.Covers(cx, cz, radius)) continue;
                        blocked = true;
                        break;
                    }
                    if (blocked == _blocked[s]) continue;
                    _blocked[s] = blocked;
                    if (_open[s]) changed = true;
                }
            }
        }
        return changed;
    }

    private void TileBounds(int tile, out int x0, out int z0, out int x1, out int z1)
    {
        int tx = tile % TilesX, tz = tile / TilesX;
        x0 = tx * TileSize;
        z0 = tz * TileSize;
        x1 = Math.Min(Width, x0 + TileSize);
        z1 = Math.Min(Depth, z0 + TileSize);
    }

    /// <summary>
    /// Greedy cut of the free cells of a region (x0..x1, z0..z1, ends excluded) into rectangles. From each free cell in
    /// row order it grows two candidates, along +x then row by row along +z, and along +z then column by column along
    /// +x, and keeps the larger. Cells are marked with their rectangle's place in the list (−2 for the first);
    /// <see cref="Renumber"/> makes that an id.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CutRegion(int x0, int z0, int x1, int z1, List<Rect> output, int[] rowA, int[] rowB)
    {
        var columnStart = _columnStart;
        int width = Width;

        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = z * width + x;
                for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                {
                    if (!IsFree(s)) continue;
                    Grow(s, c, x1 - x, z1 - z, 2, 1, rowA, rowB, out int wa, out int ha);
                    Grow(s, c, z1 - z, x1 - x, 1, 2, rowA, rowB, out int hb, out int wb);
                    int w = wa, h = ha;
                    if (wb * hb > wa * ha)
                    {
                        w = wb;
                        h = hb;
                    }
                    output.Add(Mark(s, c, w, h, -2 - output.Count));
                }
            }
        }
    }

    /// <summary>
    /// Grows a rectangle of free, mutually joined cells from cell s (column c): first a line in direction
    /// <paramref name="along"/> (+x is 2, +z is 1; at most <paramref name="maxLength"/> cells), then whole lines
    /// beside it in direction <paramref name="across"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Grow(int s, int c, int maxLength, int maxLines, int along, int across, int[] line, int[] next, out int length, out int lines)
    {
        var conn = _conn;
        var columnStart = _columnStart;
        int alongStride = along == 2 ? 1 : Width;
        int acrossStride = across == 2 ? 1 : Width;
        int alongShift = along * 8, acrossShift = across * 8;
        length = 1;
        line[0] = s;
        for (int cur = s; length < maxLength; length++)
        {
            uint layer = (conn[cur] >> alongShift) & 0xFF;
            if (layer == 0xFF) break;
            int n = columnStart[c + length * alongStride] + (int)layer;
            if (!IsFree(n)) break;
            line[length] = n;
            cur = n;
        }
        lines = 1;
        while (lines < maxLines)
        {
            int lineColumn = c + lines * acrossStride;
            bool fits = true;
            for (int i = 0; i < length; i++)
            {
                uint layer = (conn[line[i]] >> acrossShift) & 0xFF;
                if (layer == 0xFF)
                {
                    fits = false;
                    break;
                }
                int first = columnStart[lineColumn + i * alongStride];
                int n = first + (int)layer;
                if (!IsFree(n) || (i > 0 && ((conn[next[i - 1]] >> alongShift) & 0xFF) != n - first))
                {
                    fits = false;
                    break;
                }
                next[i] = n;
            }
            if (!fits) break;
            (line, next) = (next, line);
            lines++;
        }
    }

    /// <summary>Marks the w × h cells from cell s (column c) along +x and +z, and gives their rectangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Rect Mark(int s, int c, int w, int h, int mark)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        int rowStart = s;
        for (int j = 0; j < h; j++)
        {
            int cur = rowStart;
            int rowColumn = c + j * Width;
            for (int i = 0; i < w; i++)
            {
                _nodeOf[cur] = mark;
                minY = MathF.Min(minY, _y[cur]);
                maxY = MathF.Max(maxY, _y[cur]);
                if (i + 1 < w) cur = _columnStart[rowColumn + i + 1] + (int)((_conn[cur] >> 16) & 0xFF);
            }
            if (j + 1 < h) rowStart = _columnStart[rowColumn + Width] + (int)((_conn[rowStart] >> 8) & 0xFF);
        }
        int x = c % Width, z = c / Width;
        return new Rect(x, z, x + w - 1, z + h - 1, minY, maxY);
    }

    private int NewNode(int tile, Rect rect)
    {
        int id = NewNode(tile);
        var node = _nodes[id];
        node.X0 = rect.X0;
        node.Z0 = rect.Z0;
        node.X1 = rect.X1;
        node.Z1 = rect.Z1;
        node.MinY = rect.MinY;
        node.MaxY = rect.MaxY;
        return id;
    }

    private int NewNode(int tile)
    {
        int id;
        if (_freeNodes.Count > 0)
        {
            id = _freeNodes.Pop();
        }
        else
        {
            id = _nodes.Count;
            _nodes.Add(new Node());
        }
        var node = _nodes[id];
        node.Alive = true;
        node.Generation++;
        node.Tile = tile;
        node.Links.Clear();
        node.Edges.Clear();
        PolygonCount++;
        return id;
    }

    private void FreeNode(int id)
    {
        var node = _nodes[id];
        if (!node.Alive) return;
        node.Alive = false;
        node.Generation++;
        node.Links.Clear();
        node.Edges.Clear();
        _freeNodes.Push(id);
        PolygonCount--;
    }

    private void LinkTile(int tile)
    {
        foreach (int id in _tileNodes[tile]) LinkNode(id);
    }

    /// <summary>Finds the runs of each side whose cells join cells of one other node: one portal per run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LinkNode(int id)
    {
        var node = _nodes[id];
        node.Links.Clear();
        node.Edges.Clear();
        for (int dir = 0; dir < 4; dir++)
        {
            bool alongZ = dir is 0 or 2;
            int fixedCoord = dir switch { 0 => node.X0, 2 => node.X1, 1 => node.Z1, _ => node.Z0 };
            int from = alongZ ? node.Z0 : node.X0, to = alongZ ? node.Z1 : node.X1;
            int runNode = -1, runStart = 0;
            float startY = 0, lastY = 0;
            for (int i = from; i <= to + 1; i++)
            {
                int other = -1;
                float y = 0;
                if (i <= to)
                {
                    int x = alongZ ? fixedCoord : i, z = alongZ ? i : fixedCoord;
                    int s = SpanOfNode(z * Width + x, id);
                    int t = s >= 0 ? Neighbour(s, dir) : -1;
                    if (t >= 0)
                    {
                        other = _nodeOf[t];
                        y = 0.5f * (_y[s] + _y[t]);
                    }
                }
                if (other == runNode)
                {
                    lastY = y;
                    continue;
                }
                if (runNode >= 0)
                {
                    var link = MakeLink(runNode, dir, fixedCoord, runStart, i - 1, startY, lastY);
                    node.Links.Add(link);
                    node.Edges.Add(new Edge(runNode, link.Mid));
                }
                runNode = other;
                runStart = i;
                startY = lastY = y;
            }
        }
    }

    private Link MakeLink(int to, int dir, int fixedCoord, int first, int last, float yFirst, float yLast)
    {
        float cs = CellSize;
        if (dir is 0 or 2)
        {
            float x = OriginX + (dir == 2 ? fixedCoord + 1 : fixedCoord) * cs;
            return new Link(to, new Vector3(x, yFirst, OriginZ + first * cs), new Vector3(x, yLast, OriginZ + (last + 1) * cs), dir);
        }
        float z = OriginZ + (dir == 1 ? fixedCoord + 1 : fixedCoord) * cs;
        return new Link(to, new Vector3(OriginX + first * cs, yFirst, z), new Vector3(OriginX + (last + 1) * cs, yLast, z), dir);
    }

    private int SpanOfNode(int column, int node)
    {
        for (int s = _columnStart[column]; s < _columnStart[column + 1]; s++)
            if (_nodeOf[s] == node) return s;
        return -1;
    }

    /// <summary>Appends four corners (a quad, on the surface) for every polygon, for the debug view.</summary>
    public void GetDebugPolygons(List<Vector3> quads)
    {
        float cs = CellSize;
        for (int id = 0; id < _nodes.Count; id++)
        {
            var node = _nodes[id];
            if (!node.Alive) continue;
            float x0 = OriginX + node.X0 * cs, x1 = OriginX + (node.X1 + 1) * cs;
            float z0 = OriginZ + node.Z0 * cs, z1 = OriginZ + (node.Z1 + 1) * cs;
            quads.Add(new Vector3(x0, CornerY(id, node.X0, node.Z0), z0));
            quads.Add(new Vector3(x1, CornerY(id, node.X1, node.Z0), z0));
            quads.Add(new Vector3(x1, CornerY(id, node.X1, node.Z1), z1));
            quads.Add(new Vector3(x0, CornerY(id, node.X0, node.Z1), z1));
        }
    }

    private float CornerY(int id, int x, int z)
    {
        int s = SpanOfNode(z * Width + x, id);
        return s >= 0 ? _y[s] : _nodes[id].MinY;
    }
}
