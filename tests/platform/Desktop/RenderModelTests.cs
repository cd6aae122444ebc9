/*
 * Checks the rendering model by arithmetic on a test engine, with no window opened. The camera
 * tests compare two routes to the same screen point: the engine's own viewport projection, and the
 * mirrored GL space fed through Project, which rebuilds the GL view and projection in plain
 * matrices. The mesh tests tie triangle winding to the stored normals, which the culling check on
 * the quad relies on in turn. The last test loads scenes in sequence and checks that fog settings
 * do not carry over from one to the next. Each test makes its own engine and holds its scope until
 * it ends.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

public sealed class RenderModelTests
{
    // ---- which camera renders ----------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0f }, "", 0)]
    [InlineData(new[] { 0f, 2f, 1f }, "", 1)]
    [InlineData(new[] { 0f, 2f, 1f }, "disable 1", 2)]
    [InlineData(new[] { 0f, 2f, 1f }, "deactivate 1", 2)]
    [InlineData(new[] { 3f, 3f }, "", 0)]
    [InlineData(new[] { 5f }, "disable 0", -1)]
    [InlineData(new float[0], "", -1)]
    public void The_highest_depth_live_camera_renders(float[] depths, string change, int expected)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        // Cameras are created in array order, so a list index names the same camera in the change
        // text and in the expected result. With depths 3 and 3 the expected index is 0, which
        // means a tie goes to the camera created first.
        var cameras = depths.Select((d, i) => new SceneObject(engine, $"cam{i}").Add<Camera>(c => c.Depth = d)).ToList();
        if (change.Length > 0)
        {
            // The change text is a verb and an index: "disable 1" turns off only the second
            // camera's component, while "deactivate 1" turns off its whole object. Either way
            // depth 2 drops out and depth 1, at index 2, must win.
            var parts = change.Split(' ');
            var target = cameras[int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)];
            if (parts[0] == "disable") target.Enabled = false;
            else target.SceneObject.SetActive(false);
        }
        // An expected index of -1 stands for no live camera, where the result must be null and not
        // a disabled camera.
        Assert.Same(expected < 0 ? null : cameras[expected], Camera.Active(engine));
    }

    // ---- the engine's left-handed frame on GL --------------------------------------------------------

    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 1.6f, -3), new Vector3(0, 0, 0), new Vector3(0.5f, 1.2f, 2) },
        { new Vector3(2, 1, 1), new Vector3(10, 35, 0), new Vector3(4, 0.2f, 3) },
        { new Vector3(-1, 3, 4), new Vector3(40, -120, 5), new Vector3(-3, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_mirrored_gl_view_puts_points_where_the_engine_camera_sees_them(Vector3 eye, Vector3 euler, Vector3 point)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject(engine, "cam");
        obj.Transform.Position = eye;
        obj.Transform.EulerAngles = euler;
        var camera = obj.Add<Camera>(c => c.FieldOfView = 70);
        const float aspect = 16f / 9f;

        var expected = camera.WorldToViewport(point, aspect);
        // Dividing by a negative depth would mirror a point behind the camera back into the view,
        // so the comparison below means something only for points ahead.
        Assert.True(expected.Z > 0, "the test point must lie ahead of the camera");
        // The world point is mirrored first, then sent through the GL matrices. X and Y must agree
        // with the engine's answer to three decimals.
        var gl = Project(camera, GlSpace.Point(point), aspect);
        Assert.Equal(expected.X, gl.X, 3);
        Assert.Equal(expected.Y, gl.Y, 3);

        // A ray back through that viewport point meets the point again.
        var (origin, direction) = camera.ViewportPointToRay(new Vector2(expected.X, expected.Y), aspect);
        // The ray need not start at the eye, so the direction to the point is taken from the ray's
        // own origin. A dot product above 0.9999 allows an error of about 0.8 degrees.
        var toPoint = Vector3.Normalize(point - origin);
        Assert.True(Vector3.Dot(direction, toPoint) > 0.9999f);
    }

    [Fact]
    public void Model_matrices_mirror_object_points_into_gl_space()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var parent = new SceneObject(engine, "parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(10, 50, -20);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(engine, "child", parent);
        child.Transform.LocalPosition = new Vector3(0.5f, 0, 1);
        var local = new Vector3(0.3f, -0.2f, 0.7f);
        // The left route applies the model matrix to the object-space point. The right route goes
        // to world space by the transform and mirrors afterwards. The parent's turn and scale of 2
        // make a wrong order of multiplication show up, which an unrotated object would hide.
        var viaModel = Vector3.Transform(local, GlSpace.Model(child.Transform));
        var expected = GlSpace.Point(child.Transform.TransformPoint(local));
        Assert.True(Vector3.Distance(viaModel, expected) < 1e-4f, $"{viaModel} vs {expected}");
    }

    [Fact]
    public void Front_faces_reach_the_screen_clockwise_so_the_3d_pass_culls_gl_front_faces()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var camera = new SceneObject(engine, "cam").Add<Camera>();
        var quad = MeshPrimitives.Quad(1, 1);
        // Moves the quad three units along +Z, ahead of the camera, which keeps its starting
        // position and rotation.
        var offset = new Vector3(0, 0, 3);
        var seen = 0;
        for (int t = 0; t < quad.Indices.Length; t += 3)
        {
            // Corners are taken in index order, since that order is the winding under test. An
            // aspect of 1 keeps the view square.
            var a = Project(camera, GlSpace.Point(quad.Vertices[quad.Indices[t]] + offset), 1);
            var b = Project(camera, GlSpace.Point(quad.Vertices[quad.Indices[t + 1]] + offset), 1);
            var c = Project(camera, GlSpace.Point(quad.Vertices[quad.Indices[t + 2]] + offset), 1);
            // Viewport y grows downwards; flip it for GL's window convention (y up), where CCW is positive.
            float area = (b.X - a.X) * (-(c.Y - a.Y)) - (-(b.Y - a.Y)) * (c.X - a.X);
            // The area is twice the signed area of the triangle. Viewport corners (0,0), (1,0),
            // (0,1) run right and then down the screen, which is clockwise, and give 1 * -1 - 0 =
            // -1.
            Assert.True(area < 0, $"triangle {t / 3} of a quad facing the camera is counter-clockwise on screen");
            seen++;
        }
        // Without this count an empty index list would pass, because the loop would check nothing.
        Assert.Equal(2, seen);
    }

    /// <summary>The GL pipeline as raylib sets it up from the camera GlSpace builds: right-handed look-at, GL projection.</summary>
    private static Vector3 Project(Camera camera, Vector3 glPoint, float aspect)
    {
        // Position, target and up come from GlSpace, so a mistake in its mirroring shows up here
        // as a shifted or flipped point.
        var c = GlSpace.Camera(camera);
        var view = Matrix4x4.CreateLookAt(c.Position, c.Target, c.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180, aspect, camera.Near, camera.Far);
        // System.Numerics multiplies row vectors, so the view must stand left of the projection.
        var clip = Vector4.Transform(new Vector4(glPoint, 1), view * projection);
        // Dividing by W gives -1 to 1 on both axes. X maps to 0 to 1, and Y is flipped so that 0
        // is the top: a clip Y of +1 gives 0.5 - 0.5 = 0. W is the distance ahead of the camera.
        return new Vector3(0.5f + 0.5f * clip.X / clip.W, 0.5f - 0.5f * clip.Y / clip.W, clip.W);
    }

    // ---- meshes ---------------------------------------------------------------------------------------

    public static TheoryData<string> Primitives => new() { "box", "quad", "plane", "sphere" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_wind_clockwise_from_the_side_their_normals_face(string kind)
    {
        // The default arm serves "sphere", so a name added to Primitives needs its own arm or it
        // would test the sphere again.
        var mesh = kind switch
        {
            "box" => MeshPrimitives.Box(new Vector3(1, 2, 3)),
            "quad" => MeshPrimitives.Quad(2, 1),
            "plane" => MeshPrimitives.Plane(4, 3),
            _ => MeshPrimitives.Sphere(1.5f),
        };
        // Normals worked out from the triangles alone are compared with the stored ones at each
        // vertex. For unit vectors 0.9 allows about 26 degrees, room for a coarse curved surface,
        // while reversed winding gives a negative dot product.
        var fromWinding = Mesh.ComputeNormals(mesh.Vertices, mesh.Indices);
        for (int i = 0; i < mesh.Vertices.Length; i++)
            Assert.True(Vector3.Dot(fromWinding[i], mesh.Normals[i]) > 0.9f, $"{kind} vertex {i}: winding says {fromWinding[i]}, normal {mesh.Normals[i]}");
    }

    // ---- scene environment ------------------------------------------------------------------------------

    [Fact]
    public void Every_scene_load_starts_from_the_night_defaults()
    {
        var fogged = new Color(0.3f, 0.1f, 0.1f);
        var engine = TestEngine.Create(
            new SceneDefinition("foggy", e =>
            {
                // Set while the scene is being built, so the reset to defaults has to come before
                // the builder runs, or these values would be lost.
                e.Environment.FogColor = fogged;
                e.Environment.FogDensity = 0.4f;
            }),
            new SceneDefinition("plain", _ => { }));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("foggy");
        engine.Run(2);
        Assert.Equal((fogged, 0.4f), (engine.Environment.FogColor, engine.Environment.FogDensity));

        engine.Scenes.Load("plain");
        // Load is followed by a frame before the check, whereas the LoadNow further down is
        // checked with no frame in between.
        engine.Run(1);
        Assert.Equal((SceneEnvironment.DefaultFogColor, SceneEnvironment.DefaultFogDensity), (engine.Environment.FogColor, engine.Environment.FogDensity));

        engine.Scenes.LoadNow("foggy");
        Assert.Equal(fogged, engine.Environment.FogColor);
        // A negative density is rejected by the setter with an exception, not clamped to zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Environment.FogDensity = -1);
    }
}
