using System.Collections.Concurrent;
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Geometry;

/// <summary>
/// Low-poly meshes the level is made of, beyond the engine's boxes and spheres. Faces are flat (each keeps its own
/// corners), which gives the hard facets of the game's look; every triangle winds clockwise seen from its front.
/// Texture coordinates run one unit per metre, like the engine's primitives.
/// </summary>
public static class Shapes
{
    private static readonly ConcurrentDictionary<Vector3, Mesh> Boxes = new();

    /// <summary>A box of that size, made once per process and shared by every piece of that size.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Millimetres are as fine as the level is laid out; rounding keeps near-equal sizes on one mesh.
        var key = new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3));
        return Boxes.GetOrAdd(key, static s => MeshPrimitives.Box(s, $"box {s.X}x{s.Y}x{s.Z}"));
    }

    /// <summary>
    /// A tapered prism standing on the XZ plane: <paramref name="sides"/> faces around, elliptic cross sections of
    /// radii <paramref name="bottom"/> (x, z) at <paramref name="y0"/> and <paramref name="top"/> at <paramref name="y1"/>,
    /// the top section shifted by <paramref name="topShift"/> (x, z). Capped at both ends where the radius is not zero.
    /// </summary>
    public static Mesh Tube(string name, int sides, float y0, Vector2 bottom, float y1, Vector2 top, Vector2 topShift = default)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, $"Tube '{name}' needs at least three sides.");
        if (!(y1 > y0)) throw new ArgumentException($"Tube '{name}' needs its top above its bottom ({y0} .. {y1}).");
        var m = new MeshWriter();
        var lower = new Vector3[sides];
        var upper = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            // Start half a side off the x axis, so four sides make a box-like section facing the axes.
            float a = MathF.Tau * (i + 0.5f) / sides;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            lower[i] = new Vector3(dir.X * bottom.X, y0, dir.Y * bottom.Y);
            upper[i] = new Vector3(topShift.X + dir.X * top.X, y1, topShift.Y + dir.Y * top.Y);
        }
        var centreLow = new Vector3(0, y0, 0);
        var centreHigh = new Vector3(topShift.X, y1, topShift.Y);
        float around = 0;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (lower[i] + lower[j] + upper[i] + upper[j]) * 0.25f;
            var outward = mid - Vector3.Lerp(centreLow, centreHigh, 0.5f);
            outward.Y = 0;
            float width = Vector3.Distance(lower[i], lower[j]);
            m.Quad(lower[i], lower[j], upper[j], upper[i], outward,
                new Vector2(around, y1 - y0), new Vector2(around + width, y1 - y0), new Vector2(around + width, 0), new Vector2(around, 0));
            around += width;
        }
        if (bottom.X > 0 && bottom.Y > 0)
            for (int i = 0; i < sides; i++) m.Triangle(centreLow, lower[i], lower[(i + 1) % sides], -Vector3.UnitY);
        if (top.X > 0 && top.Y > 0)
            for (int i = 0; i < sides; i++) m.Triangle(centreHigh, upper[i], upper[(i + 1) % sides], Vector3.UnitY);
        return m.Build(name);
    }

    /// <summary>An ellipsoid around the origin with radii along x, y and z, faceted.</summary>
    public static Mesh Ellipsoid(string name, Vector3 radii, int segments = 10, int rings = 8)
    {
        if (!(radii.X > 0 && radii.Y > 0 && radii.Z > 0)) throw new ArgumentOutOfRangeException(nameof(radii), radii, $"Ellipsoid '{name}' needs positive radii.");
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var m = new MeshWriter();
        Vector3 At(int r, int s)
        {
            float phi = MathF.PI * r / rings;
            float theta = MathF.Tau * s / segments;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(theta) * radii.X, MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Sin(theta) * radii.Z);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = At(r, s);
                var b = At(r, s + 1);
                var c = At(r + 1, s + 1);
                var d = At(r + 1, s);
                var outward = (a + b + c + d) * 0.25f;
                if (r > 0) m.Triangle(a, b, c, outward);
                if (r < rings - 1) m.Triangle(a, c, d, outward);
            }
        return m.Build(name);
    }

    /// <summary>
    /// A gable roof over a width (x) × depth (z) footprint centred on the origin, eaves at y 0, the ridge along x
    /// at <paramref name="rise"/>; the slopes overhang by <paramref name="overhang"/> all round.
    /// </summary>
    public static Mesh GableRoof(string name, float width, float depth, float rise, float overhang)
    {
        var m = new MeshWriter();
        float hx = width * 0.5f + overhang, hz = depth * 0.5f;
        // The slopes go on past the walls, so the eaves drop a little below the wall tops.
        float drop = rise * overhang / hz;
        float ez = hz + overhang;
        var ridgeW = new Vector3(-hx, rise, 0);
        var ridgeE = new Vector3(hx, rise, 0);
        var southW = new Vector3(-hx, -drop, -ez);
        var southE = new Vector3(hx, -drop, -ez);
        var northW = new Vector3(-hx, -drop, ez);
        var northE = new Vector3(hx, -drop, ez);
        float slope = Vector3.Distance(ridgeW, southW);
        m.Quad(southW, southE, ridgeE, ridgeW, new Vector3(0, 1, -1), new(0, slope), new(2 * hx, slope), new(2 * hx, 0), new(0, 0));
        m.Quad(northE, northW, ridgeW, ridgeE, new Vector3(0, 1, 1), new(0, slope), new(2 * hx, slope), new(2 * hx, 0), new(0, 0));
        // Undersides, so the roof is not see-through from below the eaves.
        m.Quad(southW, southE, ridgeE, ridgeW, new Vector3(0, -1, 1), new(0, slope), new(2 * hx, slope), new(2 * hx, 0), new(0, 0));
        m.Quad(northE, northW, ridgeW, ridgeE, new Vector3(0, -1, -1), new(0, slope), new(2 * hx, slope), new(2 * hx, 0), new(0, 0));
        return m.Build(name);
    }

    /// <summary>The triangular end wall under a gable roof: its base spans z at y 0, its apex at <paramref name="rise"/>; it faces ±x.</summary>
    public static Mesh Gable(string name, float depth, float rise, float thickness)
    {
        var m = new MeshWriter();
        float hz = depth * 0.5f, ht = thickness * 0.5f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * ht;
            var normal = new Vector3(side, 0, 0);
            m.Triangle(new Vector3(x, 0, -hz), new Vector3(x, 0, hz), new Vector3(x, rise, 0), normal,
                new Vector2(0, rise), new Vector2(depth, rise), new Vector2(hz, 0));
        }
        return m.Build(name);
    }

    /// <summary>
    /// A height field over a grid of <paramref name="cellsX"/> × <paramref name="cellsZ"/> square cells of
    /// <paramref name="step"/> metres from (<paramref name="x0"/>, <paramref name="z0"/>), facing up. Shared corners
    /// keep smooth normals, so gentle ground does not show its grid.
    /// </summary>
    public static Mesh HeightField(string name, float x0, float z0, float step, int cellsX, int cellsZ, Func<float, float, float> height, float uvScale)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), $"Height field '{name}' needs at least one cell each way.");
        int vx = cellsX + 1, vz = cellsZ + 1;
        var vertices = new Vector3[vx * vz];
        var uvs = new Vector2[vertices.Length];
        for (int j = 0; j < vz; j++)
            for (int i = 0; i < vx; i++)
            {
                float x = x0 + i * step, z = z0 + j * step;
                vertices[j * vx + i] = new Vector3(x, height(x, z), z);
                uvs[j * vx + i] = new Vector2(x, z) * uvScale;
            }
        var indices = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * vx + i, b = a + 1, c = a + vx, d = c + 1;
                // Seen from above (+y) with +x right and +z up the page, a → c → d runs clockwise.
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
            }
        return new Mesh(name, vertices, indices, null, uvs);
    }

    /// <summary>Collects flat faces; each face gets its own corners and the normal of its own plane.</summary>
    private sealed class MeshWriter
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2? ua = null, Vector2? ub = null, Vector2? uc = null)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(n, outward) < 0)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
                n = -n;
            }
            n = Vector3.Normalize(n);
            int start = _vertices.Count;
            _vertices.Add(a);
            _vertices.Add(b);
            _vertices.Add(c);
            _normals.Add(n);
            _normals.Add(n);
            _normals.Add(n);
            _uvs.Add(ua ?? Planar(a, n));
            _uvs.Add(ub ?? Planar(b, n));
            _uvs.Add(uc ?? Planar(c, n));
            _indices.Add(start);
            _indices.Add(start + 1);
            _indices.Add(start + 2);
        }

        /// <summary>Corners in order round the quad; it is split along a → c.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            Triangle(a, b, c, outward, ua, ub, uc);
            Triangle(a, c, d, outward, ua, uc, ud);
        }

        // Texture coordinates by projecting onto the plane the face mostly faces.
        private static Vector2 Planar(Vector3 p, Vector3 n)
        {
            var a = Vector3.Abs(n);
            if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
            return a.X >= a.Z ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y);
        }

        public Mesh Build(string name) => new(name, [.. _vertices], [.. _indices], [.. _normals], [.. _uvs]);
    }
}
