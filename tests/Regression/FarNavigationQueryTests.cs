using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A query point a few hundred million metres off the mesh overflowed the nearest-point search's cell arithmetic, and
/// its loop then never ended; a point high above or far below lost every candidate to a squared distance that
/// overflowed. Far points go to the nearest point of the mesh; points that are not finite find none, and no path.
/// </summary>
public class FarNavigationQueryTests
{
    // A 12 m × 40 m floor from (0, 0, 0) to (12, 0, 40), cut into polygons at every 12.8 m along z: with the agent's
    // 0.4 m radius, open from 0.3 to 11.7 by 0.3 to 39.7.
    private static Platform.Engine Floor() => NavFixtures.Load(() => NavFixtures.Ground(12, 40, 6, 20));

    private static NavMesh Mesh(Platform.Engine engine) => NavFixtures.Navigation(engine).Mesh!;

    public static TheoryData<Vector3, Vector3> FarPoints => new()
    {
        // query point -> nearest point of the floor
        { new Vector3(1e9f, 0, 4), new Vector3(11.7f, 0, 4) },
        { new Vector3(1e9f, 0, 26), new Vector3(11.7f, 0, 26) },   // not the polygon half a metre short of it
        { new Vector3(5e8f, 0, 100), new Vector3(11.7f, 0, 39.7f) },
        { new Vector3(-1e9f, 0, 4), new Vector3(0.3f, 0, 4) },
        { new Vector3(6, 0, 1e9f), new Vector3(6, 0, 39.7f) },
        { new Vector3(6, 0, -1e9f), new Vector3(6, 0, 0.3f) },
        { new Vector3(3e38f, 0, 3e38f), new Vector3(11.7f, 0, 39.7f) },
        { new Vector3(-float.MaxValue, 0, 4), new Vector3(0.3f, 0, 4) },
        { new Vector3(6, 1e30f, 4), new Vector3(6, 0, 4) },
        { new Vector3(6, -1e30f, 4), new Vector3(6, 0, 4) },
    };

    [Theory, MemberData(nameof(FarPoints))]
    public void A_far_point_finds_the_nearest_point_of_the_mesh_and_a_path_to_it(Vector3 far, Vector3 expected)
    {
        var engine = Floor();
        using var scope = engine.Enter();
        var mesh = Mesh(engine);
        Assert.True(mesh.FindNearest(far, out var nearest), $"nothing found for {far}");
        Assert.True(Vector3.Distance(expected, nearest) < 0.05f, $"nearest to {far} is {nearest}");

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(6, 0, 4), far, corners));
        Assert.True(Vector3.Distance(expected, corners[^1]) < 0.05f, $"the path ends at {corners[^1]}");
    }

    [Fact]
    public void An_agent_moved_far_off_stands_at_the_edge_and_one_sent_far_off_walks_there()
    {
        var engine = Floor();
        using var scope = engine.Enter();
        var moved = NavFixtures.Agent("moved", new Vector3(6, 0, 4));
        var sent = NavFixtures.Agent("sent", new Vector3(6, 0, 2));
        engine.RunFrame(TestEngine.Frame);
        moved.Transform.Position = new Vector3(1e9f, 12.8f, 4);
        sent.Destination = new Vector3(-1e9f, 0, 2);
        NavFixtures.Walk(engine, sent, 10);
        Assert.True(Vector3.Distance(new Vector3(11.7f, 0, 4), moved.Transform.Position) < 0.05f, $"moved: at {moved.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 2), sent.Transform.Position) < 0.05f, $"sent: at {sent.Transform.Position}");
    }

    public static TheoryData<Vector3> NotFinite => new()
    {
        new Vector3(float.NaN, 0, 4),
        new Vector3(6, float.NaN, 4),
        new Vector3(float.PositiveInfinity, 0, 4),
        new Vector3(6, 0, float.PositiveInfinity),
        new Vector3(float.NegativeInfinity, 0, float.NegativeInfinity),
        new Vector3(6, float.PositiveInfinity, 4),
    };

    [Theory, MemberData(nameof(NotFinite))]
    public void A_point_that_is_not_finite_finds_no_point_and_no_path_and_an_agent_sent_there_stops(Vector3 point)
    {
        var engine = Floor();
        using var scope = engine.Enter();
        var mesh = Mesh(engine);
        Assert.False(mesh.FindNearest(point, out _));
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.None, mesh.CalculatePath(new Vector3(6, 0, 4), point, corners));
        Assert.Empty(corners);
        Assert.Equal(NavPathStatus.None, mesh.CalculatePath(point, new Vector3(6, 0, 4), corners));

        var agent = NavFixtures.Agent("walker", new Vector3(2, 0, 4));
        agent.Destination = new Vector3(10, 0, 4);
        engine.RunUntil(0.5);
        var at = agent.Transform.Position;
        agent.Destination = point;
        engine.RunUntil(1);
        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.Warp(point));
    }
}
