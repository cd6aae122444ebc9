/*
 * Checks the scene transforms and the Euler helpers against poses worked out by hand. Apart from
 * the Euler round trip, which is plain maths on Rotations, each test creates an engine, enters it
 * until the test ends and builds a small tree of SceneObjects. The pose tests set a value through
 * one property and read the result through others, so a wrong sign or order of composition shows
 * as a misplaced vector. Near makes the vector comparisons, with room for float rounding.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class TransformTests
{
    /// <summary>
    /// A NaN distance is not less than anything, so a result with NaN in it fails here too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, actual {actual}");

    /// <summary>
    /// Yaw 90 turns +Z to +X and pitch 90 looks straight down. Up needs no column, because the test
    /// derives it as forward cross right: in the first row Z cross X gives Y.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> Axes => new()
    {
        // pitch, yaw, roll -> forward, right
        { 0, 0, 0, Vector3.UnitZ, Vector3.UnitX },
        { 0, 90, 0, Vector3.UnitX, -Vector3.UnitZ },
        { 0, -90, 0, -Vector3.UnitX, Vector3.UnitZ },
        { 90, 0, 0, -Vector3.UnitY, Vector3.UnitX },
        { 0, 0, 90, Vector3.UnitZ, Vector3.UnitY },
        { 0, 180, 0, -Vector3.UnitZ, -Vector3.UnitX },
    };

    [Theory, MemberData(nameof(Axes))]
    public void Euler_angles_turn_the_axes_the_way_the_game_expects(float pitch, float yaw, float roll, Vector3 forward, Vector3 right)
    {
        using var scope = TestEngine.Create().Enter();
        var t = new SceneObject("o").Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(Vector3.Cross(forward, right), t.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(89, 45, 0)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // The rotations are compared and not the angles, since different triples can stand for one
        // rotation: 350 degrees is the same turn as -10.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.05f, $"{Rotations.ToEuler(q)}");
    }

    [Fact]
    public void World_pose_composes_parent_rotation_and_scale()
    {
        using var scope = TestEngine.Create().Enter();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);

        // Scale, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), yaw 90 swings its z
        // onto x for (2, 2, 0), and the parent's position makes it (12, 2, 0).
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 0, 4);
        // The same steps undone: the offset (0, 0, 4) turned back by 90 degrees is (-4, 0, 0), and
        // halving it for the scale gives -2.
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 1, 1), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(0, 1, 1))));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var scope = TestEngine.Create().Enter();
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.EulerAngles = new Vector3(0, 45, 0);
        camera.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(5, 5, 5);

        box.Transform.SetParent(camera.Transform);
        Near(new Vector3(5, 5, 5), box.Transform.Position);
        Near(Vector3.One, box.Transform.LossyScale);

        camera.Transform.Position += new Vector3(0, 10, 0);
        Near(new Vector3(5, 15, 5), box.Transform.Position);

        box.Transform.SetParent(null);
        Near(new Vector3(5, 15, 5), box.Transform.Position);

        var other = new SceneObject("other");
        other.Transform.SetParent(camera.Transform, keepWorldPose: false);
        Near(camera.Transform.Position, other.Transform.Position);
        // The other object already hangs below the camera, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => camera.Transform.SetParent(other.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upright()
    {
        using var scope = TestEngine.Create().Enter();
        var head = new SceneObject("head");
        head.Transform.Position = new Vector3(1, 1, 1);
        head.Transform.LookAt(new Vector3(4, 5, 1));
        // The offset (3, 4, 0) has length 5, so forward is (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), head.Transform.Forward);
        Assert.True(head.Transform.Up.Y > 0);
        Assert.True(MathF.Abs(head.Transform.Right.Y) < 1e-4f);

        head.Transform.LookAt(new Vector3(1, 10, 1)); // straight up: no NaN
        Near(Vector3.UnitY, head.Transform.Forward);
        var before = head.Transform.Rotation;
        head.Transform.LookAt(head.Transform.Position); // no direction: unchanged
        Assert.Equal(before, head.Transform.Rotation);
    }

    [Fact]
    public void Hierarchy_count_includes_inactive_descendants()
    {
        using var scope = TestEngine.Create().Enter();
        var player = new SceneObject("Player");
        var camera = new SceneObject("Main Camera", player);
        new SceneObject("placeHolder", camera).SetActive(false);
        // The count takes in the object itself: player, camera and the inactive placeholder make
        // 3.
        Assert.Equal(3, player.HierarchyCount);
        Assert.Equal(2, camera.HierarchyCount);
        Assert.Equal("placeHolder", camera.Transform.Find("placeHolder")!.SceneObject.Name);
    }
}
