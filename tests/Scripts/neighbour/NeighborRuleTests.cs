using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The neighbour's rules where a wrong choice would still pass the main paths: cameras, beds, facing, patrol.</summary>
public partial class NeighborTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_camera_that_sees_the_player_starts_a_chase(bool sees)
    {
        using var f = new Fixture(new Vector3(50, 0, 0));
        f.Frame();
        var cam = new SceneObject("camera").Add<SecretCam>();
        f.Frame(); // the camera starts, blind
        cam.SeePlayer = sees;
        // Collected 0.5 s after the start; from the next frame on the neighbour watches it.
        f.Engine.RunTo(0.6);

        Assert.Equal(sees ? Neighbor.modes.FOLLOW : Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(0f)] // already standing at it, above or below: no way to face, so the heading stays
    public void A_cupboard_catch_turns_the_neighbour_upright_toward_its_waiting_point(float waitX)
    {
        using var f = new Fixture(new Vector3(5, 0, 0));
        var waitPoint = NeighbourRig.Point("wait", new Vector3(waitX, 2, waitX));
        var cupboard = SceneParts.Cupboard("cupboard", new Vector3(0, 0, 40), waitPoint.Transform);
        f.Frame();
        var heading = Rotations.Euler(10, 200, 5);
        f.Neighbor.Transform.Rotation = heading;
        cupboard.safe = true;
        f.Fps.playerInside = true;
        f.PlayerAt(3);
        f.Frame();

        Assert.True(f.Neighbor.CupboardCatch);
        if (waitX == 0)
        {
            Assert.Equal(heading, f.Neighbor.Transform.Rotation);
            return;
        }
        var forward = f.Neighbor.Transform.Forward;
        var toWait = Vector3.Normalize(new Vector3(3, 0, 3));
        Assert.True(Vector3.Distance(toWait, forward) < 1e-4f, $"faces {forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, f.Neighbor.Transform.Up) < 1e-4f, $"up is {f.Neighbor.Transform.Up}");
    }

    [Fact]
    public void A_bed_catch_goes_to_the_bed_the_player_is_under_not_to_a_later_one()
    {
        using var f = new Fixture(new Vector3(5, 0, 0));
        var under = NeighbourRig.Point("under wait", new Vector3(3, 0, 3));
        var other = NeighbourRig.Point("other wait", new Vector3(-3, 0, -3));
        var beds = new[] { under, other }.Select((wait, i) => SceneParts.Bed(f.Player, wait.Transform, name: $"bed{i}")).ToArray();
        f.Frame();
        beds[0].hide = true;
        f.Fps.playerBedHide = true;
        f.Frame();

        Assert.True(f.Neighbor.bedCathed);
        Assert.Equal(under.Transform.Position, f.Neighbor.Agent().Destination);
    }

    [Fact]
    public void With_one_patrol_point_a_neighbour_back_from_a_chase_stops_at_its_point_again()
    {
        var point = new Vector3(30, 0, 0);
        using var f = new Fixture(new Vector3(0, 0, 500), null, point);
        f.Frame();
        f.Neighbor.Transform.Position = point;
        // Its pauses at the point come and go every 3 s.
        f.Engine.RunTo(3.5);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);

        f.Player.Transform.Position = point + new Vector3(5, 0, 0);
        f.Frames(2);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        // Into a cupboard far enough away: given up, walking back.
        f.Fps.playerInside = true;
        f.Player.Transform.Position = point + new Vector3(15, 0, 0);
        f.Frame();
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);

        f.Engine.RunTo(7);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
    }

    [Fact]
    public void About_one_patrol_leg_in_five_is_run()
    {
        var points = new[] { new Vector3(30, 0, 0), new Vector3(-30, 0, 0), new Vector3(0, 0, 30) };
        using var f = new Fixture(new Vector3(0, 0, 500), null, points);
        f.Frame();
        const int Legs = 100;
        int run = 0;
        for (int leg = 0; leg < Legs; leg++)
        {
            f.Neighbor.Transform.Position = f.Neighbor.Agent().Destination;
            f.Engine.RunUntil(f.Now + 3.2, 0.1);
            Assert.Contains(f.Neighbor.speed, new[] { Neighbor.WALK_SPEED, Neighbor.RUN_SPEED });
            if (f.Neighbor.speed == Neighbor.RUN_SPEED) run++;
        }
        // One in five on average: 20 of 100, give or take three standard deviations.
        Assert.InRange(run, 8, 32);
    }

    [Fact]
    public void The_first_pending_stop_at_home_cancels_the_others()
    {
        using var f = new Fixture(new Vector3(5, 0, 0), homeAt: new Vector3(5, 0, 20));
        f.Frame();
        Assert.True(f.Neighbor.IsScheduled("STOPFOLLOW"));
        // A restart while the first stop is pending lets a second one be asked for.
        f.Engine.RunTo(f.Now + 0.5);
        f.Neighbor.Init();
        f.Frame();
        double second = f.Now + 2;
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);

        // The first one runs, and the pause that follows it is not cut short by the second.
        ExactFrames.RunTo(f.Engine, second);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
    }

    [Fact]
    public void After_the_attack_a_cupboard_catch_animation_of_the_same_arming_does_nothing()
    {
        using var f = new Fixture(new Vector3(2, 0, 0));
        f.Frame();
        f.Engine.RunTo(0.2);
        Assert.True(f.Neighbor.Anim().IsTriggerSet("attack"));

        f.Neighbor.CatchAnim();
        Assert.False(f.Neighbor.Anim().IsTriggerSet("catch"));
        Assert.False(f.Neighbor.IsScheduled("GameEnd"));
    }
}
