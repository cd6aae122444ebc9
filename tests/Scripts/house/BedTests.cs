/*
 * Drives a bed through hiding, leaving, being caught and being reset, comparing positions, flags
 * and times frame by frame. Every test builds its own level, adds a bed with MakeBed, runs a
 * frame, puts the player at Stand and runs two more before the first press. The outcome is spread
 * over the bed's flags, the player's position and scale, playerBedHide on the ray and the catch
 * flags of neighbour N1, so the tests read them together. Times are measured from the frame a
 * press or an arrival lands in, usually checked one step before and again on the step.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class BedTests
{
    private const double S = HouseLevel.Step;
    private static readonly float Y = HouseLevel.PlayerStart.Y;
    /// <summary>
    /// Scale tells the two states apart: Normal before hiding and after the way out has finished,
    /// Small from the frame of the first press until then.
    /// </summary>
    private static readonly Vector3 Normal = new(1.3f);
    private static readonly Vector3 Small = new(0.1f, 0.05f, 0.1f);

    // Where the player stands to hide and the hiding spot, 2.4 m apart along z; the volume holds both.
    private static readonly Vector3 Stand = new(0, Y, 8.6f);
    private static readonly Vector3 Spot = new(0, Y, 11f);

    private static Bed MakeBed(HouseLevel f) =>
        SceneParts.Bed(f.Player, NeighbourRig.Point("bed wait", new Vector3(2, 0, 10)).Transform, Spot, at: new Vector3(0, Y, 10), volume: new Vector3(3, 3, 4));

    // The bed's own test of arrival: less than 0.00001 apart.
    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-10f, $"at {actual}, not {expected}");

    /// <summary>
    /// Read in order, (false, true, false) is an idle bed, (true, true, false) a player going in or
    /// not yet free to leave, (true, true, true) one who may leave, and (true, false, true) one
    /// whose way out has been asked for.
    /// </summary>
    private static (bool Hide, bool NoHide, bool Access) Flags(Bed b) => (b.hide, b.noHide, b.Access);

    /// <summary>Presses in the volume and runs frames until the player has reached the spot; the arrival time.</summary>
    private static double HideUnder(HouseLevel f)
    {
        f.Press("Interact");
        // The press needs this frame to start the slide. The loop after it has no frame limit, so
        // it ends only when the slide really reaches the spot; call this with the player already
        // noticed by the volume.
        f.Frame();
        while (Vector3.Distance(f.Player.Transform.Position, Spot) > 1e-5f) f.Frame();
        return f.Now;
    }

    [Fact]
    public void A_press_slides_the_player_under_at_4_per_second_and_a_press_after_a_second_there_slides_them_out_at_8()
    {
        using var f = new HouseLevel();
        var bed = MakeBed(f);
        f.Frame();
        f.PlayerAt(Stand);
        f.Frames(2);
        Assert.Equal((false, true, false), Flags(bed));

        f.Press("Interact");
        f.Frame();
        Assert.Equal((true, true, false), Flags(bed));
        Assert.True(f.Ray.playerBedHide);
        Assert.Equal(Small, f.Player.Transform.LocalScale);
        // The frame that takes the press already moves the player one step: 4 * 0.02 = 0.08 m,
        // from z 8.6 to 8.68.
        Assert.Equal(Stand.Z + 4 * (float)S, f.Player.Transform.Position.Z, 1e-5f);
        f.Frames(9);
        // Ten steps so far, the pressed frame and nine more, give 0.8 m and z 9.4. The tolerance
        // is wider because rounding adds up over the steps.
        Assert.Equal(Stand.Z + 40 * (float)S, f.Player.Transform.Position.Z, 1e-4f);

        // A press on the way in does nothing.
        f.Press("Interact");
        f.Frame();
        Assert.Equal((true, true, false), Flags(bed));
        double arrived = f.Now;
        while (Vector3.Distance(f.Player.Transform.Position, Spot) > 1e-5f)
        {
            f.Frame();
            arrived = f.Now;
        }
        // 2.4 m at 0.08 a frame: 30 frames after the press.
        AssertAt(Spot, f.Player.Transform.Position);

        // Nor in the second after arriving, up to the frame that opens the way out.
        f.RunTo(arrived + 0.5);
        f.Press("Interact");
        f.Frame();
        f.RunTo(arrived + 1 - S);
        Assert.False(bed.Access);
        // This press lands in the very frame that sets Access. noHide staying true shows that it
        // was not taken as a request to leave, so a further press is needed.
        f.Press("Interact");
        f.Frame();
        Assert.True(bed.Access);
        Assert.Equal((true, true, true), Flags(bed));
        AssertAt(Spot, f.Player.Transform.Position);

        f.Press("Interact");
        f.Frame();
        double leaving = f.Now;
        Assert.Equal((true, false, true), Flags(bed));
        Assert.True(f.Ray.playerBedHide);
        // The way out also starts in the frame of its press, at twice the speed: 8 * 0.02 = 0.16
        // m, from z 11 to 10.84.
        Assert.Equal(Spot.Z - 8 * (float)S, f.Player.Transform.Position.Z, 1e-5f);

        // 2.4 m at 0.16 a frame: there after 15 frames; the flags free, the player still small and still hidden.
        f.Frames(14);
        AssertAt(Stand, f.Player.Transform.Position);
        Assert.Equal((false, true, false), Flags(bed));
        Assert.Equal(Small, f.Player.Transform.LocalScale);
        Assert.True(f.Ray.playerBedHide);

        // Size and hiding wait for a full second after the leaving press, not for the end of the
        // slide. The slide takes only 0.3 s, so the player stands outside, small and hidden, for
        // about 0.7 s.
        f.RunTo(leaving + 1 - S);
        Assert.Equal(Small, f.Player.Transform.LocalScale);
        f.RunTo(leaving + 1);
        Assert.Equal(Normal, f.Player.Transform.LocalScale);
        Assert.False(f.Ray.playerBedHide);
        AssertAt(Stand, f.Player.Transform.Position);
    }

    [Fact]
    public void The_way_out_waits_while_the_watched_neighbour_has_caught_the_player()
    {
        using var f = new HouseLevel();
        var bed = MakeBed(f);
        f.Frame();
        f.PlayerAt(Stand);
        f.Frames(2);
        double arrived = HideUnder(f);
        // One step beyond the second under the bed, so the press below is sure to find the way out
        // open.
        f.RunTo(arrived + 1 + S);

        f.N1.cathed = true;
        f.Press("Interact");
        f.Frame();
        Assert.Equal((true, false, true), Flags(bed));
        // The request is accepted but held back. A hundred frames are 2 s, twice the time that
        // normally restores the size, so that second does not run down during the catch either.
        f.Frames(100);
        AssertAt(Spot, f.Player.Transform.Position);
        Assert.Equal(Small, f.Player.Transform.LocalScale);
        Assert.True(f.Ray.playerBedHide);

        f.N1.cathed = false;
        // Clearing the catch is enough: the pending request moves the player in the next frame
        // without another press.
        f.Frame();
        Assert.Equal(Spot.Z - 8 * (float)S, f.Player.Transform.Position.Z, 1e-5f);
        f.RunTo(f.Now + 1);
        AssertAt(Stand, f.Player.Transform.Position);
        Assert.Equal(Normal, f.Player.Transform.LocalScale);
        Assert.False(f.Ray.playerBedHide);
    }

    [Fact]
    public void A_press_counts_only_in_a_frame_with_a_physics_step()
    {
        using var f = new HouseLevel();
        var bed = MakeBed(f);
        f.Frame();
        f.PlayerAt(Stand);
        f.Frames(2);

        // A frame too short for a physics step: the volume never sees the press.
        f.Press("Interact");
        // A quarter of a step is 0.005 s. The press belongs to this frame alone, so the three full
        // frames that follow, which do step physics, find nothing to act on.
        f.Engine.RunFrame(S / 4);
        f.Frames(3);
        Assert.False(bed.hide);
        Assert.False(f.Ray.playerBedHide);
        AssertAt(Stand, f.Player.Transform.Position);

        // Outside the volume a press does nothing either.
        f.PlayerAt(Stand + new Vector3(0, 0, -3));
        // Two frames let the volume notice that the player has gone, now at z 5.6, before the
        // press comes.
        f.Frames(2);
        f.Press("Interact");
        f.Frames(2);
        Assert.False(bed.hide);
    }

    [Fact]
    public void Resetting_a_bed_nobody_used_restores_the_players_size_and_clears_the_neighbours_catch()
    {
        using var f = new HouseLevel();
        var used = MakeBed(f);
        // The second bed shares the player and stands far away from the first, so whatever its
        // reset changes is state the beds have in common.
        var unused = SceneParts.Bed(f.Player, f.Home.Transform, new Vector3(30, Y, 30), at: new Vector3(30, Y, 30), name: "other bed");
        f.Frame();
        f.PlayerAt(Stand);
        f.Frames(2);
        HideUnder(f);
        f.N1.cathed = true;

        unused.RemoveAllBedSettings();
        Assert.Equal(Normal, f.Player.Transform.LocalScale);
        Assert.False(f.N1.cathed);
        Assert.False(f.Ray.playerBedHide);
        // The bed in use keeps its own flags until its own reset.
        Assert.True(used.hide);
        used.RemoveAllBedSettings();
        Assert.Equal((false, true, false), Flags(used));
    }

    [Fact]
    public void The_bed_catch_plays_at_3_54_s_restarts_at_4_54_s_and_the_restart_ends_the_hiding_at_6_54_s()
    {
        using var f = new HouseLevel(manager: true);
        var bed = MakeBed(f);
        f.Frame();
        f.PlayerAt(Stand);
        // Chasing the player in the open, out of the open catch's 2.7 m.
        f.N1.Transform.Position = Stand + new Vector3(6, -Y, 0);
        f.Frames(2);
        Assert.Equal(Neighbor.modes.FOLLOW, f.N1.neighborMOD);

        f.Press("Interact");
        f.Frame();
        // The catch is set in the frame of the press, so that frame is the zero for every time
        // below.
        double t0 = f.Now;
        Assert.True(f.Ray.playerBedHide);
        Assert.True(f.N1.bedCathed);
        Assert.False(f.N1.cathed);

        f.RunTo(t0 + 3.54 - S);
        Assert.False(f.N1.Anim().IsTriggerSet("catch2"));
        f.RunTo(t0 + 3.54);
        Assert.True(f.N1.Anim().IsTriggerSet("catch2"));
        f.RunTo(t0 + 4.54 - S);
        Assert.False(f.Restarting);
        f.RunTo(t0 + 4.54);
        Assert.True(f.Restarting);
        f.RunTo(t0 + 5.54);
        Assert.True(f.Panel.ActiveSelf);

        f.RunTo(t0 + 6.54 - S);
        Assert.True(bed.hide);
        Assert.True(f.N1.bedCathed);
        f.RunTo(t0 + 6.54);
        // No press asked for the way out here: the restart resets the bed, lifts the catch,
        // restores the size and puts the player back at the start in one frame.
        Assert.Equal((false, true, false), Flags(bed));
        Assert.False(f.Ray.playerBedHide);
        Assert.False(f.N1.bedCathed);
        Assert.Equal(Normal, f.Player.Transform.LocalScale);
        Assert.Equal(HouseLevel.PlayerStart, f.Player.Transform.Position);
    }
}
