/*
 * Checks what one call of RunFrame does and in which order: starts, physics steps, frame hooks,
 * and sequences resumed between them. Recorder behaviours write their hooks to a shared journal,
 * which a test clears before the part it wants to see. Frame times are passed in by hand, so the
 * number of physics steps and the game time can be worked out exactly; a frame time of 0 gives a
 * frame without physics. The clock tests read counters before and after a frame, and the last test
 * covers hooks that throw.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Adds a second recorder to its own object from inside its first Frame; the null check keeps
    /// later frames from adding more.
    /// </summary>
    private sealed class Spawner : Recorder
    {
        public Recorder? Spawned;

        protected override void Frame()
        {
            base.Frame();
            if (Spawned is null) Spawned = SceneObject.Add<Recorder>(r => { r.Journal = Journal; r.Label = "late"; });
        }
    }

    /// <summary>
    /// Its Start sets off a scheduled call and a sequence, so that one journal shows where both
    /// fall among the stages.
    /// </summary>
    private sealed class SequenceUser : Recorder
    {
        protected override void Start()
        {
            base.Start();
            Schedule(nameof(Ping), 0);
            StartSequence(Body());
        }

        private IEnumerator<Wait> Body()
        {
            Journal.Add("seq.begin");
            // Resumed after the physics step of the same frame, as the step has not run yet when
            // this wait begins.
            yield return Wait.PhysicsStep;
            Journal.Add("seq.afterStep");
            // This wait begins during the physics stage, before the Frame hooks, but still lasts
            // until after Frame of the next engine frame.
            yield return Wait.Frame;
            Journal.Add("seq.afterFrame");
        }
    }

    [Fact]
    public void One_frame_runs_its_stages_in_order()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        obj.Add<SequenceUser>(r => r.Journal = journal);
        Assert.Equal(["Awake", "OnEnabled"], journal);

        journal.Clear();
        engine.RunFrame(0.02); // exactly one physics step
        Assert.Equal(["Start", "seq.begin", "PhysicsStep", "seq.afterStep", "Frame", "Ping@1"], journal);

        journal.Clear();
        // With no time passing there is no physics step, yet Frame runs and the waiting sequence
        // goes on.
        engine.RunFrame(0.0);
        Assert.Equal(["Frame", "seq.afterFrame"], journal);
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_starts_in_the_next_one()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var journal = new List<string>();
        var spawner = new SceneObject("s").Add<Spawner>(r => { r.Journal = journal; r.Label = "s"; });
        engine.RunFrame(0);
        // The late one is awoken and enabled inside the Add call, but gets neither Start nor Frame
        // in this frame.
        Assert.Equal(["s.Awake", "s.OnEnabled", "s.Start", "s.Frame", "late.Awake", "late.OnEnabled"], journal);
        journal.Clear();
        engine.RunFrame(0);
        // Starts come before the Frame hooks, so the late one starts ahead of s although it runs
        // after it.
        Assert.Equal(["late.Start", "s.Frame", "late.Frame"], journal);
    }

    [Fact]
    public void Behaviours_run_in_creation_order_and_disabled_ones_get_no_frame()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var journal = new List<string>();
        var a = new SceneObject("a").Add<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        var b = new SceneObject("b").Add<Recorder>(r => { r.Journal = journal; r.Label = "b"; });
        var c = new SceneObject("c").Add<Recorder>(r => { r.Journal = journal; r.Label = "c"; });
        engine.RunFrame(0);
        journal.Clear();

        b.Enabled = false;
        engine.RunFrame(0);
        // OnDisabled was written when Enabled was set, before the frame began.
        Assert.Equal(["b.OnDisabled", "a.Frame", "c.Frame"], journal);

        journal.Clear();
        c.SceneObject.SetActive(false);
        b.Enabled = true;
        engine.RunFrame(0);
        // b does not start a second time and keeps its place after a.
        Assert.Equal(["c.OnDisabled", "b.OnEnabled", "a.Frame", "b.Frame"], journal);
        Assert.True(a.IsLive && b.IsLive && !c.IsLive);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivation_wakes_a_never_active_child()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        // Switched off before the child exists, so the child has not been active for a moment.
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        child.Add<Recorder>(r => { r.Journal = journal; r.Label = "child"; });
        engine.RunFrame(0);
        Assert.Empty(journal); // never active: not even awoken
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch; ActiveInHierarchy also takes in its parents.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        engine.RunFrame(0);
        Assert.Equal(["child.Awake", "child.OnEnabled", "child.Start", "child.Frame"], journal);

        journal.Clear();
        parent.SetActive(false);
        engine.RunFrame(0);
        Assert.Equal(["child.OnDisabled"], journal);
    }

    /// <summary>
    /// A step is 0.02 s, and what is left over carries into the next frame. At 0.05 s a frame holds
    /// 2.5 steps: 2 run, the half is kept, then 3 run. At the cap of 1/3 s it holds 16.67, which
    /// gives 16, 17, 17 and again 16.
    /// </summary>
    public static TheoryData<double, int[]> StepPatterns => new()
    {
        // frame time -> physics steps in each of the first frames
        { 1.0 / 60, [0, 1, 1, 1, 1, 1, 0] },  // 50 steps in 60 frames
        { 0.02, [1, 1, 1, 1] },
        { 0.05, [2, 3, 2, 3] },
        { 5.0, [16, 17, 17, 16] },            // a stall is capped at 1/3 s
        { 0.0, [0, 0] },
    };

    /// <summary>
    /// Counts the steps of each frame as a difference of the clock's running total, so an error in
    /// the carried rest shows in the frame where it occurs.
    /// </summary>
    [Theory, MemberData(nameof(StepPatterns))]
    public void The_physics_accumulator_runs_zero_one_or_several_steps(double frameTime, int[] expected)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var steps = new List<int>();
        foreach (var _ in expected)
        {
            long before = engine.Clock.PhysicsStepCount;
            engine.RunFrame(frameTime);
            steps.Add((int)(engine.Clock.PhysicsStepCount - before));
        }
        Assert.Equal(expected, steps);
    }

    /// <summary>
    /// The cap works twice: on the real time, then on the scaled time. For 5 s at scale 0.5, 1/3 s
    /// is halved to 1/6 s; for 1/60 s at scale 20 the result just reaches 1/3 s, and larger scales
    /// get no further.
    /// </summary>
    public static TheoryData<float, double, float> ScaledFrames => new()
    {
        // time scale, real frame time -> game time of the frame
        { 2f, 1.0 / 60, 1f / 30 },
        { 0.5f, 5.0, 1f / 6 },                 // the stall is capped first, then scaled
        { 20f, 1.0 / 60, 1f / 3 },
        { 1e4f, 1.0 / 60, 1f / 3 },            // beyond the cap: no more game time than a stall gets
        { 1e6f, 1.0 / 60, 1f / 3 },
        { float.MaxValue, 1.0 / 60, 1f / 3 },
    };

    [Theory, MemberData(nameof(ScaledFrames))]
    public void A_frame_gets_at_most_a_third_of_a_second_of_game_time_whatever_the_time_scale(float scale, double frameTime, float expected)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        engine.Clock.Scale = scale;
        var steps = new List<long>();
        for (int i = 0; i < 3; i++)
        {
            long before = engine.Clock.PhysicsStepCount;
            engine.RunFrame(frameTime);
            steps.Add(engine.Clock.PhysicsStepCount - before);
            Assert.Equal(expected, engine.Clock.FrameTime, 6);
        }
        Assert.Equal(3 * expected, engine.Clock.Now, 5);
        // 1/3 s holds 16.67 steps of 0.02 s, so with the carried rest a frame runs 17 at most.
        Assert.All(steps, s => Assert.InRange(s, 0, 17));
        // The cap limits the frame's game time and leaves the scale as it was set.
        Assert.Equal(scale, engine.Clock.Scale);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_frames()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var journal = new List<string>();
        new SceneObject("o").Add<Recorder>(r => r.Journal = journal);
        // These three frames count too, hence 33 in FrameCount at the end.
        engine.Run(3);
        engine.Clock.Scale = 0;
        double now = engine.Clock.Now;
        long steps = engine.Clock.PhysicsStepCount;
        journal.Clear();
        engine.Run(30);
        Assert.Equal(now, engine.Clock.Now);
        Assert.Equal(steps, engine.Clock.PhysicsStepCount);
        Assert.Equal(30, journal.Count(j => j == "Frame"));
        Assert.Equal(0f, engine.Clock.FrameTime);
        Assert.Equal(33, engine.Clock.FrameCount);
    }

    private sealed class Thrower : Behaviour
    {
        public int Frames;

        protected override void Frame()
        {
            // Counted before the throw, so the number shows how often the hook was called, not how
            // often it finished.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on_unless_strict()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        engine.Strict = false;
        var journal = new List<string>();
        // Added before the good one, so its exception comes first in each frame and the recorder
        // proves that the frame went on.
        var thrower = new SceneObject("bad").Add<Thrower>();
        new SceneObject("good").Add<Recorder>(r => r.Journal = journal);
        engine.Run(3);
        Assert.Equal(3, thrower.Frames);
        Assert.Equal(3, journal.Count(j => j == "Frame"));
        // The first one with its stack trace, the two after it as one line, counted.
        var lines = engine.Log.Entries().Where(e => e.Text.Contains("boom")).ToList();
        // Three throws make two entries: the first carries the stack trace, and the repeats share
        // an entry with a count of 2.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("bad/Thrower.Frame: InvalidOperationException: boom", lines[0].Text);
        Assert.Contains("at Stillhouse.Tests.", lines[0].Text);
        Assert.Equal(("bad/Thrower.Frame: InvalidOperationException: boom", 2), (lines[1].Text, lines[1].Count));

        engine.Strict = true;
        // Strict takes effect from the next frame: the same hook now ends RunFrame with an
        // exception that names object and type.
        var ex = Assert.Throws<HookException>(() => engine.RunFrame(TestEngine.Frame));
        Assert.Contains("bad/Thrower", ex.Message);
    }
}
