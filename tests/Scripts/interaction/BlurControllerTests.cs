/*
 * Checks how the view blurs while a carried object is being charged for a throw. The fixture puts
 * a player, a crate and a BlurController into one engine and ends with the crate in hand; tests
 * then set throwForce directly or hold the throw button, run frames, and read the vignette's three
 * values and the object the blur reports as shown. Two tiers are expected, one above 500 and a
 * stronger one above 1000, and dropping below 15 or throwing brings the view back to rest.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class BlurControllerTests
{
    /// <summary>
    /// Construction ends with the crate already carried at zero force, so a test can begin charging
    /// at once.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Platform.Engine Engine = TestEngine.Create();
        public readonly ScriptedInput Input = new();
        public readonly FpsRaycast Ray;
        public readonly Obj Box;
        public readonly BlurController Blur;
        public readonly VignetteBlur Vignette;

        /// <param name="blurFirst">The blur runs its frame before the carried object's, not after it.</param>
        public Fixture(bool blurFirst = false)
        {
            Engine.Input = Input;
            Ray = InventoryRig.Player(Vector3.Zero, "box");
            // Behaviours run in the order they were added. Adding the blur before the crate makes
            // it see each frame before the crate has acted; otherwise it is added further down.
            if (blurFirst) Blur = Ray.fpsCam.SceneObject.Add<BlurController>();
            Box = InventoryRig.Carryable("Crate", new Vector3(0, 0.7f, 2), force: 0, gravity: false);
            Vignette = Ray.fpsCam.Get<VignetteBlur>()!;
            Blur ??= Ray.fpsCam.SceneObject.Add<BlurController>();
            // A first frame before aiming lets the blur start with the crate already in the scene;
            // objects added after it are not picked up.
            Frame();
            Ray.Aim(Box.Transform.Position);
            Input.Press("Interact");
            Frame();
            // Stops a failed pick-up here, since resting values would otherwise look like a
            // correct result in several tests.
            Assert.True(Box.beingCarried);
        }

        public void Frame() => Engine.RunFrame(TestEngine.Frame);

        public (float, float, float) Effect => (Vignette.Intensity, Vignette.Blur, Vignette.BlurDistance);

        /// <summary>
        /// Looks at lines written after the mark, so earlier frames cannot satisfy a check.
        /// </summary>
        public bool Logged(long mark, string line) => Engine.Log.WrittenSince(mark, line);
    }

    [Theory]
    [InlineData(300f, 0f, 0f, 0f, null)]
    [InlineData(600f, 2.5f, 1.5f, 1f, "500 den yüksek")]
    [InlineData(1100f, 5f, 4f, 2f, "1000 den yüksek")]
    public void A_carried_charge_shows_its_tier_every_frame_and_below_the_tiers_the_view_rests(float force, float intensity, float blur, float distance, string? line)
    {
        var f = new Fixture();
        f.Box.throwForce = force;
        long mark = f.Engine.Log.Sequence;
        f.Frame();

        Assert.Same(f.Box, f.Blur.Shown);
        Assert.Equal((intensity, blur, distance), f.Effect);
        // Comparing both lines in each row also proves that the heavy tier does not log the light
        // line, and that 300 logs neither.
        Assert.Equal(line == BlurController.LightLogLine, f.Logged(mark, BlurController.LightLogLine));
        Assert.Equal(line == BlurController.HeavyLogLine, f.Logged(mark, BlurController.HeavyLogLine));
        if (line is null) return;
        // A fresh mark makes the second check depend on the next frame alone, showing that the
        // line repeats while the tier lasts.
        long again = f.Engine.Log.Sequence;
        f.Frame();
        Assert.True(f.Logged(again, line));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the release itself, not the emptied force, puts it at rest
    public void Charging_passes_through_both_tiers_and_the_throw_puts_the_view_back_at_rest(bool blurFirst)
    {
        var f = new Fixture(blurFirst);
        f.Input.Hold("Throw");
        // The charge grows by 25/3 a frame: 42 frames give 350, 30 more give 600, and another 60
        // give 1100.
        f.Engine.Run(42); // 350
        Assert.Same(f.Box, f.Blur.Shown);
        Assert.Equal((0f, 0f, 0f), f.Effect);
        f.Engine.Run(30); // 600
        Assert.Equal((2.5f, 1.5f, 1f), f.Effect);
        f.Engine.Run(60); // 1100
        Assert.Equal((5f, 4f, 2f), f.Effect);

        f.Input.Release("Throw");
        // One frame has to be enough in both orders, even when the blur has already run before the
        // crate is thrown.
        f.Frame();
        Assert.Null(f.Blur.Shown);
        Assert.Equal((0f, 0f, 0f), f.Effect);
        Assert.True(f.Box.throwded);
    }

    [Fact]
    public void A_charge_that_falls_back_between_the_tiers_keeps_the_last_tier_until_it_drops_below_15()
    {
        var f = new Fixture();
        f.Box.throwForce = 700;
        f.Frame();
        // 400 is below the light tier but keeps its values because 700 came first; a charge that
        // had not yet reached a tier would leave the view at rest.
        f.Box.throwForce = 400;
        f.Frame();
        Assert.Equal((2.5f, 1.5f, 1f), f.Effect);
        f.Box.throwForce = 14;
        f.Frame();
        Assert.Null(f.Blur.Shown);
        Assert.True(f.Vignette.IsAtRest);
    }

    [Fact]
    public void An_object_made_carryable_after_the_start_is_never_shown()
    {
        var f = new Fixture();
        var lid = InventoryRig.Carryable("Lid", new Vector3(3, 0.7f, 0), force: 0, gravity: false);
        f.Frame();
        lid.beingCarried = true;
        // 1300 would be in the heavy tier for an object the blur knew, so a view at rest shows
        // that the lid is ignored.
        lid.throwForce = 1300;
        f.Frame();
        Assert.Null(f.Blur.Shown);
        Assert.True(f.Vignette.IsAtRest);
    }

    [Fact]
    public void A_steady_frame_of_aiming_carrying_and_charging_through_a_tier_allocates_nothing()
    {
        var f = new Fixture();
        var crate = InventoryRig.Carryable("Spare", new Vector3(1, 0.7f, 6), gravity: false);
        f.Ray.Aim(crate.Transform.Position);
        f.Input.Hold("Throw");
        // 80 frames bring the charge to about 667, inside the light tier, before allocations are
        // measured.
        f.Engine.Run(80);
        Assert.Equal((2.5f, 1.5f, 1f), f.Effect);
        Assert.Same(crate.SceneObject, f.Ray.hit.SceneObject);

        Assert.Equal(0, Allocations.SteadyBytes(() => f.Engine.Run(5)));
    }

    [Fact]
    public void The_blur_without_a_vignette_in_the_scene_is_a_scene_fault()
    {
        // The fixture's camera carries a vignette, so this test builds a bare engine instead.
        var engine = TestEngine.Create();
        new SceneObject("Blur").Add<BlurController>();
        Assert.Equal(["\"Blur\"/BlurController: needs a VignetteBlur in the scene: none"], SceneParts.Lint(engine));
    }
}
