using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The pump house in "Main": seen from the study, and its small room kept from the neighbours.</summary>
public class MainPumpHouseTests
{
    private const double F = TestEngine.Frame;

    private static SceneObject Find(Platform.Engine engine, string name) => engine.Objects.First(o => o.Name == name);

    private static bool Below(SceneObject obj, string ancestor)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.Name == ancestor) return true;
        return false;
    }

    [Theory]
    // Standing at the desk under the study's window, eyes at 1.6 m, looking at the hut's door lamp and its windows.
    [InlineData("PumpHouseDoorLamp")]
    [InlineData("PumpHouseLight")]
    [InlineData("SmallRoomLight")]
    public void From_the_study_the_window_looks_out_on_the_pump_house(string target)
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        // In the house's frame: the first floor is 3.2 m up, the north wall's inside at 7.8 m.
        var eye = Find(engine, "NeighboursHouse").Transform.Position + new Vector3(6.2f, 3.2f + 1.6f, 7.5f);
        var at = Find(engine, target).Transform.Position;
        var way = Vector3.Normalize(at - eye);

        // The first thing in the way is the study window's pane, then nothing but the hut itself.
        Assert.True(Physics.Raycast(eye, way, 60, out var pane));
        Assert.Equal("WindowPane", pane.SceneObject.Name);
        Assert.Equal("NeighboursHouse", pane.SceneObject.Transform.Parent!.SceneObject.Name);
        var beyond = pane.Point + way * 0.05f;
        float left = Vector3.Distance(beyond, at);
        if (Physics.Raycast(beyond, way, left, out var hit))
            Assert.True(Below(hit.SceneObject, "PumpHouse"), $"{hit.SceneObject.Name} at {hit.Point} stands between the study and {target}");
    }

    [Fact]
    public void The_small_rooms_door_bars_the_neighbours_until_the_access_button_opens_it_and_their_ray_never_does()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        var hut = Find(engine, "PumpHouse").Transform.Position;
        float hutFloor = hut.Y;
        Find(engine, "Neighbor2").Get<Neighbor>()!.Enabled = false;
        Find(engine, "Neighbor2").Get<NavAgent>()!.Warp(new Vector3(40, hutFloor, 70));
        Find(engine, "Player").Get<FirstPersonController>()!.Enabled = false;
        Find(engine, "Player").Transform.Position = new Vector3(-20, 30, -20);
        var neighbour = Find(engine, "Neighbor");
        neighbour.Get<Neighbor>()!.Enabled = false;
        var agent = neighbour.Get<NavAgent>()!;
        Assert.True(agent.Warp(hut + new Vector3(-1.6f, 0, -4f)));
        engine.Run(5, F);

        var room = hut + new Vector3(2.2f, 0, 1.2f);
        var mesh = NavigationSystem.Of(engine).Mesh!;
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(neighbour.Transform.Position, room, corners));

        var door = Find(engine, "SmallRoomDoor");
        agent.Destination = room;
        engine.Run(600, F);
        Assert.False(door.Get<Animator>()!.GetBool("openDoor"));
        Assert.True(Vector3.Distance(neighbour.Transform.Position, room) > 1f, $"the neighbour got in, to {neighbour.Transform.Position}");

        door.Get<Animator>()!.SetBool("openDoor", true);
        engine.Run(60, F);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(neighbour.Transform.Position, room, corners));
    }
}
