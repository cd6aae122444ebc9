using System.Numerics;
using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The doors of "Main" and the neighbours: plain doors open ahead of a walking neighbour, key-locked ones bar its way.</summary>
public class MainDoorsTests
{
    private const double F = TestEngine.Frame;

    private static Platform.Engine LoadMain() => MainLevel.Load();

    private static SceneObject Find(Platform.Engine engine, string name) =>
        engine.Objects.First(o => o.Name == name);

    // Hall and rooms in the world, at the ground floor.
    private static Vector3 World(float x, float z) => new(x, MainScene.Ground, 40 + z);

    /// <summary>The first neighbour walked by its agent alone, the second and the player far away.</summary>
    private static (SceneObject Neighbour, NavAgent Agent) Walker(Platform.Engine engine, Vector3 from)
    {
        Find(engine, "Neighbor2").Get<Neighbor>()!.Enabled = false;
        Find(engine, "Neighbor2").Get<NavAgent>()!.Warp(new Vector3(40, MainScene.Ground, 70));
        Find(engine, "Player").Get<FirstPersonController>()!.Enabled = false;
        Find(engine, "Player").Transform.Position = new Vector3(-20, 30, -20);
        var neighbour = Find(engine, "Neighbor");
        neighbour.Get<Neighbor>()!.Enabled = false;
        var agent = neighbour.Get<NavAgent>()!;
        Assert.True(agent.Warp(from));
        engine.Run(5, F);
        return (neighbour, agent);
    }

    [Theory]
    [InlineData("KitchenDoor", -1.0f, -4.2f, -4.0f, -2.2f)]
    [InlineData("LivingRoomDoor", 1.0f, -4.2f, 5.5f, -3.0f)]
    [InlineData("BackDoor", 0.3f, 5.5f, 0.3f, 11f)]
    public void A_neighbour_walking_through_a_closed_plain_door_opens_it_with_its_ray_before_it_reaches_the_leaf(
        string doorName, float fromX, float fromZ, float toX, float toZ)
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        var door = Find(engine, doorName);
        var animator = door.Get<Animator>()!;
        Assert.False(animator.GetBool("openDoor"));
        var (neighbour, agent) = Walker(engine, World(fromX, fromZ));
        agent.Destination = World(toX, toZ);
        var leaf = door.Transform.Find(doorName + "Leaf")!.SceneObject.Get<BoxCollider>()!;
        float gapAtOpening = float.NaN;
        for (int i = 0; i < 600 && !animator.GetBool("openDoor"); i++) engine.RunFrame(F);
        Assert.True(animator.GetBool("openDoor"), $"{doorName} is still shut with the neighbour at {neighbour.Transform.Position}");
        var flat = new Vector2(neighbour.Transform.Position.X, neighbour.Transform.Position.Z);
        var centre = leaf.Bounds.Center;
        gapAtOpening = Vector2.Distance(flat, new Vector2(centre.X, centre.Z));
        // The ray starts at the coat's front and reaches 1.3 m: the body is still well short of the leaf.
        Assert.InRange(gapAtOpening, 0.8f, 1.9f);
        // And it carries on through to where it was going.
        for (int i = 0; i < 600 && Vector3.Distance(neighbour.Transform.Position, World(toX, toZ)) > 0.6f; i++) engine.RunFrame(F);
        Assert.True(Vector3.Distance(neighbour.Transform.Position, World(toX, toZ)) <= 0.6f, $"stopped at {neighbour.Transform.Position}");
    }

    [Theory]
    [InlineData("RedDoor", -6.0f, 4.0f)]
    [InlineData("GreenDoor", 6.0f, 4.5f)]
    public void A_shut_key_locked_door_bars_the_neighbours_way_and_an_open_one_lets_it_through(string doorName, float roomX, float roomZ)
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        var (neighbour, agent) = Walker(engine, World(0.3f, 2.5f));
        var mesh = NavigationSystem.Of(engine).Mesh!;
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(neighbour.Transform.Position, World(roomX, roomZ), corners));

        // The ray never opens it, even standing right at it with the key used.
        var door = Find(engine, doorName).Get<DoorStandard>()!;
        door.locked = false;
        agent.Destination = World(roomX, roomZ);
        engine.Run(240, F);
        Assert.False(door.Get<Animator>()!.GetBool("openDoor"));

        door.Get<Animator>()!.SetBool("openDoor", true);
        engine.Run(60, F);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(neighbour.Transform.Position, World(roomX, roomZ), corners));
    }
}
