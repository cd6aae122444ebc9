using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class ElevetorLevelTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    // 0.3 s between the start sounds, in frames of the level's step.
    private static readonly int Gap = (int)Math.Round(0.3 / HouseLevel.Step);

    private const float Top = 27.54f;

    private sealed record Tower(ElevetorLevel Elevator, Transform Platform, PowerBoxDouble? Box, SceneObject HelpBelow, SceneObject HelpAbove)
    {
        public bool Open => Elevator.Get<Animator>()!.GetBool("open");
    }

    /// <summary>
    /// The water tower: the elevator's own object (its call panel and the platform's lower rest point) at
    /// <paramref name="at"/>, its platform starting there or at <paramref name="platformAt"/>, a "help" beside it and another by the top, the house's
    /// switch and, unless <paramref name="box"/> is none, a power box.
    /// </summary>
    private static Tower WaterTower(HouseLevel f, Vector3 at, bool? box = true, Vector3? platformAt = null)
    {
        f.Clips(GroundsParts.LiftClips);
        PuzzleParts.Switch(f.Ray);
        var powerBox = box is { } on ? GroundsParts.PowerBox(on) : null;
        var panel = GroundsParts.Solid("Elevator", at);
        SceneParts.BoolAnimator(panel, "open");
        var platform = new SceneObject("ElevatorPlatform");
        platform.Transform.Position = platformAt ?? at;
        var below = GroundsParts.Solid(ElevetorLevel.HelpName, new Vector3(-2, Y, 2));
        var above = GroundsParts.Solid(ElevetorLevel.HelpName, new Vector3(2, Top + 1, 40));
        var elevator = panel.Add<ElevetorLevel>(e => e.DownObj = platform);
        f.Frame();
        f.Sounds();
        return new Tower(elevator, platform.Transform, powerBox, below, above);
    }

    private static void Electricity(bool on) => Scripts.Electricity.Instance!.electricity = on;

    /// <summary>Runs frames until the platform stops moving; the frames it took.</summary>
    private static int RunUntilStill(HouseLevel f, Tower t, int limit = 2000)
    {
        for (int n = 1; n <= limit; n++)
        {
            var before = t.Platform.Position;
            f.Frame();
            if (t.Platform.Position == before) return n - 1;
        }
        throw new InvalidOperationException("the platform never came to rest");
    }

    /// <summary>Sends the platform to the top with a press at the panel from where the player stands, and waits.</summary>
    private static void Up(HouseLevel f, Tower t)
    {
        f.PressAt(t.Elevator.SceneObject);
        RunUntilStill(f, t);
        Assert.Equal(Top, t.Platform.Position.Y, 4);
        f.Sounds();
    }

    [Theory]
    // From the player's body to the elevator's own object, strict below 5: with power a trip, without the buzz.
    [InlineData(4.99f, true, "leverSound")]
    [InlineData(5.0f, true, null)]
    [InlineData(5.01f, true, null)]
    [InlineData(4.99f, false, "electricityOFF")]
    [InlineData(5.0f, false, null)]
    [InlineData(5.01f, false, null)]
    public void A_press_at_the_panel_answers_only_below_5(float distance, bool power, string? sound)
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, Y, distance), box: power);

        f.PressAt(t.Elevator.SceneObject);
        Assert.Equal(sound == "leverSound", t.Platform.Position.Y > Y);
        Assert.Equal(sound == "leverSound", t.Open);
        Assert.Equal(sound is null ? [] : [sound], f.Sounds());
    }

    [Theory]
    [InlineData(false, true, "panel")]
    [InlineData(true, false, "panel")]
    [InlineData(false, false, "panel")]
    [InlineData(true, null, "panel")]
    [InlineData(false, true, "sky")]
    [InlineData(true, false, "help")]
    public void Without_electricity_or_the_power_box_a_press_in_reach_buzzes_whatever_the_player_looks_at(bool electricity, bool? box, string aim)
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, Y, 3), box);
        Electricity(electricity);
        f.Frame();

        for (int press = 0; press < 2; press++)
        {
            f.PressAt(aim switch
            {
                "panel" => t.Elevator.Transform.Position,
                "help" => t.HelpBelow.Transform.Position,
                _ => f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.1f),
            });
        }
        f.Frames(60);
        Assert.Equal(new Vector3(0, Y, 3), t.Platform.Position);
        Assert.False(t.Open);
        Assert.Equal(["electricityOFF", "electricityOFF"], f.Sounds());
    }

    [Fact]
    public void The_trip_up_from_2_54_takes_5_s_of_game_time_with_its_sounds_and_holds_still_while_paused()
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, 2.54f, 3));
        var source = f.Sound.audioSource;
        long mark = f.SoundMark();

        f.PressAt(t.Elevator.SceneObject);
        int pressed = GameTime.FrameCount;
        f.Frames(9);
        // Paused 0.2 s into the trip: the platform and the start sounds wait.
        GameTime.Scale = 0;
        var held = t.Platform.Position;
        f.Frames(40);
        Assert.Equal(held, t.Platform.Position);
        Assert.Equal([("leverSound", pressed)], f.StartsSince(mark));
        GameTime.Scale = 1;

        int moved = 10 + RunUntilStill(f, t);
        // 25 units at 5 a second: 250 frames of 0.02 s of game time, counting the press's own frame.
        Assert.Equal(250, moved);
        Assert.Equal(new Vector3(0, Top, 3), t.Platform.Position);
        Assert.Equal(
            [
                ("leverSound", pressed), ("elevatorStartSound", pressed + 40 + Gap), ("elevatorMoveSound", pressed + 40 + 2 * Gap),
                ("elevatorStopSound", pressed + 40 + 249),
            ],
            f.StartsSince(mark));
        Assert.Equal((false, false), (source.Loop, source.IsPlaying));
        Assert.True(t.Open);
    }

    [Fact]
    public void At_the_top_any_press_in_reach_sends_it_back_to_its_rest_point_and_a_press_there_sends_it_up_again()
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, 2.54f, 3));
        Up(f, t);
        long mark = f.SoundMark();

        // At the wall, not at the panel.
        var wall = GroundsParts.Solid("TowerWall", new Vector3(-1.5f, Y, 1), 1f);
        f.Frame();
        f.PressAt(wall);
        int pressed = GameTime.FrameCount;
        Assert.False(t.Open);
        int moved = 1 + RunUntilStill(f, t);
        Assert.Equal(250, moved);
        Assert.Equal(new Vector3(0, 2.54f, 3), t.Platform.Position);
        Assert.Equal(
            [("leverSound", pressed), ("elevatorStartSound", pressed + Gap), ("elevatorMoveSound", pressed + 2 * Gap), ("elevatorStopSound", pressed + 249)],
            f.StartsSince(mark));

        // At the bottom again: a press aimed elsewhere does nothing, one at the panel starts a new trip up, sounds and all.
        f.PressAt(wall);
        f.Frames(5);
        Assert.Equal(new Vector3(0, 2.54f, 3), t.Platform.Position);
        f.Sounds();
        f.PressAt(t.Elevator.SceneObject);
        f.Frames(2 * Gap);
        Assert.True(t.Platform.Position.Y > 2.54f);
        Assert.True(t.Open);
        Assert.Equal(["leverSound", "elevatorStartSound", "elevatorMoveSound"], f.Sounds());
    }

    [Fact]
    public void At_the_top_a_press_at_the_panel_sends_it_down_too()
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, 2.54f, 3));
        Up(f, t);

        f.PressAt(t.Elevator.SceneObject);
        f.Frame();
        Assert.True(t.Platform.Position.Y < Top);
        Assert.False(t.Open);
    }

    [Theory]
    [InlineData("up")]
    [InlineData("down")]
    public void A_press_during_a_trip_does_nothing(string way)
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, 2.54f, 3));
        if (way == "down")
        {
            Up(f, t);
            f.PressAt(t.Elevator.SceneObject);
        }
        else
        {
            f.PressAt(t.Elevator.SceneObject);
        }
        f.Frames(50);
        f.Sounds();
        float y = t.Platform.Position.Y;

        f.PressAt(t.Elevator.SceneObject);
        f.PressAt(t.HelpBelow);
        float step = 5 * (float)HouseLevel.Step;
        Assert.Equal(way == "up" ? y + 2 * step : y - 2 * step, t.Platform.Position.Y, 3);
        Assert.Equal(way == "up", t.Open);
        Assert.Empty(f.Sounds());
    }

    [Theory]
    // Out of the panel's reach at the top of the tower: the call needs the electricity, not the power box.
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void From_the_top_help_calls_the_platform_down_while_the_house_has_electricity(bool electricity, bool box, bool comesDown)
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, 2.54f, 3));
        Up(f, t);
        f.PlayerAt(new Vector3(0, 0, 38) with { Y = Top + 1 });
        t.Box!.on = box;
        Electricity(electricity);
        f.Frame();
        Assert.True(t.Elevator.playerObj.Transform.Position.Z > 30);

        f.PressAt(t.HelpAbove);
        Assert.Equal(comesDown ? ["leverSound"] : [], f.Sounds());
        Assert.Equal(!comesDown, t.Open);
        RunUntilStill(f, t);
        Assert.Equal(comesDown ? 2.54f : Top, t.Platform.Position.Y, 4);
    }

    [Theory]
    [InlineData("before any trip")]
    [InlineData("after a round trip")]
    public void At_the_bottom_help_does_nothing(string when)
    {
        using var f = new HouseLevel();
        var t = WaterTower(f, new Vector3(0, 2.54f, 3));
        if (when == "after a round trip")
        {
            Up(f, t);
            f.PressAt(t.HelpBelow);
            RunUntilStill(f, t);
            Assert.Equal(2.54f, t.Platform.Position.Y, 4);
            f.Sounds();
        }

        f.PressAt(t.HelpBelow);
        f.Frames(30);
        Assert.Equal(2.54f, t.Platform.Position.Y, 4);
        Assert.False(t.Open);
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void The_platform_keeps_its_own_x_and_z_on_the_way_up_and_returns_to_the_elevators_own_position()
    {
        using var f = new HouseLevel();
        // The platform starts off to one side: it rises straight up from there, and comes back to the panel's position.
        var t = WaterTower(f, new Vector3(0, 2.54f, 3), platformAt: new Vector3(1, 2.54f, 4));
        Up(f, t);
        Assert.Equal(new Vector3(1, Top, 4), t.Platform.Position);

        f.PressAt(t.Elevator.SceneObject);
        RunUntilStill(f, t);
        Assert.Equal(new Vector3(0, 2.54f, 3), t.Platform.Position);
    }
}
