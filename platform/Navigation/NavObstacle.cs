using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// Blocks the mesh under its box while it is live, moving with its object: a closed door's leaf shuts its doorway,
/// swung open it lies along the wall and the doorway is free again. The box is <see cref="Size"/> around
/// <see cref="Center"/> in the object's local space; with a zero size it is the object's box collider, or else the
/// bounds of its colliders. Agents keep their radius away from its footprint. An object with an obstacle is left
/// out of the static bake, so the mesh under it reappears when it goes.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private readonly ObstacleFootprint _footprint = new();
    [NotCopied] private NavMesh? _seenMesh;

    /// <summary>Size of the box in local units; zero takes the box from the object's colliders.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Center { get; set; }

    internal ObstacleFootprint Footprint => _footprint;

    protected override void OnEnabled() => NavigationSystem.Of(SceneObject.Engine).Register(this);

    protected override void OnDisabled() => NavigationSystem.Of(SceneObject.Engine).Unregister(this);

    /// <summary>Recomputes the footprint; if the box moved, adds the cells it left and entered.</summary>
    internal void Refresh(NavMesh mesh, List<NavMesh.CellRect> dirty)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        if (!Corners(corners))
        {
            Release(mesh, dirty);
            return;
        }
        bool sameMesh = ReferenceEquals(mesh, _seenMesh);
        var fp = _footprint;
        if (sameMesh && fp.Active && !fp.Differs(corners)) return;
        if (sameMesh && fp.Active) dirty.Add(fp.Cells);
        _seenMesh = mesh;
        fp.Set(corners, mesh);
        dirty.Add(fp.Cells);
    }

    /// <summary>The cells it covered, when it stops blocking.</summary>
    internal void Release(NavMesh? mesh, List<NavMesh.CellRect> dirty)
    {
        if (mesh is not null && ReferenceEquals(mesh, _seenMesh) && _footprint.Active) dirty.Add(_footprint.Cells);
        _footprint.Active = false;
        _seenMesh = null;
    }

    private bool Corners(Span<Vector3> corners)
    {
        var t = Transform;
        var size = Size;
        var center = Center;
        if (size == Vector3.Zero)
        {
            var box = SceneObject.Get<BoxCollider>();
            if (box is not null && !box.IsTrigger)
            {
                size = box.Size;
                center = box.Center;
            }
            else
            {
                var bounds = Aabb.Empty;
                foreach (var b in SceneObject.Behaviours)
                    if (b is Collider c && !c.IsTrigger && c.IsActiveAndEnabled) bounds = Union(bounds, c.Bounds);
                if (bounds.IsEmpty) return false;
                for (int i = 0; i < 8; i++)
                    corners[i] = new Vector3((i & 1) != 0 ? bounds.Max.X : bounds.Min.X, (i & 2) != 0 ? bounds.Max.Y : bounds.Min.Y,
                        (i & 4) != 0 ? bounds.Max.Z : bounds.Min.Z);
                return true;
            }
        }
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var half = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            corners[i] = position + Vector3.Transform(local * scale, rotation);
        }
        return true;
    }

    private static Aabb Union(Aabb a, Aabb b) => b.IsEmpty ? a : new Aabb(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}

/// <summary>An obstacle's box seen from above: the convex hull of its corners, its height range and the cells it may block.</summary>
internal sealed class ObstacleFootprint
{
    private readonly Vector2[] _hull = new Vector2[17];
    private readonly Vector2[] _points = new Vector2[8];
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector2[] _normal = new Vector2[17];
    private readonly float[] _offset = new float[17];

    public int HullCount { get; private set; }
    public float MinY { get; private set; }
    public float MaxY { get; private set; }
    public int X0 { get; private set; }
    public int Z0 { get; private set; }
    public int X1 { get; private set; }
    public int Z1 { get; private set; }
    public bool Active { get; set; }
    public NavMesh.CellRect Cells => new(X0, Z0, X1, Z1);

    public bool Differs(ReadOnlySpan<Vector3> corners)
    {
        for (int i = 0; i < 8; i++)
            if (corners[i] != _corners[i]) return true;
        return false;
    }

    public void Set(ReadOnlySpan<Vector3> corners, NavMesh mesh)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = corners[i];
            _corners[i] = c;
            _points[i] = new Vector2(c.X, c.Z);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
        }
        MinY = minY;
        MaxY = maxY;
        HullCount = ConvexHull(_points, _hull);
        for (int i = 0; i < HullCount; i++)
        {
            var ab = _hull[i + 1 == HullCount ? 0 : i + 1] - _hull[i];
            float len = ab.Length();
            // Outward normals of a counter-clockwise hull; a two-point hull has its segment's two sides.
            _normal[i] = len > 0 ? new Vector2(ab.Y, -ab.X) / len : Vector2.Zero;
            _offset[i] = Vector2.Dot(_normal[i], _hull[i]);
        }
        float r = mesh.Settings.AgentRadius, cs = mesh.CellSize;
        X0 = (int)MathF.Floor((minX - r - mesh.OriginX) / cs);
        X1 = (int)MathF.Floor((maxX + r - mesh.OriginX) / cs);
        Z0 = (int)MathF.Floor((minZ - r - mesh.OriginZ) / cs);
        Z1 = (int)MathF.Floor((maxZ + r - mesh.OriginZ) / cs);
        Active = true;
    }

    /// <summary>Whether a point seen from above lies inside the hull or closer than the radius to it.</summary>
    public bool Covers(float x, float z, float radius)
    {
        var p = new Vector2(x, z);
        int n = HullCount;
        if (n == 0) return false;
        if (n == 1) return Vector2.DistanceSquared(p, _hull[0]) < radius * radius;
        // Signed distances to the edge lines: far outside one of them, or inside all, settles it at once.
        float farthest = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.Dot(_normal[i], p) - _offset[i];
            if (d >= radius) return false;
            farthest = MathF.Max(farthest, d);
        }
        if (n >= 3 && farthest <= 0) return true;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = _hull[i];
            var ab = _hull[i + 1 == n ? 0 : i + 1] - a;
            var ap = p - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0, 1) : 0;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return best < radius * radius;
    }

    /// <summary>Andrew's monotone chain, counter-clockwise; sorts <paramref name="points"/> in place.</summary>
    private static int ConvexHull(Vector2[] points, Vector2[] hull)
    {
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        k--; // the last point repeats the first
        if (k < 1) k = 1;
        return k;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
