using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stillhouse.Platform;

/// <summary>
/// The first stage of the bake: a grid of columns, each a sorted list of solid spans (min, max) with a flag telling
/// whether the span's top is a walkable surface. Triangles are rasterised conservatively: a triangle marks every
/// cell its footprint overlaps with positive area, so a wall on a cell border does not leak into its neighbour.
/// One heightfield holds a band of rows (<see cref="FirstRow"/> on) of the level's grid, so bands can be filled side
/// by side; a column sees the same sources in the same order whatever band it is in.
/// </summary>
internal sealed class Heightfield
{
    private const float ClipNormal = 0.2f;

    private float[] _min;
    private float[] _max;
    private int[] _next;
    private bool[] _walk;
    private int _count;
    private int _free = -1;

    // Scratch for convex solids: the column interval over the source's footprint.
    private float[] _bufMin = [];
    private float[] _bufMax = [];
    private bool[] _bufWalk = [];
    private bool[] _bufHit = [];
    private int _bufX0, _bufZ0, _bufW, _bufD;
    private bool _toBuffer;

    public Heightfield(int width, int firstRow, int rows, float originX, float originZ, float cellSize, float mergeThreshold)
    {
        Width = width;
        FirstRow = firstRow;
        Rows = rows;
        int depth = rows;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        MergeThreshold = mergeThreshold;
        Head = new int[width * depth];
        Array.Fill(Head, -1);
        // About one span per column for the ground and a third more for floors, walls and furniture.
        int capacity = Math.Max(1024, width * depth + width * depth / 3);
        _min = new float[capacity];
        _max = new float[capacity];
        _next = new int[capacity];
        _walk = new bool[capacity];
    }

    public int Width { get; }
    public int FirstRow { get; }
    public int Rows { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public float MergeThreshold { get; }
    public int[] Head { get; }
    public float[] Min => _min;
    public float[] Max => _max;
    public int[] Next => _next;
    public bool[] Walk => _walk;
    public int SpanCount { get; private set; }

    /// <summary>Rasterises one source: a convex solid fills each column between its extremes, anything else per triangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSource(List<Vector3> triangles, bool walkableArea, bool convex, float minWalkNormal)
    {
        if (triangles.Count < 3) return;
        _toBuffer = convex;
        if (convex && !BeginBuffer(triangles)) return;
        float bandMin = OriginZ + FirstRow * CellSize, bandMax = OriginZ + (FirstRow + Rows) * CellSize;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < bandMin - CellSize || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > bandMax + CellSize) continue;
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            float ny = MathF.Abs(n.Y) / len;
            RasterizeTriangle(a, b, c, walkableArea && ny >= minWalkNormal, ny);
        }
        if (convex) FlushBuffer();
        _toBuffer = false;
    }

    /// <summary>Adds a solid span to a column, merging with the spans it overlaps or touches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSpan(int column, float min, float max, bool walkable)
    {
        int prev = -1, cur = Head[column];
        while (cur >= 0)
        {
            if (_min[cur] > max) break;
            if (_max[cur] < min)
            {
                prev = cur;
                cur = _next[cur];
                continue;
            }
            if (_min[cur] < min) min = _min[cur];
            // Tops close together share their flag (a floor meets the foot of a low step); otherwise the higher wins.
            if (MathF.Abs(_max[cur] - max) <= MergeThreshold)
            {
                walkable |= _walk[cur];
                if (_max[cur] > max) max = _max[cur];
            }
            else if (_max[cur] > max)
            {
                max = _max[cur];
                walkable = _walk[cur];
            }
            int next = _next[cur];
            Release(cur);
            cur = next;
        }
        int s = Allocate();
        _min[s] = min;
        _max[s] = max;
        _walk[s] = walkable;
        _next[s] = cur;
        if (prev < 0) Head[column] = s;
        else _next[prev] = s;
    }

    private int Allocate()
    {
        SpanCount++;
        if (_free >= 0)
        {
            int f = _free;
            _free = _next[f];
            return f;
        }
        if (_count == _min.Length)
        {
            int size = _min.Length * 2;
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _walk, size);
        }
        return _count++;
    }

    private void Release(int s)
    {
        SpanCount--;
        _next[s] = _free;
        _free = s;
    }

    private bool BeginBuffer(List<Vector3> triangles)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in triangles)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        _bufX0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / CellSize) - 1);
        _bufZ0 = Math.Max(FirstRow, (int)MathF.Floor((minZ - OriginZ) / CellSize) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - OriginX) / CellSize) + 1);
        int z1 = Math.Min(FirstRow + Rows - 1, (int)MathF.Floor((maxZ - OriginZ) / CellSize) + 1);
        if (x1 < _bufX0 || z1 < _bufZ0) return false;
        _bufW = x1 - _bufX0 + 1;
        _bufD = z1 - _bufZ0 + 1;
        int n = _bufW * _bufD;
        if (_bufHit.Length < n)
        {
            int size = Math.Max(n, _bufHit.Length * 2);
            _bufMin = new float[size];
            _bufMax = new float[size];
            _bufWalk = new bool[size];
            _bufHit = new bool[size];
        }
        else
        {
            Array.Clear(_bufHit, 0, n);
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlushBuffer()
    {
        for (int z = 0; z < _bufD; z++)
        {
            int row = z * _bufW;
            int column = (z + _bufZ0 - FirstRow) * Width + _bufX0;
            for (int x = 0; x < _bufW; x++)
            {
                int i = row + x;
                if (_bufHit[i]) AddSpan(column + x, _bufMin[i], _bufMax[i], _bufWalk[i]);
            }
        }
    }

    private void Emit(int x, int z, float min, float max, bool walkable)
    {
        if (!_toBuffer)
        {
            AddSpan((z - FirstRow) * Width + x, min, max, walkable);
            return;
        }
        int i = (z - _bufZ0) * _bufW + (x - _bufX0);
        if (!_bufHit[i])
        {
            _bufHit[i] = true;
            _bufMin[i] = min;
            _bufMax[i] = max;
            _bufWalk[i] = walkable;
            return;
        }
        if (min < _bufMin[i]) _bufMin[i] = min;
        if (max > _bufMax[i] + MergeThreshold)
        {
            _bufMax[i] = max;
            _bufWalk[i] = walkable;
        }
        else if (max >= _bufMax[i] - MergeThreshold)
        {
            _bufWalk[i] |= walkable;
            if (max > _bufMax[i]) _bufMax[i] = max;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable, float normalY)
    {
        float cs = CellSize;
        const float eps = 1e-4f;
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        int z0 = (int)MathF.Floor((minZ - OriginZ) / cs + eps);
        int z1 = (int)MathF.Ceiling((maxZ - OriginZ) / cs - eps) - 1;
        if (z1 < z0) z1 = z0; // a footprint along a row line still blocks one row
        z0 = Math.Max(z0, FirstRow);
        z1 = Math.Min(z1, FirstRow + Rows - 1);
        if (z1 < z0) return;

        bool flat = a.Y == b.Y && b.Y == c.Y;
        bool clip = normalY < ClipNormal;
        // Plane y = py + gx (x - a.x) + gz (z - a.z) for the non-vertical cases.
        float gx = 0, gz = 0;
        if (!clip)
        {
            var n = Vector3.Cross(b - a, c - a);
            gx = -n.X / n.Y;
            gz = -n.Z / n.Y;
        }
        float flatY = a.Y;

        Span<Vector3> tri = [a, b, c];
        Span<Vector3> row = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12];

        for (int z = z0; z <= z1; z++)
        {
            float cz0 = OriginZ + z * cs, cz1 = cz0 + cs;
            int n = ClipAxis(tri, scratch, 2, cz0, true);
            n = ClipAxis(scratch[..n], row, 2, cz1, false);
            if (n == 0) continue;
            float rxMin = float.MaxValue, rxMax = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                rxMin = MathF.Min(rxMin, row[i].X);
                rxMax = MathF.Max(rxMax, row[i].X);
            }
            int x0 = (int)MathF.Floor((rxMin - OriginX) / cs + eps);
            int x1 = (int)MathF.Ceiling((rxMax - OriginX) / cs - eps) - 1;
            if (x1 < x0) x1 = x0;
            x0 = Math.Max(x0, 0);
            x1 = Math.Min(x1, Width - 1);
            var rowPoly = row[..n];
            for (int x = x0; x <= x1; x++)
            {
                float lo, hi;
                if (flat)
                {
                    lo = hi = flatY;
                }
                else if (clip)
                {
                    float cx0 = OriginX + x * cs;
                    int m = ClipAxis(rowPoly, scratch, 0, cx0, true);
                    m = ClipAxis(scratch[..m], cell, 0, cx0 + cs, false);
                    if (m == 0) continue;
                    lo = float.MaxValue;
                    hi = float.MinValue;
                    for (int i = 0; i < m; i++)
                    {
                        lo = MathF.Min(lo, cell[i].Y);
                        hi = MathF.Max(hi, cell[i].Y);
                    }
                }
                else
                {
                    float cx = OriginX + (x + 0.5f) * cs, cz = cz0 + 0.5f * cs;
                    float centre = a.Y + gx * (cx - a.X) + gz * (cz - a.Z);
                    float spread = 0.5f * cs * (MathF.Abs(gx) + MathF.Abs(gz));
                    // A walkable slope keeps the height at the cell centre as its surface; a steep face blocks its whole range.
                    hi = Math.Clamp(walkable ? centre : centre + spread, minY, maxY);
                    lo = Math.Clamp(centre - spread, minY, maxY);
                }
                Emit(x, z, lo, hi, walkable);
            }
        }
    }

    /// <summary>Sutherland–Hodgman clip against an axis-aligned plane; keeps the side ≥ (or ≤) the value.</summary>
    private static int ClipAxis(ReadOnlySpan<Vector3> input, Span<Vector3> output, int axis, float value, bool keepAbove)
    {
        int n = 0;
        int count = input.Length;
        if (count == 0) return 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = (axis == 0 ? p.X : p.Z) - value;
            float dq = (axis == 0 ? q.X : q.Z) - value;
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }
            bool pin = dp >= 0, qin = dq >= 0;
            if (pin) output[n++] = p;
            if (pin != qin)
            {
                float t = dp / (dp - dq);
                output[n++] = p + (q - p) * t;
            }
        }
        return n;
    }
}
