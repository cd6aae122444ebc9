/*
 * Checks fence buttons that toggle on a press, light their own lamp and drive one numbered flag on
 * a shared ButtonOpenManager. Each test builds a level, adds buttons and the fence lock, and runs
 * a frame before pressing. A press takes effect in two stages: the sound comes in the frame
 * PressAt runs, while lamp and flag change in the next, so a test must run one more frame before
 * it reads them.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class PressButtonTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>
    /// Listed in button order, so index 0 is flag 1. The array is a snapshot and has to be taken
    /// after the frame that writes the flags.
    /// </summary>
    private static bool[] Flags(ButtonOpenManager m) =>
        [m.open1, m.open2, m.open3, m.open4, m.open5, m.open6, m.open7, m.open8, m.open9, m.open10];

    [Theory]
    // Measured to the button's base, which stands a metre behind the button: strict below 4.0.
    [InlineData(3.99f, true)]
    [InlineData(4.0f, false)]
    [InlineData(4.01f, false)]
    [InlineData(1.5f, true)]
    public void A_press_toggles_the_button_only_below_4_from_its_base(float baseDistance, bool toggles)
    {
        using var f = new HouseLevel();
        f.Clips("button", "bell");
        // The distance given is the base's, and the button is offset one metre towards the player.
        // At 4.0 the button itself is only 3 ahead, yet the press must fail, which shows that the
        // base is what is measured.
        var button = GroundsParts.FenceButton("FenceButton1", 1, new Vector3(0, Y, baseDistance), new Vector3(0, 0, -1));
        var fenceLock = GroundsParts.FenceLock();
        f.Frame();
        f.Sounds();

        f.PressAt(button.SceneObject);
        f.Frame();
        Assert.Equal(toggles, fenceLock.open1);
        Assert.Equal(toggles, button.Lamp().ActiveSelf);
        Assert.Equal(toggles ? ["button"] : [], f.Sounds());
    }

    [Fact]
    public void The_lamp_and_the_flag_follow_a_press_one_frame_later_both_ways()
    {
        using var f = new HouseLevel();
        f.Clips("button", "bell");
        var button = GroundsParts.FenceButton("FenceButton4", 4, new Vector3(0, Y, 2));
        var fenceLock = GroundsParts.FenceLock();
        f.Frame();
        Assert.False(button.Lamp().ActiveSelf);
        f.Sounds();

        // The checks straight after each press pin the delay: the sound is already there, but lamp
        // and flag still hold their old values.
        f.PressAt(button.SceneObject);
        Assert.Equal(["button"], f.Sounds());
        Assert.False(button.Lamp().ActiveSelf);
        Assert.False(fenceLock.open4);
        f.Frame();
        Assert.True(button.Lamp().ActiveSelf);
        Assert.True(fenceLock.open4);

        f.PressAt(button.SceneObject);
        Assert.True(fenceLock.open4);
        f.Frame();
        Assert.False(button.Lamp().ActiveSelf);
        Assert.False(fenceLock.open4);
    }

    [Theory]
    [InlineData("neighbour button")]
    [InlineData("wall")]
    [InlineData("sky")]
    [InlineData("no press")]
    public void A_press_aimed_elsewhere_or_no_press_leaves_the_button_alone(string what)
    {
        using var f = new HouseLevel();
        f.Clips("button", "bell");
        var button = GroundsParts.FenceButton("FenceButton2", 2, new Vector3(0, Y, 2));
        var other = GroundsParts.FenceButton("FenceButton3", 3, new Vector3(0.6f, Y, 2));
        var wall = GroundsParts.Solid("Wall", new Vector3(-1.5f, Y, 2), 1f);
        var fenceLock = GroundsParts.FenceLock();
        f.Frame();
        f.Sounds();

        var eye = f.Ray.fpsCam.Transform.Position;
        f.Ray.Aim(what switch
        {
            "neighbour button" => other.Transform.Position,
            "wall" => wall.Transform.Position,
            "sky" => eye + new Vector3(0, 10, 0),
            _ => button.Transform.Position,
        });
        if (what != "no press") f.Press("Interact");
        // One frame handles the press and the second lets a toggled button write its flag; a
        // single frame would miss a wrong toggle.
        f.Frames(2);

        Assert.False(button.Lamp().ActiveSelf);
        Assert.False(fenceLock.open2);
        // The neighbour's flag must rise, which proves that this press did work and was simply not
        // meant for button 2.
        Assert.Equal(what == "neighbour button", fenceLock.open3);
        Assert.Equal(what == "neighbour button" ? ["button"] : [], f.Sounds());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void A_button_numbered_outside_1_to_10_lights_and_sounds_but_drives_no_flag(int number)
    {
        using var f = new HouseLevel();
        f.Clips("button", "bell");
        var button = GroundsParts.FenceButton("OddButton", number, new Vector3(0, Y, 2));
        var fenceLock = GroundsParts.FenceLock();
        f.Frame();
        f.Sounds();

        // The lamp and sound show that the press was accepted, so the flags stay down because of
        // the number alone. 0 and 11 are the values just outside the range.
        f.PressAt(button.SceneObject);
        f.Frame();
        Assert.True(button.Lamp().ActiveSelf);
        Assert.Equal(["button"], f.Sounds());
        Assert.All(Flags(fenceLock), Assert.False);
    }

    [Fact]
    public void Each_button_writes_its_own_flag_every_frame_so_a_flag_set_elsewhere_does_not_last()
    {
        using var f = new HouseLevel();
        f.Clips("button", "bell");
        GroundsParts.FenceButton("FenceButton9", 9, new Vector3(0, Y, 2));
        var fenceLock = GroundsParts.FenceLock();
        f.Frame();

        // Both flags are set by hand, but only 9 has a button in this level. After one frame its
        // button has written its off state over the flag, while 5 keeps the value given here.
        fenceLock.open9 = true;
        fenceLock.open5 = true;
        f.Frame();
        // Button 9 is off and says so; no button drives 5.
        Assert.False(fenceLock.open9);
        Assert.True(fenceLock.open5);
    }
}
