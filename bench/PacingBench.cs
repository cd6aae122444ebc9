using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Bench;

/// <summary>
/// Frame pacing in the real window (vsync off): the camera walks a route through "Main" (the front garden, the
/// front door, the hall, upstairs, the back yard, the basement) with a door swinging and a lamp carried along the
/// way, then the scene changes to the desert. For each scene it reports the median, 99th percentile and worst
/// frame after its first second, and every frame over twice the median with what happened in it.
/// </summary>
internal sealed class PacingBench : IBenchmark
{
    private const double Step = 1.0 / 60;

    public string Name => "pacing";
    public string Description => "frame times along a route through Main and into the desert, in the window (vsync off; BENCH_SIZE=WxH)";

    /// <summary>Where the camera stands (relative to the ground floor) and looks, at a time along the route.</summary>
    private readonly record struct Waypoint(double Seconds, Vector3 At, float Yaw, float Pitch);

    private static readonly Waypoint[] Route =
    [
        new(0, new Vector3(2, 0, 14), 0, 0),
        new(4, new Vector3(1, 0, 28), 0, 2),
        new(6, new Vector3(0, 0, 34), 0, 5),
        new(9, new Vector3(-4, 0, 40), 90, 5),
        new(12, new Vector3(4, 3.2f, 44), 200, 5),
        new(15, new Vector3(0, 0, 46), 0, 0),
        new(19, new Vector3(3, 0, 53), -25, 4),
        new(22, new Vector3(-3, 0, 58), -90, 6),
        new(25, new Vector3(-19.6f, 0, 68.4f), 35, 8),
        new(28, new Vector3(-26, 14.75f, 56.5f), 110, 14),
        new(31, new Vector3(-26, 14.75f, 55.5f), 60, 10),
        new(34, new Vector3(-3.2f, -2.8f, 37.6f), 190, 8),
        new(37, new Vector3(-3.2f, -2.8f, 37.0f), 120, 8),
    ];

    public void Run(BenchReport report)
    {
        if (!DesktopHost.CanOpen(out string why))
        {
            report.Line($"skipped: no window can open here ({why})");
            return;
        }
        var (width, height) = RenderBench.Size();
        using var host = DesktopHost.Open(new HostOptions
        {
            App = new AppIdentity("Stillhouse bench", "stillhouse-bench"),
            BuildList = [.. Stillhouse.Content.BuildList.Scenes],
            Seed = 1,
            PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-pacing-{Environment.ProcessId}.json"),
        }, new DesktopHostOptions { Width = width, Height = height, VSync = false });
        var inv = CultureInfo.InvariantCulture;
        // BENCH_DRAW_COST=n splits the batches at another cost of a draw, to compare runs.
        if (float.TryParse(Environment.GetEnvironmentVariable("BENCH_DRAW_COST"), NumberStyles.Float, inv, out float cost)) host.Renderer.BatchDrawCost = cost;
        report.Line(string.Format(inv, "window {0}x{1}, {2} logical cores, load average {3}, batch draw cost {4}", width, height, Environment.ProcessorCount, LoadAverage(),
            host.Renderer.BatchDrawCost));

        long loadStart = Stopwatch.GetTimestamp();
        host.Engine.Scenes.LoadNow("Main");
        double loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        var main = new List<FrameSample>();
        var player = host.Engine.Objects.First(o => o.Name == "Player");
        float ground = player.Transform.Position.Y;
        var camera = host.Engine.Objects.First(o => o.Name == "Main Camera");
        var doors = host.Engine.BehavioursOf<Animator>().Where(a => a.Controller?.ParameterIndex("openDoor") >= 0).Take(6).ToList();
        var lamp = host.Engine.BehavioursOf<Light>().FirstOrDefault(l => l.IsActiveAndEnabled);
        var lampHome = lamp?.Transform.Position ?? default;
        double t = 0;
        double end = Route[^1].Seconds;
        int frame = 0;
        while (t < end)
        {
            var (at, yaw, pitch) = Along(t);
            // The neighbours are kept out of the route: a catch would restart the level under the clock.
            foreach (var n in host.Engine.Objects)
                if (n.Name.StartsWith("Neighbor", StringComparison.Ordinal) && n.ActiveSelf) n.SetActive(false);
            player.Transform.Position = new Vector3(at.X, ground + at.Y, at.Z);
            player.Transform.EulerAngles = new Vector3(0, yaw, 0);
            camera.Transform.Rotation = Rotations.Euler(pitch, yaw, 0);
            foreach (var obj in host.Engine.Objects)
                foreach (var look in obj.GetAll<ILookState>()) look.SyncLook();
            // A door swings every two seconds and a lamp drifts: neither may cost a frame.
            if (frame % 120 == 60)
                foreach (var d in doors) d.SetBool("openDoor", frame / 120 % 2 == 0);
            if (lamp is not null) lamp.Transform.Position = lampHome + new Vector3(MathF.Sin((float)t) * 0.3f, 0, 0);
            main.Add(Time(host));
            t += Step;
            frame++;
        }
        report.Line(string.Format(inv, "Main: loaded in {0:0} ms; first frame {1:0.0} ms", loadMs, main[0].Ms));
        Summarise(report, "Main", main);

        loadStart = Stopwatch.GetTimestamp();
        host.Engine.Scenes.LoadNow(Stillhouse.Content.Flow.DesertScene.Name);
        loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        var desert = new List<FrameSample>();
        var desertCamera = Camera.Active(host.Engine)?.SceneObject;
        for (int i = 0; i < 360; i++)
        {
            if (desertCamera is not null) desertCamera.Transform.Rotation = Rotations.Euler(4, i * 0.5f, 0);
            desert.Add(Time(host));
        }
        report.Line(string.Format(inv, "desert: loaded in {0:0} ms; first frame {1:0.0} ms", loadMs, desert[0].Ms));
        Summarise(report, "desert", desert);
        report.Line(string.Format(inv, "mover merges made over the run (the first ones while Main loaded): {0}; peak working set {1:0} MB", host.Renderer.MoverRebuilds,
            Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0));
    }

    private readonly record struct FrameSample(double Ms, int Gen0, int Gen1, int Gen2, int Rebuilds);

    private static FrameSample Time(DesktopHost host)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int rebuilds = host.Renderer.MoverRebuilds;
        long start = Stopwatch.GetTimestamp();
        host.Frame(Step);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new FrameSample(ms, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, host.Renderer.MoverRebuilds - rebuilds);
    }

    private static (Vector3 At, float Yaw, float Pitch) Along(double t)
    {
        for (int i = 1; i < Route.Length; i++)
        {
            if (t > Route[i].Seconds) continue;
            var a = Route[i - 1];
            var b = Route[i];
            float k = (float)((t - a.Seconds) / (b.Seconds - a.Seconds));
            return (Vector3.Lerp(a.At, b.At, k), a.Yaw + (b.Yaw - a.Yaw) * k, a.Pitch + (b.Pitch - a.Pitch) * k);
        }
        return (Route[^1].At, Route[^1].Yaw, Route[^1].Pitch);
    }

    private static void Summarise(BenchReport report, string scene, List<FrameSample> frames)
    {
        var inv = CultureInfo.InvariantCulture;
        // The first second is the scene settling in; it is reported above and left out here.
        var settled = frames.Skip(60).ToList();
        var sorted = settled.Select(f => f.Ms).Order().ToArray();
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
        report.Line(string.Format(inv, "{0}: {1} frames after the first second: median {2:0.00} ms, 99th percentile {3:0.00} ms ({4:0.00}x), worst {5:0.00} ms ({6:0.00}x)",
            scene, sorted.Length, median, p99, p99 / median, sorted[^1], sorted[^1] / median));
        // The route passes cheap views and dear ones, so a frame is also set against the half second around it:
        // what stands out from its neighbours is a hitch, what the whole stretch shares is the cost of the view.
        var local = new double[settled.Count];
        var window = new List<double>();
        for (int i = 0; i < settled.Count; i++)
        {
            window.Clear();
            for (int j = Math.Max(0, i - 15); j <= Math.Min(settled.Count - 1, i + 15); j++) window.Add(settled[j].Ms);
            window.Sort();
            local[i] = settled[i].Ms / window[window.Count / 2];
        }
        var localSorted = local.Order().ToArray();
        report.Line(string.Format(inv, "  against the half second around each frame: 99th percentile {0:0.00}x, worst {1:0.00}x, {2} frame(s) over 2x",
            localSorted[(int)Math.Ceiling(localSorted.Length * 0.99) - 1], localSorted[^1], local.Count(r => r > 2)));
        int slow = 0;
        for (int i = 0; i < settled.Count; i++)
        {
            var f = settled[i];
            if (f.Ms <= 2 * median) continue;
            slow++;
            if (slow > 20) continue;
            string what = f.Gen2 > 0 ? "full collection" : f.Gen1 > 0 ? "gen 1 collection" : f.Gen0 > 0 ? "gen 0 collection"
                : f.Rebuilds > 0 ? $"{f.Rebuilds} mover merge(s) remade" : "no collection, no rebuild";
            report.Line(string.Format(inv, "  slow frame {0} ({1:0.00} s): {2:0.00} ms, {4:0.00}x the half second around it, {3}", i + 60, (i + 60) * Step, f.Ms, what, local[i]));
        }
        report.Line(string.Format(inv, "  {0} frame(s) over twice the median; after the first second {1} mover merge(s) remade, {2} gen 0, {3} gen 1, {4} full collection(s)",
            slow, settled.Sum(f => f.Rebuilds), settled.Sum(f => f.Gen0), settled.Sum(f => f.Gen1), settled.Sum(f => f.Gen2)));
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
