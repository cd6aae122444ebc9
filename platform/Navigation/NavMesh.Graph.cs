using System.Numerics;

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
    private int[] _tileMark = [];
    private int _markStamp;
    private readonly List<Rect> _rects = [];
    private readonly List<int> _relink = [];
    private readonly List<bool> _blockedBefore = [];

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
            CutRects(t, list, rows.Item1, rows.Item2);
            rects[t] = list;
            return rows;
        }, _ => { });
        for (int t = 0; t < tiles; t++)
            foreach (var rect in rects[t]) _tileNodes[t].Add(NewNode(t, rect));
        Parallel.For(0, tiles, Renumber);
        Parallel.For(0, tiles, LinkTile);
    }

    /// <summary>
    /// Blocks the cells under the obstacles in the given tiles and cuts again those whose open cells changed. A tile
    /// cut into the same rectangles keeps its nodes; the others get new ones, and they and their neighbours re-link.
    /// </summary>
    internal void RebuildTiles(List<int> tiles, IReadOnlyList<ObstacleFootprint> footprints)
    {
        if (tiles.Count == 0) return;
        if (_tileMark.Length != _tileNodes.Length) _tileMark = new int[_tileNodes.Length];
        int cut = ++_markStamp;
        _relink.Clear();
        foreach (int t in tiles)
        {
            if ((uint)t >= (uint)_tileNodes.Length || _tileMark[t] == cut) continue;
            _tileMark[t] = cut;
            if (!MarkBlocked(t, footprints)) continue;
            _rects.Clear();
            CutRects(t, _rects, _rowA, _rowB);
            var list = _tileNodes[t];
            if (!SameRects(list, _rects))
            {
                foreach (int id in list) FreeNode(id);
                list.Clear();
                foreach (var rect in _rects) list.Add(NewNode(t, rect));
                _relink.Add(t);
            }
            Renumber(t);
        }
        if (_relink.Count == 0) return;
        int linked = ++_markStamp;
        foreach (int t in _relink) _tileMark[t] = linked;
        foreach (int t in _relink)
        {
            LinkTile(t);
            // In the tiles around, only nodes on the shared edge can have portals into this one.
            int tx = t % TilesX, tz = t / TilesX;
            for (int d = 0; d < 4; d++)
            {
                int nx = tx + Dx[d], nz = tz + Dz[d];
                if ((uint)nx >= (uint)TilesX || (uint)nz >= (uint)TilesZ) continue;
                int n = nz * TilesX + nx;
                if (_tileMark[n] == linked) continue;
                TileBounds(n, out int bx0, out int bz0, out int bx1, out int bz1);
                foreach (int id in _tileNodes[n])
                {
                    var node = _nodes[id];
                    bool onEdge = d switch
                    {
                        0 => node.X1 == bx1 - 1, // this tile lies to the east of the neighbour
                        2 => node.X0 == bx0,
                        1 => node.Z0 == bz0,
                        _ => node.Z1 == bz1 - 1,
                    };
                    if (onEdge) LinkNode(id);
                }
            }
        }
        Version++;
    }

    private bool SameRects(List<int> nodes, List<Rect> rects)
    {
        if (nodes.Count != rects.Count) return false;
        for (int i = 0; i < rects.Count; i++)
        {
            var n = _nodes[nodes[i]];
            var r = rects[i];
            if (n.X0 != r.X0 || n.Z0 != r.Z0 || n.X1 != r.X1 || n.Z1 != r.Z1) return false;
        }
        return true;
    }

    /// <summary>The cut marks cells with their rectangle's place in the tile (−2, −3, ...); this gives them the node ids.</summary>
    private void Renumber(int tile)
    {
        var ids = _tileNodes[tile];
        TileBounds(tile, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z < z1; z++)
            for (int s = _columnStart[z * Width + x0], end = _columnStart[z * Width + x1]; s < end; s++)
            {
                int mark = _nodeOf[s];
                if (mark <= -2) _nodeOf[s] = ids[-2 - mark];
            }
    }

    internal void TileRange(int x0, int z0, int x1, int z1, List<int> output)
    {
        x0 = Math.Clamp(x0, 0, Width - 1);
        x1 = Math.Clamp(x1, 0, Width - 1);
        z0 = Math.Clamp(z0, 0, Depth - 1);
        z1 = Math.Clamp(z1, 0, Depth - 1);
        for (int tz = z0 / TileSize; tz <= z1 / TileSize; tz++)
            for (int tx = x0 / TileSize; tx <= x1 / TileSize; tx++)
                output.Add(tz * TilesX + tx);
    }

    /// <summary>Sets the blocked flags of a tile's cells from the obstacles; whether an open cell changed.</summary>
    private bool MarkBlocked(int tile, IReadOnlyList<ObstacleFootprint> footprints)
    {
        TileBounds(tile, out int x0, out int z0, out int x1, out int z1);
        _blockedBefore.Clear();
        for (int z = z0; z < z1; z++)
            for (int s = _columnStart[z * Width + x0], end = _columnStart[z * Width + x1]; s < end; s++)
            {
                _blockedBefore.Add(_blocked[s]);
                _blocked[s] = false;
            }
        float radius = Settings.AgentRadius;
        float height = Settings.AgentHeight;
        for (int f = 0; f < footprints.Count; f++)
        {
            var fp = footprints[f];
            if (!fp.Active) continue;
            int fx0 = Math.Max(x0, fp.X0), fx1 = Math.Min(x1 - 1, fp.X1);
            int fz0 = Math.Max(z0, fp.Z0), fz1 = Math.Min(z1 - 1, fp.Z1);
            for (int z = fz0; z <= fz1; z++)
            {
                float cz = OriginZ + (z + 0.5f) * CellSize;
                for (int x = fx0; x <= fx1; x++)
                {
                    int c = z * Width + x;
                    int first = _columnStart[c], end = _columnStart[c + 1];
                    if (first == end) continue;
                    float cx = OriginX + (x + 0.5f) * CellSize;
                    if (!fp.Covers(cx, cz, radius)) continue;
                    for (int s = first; s < end; s++)
                        if (fp.MaxY >= _y[s] - 0.1f && fp.MinY <= _y[s] + height) _blocked[s] = true;
                }
            }
        }
        bool changed = false;
        int k = 0;
        for (int z = z0; z < z1; z++)
            for (int s = _columnStart[z * Width + x0], end = _columnStart[z * Width + x1]; s < end; s++, k++)
                if (_blockedBefore[k] != _blocked[s] && _open[s]) changed = true;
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
    /// Greedy cut of a tile's free cells into rectangles: grow along +x, then add rows along +z while they fit. Cells
    /// are marked with their rectangle's place in the list (−2 for the first); <see cref="Renumber"/> makes that an id.
    /// </summary>
    private void CutRects(int tile, List<Rect> output, int[] rowA, int[] rowB)
    {
        TileBounds(tile, out int x0, out int z0, out int x1, out int z1);
        var columnStart = _columnStart;
        var conn = _conn;
        var nodeOf = _nodeOf;
        int width = Width;
        for (int z = z0; z < z1; z++)
        {
            int from = columnStart[z * width + x0], to = columnStart[z * width + x1];
            Array.Fill(nodeOf, -1, from, to - from);
        }

        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = z * width + x;
                for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                {
                    if (!IsFree(s)) continue;
                    int mark = -2 - output.Count;
                    int w = 1;
                    rowA[0] = s;
                    nodeOf[s] = mark;
                    float minY = _y[s], maxY = _y[s];
                    for (int cur = s; x + w < x1; w++)
                    {
                        uint layer = (conn[cur] >> 16) & 0xFF;
                        if (layer == 0xFF) break;
                        int n = columnStart[c + w] + (int)layer;
                        if (!IsFree(n)) break;
                        rowA[w] = n;
                        nodeOf[n] = mark;
                        minY = MathF.Min(minY, _y[n]);
                        maxY = MathF.Max(maxY, _y[n]);
                        cur = n;
                    }
                    int h = 1;
                    while (z + h < z1)
                    {
                        bool fits = true;
                        int rowColumn = c + h * width;
                        for (int i = 0; i < w; i++)
                        {
                            uint layer = (conn[rowA[i]] >> 8) & 0xFF;
                            if (layer == 0xFF)
                            {
                                fits = false;
                                break;
                            }
                            int up = columnStart[rowColumn + i] + (int)layer;
                            if (!IsFree(up) || (i > 0 && ((conn[rowB[i - 1]] >> 16) & 0xFF) != up - columnStart[rowColumn + i]))
                            {
                                fits = false;
                                break;
                            }
                            rowB[i] = up;
                        }
                        if (!fits) break;
                        for (int i = 0; i < w; i++)
                        {
                            int up = rowB[i];
                            nodeOf[up] = mark;
                            minY = MathF.Min(minY, _y[up]);
                            maxY = MathF.Max(maxY, _y[up]);
                        }
                        (rowA, rowB) = (rowB, rowA);
                        h++;
                    }
                    output.Add(new Rect(x, z, x + w - 1, z + h - 1, minY, maxY));
                }
            }
        }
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
        _freeNodes.Push(id);
        PolygonCount--;
    }

    private void LinkTile(int tile)
    {
        foreach (int id in _tileNodes[tile]) LinkNode(id);
    }

    /// <summary>Finds the runs of each side whose cells join cells of one other node: one portal per run.</summary>
    private void LinkNode(int id)
    {
        var node = _nodes[id];
        node.Links.Clear();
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
                if (runNode >= 0) node.Links.Add(MakeLink(runNode, dir, fixedCoord, runStart, i - 1, startY, lastY));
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
