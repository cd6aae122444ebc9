/*
 * Checks the three pump-house valves from a press on a wheel through to the water gauge and the
 * access sign. A press sets the valve's own flag, its animator trigger and, the first time, a
 * sound; the gauge reads the flags on a later frame and derives its picture and valveAccess from
 * them. Most tests therefore run a frame after building, empty the recorded sounds, press, and
 * then look at flags, triggers and sounds. Tests that read the gauge after a press run another
 * frame first.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class ValveTests
{
    /// <summary>
    /// With wheels at the height of the player's body, the Z offset alone makes up the distance in
    /// the reach test.
    /// </summary>
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>
    /// Each valve has three flags but uses the one its myValve selects; anything other than valve1
    /// or valve2 reads the third.
    /// </summary>
    private static bool Open(valve v) => v.myValve switch
    {
        valves.valve1 => v.valveBool1,
        valves.valve2 => v.valveBool2,
        _ => v.valveBool3,
    };

    /// <summary>
    /// Reads a trigger that is still pending, so a test that wants to see a second turn has to
    /// reset it in between.
    /// </summary>
    private static bool Turning(valve v) => v.anim.IsTriggerSet(GroundsParts.Trigger(v.myValve));

    [Theory]
    // Measured from the player's body to the point the ray meets on the wheel: strict below 2.0.
    [InlineData(valves.valve1, 1.99f, true)]
    [InlineData(valves.valve1, 2.0f, false)]
    [InlineData(valves.valve1, 2.01f, false)]
    [InlineData(valves.valve2, 1.99f, true)]
    [InlineData(valves.valve2, 2.0f, false)]
    [InlineData(valves.valve3, 1.99f, true)]
    [InlineData(valves.valve3, 2.01f, false)]
    public void A_press_at_the_wheel_turns_the_valve_only_below_2_from_the_hit_point(valves which, float distance, bool turns)
    {
        using var f = new HouseLevel();
        f.Clips("valveSound");
        var v = GroundsParts.Valve(which, new Vector3(0, Y, distance));
        f.Frame();
        // Reading the sounds also empties the record, so what is asserted later comes from the
        // press alone.
        f.Sounds();

        f.PressAt(v.Face());
        // Proves the setup before judging the result: the ray really met the wheel at the row's
        // distance, to five decimals, so the 2.0 row does test the boundary.
        Assert.Equal(distance, Vector3.Distance(f.Player.Transform.Position, f.Ray.hit.Point), 5);
        Assert.Equal(turns, Open(v));
        Assert.Equal(turns, Turning(v));
        Assert.Equal(turns, v.sound);
        Assert.Equal(turns ? ["valveSound"] : [], f.Sounds());
    }

    [Fact]
    public void Every_press_turns_the_wheel_again_and_only_the_first_sounds()
    {
        using var f = new HouseLevel();
        f.Clips("valveSound");
        var v = GroundsParts.Valve(valves.valve1, new Vector3(0, Y, 1.5f));
        f.Frame();
        f.Sounds();

        f.PressAt(v.Face());
        Assert.True(Turning(v));
        Assert.Equal(["valveSound"], f.Sounds());
        // Without this reset the trigger left by the first press would satisfy the next check even
        // if the second press did nothing.
        v.anim.ResetTrigger("open");

        f.PressAt(v.Face());
        Assert.True(Turning(v));
        Assert.True(v.valveBool1);
        Assert.Empty(f.Sounds());
    }

    [Theory]
    [InlineData(valves.valve1)]
    [InlineData(valves.valve2)]
    [InlineData(valves.valve3)]
    public void Each_wheel_turns_its_own_valve_and_no_other(valves aimed)
    {
        using var f = new HouseLevel();
        f.Clips("valveSound");
        var (v1, v2, v3, _) = GroundsParts.PumpHouse();
        valve[] all = [v1, v2, v3];
        f.Frame();
        f.Sounds();

        // The cast needs the enum values to run 0, 1, 2 in the order of the array: valve2 becomes
        // 1 and picks v2.
        f.PressAt(all[(int)aimed].Face());
        foreach (var v in all)
        {
            Assert.Equal(v.myValve == aimed, Open(v));
            Assert.Equal(v.myValve == aimed, Turning(v));
        }
        // Each valve writes only its own flag.
        Assert.Equal([v1.myValve == aimed, false, false], [v1.valveBool1, v1.valveBool2, v1.valveBool3]);
        Assert.Equal([false, v2.myValve == aimed, false], [v2.valveBool1, v2.valveBool2, v2.valveBool3]);
        Assert.Equal([false, false, v3.myValve == aimed], [v3.valveBool1, v3.valveBool2, v3.valveBool3]);
        // One sound for the whole scene shows that the two other valves stayed silent as well.
        Assert.Equal(["valveSound"], f.Sounds());
    }

    [Fact]
    public void A_valve_answers_to_its_wheels_name_wherever_the_behaviour_sits_and_only_to_it()
    {
        using var f = new HouseLevel();
        f.Clips("valveSound");
        // The third valve's behaviour on a cabinet far off; its wheel is a bare collider named "valve3".
        var cabinet = new SceneObject("PumpCabinet");
        cabinet.Transform.Position = new Vector3(20, Y, 20);
        GroundsParts.TriggerAnimator(cabinet, "open3");
        var far = cabinet.Add<valve>(v => v.myValve = valves.valve3);
        // The wheel's near face is at Z 1.7 - 0.2 = 1.5, so the aimed point is sqrt(0.8² + 1.5²) =
        // 1.7 from the player, within reach, while the cabinet is some 28 m away.
        var wheel3 = GroundsParts.Solid(valve.Wheel3, new Vector3(0.8f, Y, 1.7f), 0.4f);
        // The second valve's behaviour on a wheel that carries the first valve's name.
        var misnamed = GroundsParts.Valve(valves.valve2, new Vector3(-0.8f, Y, 1.5f));
        misnamed.SceneObject.Name = valve.Wheel1;
        f.Frame();
        f.Sounds();

        f.PressAt(wheel3.Transform.Position - new Vector3(0, 0, 0.2f));
        Assert.True(far.valveBool3);
        Assert.True(far.anim.IsTriggerSet("open3"));
        Assert.Equal(["valveSound"], f.Sounds());

        // This face is also about 1.7 away, so the silence is due to the name and not to the
        // distance.
        f.PressAt(misnamed.Face());
        Assert.False(misnamed.valveBool2);
        Assert.False(misnamed.valveBool1);
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void A_press_at_nothing_turns_nothing()
    {
        using var f = new HouseLevel();
        f.Clips("valveSound");
        var (v1, v2, v3, gauge) = GroundsParts.PumpHouse();
        f.Frame();
        f.Sounds();

        // Ten up and 0.1 ahead of the camera is almost straight overhead, where the ray meets no
        // collider.
        f.PressAt(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.1f));
        Assert.Null(f.Ray.hit.Collider);
        Assert.False(v1.valveBool1 || v2.valveBool2 || v3.valveBool3);
        Assert.Empty(f.Sounds());
        Assert.Equal("level0", gauge.Level());
    }

    [Fact]
    public void Valves_opened_3_1_2_raise_the_gauge_1_2_3_and_only_the_third_grants_access_and_the_message()
    {
        using var f = new HouseLevel();
        f.Clips("valveSound");
        var (v1, v2, v3, gauge) = GroundsParts.PumpHouse();
        var error = new SceneObject("ErrorMessage");
        var access = new SceneObject("AccessMessage");
        new SceneObject("PumpSign").Add<WaterLevelInfo>(w => (w.errorMessage, w.accesMessage) = (error, access));
        f.Frames(3);
        Assert.Equal("level0", gauge.Level());
        Assert.Equal((false, true, false), (gauge.valveAccess, error.ActiveSelf, access.ActiveSelf));

        string[] levels = ["level1", "level2", "level3"];
        // Opening them out of numerical order shows that the gauge follows how many are open, not
        // which: valve 3 alone gives level1.
        valve[] order = [v3, v1, v2];
        for (int i = 0; i < 3; i++)
        {
            f.PressAt(order[i].Face());
            // The press sets the flag; this extra frame lets the gauge and the sign catch up with
            // it.
            f.Frame();
            Assert.Equal(levels[i], gauge.Level());
            bool all = i == 2;
            Assert.Equal((all, !all, all), (gauge.valveAccess, error.ActiveSelf, access.ActiveSelf));
        }
        Assert.Equal(["valveSound", "valveSound", "valveSound"], f.Sounds());

        // Nothing closes a valve; a turn again changes nothing.
        f.PressAt(v3.Face());
        f.Frames(5);
        Assert.Equal("level3", gauge.Level());
        Assert.True(gauge.valveAccess);
    }

    [Fact]
    public void With_no_valve_open_the_gauge_keeps_whatever_picture_it_shows()
    {
        using var f = new HouseLevel();
        var (_, _, _, gauge) = GroundsParts.PumpHouse();
        f.Frame();
        var other = InventoryRig.Sprite("painted over");
        // A sprite the gauge would not choose itself, so finding the same reference three frames
        // later proves that nothing wrote over it.
        gauge.waterLevelSprite.Sprite = other;
        f.Frames(3);
        Assert.Same(other, gauge.waterLevelSprite.Sprite);
        Assert.False(gauge.valveAccess);

        // Access is recomputed every frame: a flag set by hand does not outlive the frame.
        gauge.valveAccess = true;
        f.Frame();
        Assert.False(gauge.valveAccess);
    }
}
