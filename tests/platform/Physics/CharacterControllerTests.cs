/*
 * Moves a character controller over small grounds built in a PhysicsFixture and checks where its
 * feet end, which collision flags Move returns and which colliders it reports. The walking cases
 * call Build, create the player, then let Walk alternate one Move with one physics step; the
 * others call Move or change the transform directly. Expected ranges follow from speed times step
 * count, at 0.02 s a step, cut short by the geometry.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class CharacterControllerTests
{
    private const float Gravity = 9.81f;

    /// <summary>Builds the ground a case walks on; the player starts with its feet at the origin.</summary>
    private static void Build(PhysicsFixture f, string ground)
    {
        // A name that matches no case builds nothing, not even a floor, so these strings and those
        // in the InlineData rows must stay equal.
        switch (ground)
        {
            case "flat":
                f.Floor();
                break;
            case "slope 20":
            case "slope 60":
                f.Floor();
                float degrees = ground == "slope 20" ? 20 : 60;
                float a = degrees * MathF.PI / 180;
                // A long slab tilted about Z, its low edge at x = 1 on the floor, rising along +X.
                var centre = new Vector3(1 + 5 * MathF.Cos(a) + 0.5f * MathF.Sin(a), 5 * MathF.Sin(a) - 0.5f * MathF.Cos(a), 0);
                // Before the turn the slab's upper low corner lies at (-5, 0.5) from its centre;
                // the sum above puts that corner at exactly (1, 0) for either angle. At 20 degrees
                // the centre is about (5.87, 1.24).
                f.Box("Slope", centre, new Vector3(10, 1, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
                break;
            case "step 0.3":
            case "step 0.6":
                f.Floor();
                float h = ground == "step 0.3" ? 0.3f : 0.6f;
                // Centring at half the height rests the step on the floor; 4 m wide about x = 3,
                // it begins at x = 1.
                f.Box("Step", new Vector3(3, h / 2, 0), new Vector3(4, h, 4));
                break;
            case "ledge":
                // The lower ground is at y = -2 and the ledge's top at y = 0, ending at x = 1, so
                // a 2 m/s walker reaches the edge after half a second.
                f.Floor(-2);
                f.Box("Ledge", new Vector3(-4, -0.5f, 0), new Vector3(10, 1, 4));
                break;
            case "drop":
                f.Floor();
                break;
            case "fall 30 on a thin floor":
                // After 30 m the fall is near 24 m/s, about 0.49 m a step, so a body tested only
                // at its end points could skip a 0.1 m floor.
                f.Floor(thickness: 0.1f);
                break;
            case "thin wall at 10 m/s":
                f.Floor();
                // At 10 m/s a step covers 0.2 m, twice the wall's thickness. The near face is at x
                // = 1.95, so a 0.3 m radius stops the feet by about 1.65.
                f.Box("Wall", new Vector3(2, 1.5f, 0), new Vector3(0.1f, 3, 6));
                break;
        }
    }

    /// <summary>Walks like the player: a stick-to-ground speed while grounded, gravity in the air.</summary>
    private static void Walk(PhysicsFixture f, CharacterController cc, Vector3 velocity, int frames, float verticalSpeed = 0)
    {
        float vy = verticalSpeed;
        for (int i = 0; i < frames; i++)
        {
            // IsGrounded still holds the outcome of the previous Move here. On the ground the
            // constant -1 m/s presses 0.02 m down each step to keep contact, and it also discards
            // the speed gained in a fall. velocity.Y is not used.
            vy = cc.IsGrounded ? -1f : vy - Gravity * (float)PhysicsFixture.Step;
            cc.Move(new Vector3(velocity.X, vy, velocity.Z) * (float)PhysicsFixture.Step);
            f.Run(1);
        }
    }

    [Theory]
    [InlineData("flat", 0f, 2f, 50, 1.95f, 2.05f, -0.01f, 0.05f, true)]
    [InlineData("slope 20", 0f, 2f, 100, 3.5f, 4.1f, 0.9f, 1.4f, true)]
    [InlineData("slope 60", 0f, 2f, 100, 0.5f, 1.2f, -0.01f, 0.4f, true)]
    [InlineData("step 0.3", 0f, 2f, 100, 3.5f, 4.1f, 0.29f, 0.35f, true)]
    [InlineData("step 0.6", 0f, 2f, 100, 0.5f, 0.8f, -0.01f, 0.05f, true)]
    [InlineData("ledge", 0f, 2f, 100, 3.5f, 4.1f, -2.01f, -1.95f, true)]
    [InlineData("drop", 3f, 0f, 100, -0.01f, 0.01f, -0.01f, 0.05f, true)]
    [InlineData("fall 30 on a thin floor", 30f, 0f, 150, -0.01f, 0.01f, -0.01f, 0.05f, true)]
    [InlineData("thin wall at 10 m/s", 0f, 10f, 50, 1.3f, 1.66f, -0.01f, 0.05f, true)]
    public void Move_walks_the_ground_as_it_comes(string ground, float startHeight, float speed, int frames,
        float xMin, float xMax, float yMin, float yMax, bool grounded)
    {
        using var f = new PhysicsFixture();
        Build(f, ground);
        var cc = f.Player(new Vector3(0, startHeight, 0));

        // 2 m/s for 100 steps is 4 m, so a passable ground ends near x = 4; on the 20 degree slope
        // the height there is 3 × tan 20°, about 1.09. The 60 degree slope and the 0.6 m step hold
        // the feet back near x = 1.
        Walk(f, cc, new Vector3(speed, 0, 0), frames);

        var feet = cc.Transform.Position;
        Assert.InRange(feet.X, xMin, xMax);
        Assert.InRange(feet.Y, yMin, yMax);
        Assert.Equal(0, feet.Z, 3);
        Assert.Equal(grounded, cc.IsGrounded);
    }

    [Fact]
    public void A_wall_at_an_angle_is_slid_along_and_never_entered()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        f.Box("Wall", new Vector3(2, 1.5f, 0), new Vector3(0.2f, 3, 20), turn);
        var cc = f.Player(Vector3.Zero);

        // This is 3.6 m of walking. The capsule meets the wall near x = 1.43, and the remaining
        // 2.17 m, projected onto the 45 degree face, carries it to about z = 1.1, just past the 1
        // m asked for below.
        Walk(f, cc, new Vector3(3, 0, 0), 60);

        // The wall's face towards the player: its plane's normal and offset.
        var normal = Vector3.Transform(-Vector3.UnitX, turn);
        // Distance from the wall's middle plane less half its 0.2 m thickness. What remains is the
        // capsule's radius plus a small gap; under 0.3 the capsule would be in the wall.
        float fromFace = Vector3.Dot(cc.Transform.Position - new Vector3(2, 0, 0), normal) - 0.1f;
        Assert.InRange(fromFace, 0.3f, 0.36f);
        Assert.True(MathF.Abs(cc.Transform.Position.Z) > 1f, $"slid to {cc.Transform.Position}");
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.CollisionFlags);
    }

    [Theory]
    [InlineData("ground only", 0f, CollisionFlags.Below)]
    [InlineData("into a wall", 3f, CollisionFlags.Below | CollisionFlags.Sides)]
    [InlineData("up into a ceiling", -1f, CollisionFlags.Above)]
    public void Move_returns_what_it_met(string what, float wallX, CollisionFlags expected)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var cc = f.Player(Vector3.Zero);
        f.Run(1);
        Vector3 move;
        // Only the sign of wallX matters: it picks the case. No step runs between adding the
        // obstacle and calling Move, so the controller has to meet a collider that was created
        // just now.
        if (wallX > 0)
        {
            f.Box("Wall", new Vector3(0.5f, 1.5f, 0), new Vector3(0.2f, 3, 4));
            // The wall's face is at x = 0.4, closer than 0.3 m of travel plus the capsule's
            // radius; the small downward part is what brings in the Below flag.
            move = new Vector3(0.3f, -0.02f, 0);
        }
        else if (wallX < 0)
        {
            f.Box("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(4, 0.2f, 4));
            // Rising leaves the floor and meets the ceiling's underside at y = 2.4, so Above comes
            // alone and the player ends ungrounded.
            move = new Vector3(0, 1f, 0);
        }
        else
        {
            move = new Vector3(0.1f, -0.02f, 0.1f);
        }

        var flags = cc.Move(move);

        Assert.True(flags == expected, $"{what}: {flags}");
        Assert.Equal(flags, cc.CollisionFlags);
        Assert.Equal((flags & CollisionFlags.Below) != 0, cc.IsGrounded);
    }

    [Fact]
    public void Move_reports_each_collider_touched_once_and_the_velocity_of_the_move()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(0.5f, 1.5f, 0), new Vector3(0.2f, 3, 4));
        var cc = f.Player(Vector3.Zero);
        var journal = cc.SceneObject.Add<PhysicsJournal>();
        f.Run(1);

        cc.Move(new Vector3(0.5f, -0.05f, 0));

        // Sorting by name keeps the order of the hits out of the test, while a collider reported
        // twice would lengthen the list and fail it.
        Assert.Equal(["Floor", "Wall"], journal.Hits.Select(h => h.Collider.Name).Order());
        var wallHit = journal.Hits.Single(h => h.Collider.Name == "Wall");
        Assert.True(Vector3.Distance(-Vector3.UnitX, wallHit.Normal) < 1e-3f, $"{wallHit.Normal}");
        Assert.Equal(0.4f, wallHit.Point.X, 2);
        // Outside a physics step the move covered one frame of time.
        Assert.Equal(cc.Transform.Position.X / (float)PhysicsFixture.Step, cc.Velocity.X, 2);
        Assert.InRange(cc.Transform.Position.X, 0.07f, 0.1f);
    }

    [Fact]
    public void Scaling_shrinks_the_capsule_and_growing_back_under_a_low_ceiling_pushes_it_out()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var cc = f.Player(Vector3.Zero, radius: 0.3f, height: 1.4f);
        cc.Transform.LocalScale = new Vector3(1.3f);
        f.Run(1);
        var bed = f.Box("Bed", new Vector3(3, 0.45f + 0.25f, 0), new Vector3(2, 0.5f, 2));

        cc.Transform.LocalScale = new Vector3(0.1f, 0.05f, 0.1f);
        // 3 m/s for 50 steps is 3 m, which ends under the middle of the bed (x from 2 to 4), so
        // growing back there is bound to overlap it.
        Walk(f, cc, new Vector3(3, 0, 0), 50);
        // 0.07 m tall now: it walks under the 0.45 m gap to the far side of the bed.
        Assert.True(cc.Bounds.Size.Y < 0.1f, $"{cc.Bounds}");
        Assert.InRange(cc.Transform.Position.X, 2.9f, 3.1f);
        Assert.True(cc.IsGrounded);

        cc.Transform.LocalScale = new Vector3(1.3f);
        f.Run(1);
        // Back to 1.82 m tall: out of the bed, not inside it.
        var box = cc.Bounds;
        // The bed's bounds are shrunk a little so that resting against it does not count as being
        // inside.
        Assert.False(box.Intersects(bed.Get<Collider>()!.Bounds.Expand(-0.01f)), $"{box} inside the bed");
        Assert.InRange(box.Size.Y, 1.8f, 1.84f);
    }

    [Fact]
    public void A_teleport_into_a_crate_is_pushed_out_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Box("Crate", new Vector3(5, 0.5f, 0), Vector3.One);
        var cc = f.Player(Vector3.Zero);
        f.Run(1);

        cc.Transform.Position = new Vector3(5.3f, 0, 0);
        f.Run(1);

        Assert.False(cc.Bounds.Intersects(crate.Get<Collider>()!.Bounds.Expand(-0.005f)), $"{cc.Bounds}");
        // The crate spans x from 4.5 to 5.5. Leaving by its near side takes about 0.5 m with a 0.3
        // m radius and leaving by the top 1 m; the range admits both but not a throw across the
        // floor.
        Assert.InRange(Vector3.Distance(cc.Transform.Position, new Vector3(5.3f, 0, 0)), 0.4f, 1.2f);
    }

    [Fact]
    public void Move_on_a_controller_that_is_not_live_moves_nothing_and_says_so()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var cc = f.Player(Vector3.Zero);
        cc.Enabled = false;

        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
        Assert.Contains(f.Engine.Log.Entries(), l => l.Text.Contains("not live"));
    }
}
