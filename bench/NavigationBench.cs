/*
 * Measures the navigation mesh on a level built from boxes: baking, finding the nearest point,
 * finding paths, and whole frames with agents and a moving door. Run bakes the boxes from Level,
 * gathers path statistics in an untimed pass and then times the queries; Walking bakes the same
 * boxes in a separate engine and times its frames. Fixed seeds make level, pairs and destinations
 * the same in each run. Level passes a single Random along, as does Run, so adding, removing or
 * reordering a draw changes what is drawn after it.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Bench;

/// <summary>
/// Navigation on a generated level the size of a house with its grounds: 120 m × 120 m of garden with trees,
/// fences, a porch ramp and outbuildings, and a 40 m × 30 m house of three floors joined by stairs, each floor a
/// grid of rooms with doorways and furniture. Goals: bake below 200 ms, a path below 0.1 ms median, no allocation
/// while agents follow their paths.
/// </summary>
internal sealed class NavigationBench : IBenchmark
{
    public string Name => "nav";
    public string Description => "navigation bake of a 120 m × 120 m three-floor level, 1,000 paths across it, agents walking";

    /// <summary>
    /// Distance between storeys: the upper floors' surfaces lie at 3.2 and 6.4, the ground floor's
    /// at 0.6.
    /// </summary>
    public const float FloorHeight = 3.2f;

    public void Run(BenchReport report)
    {
        var sources = Level(seed: 7);
        report.Line($"level: {sources.Count} boxes");
        var settings = new NavBakeSettings();
        // Baked once before timing so that mesh is assigned; the timed runs overwrite it with
        // bakes of the same input.
        NavMesh mesh = NavMesh.Bake(settings, sources);
        report.Time("bake", 5, () => mesh = NavMesh.Bake(settings, sources), warmup: 1);
        report.Line($"mesh: {mesh.Width} × {mesh.Depth} columns, {mesh.CellCount} cells, {mesh.OpenCellCount} open, {mesh.PolygonCount} polygons");

        var random = new Random(11);
        var pairs = new (Vector3 From, Vector3 To)[1000];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (RandomPoint(random), RandomPoint(random));
        var corners = new List<Vector3>(64);
        int complete = 0, partial = 0, none = 0, cornerSum = 0;
        double lengthSum = 0;
        foreach (var (from, to) in pairs)
        {
            switch (mesh.CalculatePath(from, to, corners))
            {
                case NavPathStatus.Complete: complete++; break;
                case NavPathStatus.Partial: partial++; break;
                default: none++; break;
            }
            cornerSum += corners.Count;
            for (int c = 1; c < corners.Count; c++) lengthSum += Vector3.Distance(corners[c - 1], corners[c]);
        }
        report.Line($"paths: {complete} complete, {partial} partial, {none} none; {cornerSum / (double)pairs.Length:0.0} corners and {lengthSum / pairs.Length:0.00} m on average");
        int k = 0;
        report.Time("nearest mesh point (2,000 random points)", 2000, () =>
        {
            var (from, to) = pairs[k++ % pairs.Length];
            mesh.FindNearest(k % 2 == 0 ? from : to, out _);
        }, warmup: 0);
        k = 0;
        report.Time("path (1,000 random pairs)", pairs.Length, () =>
        {
            var (from, to) = pairs[k++ % pairs.Length];
            mesh.CalculatePath(from, to, corners);
        }, warmup: 0);

        Walking(report, sources, random);
    }

    /// <summary>Twenty agents crossing the level, and a door leaf swinging through its doorway.</summary>
    private static void Walking(BenchReport report, List<INavGeometry> sources, Random random)
    {
        var engine = new Engine([], new EngineOptions { Seed = 1, PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-nav-{Environment.ProcessId}.json") });
        using var scope = engine.Enter();
        var nav = engine.GetSystem<NavigationSystem>()!;
        nav.Bake(sources);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"agent{i}");
            o.Transform.Position = RandomPoint(random);
            // The remainder is taken first, so speeds cycle through 2, 4.5 and 7.
            var agent = o.Add<NavAgent>(a => a.Speed = 2 + i % 3 * 2.5f);
            agents.Add(agent);
        }
        engine.RunFrame(1 / 60.0);
        foreach (var a in agents) a.Destination = RandomPoint(random);
        engine.RunFrame(1 / 60.0);
        report.Time("frame, 20 agents following paths", 600, () => engine.RunFrame(1 / 60.0), warmup: 10);
        int moving = agents.Count(a => a.HasPath);
        report.Line($"agents still on their way after 10 s: {moving} of {agents.Count}");

        // A leaf on the front door (x 0, z 5): hinged at its side, turning a little every frame.
        var hinge = new SceneObject("door.hinge");
        hinge.Transform.Position = new Vector3(-0.45f, 0, 5);
        var leaf = new SceneObject("door.leaf", hinge);
        // The offset cancels the hinge's x of -0.45, so the closed leaf is centred in the doorway
        // at x 0, and turning the hinge swings it about its edge.
        leaf.Transform.LocalPosition = new Vector3(0.45f, 1, 0);
        leaf.Add<NavObstacle>(o => o.Size = new Vector3(0.9f, 2, 0.05f));
        float angle = 0;
        report.Time("frame, 20 agents and a swinging door", 300, () =>
        {
            // At 0.6° a frame a swing takes about 150 frames and then jumps back to 0, so the 300
            // timed frames cover about two swings.
            angle = (angle + 0.6f) % 90f;
            hinge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Rotations.DegToRad);
            engine.RunFrame(1 / 60.0);
        }, warmup: 450); // three swings first: the polygons round the door settle and their pool stops growing
    }

    private static Vector3 RandomPoint(Random random)
    {
        // About six points in ten fall inside the house, half a metre or more within its outer
        // walls, at y 0.5, 3.7 or 6.9. The others are spread over the grounds, where they may
        // still hit the house's footprint.
        if (random.NextDouble() < 0.6)
        {
            // Inside the house, on one of its floors.
            float x = -19.5f + (float)random.NextDouble() * 39, z = 5.5f + (float)random.NextDouble() * 29;
            return new Vector3(x, random.Next(3) * FloorHeight + 0.5f, z);
        }
        return new Vector3(-59 + (float)random.NextDouble() * 118, 0.5f, -59 + (float)random.NextDouble() * 118);
    }

    /// <summary>The level as boxes. The house spans x −20 to 20 and z 5 to 35; its rooms are 8 m × 6 m.</summary>
    public static List<INavGeometry> Level(int seed)
    {
        var random = new Random(seed);
        var boxes = new List<INavGeometry>();
        // Box takes a centre and a size, Span two opposite corners. Span does not sort them, so
        // each first coordinate must be the smaller one or the size turns negative.
        void Box(float cx, float cy, float cz, float sx, float sy, float sz) =>
            boxes.Add(new NavBox(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz)));
        void Span(float x0, float y0, float z0, float x1, float y1, float z1) =>
            Box((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2, x1 - x0, y1 - y0, z1 - z0);

        // Grounds, fence with a gate, trees, a sloped garden bank.
        Span(-60, -1, -60, 60, 0, 60);
        Span(-60, 0, -60, -4, 1.5f, -59.9f);
        Span(4, 0, -60, 60, 1.5f, -59.9f);
        Span(-60, 0, 59.9f, 60, 1.5f, 60);
        Span(-60, 0, -60, -59.9f, 1.5f, 60);
        Span(59.9f, 0, -60, 60, 1.5f, 60);
        for (int i = 0; i < 160; i++)
        {
            float x = -58 + (float)random.NextDouble() * 116, z = -58 + (float)random.NextDouble() * 116;
            // Keeps trees 4 m clear of the house. The test comes after both draws, so a skipped
            // tree does not shift the others; fewer than 160 may result.
            if (x > -24 && x < 24 && z > 1 && z < 39) continue;
            Box(x, 2, z, 0.5f, 4, 0.5f);
        }
        boxes.Add(new NavBox(new Vector3(35, 0.8f, -30), new Vector3(12, 0.4f, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12 * Rotations.DegToRad)));

        // Porch in front of the door with a ramp up to it, a step at the back door; garage and shed with open doorways.
        Span(-3, 0, 2, 3, 0.6f, 5);
        Span(8.5f, 0, 35, 11.5f, 0.3f, 36);
        // A 3.2 m slab tilted by 11° climbs about 0.61 m towards +z (3.2 × sin 11°), enough to
        // reach the porch at 0.6; its upper end overlaps the porch edge at z 2.
        boxes.Add(new NavBox(new Vector3(0, 0.3f, 0.55f), new Vector3(2, 0.15f, 3.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -11 * Rotations.DegToRad)));
        Outbuilding(Span, 30, 10, 8, 6);
        Outbuilding(Span, -35, 20, 4, 3);

        // The house: three floors, a flat roof, stairs from each floor to the next.
        const float x0 = -20, x1 = 20, z0 = 5, z1 = 35;
        // Entry i is the opening above floor i: the stairs of floor i stand under it and the slab
        // of floor i + 1 is cut by it. Each must stay within one room, as the inner walls (x -12,
        // -4, 4, 12; z 11, 17, 23, 29) take no account of it.
        var holes = new (float X0, float Z0, float X1, float Z1)[] { (-11.5f, 12, -6.7f, 13.2f), (5.5f, 25, 10.3f, 26.2f) };
        for (int floor = 0; floor < 3; floor++)
        {
            float y = floor * FloorHeight;
            if (floor == 0) Span(x0, y - 0.2f, z0, x1, y + 0.6f, z1);
            else SlabWithHole(Span, x0, z0, x1, z1, y, holes[floor - 1]);
            // Walls stop at the underside of the next slab, which is 0.2 thick: at 3.0 on the
            // ground floor.
            float top = y + FloorHeight - 0.2f;
            // Outer walls; the ground floor has a front and a back door.
            WallAlongX(Span, random, z0, x0, x1, y + (floor == 0 ? 0.6f : 0), top, floor == 0 ? 0 : float.NaN);
            WallAlongX(Span, random, z1, x0, x1, y + (floor == 0 ? 0.6f : 0), top, floor == 0 ? 10 : float.NaN);
            WallAlongZ(Span, random, x0, z0, z1, y, top, float.NaN);
            WallAlongZ(Span, random, x1, z0, z1, y, top, float.NaN);
            // The ground slab is raised to 0.6, level with the porch, so what stands on that floor
            // starts there.
            float fy = floor == 0 ? y + 0.6f : y;
            // The bound x1 - 1 stops the loop short of the outer wall: walls at -12, -4, 4 and 12
            // make five columns of rooms. The door argument 0 just has to be a number; with
            // several rooms the position is random.
            for (float wx = x0 + 8; wx < x1 - 1; wx += 8) WallAlongZ(Span, random, wx, z0, z1, fy, top, 0, rooms: 5);
            for (float wz = z0 + 6; wz < z1 - 1; wz += 6) WallAlongX(Span, random, wz, x0, x1, fy, top, 0, rooms: 5);
            Furniture(Box, random, floor, fy, x0, z0, holes);
            if (floor < 2) Stairs(Box, holes[floor], fy, floor == 0 ? FloorHeight - 0.6f : FloorHeight);
        }
        Span(x0, 3 * FloorHeight - 0.2f, z0, x1, 3 * FloorHeight, z1);
        return boxes;
    }

    private delegate void SpanFn(float x0, float y0, float z0, float x1, float y1, float z1);

    private delegate void BoxFn(float cx, float cy, float cz, float sx, float sy, float sz);

    /// <summary>A wall along x at z; doorways (0.9 to 1.2 m) at random places in each room's stretch, or one at <paramref name="door"/>.</summary>
    private static void WallAlongX(SpanFn span, Random random, float z, float x0, float x1, float y0, float y1, float door, int rooms = 1)
    {
        float t = 0.1f;
        float length = (x1 - x0) / rooms;
        for (int r = 0; r < rooms; r++)
        {
            float a = x0 + r * length, b = a + length;
            // NaN asks for a solid wall and draws no random numbers.
            if (float.IsNaN(door))
            {
                span(a, y0, z - t, b, y1, z + t);
                continue;
            }
            float width = 0.9f + (float)random.NextDouble() * 0.3f;
            // The centre stays 1.5 m from both ends of the stretch, so the widest doorway leaves
            // 0.9 m of wall beside it. A single room uses door and skips the draw.
            float centre = rooms == 1 ? door : a + 1.5f + (float)random.NextDouble() * (length - 3);
            span(a, y0, z - t, centre - width / 2, y1, z + t);
            span(centre + width / 2, y0, z - t, b, y1, z + t);
            span(centre - width / 2, y0 + 2.1f, z - t, centre + width / 2, y1, z + t);
        }
    }

    private static void WallAlongZ(SpanFn span, Random random, float x, float z0, float z1, float y0, float y1, float door, int rooms = 1)
    {
        float t = 0.1f;
        float length = (z1 - z0) / rooms;
        for (int r = 0; r < rooms; r++)
        {
            float a = z0 + r * length, b = a + length;
            if (float.IsNaN(door))
            {
                span(x - t, y0, a, x + t, y1, b);
                continue;
            }
            float width = 0.9f + (float)random.NextDouble() * 0.3f;
            // Here door only tells a wall with doorways from a solid one; its value is not used as
            // a position. In a 6 m stretch the centre falls between 1.2 and 4.8.
            float centre = a + 1.2f + (float)random.NextDouble() * (length - 2.4f);
            span(x - t, y0, a, x + t, y1, centre - width / 2);
            span(x - t, y0, centre + width / 2, x + t, y1, b);
            span(x - t, y0 + 2.1f, centre - width / 2, x + t, y1, centre + width / 2);
        }
    }

    /// <summary>
    /// Four boxes surround the hole: full-width strips before and behind it in z, then the pieces
    /// to its left and right. The hole must lie inside the slab, or a piece gets a negative size.
    /// </summary>
    private static void SlabWithHole(SpanFn span, float x0, float z0, float x1, float z1, float y, (float X0, float Z0, float X1, float Z1) hole)
    {
        span(x0, y - 0.2f, z0, x1, y, hole.Z0);
        span(x0, y - 0.2f, hole.Z1, x1, y, z1);
        span(x0, y - 0.2f, hole.Z0, hole.X0, y, hole.Z1);
        span(hole.X1, y - 0.2f, hole.Z0, x1, y, hole.Z1);
    }

    /// <summary>A flight along +x under a slab's hole, its last step level with the floor above.</summary>
    private static void Stairs(BoxFn box, (float X0, float Z0, float X1, float Z1) hole, float y, float rise)
    {
        int steps = 16;
        float riser = rise / steps, tread = (hole.X1 - hole.X0) / steps;
        float width = hole.Z1 - hole.Z0;
        for (int i = 0; i < steps; i++)
        {
            // Each step is a solid block from the floor to its tread. On the ground floor the
            // riser is 2.6 / 16 = 0.1625 and the tread 4.8 / 16 = 0.3.
            float h = (i + 1) * riser;
            box(hole.X0 + tread * (i + 0.5f), y + h / 2, (hole.Z0 + hole.Z1) / 2, tread, h, width);
        }
    }

    private static void Furniture(BoxFn box, Random random, int floor, float y, float x0, float z0, (float X0, float Z0, float X1, float Z1)[] holes)
    {
        for (int rx = 0; rx < 5; rx++)
            for (int rz = 0; rz < 5; rz++)
            {
                float ax = x0 + rx * 8, az = z0 + rz * 6;
                for (int i = 0; i < 4; i++)
                {
                    float sx = 0.6f + (float)random.NextDouble() * 1.6f, sz = 0.5f + (float)random.NextDouble() * 1.2f;
                    float h = i switch { 0 => 0.8f, 1 => 0.5f, 2 => 2f, _ => 0.45f };
                    // Keeps the piece 1.2 m from the room's grid lines on both sides. The widest
                    // is 2.2, less than the 5.6 available, so the random range stays positive.
                    float cx = ax + 1.2f + sx / 2 + (float)random.NextDouble() * (8 - 2.4f - sx);
                    float cz = az + 1.2f + sz / 2 + (float)random.NextDouble() * (6 - 2.4f - sz);
                    bool nearStairs = false;
                    foreach (var hole in holes)
                        if (cx + sx / 2 > hole.X0 - 1.5f && cx - sx / 2 < hole.X1 + 1.5f && cz + sz / 2 > hole.Z0 - 1.5f && cz - sz / 2 < hole.Z1 + 1.5f) nearStairs = true;
                    // Pieces within 1.5 m of either stair opening are left out, whatever the
                    // floor. The test follows the draws, so later pieces keep their places.
                    if (nearStairs) continue;
                    box(cx, y + h / 2, cz, sx, h, sz);
                }
            }
    }

    private static void Outbuilding(SpanFn span, float cx, float cz, float sx, float sz)
    {
        float x0 = cx - sx / 2, x1 = cx + sx / 2, z0 = cz - sz / 2, z1 = cz + sz / 2, t = 0.1f, h = 3;
        // The wall at z0 has an opening 3 m wide and 2.4 m high in its middle, so sx must exceed
        // 3; the smaller building's 4 leaves 0.5 m on each side.
        span(x0, 0, z0 - t, cx - 1.5f, h, z0 + t);
        span(cx + 1.5f, 0, z0 - t, x1, h, z0 + t);
        span(cx - 1.5f, 2.4f, z0 - t, cx + 1.5f, h, z0 + t);
        span(x0, 0, z1 - t, x1, h, z1 + t);
        span(x0 - t, 0, z0, x0 + t, h, z1);
        span(x1 - t, 0, z0, x1 + t, h, z1);
        span(x0, h, z0, x1, h + 0.2f, z1);
    }
}
