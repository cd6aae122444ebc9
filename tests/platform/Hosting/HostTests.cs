/*
 * Drives hosts through whole lifetimes to pin down their clock, their handling of exceptions and
 * their shutdown. Each test builds HostOptions around a one-scene build list, loads the scene,
 * runs frames and then reads the engine's clock, log, journal or preferences. Small behaviours and
 * systems that throw or record their disposal stand in for game code. Files go below a folder with
 * a fresh GUID that Dispose deletes, so one test's saved preferences do not reach another.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public sealed class HostTests : IDisposable
{
    /// <summary>
    /// The short name shows up in results the tests compare: the prefix of shutdown errors and the
    /// name of the temporary preference folder.
    /// </summary>
    private static readonly AppIdentity App = new("Stillhouse tests", "stillhouse-tests");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// With no preference path a headless host makes a temporary one, so tests that are not about
    /// that pass a path below the test's folder. Errors are dropped unless a writer is given.
    /// </summary>
    private static HostOptions Options(Action<Platform.Engine> build, string? prefs = null, bool strict = false, TextWriter? errors = null) => new()
    {
        App = App,
        BuildList = [new SceneDefinition("fixture", build)],
        PrefsPath = prefs,
        Strict = strict,
        Errors = errors ?? TextWriter.Null,
    };

    // ---- clock policy --------------------------------------------------------------------------------

    [Theory]
    [InlineData(60, 30, 0.5, 25)]
    [InlineData(25, 10, 0.4, 20)]
    // A third of a second is the longest frame the engine takes: 16 steps and two thirds each.
    [InlineData(3, 2, 2 / 3.0, 33)]
    public void A_headless_frame_lasts_one_over_the_frame_rate_however_long_the_wall_clock_took(double fps, int frames, double now, long steps)
    {
        using var host = new HeadlessHost(Options(_ => { }, Path.Combine(_folder, "prefs.json")), fps);
        host.LoadScene();
        for (int i = 0; i < frames; i++)
        {
            // A stall the real-time clock would hand on to the engine.
            if (i == 1) Thread.Sleep(40);
            host.Frame();
            // Exact equality holds only if the wall clock has no part in it; the 40 ms sleep would
            // otherwise show in the second frame.
            Assert.Equal((float)(1 / fps), host.Engine.Clock.FrameTime);
        }
        Assert.Equal(now, host.Engine.Clock.Now, 1e-5);
        // The rows imply a physics step of 0.02 s: 0.5 s gives 25 steps and 0.4 s gives 20. Two
        // frames of a third of a second make 33.3 steps, of which the 33 whole ones have run.
        Assert.Equal(steps, host.Engine.Clock.PhysicsStepCount);
        Assert.Equal(frames, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void The_frame_rate_can_change_between_frames_and_must_be_positive()
    {
        using var host = new HeadlessHost(Options(_ => { }, Path.Combine(_folder, "prefs.json")));
        host.LoadScene();
        host.Frame();
        host.Fps = 20;
        host.Frame();
        // The first frame runs at the default 60 per second and the second at 20, so the clock
        // reads about 0.0667 s.
        Assert.Equal(1 / 60.0 + 1 / 20.0, host.Engine.Clock.Now, 1e-6);
        // A refused rate must leave the former one in force, which the check after the loop
        // confirms.
        foreach (double bad in new[] { 0, -30, double.NaN, double.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => host.Fps = bad);
        Assert.Equal(20, host.Fps);
    }

    [Fact]
    public void A_headless_host_is_seeded_unless_told_otherwise()
    {
        using var seeded = new HeadlessHost(Options(_ => { }, Path.Combine(_folder, "a.json")));
        using var chosen = new HeadlessHost(Options(_ => { }, Path.Combine(_folder, "b.json")) with { Seed = 7 });
        // Compares the first draw of each engine with that of a fresh source, so it would also
        // fail if building the host drew a number.
        Assert.Equal(new RandomSource(HeadlessHost.DefaultSeed).Range(0, 1_000_000), seeded.Engine.Random.Range(0, 1_000_000));
        Assert.Equal(new RandomSource(7).Range(0, 1_000_000), chosen.Engine.Random.Range(0, 1_000_000));
    }

    // ---- exceptions ----------------------------------------------------------------------------------

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Set through the callback given to Add, before Start runs; left false, only Frame throws.
        /// </summary>
        public bool InStart;

        protected override void Start()
        {
            if (InStart) throw new InvalidOperationException("start broke");
        }

        protected override void Frame() => throw new InvalidOperationException("frame broke");
    }

    private sealed class OtherThrower : Behaviour
    {
        protected override void Frame() => throw new ArgumentException("other broke");
    }

    /// <summary>
    /// A system belongs to no scene object, so its log entries start with the type name alone.
    /// </summary>
    private sealed class BrokenSystem : IEngineSystem
    {
        public void Advance(float frameTime) => throw new InvalidOperationException("system broke");
    }

    /// <summary>
    /// The order of creation matters: "a" throws in Frame before "b" and so takes the only trace
    /// for that hook, and the collection check expects this order.
    /// </summary>
    private static void Throwers(Platform.Engine engine)
    {
        new SceneObject(engine, "a").Add<Thrower>(t => t.InStart = true);
        new SceneObject(engine, "b").Add<Thrower>();
        new SceneObject(engine, "c").Add<OtherThrower>();
        engine.AddSystem(new BrokenSystem());
    }

    [Fact]
    public void Outside_strict_mode_the_first_exception_of_each_type_and_hook_keeps_its_stack_trace_and_later_ones_one_line()
    {
        using var host = new HeadlessHost(Options(Throwers, Path.Combine(_folder, "prefs.json")));
        host.LoadScene();
        // Start throws once, then "a", "b", "c" and the system throw in each of three frames,
        // which makes the 13 exceptions the journal must count.
        host.RunFrames(3);

        var entries = host.Engine.Log.Entries().ToList();
        // A traced entry spans several lines, so a line break tells it from the one-line entries.
        var traced = entries.Where(e => e.Text.Contains(Environment.NewLine)).Select(e => e.Text).ToList();
        // One trace each for Thrower's Start, Thrower's Frame (on "a", the first to throw there), OtherThrower's
        // Frame and the system's Advance; "b" throws in a hook Thrower already traced.
        Assert.Collection(traced,
            t => Assert.StartsWith("a/Thrower.Start: InvalidOperationException: start broke", t),
            t => Assert.StartsWith("a/Thrower.Frame: InvalidOperationException: frame broke", t),
            t => Assert.StartsWith("c/OtherThrower.Frame: ArgumentException: other broke", t),
            t => Assert.StartsWith("BrokenSystem.Advance: InvalidOperationException: system broke", t));
        Assert.Contains("Thrower.Start()", traced[0]);
        Assert.Contains("Thrower.Frame()", traced[1]);
        Assert.Contains("BrokenSystem.Advance(", traced[3]);

        Assert.Equal(3, entries.Count(e => e.Text.StartsWith("b/Thrower.Frame: InvalidOperationException: frame broke", StringComparison.Ordinal)));
        Assert.DoesNotContain(entries, e => e.Text.StartsWith("b/", StringComparison.Ordinal) && e.Text.Contains(Environment.NewLine));
        // Exact text leaves out the traced entry of the first frame, so only frames two and three
        // match.
        Assert.Equal(2, entries.Count(e => e.Text == "a/Thrower.Frame: InvalidOperationException: frame broke"));
        // The journal counts every one, each as its one line.
        Assert.Equal(1 + 3 * 4, host.Journal.Count);
        var report = new StringWriter();
        host.Journal.Report(report, "run");
        Assert.DoesNotContain("   at ", report.ToString());
    }

    [Fact]
    public void Strict_the_first_exception_fails_the_frame_and_nothing_is_logged()
    {
        using var host = new HeadlessHost(Options(Throwers, Path.Combine(_folder, "prefs.json"), strict: true));
        host.LoadScene();
        // "a" throws in Start before any Frame hook runs, so the message must name Start; the
        // exception reaches the caller instead of the journal.
        var ex = Assert.Throws<HookException>(() => host.Frame());
        Assert.Contains("a/Thrower.Start", ex.Message);
        Assert.Equal(0, host.Journal.Count);
        Assert.DoesNotContain(host.Engine.Log.Entries(), e => e.Text.Contains("broke"));
    }

    // ---- shutdown ------------------------------------------------------------------------------------

    private sealed class WindowlessHost(HostOptions options, List<string> journal) : Host(options, new FixedStepClock())
    {
        protected override void ShutDownFrontEnd() => journal.Add("front end");
    }

    /// <summary>
    /// Writes its name before running the callback, so whatever the callback records or throws
    /// comes after it in the journal.
    /// </summary>
    private sealed class HoldingSystem(string name, List<string> journal, Action? onShutdown = null) : IEngineSystem, IDisposable
    {
        public void Advance(float frameTime) { }

        public void Dispose()
        {
            journal.Add(name);
            onShutdown?.Invoke();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shutdown_closes_the_front_end_then_the_systems_newest_first_then_saves_the_preferences(bool strict)
    {
        var journal = new List<string>();
        // The preference file's folder is taken by a file, so the write fails and the change waits in memory.
        string blocked = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(blocked, "");
        string prefs = Path.Combine(blocked, "prefs.json");
        var errors = new StringWriter();
        var host = new WindowlessHost(Options(_ => { }, prefs, strict, errors), journal);
        host.Engine.AddSystem(new HoldingSystem("older", journal));
        // Runs in the middle of shutdown: it records that the preferences are still unsaved,
        // deletes the file in their way so that a later save can succeed, then throws. A save made
        // before the systems closed would fail and lose the value.
        host.Engine.AddSystem(new HoldingSystem("newer", journal, () =>
        {
            journal.Add(File.Exists(prefs) ? "prefs already saved" : "prefs not saved yet");
            File.Delete(blocked);
            throw new InvalidOperationException("newer broke");
        }));
        host.LoadScene();
        host.Frame();
        host.Engine.Prefs.SetInt("volume", 7);
        // Confirms that the write was really blocked; otherwise the later save would prove
        // nothing.
        Assert.True(host.Engine.Prefs.HasUnsavedChanges);

        // Strict mode passes the system's exception on to the caller, but only after the remaining
        // steps have run; otherwise it becomes one line in the error writer.
        if (strict) Assert.Equal("newer broke", Assert.Throws<InvalidOperationException>(host.Dispose).Message);
        else host.Dispose();

        // The system that failed did not keep the rest from shutting down.
        Assert.Equal(["front end", "newer", "prefs not saved yet", "older"], journal);
        // A new store reads the value back from disk, not from the host's memory.
        Assert.Equal(7, new PreferenceStore(prefs, new DebugLog()).GetInt("volume"));
        if (strict) Assert.Equal("", errors.ToString());
        else Assert.Equal("stillhouse-tests: HoldingSystem failed while shutting down: InvalidOperationException: newer broke", errors.ToString().Trim());
        Assert.Throws<ObjectDisposedException>(() => host.Frame());
        // A second Dispose does nothing: the journal keeps its four entries.
        host.Dispose();
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Preferences_that_cannot_be_saved_at_shutdown_are_reported()
    {
        string blocked = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(_folder);
        // Here the blocking file stays, so the last save fails as well and has to be reported.
        File.WriteAllText(blocked, "");
        var errors = new StringWriter();
        var host = new HeadlessHost(Options(_ => { }, Path.Combine(blocked, "prefs.json"), errors: errors));
        host.Engine.Prefs.SetInt("volume", 7);
        host.Dispose();
        Assert.Contains("the preferences could not be saved to", errors.ToString());
    }

    [Fact]
    public void A_headless_host_without_a_preference_file_keeps_one_in_a_temp_folder_that_goes_at_shutdown()
    {
        var host = new HeadlessHost(Options(_ => { }));
        host.Engine.Prefs.SetInt("seen", 1);
        string file = host.Engine.Prefs.Path;
        string folder = Path.GetDirectoryName(file)!;
        // The file exists before shutdown, so setting a value writes it at once.
        Assert.True(File.Exists(file));
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "stillhouse-tests-prefs-"), folder);
        host.Dispose();
        Assert.False(Directory.Exists(folder));

        // One it is given stays.
        string given = Path.Combine(_folder, "prefs.json");
        var keeps = new HeadlessHost(Options(_ => { }, given));
        keeps.Engine.Prefs.SetInt("seen", 1);
        keeps.Dispose();
        Assert.Equal(1, new PreferenceStore(given, new DebugLog()).GetInt("seen"));
    }
}
