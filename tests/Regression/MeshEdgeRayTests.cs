using System.Numerics;
using Stillhouse.Platform;
using Queries = Stillhouse.Platform.Physics;

namespace Stillhouse.Tests;

/// <summary>
/// Queries that pass exactly through a vertex or a shared edge of a triangle mesh, as a probe straight down at a
/// round coordinate of the terrain does: the mesh must not fall through the cracks between its triangles.
/// </summary>
public class MeshEdgeRayTests
{
    private const int Cells = 8;

    /// <summary>Gentle hills: no triangle is steeper than 0.3, so a ray steeper than that meets the surface once from above.</summary>
    private static float Hills(float x, float z) => 0.2f * MathF.Sin(0.7f * x) + 0.15f * MathF.Cos(0.9f * z + 0.4f);

    private static float Height(string ground, float x, float z) => ground == "hills" ? Hills(x, z) : 0;

    /// <summary>
    /// An 8 × 8 grid of 1 m cells from (-4, -4) to (4, 4), fronts up. Cells alternate their diagonal like a chequer
    /// board, so both ways of splitting a quad meet the rays.
    /// </summary>
    private static Mesh Grid(string ground)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
            {
                float wx = x - Cells / 2, wz = z - Cells / 2;
                vertices.Add(new Vector3(wx, Height(ground, wx, wz), wz));
            }
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                int a = z * (Cells + 1) + x, b = a + 1, c = a + Cells + 1, d = c + 1;
                // Fronts up: (b - a) × (c - a) points +Y.
                if ((x + z) % 2 == 0) indices.AddRange([a, c, b, b, c, d]);
                else indices.AddRange([a, c, d, a, d, b]);
            }
        return new Mesh(ground, [.. vertices], [.. indices]);
    }

    /// <summary>The grid on an object; "moved" places it off the origin, turned and scaled, to check the world ↔ mesh mapping.</summary>
    private static PhysicsFixture Scene(string ground, out MeshCollider collider, bool moved = false)
    {
        var f = new PhysicsFixture();
        var obj = new SceneObject(f.Engine, "Ground");
        if (moved)
        {
            obj.Transform.SetPositionAndRotation(new Vector3(20, -3, 7), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            obj.Transform.LocalScale = new Vector3(2, 1, 2);
        }
        collider = obj.Add<MeshCollider>(c => c.Mesh = Grid(ground));
        return f;
    }

    /// <summary>Every vertex, every edge midpoint (across, along, diagonal) and every cell centre, with the surface point under it.</summary>
    public static IEnumerable<object[]> Probes()
    {
        foreach (var ground in new[] { "flat", "hills" })
            foreach (var moved in new[] { false, true })
                yield return [ground, moved];
    }

    private static IEnumerable<(string What, Vector3 Surface)> SurfacePoints(string ground)
    {
        Vector3 V(int x, int z) => new(x - Cells / 2, Height(ground, x - Cells / 2, z - Cells / 2), z - Cells / 2);
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
            {
                yield return ($"vertex {x},{z}", V(x, z));
                if (x < Cells) yield return ($"edge along x at {x},{z}", (V(x, z) + V(x + 1, z)) / 2);
                if (z < Cells) yield return ($"edge along z at {x},{z}", (V(x, z) + V(x, z + 1)) / 2);
                if (x < Cells && z < Cells)
                {
                    // The centre of a cell lies on its diagonal, so it is a shared edge too.
                    var centre = (x + z) % 2 == 0 ? (V(x + 1, z) + V(x, z + 1)) / 2 : (V(x, z) + V(x + 1, z + 1)) / 2;
                    yield return ($"centre of {x},{z}", centre);
                    yield return ($"inside {x},{z}", (x + z) % 2 == 0
                        ? (V(x, z) * 2 + V(x + 1, z) + V(x, z + 1)) / 4
                        : (V(x, z) * 2 + V(x + 1, z + 1) + V(x + 1, z)) / 4);
                }
            }
    }

    /// <summary>The hit is on the surface at the expected point, and its normal is the front of a triangle that holds it.</summary>
    private static void AssertOnSurface(MeshCollider collider, string what, Vector3 expected, RayHit hit, float tolerance = 1e-3f)
    {
        Assert.Same(collider, hit.Collider);
        Assert.True(Vector3.Distance(expected, hit.Point) < tolerance, $"{what}: hit at {hit.Point}, expected {expected}");
        var triangles = new List<Vector3>();
        collider.GetWorldTriangles(triangles);
        bool matched = false;
        for (int i = 0; i < triangles.Count && !matched; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            matched = Vector3.Distance(n, hit.Normal) < 1e-3f && Contains(a, b, c, n, expected);
        }
        Assert.True(matched, $"{what}: normal {hit.Normal} is not the front of a triangle at {expected}");
        Assert.True(hit.Normal.Y > 0.9f, $"{what}: normal {hit.Normal} does not point up");
    }

    private static bool Contains(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector3 p)
    {
        const float Slack = 1e-3f;
        if (MathF.Abs(Vector3.Dot(p - a, n)) > Slack) return false;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= -Slack
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= -Slack
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= -Slack;
    }

    private static Vector3 World(MeshCollider collider, Vector3 local) => collider.Transform.TransformPoint(local);

    [Theory]
    [MemberData(nameof(Probes))]
    public void Raycast_straight_down_hits_every_vertex_edge_and_cell_centre(string ground, bool moved)
    {
        using var f = Scene(ground, out var collider, moved);
        var misses = new List<string>();
        foreach (var (what, local) in SurfacePoints(ground))
        {
            var target = World(collider, local);
            // Rounding grows with the range, so from close by and from high up.
            foreach (float height in new[] { 5f, 120f })
            {
                if (!Queries.Raycast(target + new Vector3(0, height, 0), -Vector3.UnitY, 200, out var hit))
                {
                    misses.Add($"{what} at {target} from {height} m");
                    continue;
                }
                AssertOnSurface(collider, $"{what} from {height} m", target, hit, 2e-3f);
                Assert.Equal(height, hit.Distance, 2);
            }
        }
        Assert.True(misses.Count == 0, $"{misses.Count} rays missed: {string.Join("; ", misses)}");
    }

    [Theory]
    [MemberData(nameof(Probes))]
    public void Slanted_rays_through_edges_and_vertices_hit_where_they_cross(string ground, bool moved)
    {
        using var f = Scene(ground, out var collider, moved);
        // Along an edge line, across it, and skewed; all steeper than the hills.
        Vector3[] directions =
        [
            Vector3.Normalize(new Vector3(0.5f, -1, 0)),
            Vector3.Normalize(new Vector3(0, -1, -0.5f)),
            Vector3.Normalize(new Vector3(0.3f, -1, 0.2f)),
            Vector3.Normalize(new Vector3(-0.6f, -1, 0.6f)),
        ];
        var misses = new List<string>();
        foreach (var (what, local) in SurfacePoints(ground))
        {
            if (what.StartsWith("inside", StringComparison.Ordinal)) continue;
            var target = World(collider, local);
            foreach (var dir in directions)
            {
                if (!Queries.Raycast(target - dir * 5, dir, 20, out var hit))
                {
                    misses.Add($"{what} along {dir}");
                    continue;
                }
                AssertOnSurface(collider, $"{what} along {dir}", target, hit);
                Assert.Equal(5, hit.Distance, 3);
            }
        }
        Assert.True(misses.Count == 0, $"{misses.Count} rays missed: {string.Join("; ", misses)}");
    }

    [Fact]
    public void The_mesh_blocks_from_its_front_only()
    {
        using var f = Scene("flat", out var collider);
        foreach (var (x, z) in new[] { (1.3f, 2.2f), (1f, 2f), (1.5f, 2.5f) })
        {
            Assert.True(Queries.Raycast(new Vector3(x, 3, z), -Vector3.UnitY, 10, out var hit));
            AssertOnSurface(collider, $"from above at {x},{z}", new Vector3(x, 0, z), hit);
            Assert.False(Queries.Raycast(new Vector3(x, -3, z), Vector3.UnitY, 10, out _), $"a ray from below at {x},{z} went into the back of the mesh");
        }
        // Off the rim there is nothing.
        Assert.False(Queries.Raycast(new Vector3(4.01f, 3, 0), -Vector3.UnitY, 10, out _), "a ray past the rim hit the mesh");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(-3, 1)]
    [InlineData(2.5f, 0)]
    [InlineData(0.5f, 0.5f)]
    public void SphereCast_down_on_a_vertex_or_edge_lands_on_it(float x, float z)
    {
        using var f = Scene("flat", out var collider);
        const float Radius = 0.25f;
        Assert.True(Queries.SphereCast(new Vector3(x, 3, z), Radius, -Vector3.UnitY, 10, out var hit), $"sphere missed at {x},{z}");
        Assert.Same(collider, hit.Collider);
        Assert.Equal(3 - Radius, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), hit.Point) < 1e-2f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-2f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData("flat", 0, 0)]
    [InlineData("flat", 1, -2)]
    [InlineData("flat", 0.5f, 0.5f)]
    [InlineData("hills", 0, 0)]
    [InlineData("hills", 2, 1)]
    public void A_controller_standing_over_a_vertex_is_grounded(string ground, float x, float z)
    {
        using var f = Scene(ground, out _);
        float y = Height(ground, x, z);
        var cc = f.Player(new Vector3(x, y + 0.05f, z));
        f.Run(1);

        var flags = cc.Move(new Vector3(0, -0.2f, 0));

        Assert.True((flags & CollisionFlags.Below) != 0, $"flags {flags}");
        Assert.True(cc.IsGrounded);
        // The capsule's round bottom rests on the hills' slope a little above the vertex; it never sinks under it.
        float feet = cc.Transform.Position.Y;
        Assert.InRange(feet, y - 0.01f, y + 0.08f);
        Assert.True(Queries.Raycast(new Vector3(x, y + 0.5f, z), -Vector3.UnitY, 2, out var hit));
        Assert.Equal(y, hit.Point.Y, 3);
    }
}
