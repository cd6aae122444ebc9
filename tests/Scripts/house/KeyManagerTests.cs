using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class KeyManagerTests
{
    private static readonly float Eye = PuzzleParts.EyeY;

    /// <summary>One padlock with its key and its key-locked door.</summary>
    internal sealed record Padlock(SceneObject Lock, Obj Key, DoorStandard Door);

    /// <summary>
    /// The three padlocks side by side 2 m ahead of the player at eye height, red left, green middle, blue right,
    /// each key floating 1 m above its padlock; the doors stand far off. The first frames have run.
    /// </summary>
    private sealed class Locks : IDisposable
    {
        public void Dispose() => F.Dispose();

        public readonly HouseLevel F = new HouseLevel().Puzzles("red", "green", "blue", "yellow");
        public readonly KeyManager Manager;
        public readonly Dictionary<string, Padlock> By = [];
        public readonly Obj YellowKey;

        public Locks()
        {
            foreach (var (colour, x, lockName) in new[] { ("red", -1f, "RedKeyLock"), ("green", 0f, "GreenKeyLock"), ("blue", 1f, "BlueKeyLock") })
            {
                var padlock = PuzzleParts.Part(lockName, new Vector3(x, Eye, 2));
                var key = PuzzleParts.Tool($"{colour}Key", padlock.Transform.Position + Vector3.UnitY);
                var door = SceneParts.Door($"{colour}Door", new Vector3(4 * x, HouseLevel.PlayerStart.Y, 30), lockeded: true);
                By[colour] = new Padlock(padlock, key, door);
            }
            YellowKey = PuzzleParts.Tool("YellowKey", new Vector3(0, Eye + 1, 3));
            Manager = new SceneObject("KeyManager").Add<KeyManager>(m =>
            {
                (m.redKey, m.redLock, m.redDoor) = (By["red"].Key.SceneObject, By["red"].Lock, By["red"].Door);
                (m.GreenKey, m.GreenLock, m.greenDoor) = (By["green"].Key.SceneObject, By["green"].Lock, By["green"].Door);
                (m.BlueKey, m.BlueLock, m.blueDoor) = (By["blue"].Key.SceneObject, By["blue"].Lock, By["blue"].Door);
                m.YellowKey = YellowKey.SceneObject;
            });
            F.Frames(2);
            F.Sounds();
        }

        public bool Opened(string colour) => colour switch
        {
            "red" => Manager.redOpen,
            "green" => Manager.GreenOpen,
            _ => Manager.BlueOpen,
        };

        /// <summary>Which colours are open, unlocked and dropped, as "red green blue" flags.</summary>
        public string State() => string.Join(" ", By.Select(p =>
            $"{p.Key}:{(Opened(p.Key) ? "open" : "shut")}/{(p.Value.Door.locked ? "locked" : "unlocked")}/{(p.Value.Lock.Get<RigidBody>() is null ? "hanging" : "dropped")}"));
    }

    [Theory]
    // Key to padlock strictly under 3.0, whichever colour.
    [InlineData("red", 2.99f, true)]
    [InlineData("red", 3.0f, false)]
    [InlineData("red", 3.01f, false)]
    [InlineData("green", 2.99f, true)]
    [InlineData("green", 3.0f, false)]
    [InlineData("green", 3.01f, false)]
    [InlineData("blue", 2.99f, true)]
    [InlineData("blue", 3.0f, false)]
    [InlineData("blue", 3.01f, false)]
    public void A_press_at_a_padlock_with_its_key_under_3_m_drops_it_and_unlocks_its_door_alone(string colour, float distance, bool opens)
    {
        using var l = new Locks();
        using var f = l.F;
        var (padlock, key, door) = l.By[colour];
        key.Transform.Position = PuzzleParts.Apart(padlock.Transform.Position, Vector3.UnitY, distance);
        if (distance == 3.0f) Assert.Equal(3.0f, Vector3.Distance(key.Transform.Position, padlock.Transform.Position));
        string before = l.State();

        f.PressAt(padlock);

        Assert.Same(padlock, f.Ray.hit.SceneObject);
        Assert.Equal(opens, l.Opened(colour));
        Assert.Equal(!opens, door.locked);
        Assert.Equal(opens, padlock.Get<RigidBody>() is not null);
        Assert.Equal(opens ? ["KeyOpenSound"] : [], f.Sounds());
        // The other two colours are as they were.
        string Others(string state) => string.Join(" ", state.Split(' ').Where(s => !s.StartsWith(colour)));
        Assert.Equal(Others(before), Others(l.State()));
    }

    [Fact]
    public void The_key_carried_to_its_padlock_opens_it_the_padlock_falls_and_the_door_then_opens_as_a_plain_one()
    {
        using var l = new Locks();
        using var f = l.F;
        var (padlock, key, door) = l.By["red"];
        // The red key lies on the floor by the player's feet, far from its padlock.
        key.Transform.Position = new Vector3(0, 0.1f, -2);
        key.Get<RigidBody>()!.UseGravity = true;
        f.PlayerAt(new Vector3(0, 0, -3.5f));
        f.Frames(30);
        f.Carry(key);
        f.PlayerAt(new Vector3(-1, 0, 0));
        f.Frame();
        Assert.True(Vector3.Distance(key.Transform.Position, padlock.Transform.Position) < 3);

        f.PressAt(padlock);
        Assert.Equal("red:open/unlocked/dropped green:shut/locked/hanging blue:shut/locked/hanging", l.State());
        Assert.Equal(["KeyOpenSound"], f.Sounds());
        // Nothing is used up: the key stays in the hand.
        Assert.True(key.beingCarried);
        float hung = padlock.Transform.Position.Y;
        f.Frames(30);
        Assert.True(padlock.Transform.Position.Y < hung - 0.5f, "the padlock did not fall");

        // Unlocking only makes the door openable; it opens by the door's own rule.
        Assert.False(door.IsOpen());
        f.PlayerAt(door.Transform.Position - new Vector3(0, 0, 2));
        f.PressAt(door.Leaf());
        Assert.True(door.IsOpen());
        Assert.Equal(["doorSound"], f.Sounds());
    }

    [Fact]
    public void A_key_lying_on_the_floor_within_reach_of_its_padlock_opens_it_as_well()
    {
        using var l = new Locks();
        using var f = l.F;
        var (padlock, key, door) = l.By["blue"];
        // Dropped beside the padlock, under the ray's way.
        key.Transform.Position = padlock.Transform.Position + new Vector3(0.6f, -1, 0);
        key.Get<RigidBody>()!.UseGravity = true;
        f.Frames(60);
        Assert.True(key.Transform.Position.Y < 0.2f, "the key did not come to rest on the floor");
        Assert.False(key.beingCarried);

        f.PressAt(padlock);
        Assert.True(l.Manager.BlueOpen);
        Assert.False(door.locked);
    }

    [Fact]
    public void Pressing_again_at_an_opened_padlock_with_the_key_near_plays_the_key_sound_again_and_changes_nothing_more()
    {
        using var l = new Locks();
        using var f = l.F;
        var (padlock, key, door) = l.By["green"];
        key.Transform.Position = padlock.Transform.Position + new Vector3(0, 0.5f, 0);
        f.PressAt(padlock);
        f.Frames(60);
        f.Sounds();
        // It has fallen to the floor; the key floats where it was, still near.
        Assert.True(padlock.Transform.Position.Y < 0.3f);
        Assert.True(Vector3.Distance(key.Transform.Position, padlock.Transform.Position) < 3);

        for (int press = 0; press < 2; press++) f.PressAt(padlock);

        Assert.Same(padlock, f.Ray.hit.SceneObject);
        Assert.Equal(["KeyOpenSound", "KeyOpenSound"], f.Sounds());
        Assert.Single(padlock.GetAll<RigidBody>());
        Assert.True(l.Manager.GreenOpen);
        Assert.False(door.locked);
    }

    [Theory]
    // Each colour asks for its own key and its own padlock's name under the ray, on a press.
    [InlineData("the red key at the green padlock")]
    [InlineData("the yellow key at the red padlock")]
    [InlineData("aimed at another padlock")]
    [InlineData("aimed at the sky")]
    [InlineData("no press")]
    public void Without_its_own_key_aim_and_press_no_padlock_opens_and_nothing_sounds(string what)
    {
        using var l = new Locks();
        using var f = l.F;
        var red = l.By["red"];
        var green = l.By["green"];
        string before = l.State();
        // Every key but the red one far from every padlock.
        foreach (var p in l.By.Values.Where(p => p != red)) p.Key.Transform.Position += new Vector3(0, 10, 0);
        switch (what)
        {
            case "the red key at the green padlock":
                red.Key.Transform.Position = green.Lock.Transform.Position + new Vector3(0, 1, 0);
                f.PressAt(green.Lock);
                break;
            case "the yellow key at the red padlock":
                red.Key.Transform.Position += new Vector3(0, 10, 0);
                l.YellowKey.Transform.Position = red.Lock.Transform.Position + Vector3.UnitY;
                f.PressAt(red.Lock);
                break;
            case "aimed at another padlock":
                // The red key is 1 m from its padlock, but the ray names the green one.
                f.PressAt(green.Lock);
                break;
            case "aimed at the sky":
                f.Ray.Aim(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 1));
                f.Press("Interact");
                f.Frame();
                Assert.Null(f.Ray.hit.Collider);
                break;
            default:
                f.Ray.Aim(red.Lock.Transform.Position);
                f.Frames(3);
                break;
        }

        Assert.Equal(before, l.State());
        Assert.Empty(f.Sounds());
    }
}
