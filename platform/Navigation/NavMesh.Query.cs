using System.Numerics;

namespace Stillhouse.Platform;

public sealed partial class NavMesh
{
    private const int NearestRing = 40;

    /// <summary>
    /// How far above or below the mesh's floors a query point is taken as it is, in metres; farther out the nearest
    /// point is the same, and squared heights in a float would swamp the distance across.
    /// </summary>
    private const float FarHeight = 10_000f;

    // The range of the floors' heights, found at the first query.
    private float _lowest = float.NaN, _highest;

    // A* state per node, stamped by search so nothing is cleared between searches.
    private SearchState[] _state = [];
    private int _search;

    // A slightly greedy search: it counts the distance still to go 1.2 times. On the benchmark level this visits a
    // eighth fewer polygons for paths 0.2 % longer, and the funnel straightens what remains.
    private const float HeuristicWeight = 1.2f;
    private float[] _heapKey = new float[256];
    private int[] _heapNode = new int[256];
    private int _heapCount;
    private readonly List<Vector3> _left = [];
    private readonly List<Vector3> _right = [];
    private readonly List<int> _links = [];

    private readonly List<int> _queryCorridor = [];

    /// <summary>
    /// Plans a path between the mesh points nearest to two positions and fills <paramref name="corners"/> with its
    /// corners, start and end included. Partial when the end cannot be reached: the path then stops at the reachable
    /// point nearest to it. None when there is no mesh point near either position.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!FindNearest(from, out int startSpan, out var start) || !FindNearest(to, out int goalSpan, out var goal)) return NavPathStatus.None;
        start.Y = SampleHeight(startSpan, start.X, start.Z);
        goal.Y = SampleHeight(goalSpan, goal.X, goal.Z);
        if (!FindPath(startSpan, start, goalSpan, goal, corners, _queryCorridor, out bool partial)) return NavPathStatus.None;
        return partial ? NavPathStatus.Partial : NavPathStatus.Complete;
    }

    /// <summary>
    /// The open cell nearest to a point, and the nearest point on it. Height counts double below the point and half
    /// above it, so a point held above a floor (an object's centre) finds that floor rather than the one over it.
    /// A point that is not finite has none.
    /// </summary>
    public bool FindNearest(Vector3 point, out Vector3 nearest) => FindNearest(point, out _, out nearest);

    internal bool FindNearest(Vector3 point, out int span, out Vector3 nearest)
    {
        span = -1;
        nearest = point;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        if (float.IsNaN(_lowest)) FindHeightRange();
        point.Y = Math.Clamp(point.Y, _lowest - FarHeight, _highest + FarHeight);
        float cs = CellSize;
        // Cells beyond the rings round the grid are never searched, so clamping there changes nothing, and a point
        // however far off keeps the loops below in range of an int.
        int px = (int)Math.Clamp(MathF.Floor((point.X - OriginX) / cs), -NearestRing - 1, Width + NearestRing);
        int pz = (int)Math.Clamp(MathF.Floor((point.Z - OriginZ) / cs), -NearestRing - 1, Depth + NearestRing);
        float best = float.MaxValue;
        for (int ring = 0; ring <= NearestRing; ring++)
        {
            float reach = (ring - 1) * cs;
            if (ring > 0 && reach > 0 && reach * reach >= best) break;
            for (int z = pz - ring; z <= pz + ring; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == pz - ring || z == pz + ring;
                for (int x = px - ring; x <= px + ring; x += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int c = z * Width + x;
                    for (int s = _columnStart[c]; s < _columnStart[c + 1]; s++)
                    {
                        if (_nodeOf[s] < 0) continue;
                        float cost = Cost(point, x, z, _y[s], out var candidate);
                        if (cost < best)
                        {
                            best = cost;
                            span = s;
                            nearest = candidate;
                        }
                    }
                }
            }
        }
        if (span >= 0) return true;

        // Far from every cell: pick the nearest polygon, then its nearest cell.
        int bestNode = -1;
        double bestFar = double.MaxValue;
        double edgeX = Math.Clamp(point.X, OriginX, OriginX + Width * (double)cs);
        double edgeZ = Math.Clamp(point.Z, OriginZ, OriginZ + Depth * (double)cs);
        for (int id = 0; id < _nodes.Count; id++)
        {
            var node = _nodes[id];
            if (!node.Alive) continue;
            int cx = Math.Clamp(px, node.X0, node.X1), cz = Math.Clamp(pz, node.Z0, node.Z1);
            float dy = point.Y < node.MinY ? point.Y - node.MinY : point.Y > node.MaxY ? point.Y - node.MaxY : 0;
            double cost = FarCost(point, edgeX, edgeZ, cx, cz, point.Y - dy);
            if (cost < bestFar)
            {
                bestFar = cost;
                bestNode = id;
            }
        }
        if (bestNode < 0) return false;
        var b = _nodes[bestNode];
        int bx = Math.Clamp(px, b.X0, b.X1), bz = Math.Clamp(pz, b.Z0, b.Z1);
        span = SpanOfNode(bz * Width + bx, bestNode);
        if (span < 0) return false;
        Cost(point, bx, bz, _y[span], out nearest);
        return true;
    }

    private float Cost(Vector3 point, int x, int z, float y, out Vector3 candidate)
    {
        float cs = CellSize;
        float inset = cs * 1e-3f;
        float x0 = OriginX + x * cs, z0 = OriginZ + z * cs;
        float cx = Math.Clamp(point.X, x0 + inset, x0 + cs - inset);
        float cz = Math.Clamp(point.Z, z0 + inset, z0 + cs - inset);
        candidate = new Vector3(cx, y, cz);
        float dx = point.X - cx, dz = point.Z - cz, dy = point.Y - y;
        dy = dy > 0 ? dy * 0.5f : dy * 2f;
        return dx * dx + dz * dz + dy * dy;
    }

    /// <summary>
    /// <see cref="Cost"/> less the part that every cell shares, the squared distance from the point to the grid's edge
    /// (at <paramref name="edgeX"/>, <paramref name="edgeZ"/>): kilometres off, its square would swamp the metres
    /// between one cell and another, even in a double.
    /// </summary>
    private double FarCost(Vector3 point, double edgeX, double edgeZ, int x, int z, float y)
    {
        double cs = CellSize;
        double inset = cs * 1e-3;
        double x0 = OriginX + x * cs, z0 = OriginZ + z * cs;
        double ax = point.X - edgeX, ex = edgeX - Math.Clamp(point.X, x0 + inset, x0 + cs - inset);
        double az = point.Z - edgeZ, ez = edgeZ - Math.Clamp(point.Z, z0 + inset, z0 + cs - inset);
        double dy = point.Y - (double)y;
        dy = dy > 0 ? dy * 0.5 : dy * 2;
        // (a + e)² less a², across and along.
        return 2 * ax * ex + ex * ex + 2 * az * ez + ez * ez + dy * dy;
    }

    private void FindHeightRange()
    {
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (float y in _y)
        {
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        if (lowest > highest) lowest = highest = 0;
        _highest = highest;
        _lowest = lowest;
    }

    /// <summary>Height of the surface at a point of (or next to) a cell, blended with the joined cells around it.</summary>
    internal float SampleHeight(int span, float x, float z)
    {
        float cs = CellSize;
        int c = _spanColumn[span];
        float fx = (x - OriginX) / cs - (c % Width + 0.5f);
        float fz = (z - OriginZ) / cs - (c / Width + 0.5f);
        int dirX = fx >= 0 ? 2 : 0, dirZ = fz >= 0 ? 1 : 3;
        float h00 = _y[span];
        int sx = Neighbour(span, dirX), sz = Neighbour(span, dirZ);
        float h10 = sx >= 0 ? _y[sx] : h00;
        float h01 = sz >= 0 ? _y[sz] : h00;
        int d = sx >= 0 ? Neighbour(sx, dirZ) : sz >= 0 ? Neighbour(sz, dirX) : -1;
        float h11 = d >= 0 ? _y[d] : 0.5f * (h10 + h01);
        float tx = Math.Clamp(MathF.Abs(fx), 0, 1), tz = Math.Clamp(MathF.Abs(fz), 0, 1);
        float a = h00 + (h10 - h00) * tx;
        float b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>Follows the joins from a cell along a straight move on the ground; stops at a cell with no join onward.</summary>
    internal int Track(int span, Vector3 from, Vector3 to)
    {
        float cs = CellSize;
        int c = _spanColumn[span];
        int cx = c % Width, cz = c / Width;
        int tx = (int)MathF.Floor((to.X - OriginX) / cs), tz = (int)MathF.Floor((to.Z - OriginZ) / cs);
        if (cx == tx && cz == tz) return span;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int stepX = tx > cx ? 1 : tx < cx ? -1 : 0;
        int stepZ = tz > cz ? 1 : tz < cz ? -1 : 0;
        float tMaxX = float.PositiveInfinity, tMaxZ = float.PositiveInfinity, tDeltaX = float.PositiveInfinity, tDeltaZ = float.PositiveInfinity;
        if (stepX != 0 && MathF.Abs(dx) > 1e-9f)
        {
            float edge = OriginX + (cx + (stepX > 0 ? 1 : 0)) * cs;
            tMaxX = MathF.Max(0, (edge - from.X) / dx);
            tDeltaX = cs / MathF.Abs(dx);
        }
        if (stepZ != 0 && MathF.Abs(dz) > 1e-9f)
        {
            float edge = OriginZ + (cz + (stepZ > 0 ? 1 : 0)) * cs;
            tMaxZ = MathF.Max(0, (edge - from.Z) / dz);
            tDeltaZ = cs / MathF.Abs(dz);
        }
        int steps = Math.Abs(tx - cx) + Math.Abs(tz - cz);
        for (int i = 0; i < steps; i++)
        {
            bool moveX = cx != tx && (cz == tz || tMaxX < tMaxZ);
            int dir = moveX ? (stepX > 0 ? 2 : 0) : (stepZ > 0 ? 1 : 3);
            int n = Neighbour(span, dir);
            if (n < 0)
            {
                // Cutting a corner: try the other way round it before giving up.
                int alt = moveX ? (stepZ > 0 ? 1 : 3) : (stepX > 0 ? 2 : 0);
                bool altOk = moveX ? cz != tz : cx != tx;
                if (!altOk) return span;
                n = Neighbour(span, alt);
                if (n < 0) return span;
                moveX = !moveX;
            }
            span = n;
            if (moveX)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return span;
    }

    /// <summary>
    /// Plans a path between two open cells: A* over polygons through their portals, then a funnel pass for the
    /// straight path. When the goal cannot be reached the path ends at the reachable point nearest to it.
    /// <paramref name="corners"/> gets the corners from start to end; <paramref name="corridor"/> the polygons crossed.
    /// </summary>
    internal bool FindPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, List<Vector3> corners, List<int> corridor, out bool partial)
    {
        corners.Clear();
        corridor.Clear();
        partial = false;
        int startNode = _nodeOf[startSpan];
        int goalNode = goalSpan >= 0 ? _nodeOf[goalSpan] : -1;
        if (startNode < 0) return false;
        EnsureSearchCapacity();

        int search = ++_search;
        _heapCount = 0;
        _state[startNode] = new SearchState { Seen = search, Parent = -1, ParentLink = -1, Entry = start };
        Push(startNode, Vector3.Distance(start, goal));
        int reached = -1;
        int bestNode = startNode;
        float bestH = _box[startNode].Distance2(goal);
        var state = _state;
        var edgeStart = _edgeStart;
        var edgeTo = _edgeTo;
        var edgeMid = _edgeMid;
        var box = _box;

        while (_heapCount > 0)
        {
            int u = Pop();
            ref var su = ref _state[u];
            if (su.Closed == search) continue;
            su.Closed = search;
            if (u == goalNode)
            {
                reached = u;
                break;
            }
            float h = box[u].Distance2(goal);
            if (h < bestH)
            {
                bestH = h;
                bestNode = u;
            }
            var entry = su.Entry;
            float gu = su.G;
            int first = edgeStart[u], last = edgeStart[u + 1];
            for (int e = first; e < last; e++)
            {
                int v = edgeTo[e];
                ref var sv = ref state[v];
                if (sv.Closed == search) continue;
                var mid = edgeMid[e];
                float g = gu + Vector3.Distance(entry, mid);
                if (sv.Seen == search && g >= sv.G) continue;
                sv.Seen = search;
                sv.G = g;
                sv.Parent = u;
                sv.ParentLink = e - first;
                sv.Entry = mid;
                Push(v, g + HeuristicWeight * Vector3.Distance(mid, goal));
            }
        }

        int endNode = reached;
        Vector3 end = goal;
        if (reached < 0)
        {
            partial = true;
            endNode = bestNode;
            var n = _nodes[endNode];
            int gx = Math.Clamp((int)MathF.Floor((goal.X - OriginX) / CellSize), n.X0, n.X1);
            int gz = Math.Clamp((int)MathF.Floor((goal.Z - OriginZ) / CellSize), n.Z0, n.Z1);
            int s = SpanOfNode(gz * Width + gx, endNode);
            Cost(goal, gx, gz, s >= 0 ? _y[s] : n.MinY, out end);
            if (s >= 0) end.Y = SampleHeight(s, end.X, end.Z);
        }

        // Walk back to the start: corridor and portals, in reverse, then turned round.
        _links.Clear();
        for (int v = endNode; v >= 0; v = _state[v].Parent)
        {
            corridor.Add(v);
            if (_state[v].Parent >= 0) _links.Add(_state[v].ParentLink);
        }
        corridor.Reverse();
        _links.Reverse();
        Funnel(start, end, corridor, corners);
        return true;
    }


    /// <summary>The string-pulling funnel over the corridor's portals (shrunk by half a cell at each end).</summary>
    private void Funnel(Vector3 start, Vector3 end, List<int> corridor, List<Vector3> corners)
    {
        _left.Clear();
        _right.Clear();
        _left.Add(start);
        _right.Add(start);
        float shrink = 0.5f * CellSize;
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _nodes[corridor[i]].Links[_links[i]];
            var a = link.A;
            var b = link.B;
            float len = Vector3.Distance(a, b);
            if (len > 2 * shrink)
            {
                var along = (b - a) / len;
                a += along * shrink;
                b -= along * shrink;
            }
            else
            {
                a = b = 0.5f * (a + b);
            }
            // Facing across +x the left hand is +z; across +z it is −x (x and z as a plane seen from above).
            bool aIsLeft = link.Dir is 0 or 1;
            _left.Add(aIsLeft ? a : b);
            _right.Add(aIsLeft ? b : a);
        }
        _left.Add(end);
        _right.Add(end);

        corners.Add(start);
        var apex = start;
        var pl = start;
        var pr = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int count = _left.Count;
        for (int i = 1; i < count; i++)
        {
            var l = _left[i];
            var r = _right[i];
            if (TriArea2(apex, pr, r) <= 0f)
            {
                if (Same(apex, pr) || TriArea2(apex, pl, r) > 0f)
                {
                    pr = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, pl);
                    apex = pl;
                    apexIndex = leftIndex;
                    pl = pr = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, pl, l) >= 0f)
            {
                if (Same(apex, pl) || TriArea2(apex, pr, l) < 0f)
                {
                    pl = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, pr);
                    apex = pr;
                    apexIndex = rightIndex;
                    pl = pr = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Same(corners[^1], p) && MathF.Abs(corners[^1].Y - p.Y) < 1e-4f) return;
        corners.Add(p);
    }

    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, az = b.Z - a.Z;
        float bx = c.X - a.X, bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    private static bool Same(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-10f;
    }

    private void EnsureSearchCapacity()
    {
        int n = _nodes.Count;
        if (_state.Length >= n) return;
        // Room to spare: obstacles add a few polygons now and then, and a search should not allocate for them.
        Array.Resize(ref _state, Math.Max(n + n / 2 + 64, _state.Length * 2));
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapKey[i] = _heapKey[parent];
            _heapNode[i] = _heapNode[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapNode[i] = node;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last > 0)
        {
            float k = _heapKey[last];
            int n = _heapNode[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
                if (_heapKey[child] >= k) break;
                _heapKey[i] = _heapKey[child];
                _heapNode[i] = _heapNode[child];
                i = child;
            }
            _heapKey[i] = k;
            _heapNode[i] = n;
        }
        return top;
    }
}

public enum NavPathStatus
{
    None,
    Complete,
    Partial,
}

/// <summary>What one search knows of a polygon; stamped with the search, so nothing is cleared between searches.</summary>
internal struct SearchState
{
    public int Seen;
    public int Closed;
    public float G;
    public int Parent;
    public int ParentLink;
    public Vector3 Entry;
}
