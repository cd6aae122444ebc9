/*
 * Casts rays and spheres into small scenes and checks which collider is reported, at what
 * distance, point and normal. The raycast tests share TwoBoxes, where the near box can be solid, a
 * trigger or on the IgnoreRaycast layer, so a skipped near box shows up as a hit on the far one.
 * The sphere casts build their own ground.
 */
using System.Numerics;
using Stillhouse.Platform;
using Queries = Stillhouse.Platform.Physics;

namespace Stillhouse.Tests;

public class QueryTests
{
    /// <summary>A 1 m box "Near" centred at x = 3 and a 1 m box "Far" centred at x = 6, on the X axis.</summary>
    private static PhysicsFixture TwoBoxes(string near)
    {
        var f = new PhysicsFixture();
        // Only "trigger" and "ignore" change the near box; any other word leaves it solid on its
        // default layer.
        var box = f.Box("Near", new Vector3(3, 0, 0), Vector3.One, trigger: near == "trigger");
        if (near == "ignore") box.Layer = Layer.IgnoreRaycast;
        f.Box("Far", new Vector3(6, 0, 0), Vector3.One);
        return f;
    }

    [Theory]
    [InlineData("first hit", "solid", 0f, 1f, 20f, "Near", 2.5f)]
    [InlineData("unbounded", "solid", 0f, 1f, float.PositiveInfinity, "Near", 2.5f)]
    [InlineData("length limit", "solid", 0f, 1f, 2.4f, null, 0f)]
    [InlineData("IgnoreRaycast passed", "ignore", 0f, 1f, 20f, "Far", 5.5f)]
    [InlineData("trigger skipped", "trigger", 0f, 1f, 20f, "Far", 5.5f)]
    [InlineData("start inside", "solid", 3f, 1f, 20f, "Far", 2.5f)]
    [InlineData("miss", "solid", 0f, -1f, 20f, null, 0f)]
    public void Raycast_reports_the_first_solid_collider_on_the_default_layers(string what, string near, float originX, float directionX,
        float maxLength, string? expected, float distance)
    {
        using var f = TwoBoxes(near);
        var origin = new Vector3(originX, 0.1f, 0);
        // Infinity selects the overload without a length. The direction is passed at twice unit
        // length to show that distances do not scale with it: with a limit of 2.4 the face at 2.5
        // must stay out of reach, though 2.4 × 2 would pass it.
        bool found = float.IsPositiveInfinity(maxLength)
            ? Queries.Raycast(origin, new Vector3(directionX * 2, 0, 0), out var hit)
            : Queries.Raycast(origin, new Vector3(directionX * 2, 0, 0), maxLength, out hit);

        Assert.True(found == (expected is not null), what);
        // On a miss the contents of hit are left unchecked.
        if (expected is null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Same(hit.SceneObject.Get<BoxCollider>(), hit.Collider);
        // The near faces are at x = 2.5 and 5.5. Starting at x = 3, inside Near, the ray passes
        // out of that box and meets Far after 5.5 - 3 = 2.5.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(origin + Vector3.UnitX * distance, hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Colliders_of_inactive_objects_and_moved_scenery_are_seen_where_they_are_now()
    {
        using var f = TwoBoxes("solid");
        var near = Platform.Scene.FindByName("Near")!;
        near.SetActive(false);
        // No step has run since the box was switched off, so the query must already leave it out.
        Assert.True(Queries.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitX, 20, out var hit));
        Assert.Equal("Far", hit.SceneObject.Name);

        near.SetActive(true);
        near.Transform.Position = new Vector3(3, 0, 5);
        // The moved box has no body; one step runs before the query looks for it at its new place.
        f.Run(1);
        Assert.True(Queries.Raycast(new Vector3(0, 0.1f, 5), Vector3.UnitX, 20, out hit));
        Assert.Equal(("Near", 2.5f), (hit.SceneObject.Name, MathF.Round(hit.Distance, 3)));
        // The old line is cast again to show that nothing of Near stayed behind at z = 0.
        Assert.True(Queries.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitX, 20, out hit));
        Assert.Equal("Far", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void SphereCast_down_reports_the_ground_normal(float slopeDegrees)
    {
        using var f = new PhysicsFixture();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slopeDegrees * MathF.PI / 180);
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), tilt);

        Assert.True(Queries.SphereCast(new Vector3(0, 3, 0), 0.3f, -Vector3.UnitY, 10, out var hit));

        var expected = Vector3.Transform(Vector3.UnitY, tilt);
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.True(Vector3.Distance(expected, hit.Normal) < 1e-3f, $"normal {hit.Normal}, expected {expected}");
        // The sphere's centre stops one radius off the top face, and the point lies on it.
        var onTop = new Vector3(0, -0.5f, 0) + expected * 0.5f;
        // hit.Distance is how far the sphere's centre travelled, not the way to the contact point:
        // 2.7 on the flat, about 2.58 at 30 degrees, where the slope meets the sphere's side
        // earlier.
        Assert.Equal(0.3f, Vector3.Dot(new Vector3(0, 3 - hit.Distance, 0) - onTop, expected), 2);
        Assert.Equal(0, Vector3.Dot(hit.Point - onTop, expected), 2);
    }

    [Fact]
    public void SphereCast_skips_what_it_starts_in_and_triggers()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        f.Box("Crate", new Vector3(0, 3, 0), Vector3.One);

        // The sphere starts within the crate and crosses the trigger zone, from y = 2 down to 0,
        // before it reaches the floor.
        Assert.True(Queries.SphereCast(new Vector3(0, 3, 0), 0.2f, -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Floor", hit.SceneObject.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => Queries.SphereCast(Vector3.Zero, 0, Vector3.UnitY, 1, out _));
    }
}
