/*
 * Checks the parts of the desktop backend that work on plain data: mesh splitting and batching,
 * canvas layout, screenshot paths and the choice of lights. The light tests follow the order
 * LightSet needs: Clear, then Consider for each light with the eye position, then Pack, and only
 * then reading the packed arrays or asking Reaching for a box. Expected positions are often in GL
 * space, which is engine space with z negated. One test scans the assembly by reflection to keep
 * window tests in a single collection, and the last class runs the game's entry point with no
 * display.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

/// <summary>The desktop backend's parts that need no window.</summary>
public sealed class DesktopBackendTests
{
    /// <summary>
    /// A class counts as windowed if one of its public methods carries the window attribute or if
    /// it takes WindowFixture as a class fixture. A new window test class without the collection
    /// attribute therefore fails here by name.
    /// </summary>
    [Fact]
    public void Every_test_that_opens_a_window_runs_in_the_real_window_collection()
    {
        // Run beside another collection, a window test would open a second window or draw on a GL context
        // bound to another thread.
        var windowed = typeof(WindowFixture).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(WindowFactAttribute), inherit: true))
                || t.GetInterfaces().Contains(typeof(IClassFixture<WindowFixture>)))
            .ToList();
        // Shows that the scan finds something; with an empty list the check for strays would pass
        // without testing anything.
        Assert.Contains(typeof(WindowSmokeTests), windowed);
        // The attribute data holds the collection name as the first constructor argument, and it
        // lists only what is declared on the class itself, so a collection set on a base class
        // does not count.
        var strays = windowed.Where(t => !t.GetCustomAttributesData().Any(a =>
            a.AttributeType == typeof(CollectionAttribute) && (string?)a.ConstructorArguments[0].Value == RealWindowCollection.Name));
        Assert.Empty(strays);
    }

    [Fact]
    public void Meshes_too_big_for_16_bit_indices_split_into_whole_triangle_chunks()
    {
        // A strip of 40,000 separate triangles: 120,000 vertices.
        const int triangles = 40_000;
        // No two triangles share a vertex, so sharing cannot bring the count down. A 16-bit index
        // reaches at most 65,536 vertices, and 120,000 therefore need at least two chunks.
        var vertices = new Vector3[triangles * 3];
        var indices = new int[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            vertices[3 * t] = new Vector3(t, 0, 0);
            vertices[3 * t + 1] = new Vector3(t, 1, 0);
            vertices[3 * t + 2] = new Vector3(t + 1, 0, 0);
            for (int k = 0; k < 3; k++) indices[3 * t + k] = 3 * t + k;
        }
        var chunks = MeshBuffers.FromMesh(new Mesh("strip", vertices, indices));

        Assert.Equal(2, chunks.Count);
        // An index count divisible by three means that no triangle is divided between chunks.
        Assert.All(chunks, c => Assert.True(c.VertexCount <= MeshBuffers.MaxVertices && c.Indices.Count % 3 == 0));
        Assert.Equal(triangles, chunks.Sum(c => c.TriangleCount));
        // The last triangle survives intact at the end of the second chunk.
        var last = chunks[^1];
        // Indices are local to their chunk, so they are looked up in that chunk's own positions.
        // The corners expected are those of triangle 39,999, in their first order.
        var corners = last.Indices.TakeLast(3).Select(i => last.Positions[i]).ToArray();
        Assert.Equal([new Vector3(triangles - 1, 0, 0), new Vector3(triangles - 1, 1, 0), new Vector3(triangles, 0, 0)], corners);
    }

    [Fact]
    public void Batched_geometry_is_placed_mirrored_tiled_and_coloured()
    {
        var box = MeshPrimitives.Box(Vector3.One);
        // Row-vector order: the box is turned about its own centre first and then moved. The other
        // way round, the turn would swing the offset too.
        var world = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 2);
        var colour = new Raylib_cs.Color(10, 20, 30, 255);
        var grid = new CellGrid(SceneRenderer.MaxTileSize);
        grid.Add(box, world, new Vector2(2, 3), colour);
        grid.Add(box, Matrix4x4.Identity, Vector2.One, colour);

        // Both boxes must fall in one tile and merge into one chunk, or Single fails.
        var c = Assert.Single(grid.Finish()).Buffers;
        Assert.Equal(2 * box.Vertices.Length, c.VertexCount);
        Assert.Equal(2 * box.TriangleCount, c.TriangleCount);
        Assert.All(c.Colors, k => Assert.Equal(colour, k));
        // Corner by corner, the first box's triangles carry the transformed, mirrored and tiled vertices.
        for (int k = 0; k < box.Indices.Length; k++)
        {
            // Vertices are matched through the two index lists, so the batch may store them in
            // another order, but the corners of each triangle must keep theirs. The normal goes
            // through TransformNormal, which leaves out the translation.
            int v = box.Indices[k], i = c.Indices[k];
            var p = Vector3.Transform(box.Vertices[v], world);
            Assert.True(Vector3.Distance(GlSpace.Point(p), c.Positions[i]) < 1e-5f, $"corner {k}: {c.Positions[i]} vs {GlSpace.Point(p)}");
            var n = Vector3.TransformNormal(box.Normals[v], world);
            Assert.True(Vector3.Distance(GlSpace.Direction(n), c.Normals[i]) < 1e-5f, $"corner {k}: normal {c.Normals[i]}");
            // The tiling multiplies each coordinate: a corner at (1, 1) becomes (2, 3).
            Assert.Equal(box.Uvs[v] * new Vector2(2, 3), c.Uvs[i]);
        }
        // The second box's indices point at its own vertices.
        Assert.All(c.Indices.Skip(box.Indices.Length), i => Assert.True(i >= box.Vertices.Length));
    }

    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_reference_canvas_fits_the_window_without_stretching(int w, int h, float scale, float offX, float offY)
    {
        // The reference canvas is 1280 by 720 and the smaller of the two ratios wins. For 1920 by
        // 720 the ratios are 1.5 and 1, so the scale is 1 and the spare 640 pixels leave 320 on
        // each side. For 640 by 720 the scale is 0.5, the canvas is 360 high and 180 stays free
        // above and below.
        var layout = UiLayout.Fit(w, h);
        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(new Vector2(offX, offY), layout.Offset);
        var r = layout.ToScreen(new UiRect(100, 50, 200, 100));
        Assert.Equal((offX + 100 * scale, offY + 50 * scale, 200 * scale, 100 * scale), (r.X, r.Y, r.Width, r.Height));
        // Mapping to the screen and back must return the same point, offset included.
        var back = layout.ToReference(layout.ToScreen(new Vector2(640, 360)));
        Assert.True(Vector2.Distance(back, new Vector2(640, 360)) < 1e-3f);
    }

    /// <summary>
    /// The rows give the order of precedence: the environment variable, then the entry in
    /// user-dirs.dirs, then Pictures under the home folder. $HOME is expanded in both sources, and
    /// a relative path is passed over.
    /// </summary>
    [Theory]
    [InlineData("/data/pics", null, "/data/pics/Stillhouse")]
    [InlineData("$HOME/Bilder", null, "/home/ann/Bilder/Stillhouse")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Fotos\"", "/home/ann/Fotos/Stillhouse")]
    [InlineData("relative/dir", null, "/home/ann/Pictures/Stillhouse")]
    [InlineData(null, null, "/home/ann/Pictures/Stillhouse")]
    public void Screenshots_go_to_the_users_pictures_folder(string? variable, string? userDirsLine, string expected)
    {
        string config = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(config);
        try
        {
            // The comment line written first makes the reader skip lines that are not the entry it
            // wants.
            if (userDirsLine is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"# written by xdg-user-dirs-update\n{userDirsLine}\n");
            string? Env(string name) => name switch
            {
                "XDG_PICTURES_DIR" => variable,
                "XDG_CONFIG_HOME" => config,
                _ => null,
            };
            // The environment lookup and the home folder are passed in, so the expected paths do
            // not depend on who runs the test.
            Assert.Equal(expected, Screenshots.Folder(Game.GameIdentity.App, Env, "/home/ann"));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
        Assert.Equal("/x/stillhouse-20260102-030405-006.png", Screenshots.NewPath(Game.GameIdentity.App, "/x", new DateTime(2026, 1, 2, 3, 4, 5, 6)));
    }

    [Fact]
    public void A_frame_keeps_the_lights_that_reach_closest_to_the_eye()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var lights = new List<Light>();
        for (int i = 0; i < LightSet.MaxFrameLights + 6; i++)
        {
            var obj = new SceneObject(engine, $"light{i}");
            // Each light has range 1, so light i begins to reach at distance 1 + i from the eye.
            // There are six more than a frame holds.
            obj.Transform.Position = new Vector3(0, 0, 2 + i);
            lights.Add(obj.Add<Light>(l => l.Range = 1));
        }
        var dark = new SceneObject(engine, "dark");
        dark.Add<Light>(l => l.Intensity = 0);
        // A far light with a huge range reaches the eye and beats the near ones.
        var flood = new SceneObject(engine, "flood");
        flood.Transform.Position = new Vector3(0, 0, 200);
        var floodLight = flood.Add<Light>(l =>
        {
            l.Range = 210;
            l.Type = LightType.Spot;
            l.SpotAngle = 60;
        });

        var set = new LightSet();
        set.Clear();
        // Fed farthest first, so the expected order cannot come from the order of arrival.
        foreach (var l in lights.AsEnumerable().Reverse()) set.Consider(l, Vector3.Zero);
        set.Consider(dark.Get<Light>()!, Vector3.Zero);
        set.Consider(floodLight, Vector3.Zero);
        set.Pack();

        Assert.Equal(LightSet.MaxFrameLights, set.Count);
        // The light with zero intensity is not counted as a candidate; the flood light is the one
        // added.
        Assert.Equal(lights.Count + 1, set.Candidates);
        // Distance less range is 200 - 210 = -10, below the 1 of the nearest small light, so the
        // flood light ranks first and takes one of the places.
        Assert.Same(floodLight, set.Chosen(0));
        Assert.Equal(lights.Take(LightSet.MaxFrameLights - 1), Enumerable.Range(1, LightSet.MaxFrameLights - 1).Select(set.Chosen));
        Assert.Equal(new Vector4(0, 0, -200, 210), set.PosRange[0]);
        Assert.Equal(1f / 210, set.PosInvRange[0].W, 6);
        Assert.Equal(new Vector3(0, 0, -1), new Vector3(set.DirCone[0].X, set.DirCone[0].Y, set.DirCone[0].Z));
        // The shader's cone term, clamp(cos * scale + offset), runs from 0 at the outer edge to 1 at the inner one.
        float Cone(float cos) => Math.Clamp(cos * set.DirCone[0].W + set.ColorCone[0].W, 0, 1);
        // SpotAngle is the full angle: 60 degrees gives an outer edge at 30, which is PI / 6, and
        // the inner edge lies at three quarters of that, 22.5 degrees.
        Assert.Equal(0, Cone(MathF.Cos(MathF.PI / 6)), 4);
        Assert.Equal(1, Cone(MathF.Cos(MathF.PI / 6 * 0.75f)), 4);
        Assert.Equal(1, Cone(1));
        // A point light's cone term is 1 whatever the direction.
        Assert.Equal((0f, 1f), (set.DirCone[1].W, set.ColorCone[1].W));
    }

    [Fact]
    public void A_draw_is_lit_only_by_the_lights_whose_range_reaches_its_bounds()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var set = new LightSet();
        set.Clear();
        // Along the mirrored GL z axis: lights at z = -1 .. -12, each reaching 1.5 m.
        for (int i = 0; i < 12; i++)
        {
            var obj = new SceneObject(engine, $"light{i}");
            obj.Transform.Position = new Vector3(0, 0, 1 + i);
            set.Consider(obj.Add<Light>(l => l.Range = 1.5f), Vector3.Zero);
        }
        set.Pack();
        var into = new int[Shaders.MaxLights];

        // The box spans z from -3.2 to -2.8. The lights at -2 and -4 are 0.8 away and the one at
        // -3 is inside, while those at -1 and -5 are 1.8 away, beyond their 1.5. The results are
        // positions in the set's order, nearest to the eye first, so z = -2 is index 1.
        int n = set.Reaching(new Vector3(-1, -1, -3.2f), new Vector3(1, 1, -2.8f), into);
        Assert.Equal([1, 2, 3], into[..n]);
        // The box starts at x = 5 and the lights stand at x = 0, so none comes near it. Only the
        // first n entries of the array belong to the latest call.
        n = set.Reaching(new Vector3(5, -1, -5), new Vector3(6, 1, -4), into);
        Assert.Equal(0, n);
        // A box that every light reaches takes the best of them, no more than one draw can hold.
        n = set.Reaching(new Vector3(-1, -1, -13), new Vector3(1, 1, 0), into);
        Assert.Equal(Enumerable.Range(0, Shaders.MaxLights), into[..n]);
    }

    [Fact]
    public void A_light_held_to_a_room_reaches_a_draw_only_where_the_draw_reaches_into_the_room()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        // A lamp in a room from x = -4 to 0 that would reach 6 m; a box in the room, one across its wall, one beyond.
        var obj = new SceneObject(engine, "lamp");
        obj.Transform.Position = new Vector3(-2, 1.5f, 0);
        var lamp = obj.Add<Light>(l =>
        {
            l.Range = 6;
            l.Bounds = new Aabb(new Vector3(-4, 0, -3), new Vector3(0, 3, 3));
        });
        var set = new LightSet();
        var into = new int[Shaders.MaxLights];
        int Reaching(float x0, float x1)
        {
            // The set is rebuilt on each call, so a change to the lamp's bounds between calls is
            // taken up.
            set.Clear();
            set.Consider(lamp, Vector3.Zero);
            set.Pack();
            // In mirrored GL space z turns round; the boxes stand across z = 0, so it makes no difference here.
            return set.Reaching(new Vector3(x0, 0.5f, -0.5f), new Vector3(x1, 1, 0.5f), into);
        }

        Assert.Equal(1, Reaching(-3, -2));
        Assert.Equal(1, Reaching(-0.5f, 0.5f));
        // This box is only about 2.3 m from the lamp, well within its 6 m, so it is the room's
        // face at x = 0 that keeps the light out.
        Assert.Equal(0, Reaching(0.2f, 1.5f));
        // A flat draw on the room's face is in it; without bounds the lamp reaches all three.
        Assert.Equal(1, Reaching(0, 0));
        lamp.Bounds = null;
        Assert.Equal(1, Reaching(0.2f, 1.5f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity)]
    public void A_light_takes_no_bounds_that_are_not_a_box(float minX, float minY, float maxX, float maxY)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var light = new SceneObject(engine, "lamp").Add<Light>();
        // In each row x or y alone is at fault: a minimum above its maximum, a NaN or an infinite
        // side. The setter must refuse the box before storing it, so Bounds stays null.
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Bounds = new Aabb(new Vector3(minX, minY, 0), new Vector3(maxX, maxY, 1)));
        Assert.Null(light.Bounds);
    }
}

/// <summary>The game started where no window can open; it clears DISPLAY for the whole process while it runs.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_3()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A fresh preferences path keeps the run away from the settings of whoever runs the tests.
        string prefs = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        int code;
        try
        {
            // Null removes the variable. The finally puts the old value back even if the run
            // throws, since later window tests in this process need it.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            code = Game.Program.Run(["--prefs", prefs], stdout, stderr);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
        Assert.Equal(3, code);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("DISPLAY is not set", line);
        // The message must also name the way to run without a window.
        Assert.Contains("'--headless --script FILE'", line);
    }
}
