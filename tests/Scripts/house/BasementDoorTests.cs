/*
 * Tests the basement door, which stays locked until a padlock, two boards and a keycard reader
 * have been dealt with, each by its tool. Basement builds the level, the door, the parts and the
 * BasementDoor manager and runs the first frames; the tests then move tools, press at objects
 * through HouseLevel and compare three flags, the lamps, the sounds and the door's lock. A press
 * needs the ray on a fitting object and the right tool under 3 m from the obstacle. F.Sounds()
 * hands back what has played since its last call, so the order of the readings matters.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class BasementDoorTests
{
    private static readonly float Eye = PuzzleParts.EyeY;

    /// <summary>
    /// The basement door 3 m ahead of the player, within the door's reach. Before it, at eye height, the yellow
    /// padlock on the left and the keycard reader on the right, each with its tool floating 1 m further out; the
    /// two boards across the door above and below the view's way, the crowbar 1 m above the first. The first
    /// frames have run.
    /// </summary>
    private sealed class Basement : IDisposable
    {
        public void Dispose() => F.Dispose();

        /// <summary>
        /// First among the fields, since initialisers run from top to bottom and the parts below
        /// are made after the level.
        /// </summary>
        public readonly HouseLevel F = new HouseLevel().Puzzles("yellow", "crowbar", "keycard", "red");
        public readonly DoorStandard Door = SceneParts.Door("BasementDoorLeaf", new Vector3(0, HouseLevel.PlayerStart.Y, 3), lockeded: true);
        public readonly SceneObject Padlock = PuzzleParts.Part("YellowKeyLock", new Vector3(-1, Eye, 2.5f));
        public readonly SceneObject Reader = PuzzleParts.Part("KeycardReader", new Vector3(1, Eye, 2.5f));
        public readonly SceneObject Wood1 = PuzzleParts.Part("Board1", new Vector3(0, 2.2f, 2.8f), new Vector3(1, 0.15f, 0.05f), "wood");
        public readonly SceneObject Wood2 = PuzzleParts.Part("Board2", new Vector3(0, 0.6f, 2.8f), new Vector3(1, 0.15f, 0.05f), "wood");
        public readonly SceneObject LampYellow = new("lamp yellow");
        public readonly SceneObject LampGreen = new("lamp green");
        public readonly Obj YellowKey;
        public readonly Obj Crowbar;
        public readonly Obj Keycard;
        public readonly BasementDoor Manager;

        public Basement(Action<BasementDoor>? scene = null)
        {
            // Each tool starts 1 m from its obstacle, inside the 3 m limit, so a press works
            // without moving anything.
            YellowKey = PuzzleParts.Tool("YellowKey", Padlock.Transform.Position - Vector3.UnitX);
            Keycard = PuzzleParts.Tool("Keycard", Reader.Transform.Position + Vector3.UnitX);
            Crowbar = PuzzleParts.Tool("Crowbar", Wood1.Transform.Position + Vector3.UnitY);
            // The reverse of what the start leaves, so a yellow lamp in the tests proves that the
            // start switched both.
            LampGreen.SetActive(true);
            LampYellow.SetActive(false);
            Manager = new SceneObject("BasementDoor").Add<BasementDoor>(b =>
            {
                (b.lampYellow, b.lampGreen) = (LampYellow, LampGreen);
                (b.YellowKey, b.YellowLock) = (YellowKey.SceneObject, Padlock);
                (b.crowbar, b.wood1, b.wood2) = (Crowbar.SceneObject, Wood1, Wood2);
                (b.keycard, b.keycardReader) = (Keycard.SceneObject, Reader);
                b.yellowDoor = Door;
                // Last, so a test can override what was just set, and still before the frames that
                // run the start.
                scene?.Invoke(b);
            });
            F.Frames(2);
            // Discards whatever the first frames played, so a test's first reading holds only its
            // own sounds.
            F.Sounds();
        }

        /// <summary>The object a press works each obstacle at, and the tool it measures.</summary>
        public (SceneObject Target, SceneObject To, Obj Tool) Obstacle(string name) => name switch
        {
            "yellow" => (Padlock, Padlock, YellowKey),
            "crowbar" => (Wood1, Wood1, Crowbar),
            _ => (Reader, Reader, Keycard),
        };

        /// <summary>
        /// The letters stand in the order yellow, crowbar, keycard, whatever order they were done
        /// in: "Y-K" means the boards are left.
        /// </summary>
        public string Done() =>
            $"{(Manager.YellowOpen ? "Y" : "-")}{(Manager.crowbarOpen ? "C" : "-")}{(Manager.keycardOpen ? "K" : "-")}";

        public string Lamps() => $"{(LampYellow.ActiveSelf ? "yellow" : "")}{(LampGreen.ActiveSelf ? "green" : "")}";
    }

    private static readonly Dictionary<string, (string Flag, string Sound)> Outcome = new()
    {
        ["yellow"] = ("Y", "KeyOpenSound"),
        ["crowbar"] = ("C", "impactWood"),
        ["keycard"] = ("K", "accessSound"),
    };

    [Theory]
    [InlineData("yellow crowbar keycard")]
    [InlineData("yellow keycard crowbar")]
    [InlineData("crowbar yellow keycard")]
    [InlineData("crowbar keycard yellow")]
    [InlineData("keycard yellow crowbar")]
    [InlineData("keycard crowbar yellow")]
    public void The_three_obstacles_in_any_order_each_with_its_sound_and_the_last_unlocks_the_door_in_its_frame(string order)
    {
        using var b = new Basement();
        // b disposes this level too, so at the end Dispose runs on it twice, f's first.
        using var f = b.F;
        Assert.Equal(("---", "yellow"), (b.Done(), b.Lamps()));
        var done = new HashSet<string>();

        foreach (var obstacle in order.Split(' '))
        {
            f.PressAt(b.Obstacle(obstacle).Target);
            done.Add(obstacle);
            Assert.Equal([Outcome[obstacle].Sound], f.Sounds());
            // Built in the fixed order of Done(): after keycard and then yellow it is "Y-K".
            Assert.Equal(string.Concat(new[] { "yellow", "crowbar", "keycard" }.Select(o => done.Contains(o) ? Outcome[o].Flag : "-")), b.Done());
            Assert.Equal(done.Contains("keycard") ? "green" : "yellow", b.Lamps());
            // A body appears on the padlock, and on both boards, only once their own obstacle is
            // done.
            Assert.Equal(done.Contains("yellow"), b.Padlock.Get<RigidBody>() is not null);
            Assert.Equal(done.Contains("crowbar"), b.Wood1.Get<RigidBody>() is not null && b.Wood2.Get<RigidBody>() is not null);
            // After the third the door is no longer locked, so the rattle check is left out.
            if (done.Count == 3) break;

            // Two of three: the door still rattles.
            Assert.True(b.Door.locked);
            f.PressAt(b.Door.Leaf());
            Assert.Equal(["LockeddoorSound"], f.Sounds());
        }

        // No frame has been run by hand since the last press, so a lock released late would show
        // here.
        Assert.False(b.Door.locked);
        f.PressAt(b.Door.Leaf());
        Assert.True(b.Door.IsOpen());
        Assert.Equal(["doorSound"], f.Sounds());
    }

    [Theory]
    // Each tool strictly under 3.0 from its obstacle.
    [InlineData("yellow", 2.99f, true)]
    [InlineData("yellow", 3.0f, false)]
    [InlineData("yellow", 3.01f, false)]
    [InlineData("crowbar", 2.99f, true)]
    [InlineData("crowbar", 3.0f, false)]
    [InlineData("crowbar", 3.01f, false)]
    [InlineData("keycard", 2.99f, true)]
    [InlineData("keycard", 3.0f, false)]
    [InlineData("keycard", 3.01f, false)]
    public void Each_obstacle_answers_its_tool_strictly_under_3_m(string obstacle, float distance, bool done)
    {
        using var b = new Basement();
        using var f = b.F;
        var (target, to, tool) = b.Obstacle(obstacle);
        // Out to the side, away from the view's way.
        var away = obstacle == "yellow" ? -Vector3.UnitX : Vector3.UnitX;
        tool.Transform.Position = PuzzleParts.Apart(to.Transform.Position, away, distance);
        // Rounding could put the tool just off the limit; this makes sure the 3.0 row tests
        // exactly 3.0, where a strict comparison says no.
        if (distance == 3.0f) Assert.Equal(3.0f, Vector3.Distance(tool.Transform.Position, to.Transform.Position));

        f.PressAt(target);

        // Without the dashes only the done letters are left, so this also fails if another
        // obstacle was done.
        Assert.Equal(done ? Outcome[obstacle].Flag : "", b.Done().Replace("-", ""));
        Assert.Equal(done ? [Outcome[obstacle].Sound] : [], f.Sounds());
        Assert.True(b.Door.locked);
    }

    [Fact]
    public void Further_presses_at_the_done_obstacles_do_nothing_even_with_their_tools_near()
    {
        using var b = new Basement();
        using var f = b.F;
        foreach (var obstacle in new[] { "yellow", "crowbar", "keycard" }) f.PressAt(b.Obstacle(obstacle).Target);
        // Time for the padlock and the boards, which now have bodies, to fall.
        f.Frames(60);
        f.Sounds();
        // The padlock and the boards lie on the floor now; the tools are brought near them again.
        b.YellowKey.Transform.Position = b.Padlock.Transform.Position + new Vector3(-1, 0.5f, 0);
        b.Crowbar.Transform.Position = b.Wood1.Transform.Position + new Vector3(0, 1, -0.5f);

        foreach (var target in new[] { b.Padlock, b.Wood1, b.Wood2, b.Reader })
        {
            f.PressAt(target);
            // The press did reach the target; otherwise the silence would prove nothing.
            Assert.Same(target, f.Ray.hit.SceneObject);
        }

        Assert.Empty(f.Sounds());
        Assert.Equal(("YCK", "green"), (b.Done(), b.Lamps()));
        // Prying a second time must not add a second body.
        Assert.Single(b.Wood1.GetAll<RigidBody>());
        Assert.False(b.Door.locked);
    }

    [Fact]
    public void The_crowbar_is_measured_to_the_first_board_and_pries_at_any_object_tagged_wood()
    {
        using var b = new Basement();
        using var f = b.F;
        // Near the second board, too far from the first.
        b.Crowbar.Transform.Position = b.Wood2.Transform.Position + new Vector3(2.9f, 0, 0);
        // 2.9 m from the second board, but with 1.6 m of height between the boards about 3.3 m
        // from the first.
        Assert.True(Vector3.Distance(b.Crowbar.Transform.Position, b.Wood1.Transform.Position) > 3);
        f.PressAt(b.Wood2);
        Assert.Equal("---", b.Done());

        // Near the first, aimed at the second.
        b.Crowbar.Transform.Position = b.Wood1.Transform.Position + Vector3.UnitY;
        // The crowbar is now 1 m from the first board: where the press is aimed and where the
        // crowbar is measured are separate.
        f.PressAt(b.Wood2);
        Assert.Equal("-C-", b.Done());
        Assert.Equal(["impactWood"], f.Sounds());
    }

    [Theory]
    [InlineData("another key at the padlock")]
    [InlineData("the keycard at the padlock")]
    [InlineData("the crowbar at an untagged board")]
    [InlineData("aimed at the sky")]
    [InlineData("no press")]
    public void A_wrong_tool_a_wrong_aim_or_no_press_does_nothing_and_plays_nothing(string what)
    {
        using var b = new Basement();
        using var f = b.F;
        // Where the yellow key stood, 1 m from the padlock, so only being the wrong key stops it.
        var red = PuzzleParts.Tool("RedKey", new Vector3(-2, Eye, 2.5f));
        // In front of the first board and untagged; the crowbar is in reach, so the missing tag
        // alone decides.
        var plank = PuzzleParts.Part("Plank", new Vector3(0, 2.2f, 2.6f), new Vector3(0.6f, 0.1f, 0.05f));
        f.Frame();
        f.Sounds();
        // Takes the right key out of reach, about 10 m off, or the padlock presses would succeed.
        b.YellowKey.Transform.Position += new Vector3(0, 10, 0);
        switch (what)
        {
            case "another key at the padlock":
                f.PressAt(b.Padlock);
                break;
            case "the keycard at the padlock":
                b.Keycard.Transform.Position = b.Padlock.Transform.Position + new Vector3(0, 1, 0);
                f.PressAt(b.Padlock);
                break;
            case "the crowbar at an untagged board":
                f.PressAt(plank);
                Assert.Same(plank, f.Ray.hit.SceneObject);
                break;
            case "aimed at the sky":
                f.Ray.Aim(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 1));
                f.Press("Interact");
                f.Frame();
                break;
            default:
                // The keycard is within reach of the reader, so only the press is missing.
                f.Ray.Aim(b.Reader.Transform.Position);
                f.Frames(3);
                break;
        }
        Assert.True(Vector3.Distance(red.Transform.Position, b.Padlock.Transform.Position) < 3);

        Assert.Equal(("---", "yellow"), (b.Done(), b.Lamps()));
        Assert.Empty(f.Sounds());
        Assert.True(b.Door.locked);
    }

    [Fact]
    public void The_start_clears_the_padlock_and_the_boards_but_keeps_the_keycard_as_the_scene_set_it()
    {
        using var b = new Basement(scene: m => (m.YellowOpen, m.crowbarOpen, m.keycardOpen) = (true, true, true));
        using var f = b.F;
        // The reader's lamp is yellow whatever the flag says.
        Assert.Equal(("--K", "yellow"), (b.Done(), b.Lamps()));
        Assert.True(b.Door.locked);

        // The flag kept from the scene counts as done: the reader ignores its card, though it is
        // in reach.
        f.PressAt(b.Reader);
        Assert.Empty(f.Sounds());
        f.PressAt(b.Padlock);
        Assert.True(b.Door.locked);
        // Two obstacles are enough here, as the keycard's flag was already set when the last of
        // them was done.
        f.PressAt(b.Wood1);
        Assert.False(b.Door.locked);
    }
}
