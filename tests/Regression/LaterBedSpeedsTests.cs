using System.Numerics;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// The movement controller went through its beds and stopped at the first one nobody had hidden under yet, so a bed
/// later in the list held no speeds and the stick walked the player out from under it.
/// </summary>
public class LaterBedSpeedsTests
{
    [Fact]
    public void Hiding_under_a_later_bed_holds_the_speeds_though_the_first_bed_was_never_used()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        var player = TestPlayer.Build(new Vector3(0, PlayerRig.OriginAboveGround + 0.01f, 0));
        // A neighbour far out of notice, with the parts it needs, so that only the beds move the speeds.
        var home = NeighbourRig.Point("home", NeighbourRig.FarAway);
        NeighbourRig.Neighbour("Neighbor", NeighbourRig.FarAway, player.Object, home, new Vector3(0, 0, 300), new Vector3(0, 0, -300));
        NeighbourRig.Sound();
        SceneParts.GroundChecker();
        var beds = new[] { "Bed", "Bed2" }.Select(name => SceneParts.Bed(player.Object, home.Transform, name: name)).ToArray();
        var controller = player.Controller;
        var normal = (controller.m_WalkSpeed, controller.m_RunSpeed / 1.2f, controller.m_JumpSpeed);
        // Past the controller's first second, when it has looked for traps and starts holding speeds.
        engine.RunTo(1.5);

        beds[1].hide = true;
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal((0f, 0f, 0f), (controller.m_WalkSpeed, controller.m_RunSpeed, controller.m_JumpSpeed));

        beds[1].hide = false;
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(normal, (controller.m_WalkSpeed, controller.m_RunSpeed, controller.m_JumpSpeed));
    }
}
