using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stillhouse.Content.Textures;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Bench;

/// <summary>
/// Whole rendered frames in a real window (1920 x 1080 unless BENCH_SIZE=WxH says otherwise) with vsync off: a
/// generated storeroom (300 crates, 8 lamps, a spinning fan, the on-screen controls) and the heaviest views of the
/// level, against an empty frame that only clears, measured in the same run.
/// </summary>
internal sealed class RenderBench : IBenchmark
{
    private const int Warmup = 60;
    private const int Frames = 300;

    public string Name => "render";
    public string Description => "rendered 1920x1080 frames (vsync off; BENCH_SIZE=WxH) of a 300-crate storeroom and of the level against an empty clear-only frame";

    internal static (int Width, int Height) Size()
    {
        var text = Environment.GetEnvironmentVariable("BENCH_SIZE");
        if (text?.Split('x') is [var w, var h] && int.TryParse(w, out int width) && int.TryParse(h, out int height)) return (width, height);
        return (1920, 1080);
    }

    public void Run(BenchReport report)
    {
        if (!DesktopHost.CanOpen(out string why))
        {
            report.Line($"skipped: no window can open here ({why})");
            return;
        }
        var (width, height) = Size();
        using var host = DesktopHost.Open(new HostOptions
        {
            App = new AppIdentity("Stillhouse bench", "stillhouse-bench"),
            BuildList = [new SceneDefinition("empty", _ => { }), new SceneDefinition("storeroom", Storeroom),
                         Stillhouse.Content.BuildList.Scenes.First(s => s.Name == "Main"),
                         Stillhouse.Content.BuildList.Scenes.First(s => s.Name == Stillhouse.Content.Flow.DesertScene.Name)],
            Seed = 1,
            PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-render-{Environment.ProcessId}.json"),
        }, new DesktopHostOptions { Width = width, Height = height, VSync = false });

        static void Blur(Engine e)
        {
            var effect = Camera.Active(e)!.SceneObject.Get<VignetteBlur>()!;
            effect.Intensity = 0.6f;
            effect.Blur = 0.8f;
            effect.BlurDistance = 2.5f;
        }
        var views = new (string Name, string Scene, Action<Engine>? Setup)[]
        {
            ("storeroom", "storeroom", null),
            ("storeroom + vignette and blur", "storeroom", Blur),
            ("Main, from the start", "Main", null),
            ("Main, facing the house", "Main", FaceTheHouse),
            ("  + vignette and blur", "Main", e => { FaceTheHouse(e); Blur(e); }),
            ("  3D at half size", "Main", e => { FaceTheHouse(e); GameSettings.Of(e).RenderScale = 0.5f; }),
            // Indoors every pixel is lit, by the lamps that can reach it.
            ("Main, in the hall", "Main", e => Inside(e, new Vector3(0, 0, 34), yaw: 0, pitch: 5)),
            ("Main, upstairs facing a corner", "Main", e => Inside(e, new Vector3(4, NeighboursStorey, 44), yaw: 200, pitch: 5)),
            // Outdoors the back yard is the busiest: the fence's boards and posts, the graves, the shed, the gate.
            ("Main, the back yard from the gate", "Main", e => Inside(e, new Vector3(3, 0, 53), yaw: -25, pitch: 4)),
            ("Main, the basement", "Main", e => Inside(e, new Vector3(-3.2f, -2.8f, 37.6f), yaw: 190, pitch: 8)),
            ("Main, in the pump house", "Main", e => Inside(e, new Vector3(-19.6f, 0, 68.4f), yaw: 35, pitch: 8)),
            // From the water tower's deck the whole level is in view, the far end in the fog.
            ("Main, from the tower's deck", "Main", e => Inside(e, new Vector3(-26, TowerDeck, 56.5f), yaw: 110, pitch: 14)),
            ("desert", Stillhouse.Content.Flow.DesertScene.Name, null),
        };
        // Each view in every mode, one after the other, so that the machine's load falls on them alike.
        var modes = Modes(host.Renderer.BatchDrawCost);
        var empty = Measure(host, "empty", null);
        var inv = CultureInfo.InvariantCulture;
        report.Line(string.Format(inv, "window {0}x{1}; draws: calls (batched) and lights a lit draw, of the last frame; anisotropy up to {2}x here",
            width, height, MaxAnisotropy(host)));
        report.Line(string.Format(inv, "{0,-34} {1,8:0.0} fps                    cpu {3,6:0.0} ms   alloc/frame {2,8:0.0} B", "empty frame (clear only)", empty.Fps, empty.AllocatedPerFrame, empty.CpuMs));
        // Each row is printed as it is measured: a slow mode shows its figures before the run ends.
        // BENCH_VIEWS=text keeps the views whose names hold it; BENCH_ROUNDS=n measures the modes n times over, A B A B.
        string only = Environment.GetEnvironmentVariable("BENCH_VIEWS") ?? "";
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("BENCH_ROUNDS"), out int n) && n > 0 ? n : 1;
        for (int v = 0; v < views.Length; v++)
            for (int k = 0; k < rounds * modes.Length; k++)
            {
                int m = k % modes.Length;
                if (Skipped(views[v].Name, modes[m].Anisotropy) || !views[v].Name.Contains(only, StringComparison.Ordinal)) continue;
                host.Renderer.MergeMovers = modes[m].Merge;
                host.Renderer.Anisotropy = modes[m].Anisotropy;
                host.Renderer.BatchDrawCost = modes[m].DrawCost;
                host.Renderer.LightWhole = modes[m].Whole;
                host.Renderer.HoldLights = modes[m].Held;
                var view = views[v];
                var run = Measure(host, view.Scene, e =>
                {
                    GameSettings.Of(e).RenderScale = 1f;
                    view.Setup?.Invoke(e);
                }, modes[m].Anisotropy > 1 && Renderer.DefaultAnisotropy == 1 ? Frames / 10 : Frames);
                string name = (k == 0 ? views[v].Name : "") + (modes.Length > 1 ? $" [{modes[m].Label}]" : "");
                report.Line(string.Format(inv, "{0,-44} {1,8:0.0} fps   {2:0.00}x of empty   cpu {10,6:0.0} ms   submit {11,5:0.0} ms   alloc/frame {3,8:0.0} B   draws {4,4} ({5,3}; ground {9,3}), {6:0.0} lights, {7,6} tris, game {8:0.00} ms",
                    name, run.Fps, run.Fps / empty.Fps, run.AllocatedPerFrame, run.Draws, run.Batched, run.LightsPerDraw, run.Triangles, run.GameMs, run.GroundDraws, run.CpuMs, run.SubmitMs));
            }
        GameSettings.Of(host.Engine).RenderScale = 1f;
    }

    /// <summary>
    /// The renderer's modes to compare: BENCH_MODES=all measures each view drawn the old way (movers one by one,
    /// plain trilinear), with the movers merged, and with anisotropic filtering too; BENCH_MODES=draws=a,b,c each
    /// view with batches split at those draw costs; BENCH_MODES=whole each view with the ground split by lights
    /// and lit whole; BENCH_MODES=before each view drawn as the renderer drew it before and as it does now;
    /// BENCH_MODES=held each view with lights reaching their whole range and held to their bounds;
    /// otherwise the game's defaults.
    /// </summary>
    private static (string Label, bool Merge, int Anisotropy, float DrawCost, bool Whole, bool Held)[] Modes(float cost)
    {
        var defaults = (Label: "default", Merge: true, Anisotropy: Renderer.DefaultAnisotropy, DrawCost: cost, Whole: true, Held: true);
        string asked = Environment.GetEnvironmentVariable("BENCH_MODES") ?? "";
        if (asked.StartsWith("draws=", StringComparison.Ordinal))
            return [.. asked[6..].Split(',').Select(c => float.Parse(c, CultureInfo.InvariantCulture))
                .Select(c => ($"draw cost {c:0}", true, Renderer.DefaultAnisotropy, c, true, true))];
        // The renderer as it stood before the level was made to run at full HD: movers one by one, a finer light
        // split, the ground split by lights and every lamp reaching its whole range.
        if (asked == "before") return [("renderer before", false, Renderer.DefaultAnisotropy, 8f, false, false), defaults with { Label = "renderer now" }];
        if (asked == "held") return [defaults with { Label = "lights reach their range" }, defaults with { Label = "lamps held to their rooms" }];
        if (asked == "whole") return [defaults with { Label = "ground split by lights", Whole = false }, defaults with { Label = "ground lit whole" }];
        if (asked != "all") return [defaults];
        return [("movers alone, trilinear", false, 1, cost, true, true), ("movers merged, trilinear", true, 1, cost, true, true), ($"movers merged, aniso {Renderer.AnisotropyOnGpu}x", true, Renderer.AnisotropyOnGpu, cost, true, true)];
    }

    // Anisotropic filtering is measured where the ground fills the view: in software GL it costs many times the
    // frame, and the rest of the table would take an age.
    private static bool Skipped(string view, int anisotropy) =>
        anisotropy > 1 && Renderer.DefaultAnisotropy == 1 && view is not "Main, facing the house";

    private static int MaxAnisotropy(DesktopHost host)
    {
        int was = host.Renderer.Anisotropy;
        host.Renderer.Anisotropy = int.MaxValue;
        int max = host.Renderer.Anisotropy;
        host.Renderer.Anisotropy = was;
        return max;
    }

    private static int _shot;

    private readonly record struct Sample(double Fps, double CpuMs, double SubmitMs, double AllocatedPerFrame, int Draws, int Batched, double LightsPerDraw, int Triangles, double GameMs, int GroundDraws);

    /// <summary>Measures frames of a scene set up by a step; BENCH_SHOTS=folder keeps a picture of each view.</summary>
    private static Sample Measure(DesktopHost host, string scene, Action<Engine>? setup, int frames = Frames)
    {
        host.Engine.Scenes.LoadNow(scene);
        // A few frames first, so that what the scene places at its start (the player at its spawn) is done.
        for (int i = 0; i < 3; i++) host.Frame(1.0 / 60);
        setup?.Invoke(host.Engine);
        // A look controller keeps its own angles: it is told of the new view, or it turns the view back.
        foreach (var obj in host.Engine.Objects)
            foreach (var look in obj.GetAll<ILookState>()) look.SyncLook();
        for (int i = 0; i < Math.Min(Warmup, frames); i++) host.Frame(1.0 / 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        long game = 0;
        double submit = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Frame(1.0 / 60);
            submit += host.Renderer.SubmitMs;
            foreach (long t in host.Engine.StageTicks) game += t;
        }
        double fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var r = host.Renderer;
        // The level's ground is one renderer; its look's draws are counted apart.
        var ground = host.Engine.Objects.FirstOrDefault(o => o.Name == Stillhouse.Content.Main.MainScene.TerrainName)?.Get<MeshRenderer>()?.Material?.Texture;
        var run = new Sample(fps, cpuMs, submit / frames, allocated / (double)frames, r.DrawCalls, r.BatchDraws, r.LightsPerLitDraw, r.Triangles, game * 1000.0 / Stopwatch.Frequency / frames,
            ground is null ? 0 : r.BatchDrawsOf(ground));
        if (Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } folder)
        {
            host.Renderer.ScreenshotNextFrame(Path.Combine(folder, $"{++_shot:00}-{scene}.png"));
            host.Frame(1.0 / 60);
        }
        return run;
    }

    /// <summary>From the front garden the whole house, the street lamps and both neighbours are in view.</summary>
    private static void FaceTheHouse(Engine e)
    {
        var player = e.Objects.First(o => o.Name == "Player");
        player.Transform.Position = new Vector3(2, player.Transform.Position.Y, 14);
        player.Transform.EulerAngles = Vector3.Zero;
        e.Objects.First(o => o.Name == "Main Camera").Transform.Rotation = Quaternion.Identity;
    }

    private const float NeighboursStorey = 3.2f;

    /// <summary>The water tower's deck above the ground floor.</summary>
    private const float TowerDeck = Stillhouse.Scripts.ElevetorLevel.TopHeight - Stillhouse.Content.Main.MainScene.Ground;

    /// <summary>
    /// The player stood in the neighbours' house (height above the ground floor), with both neighbours out of the
    /// scene so that they cannot catch the player while the frames are counted.
    /// </summary>
    private static void Inside(Engine e, Vector3 at, float yaw, float pitch)
    {
        var player = e.Objects.First(o => o.Name == "Player");
        player.Transform.Position = new Vector3(at.X, player.Transform.Position.Y + at.Y, at.Z);
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        e.Objects.First(o => o.Name == "Main Camera").Transform.Rotation = Rotations.Euler(pitch, yaw, 0);
        foreach (var neighbour in e.Objects.Where(o => o.Name.StartsWith("Neighbor", StringComparison.Ordinal)).ToList())
            neighbour.SetActive(false);
    }

    private sealed class Spin : Behaviour
    {
        protected override void Frame() => Transform.Rotate(Vector3.UnitY, 90 * GameTime.FrameTime);
    }

    private static void Storeroom(Engine engine)
    {
        engine.Environment.Ambient = new Color(0.05f, 0.055f, 0.08f);
        engine.Environment.FogDensity = 0.06f;
        var camera = new SceneObject(engine, "Main Camera");
        camera.Transform.Position = new Vector3(0, 1.7f, -13.5f);
        camera.Transform.EulerAngles = new Vector3(8, 0, 0);
        camera.Add<Camera>(c => c.FieldOfView = 65);
        camera.Add<VignetteBlur>();

        var wood = new Material("floor") { Texture = ProceduralTextures.WoodGrain(), Tiling = new Vector2(0.5f, 0.5f) };
        var brick = new Material("walls") { Texture = ProceduralTextures.Brick(), Tiling = new Vector2(0.4f, 0.4f) };
        var plaster = new Material("ceiling") { Color = new Color(0.6f, 0.58f, 0.55f) };
        Place(engine, "Floor", MeshPrimitives.Plane(20, 30), wood, new Vector3(0, 0, 0), isStatic: true);
        Place(engine, "Ceiling", MeshPrimitives.Box(new Vector3(20, 0.2f, 30)), plaster, new Vector3(0, 3.3f, 0), isStatic: true);
        Place(engine, "North wall", MeshPrimitives.Box(new Vector3(20, 3.2f, 0.3f)), brick, new Vector3(0, 1.6f, 15), isStatic: true);
        Place(engine, "South wall", MeshPrimitives.Box(new Vector3(20, 3.2f, 0.3f)), brick, new Vector3(0, 1.6f, -15), isStatic: true);
        Place(engine, "West wall", MeshPrimitives.Box(new Vector3(0.3f, 3.2f, 30)), brick, new Vector3(-10, 1.6f, 0), isStatic: true);
        Place(engine, "East wall", MeshPrimitives.Box(new Vector3(0.3f, 3.2f, 30)), brick, new Vector3(10, 1.6f, 0), isStatic: true);

        var crateMesh = MeshPrimitives.Box(new Vector3(0.7f, 0.7f, 0.7f));
        var crateLooks = new[]
        {
            new Material("crate") { Texture = ProceduralTextures.WoodGrain(128, 9), Color = new Color(0.9f, 0.8f, 0.7f) },
            new Material("tin") { Color = new Color(0.5f, 0.55f, 0.6f) },
            new Material("sack") { Texture = ProceduralTextures.Noise(64, 4), Color = new Color(0.7f, 0.6f, 0.45f) },
        };
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            int row = i / 20, column = i % 20;
            var position = new Vector3(-8.5f + column * 0.9f, 0.35f + (i % 7 == 0 ? 0.7f : 0), -9 + row * 1.6f);
            var crate = Place(engine, $"Crate {i}", crateMesh, crateLooks[random.Next(crateLooks.Length)], position, isStatic: true);
            crate.Transform.EulerAngles = new Vector3(0, random.Next(-20, 20), 0);
        }

        for (int i = 0; i < 8; i++)
        {
            var lamp = new SceneObject(engine, $"Lamp {i}");
            lamp.Transform.Position = new Vector3(i % 2 == 0 ? -4 : 4, 2.9f, -12 + i * 3.5f);
            lamp.Add<Light>(l =>
            {
                l.Color = new Color(1f, 0.8f, 0.55f);
                l.Range = 7;
                l.Intensity = 1.3f;
            });
            lamp.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshPrimitives.Sphere(0.1f);
                r.Material = new Material("bulb") { Emission = new Color(1f, 0.85f, 0.6f) };
            });
        }
        var fan = Place(engine, "Fan", MeshPrimitives.Box(new Vector3(1.6f, 0.05f, 0.2f)), plaster, new Vector3(0, 3, -6), isStatic: false);
        fan.Add<Spin>();

        new SceneObject(engine, "Hint").Add<Panel>(p =>
        {
            p.Rect = new UiRect(440, 20, 400, 50);
            p.Color = new Color(0, 0, 0, 0.55f);
        });
        new SceneObject(engine, "Hint text").Add<TextLabel>(t =>
        {
            t.Rect = new UiRect(440, 20, 400, 50);
            t.Text = "Press E to open the cupboard";
            t.FontSize = 26;
        });
        new SceneObject(engine, "Stick").Add<OnScreenStick>(s =>
        {
            s.Rect = new UiRect(60, 460, 220, 220);
            s.Color = new Color(1, 1, 1, 0.7f);
        });
        string[] buttons = ["Interact", "Throw", "Jump", "Pause"];
        for (int i = 0; i < buttons.Length; i++)
        {
            string name = buttons[i];
            int slot = i;
            new SceneObject(engine, name).Add<OnScreenButton>(b =>
            {
                b.Rect = new UiRect(1080 - slot % 2 * 120, 480 + slot / 2 * 110, 96, 96);
                b.ButtonName = name;
                b.Color = new Color(1, 1, 1, 0.7f);
            });
        }
    }

    private static SceneObject Place(Engine engine, string name, Mesh mesh, Material material, Vector3 position, bool isStatic)
    {
        var obj = new SceneObject(engine, name);
        obj.Transform.Position = position;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = isStatic;
        });
        return obj;
    }
}
