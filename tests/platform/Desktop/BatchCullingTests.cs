using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

/// <summary>Static geometry cut into tiles, and the view test that skips draws: both CPU-side, no window.</summary>
public sealed class BatchCullingTests
{
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    private static float Area(MeshBuffers b)
    {
        float sum = 0;
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            var p = b.Positions[b.Indices[i]];
            sum += Vector3.Cross(b.Positions[b.Indices[i + 1]] - p, b.Positions[b.Indices[i + 2]] - p).Length() * 0.5f;
        }
        return sum;
    }

    private static float MeshArea(Mesh m, Matrix4x4 world)
    {
        float sum = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var p = Vector3.Transform(m.Vertices[m.Indices[i]], world);
            var q = Vector3.Transform(m.Vertices[m.Indices[i + 1]], world);
            var r = Vector3.Transform(m.Vertices[m.Indices[i + 2]], world);
            sum += Vector3.Cross(q - p, r - p).Length() * 0.5f;
        }
        return sum;
    }

    [Fact]
    public void Geometry_that_fits_one_tile_stays_one_draw_with_its_vertices_shared()
    {
        var grid = new CellGrid(16);
        var box = MeshPrimitives.Box(new Vector3(2, 1, 3));
        grid.Add(box, Matrix4x4.CreateTranslation(5, 0, 5), Vector2.One, White);
        var chunks = grid.Finish();

        var only = Assert.Single(chunks);
        Assert.Equal(box.Indices.Length / 3, only.Buffers.TriangleCount);
        Assert.Equal(box.Vertices.Length, only.Buffers.VertexCount);
        // Bounds in mirrored GL space: z turns round.
        Assert.Equal(new Vector3(4, -0.5f, -6.5f), only.Min);
        Assert.Equal(new Vector3(6, 0.5f, -3.5f), only.Max);
    }

    [Fact]
    public void A_wide_surface_is_cut_into_tiles_that_cover_it_without_gaps_or_overlaps()
    {
        var grid = new CellGrid(16);
        // A rotated floor and a long wall: triangles cross tile edges at angles.
        var floor = MeshPrimitives.Plane(40, 30);
        var floorWorld = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(3, 0, -2);
        var wall = MeshPrimitives.Box(new Vector3(45, 3, 0.2f));
        var wallWorld = Matrix4x4.CreateRotationY(-0.25f) * Matrix4x4.CreateTranslation(0, 1.5f, 10);
        grid.Add(floor, floorWorld, Vector2.One, White);
        grid.Add(wall, wallWorld, new Vector2(2, 2), White);
        var chunks = grid.Finish();

        Assert.True(chunks.Count > 4, $"{chunks.Count} tiles");
        Assert.Equal(MeshArea(floor, floorWorld) + MeshArea(wall, wallWorld), chunks.Sum(c => Area(c.Buffers)), 0.5f);
        foreach (var c in chunks)
        {
            // No tile is wider or deeper than the largest size, and its bounds hold what it draws.
            Assert.True(c.Max.X - c.Min.X <= 16.01f && c.Max.Z - c.Min.Z <= 16.01f, $"tile {c.X},{c.Z}: {c.Min} .. {c.Max}");
            Assert.All(c.Buffers.Positions, p => Assert.True(p.X >= c.Min.X && p.X <= c.Max.X && p.Z >= c.Min.Z && p.Z <= c.Max.Z));
            Assert.All(c.Buffers.Normals, n => Assert.Equal(1, n.Length(), 3));
        }
        // Neighbouring tiles cut a crossing edge at the very same points, so no crack opens between them.
        var byTile = chunks.GroupBy(c => (c.X, c.Z)).ToDictionary(g => g.Key, g => g.SelectMany(c => c.Buffers.Positions).ToHashSet());
        int sharedCuts = 0;
        foreach (var ((x, z), points) in byTile)
        {
            if (!byTile.TryGetValue((x + 1, z), out var right)) continue;
            float edge = chunks.First(c => (c.X, c.Z) == (x + 1, z)).Min.X;
            var onEdge = points.Where(p => p.X == edge && p.Y < 0.01f).ToList();
            sharedCuts += onEdge.Count;
            Assert.All(onEdge, p => Assert.True(right.Contains(p), $"{p} at tile {x},{z}; nearest on the right {right.MinBy(q => Vector3.Distance(p, q))}"));
        }
        Assert.True(sharedCuts > 0);
    }

    [Fact]
    public void A_tile_needs_a_positive_size_and_a_grid_splits_by_at_most_64_lights()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CellGrid(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CellGrid(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CellGrid(16, new Vector4[CellGrid.MaxLights + 1]));
        Assert.Empty(new CellGrid(16).Finish());
    }

    /// <summary>Whether a light at a point with a range can reach any part of a triangle in front of its face.</summary>
    private static bool CanLight(Vector4 light, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var centre = new Vector3(light.X, light.Y, light.Z);
        bool inFront = Vector3.Dot(normal, centre - a) > 0 || Vector3.Dot(normal, centre - b) > 0 || Vector3.Dot(normal, centre - c) > 0;
        var nearest = Vector3.Clamp(centre, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
        return inFront && Vector3.Distance(nearest, centre) < light.W;
    }

    [Fact]
    public void A_tile_is_split_by_the_lights_that_can_light_each_face_and_small_parts_are_merged()
    {
        // A wall across a floor with a lamp on either side of it, and a lamp too far away to reach either.
        var lamps = new[] { new Vector3(0, 1.5f, -2), new Vector3(0, 1.5f, 2), new Vector3(30, 1, 30) };
        var lights = lamps.Select(p => new Vector4(GlSpace.Point(p), p.X > 10 ? 3 : 5)).ToArray();
        var grid = new CellGrid(16, lights);
        grid.Add(MeshPrimitives.Plane(8, 8), Matrix4x4.Identity, Vector2.One, White);
        grid.Add(MeshPrimitives.Box(new Vector3(8, 3, 0.2f)), Matrix4x4.CreateTranslation(0, 1.5f, 0), Vector2.One, White);
        var chunks = grid.Finish();

        const ulong front = 1, back = 2, far = 4;
        Assert.All(chunks, c => Assert.Equal(0UL, c.Lights & far));
        foreach (var c in chunks)
        {
            var b = c.Buffers;
            for (int i = 0; i < b.Indices.Count; i += 3)
            {
                var (p, q, r) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
                var n = b.Normals[b.Indices[i]];
                // No light that can reach a triangle is left out of its draw.
                for (int l = 0; l < lights.Length; l++)
                    if ((c.Lights >> l & 1) == 0) Assert.False(CanLight(lights[l], p, q, r, n), $"light {l} reaches {p} {q} {r} but its draw has lights {c.Lights}");
                // The wall's two faces each take only the lamp on their side; the floor takes both.
                if (MathF.Abs(n.Z) > 0.99f) Assert.NotEqual(front | back, c.Lights & (front | back));
                if (n.Y > 0.99f && p.Y < 0.01f) Assert.Equal(front | back, c.Lights);
            }
        }
        // The wall's two faces and the floor are parts of their own; its top, ends and bottom, which no lamp can
        // light, are too small to be a draw of their own and ride along with one of them.
        Assert.Equal(3, chunks.Count);
        Assert.Equal(64 + 2 * (8 * 3 + 8 * 0.2f + 3 * 0.2f), chunks.Sum(c => Area(c.Buffers)), 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1e6f)]
    public void Merging_parts_never_gives_a_draw_more_lights_than_it_can_take_nor_drops_one_that_reaches(float drawCost)
    {
        // A row of floor tiles, each under a lamp of its own that reaches no other tile; at any cost of a draw,
        // a merge must stop where the parts' lights together would be more than one draw is shaded with.
        const int count = Shaders.MaxLights + 2;
        var lights = Enumerable.Range(0, count).Select(i => new Vector4(GlSpace.Point(new Vector3(3 * i, 1, 0)), 1.5f)).ToArray();
        var grid = new CellGrid(64, lights, drawCost);
        for (int i = 0; i < count; i++)
            grid.Add(MeshPrimitives.Plane(1, 1), Matrix4x4.CreateTranslation(3 * i, 0, 0), Vector2.One, White);
        var chunks = grid.Finish();

        Assert.All(chunks, c => Assert.InRange(BitOperations.PopCount(c.Lights), 1, Shaders.MaxLights));
        foreach (var c in chunks)
        {
            var b = c.Buffers;
            for (int i = 0; i < b.Indices.Count; i += 3)
            {
                var (p, q, r) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
                for (int l = 0; l < count; l++)
                    if ((c.Lights >> l & 1) == 0) Assert.False(CanLight(lights[l], p, q, r, b.Normals[b.Indices[i]]), $"light {l} reaches {p} but its draw has lights {c.Lights}");
            }
        }
        Assert.Equal(count, chunks.Sum(c => Area(c.Buffers)), 0.01f);
        // Cheap draws leave every tile its own; dear ones merge as far as the limit lets them: into two.
        Assert.Equal(drawCost < 1 ? count : 2, chunks.Count);
    }

    [Fact]
    public void Ground_lit_whole_is_a_draw_a_tile_with_every_light_that_reaches_it_and_no_more_than_a_draw_takes()
    {
        // Two tiles of ground in metre squares: over the first three small lamps and one that reaches nothing, over
        // the second a row of lamps more than one draw is shaded with.
        var lamps = new List<Vector4> { new(GlSpace.Point(new Vector3(3, 1, 3)), 2), new(GlSpace.Point(new Vector3(8, 1, 8)), 2),
            new(GlSpace.Point(new Vector3(13, 1, 3)), 2), new(GlSpace.Point(new Vector3(100, 1, 100)), 2) };
        for (int k = 0; k < Shaders.MaxLights + 2; k++) lamps.Add(new Vector4(GlSpace.Point(new Vector3(18 + 1.5f * k, 1, 8)), 1.5f));
        var lights = lamps.ToArray();
        List<CellChunk> Build(bool whole)
        {
            var grid = new CellGrid(16, lights);
            for (int x = 0; x < 32; x++)
                for (int z = 0; z < 16; z++)
                    grid.Add(MeshPrimitives.Plane(1, 1), Matrix4x4.CreateTranslation(x + 0.5f, 0, z + 0.5f), Vector2.One, White, whole);
            return grid.Finish();
        }
        var chunks = Build(whole: true);

        foreach (var c in chunks)
        {
            Assert.InRange(BitOperations.PopCount(c.Lights), 0, Shaders.MaxLights);
            var b = c.Buffers;
            for (int i = 0; i < b.Indices.Count; i += 3)
            {
                var (p, q, r) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
                for (int l = 0; l < lights.Length; l++)
                    if ((c.Lights >> l & 1) == 0) Assert.False(CanLight(lights[l], p, q, r, b.Normals[b.Indices[i]]), $"light {l} reaches {p} but its draw has lights {c.Lights}");
            }
        }
        Assert.Equal(32 * 16, chunks.Sum(c => Area(c.Buffers)), 0.01f);
        // The first tile is one draw with its three lamps; the second needs two draws at least, and takes no more
        // than its lamps' sets force.
        Assert.Equal(0b111UL, Assert.Single(chunks, c => c.X == 0).Lights);
        Assert.InRange(chunks.Count(c => c.X == 1), 2, 3);
        Assert.True(Build(whole: false).Count > chunks.Count + 2);
    }

    [Fact]
    public void A_lamp_held_to_its_room_lights_its_side_of_a_floor_that_runs_under_the_wall_and_nothing_beyond()
    {
        // Two rooms, x from -4 to 0 and from 0 to 4, over one floor and either side of a wall at x = 0; a lamp in
        // each that would reach the whole floor. A strip of floor far off crosses the rooms' edges along z only.
        var lamps = new[] { new Vector3(-2, 1.5f, 0), new Vector3(2, 1.5f, 0) };
        var lights = lamps.Select(p => new Vector4(GlSpace.Point(p), 7)).ToArray();
        static (Vector3, Vector3) Room(float x0, float x1)
        {
            var (a, b) = (GlSpace.Point(new Vector3(x0, -0.1f, -2)), GlSpace.Point(new Vector3(x1, 3, 2)));
            return (Vector3.Min(a, b), Vector3.Max(a, b));
        }
        List<CellChunk> Build(bool held)
        {
            var grid = new CellGrid(16, lights, CellGrid.DrawCost, held ? [Room(-4, 0), Room(0, 4)] : default);
            grid.Add(MeshPrimitives.Plane(8, 4), Matrix4x4.Identity, Vector2.One, White);
            grid.Add(MeshPrimitives.Box(new Vector3(0.12f, 3, 4)), Matrix4x4.CreateTranslation(0, 1.5f, 0), Vector2.One, White);
            grid.Add(MeshPrimitives.Plane(2, 10), Matrix4x4.CreateTranslation(10, 0, 0), Vector2.One, White);
            return grid.Finish();
        }
        var chunks = Build(held: true);

        const ulong west = 1, east = 2;
        int farTriangles = 0;
        foreach (var c in chunks)
        {
            var b = c.Buffers;
            for (int i = 0; i < b.Indices.Count; i += 3)
            {
                var (p, q, r) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
                var mid = (p + q + r) / 3;
                var n = b.Normals[b.Indices[i]];
                if (mid.X > 8) farTriangles++;
                if (n.Y < 0.99f || mid.Y > 0.01f || mid.X > 8) continue;
                // The floor is cut at the wall: each piece is lit by its own room's lamp alone.
                Assert.True(MathF.Max(p.X, MathF.Max(q.X, r.X)) <= 1e-4f || MathF.Min(p.X, MathF.Min(q.X, r.X)) >= -1e-4f, $"a floor triangle crosses the wall: {p} {q} {r}");
                Assert.Equal(mid.X < 0 ? west : east, c.Lights & (west | east));
            }
        }
        // Each face of the wall is lit from its own room, the face on the room's edge included.
        Assert.Contains(chunks, c => c.Lights == west && c.Buffers.Normals.Any(n => n.X < -0.99f));
        Assert.Contains(chunks, c => c.Lights == east && c.Buffers.Normals.Any(n => n.X > 0.99f));
        // Nothing is lost to the cuts, and what lies outside every room is not cut at their edges.
        Assert.Equal(32 + 2 * (3 * 4 + 0.12f * 4 + 0.12f * 3) + 20, chunks.Sum(c => Area(c.Buffers)), 0.01f);
        Assert.Equal(2, farTriangles);
        // Held to nothing, both lamps light the whole floor.
        Assert.All(Build(held: false).Where(c => c.Buffers.Normals.All(n => n.Y > 0.99f) && c.Min.X < 8), c => Assert.Equal(west | east, c.Lights));
    }

    [Fact]
    public void A_curved_surface_keeps_a_light_behind_its_faces_because_its_normals_bend_towards_it()
    {
        var light = new Vector4(GlSpace.Point(new Vector3(0, 0, -3)), 6);
        var grid = new CellGrid(16, [light]);
        grid.Add(MeshPrimitives.Sphere(1), Matrix4x4.Identity, Vector2.One, White);
        var only = Assert.Single(grid.Finish());
        Assert.Equal(1UL, only.Lights);
    }

    // Engine space: the camera at the origin looks along +Z with a 60 degree view, 0.1 to 100 m.
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(0, 0, 150, false)]
    [InlineData(0, 0, 99.5, true)]
    [InlineData(30, 0, 10, false)]
    [InlineData(-30, 0, 10, false)]
    [InlineData(0, 20, 10, false)]
    [InlineData(8, 0, 10, true)]
    [InlineData(0, 0, 0, true)]
    public void A_draw_outside_the_view_is_skipped(float x, float y, float z, bool visible)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var camera = new SceneObject(engine, "cam").Add<Camera>(c =>
        {
            c.FieldOfView = 60;
            c.Near = 0.1f;
            c.Far = 100;
        });
        var frustum = Frustum.Of(camera, 16 / 9f);
        var centre = GlSpace.Point(new Vector3(x, y, z));
        Assert.Equal(visible, frustum.Intersects(centre - Vector3.One, centre + Vector3.One));
    }

    [Fact]
    public void A_moved_mesh_is_tested_by_the_box_round_its_placed_bounds()
    {
        var model = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 2, 0);
        var (min, max) = Frustum.Transform(new Vector3(-1, -1, -1), new Vector3(1, 1, 1), model);
        float r = MathF.Sqrt(2);
        Assert.Equal(new Vector3(10 - r, 1, -r), min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(10 + r, 3, r), max, new Vector3Comparer(1e-4f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
