/*
 * Measures where the player's look ends up after mouse axes or outside code turn it. Each test
 * builds a player in the shared Fixture, runs frames, then reads yaw from the body and pitch from
 * the camera through the two helpers. An axis keeps its value until it is set again, so one
 * SetAxis turns the view on every frame that follows.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>The look's defaults, its smoothing and an aim set from outside.</summary>
public partial class FirstPersonControllerTests
{
    /// <summary>
    /// Looking up gives a negative angle. The clamp matters because rounding can push Y just past
    /// 1, where Asin returns NaN.
    /// </summary>
    private static float Pitch(Transform camera)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.LocalRotation);
        return -MathF.Asin(Math.Clamp(forward.Y, -1, 1)) * Rotations.RadToDeg;
    }

    private static float Yaw(Transform body)
    {
        var forward = body.Forward;
        return MathF.Atan2(forward.X, forward.Z) * Rotations.RadToDeg;
    }

    [Fact]
    public void By_default_the_camera_pitches_90_degrees_up_and_down_at_most()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero);
        f.Run(1);
        f.Input.SetAxis("MY", 100);
        f.Run(10); // 150° up
        Assert.Equal(-90f, Pitch(f.Camera), 1);
        f.Input.SetAxis("MY", -100);
        // From -90 at 15° a frame, the limit is reached after 12 of these 20 frames.
        f.Run(20); // 300° down
        Assert.Equal(90f, Pitch(f.Camera), 1);
    }

    [Fact]
    public void A_smoothed_look_covers_smooth_time_times_frame_time_of_the_way_each_frame()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero, c => (c.m_MouseLook.smooth, c.m_MouseLook.smoothTime) = (true, 5f));
        f.Run(1);
        f.Input.SetAxis("MX", 100); // 15° of yaw at the slider's 0.15
        f.Run(1);
        // 5 × 0.02 = a tenth of the way.
        Assert.Equal(1.5f, Yaw(f.Controller.Transform), 2);
    }

    [Fact]
    public void After_an_aim_set_from_outside_the_look_goes_on_from_there()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero);
        f.Run(2);
        f.Controller.Transform.LocalRotation = Rotations.Euler(0, 40, 0);
        f.Camera.LocalRotation = Rotations.Euler(20, 0, 0);
        f.Controller.SyncLook();
        f.Run(5);
        Assert.Equal(40f, Yaw(f.Controller.Transform), 2);
        Assert.Equal(20f, Pitch(f.Camera), 2);
    }
}
