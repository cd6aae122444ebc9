/*
 * Checks when a Glass pane breaks and what it leaves behind. Each test builds a level, hangs panes
 * that point at one inactive template, runs at least a frame, then brings a thrown bottle, a flung
 * box or the walking player against a pane. A break switches the pane's object off and puts an
 * active copy of the template beside it, so the tests watch ActiveSelf and then look the copy up
 * by name. The template is shared state: a break writes the pane's scale into it before it is
 * copied.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class GlassTests
{
    private static readonly float Eye = PuzzleParts.EyeY;

    /// <summary>
    /// A pane of 1 m by 1 m by 5 cm at <paramref name="at"/>, scaled and turned as a window is, sharing the level's
    /// shattered-pane template.
    /// </summary>
    private static Glass Pane(string name, Vector3 at, Vector3 scale, float yaw, SceneObject template)
    {
        // The unscaled size; a scale of (1.6, 1.4, 1) makes a pane 1.6 m wide, 1.4 m high and
        // still 5 cm thick.
        var pane = PuzzleParts.Part(name, at, new Vector3(1, 1, 0.05f));
        pane.Transform.LocalScale = scale;
        pane.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        return pane.Add<Glass>(g => g.brokeableGlass = template);
    }

    /// <summary>The shattered-pane template, a frame with a shard, kept inactive as the level keeps it.</summary>
    private static SceneObject Template()
    {
        var template = new SceneObject("BrokenGlass");
        new SceneObject("shard", template).Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0);
        // The copy carries the same name, and the tests' lookup by name has to pass over this
        // object to find it, which works only while this one is inactive.
        template.SetActive(false);
        return template;
    }

    /// <summary>A 1 kg box flung without gravity at the point from 1 m before it, at 8 m/s; <paramref name="tag"/> is its tag.</summary>
    private static RigidBody Fling(Vector3 target, string tag = SceneObject.Untagged, string name = "Stone")
    {
        var stone = InventoryRig.Carryable(name, target - new Vector3(0, 0, 1), gravity: false, size: 0.2f);
        stone.SceneObject.Tag = tag;
        // Flung, not carried: no pick-up on its own.
        stone.Enabled = false;
        // At 0.02 s a frame, 8 m/s is 0.16 m a frame, so the 1 m to the target takes about six
        // frames; without gravity the box stays at the target's height.
        var body = stone.Get<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 8);
        return body;
    }

    /// <summary>
    /// Steps one frame at a time and returns right after the frame of the break, so the clock read
    /// next is the time of the hit. The limit of 100 frames turns a miss into a failure instead of
    /// an endless loop.
    /// </summary>
    private static void RunUntilBroken(HouseLevel f, Glass pane)
    {
        for (int i = 0; i < 100 && pane.SceneObject.ActiveSelf; i++) f.Frame();
        Assert.False(pane.SceneObject.ActiveSelf, "the pane never broke");
    }

    [Fact]
    public void A_thrown_object_shatters_the_pane_into_a_copy_of_the_template_beside_it_with_its_turn_and_size()
    {
        using var f = new HouseLevel().Puzzles("bottle");
        var template = Template();
        var pane = Pane("WindowPane", new Vector3(0, Eye, 3), new Vector3(1.6f, 1.4f, 1), 20, template);
        var bottle = PuzzleParts.Tool("Bottle", new Vector3(0, 0.1f, 1.5f), gravity: true, icon: "bottle");
        f.Frames(30);
        f.Carry(bottle);
        // Reading the sounds also empties the list, so the check at the end sees only what came
        // after the pick-up.
        f.Sounds();

        f.AimAt(pane.Transform.Position);
        f.Input.Hold("Throw");
        f.Frames(50);
        f.Input.Release("Throw");
        RunUntilBroken(f, pane);

        var shards = Scene.FindByName("BrokenGlass")!;
        Assert.NotSame(template, shards);
        // The shift of 0.1 runs along the world's x axis, not the pane's: turned with the pane's
        // 20 degrees it would be about 0.094 in x and 0.034 in z.
        Assert.Equal(pane.Transform.Position + new Vector3(-0.1f, 0, 0), shards.Transform.Position);
        Assert.Equal(pane.Transform.Rotation, shards.Transform.Rotation);
        Assert.Equal(new Vector3(1.6f, 1.4f, 1), shards.Transform.LocalScale);
        // The frame and its one shard: the copy takes the template's children along.
        Assert.Equal(2, shards.HierarchyCount);
        // The template itself took the pane's size, and stays out of the level.
        Assert.Equal(new Vector3(1.6f, 1.4f, 1), template.Transform.LocalScale);
        Assert.False(template.ActiveSelf);
        Assert.Equal(["breakingGlassSound"], f.Sounds());
    }

    [Theory]
    // The copy lasts 10 s and the pane's object 11 s from the hit.
    [InlineData("copy", 10.0)]
    [InlineData("pane", 11.0)]
    public void The_shattered_copy_goes_after_10_s_and_the_pane_after_11_s(string which, double life)
    {
        using var f = new HouseLevel().Puzzles();
        var template = Template();
        var pane = Pane("WindowPane", new Vector3(0, Eye, 3), Vector3.One, 0, template);
        f.Frame();
        Fling(pane.Transform.Position);
        RunUntilBroken(f, pane);
        double hit = f.Now;
        // Held from here on, because a lookup by name could not find the object once it is gone.
        var gone = which == "copy" ? Scene.FindByName("BrokenGlass")! : pane.SceneObject;

        // Stops one step short of the end, 9.98 s after the hit for the copy, so the single frame
        // that follows must be the one that removes it.
        f.RunTo(hit + life - HouseLevel.Step);
        Assert.False(gone.IsDestroyed, $"gone {HouseLevel.Step} s early");
        f.Frame();
        Assert.True(gone.IsDestroyed, "still there when its time came");
        Assert.False(template.IsDestroyed);
    }

    [Theory]
    [InlineData(SceneObject.Untagged, true)]
    [InlineData("Neighbor", true)]
    [InlineData("Player", false)]
    public void Anything_but_the_player_breaks_it(string tag, bool breaks)
    {
        using var f = new HouseLevel().Puzzles();
        var pane = Pane("WindowPane", new Vector3(0, Eye, 3), Vector3.One, 0, Template());
        f.Frame();
        f.Sounds();
        var body = Fling(pane.Transform.Position, tag);
        f.Frames(20);

        // Slower than the 8 m/s it was flung at, so it did touch something; without this the
        // player's case would also pass if the box had missed.
        Assert.True(body.Velocity.Z < 7, "the flung box never reached the pane");
        Assert.Equal(!breaks, pane.SceneObject.ActiveSelf);
        Assert.Equal(breaks ? ["breakingGlassSound"] : [], f.Sounds());
    }

    [Fact]
    public void The_player_walking_into_the_pane_does_not_break_it()
    {
        using var f = new HouseLevel(manager: true).Puzzles();
        // Floor to ceiling across the player's way.
        var pane = Pane("WindowPane", new Vector3(0, 1.5f, 2), new Vector3(4, 3, 2), 0, Template());
        f.Frames(30);
        f.Sounds();

        f.Input.SetAxis("Vertical", 1);
        f.Frames(120);

        // The pane's near face is at 1.95 (2 less half of 0.05 times 2), so a body centre past 1.3
        // shows that the player really came up to it.
        Assert.True(f.Player.Transform.Position.Z > 1.3f, $"the player stopped short at {f.Player.Transform.Position}");
        Assert.True(pane.SceneObject.ActiveSelf);
        Assert.DoesNotContain("breakingGlassSound", f.Sounds());
    }

    [Fact]
    public void Each_pane_that_breaks_gives_the_shared_template_its_own_size_and_earlier_copies_keep_theirs()
    {
        using var f = new HouseLevel().Puzzles();
        var template = Template();
        var wide = Pane("WidePane", new Vector3(-3, Eye, 3), new Vector3(2, 1, 1), 0, template);
        var tall = Pane("TallPane", new Vector3(3, Eye, 3), new Vector3(1, 2, 1), 0, template);
        f.Frame();

        Fling(wide.Transform.Position);
        RunUntilBroken(f, wide);
        // Taken before the second break, while it is the only active object of that name.
        var first = Scene.FindByName("BrokenGlass")!;
        Assert.Equal(new Vector3(2, 1, 1), template.Transform.LocalScale);

        Fling(tall.Transform.Position, name: "Stone2");
        RunUntilBroken(f, tall);
        Assert.Equal(new Vector3(1, 2, 1), template.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 1, 1), first.Transform.LocalScale);
        // Leaves out the inactive template and the first copy; Single then fails on no new copy as
        // well as on two.
        var second = Assert.Single(f.Engine.Objects, o => o.Name == "BrokenGlass" && o.ActiveSelf && o != first);
        Assert.Equal(new Vector3(1, 2, 1), second.Transform.LocalScale);
    }
}
