using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A strict, seeded engine with a throw-away preference file, for fixture scenes built in code. Tests run side by
/// side, each on its own thread: a test that reaches its engine through the static facades enters it first
/// (<c>using var scope = engine.Enter();</c>, or a fixture derived from <see cref="EngineFixture"/>).
/// </summary>
internal static class TestEngine
{
    public const double Frame = 1.0 / 60.0;

    public static Platform.Engine Create(params SceneDefinition[] scenes) => Create(1, scenes);

    public static Platform.Engine Create(int seed, params SceneDefinition[] scenes) =>
        new(scenes, new EngineOptions
        {
            Strict = true,
            Seed = seed,
            PrefsPath = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json"),
        });

    public static void Run(this Platform.Engine engine, int frames, double frameTime = Frame)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(frameTime);
    }

    /// <summary>Runs frames until the game time reaches the given value.</summary>
    public static void RunUntil(this Platform.Engine engine, double time, double frameTime = Frame)
    {
        while (engine.Clock.Now + 1e-9 < time) engine.RunFrame(frameTime);
    }
}

/// <summary>A fixture that owns its engine and keeps it entered on the test's thread until it is disposed.</summary>
internal abstract class EngineFixture : IDisposable
{
    private readonly Platform.Engine.Scope _scope;

    protected EngineFixture(Platform.Engine engine)
    {
        Engine = engine;
        _scope = engine.Enter();
    }

    protected EngineFixture(params SceneDefinition[] scenes) : this(TestEngine.Create(scenes))
    {
    }

    public Platform.Engine Engine { get; }

    private bool _disposed;

    // Left once: a fixture disposed twice (by its holder and by a test's own using) must not leave twice.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scope.Dispose();
    }
}

/// <summary>Writes every hook it receives into a shared journal, so tests can read the order of a frame.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Label = "";

    private void Note(string what) => Journal.Add(Label.Length > 0 ? $"{Label}.{what}" : what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnabled() => Note("OnEnabled");
    protected override void Start() => Note("Start");
    protected override void Frame() => Note("Frame");
    protected override void PhysicsStep() => Note("PhysicsStep");
    protected override void OnDisabled() => Note("OnDisabled");
    protected override void OnDestroyed() => Note("OnDestroyed");

    public void Ping() => Note($"Ping@{GameTime.FrameCount}");

    public void Pong() => Note($"Pong@{GameTime.FrameCount}");
}

/// <summary>Allocation checks that a one-off runtime event (a method being re-jitted mid-run) cannot fail.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes allocated on this thread by the quietest of three runs of <paramref name="body"/>. Steady-state
    /// garbage shows in every run; a single jit or runtime allocation shows in one at most.
    /// </summary>
    public static long SteadyBytes(Action body)
    {
        body();
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
