using System.Numerics;
using Stillhouse.Content.Main;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The basement of "Main" and the neighbours, and the windows of their house.</summary>
public class MainBasementTests
{
    private const double F = TestEngine.Frame;

    private static SceneObject Find(Platform.Engine engine, string name) =>
        engine.Objects.FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"'Main' has no object named '{name}'.");

    // The hall north of the basement door, and the cellar's floor before the rift.
    private static readonly Vector3 Hall = new(-0.6f, MainScene.Ground, 45.4f);
    private static readonly Vector3 BeforeRift = new(-3.5f, MainScene.BasementFloor, 35.9f);

    [Fact]
    public void The_shut_basement_door_bars_a_neighbours_way_down_even_unlocked_and_open_it_walks_down_to_the_rift()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        Find(engine, "Player").Get<FirstPersonController>()!.Enabled = false;
        Find(engine, "Player").Transform.Position = new Vector3(-20, 30, -20);
        var second = Find(engine, "Neighbor2");
        second.Get<Neighbor>()!.Enabled = false;
        second.Get<NavAgent>()!.Warp(new Vector3(40, MainScene.Ground, 70));
        var neighbour = Find(engine, "Neighbor");
        neighbour.Get<Neighbor>()!.Enabled = false;
        var agent = neighbour.Get<NavAgent>()!;
        Assert.True(agent.Warp(Hall));
        engine.Run(5, F);
        var mesh = NavigationSystem.Of(engine).Mesh!;
        var corners = new List<Vector3>();
        Assert.True(mesh.FindNearest(BeforeRift, out var floor) && MathF.Abs(floor.Y - MainScene.BasementFloor) < 0.1f,
            $"the cellar's floor is not on the navigation mesh (nearest {floor})");
        var status = mesh.CalculatePath(neighbour.Transform.Position, BeforeRift, corners);
        Assert.True(status == NavPathStatus.Partial, $"{status}: {string.Join(" ", corners)}");

        // With every obstacle done the door is unlocked, yet its ray never opens it: it walks at it and stops.
        var door = Find(engine, "BasementDoor").Get<DoorStandard>()!;
        door.locked = false;
        agent.Destination = BeforeRift;
        engine.Run(300, F);
        Assert.False(door.Get<Animator>()!.GetBool("openDoor"));
        Assert.True(neighbour.Transform.Position.Y > MainScene.Ground - 0.1f, $"got down to {neighbour.Transform.Position}");

        door.Get<Animator>()!.SetBool("openDoor", true);
        engine.Run(60, F);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(neighbour.Transform.Position, BeforeRift, corners));
        agent.Destination = BeforeRift;
        for (int i = 0; i < 1200 && Vector3.Distance(neighbour.Transform.Position, BeforeRift) > 0.6f; i++) engine.RunFrame(F);
        Assert.True(Vector3.Distance(neighbour.Transform.Position, BeforeRift) <= 0.6f, $"stopped at {neighbour.Transform.Position}");
    }

    [Fact]
    public void The_player_walking_into_the_rift_asks_for_the_desert_and_a_thrown_thing_does_not()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        foreach (var name in new[] { "Neighbor", "Neighbor2" }) Find(engine, name).Get<Neighbor>()!.Enabled = false;
        var rift = Find(engine, "DesertTrigger").Get<BoxCollider>()!.Bounds;
        long mark = engine.Log.Sequence;
        bool Asked() => engine.Scenes.ActiveName == "DesertEmpty" || engine.Log.WrittenSince(mark, "'DesertEmpty'");

        // A box thrown into it stays in the cellar.
        var box = Find(engine, "Box1");
        box.Transform.Position = rift.Center + new Vector3(0, 0.5f, 0.8f);
        box.Get<RigidBody>()!.Velocity = new Vector3(0, 0, -4);
        bool inside = false;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(F);
            var p = box.Transform.Position;
            inside |= p.X > rift.Min.X && p.X < rift.Max.X && p.Y > rift.Min.Y && p.Y < rift.Max.Y && p.Z > rift.Min.Z && p.Z < rift.Max.Z;
        }
        Assert.True(inside, "the box never reached the rift");
        Assert.False(Asked(), "a box set the rift off");

        // The player walks in from the cellar. Until the desert is in the build list the load is only asked for.
        var player = Find(engine, "Player");
        player.Transform.Position = BeforeRift + new Vector3(0, Content.Prefabs.PlayerRig.OriginAboveGround + 0.05f, 0.6f);
        player.Transform.EulerAngles = new Vector3(0, 180, 0);
        player.Get<FirstPersonController>()!.SyncLook();
        engine.Run(5, F);
        Assert.False(Asked());
        engine.Controls.Register(new VirtualAxis("Vertical") { Value = 1 });
        for (int i = 0; i < 240 && !Asked(); i++) engine.RunFrame(F);
        Assert.True(Asked(), $"the player at {player.Transform.Position} never set the rift off");
    }

    [Fact]
    public void Every_pane_of_the_neighbours_house_breaks_into_the_one_template_that_takes_its_size()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        var house = Find(engine, "NeighboursHouse");
        var panes = engine.Objects.Where(o => o.Get<MeshRenderer>() is { Material.Transparent: true } && o.Get<BoxCollider>() is not null
            && IsBelow(o, house)).ToList();
        // Every window of both floors, each with the breaking glass on it and the same template.
        Assert.True(panes.Count >= 16, $"only {panes.Count} panes in the house");
        var template = Assert.Single(panes.Select(p => p.Get<Glass>()?.brokeableGlass).Distinct());
        Assert.NotNull(template);
        Assert.False(template.ActiveSelf);
        // Nothing in the level rests against a pane: after things have settled every window is whole.
        engine.Run(120, F);
        Assert.All(panes, p => Assert.True(p.ActiveSelf, $"the pane at {p.Transform.Position} broke by itself"));

        // One in a wall along x, one in a wall along z: the shattered copy covers the pane exactly.
        foreach (var pane in new[] { panes.First(p => Extent(p).X > Extent(p).Z), panes.First(p => Extent(p).Z > Extent(p).X) })
        {
            var bounds = pane.Get<BoxCollider>()!.Bounds;
            var stone = InventoryRig.Carryable("Stone" + pane.Transform.Position.X, bounds.Center - Facing(pane) * 0.8f, gravity: false, size: 0.15f);
            stone.Enabled = false;
            stone.Get<RigidBody>()!.Velocity = Facing(pane) * 8;
            for (int i = 0; i < 60 && pane.ActiveSelf; i++) engine.RunFrame(F);
            Assert.False(pane.ActiveSelf, $"the pane at {bounds.Center} did not break");
            var copy = engine.Objects.Last(o => o.Name == template!.Name && o.ActiveSelf);
            var shards = copy.Transform.Children.Single().SceneObject.Get<MeshRenderer>()!;
            var size = WorldSize(copy, shards.Mesh!);
            var paneSize = bounds.Max - bounds.Min;
            Assert.True(MathF.Abs(size.Y - paneSize.Y) < 0.01f && MathF.Abs(MathF.Max(size.X, size.Z) - MathF.Max(paneSize.X, paneSize.Z)) < 0.01f,
                $"shards of {size} in a pane of {paneSize}");
        }
    }

    private static bool IsBelow(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static Vector3 Extent(SceneObject pane)
    {
        var b = pane.Get<BoxCollider>()!.Bounds;
        return b.Max - b.Min;
    }

    // Across the pane: along z for a wall along x, else along x.
    private static Vector3 Facing(SceneObject pane) => Extent(pane).X > Extent(pane).Z ? Vector3.UnitZ : Vector3.UnitX;

    // The world size of a mesh under an object's rotation and scale, over x, y and z.
    private static Vector3 WorldSize(SceneObject obj, Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var m = Matrix4x4.CreateScale(obj.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(obj.Transform.Rotation);
        foreach (var v in mesh.Vertices)
        {
            var w = Vector3.Transform(v, m);
            (min, max) = (Vector3.Min(min, w), Vector3.Max(max, w));
        }
        return max - min;
    }
}
