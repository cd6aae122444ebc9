/*
 * Checks which engine a thread is in. Enter makes an engine the current one until its scope is
 * disposed, which brings back the one before; RunFrame does the same for the length of a frame.
 * Scene objects made without naming an engine, and class-wide values, go by the engine entered on
 * the calling thread.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class EngineContextTests
{
    /// <summary>
    /// One static object for all engines; the value behind it is kept per engine.
    /// </summary>
    private static readonly ClassWide<int> Counter = new();

    /// <summary>
    /// Asks HasCurrent before it reads Current, so that "no engine" comes back as null and can be
    /// asserted like any other answer.
    /// </summary>
    private static Platform.Engine? Entered() => Platform.Engine.HasCurrent ? Platform.Engine.Current : null;

    [Fact]
    public void A_scope_enters_its_engine_and_gives_back_the_one_before_and_a_new_engine_takes_nothing_over()
    {
        var a = TestEngine.Create();
        var b = TestEngine.Create();
        Assert.Null(Entered());
        // Without an entered engine this constructor has nowhere to put the object, and creating a
        // and b entered neither.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("nowhere"));

        using (a.Enter())
        {
            Assert.Same(a, Entered());
            using (b.Enter()) Assert.Same(b, Entered());
            Assert.Same(a, Entered());

            // Entering the engine already entered changes nothing when either scope ends.
            using (a.Enter()) Assert.Same(a, Entered());
            Assert.Same(a, Entered());

            _ = TestEngine.Create();
            Assert.Same(a, Entered());
            Assert.Same(a, new SceneObject("here").Engine);
        }
        Assert.Null(Entered());
    }

    [Fact]
    public void A_frame_runs_in_its_own_engine_and_gives_the_thread_back_as_it_was()
    {
        var a = TestEngine.Create();
        var b = TestEngine.Create();
        var seen = new List<Platform.Engine>();
        // The scope is needed just to place the probe in b; the frames below run without it.
        using (b.Enter()) new SceneObject("probe").Add<EngineProbe>(p => p.Seen = seen);

        using (a.Enter())
        {
            // The frame of b runs inside the scope of a: the probe must see b, and a must be back
            // afterwards.
            b.RunFrame(TestEngine.Frame);
            Assert.Same(a, Entered());
        }
        b.RunFrame(TestEngine.Frame);
        Assert.Null(Entered());
        Assert.Equal([b, b], seen);

        // A hook that throws in a strict engine leaves the thread as it was too.
        using (b.Enter()) new SceneObject("faulty").Add<Throws>();
        // The hook's exception leaves RunFrame as a HookException, so the engine must be given
        // back on the way out too.
        Assert.Throws<HookException>(() => b.RunFrame(TestEngine.Frame));
        Assert.Null(Entered());
    }

    [Fact]
    public void Engines_on_other_threads_keep_to_their_own()
    {
        const int threads = 4, rounds = 200;
        var engines = Enumerable.Range(0, threads).Select(_ => TestEngine.Create()).ToArray();
        // Each thread counts in its own slot, so no lock is needed. Asserting inside a thread
        // would not do: an exception nobody catches there ends the process.
        var wrong = new int[threads];
        // Holds the threads until each has entered its engine, so that their rounds overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            using var scope = engines[i].Enter();
            start.SignalAndWait();
            for (int r = 0; r < rounds; r++)
            {
                if (new SceneObject($"t{i}.{r}").Engine != engines[i]) wrong[i]++;
                engines[i].RunFrame(TestEngine.Frame);
                if (Platform.Engine.Current != engines[i]) wrong[i]++;
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(new int[threads], wrong);
        // One object per round, so an object that landed in another engine would upset two counts.
        Assert.All(engines, e => Assert.Equal(rounds, e.Objects.Count));
    }

    [Fact]
    public void Class_wide_fields_belong_to_the_engine_entered()
    {
        var a = TestEngine.Create();
        var b = TestEngine.Create();
        DreamAnim dream;
        using (a.Enter())
        {
            Counter.Value = 7;
            dream = CutScenes.Dream();
            // The frame comes before the checks of the dream's static members, and the second
            // engine below does likewise.
            a.RunFrame(TestEngine.Frame);
            Assert.True(DreamAnim.isExist);
            Assert.Same(dream, DreamAnim.Instance);
        }
        using (b.Enter())
        {
            // The 7 written in a does not show here; b starts from the default of int.
            Assert.Equal(0, Counter.Value);
            Assert.False(DreamAnim.isExist);
            Assert.Null(DreamAnim.Instance);
            // The first dream of this engine claims the role here, as the first of the process would.
            var second = CutScenes.Dream();
            b.RunFrame(TestEngine.Frame);
            Assert.Same(second, DreamAnim.Instance);
        }
        using (a.Enter())
        {
            Assert.Equal(7, Counter.Value);
            Assert.Same(dream, DreamAnim.Instance);
        }
        // Outside a scope there is no engine to take the value from, so reading throws instead of
        // giving a default.
        Assert.Throws<InvalidOperationException>(() => Counter.Value);
    }

    private sealed class EngineProbe : Behaviour
    {
        public List<Platform.Engine> Seen = [];

        protected override void Frame() => Seen.Add(Platform.Engine.Current);
    }

    private sealed class Throws : Behaviour
    {
        protected override void Frame() => throw new InvalidOperationException("boom");
    }
}
