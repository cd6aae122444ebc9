using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class TrapTests
{
    /// <summary>An armed trap with a 1 x 0.4 x 1 m trigger volume on the floor at <paramref name="at"/>.</summary>
    private static Trap PlacedTrap(Vector3 at, string name = "Trap")
    {
        var trap = SceneParts.Trap(name);
        trap.Transform.Position = at;
        SceneParts.Volume(trap.SceneObject, new Vector3(1, 0.4f, 1), new Vector3(0, 0.2f, 0));
        return trap;
    }

    private static bool IsArmed(Trap t) => t.Get<Animator>()!.GetBool("open");

    private static bool HintShown(HouseLevel f) => Scene.FindByTag("pressImage")!.Get<Image>()!.Enabled;

    /// <summary>A level whose player walks with the movement controller, a trap 3 m ahead, and the escape hint.</summary>
    private static (HouseLevel, Trap) Level(Vector3? trapAt = null)
    {
        var f = new HouseLevel(manager: true);
        SceneParts.PressHint();
        var trap = PlacedTrap(trapAt ?? new Vector3(0, 0, 3));
        // The controller gathers the traps a second after it starts.
        f.RunTo(1.1);
        return (f, trap);
    }

    private static void WalkInto(HouseLevel f, Trap trap, float vertical = 1)
    {
        f.Input.SetAxis("Vertical", vertical);
        for (int i = 0; i < 200 && !trap.stuck; i++) f.Frame();
        Assert.True(trap.stuck, "never walked into the trap");
    }

    private static void PressJump(HouseLevel f)
    {
        f.Press("Jump");
        f.Frame();
    }

    [Fact]
    public void The_trap_holds_the_player_through_four_jump_presses_and_lets_go_on_the_fifth()
    {
        var (f, trap) = Level();
        using var entered = f; // the level keeps its engine entered until then
        using var level = f;
        Assert.False(HintShown(f));
        // Presses while it is open do not count.
        for (int i = 0; i < 3; i++)
        {
            PressJump(f);
            f.RunTo(f.Now + 1.5);
        }
        f.Sounds();

        WalkInto(f, trap);
        Assert.False(IsArmed(trap));
        Assert.True(HintShown(f));
        Assert.Equal(["bearTrapSound"], f.Sounds().Where(c => c == "bearTrapSound"));
        Assert.Equal(0, trap.StuckPoint);
        f.Frames(5);
        var held = f.Player.Transform.Position;
        f.Frames(30);
        Assert.True(Vector3.Distance(held, f.Player.Transform.Position) < 0.01f, "the held player moved");

        for (int press = 1; press <= 4; press++)
        {
            PressJump(f);
            Assert.Equal(press, trap.StuckPoint);
            Assert.True(trap.stuck);
            Assert.True(HintShown(f));
        }
        PressJump(f);
        Assert.False(trap.stuck);
        Assert.False(HintShown(f));
        Assert.True(IsArmed(trap));
        Assert.Equal(0, trap.StuckPoint);

        // Free, the player walks on out of it.
        f.Frames(30);
        Assert.True(f.Player.Transform.Position.Z > held.Z + 0.5f);
    }

    [Fact]
    public void A_second_entry_into_a_shut_trap_changes_nothing_and_a_new_catch_counts_from_zero()
    {
        var (f, trap) = Level();
        using var entered = f; // the level keeps its engine entered until then
        using var level = f;
        WalkInto(f, trap);
        PressJump(f);
        PressJump(f);
        f.Sounds();

        // Anything tagged "Player" counts, but a shut trap ignores it.
        var other = new SceneObject("decoy") { Tag = "Player" };
        other.Transform.Position = new Vector3(5, 0.2f, 3);
        other.Add<BoxCollider>(b => b.Size = new Vector3(0.3f));
        other.Add<RigidBody>(b => b.IsKinematic = true);
        f.Frames(2);
        other.Transform.Position = new Vector3(0.3f, 0.2f, 3);
        f.Frames(3);
        Assert.Equal(2, trap.StuckPoint);
        Assert.DoesNotContain("bearTrapSound", f.Sounds());
        other.SetActive(false);

        for (int i = 0; i < 3; i++) PressJump(f);
        Assert.False(trap.stuck);

        // Out on the far side and back in: shut again, five presses again.
        f.RunTo(f.Now + 1);
        Assert.True(f.Player.Transform.Position.Z > 4.1f);
        WalkInto(f, trap, vertical: -1);
        Assert.Equal(0, trap.StuckPoint);
        for (int i = 0; i < 4; i++) PressJump(f);
        Assert.True(trap.stuck);
        PressJump(f);
        Assert.False(trap.stuck);
    }

    [Fact]
    public void Opening_any_trap_hides_the_shared_hint_even_while_another_holds_the_player()
    {
        var (f, trap) = Level();
        using var entered = f; // the level keeps its engine entered until then
        using var level = f;
        var idle = PlacedTrap(new Vector3(20, 0, 20), "Trap2");
        f.Frame();
        WalkInto(f, trap);
        Assert.True(HintShown(f));

        idle.RemovedAllTrap();
        Assert.False(HintShown(f));
        Assert.True(trap.stuck);
        Assert.True(IsArmed(idle));
    }

    [Fact]
    public void A_restart_opens_the_trap_hides_the_hint_and_lets_the_player_move_again()
    {
        var (f, trap) = Level();
        using var entered = f; // the level keeps its engine entered until then
        using var level = f;
        WalkInto(f, trap);
        PressJump(f);
        f.Input.SetAxis("Vertical", 0);
        var manager = Scene.FindFirst<GameManager>()!;

        // As the pause panel's respawn starts it.
        manager.StartSequence(manager.GameRestart());
        double began = f.Now;
        f.RunTo(began + 2 - HouseLevel.Step);
        Assert.True(trap.stuck);
        f.RunTo(began + 2);
        Assert.False(trap.stuck);
        Assert.False(HintShown(f));
        Assert.True(IsArmed(trap));
        Assert.Equal(0, trap.StuckPoint);

        var from = f.Player.Transform.Position;
        f.Input.SetAxis("Vertical", -1);
        f.Frames(20);
        Assert.True(f.Player.Transform.Position.Z < from.Z - 0.5f);
    }

    [Theory]
    // Three traps at three different points, or one on every point when there are fewer.
    [InlineData(8, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_trap_manager_places_three_copies_at_different_random_points_in_its_first_frame(int points, int placed)
    {
        using var f = new HouseLevel();
        SceneParts.PressHint();
        var template = PlacedTrap(new Vector3(50, 0, 50), "BearTrap");
        var turned = Rotations.Euler(0, 30, 0);
        template.Transform.Rotation = turned;
        template.SceneObject.SetActive(false);
        var candidates = Enumerable.Range(0, points)
            .Select(i =>
            {
                // Turned, to show the copies take the template's rotation, not the point's.
                var point = NeighbourRig.Point($"trap point {i}", new Vector3(4 * i, 0, 20));
                point.Transform.Rotation = Rotations.Euler(0, 90, 0);
                return point.Transform;
            }).ToList();
        var manager = new SceneObject("TrapManager").Add<TrapManager>(m =>
        {
            m.trapObj = template.SceneObject;
            m.trapPoint = [.. candidates];
        });

        f.Frame();
        var traps = Scene.FindAll<Trap>();
        Assert.Equal(placed, traps.Count);
        Assert.Equal(points - placed, manager.trapPoint.Count);
        var at = traps.Select(t => t.Transform.Position).ToList();
        Assert.Equal(placed, at.Distinct().Count());
        Assert.All(at, p => Assert.Contains(p, candidates.Select(c => c.Position)));
        Assert.All(traps, t => Assert.True(Rotations.Angle(turned, t.Transform.Rotation) < 0.01f));
        Assert.False(template.SceneObject.ActiveSelf);

        f.Frames(10);
        Assert.Equal(placed, Scene.FindAll<Trap>().Count);
        Assert.All(Scene.FindAll<Trap>(), t => Assert.True(IsArmed(t)));
    }
}
