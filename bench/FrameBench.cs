/*
 * Times two frame loads and reports each under its own label. Idles fills an engine without scenes
 * with 2,000 small behaviours and runs it at a fixed 1/60 s step; MainFrame loads the level "Main"
 * into a headless host and times host.Frame. Each creates its own engine or host and disposes its
 * scope or host on return.
 */
using Stillhouse.Platform;

namespace Stillhouse.Bench;

/// <summary>The bare frame loop: many idle behaviours, scheduled calls and sequences.</summary>
internal sealed class FrameBench : IBenchmark
{
    public string Name => "frame";
    public string Description => "one headless frame with 2,000 behaviours, 200 scheduled calls and 200 sequences; one of the level \"Main\"";

    private sealed class Idle : Behaviour
    {
        public float Sum;

        protected override void Frame() => Sum += GameTime.FrameTime;

        /// <summary>
        /// Schedules itself again on each call, so one first call from Idles keeps a call pending
        /// for the whole run.
        /// </summary>
        public void Tick() => Schedule(nameof(Tick), 0.5f);

        public IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.Seconds(0.25f);
        }
    }

    public void Run(BenchReport report)
    {
        Idles(report);
        MainFrame(report);
    }

    private static void Idles(BenchReport report)
    {
        var engine = new Engine([], new EngineOptions { Seed = 1, PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-{Environment.ProcessId}.json") });
        // SceneObject takes no engine argument, so the engine has to be entered before the loop
        // creates any.
        using var scope = engine.Enter();
        for (int i = 0; i < 2000; i++)
        {
            var idle = new SceneObject($"idle{i}").Add<Idle>();
            // Every tenth behaviour, 200 in all, gets both a scheduled call and a sequence.
            if (i % 10 == 0)
            {
                idle.Tick();
                idle.StartSequence(idle.Loop());
            }
        }
        report.Time("frame (1/60 s)", 2000, () => engine.RunFrame(1.0 / 60));
    }

    /// <summary>The finished level headless, every mechanism of it present, after its start has settled.</summary>
    private static void MainFrame(BenchReport report)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            App = new AppIdentity("Stillhouse bench", "stillhouse-bench"),
            BuildList = [.. Stillhouse.Content.BuildList.Scenes],
            Seed = 1,
            PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-main-{Environment.ProcessId}.json"),
        });
        host.Engine.Scenes.LoadNow("Main");
        for (int i = 0; i < 120; i++) host.Frame();
        report.Time("\"Main\" headless (1/60 s)", 1200, host.Frame, warmup: 60);
    }
}
