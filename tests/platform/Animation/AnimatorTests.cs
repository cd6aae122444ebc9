/*
 * Tests the animator's state machine with two small controllers: Door, driven by a bool, and
 * Figure, driven by triggers. Build puts a controller on a root object with one named child and
 * returns the engine, the animator and the child's transform. The tests then set parameters,
 * advance the engine by frames or seconds and look at the state name, the trigger flags and the
 * child's pose. Parameters change at once, but states and poses change when the engine runs, so
 * the order of setting and running matters.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class AnimatorTests
{
    private static readonly Quaternion Closed = Quaternion.Identity;
    /// <summary>
    /// The pose at the end of the 90 degree clip in Door, so the two must change together.
    /// </summary>
    private static readonly Quaternion Open = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90 * Rotations.DegToRad);

    /// <summary>A door as content builds it: a leaf that swings 90° about its hinge while "openDoor" is true.</summary>
    private static AnimatorController Door()
    {
        var open = new AnimationClip("open", 1f).Rotate("Leaf", Vector3.UnitY, 0, 90);
        var close = new AnimationClip("close", 1f).Rotate("Leaf", Vector3.UnitY, 90, 0);
        var c = new AnimatorController("Door").AddBool("openDoor");
        // The first state added is the one the animator starts in. It has no clip, so the leaf
        // stays in its rest pose.
        c.AddState("Closed");
        c.AddState("Open", open);
        // Closing plays once and then falls back to Closed by itself, with no condition. Its last
        // angle, 0, matches the rest pose, so the change of state does not make the leaf jump.
        c.AddState("Closing", close).ReturnsTo("Closed", 0);
        c.FindState("Closed")!.To("Open", 0.1f).WhenTrue("openDoor");
        // Lets the door be opened again while it is still closing.
        c.FindState("Closing")!.To("Open", 0.1f).WhenTrue("openDoor");
        c.FindState("Open")!.To("Closing", 0.1f).WhenFalse("openDoor");
        return c;
    }

    /// <summary>A figure with one-shot reactions: "hit" from anywhere, "attack" only while "armed".</summary>
    private static AnimatorController Figure()
    {
        var c = new AnimatorController("Figure").AddTrigger("hit").AddTrigger("attack").AddBool("armed");
        c.AddState("Idle", new AnimationClip("idle", 2f, loop: true).Swing("Arm", Vector3.UnitX, 5));
        c.AddState("Hit", new AnimationClip("hit", 0.5f).Rotate("", Vector3.UnitX, 0, -20)).ReturnsTo("Idle");
        c.AddState("Attack", new AnimationClip("attack", 0.5f).Rotate("Arm", Vector3.UnitX, 0, -90)).ReturnsTo("Idle");
        // Can start from whatever state is current, but does not restart Hit while Hit is playing.
        c.AddAnyStateTransition("Hit").WhenTriggered("hit");
        // Both conditions must hold. While armed is false the attack trigger stays set and waits.
        c.FindState("Idle")!.To("Attack").WhenTriggered("attack").WhenTrue("armed");
        return c;
    }

    /// <summary>
    /// The child's name must be the one the controller's clips address, "Leaf" or "Arm". The scope
    /// opened here ends with the method, so a test has to enter the engine again itself.
    /// </summary>
    private static (Platform.Engine Engine, Animator Animator, Transform Leaf) Build(AnimatorController controller, string child)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var root = new SceneObject("door");
        var part = new SceneObject(child, root);
        // An offset from the root lets the door test check that a clip which rotates the leaf
        // leaves its position alone.
        part.Transform.LocalPosition = new Vector3(0.45f, 0, 0);
        var animator = root.Add<Animator>(a => a.Controller = controller);
        return (engine, animator, part.Transform);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        var (engine, animator, _) = Build(Figure(), "Arm");
        using var scope = engine.Enter();
        // A disabled animator evaluates no transitions, so the trigger has to survive ten frames
        // unused.
        animator.Enabled = false;
        animator.SetTrigger("hit");
        engine.Run(10);
        Assert.True(animator.IsTriggerSet("hit"));
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.Enabled = true;
        engine.Run(1);
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("hit"));

        // Set again while the one-shot plays: the any-state transition may not restart it, so the trigger waits,
        // and fires once the one-shot has returned to idle.
        animator.SetTrigger("hit");
        // The hit clip lasts 0.5 s, so at 0.45 s the first Hit is still playing. The further 0.1 s
        // carries it past its end.
        engine.RunUntil(engine.Clock.Now + 0.45);
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("hit"));
        int before = animator.TransitionCount;
        engine.RunUntil(engine.Clock.Now + 0.1);
        Assert.Equal("Hit", animator.CurrentStateName);
        // The state name is Hit before and after, so the count is what proves that Idle came in
        // between.
        Assert.Equal(before + 2, animator.TransitionCount); // Hit → Idle → Hit
        Assert.False(animator.IsTriggerSet("hit"));

        // A trigger on a transition whose other condition fails is not consumed, and a reset clears it.
        engine.RunUntil(engine.Clock.Now + 1);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("attack");
        engine.Run(10);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("attack"));
        animator.SetBool("armed", true);
        engine.Run(1);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("attack"));

        engine.RunUntil(engine.Clock.Now + 1);
        animator.SetTrigger("attack");
        // The figure is still armed and back in Idle, so nothing but the reset keeps the attack
        // from starting.
        animator.ResetTrigger("attack");
        engine.Run(5);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_bool_drives_a_hinge_to_its_end_pose_and_back()
    {
        var (engine, animator, leaf) = Build(Door(), "Leaf");
        using var scope = engine.Enter();
        engine.Run(3);
        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.True(Rotations.Angle(leaf.LocalRotation, Closed) < 0.01f);
        int restVersion = leaf.Version;
        engine.Run(3);
        Assert.Equal(restVersion, leaf.Version); // a pose that does not change is not rewritten

        animator.SetBool("openDoor", true);
        Assert.True(animator.GetBool("openDoor")); // the parameter, long before the pose
        // Halfway through a one-second swing the leaf should be near 45 degrees. The wide range
        // leaves room for the start frame and blending.
        engine.RunUntil(engine.Clock.Now + 0.5);
        float halfway = Rotations.Angle(leaf.LocalRotation, Closed);
        Assert.InRange(halfway, 30f, 60f);
        engine.RunUntil(engine.Clock.Now + 1);
        Assert.Equal("Open", animator.CurrentStateName);
        Assert.True(Rotations.Angle(leaf.LocalRotation, Open) < 0.01f, $"leaf at {Rotations.Angle(leaf.LocalRotation, Open)}° from open");
        Assert.Equal(new Vector3(0.45f, 0, 0), leaf.LocalPosition);

        animator.SetBool("openDoor", false);
        Assert.False(animator.GetBool("openDoor"));
        // No frame has run since the bool changed, so the leaf is still fully open.
        Assert.True(Rotations.Angle(leaf.LocalRotation, Open) < 0.01f);
        // Long enough for the one-second Closing clip and the return to Closed that follows it.
        engine.RunUntil(engine.Clock.Now + 1.5);
        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.True(Rotations.Angle(leaf.LocalRotation, Closed) < 0.01f, $"leaf at {Rotations.Angle(leaf.LocalRotation, Closed)}° from closed");

        // Unknown names and wrong types are errors, not silent no-ops.
        Assert.Throws<ArgumentException>(() => animator.SetBool("opendoor", true));
        // openDoor exists but is a bool, which is a different error from the unknown name above.
        // That name differs just in case, so parameter names are case-sensitive.
        Assert.Throws<InvalidOperationException>(() => animator.SetTrigger("openDoor"));
    }
}
