namespace Stillhouse.Platform;

/// <summary>A running timed sequence of a behaviour.</summary>
public sealed class Sequence
{
    /// <summary>The hook named when a sequence's finally block throws as it is stopped.</summary>
    public const string StopHook = "sequence stop";

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current { get; set; }
    internal double WaitStart { get; set; }
    internal int YieldFrame { get; set; }
    internal long YieldStep { get; set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Stopping runs the body's finally blocks: what they throw is the owner's fault, reported as a hook's is.
        try { Routine.Dispose(); }
        catch (Exception ex) { Owner.SceneObject.Engine.Report(Owner, StopHook, ex); }
    }

    internal void Finish() => IsRunning = false;
}

/// <summary>Runs timed sequences; a yielded wait is first checked in the frame after it was yielded.</summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = [];
    private readonly Predicate<Sequence> _isStopped = s => !s.IsRunning;

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Write($"{owner}: cannot start a sequence while the object is inactive");
            sequence.Finish();
            return sequence;
        }
        if (Advance(sequence)) _running.Add(sequence);
        return sequence;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.SceneObject == obj) s.Stop();
    }

    /// <summary>At <see cref="FrameStage.Scheduled"/>: resumes sequences whose frame, time or condition wait is over.</summary>
    internal void ResumeFrameWaits()
    {
        var clock = _engine.Clock;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning || s.YieldFrame >= clock.FrameCount) continue;
            var wait = s.Current;
            bool ready = wait.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => clock.HasCome(s.WaitStart + wait.Duration),
                WaitKind.Until => Check(s, wait.Condition!),
                _ => false,
            };
            if (ready && !Advance(s)) s.Finish();
        }
        _running.RemoveAll(_isStopped);
    }

    /// <summary>After each physics step: resumes sequences waiting for one.</summary>
    internal void ResumePhysicsWaits()
    {
        long step = _engine.Clock.PhysicsStepCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Current.Kind == WaitKind.PhysicsStep && s.YieldStep < step && !Advance(s)) s.Finish();
        }
    }

    internal void DropStopped() => _running.RemoveAll(_isStopped);

    private bool Check(Sequence s, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            _engine.Report(s.Owner, "sequence condition", ex);
            s.Stop();
            return false;
        }
    }

    /// <summary>Runs the body to its next wait; false when it has ended.</summary>
    private bool Advance(Sequence s)
    {
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception ex)
        {
            _engine.Report(s.Owner, "sequence", ex);
            s.Stop();
            return false;
        }
        if (!more || !s.IsRunning)
        {
            s.Finish();
            return false;
        }
        s.Current = s.Routine.Current;
        s.WaitStart = _engine.Clock.Now;
        s.YieldFrame = _engine.Clock.FrameCount;
        s.YieldStep = _engine.Clock.PhysicsStepCount;
        return true;
    }
}
