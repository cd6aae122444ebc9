/*
 * Checks a cupboard as a door worked by a press, as a hiding place, and as the scene of a catch. A
 * press needs no aim here, only reach. Standing in the volume sets safe on the cupboard, and with
 * the door shut the ray's playerInside follows, a flag that all cupboards and the neighbour share.
 * That sharing is why one press, or one catch, opens every cupboard.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class CupboardTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;
    private static readonly Vector3 At = new(0, Y, 5);

    private static bool IsOpen(Cupboard c) => c.Get<Animator>()!.GetBool("open");

    private static Cupboard Wardrobe(HouseLevel f, string name, Vector3 at, bool open = false) =>
        SceneParts.Cupboard(name, at, NeighbourRig.Point($"{name} wait", at + new Vector3(0, 0, -1)).Transform, open);

    [Theory]
    // The door answers strictly below 3.5, whichever way it moves.
    [InlineData(false, 3.49f, true)]
    [InlineData(false, 3.5f, false)]
    [InlineData(false, 3.51f, false)]
    [InlineData(true, 3.49f, true)]
    [InlineData(true, 3.5f, false)]
    [InlineData(true, 3.51f, false)]
    public void A_press_within_reach_moves_the_door_once_with_its_sound(bool open, float distance, bool moves)
    {
        using var f = new HouseLevel();
        var cupboard = Wardrobe(f, "Cupboard", At, open);
        // Only z differs between player and cupboard, so the distance is exact enough to test the
        // limit: 3.49 puts the player at z 1.51.
        f.PlayerAt(At + new Vector3(0, 0, -distance));
        f.Frame();
        f.Sounds();

        f.Press("Interact");
        f.Frame();
        // A door that moves ends opposite to how it began, and one that does not keeps its state:
        // open and moving gives closed.
        Assert.Equal(open != moves, IsOpen(cupboard));
        Assert.Equal(moves ? ["doorSound"] : [], f.Sounds());
        Assert.False(f.Ray.playerInside);
    }

    [Fact]
    public void Closed_from_inside_it_hides_the_player_from_the_next_frame_until_a_press_opens_it()
    {
        using var f = new HouseLevel();
        var cupboard = Wardrobe(f, "Cupboard", At, open: true);
        f.Frame();
        f.PlayerAt(At);
        f.Frames(3);
        // In the volume with the door open: not hidden.
        Assert.True(cupboard.safe);
        Assert.False(f.Ray.playerInside);
        f.Sounds();

        f.Press("Interact");
        f.Frame();
        Assert.False(IsOpen(cupboard));
        // The press frame only shuts the door. Hiding follows a frame later, so code that reads
        // playerInside in the same frame still sees the player as exposed.
        Assert.False(f.Ray.playerInside);
        f.Frame();
        Assert.True(f.Ray.playerInside);
        f.Frames(30);
        Assert.True(f.Ray.playerInside);
        Assert.Equal(["doorSound"], f.Sounds());

        f.Press("Interact");
        f.Frame();
        Assert.True(IsOpen(cupboard));
        // Opening works at once, unlike hiding: the flag is cleared in the frame of the press.
        Assert.False(f.Ray.playerInside);
        Assert.Equal(["doorSound"], f.Sounds());
        f.Frames(3);
        Assert.False(f.Ray.playerInside);

        f.PlayerAt(At + new Vector3(0, 0, -3));
        f.Frames(2);
        Assert.False(cupboard.safe);
    }

    [Fact]
    public void A_hidden_players_press_opens_every_cupboard_and_only_the_near_one_sounds()
    {
        using var f = new HouseLevel();
        // The far one first, so it meets the shared flag before the one the player is in.
        var far = Wardrobe(f, "FarCupboard", new Vector3(20, Y, 20));
        var near = Wardrobe(f, "Cupboard", At);
        f.PlayerAt(At);
        // Both cupboards begin shut, so standing inside the near one is enough to hide the player,
        // with no press.
        f.Frames(3);
        Assert.True(f.Ray.playerInside);
        f.Sounds();

        f.Press("Interact");
        f.Frame();
        Assert.True(IsOpen(near));
        Assert.True(IsOpen(far));
        Assert.False(f.Ray.playerInside);
        Assert.Equal(["doorSound"], f.Sounds());
    }

    [Fact]
    public void The_cupboard_catch_opens_every_cupboard_at_4_s_restarts_at_5_s_shows_the_panel_at_6_s_and_unhides_at_9_s()
    {
        using var f = new HouseLevel(manager: true);
        var cupboard = Wardrobe(f, "Cupboard", At, open: true);
        var other = Wardrobe(f, "OtherCupboard", new Vector3(-20, Y, 30));
        f.Frame();
        f.PlayerAt(At);
        // Seen by the watched neighbour before the door shuts: a hidden player is never noticed by distance.
        f.N1.Transform.Position = At + new Vector3(6, -Y, 0);
        f.Frames(2);
        Assert.Equal(Neighbor.modes.FOLLOW, f.N1.neighborMOD);
        f.Press("Interact");
        // One frame shuts the door and the next hides the player.
        f.Frames(2);
        Assert.True(f.Ray.playerInside);
        Assert.False(f.N1.CupboardCatch);

        // Moving from 6 m to 3.5 m brings the neighbour close enough to catch a hidden player in
        // the next frame, which becomes time zero for the checks below.
        f.N1.Transform.Position = At + new Vector3(3.5f, -Y, 0);
        f.Frame();
        double t0 = f.Now;
        Assert.True(f.N1.CupboardCatch);
        Assert.True(f.N1.cathed);
        // The manager leaves a hidden player to the neighbour.
        Assert.False(f.Restarting);

        f.RunTo(t0 + 4 - HouseLevel.Step);
        // Neither door may be open one step before the fourth second, including the one the player
        // is not in.
        Assert.False(IsOpen(cupboard) || IsOpen(other));
        Assert.False(f.N1.Anim().IsTriggerSet("catch"));
        f.RunTo(t0 + 4);
        Assert.True(IsOpen(cupboard) && IsOpen(other));
        Assert.True(f.N1.Anim().IsTriggerSet("catch"));

        f.RunTo(t0 + 5 - HouseLevel.Step);
        Assert.False(f.Restarting);
        f.RunTo(t0 + 5);
        Assert.True(f.Restarting);
        f.RunTo(t0 + 6 - HouseLevel.Step);
        Assert.False(f.Panel.ActiveSelf);
        f.RunTo(t0 + 6);
        Assert.True(f.Panel.ActiveSelf);

        // The respawn re-initialises the neighbour; the openings queued until then still come, for 4 s more.
        f.RunTo(t0 + 7);
        Assert.False(f.N1.CupboardCatch);
        Assert.Equal(HouseLevel.PlayerStart, f.Player.Transform.Position);
        // The player is back at the start yet still counts as hidden, because the flag waits for
        // the opening that clears it at 9 s.
        Assert.True(f.Ray.playerInside);
        // Cleared by hand so that the check after 11 s can only see a trigger set anew.
        f.N1.Anim().ResetTrigger("catch");

        f.RunTo(t0 + 9 - HouseLevel.Step);
        Assert.True(f.Ray.playerInside);
        f.RunTo(t0 + 9);
        Assert.False(f.Ray.playerInside);
        Assert.False(f.Restarting);

        // The last queued opening plays the catch once more, but only a re-armed neighbour restarts again.
        f.RunTo(t0 + 11 + HouseLevel.Step);
        Assert.True(f.N1.Anim().IsTriggerSet("catch"));
        // Six seconds after that last opening is well beyond the 1 s a restart took to follow the
        // catch, so a second restart would have shown by now.
        f.RunTo(t0 + 17);
        Assert.False(f.Restarting);
        Assert.False(f.Panel.ActiveSelf);
    }
}
