/*
 * Checks that the triangles a collider reports agree with its bounds and winding, and that a ray
 * from above hits the collider within those bounds. Make builds one collider of the named kind
 * under a shifted, turned and unevenly scaled transform, so an error in applying any of the three
 * can show up. Both tests go through the same four kinds.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class ColliderGeometryTests
{
    private static Collider Make(PhysicsFixture f, string kind)
    {
        var obj = new SceneObject(f.Engine, kind);
        obj.Transform.Position = new Vector3(2, 1, -3);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        obj.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        // Any name other than the first three gives the mesh collider.
        return kind switch
        {
            "box" => obj.Add<BoxCollider>(c => { c.Size = new Vector3(1, 2, 3); c.Center = new Vector3(0.5f, 0, 0); }),
            "sphere" => obj.Add<SphereCollider>(c => c.Radius = 0.5f),
            "capsule" => obj.Add<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 2; c.Direction = 0; }),
            _ => obj.Add<MeshCollider>(c => c.Mesh = TriggerAndContactTests.Grid(3, 1)),
        };
    }

    [Theory]
    [InlineData("box", 12)]
    [InlineData("sphere", 112)]
    [InlineData("capsule", 128)]
    [InlineData("mesh", 18)]
    public void World_triangles_lie_in_the_bounds_and_face_outwards(string kind, int triangles)
    {
        using var f = new PhysicsFixture();
        var collider = Make(f, kind);
        var points = new List<Vector3>();

        collider.GetWorldTriangles(points);

        Assert.Equal(triangles * 3, points.Count);
        var bounds = collider.Bounds.Expand(1e-4f);
        Assert.All(points, p => Assert.True(bounds.Contains(p), $"{p} outside {bounds}"));
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        for (int i = 0; i < points.Count; i += 3)
        {
            var normal = Vector3.Cross(points[i + 1] - points[i], points[i + 2] - points[i]);
            // For the closed shapes, outwards means away from the mean of the vertices, which
            // works because they are convex. The mesh is an open sheet with no inside, so its
            // transform's up direction serves instead.
            var towards = kind == "mesh" ? collider.Transform.Up : (points[i] + points[i + 1] + points[i + 2]) / 3 - centre;
            // The comparison is strict, so a triangle with no area fails as well as one wound the
            // wrong way.
            Assert.True(Vector3.Dot(normal, towards) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Every_solid_collider_blocks_a_ray_where_its_triangles_are()
    {
        using var f = new PhysicsFixture();
        foreach (var kind in new[] { "box", "sphere", "capsule", "mesh" })
        {
            var collider = Make(f, kind);
            var points = new List<Vector3>();
            collider.GetWorldTriangles(points);
            // Down onto the middle of the surface from above.
            var centre = collider.Bounds.Center;
            Assert.True(Platform.Physics.Raycast(centre + new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit), kind);
            Assert.Same(collider, hit.Collider);
            Assert.InRange(hit.Point.Y, collider.Bounds.Min.Y - 1e-3f, collider.Bounds.Max.Y + 1e-3f);
            // The four colliders share one position, so each is switched off before the next ray
            // or it could take that hit.
            collider.SceneObject.SetActive(false);
        }
    }
}
