/*
 * Tests the two ways of running code later, calls scheduled by method name and sequences that
 * yield waits, by stepping the engine by hand and comparing a journal. Setup makes an engine and
 * an object with a Timeline; each test then enters the engine's scope again, schedules or starts
 * work, and advances time with RunUntil, Run or RunFrame. Most entries in Events carry the game
 * time or frame number, so one comparison checks both order and moment.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class SchedulingTests
{
    private sealed class Timeline : Behaviour
    {
        public readonly List<string> Events = [];

        public void A() => Events.Add($"A@{GameTime.Now:0.###}");
        public void B() => Events.Add($"B@{GameTime.Now:0.###}");
        private void Hidden() => Events.Add("Hidden");

        public IEnumerator<Wait> Steps()
        {
            Events.Add("0");
            yield return Wait.Seconds(1);
            Events.Add($"1@{GameTime.Now:0.###}");
            yield return Wait.Seconds(1);
            Events.Add($"2@{GameTime.Now:0.###}");
        }

        /// <summary>
        /// Read afresh at each check, since the lambda in Gated captures the behaviour and not the
        /// value.
        /// </summary>
        public bool Gate;

        public IEnumerator<Wait> Gated()
        {
            yield return Wait.Until(() => Gate);
            Events.Add($"open@{GameTime.FrameCount}");
        }
    }

    /// <summary>
    /// The scope entered here ends on return, which is why callers enter the engine again.
    /// </summary>
    private static (Platform.Engine, Timeline) Setup()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var t = new SceneObject("t").Add<Timeline>();
        return (engine, t);
    }

    [Fact]
    public void Scheduled_calls_run_when_due_and_in_schedule_order_at_equal_times()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        // B goes in before A at the same 0.5 s, so the expected order can't come from sorting
        // names. The 0.25 s call is added later yet runs before both.
        t.Schedule(nameof(Timeline.B), 0.5f);
        t.Schedule(nameof(Timeline.A), 0.5f);
        t.Schedule(nameof(Timeline.A), 0.25f);
        t.Schedule("Hidden", 0.1f); // private operations can be scheduled too
        engine.RunUntil(1.0);
        Assert.Equal(["Hidden", "A@0.25", "B@0.5", "A@0.5"], t.Events);
    }

    [Fact]
    public void Scheduling_again_adds_a_call_and_cancel_drops_all_of_that_name()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        t.Schedule(nameof(Timeline.A), 1);
        t.Schedule(nameof(Timeline.A), 2);
        t.Schedule(nameof(Timeline.B), 1);
        Assert.True(t.IsScheduled(nameof(Timeline.A)));
        engine.RunUntil(0.5);
        // At 0.5 nothing was due yet, so both calls of A, at 1 and 2, are still there to be
        // dropped.
        t.CancelScheduled(nameof(Timeline.A));
        Assert.False(t.IsScheduled(nameof(Timeline.A)));
        engine.RunUntil(3);
        Assert.Equal(["B@1"], t.Events);

        // The time is now 3, so both new calls fall due at 3.5; neither replaces the other.
        t.Events.Clear();
        t.Schedule(nameof(Timeline.A), 0.5f);
        t.Schedule(nameof(Timeline.A), 0.5f);
        engine.RunUntil(4);
        Assert.Equal(2, t.Events.Count);
    }

    [Fact]
    public void An_unknown_operation_is_logged_not_thrown()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        t.Schedule("NoSuchThing", 0);
        engine.Run(2);
        Assert.Contains(engine.Log.Entries(), e => e.Text.Contains("NoSuchThing"));
    }

    [Fact]
    public void Scheduled_calls_and_waits_stand_still_at_time_scale_zero()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        t.Schedule(nameof(Timeline.A), 1);
        t.StartSequence(t.Steps());
        Assert.Equal(["0"], t.Events); // the body ran at once to its first wait
        engine.RunUntil(0.5);
        // Half of the first second is used up. The 600 frames at scale zero must use none of the
        // rest, so the call still comes at 1.
        engine.Clock.Scale = 0;
        engine.Run(600);
        Assert.Equal(["0"], t.Events);
        engine.Clock.Scale = 1;
        engine.RunUntil(2.5);
        Assert.Equal(["0", "A@1", "1@1", "2@2"], t.Events);
    }

    [Fact]
    public void Until_waits_resume_the_frame_after_the_condition_holds_and_not_before_the_next_frame()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        t.Gate = true;
        t.StartSequence(t.Gated());
        Assert.Empty(t.Events); // first checked in a later frame, even when already true
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(["open@1"], t.Events);
    }

    [Fact]
    public void Deactivating_stops_sequences_but_scheduled_calls_keep_their_schedule()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        var seq = t.StartSequence(t.Steps());
        t.Schedule(nameof(Timeline.A), 1);
        engine.RunUntil(0.5);
        t.SceneObject.SetActive(false);
        Assert.False(seq.IsRunning);
        // The call due at 1 runs while the object is inactive; the sequence's steps at 1 and 2
        // don't.
        engine.RunUntil(3);
        t.SceneObject.SetActive(true);
        // Activating again must not revive the stopped sequence, so no further step appears.
        engine.Run(2);
        Assert.Equal(["0", "A@1"], t.Events);
    }

    [Fact]
    public void Destroying_drops_scheduled_calls_and_sequences()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        var seq = t.StartSequence(t.Steps());
        t.Schedule(nameof(Timeline.A), 1);
        Scene.Destroy(t.SceneObject);
        engine.RunFrame(TestEngine.Frame);
        Assert.False(seq.IsRunning);
        Assert.Equal(0, engine.Scheduler.PendingCount);
        // Running past 1 and 2 shows that neither the call nor a wait was left behind.
        engine.RunUntil(3);
        Assert.Equal(["0"], t.Events);
    }

    [Fact]
    public void A_stopped_sequence_does_not_resume_and_a_sequence_on_an_inactive_object_does_not_start()
    {
        var (engine, t) = Setup();
        using var scope = engine.Enter();
        var seq = t.StartSequence(t.Steps());
        t.StopSequence(seq);
        engine.RunUntil(3);
        Assert.Equal(["0"], t.Events);

        t.SceneObject.SetActive(false);
        // Not even the part before the first wait runs, or Events would hold a second "0".
        var idle = t.StartSequence(t.Steps());
        Assert.False(idle.IsRunning);
        Assert.Equal(["0"], t.Events);
    }
}
