using Stillhouse.Platform;

namespace Stillhouse.Bench;

/// <summary>The bare frame loop: many idle behaviours, scheduled calls and sequences.</summary>
internal sealed class FrameBench : IBenchmark
{
    public string Name => "frame";
    public string Description => "one headless frame with 2,000 behaviours, 200 scheduled calls and 200 sequences";

    private sealed class Idle : Behaviour
    {
        public float Sum;

        protected override void Frame() => Sum += GameTime.FrameTime;

        public void Tick() => Schedule(nameof(Tick), 0.5f);

        public IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.Seconds(0.25f);
        }
    }

    public void Run(BenchReport report)
    {
        var engine = new Engine([], new EngineOptions { Seed = 1, PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-{Environment.ProcessId}.json") });
        using var scope = engine.Enter();
        for (int i = 0; i < 2000; i++)
        {
            var idle = new SceneObject($"idle{i}").Add<Idle>();
            if (i % 10 == 0)
            {
                idle.Tick();
                idle.StartSequence(idle.Loop());
            }
        }
        report.Time("frame (1/60 s)", 2000, () => engine.RunFrame(1.0 / 60));
    }
}
