/*
 * Opens one real desktop window, draws small test scenes in it and checks the pixels, draw counts,
 * input handling and files that come out. WindowFixture opens the host when it is first asked for
 * and offers the ways to advance it: Render loads a scene afresh and returns its last frame,
 * NextFrame goes on from the scene as it stands, and Settle leaves real time for outside events.
 * The tests share that window and its engine, so settings, overlay state and key state carry over
 * from one test to the next unless they are put back. Scene objects do not, because Render loads
 * the scene again.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

/// <summary>One real window for the whole class (raylib allows one per process); each test loads its scene.</summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// These names are both the keys by which Render loads a scene and, with spaces turned into
    /// dashes, the names of the pictures: "many statics" is saved as many-statics.png.
    /// </summary>
    public const string Room = "room";
    public const string RoomWithoutCamera = "room without camera";
    public const string ManyStatics = "many statics";
    public const string Buttons = "buttons";
    public const string Walkway = "walkway";
    public const string LampField = "lamp field";
    public const string WindowTitle = "Stillhouse window test";

    /// <summary>
    /// Null until Host is first read, so that a run which never needs the window does not open it.
    /// </summary>
    private DesktopHost? _host;

    /// <summary>The game's own identity, so that the window's folders are the game's; the title tells the window apart.</summary>
    public AppIdentity App { get; } = Game.GameIdentity.App with { WindowTitle = WindowTitle };

    private static readonly SceneDefinition[] FixtureScenes =
    [
        new SceneDefinition(Room, LitRoom.Build),
        new SceneDefinition(RoomWithoutCamera, e => LitRoom.Build(e, withCamera: false)),
        new SceneDefinition(ManyStatics, StaticRows),
        new SceneDefinition(Walkway, WalkwayWithAgent),
        new SceneDefinition(LampField, LampFieldSeenFromAbove),
        new SceneDefinition(Content.Main.MainScene.Name, Content.Main.MainScene.Build),
        new SceneDefinition(Buttons, e => new SceneObject(e, "Button").Add<Button>(b =>
        {
            // The centre is (500 + 280 / 2, 300 + 120 / 2) = (640, 360), where the click test puts
            // the pointer; its drag ends at (100, 100), outside the rectangle.
            b.Rect = new UiRect(500, 300, 280, 120);
            b.Color = new Color(0.2f, 0.6f, 0.3f);
        })),
    ];

    /// <summary>
    /// Goes through Host, so reading the engine opens the window if it is not open yet.
    /// </summary>
    public Platform.Engine Engine => Host.Engine;

    /// <summary>The working folder of the process before the window opened: where the game was started.</summary>
    public string StartedIn { get; } = Directory.GetCurrentDirectory();

    public string ShotFolder { get; } = Path.Combine(Path.GetTempPath(), "stillhouse-window-tests");

    /// <summary>
    /// Opened on first use, after the fixture's constructor has noted StartedIn; the window changes
    /// the working folder, so the order matters. The preferences go to a folder with a fresh name,
    /// so no settings from an earlier run are read. Tests rely on the size of 1280 x 720 for pixel
    /// positions.
    /// </summary>
    public DesktopHost Host => _host ??= DesktopHost.Open(
        new HostOptions
        {
            App = App,
            BuildList = FixtureScenes,
            Strict = true,
            Seed = 1,
            PrefsPath = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json"),
        },
        new DesktopHostOptions { Width = 1280, Height = 720, VSync = false });

    /// <summary>Loads the scene, runs frames at a fixed step and returns the last one read back (also saved as a PNG).</summary>
    public FrameCapture Render(string scene, int frames = 30, Action<Platform.Engine>? before = null)
    {
        var host = Host;
        using var scope = Engine.Enter();
        // The order counts: the scene is loaded first, so that the callback finds its objects and
        // can change them before their first frame.
        Engine.Scenes.LoadNow(scene);
        // A window without a sound device says so in a toast as it opens: the pictures start without it.
        Toasts.Of(Engine).Clear();
        before?.Invoke(Engine);
        // The last frame is run separately below, because it is the one read back: frames: 30
        // gives 29 here and one there. A count of 1 or less still runs that one frame.
        for (int i = 0; i < frames - 1; i++) host.Frame(1.0 / 60);
        // Both requests concern the next frame, so they must come before the Frame call that
        // fulfils them.
        host.Renderer.CaptureNextFrame();
        Directory.CreateDirectory(ShotFolder);
        host.Renderer.ScreenshotNextFrame(Path.Combine(ShotFolder, $"{scene.Replace(' ', '-')}.png"));
        host.Frame(1.0 / 60);
        return host.Renderer.LastCapture ?? throw new InvalidOperationException("The frame was not captured.");
    }

    /// <summary>Runs one more frame of the scene as it is and returns it read back.</summary>
    public FrameCapture NextFrame()
    {
        // Loads nothing, so whatever a test moved or switched since the last frame is still in
        // place. No PNG is written.
        Host.Renderer.CaptureNextFrame();
        Host.Frame(1.0 / 60);
        return Host.Renderer.LastCapture ?? throw new InvalidOperationException("The frame was not captured.");
    }

    /// <summary>Runs frames with short pauses, so that events sent from outside arrive and are seen.</summary>
    public void Settle(int frames = 6)
    {
        for (int i = 0; i < frames; i++)
        {
            // Six frames give the window system at least 90 ms of real time, while the game's
            // clock moves on by 6 / 60 = 0.1 s whatever the pause.
            Thread.Sleep(15);
            Host.Frame(1.0 / 60);
        }
    }

    /// <summary>
    /// Must build the same name as Render does, or tests would look for a picture that was saved
    /// elsewhere.
    /// </summary>
    public string ShotOf(string scene) => Path.Combine(ShotFolder, $"{scene.Replace(' ', '-')}.png");

    /// <summary>Rows of small static boxes in two looks, under one light, seen from above.</summary>
    private static void StaticRows(Platform.Engine engine)
    {
        var camera = new SceneObject(engine, "Camera");
        camera.Transform.Position = new Vector3(0, 6, -6);
        camera.Transform.LookAt(Vector3.Zero);
        camera.Add<Camera>();
        var light = new SceneObject(engine, "Light");
        light.Transform.Position = new Vector3(0, 4, 0);
        light.Add<Light>(l => l.Range = 15);
        // One mesh and two materials serve all hundred boxes; the merging test counts on there
        // being no more looks than these.
        var mesh = MeshPrimitives.Box(new Vector3(0.4f, 0.4f, 0.4f));
        var red = new Material("red") { Color = new Color(0.8f, 0.2f, 0.2f) };
        var grey = new Material("grey") { Color = new Color(0.6f, 0.6f, 0.6f) };
        for (int i = 0; i < 100; i++)
        {
            var box = new SceneObject(engine, $"Box {i}");
            // The division is between integers, so i / 10 is the row: box 7 stands at (2.5, 0,
            // -4.5) and box 34 at (-0.5, 0, -1.5). The offset of 4.5 centres the grid on the
            // origin.
            box.Transform.Position = new Vector3(i % 10 - 4.5f, 0, i / 10 - 4.5f);
            box.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                // A row has ten boxes, an even number, so the colours make stripes along z rather
                // than a chequerboard.
                r.Material = i % 2 == 0 ? red : grey;
                r.Static = true;
            });
        }
    }

    /// <summary>The lamps of <see cref="LampFieldSeenFromAbove"/>: a 4 x 4 grid, not symmetric front to back, those at x = ±15 and z = 15 on the floor's tile edges.</summary>
    public static readonly Vector3 SpotLampPosition = new(-10, 4, 24);

    /// <summary>
    /// Sixteen lamps, 1.2 above the floor. The nearest two are 8 apart, at z = 7 and z = 15, which
    /// is more than twice the range of 3.5 they are given below, so no spot is lit by two of them.
    /// </summary>
    public static IEnumerable<Vector3> FieldLamps() =>
        from x in new[] { -15f, -5f, 5f, 15f } from z in new[] { -13f, -3f, 7f, 15f } select new Vector3(x, 1.2f, z);

    /// <summary>
    /// One wide static floor, far more lamps than one draw takes, a box that is not static under one of them, and
    /// a box behind the camera.
    /// </summary>
    private static void LampFieldSeenFromAbove(Platform.Engine engine)
    {
        // Faint ambient light and no fog keep the floor between the lamps dark, which is the level
        // the lamp test compares against.
        engine.Environment.Ambient = new Color(0.03f, 0.03f, 0.04f);
        engine.Environment.FogDensity = 0;
        var camera = new SceneObject(engine, "Camera");
        camera.Transform.Position = new Vector3(0, 38, -12);
        camera.Transform.LookAt(Vector3.Zero);
        camera.Add<Camera>(c =>
        {
            c.FieldOfView = 60;
            c.Far = 200;
        });
        var floor = new SceneObject(engine, "Floor");
        floor.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Plane(60, 60);
            r.Material = new Material("floor") { Color = new Color(0.7f, 0.7f, 0.7f) };
            r.Static = true;
        });
        int i = 0;
        foreach (var at in FieldLamps())
        {
            var lamp = new SceneObject(engine, $"Lamp {i++}");
            lamp.Transform.Position = at;
            lamp.Add<Light>(l =>
            {
                // From a height of 1.2 this reaches a circle on the floor of radius √(3.5² -
                // 1.2²), about 3.3.
                l.Range = 3.5f;
                l.Intensity = 2;
            });
        }
        var spot = new SceneObject(engine, "Spot");
        spot.Transform.Position = SpotLampPosition;
        // A quarter turn about x points the lamp straight down.
        spot.Transform.EulerAngles = new Vector3(90, 0, 0);
        spot.Add<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.SpotAngle = 40;
            l.Range = 9;
            l.Intensity = 2;
        });
        var crate = new SceneObject(engine, "Crate");
        // Directly under the lamp at (5, 1.2, 7). The box is 0.6 high and centred at 0.3, so it
        // stands on the floor with its top at 0.6, where the test measures it. It is not marked
        // static and so costs a draw of its own.
        crate.Transform.Position = new Vector3(5, 0.3f, 7);
        crate.Transform.EulerAngles = new Vector3(0, 40, 0);
        crate.Transform.LocalScale = new Vector3(2, 1, 2);
        crate.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Box(new Vector3(0.6f, 0.6f, 0.6f));
            r.Material = new Material("crate") { Color = new Color(0.7f, 0.7f, 0.7f) };
        });
        var behind = new SceneObject(engine, "Behind");
        // The camera stands at z = -12 and looks forward and down to the origin, so a box at the
        // same height and z = -30 is behind it. If it were drawn, it would show as one more draw
        // call.
        behind.Transform.Position = new Vector3(0, 38, -30);
        behind.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Box(Vector3.One);
            r.Material = new Material("behind");
        });
    }

    /// <summary>A grey floor with a collider to bake navigation from, seen from above, and an agent walking across it.</summary>
    private static void WalkwayWithAgent(Platform.Engine engine)
    {
        // The result is dropped: the call is made for its effect on the engine, ahead of the floor
        // and the agent.
        NavigationSystem.Of(engine);
        var camera = new SceneObject(engine, "Camera");
        // Slightly off the vertical, because a view straight down would be parallel to the up
        // direction and leave LookAt without a defined sideways axis.
        camera.Transform.Position = new Vector3(0, 9, -0.01f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.Add<Camera>();
        var floor = new SceneObject(engine, "Floor");
        // Half the thickness of 0.2 below zero, so that the top of the floor is at y = 0, where
        // the walker stands.
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.Add<BoxCollider>(c => c.Size = new Vector3(8, 0.2f, 8));
        floor.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Box(new Vector3(8, 0.2f, 8));
            // Unlit, as the scene has no lamp. Its equal red, green and blue can match neither the
            // cyan nor the yellow that the overlay test counts.
            r.Material = new Material("floor") { Color = new Color(0.3f, 0.3f, 0.3f), Unlit = true };
            r.Static = true;
        });
        var walker = new SceneObject(engine, "Walker");
        walker.Transform.Position = new Vector3(-3, 0, -3);
        // Slow enough that in a few frames the walker covers some hundredths of a unit, and nearly
        // the whole path is left to be drawn.
        walker.Add<NavAgent>(a => a.Speed = 0.5f);
    }

    /// <summary>
    /// Uses the field, not the property, which would open a window just to close it.
    /// </summary>
    public void Dispose() => _host?.Dispose();
}

[Collection(RealWindowCollection.Name)]
public sealed partial class WindowSmokeTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    [WindowFact]
    public void The_lit_room_shows_lit_geometry_and_its_ui()
    {
        var frame = window.Render(WindowFixture.Room);
        string shot = window.ShotOf(WindowFixture.Room);
        var renderer = window.Host.Renderer;
        Assert.Equal(1280, frame.Width);
        Assert.Equal(720, frame.Height);

        // Not blank: most of the frame differs from black.
        int lit = 0, samples = 0;
        // A step of 8 gives 160 x 90 = 14400 samples, of which more than 8640 must show something.
        for (int y = 0; y < frame.Height; y += 8)
            for (int x = 0; x < frame.Width; x += 8)
            {
                var (r, g, b) = frame.Pixel(x, y);
                samples++;
                if (r + g + b > 30) lit++;
            }
        Assert.True(lit > samples * 0.6, $"only {lit} of {samples} samples show anything ({shot})");

        // The floor under the lamp is lit well above the dim floor near the camera's corner of the room.
        var camera = Camera.Active(window.Engine)!;
        // The cast matters: between integers 1280 / 720 would be 1 instead of about 1.78, and the
        // projected points would miss.
        float aspect = frame.Width / (float)frame.Height;
        // Viewport positions are fractions of the frame. MeanLuma takes them as they are, while
        // Pixel needs them multiplied by the width and height.
        var underLamp = camera.WorldToViewport(new Vector3(LitRoom.LampPosition.X, 0, LitRoom.LampPosition.Z), aspect);
        var farCorner = camera.WorldToViewport(new Vector3(-3.8f, 0.05f, 5.8f), aspect);
        double pool = frame.MeanLuma(underLamp.X - 0.04, underLamp.Y - 0.03, underLamp.X + 0.04, underLamp.Y + 0.03);
        double corner = frame.MeanLuma(farCorner.X - 0.02, farCorner.Y - 0.02, farCorner.X + 0.02, farCorner.Y + 0.02);
        Assert.True(pool > 60, $"the pool of light under the lamp has mean brightness {pool:0.0} ({shot})");
        // Compared with the corner as well as with a fixed level, so that a room evenly bright all
        // over does not pass.
        Assert.True(pool > corner * 1.8, $"under the lamp {pool:0.0}, far corner {corner:0.0} ({shot})");
        var (lr, lg, lb) = frame.Pixel((int)(underLamp.X * frame.Width), (int)(underLamp.Y * frame.Height));
        Assert.True(lr > lb, $"warm light should leave the floor warmer than blue, saw ({lr}, {lg}, {lb}) ({shot})");

        // The poster sprite shows red on the back wall.
        var poster = camera.WorldToViewport(LitRoom.PosterPosition, aspect);
        var (sr, sg, sb) = frame.Pixel((int)(poster.X * frame.Width), (int)(poster.Y * frame.Height));
        // Twice the other channels plus 20 rules out grey and nearly black pixels: (150, 50, 50)
        // passes, (100, 100, 100) and (15, 0, 0) do not.
        Assert.True(sr > 2 * sg + 20 && sr > 2 * sb + 20, $"the poster sprite's centre is ({sr}, {sg}, {sb}), not red ({shot})");

        // The UI panel shows its blue over the 3D view, and the label's white text sits inside it.
        var panel = LitRoom.PanelRect;
        // UI rectangles are used as pixel positions directly. Eight pixels in from the left and
        // bottom edges is clear of the border.
        var (pr, pg, pb) = frame.Pixel((int)(panel.X + 8), (int)(panel.Bottom - 8));
        Assert.True(pb > 170 && pr < 60, $"panel corner pixel ({pr}, {pg}, {pb}) is not the panel's blue ({shot})");
        int white = 0;
        var label = LitRoom.LabelRect;
        for (int y = (int)label.Y; y < (int)label.Bottom; y++)
            for (int x = (int)label.X; x < (int)label.Right; x++)
            {
                var (r, g, b) = frame.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200) white++;
            }
        Assert.True(white > 800, $"only {white} white text pixels in the label ({shot})");

        // The renderer's counters are read after Render, so they tell of the frame that was
        // captured.
        Assert.True(renderer.LightCount == 1, $"{renderer.LightCount} lights reached the shader");
        Assert.True(renderer.UiElementsDrawn == 2, $"{renderer.UiElementsDrawn} UI elements drawn");
        Assert.True(File.Exists(shot), "the screenshot was not written");
    }

    /// <summary>
    /// Has work to do in each frame but nothing to draw, so it lengthens the engine's list of
    /// behaviours without giving the 3D pass a reason to look at it.
    /// </summary>
    private sealed class Bystander : Behaviour
    {
        public int Frames;

        protected override void Frame() => Frames++;
    }

    [WindowFact]
    public void The_3d_pass_looks_only_at_renderers_sprites_and_lights()
    {
        window.Render(WindowFixture.Room, frames: 3, before: e =>
        {
            for (int i = 0; i < 300; i++) new SceneObject(e, $"bystander {i}").Add<Bystander>();
        });
        var engine = window.Engine;
        // The expected count is taken from the engine's whole list by type. With 8 things to draw,
        // a pass that walked the whole list would visit more than 308 behaviours, and the equality
        // below would fail.
        int drawn = engine.Behaviours.Count(b => b is MeshRenderer or SpriteRenderer or Light);
        Assert.True(drawn >= 8, $"the room has only {drawn} renderers, sprites and lights");
        Assert.True(engine.Behaviours.Count > drawn + 300);
        Assert.Equal(drawn, window.Host.Renderer.BehavioursVisited);
    }

    [WindowFact]
    public void Without_a_camera_the_3d_view_is_black_and_the_ui_still_shows()
    {
        var frame = window.Render(WindowFixture.RoomWithoutCamera);
        // Compared to one decimal, so the mean has to round to 0.0. The lower part of the window
        // is left out, since the UI is still drawn in this frame.
        Assert.Equal(0, frame.MeanLuma(0, 0, 1, 0.7), 1);
        var (_, _, pb) = frame.Pixel((int)(LitRoom.PanelRect.X + 8), (int)(LitRoom.PanelRect.Bottom - 8));
        Assert.True(pb > 170, "the panel is missing from a frame without a camera");
        // UI elements are not counted as draw calls: the panel is there and the count is still
        // zero.
        Assert.Equal(0, window.Host.Renderer.DrawCalls);
    }

    [WindowFact]
    public void The_vignette_darkens_the_corners_and_rest_leaves_the_frame_alone()
    {
        var rest = window.Render(WindowFixture.Room);
        // Loads the room again, so the two frames differ by the effect's settings alone. They are
        // set before the first frame runs.
        var dark = window.Render(WindowFixture.Room, before: e =>
        {
            var effect = Camera.Active(e)!.SceneObject.Get<VignetteBlur>()!;
            effect.Intensity = 1;
            effect.Blur = 1;
            effect.BlurDistance = 3;
        });
        Assert.True(window.Host.Renderer.PostEffectApplied);
        double restCorner = rest.MeanLuma(0, 0, 0.12, 0.12), darkCorner = dark.MeanLuma(0, 0, 0.12, 0.12);
        double restCentre = rest.MeanLuma(0.45, 0.3, 0.55, 0.45), darkCentre = dark.MeanLuma(0.45, 0.3, 0.55, 0.45);
        Assert.True(darkCorner < restCorner * 0.5, $"corner {restCorner:0.0} at rest, {darkCorner:0.0} with the vignette");
        // The centre may shift by 15 per cent either way, where the corner has to lose more than
        // half: simply dimming the whole picture would fail here.
        Assert.True(Math.Abs(darkCentre - restCentre) < restCentre * 0.15, $"centre {restCentre:0.0} at rest, {darkCentre:0.0} with the vignette");
    }

    [WindowFact]
    public void A_lower_render_scale_draws_the_3d_smaller_and_still_fills_the_window()
    {
        try
        {
            var frame = window.Render(WindowFixture.Room, before: e => GameSettings.Of(e).RenderScale = 0.5f);
            var renderer = window.Host.Renderer;
            // Half of 1280 x 720 in both directions.
            Assert.Equal((640, 360), (renderer.TargetWidth, renderer.TargetHeight));
            // Had the small picture been copied without stretching, it would end at half the width
            // and this area, from 0.8 on, would be empty.
            Assert.True(frame.MeanLuma(0.8, 0.1, 1, 0.5) > 5, "the right part of the window is empty at half scale");
            var (_, _, pb) = frame.Pixel((int)(LitRoom.PanelRect.X + 8), (int)(LitRoom.PanelRect.Bottom - 8));
            Assert.True(pb > 170, "the UI went missing at half scale");
        }
        finally
        {
            // The setting belongs to the engine rather than to the scene, and would make later
            // tests draw at half size.
            GameSettings.Of(window.Engine).RenderScale = 1f;
        }
    }

    [WindowFact]
    public void The_texture_filtering_setting_reaches_the_renderer_held_to_the_driver_and_auto_gives_back_its_own_level()
    {
        var renderer = window.Host.Renderer;
        int own = renderer.Anisotropy;
        // An impossible level is held to the driver's limit, so reading it back gives that limit.
        // The level found at the start is then restored, as the automatic setting has to return to
        // it.
        renderer.Anisotropy = int.MaxValue;
        int most = renderer.Anisotropy; // what the driver offers
        renderer.Anisotropy = own;
        try
        {
            window.Render(WindowFixture.Room, before: e => GameSettings.Of(e).Anisotropy = 16);
            // With a driver that offers 8, a setting of 16 has to arrive as 8.
            Assert.Equal(Math.Min(16, most), renderer.Anisotropy);
            window.Render(WindowFixture.Room, before: e => GameSettings.Of(e).Anisotropy = 2);
            Assert.Equal(Math.Min(2, most), renderer.Anisotropy);
            window.Render(WindowFixture.Room, before: e => GameSettings.Of(e).Anisotropy = 1);
            Assert.Equal(1, renderer.Anisotropy);
        }
        finally
        {
            // Zero is the automatic setting. Rendering in the finally block passes it on to the
            // renderer even when an assertion above failed, and the check after it sees whether
            // the first level came back.
            window.Render(WindowFixture.Room, before: e => GameSettings.Of(e).Anisotropy = 0);
        }
        Assert.Equal(own, renderer.Anisotropy);
    }

    [WindowFact]
    public void Every_lamp_lights_the_floor_under_it_when_there_are_more_lamps_than_one_draw_takes()
    {
        var frame = window.Render(WindowFixture.LampField, frames: 4);
        string shot = window.ShotOf(WindowFixture.LampField);
        var camera = Camera.Active(window.Engine)!;
        float aspect = frame.Width / (float)frame.Height;
        // Averages a small box around the projected point. A half size of 0.006 makes it about 15
        // x 9 pixels, which evens out single pixels yet stays inside one lamp's pool.
        double Luma(Vector3 at, double half = 0.006)
        {
            var p = camera.WorldToViewport(at, aspect);
            return frame.MeanLuma(p.X - half, p.Y - half, p.X + half, p.Y + half);
        }

        // The nearest lamps, at (±5, 1.2, -3), are about 6 away and reach 3.5, so the origin gets
        // ambient light alone.
        double dark = Luma(new Vector3(0, 0, 0), 0.02);
        Assert.True(dark < 45, $"between the lamps the floor should show only the ambient light, saw {dark:0.0} ({shot})");
        foreach (var lamp in WindowFixture.FieldLamps())
        {
            // Beside the crate, where the floor shows.
            var floor = lamp with { X = lamp.X - 1.6f, Y = 0 };
            // 1.6 to the side and 1.2 below the lamp is a distance of exactly 2, well within the
            // range of 3.5.
            double pool = Luma(floor);
            Assert.True(pool > dark + 40, $"the floor by the lamp at {lamp} has brightness {pool:0.0}, between lamps {dark:0.0} ({shot})");
        }
        // The spot lamp looks straight down: the floor in its cone is lit, the floor beside it, in its range, is not.
        var spot = WindowFixture.SpotLampPosition;
        // The second point is 3 aside and 4 down: 5 away, within the range of 9, but about 37
        // degrees off the axis. So it is the cone that leaves it dark, not the distance.
        double inCone = Luma(spot with { Y = 0 }), besideCone = Luma(spot with { X = spot.X + 3, Y = 0 });
        Assert.True(inCone > dark + 40 && besideCone < dark + 10, $"under the spot {inCone:0.0}, beside its cone {besideCone:0.0}, between lamps {dark:0.0} ({shot})");
        double crateTop = Luma(new Vector3(5, 0.6f, 7));
        Assert.True(crateTop > dark + 40, $"the crate's top under its lamp has brightness {crateTop:0.0} ({shot})");

        // The floor is cut into tiles, each drawn with the lamps that reach it; the box behind the camera is skipped.
        var renderer = window.Host.Renderer;
        Assert.True(renderer.BatchDraws > 1, $"{renderer.BatchDraws} batch draws");
        // The one draw beyond the batches is the crate; the box behind the camera would make it
        // two.
        Assert.Equal(renderer.BatchDraws + 1, renderer.DrawCalls);
        Assert.InRange(renderer.LightsPerLitDraw, 1, Shaders.MaxLights);
        // The system's GL library is found, so long frames reach the rasterizer in parts.
        Assert.True(GlNative.CanFlush);
    }

    [WindowFact]
    public void Static_renderers_are_merged_and_one_that_moves_is_drawn_alone()
    {
        using var scope = window.Engine.Enter();
        // Colours ride in the vertices, so a hundred boxes in two colours are two draws: the faces the lamp can
        // light, and those turned away from it.
        window.Render(WindowFixture.ManyStatics, frames: 3);
        var renderer = window.Host.Renderer;
        Assert.Equal((2, 2), (renderer.DrawCalls, renderer.BatchDraws));

        var moved = Scene.FindByName("Box 7")!;
        // A static box that moves leaves its batch: the batches remain two and the box is drawn as
        // a third call.
        moved.Transform.Position += new Vector3(0, 1, 0);
        window.Host.Frame(1.0 / 60);
        Assert.Equal((3, 2), (renderer.DrawCalls, renderer.BatchDraws));

        // Hiding the box takes away its single draw, and its old place in the batch must not come
        // back either.
        moved.SetActive(false);
        window.Host.Frame(1.0 / 60);
        Assert.Equal((2, 2), (renderer.DrawCalls, renderer.BatchDraws));

        // Kept still long enough, it is merged again.
        moved.SetActive(true);
        // The comparison is <=, so this runs one frame more than the threshold.
        for (int i = 0; i <= SceneRenderer.RebatchAfterFrames; i++) window.Host.Frame(1.0 / 60);
        Assert.Equal((2, 2), (renderer.DrawCalls, renderer.BatchDraws));
    }

    [WindowFact]
    public void A_lamp_that_moves_or_comes_on_after_the_batches_were_split_lights_what_it_now_faces()
    {
        using var scope = window.Engine.Enter();
        // The lamp hangs above the rows, so the boxes' faces towards the camera are turned away from it.
        var camera = () => Camera.Active(window.Engine)!;
        var frame = window.Render(WindowFixture.ManyStatics, frames: 3);
        // The middle of box 34's front face: the box is centred at z = -1.5 and is 0.4 deep, so
        // the face is at -1.7. The lamp at z = 0 is behind that face, and one at z = -4 is in
        // front of it.
        var face = new Vector3(-0.5f, 0, -1.7f);
        double Face(FrameCapture f)
        {
            var p = camera().WorldToViewport(face, f.Width / (float)f.Height);
            return f.MeanLuma(p.X - 0.004, p.Y - 0.004, p.X + 0.004, p.Y + 0.004);
        }
        double unlit = Face(frame);

        // Moved in front of them, it lights them though the batch was split while they were turned away.
        var lamp = Scene.FindByName("Light")!;
        lamp.Transform.Position = new Vector3(-0.5f, 0.5f, -4);
        double moved = Face(window.NextFrame());
        Assert.True(moved > unlit + 30, $"a face the moved lamp now faces: {moved:0.0}, before {unlit:0.0}");

        // A lamp that was off when the batch was split, switched on where it faces them.
        lamp.Transform.Position = new Vector3(0, 4, 0);
        var second = new SceneObject(window.Engine, "Second lamp");
        second.Transform.Position = new Vector3(-0.5f, 0.5f, -4);
        second.Add<Light>(l => l.Range = 15);
        // Switched off before any frame runs, so no batch is split with this lamp lit.
        second.SetActive(false);
        window.Host.Frame(1.0 / 60);
        // First shows that the face is dark again; otherwise light left from the moved lamp could
        // pass for the second one's.
        Assert.True(Face(window.NextFrame()) < unlit + 10, "the lamp back above the rows");
        second.SetActive(true);
        double added = Face(window.NextFrame());
        Assert.True(added > unlit + 30, $"a face the lamp switched on faces: {added:0.0}, before {unlit:0.0}");
    }

    [PointerFact]
    public void A_mouse_click_reaches_the_button_under_it_and_a_press_dragged_off_does_not()
    {
        using var scope = window.Engine.Enter();
        window.Render(WindowFixture.Buttons, frames: 2);
        var button = Scene.FindByName("Button")!.Get<Button>()!;
        int clicks = 0;
        // Set after Render, because loading the scene creates the button.
        button.OnClick = () => clicks++;
        string id = Xdotool.Run("search", "--name", WindowFixture.WindowTitle).Split('\n')[0];

        Xdotool.Run("mousemove", "--window", id, "640", "360");
        // Runs frames between the pointer events, so that move, press and release are seen one
        // after another rather than in a single frame.
        window.Settle();
        Xdotool.Run("mousedown", "1");
        window.Settle();
        Assert.True(button.Pressed, "the button does not look pressed while the mouse is down on it");
        Xdotool.Run("mouseup", "1");
        window.Settle();
        Assert.Equal(1, clicks);

        Xdotool.Run("mousedown", "1");
        window.Settle();
        // The button is pressed at its centre and released outside it, which must leave the count
        // at 1.
        Xdotool.Run("mousemove", "--window", id, "100", "100");
        window.Settle();
        Xdotool.Run("mouseup", "1");
        window.Settle();
        Assert.Equal(1, clicks);
        Assert.False(button.Pressed);
    }

    [PointerFact]
    public void A_quick_tap_of_f3_toggles_the_debug_overlay()
    {
        window.Render(WindowFixture.Buttons, frames: 2);
        var overlay = window.Host.Renderer.Overlay;
        overlay.Visible = false;
        string id = Xdotool.Run("search", "--name", WindowFixture.WindowTitle).Split('\n')[0];
        // Press and release are both sent before the next frame runs, so a check of whether the
        // key is down during a frame would miss the tap.
        Xdotool.Run("key", "--window", id, "F3");
        window.Settle();
        Assert.True(overlay.Visible, "a tap of F3 shorter than a frame was lost");
        Xdotool.Run("key", "--window", id, "F3");
        window.Settle();
        Assert.False(overlay.Visible);
    }

    [PointerFact]
    public void F12_writes_a_screenshot_into_the_pictures_folder_and_nothing_where_the_game_was_started()
    {
        // A folder with a fresh name, so that the single PNG expected below can come from this
        // test alone.
        string pictures = Path.Combine(Path.GetTempPath(), "stillhouse-pictures", Guid.NewGuid().ToString("N"));
        string? before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        string started = window.StartedIn;
        // Pictures that were there before are noted, so that they do not count as written by this
        // test.
        var strays = Directory.GetFiles(started, "screenshot*.png");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
            window.Render(WindowFixture.Buttons, frames: 2);
            string id = Xdotool.Run("search", "--name", WindowFixture.WindowTitle).Split('\n')[0];
            // Held over several frames, so that raylib's own capture, which reads the key's state, fires too.
            Xdotool.Run("keydown", "--window", id, "F12");
            window.Settle();
            Xdotool.Run("keyup", "--window", id, "F12");
            window.Settle();
            string file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, window.App.Name), "*.png"));
            Assert.Contains(Toasts.Of(window.Engine).Shown, t => t.Text == $"Screenshot saved to {file}");
            // raylib's own F12 capture lands in the window's private working folder, not here.
            Assert.Equal(strays, Directory.GetFiles(started, "screenshot*.png"));
            // Trailing separators are trimmed, since the same folder written with and without one
            // would otherwise count as different.
            Assert.NotEqual(Path.TrimEndingDirectorySeparator(started), Path.TrimEndingDirectorySeparator(Directory.GetCurrentDirectory()));
        }
        finally
        {
            // Setting null removes the variable, which is right when it was not set before.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
            if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
        }
    }

    [WindowFact]
    public void The_debug_overlay_draws_the_navigation_mesh_and_an_agents_path()
    {
        using var scope = window.Engine.Enter();
        static int Count(FrameCapture f, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            // Every pixel: the outlines are one pixel wide, and a sparser grid would count them by parity.
            for (int y = 240; y < f.Height; y++)
                for (int x = 0; x < f.Width; x++)
                {
                    var (r, g, b) = f.Pixel(x, y);
                    if (match(r, g, b)) n++;
                }
            return n;
        }
        // Cyan and yellow are recognised by wide margins, as the lines need not come out in their
        // exact colours.
        static bool Cyan(byte r, byte g, byte b) => b > 120 && g > 120 && r < 100;
        static bool Yellow(byte r, byte g, byte b) => r > 180 && g > 150 && b < 80;

        var overlay = window.Host.Renderer.Overlay;
        try
        {
            overlay.Visible = false;
            var plain = window.Render(WindowFixture.Walkway, frames: 3, before: e =>
                Scene.FindByName("Walker")!.Get<NavAgent>()!.Destination = new Vector3(3, 0, 3));
            overlay.Visible = true;
            // Captured by hand instead of with Render, which would load the scene again and lose
            // the walker's destination.
            window.Host.Renderer.CaptureNextFrame();
            window.Host.Renderer.ScreenshotNextFrame(Path.Combine(window.ShotFolder, "walkway-debug.png"));
            window.Host.Frame(1.0 / 60);
            var debug = window.Host.Renderer.LastCapture!;

            // The plain frame must hold no cyan at all, so what is counted in the other one comes
            // from the overlay.
            Assert.Equal(0, Count(plain, Cyan));
            // Below the overlay's text: at least the mesh's outer edges and most of the agent's diagonal path.
            Assert.True(Count(debug, Cyan) > 600, $"{Count(debug, Cyan)} pixels of navigation mesh outline");
            Assert.True(Count(debug, Yellow) > 200, $"{Count(debug, Yellow)} pixels of the agent's path");
        }
        finally
        {
            overlay.Visible = false;
        }
    }
}
