/*
 * Checks that pulling a lever raises a gate and plays sounds in a fixed order, by stepping a
 * simulated level frame by frame. Each test makes its own HouseLevel and has Workshop add the
 * lever and gate before it presses anything. PressAt runs the frame of the press, so
 * GameTime.FrameCount read straight after it is the frame of the pull, and expected sound times
 * are offsets from that number. Results are read from the lever's animator trigger, the gate's
 * transform and the level's record of sounds.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class LeverTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    // 0.3 s between the start sounds, in frames of the level's step.
    private static readonly int Gap = (int)Math.Round(0.3 / HouseLevel.Step);

    /// <summary>The lever <paramref name="distance"/> ahead of the player, and the gate it raises from <paramref name="gateY"/>.</summary>
    private static (Lever Lever, Transform Gate) Workshop(HouseLevel f, float distance = 2f, float gateY = 14.79f)
    {
        // The lever is placed at the player's start height, so a height difference cannot add to
        // the distance under test.
        f.Clips(GroundsParts.LiftClips);
        var handle = GroundsParts.Solid("WorkshopLever", new Vector3(0, Y, distance));
        GroundsParts.TriggerAnimator(handle, "open");
        var gate = new SceneObject("GarageGate");
        gate.Transform.Position = new Vector3(6, gateY, 12);
        var lever = handle.Add<Lever>(l => (l.pRay, l.DownObj) = (f.Ray, gate));
        // Runs one frame with the new objects, then reads the sounds to discard them, so a later
        // f.Sounds() reports only what the test itself caused.
        f.Frame();
        f.Sounds();
        return (lever, gate.Transform);
    }

    private static bool Pulled(Lever lever) => lever.Get<Animator>()!.IsTriggerSet("open");

    [Theory]
    // From the player's body to the lever, strict below 3.
    [InlineData(2.99f, true)]
    [InlineData(3.0f, false)]
    [InlineData(3.01f, false)]
    public void A_press_aimed_at_the_lever_pulls_it_only_below_3(float distance, bool pulls)
    {
        using var f = new HouseLevel();
        var (lever, gate) = Workshop(f, distance);

        f.PressAt(lever.SceneObject);
        Assert.Equal(pulls, Pulled(lever));
        Assert.Equal(pulls, gate.Position.Y > 14.79f);
        Assert.Equal(pulls ? ["leverSound"] : [], f.Sounds());
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("sky")]
    [InlineData("no press")]
    public void A_press_aimed_elsewhere_or_none_leaves_the_lever_and_the_gate_alone(string what)
    {
        // The lever stays at the default 2 ahead, inside the limit of 3, so only the aim or the
        // missing press can explain a gate that does not move. Thirty frames would otherwise have
        // lifted it 0.6.
        using var f = new HouseLevel();
        var (lever, gate) = Workshop(f);
        var wall = GroundsParts.Solid("Wall", new Vector3(-1.5f, Y, 2), 1f);
        f.Ray.Aim(what switch
        {
            "wall" => wall.Transform.Position,
            "sky" => f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.1f),
            _ => lever.Transform.Position,
        });
        if (what != "no press") f.Press("Interact");
        f.Frames(30);

        Assert.False(Pulled(lever));
        Assert.Equal(new Vector3(6, 14.79f, 12), gate.Position);
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void A_pull_raises_the_gate_at_one_unit_a_second_with_the_start_sounds_the_loop_and_one_stop_sound()
    {
        using var f = new HouseLevel();
        var (lever, gate) = Workshop(f, gateY: 14.79f);
        var source = f.Sound.audioSource;
        // Unlike f.Sounds(), a mark gives each later start together with its frame number, which
        // the timing checks below need.
        long mark = f.SoundMark();

        f.PressAt(lever.SceneObject);
        int pulled = GameTime.FrameCount;
        // Driven from the pull's own frame: up by one step, turned to its held rotation.
        Assert.Equal(14.79f + (float)HouseLevel.Step, gate.Position.Y, 4);
        Assert.True(Rotations.Angle(Rotations.Euler(90, 180, 180), gate.Rotation) < 0.01f);

        // With a step of 0.02 s, Gap is 15, so this ends on frame pulled + 30, exactly when the
        // loop begins.
        f.Frames(2 * Gap);
        Assert.Equal([("leverSound", pulled), ("elevatorStartSound", pulled + Gap), ("elevatorMoveSound", pulled + 2 * Gap)], f.StartsSince(mark));
        Assert.Equal(("elevatorMoveSound", true, true), (source.Clip!.Name, source.Loop, source.IsPlaying));

        // 2 units at 1 a second: 100 frames of 0.02 s from the pull's own frame.
        mark = f.SoundMark();
        // Frames run since the pull: 30 + 68 = 98. With the pull's own frame that is 99 steps, or
        // 1.98 units, so the gate is at 16.77 and has one step left.
        f.Engine.Run(98 - 2 * Gap, HouseLevel.Step);
        Assert.True(gate.Position.Y < 16.79f - 0.01f);
        Assert.Empty(f.StartsSince(mark));
        f.Frame();
        Assert.Equal([("elevatorStopSound", pulled + 99)], f.StartsSince(mark));
        Assert.Equal((false, false), (source.Loop, source.IsPlaying));
        Assert.Equal(6f, gate.Position.X);
        Assert.Equal(12f, gate.Position.Z);

        // Held there for good, and silent: pushed down, it climbs back without a sound.
        mark = f.SoundMark();
        f.Frames(60);
        Assert.Equal(16.79f, gate.Position.Y, 4);
        // The 0.79 lost here takes about 40 frames to climb at 0.02 each, so 60 are enough.
        gate.Position = gate.Position with { Y = 16f };
        gate.Rotation = Quaternion.Identity;
        f.Frames(60);
        Assert.Equal(16.79f, gate.Position.Y, 4);
        Assert.True(Rotations.Angle(Rotations.Euler(90, 180, 180), gate.Rotation) < 0.01f);
        Assert.Empty(f.StartsSince(mark));
    }

    [Fact]
    public void A_second_pull_swings_the_lever_again_and_plays_nothing_once_the_first_start_sounds_are_over()
    {
        using var f = new HouseLevel();
        var (lever, gate) = Workshop(f, gateY: 10f);
        f.PressAt(lever.SceneObject);
        // The loop starts 30 frames after the pull; five more put the second pull clearly after
        // it.
        f.Frames(2 * Gap + 5);
        // The trigger would still be set from the first pull, and the check below would then pass
        // without a second swing.
        lever.Get<Animator>()!.ResetTrigger("open");
        long mark = f.SoundMark();

        // From here the gate gets the frame of the press plus 35 more: 36 steps of 0.02, a rise of
        // 0.72. Starting at 10 keeps it from reaching its stop meanwhile.
        float before = gate.Position.Y;
        f.PressAt(lever.SceneObject);
        Assert.True(Pulled(lever));
        f.Frames(2 * Gap + 5);
        Assert.Empty(f.StartsSince(mark));
        // The same rise, not a faster one.
        Assert.Equal(before + (2 * Gap + 6) * (float)HouseLevel.Step, gate.Position.Y, 3);
    }

    [Fact]
    public void A_second_pull_before_the_loop_has_started_plays_the_start_sounds_once_more()
    {
        using var f = new HouseLevel();
        var (lever, _) = Workshop(f, gateY: 10f);
        long mark = f.SoundMark();
        f.PressAt(lever.SceneObject);
        int first = GameTime.FrameCount;
        // Nine frames and the frame of the next press put the second pull 10 after the first,
        // before the loop at 30. The two sequences therefore interleave at 0, 10, 15, 25, 30 and
        // 40, the order expected below.
        f.Frames(9);
        f.PressAt(lever.SceneObject);
        int second = GameTime.FrameCount;
        f.Frames(2 * Gap + 5);

        Assert.Equal(
            [
                ("leverSound", first), ("leverSound", second), ("elevatorStartSound", first + Gap),
                ("elevatorStartSound", second + Gap), ("elevatorMoveSound", first + 2 * Gap), ("elevatorMoveSound", second + 2 * Gap),
            ],
            f.StartsSince(mark));
    }
}
