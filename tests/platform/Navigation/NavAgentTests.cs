using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class NavAgentTests
{
    private const float Radius = 0.4f;

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_path_leads_through_the_doorway_and_up_the_stairs_to_the_floor_above()
    {
        var engine = NavFixtures.Load(NavFixtures.House);
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 4));
        var goal = new Vector3(10, NavFixtures.Floor2, 7);
        agent.Destination = goal;
        engine.RunFrame(TestEngine.Frame);

        Assert.True(agent.HasPath);
        Assert.False(agent.IsPathPartial);
        // Pulled straight: a handful of corners, hardly longer than door, foot of the stairs and top joined by lines.
        Assert.InRange(agent.Path.Count, 3, 10);
        Assert.InRange(agent.RemainingDistance, 13.5f, 15f);

        var nav = NavFixtures.Navigation(engine);
        var quads = new List<Vector3>();
        nav.GetDebugPolygons(quads);
        Assert.Equal(4 * nav.Mesh!.PolygonCount, quads.Count);
        var points = new List<Vector3>();
        var counts = new List<int>();
        nav.GetAgentPaths(points, counts);
        Assert.Equal([points.Count], counts);
        Assert.Equal(goal.X, points[^1].X, 2);

        var track = NavFixtures.Walk(engine, agent, 20);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.05f, $"ended at {agent.Transform.Position}");
        for (int i = 1; i < track.Count; i++)
        {
            var p = track[i];
            Assert.True(MathF.Abs(p.Y - track[i - 1].Y) < 0.25f, $"height jumps at {p}");
            if (MathF.Abs(p.X - 6) < 0.1f) Assert.InRange(p.Z, 3.55f + 0.3f, 4.45f - 0.3f); // only through the doorway
            // Above the second step (one step up from the floor) the flight is only reached along it, clear of its sides.
            if (p.Y > 0.5f && p.Z < 5.5f) Assert.InRange(p.X, 9 + 0.3f, 11 - 0.3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.037f, 0f)]
    [InlineData(0f, 18f)]
    [InlineData(0.05f, 27f)]
    [InlineData(0.021f, 45f)]
    [InlineData(0.08f, 63f)]
    public void A_doorway_of_0_9_m_lets_the_agent_through_whatever_its_place_and_angle_on_the_grid(float offset, float yaw)
    {
        // A wall through (6 + offset, 4 + offset) turned by yaw, with a 0.9 m gap in the middle, longer than the floor.
        var centre = new Vector3(6 + offset, 1.5f, 4 + offset);
        var along = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.DegToRad));
        var across = new Vector3(along.Z, 0, -along.X);
        var engine = NavFixtures.Load(() =>
        {
            NavFixtures.Ground(24, 16, 6, 4);
            NavFixtures.Box("wall.a", centre - along * (0.45f + 8), new Vector3(0.2f, 3, 16), yaw: yaw);
            NavFixtures.Box("wall.b", centre + along * (0.45f + 8), new Vector3(0.2f, 3, 16), yaw: yaw);
        });
        var from = (centre - across * 3) with { Y = 0 };
        var to = (centre + across * 3) with { Y = 0 };
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, NavFixtures.Navigation(engine).Mesh!.CalculatePath(from, to, corners));
        Assert.True(Vector3.Distance(to, corners[^1]) < 0.01f);
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.InRange(length, 6f, 7f); // through the gap: round a wall end would be over 16 m
    }

    [Fact]
    public void An_agent_walks_round_an_obstacle_that_appears_on_its_way()
    {
        var engine = NavFixtures.Load(() => NavFixtures.Ground(20, 10, 10, 5));
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 5));
        agent.Destination = new Vector3(18, 0, 5);
        engine.RunUntil(1);
        Assert.Equal(2, agent.Path.Count);
        Assert.InRange(agent.Transform.Position.X, 4, 7);

        // A crate dropped in the way: its collider gives the box, and a shape that moves is not baked.
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(10, 1, 5);
        crate.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 4));
        crate.Add<NavObstacle>();
        engine.RunFrame(TestEngine.Frame);
        Assert.True(agent.Path.Count > 2, "the agent plans round the crate");
        Assert.False(agent.IsPathPartial);

        var track = NavFixtures.Walk(engine, agent, 15);
        Assert.True(Flat(new Vector3(18, 0, 5), agent.Transform.Position) < 0.05f, $"ended at {agent.Transform.Position}");
        foreach (var p in track)
        {
            bool inside = MathF.Abs(p.X - 10) < 1 + Radius - 0.15f && MathF.Abs(p.Z - 5) < 2 + Radius - 0.15f;
            Assert.False(inside, $"walked into the crate at {p}");
        }
    }

    /// <summary>
    /// A 20 m × 10 m floor with a sealed 5 m × 2 m room (walls but no door) at x 12 to 17, z 3 to 5, and a 1 m crate,
    /// 1.5 m tall, at x 8.5 to 9.5, z 1.5 to 2.5.
    /// </summary>
    private static void FloorWithSealedRoom()
    {
        NavFixtures.Ground(20, 10, 10, 5);
        NavFixtures.Box("crate", new Vector3(9, 0.75f, 2), new Vector3(1, 1.5f, 1));
        NavFixtures.Box("room.s", new Vector3(14.5f, 1.5f, 3), new Vector3(5.2f, 3, 0.2f));
        NavFixtures.Box("room.n", new Vector3(14.5f, 1.5f, 5), new Vector3(5.2f, 3, 0.2f));
        NavFixtures.Box("room.w", new Vector3(12, 1.5f, 4), new Vector3(0.2f, 3, 2.2f));
        NavFixtures.Box("room.e", new Vector3(17, 1.5f, 4), new Vector3(0.2f, 3, 2.2f));
    }

    [Theory]
    [InlineData(14.5f, 0f, 3.5f, 14.5f, 2.9f - Radius, true)] // inside the sealed room: beside its nearest wall
    [InlineData(40f, 0f, 8f, 20 - Radius, 8f, false)] // beyond the end of the floor: at its edge
    [InlineData(6f, 5f, 7f, 6f, 7f, false)] // in the air: on the floor below
    public void An_agent_stands_at_the_nearest_reachable_point_of_a_destination_off_the_mesh_or_out_of_reach(
        float x, float y, float z, float expectX, float expectZ, bool partial)
    {
        var engine = NavFixtures.Load(FloorWithSealedRoom);
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 5));
        agent.Destination = new Vector3(x, y, z);
        NavFixtures.Walk(engine, agent, 20);
        Assert.Equal(partial, agent.IsPathPartial);
        var at = agent.Transform.Position;
        Assert.True(Flat(new Vector3(expectX, 0, expectZ), at) < 0.15f, $"stands at {at}");
        Assert.Equal(0, at.Y, 3);

        // It stays there: the goal is no nearer to be had.
        engine.RunUntil(engine.Clock.Now + 1);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(8f, 1.5f, 7f, 8f, 7f)] // above the floor: put down on it
    [InlineData(9.3f, 0f, 2f, 9.5f + Radius, 2f)] // into the crate: beside its nearest side
    [InlineData(-3f, 0f, 5f, Radius, 5f)] // off the floor's end
    public void Setting_the_position_of_an_enabled_agent_places_it_on_the_nearest_mesh_point(
        float x, float y, float z, float expectX, float expectZ)
    {
        var engine = NavFixtures.Load(FloorWithSealedRoom);
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 5));
        engine.Run(2);
        agent.Transform.Position = new Vector3(x, y, z);
        engine.RunFrame(TestEngine.Frame);
        var at = agent.Transform.Position;
        Assert.True(Flat(new Vector3(expectX, 0, expectZ), at) < 0.12f, $"placed at {at}");
        Assert.Equal(0, at.Y, 3);
    }

    [Fact]
    public void A_disabled_agent_leaves_its_object_alone_and_an_agent_moved_on_its_way_walks_on_from_there()
    {
        var engine = NavFixtures.Load(FloorWithSealedRoom);
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 5));
        agent.Destination = new Vector3(8, 0, 8);
        engine.Run(2);

        agent.Enabled = false;
        var aside = new Vector3(5, 1.5f, 1);
        agent.Transform.Position = aside;
        engine.RunUntil(engine.Clock.Now + 1);
        Assert.Equal(aside, agent.Transform.Position);

        // Enabled again, it is put on the mesh where it was left and goes on to its destination.
        agent.Enabled = true;
        engine.RunFrame(TestEngine.Frame);
        Assert.True(Flat(aside, agent.Transform.Position) < 0.1f);
        Assert.True(agent.HasPath);
        agent.Transform.Position = new Vector3(2, 0, 9);
        NavFixtures.Walk(engine, agent, 10);
        Assert.True(Flat(new Vector3(8, 0, 8), agent.Transform.Position) < 0.05f, $"ended at {agent.Transform.Position}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(7f)]
    [InlineData(0f)]
    public void An_agent_keeps_its_speed_over_a_straight_run(float speed)
    {
        var engine = NavFixtures.Load(() => NavFixtures.Ground(60, 4, 30, 2));
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("runner", new Vector3(1, 0, 2), speed);
        agent.Destination = new Vector3(59, 0, 2);
        engine.RunUntil(1.5); // past the run-up (acceleration 8 m/s²)
        var from = agent.Transform.Position;
        engine.RunUntil(3.5);
        var to = agent.Transform.Position;
        Assert.Equal(speed * 2, to.X - from.X, 2);
        Assert.Equal(2, to.Z, 3);
        Assert.Equal(speed, agent.Velocity.Length(), 2);
        if (speed > 0) Assert.True(agent.Transform.Forward.X > 0.999f, "faces its way");
    }

    /// <summary>Two rooms and a doorway whose door leaf (hinged at the south jamb) swings 90° while "openDoor" is true.</summary>
    private static void RoomsWithDoor()
    {
        NavFixtures.Ground(12, 8, 6, 4);
        NavFixtures.Doorway(6, 4, 8);
        var door = new SceneObject("door");
        door.Transform.Position = new Vector3(6, 0, 3.55f);
        var hinge = new SceneObject("Hinge", door);
        var leaf = NavFixtures.Box("Leaf", Vector3.Zero, new Vector3(0.05f, 2, 0.9f), hinge);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0.45f);
        leaf.Add<NavObstacle>();
        var c = new AnimatorController("Door").AddBool("openDoor");
        c.AddState("Closed");
        c.AddState("Open", new AnimationClip("open", 1f).Rotate("Hinge", Vector3.UnitY, 0, 90));
        c.FindState("Closed")!.To("Open").WhenTrue("openDoor");
        c.FindState("Open")!.To("Closed").WhenFalse("openDoor");
        door.Add<Animator>(a => a.Controller = c);
    }

    [Fact]
    public void A_closed_door_blocks_its_doorway_and_the_same_door_opened_lets_the_agent_through()
    {
        var engine = NavFixtures.Load(RoomsWithDoor);
        using var scope = engine.Enter();
        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 4));
        var goal = new Vector3(10, 0, 4);
        agent.Destination = goal;
        NavFixtures.Walk(engine, agent, 10);
        engine.RunUntil(engine.Clock.Now + 2);
        Assert.True(agent.IsPathPartial);
        Assert.InRange(agent.Transform.Position.X, 5, 5.9f - Radius + 0.1f);

        Scene.FindByName("door")!.Get<Animator>()!.SetBool("openDoor", true);
        engine.RunUntil(engine.Clock.Now + 1.5); // the leaf swings aside in a second
        Assert.True(agent.HasPath);
        var track = NavFixtures.Walk(engine, agent, 10);
        Assert.False(agent.IsPathPartial);
        Assert.True(Flat(goal, agent.Transform.Position) < 0.05f, $"ended at {agent.Transform.Position}");
        Assert.Contains(track, p => p.X > 6.5f);
    }
}
