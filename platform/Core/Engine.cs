using System.Diagnostics;

namespace Stillhouse.Platform;

/// <summary>The stages of a frame, in the order they run.</summary>
public enum FrameStage
{
    Input,
    Time,
    Start,
    Physics,
    Frame,
    Scheduled,
    Systems,
    EndOfFrame,
}

/// <summary>An engine service that advances with the frame (navigation, animation, audio, ...).</summary>
public interface IEngineSystem
{
    /// <summary>Step 7 of the frame, with the frame's game time.</summary>
    void Advance(float frameTime);

    /// <summary>After a scene's objects were built and awoken.</summary>
    void OnSceneLoaded() { }
}

/// <summary>The physics world's part of a physics step: step the bodies, then report contacts and triggers.</summary>
public interface IPhysicsStepper
{
    void Step(float stepLength);
}

/// <summary>Feeds the virtual controls at the start of every frame (devices, or a script).</summary>
public interface IInputSource
{
    void Poll(Engine engine);
}

/// <summary>
/// One running game: objects, behaviours, clock, scheduler, scenes and services, driven frame by frame by a
/// host. Every frame counts itself first, so input handlers and hooks share one frame number, then runs:
/// input, time, start, physics steps, frame step, scheduled calls and sequences,
/// engine systems, end of frame (destroys, then a requested scene load). Structural changes made while a
/// list is walked are safe: new behaviours are appended and not visited by the walk that is running, and
/// removals happen only at the end of the frame.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _frameList = [];
    private readonly List<Behaviour> _physicsList = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _awakeQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Behaviour> _destroyBehaviourQueue = [];
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroys = [];
    private readonly List<IEngineSystem> _systems = [];
    private readonly Predicate<SceneObject> _objectGone = o => o.IsDestroyed;
    private readonly Predicate<Behaviour> _behaviourGone = b => b.IsDestroyed;
    private readonly long[] _stageTicks = new long[Enum.GetValues<FrameStage>().Length];
    private long _order;
    private int _buildDepth;
    private double _physicsAccumulator;
    private bool _flushing;

    public Engine(IReadOnlyList<SceneDefinition>? buildList = null, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Strict = options.Strict;
        AdsEnabled = !options.NoAds;
        Clock = new GameClock();
        Log = new DebugLog(options.LogCapacity) { EchoToConsole = options.EchoLog, FrameSource = () => Clock.FrameCount };
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Prefs = new PreferenceStore(options.PrefsPath ?? PreferenceStore.DefaultPath(), Log, ownFolder: options.PrefsPath is null);
        Random = new RandomSource(options.Seed);
        Controls = new VirtualControls();
        Ui = new EventSystem(this);
        Scenes = new SceneManager(this, buildList ?? []);
        Environment = new SceneEnvironment(Scenes);
        Physics = new PhysicsWorld(this);
        AddSystem(new NavigationSystem(this));
        AddSystem(new AnimationSystem(this));
        AddSystem(new AudioMixer(this));
        _current = this;
    }

    /// <summary>The engine that is running; behaviours reach it through the static facades.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => _current is not null;

    /// <summary>Tests run strict: an exception in a hook fails the frame instead of being logged.</summary>
    public bool Strict { get; set; }

    /// <summary>Whether advertisement requests show anything (off with the command line's --no-ads).</summary>
    public bool AdsEnabled { get; set; }

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public RandomSource Random { get; }
    public VirtualControls Controls { get; }
    public EventSystem Ui { get; }
    public SceneEnvironment Environment { get; }
    public IInputSource? Input { get; set; }
    public IPhysicsStepper? Physics { get; set; }
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Every object not yet destroyed, in creation order, active or not.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Every behaviour not yet destroyed, in creation order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Ticks (Stopwatch) each stage took in the last frame.</summary>
    public ReadOnlySpan<long> StageTicks => _stageTicks;

    /// <summary>Garbage collections (generation 0) during the last frame.</summary>
    public int FrameCollections { get; private set; }

    public FrameStage Stage { get; private set; } = FrameStage.EndOfFrame;

    /// <summary>Raised with the log line of every exception a hook or a system threw outside strict mode.</summary>
    public event Action<string>? ExceptionLogged;

    /// <summary>Raised when a scene's objects were built and awoken.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    /// <summary>Makes this engine the one the static facades reach (tests run several in turn).</summary>
    public void MakeCurrent() => _current = this;

    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one whole frame of the loop with the real time that passed since the last one.</summary>
    public void RunFrame(double realElapsed)
    {
        _current = this;
        int gcBefore = GC.CollectionCount(0);
        long t = Stopwatch.GetTimestamp();

        Clock.BeginFrame();
        Stage = FrameStage.Input;
        Controls.BeginFrame();
        Input?.Poll(this);
        t = Lap(FrameStage.Input, t);

        Stage = FrameStage.Time;
        Clock.Advance(realElapsed);
        t = Lap(FrameStage.Time, t);

        Stage = FrameStage.Start;
        RunStarts();
        t = Lap(FrameStage.Start, t);

        Stage = FrameStage.Physics;
        RunPhysics();
        t = Lap(FrameStage.Physics, t);

        Stage = FrameStage.Frame;
        int count = _frameList.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _frameList[i];
            if (b.Started && b.IsLive) Call(b, Hook.Frame);
        }
        t = Lap(FrameStage.Frame, t);

        Stage = FrameStage.Scheduled;
        Scheduler.RunDue();
        Sequences.ResumeFrameWaits();
        t = Lap(FrameStage.Scheduled, t);

        Stage = FrameStage.Systems;
        foreach (var system in _systems)
        {
            try { system.Advance(Clock.FrameTime); }
            catch (Exception ex) when (!Strict) { LogException($"{system.GetType().Name}.Advance: {ex.GetType().Name}: {ex.Message}"); }
        }
        t = Lap(FrameStage.Systems, t);

        Stage = FrameStage.EndOfFrame;
        EndOfFrame();
        Lap(FrameStage.EndOfFrame, t);
        FrameCollections = GC.CollectionCount(0) - gcBefore;
    }

    private long Lap(FrameStage stage, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _stageTicks[(int)stage] = now - since;
        return now;
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startQueue.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || !b.IsLive) continue;
            b.Started = true;
            b.StartPending = false;
            Call(b, Hook.Start);
        }
        // Those not live stay queued until they are; those added during the pass start next frame.
        _startQueue.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    private void RunPhysics()
    {
        _physicsAccumulator += Clock.FrameTime;
        double step = Clock.StepLength;
        if (step <= 0) return;
        while (_physicsAccumulator + GameClock.Epsilon >= step)
        {
            _physicsAccumulator -= step;
            Clock.PhysicsStepCount++;
            Clock.InPhysicsStep = true;
            try
            {
                int count = _physicsList.Count;
                for (int i = 0; i < count; i++)
                {
                    var b = _physicsList[i];
                    if (b.Started && b.IsLive) Call(b, Hook.PhysicsStep);
                }
                Physics?.Step(Clock.StepLength);
                Sequences.ResumePhysicsWaits();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        Clock.StepFraction = (float)Math.Clamp(_physicsAccumulator / step, 0, 1);
    }

    private void EndOfFrame()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Clock.HasCome(due))
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        FlushDestroys();
        Scenes.CarryOutPendingLoad();
    }

    // ---- structure -------------------------------------------------------------------------------

    internal long NextOrder() => ++_order;

    internal long Register(SceneObject obj)
    {
        _objects.Add(obj);
        return NextOrder();
    }

    /// <summary>While building (a scene load or a copy), Awake waits until the whole build is in place.</summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake and enable in creation order; anything created by an Awake joins this pass.
        for (int i = 0; i < _awakeQueue.Count; i++) Wake(_awakeQueue[i]);
        _awakeQueue.Clear();
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        _behaviours.Add(b);
        var hooks = HookTable.Of(b.GetType());
        if ((hooks & Hook.Frame) != 0) _frameList.Add(b);
        if ((hooks & Hook.PhysicsStep) != 0) _physicsList.Add(b);
        if (_buildDepth > 0) _awakeQueue.Add(b);
        else Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.IsDestroyed || b.Awoken || !b.SceneObject.ActiveInHierarchy) return;
        b.Awoken = true;
        Call(b, Hook.Awake);
        if (b.IsLive) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        Call(b, Hook.OnEnabled);
        if (!b.Started && !b.StartPending && b.IsLive)
        {
            b.StartPending = true;
            _startQueue.Add(b);
        }
    }

    internal void OnEnabledChanged(Behaviour b, bool wasLive)
    {
        if (!b.Awoken) return;
        bool live = b.IsLive;
        if (live && !wasLive) Enable(b);
        else if (!live && wasLive) Call(b, Hook.OnDisabled);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (active)
        {
            if (_buildDepth > 0)
            {
                foreach (var b in obj.Behaviours)
                    if (!b.Awoken && !_awakeQueue.Contains(b)) _awakeQueue.Add(b);
                foreach (var b in obj.Behaviours)
                    if (b.Awoken && b.IsLive) Enable(b);
                return;
            }
            // Snapshot by index: an Awake may add behaviours to this object.
            for (int i = 0; i < obj.Behaviours.Count; i++)
            {
                var b = obj.Behaviours[i];
                if (!b.Awoken) Wake(b);
                else if (b.IsLive) Enable(b);
            }
        }
        else
        {
            for (int i = 0; i < obj.Behaviours.Count; i++)
            {
                var b = obj.Behaviours[i];
                if (b.Awoken && b.Enabled && !b.IsDestroyed) Call(b, Hook.OnDisabled);
            }
            Sequences.StopAllOn(obj);
        }
    }

    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (!obj.Exists()) return;
        if (delay > 0)
        {
            _delayedDestroys.Add((obj, Clock.Now + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Behaviour? behaviour)
    {
        if (!behaviour.Exists() || _destroyBehaviourQueue.Contains(behaviour)) return;
        _destroyBehaviourQueue.Add(behaviour);
    }

    /// <summary>Carries out every destroy asked for; hooks run here may ask for more, which are carried out too.</summary>
    internal void FlushDestroys()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            while (_destroyQueue.Count > 0 || _destroyBehaviourQueue.Count > 0)
            {
                for (int i = 0; i < _destroyBehaviourQueue.Count; i++) DestroyNow(_destroyBehaviourQueue[i]);
                _destroyBehaviourQueue.Clear();
                for (int i = 0; i < _destroyQueue.Count; i++)
                {
                    var obj = _destroyQueue[i];
                    if (obj.IsDestroyed) continue;
                    obj.Parent?.Transform.DetachChildForDestroy(obj.Transform);
                    DestroyHierarchy(obj);
                }
                _destroyQueue.Clear();
            }
        }
        finally
        {
            _flushing = false;
        }
        Compact();
    }

    private void DestroyHierarchy(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children) DestroyHierarchy(child.SceneObject);
        for (int i = 0; i < obj.Behaviours.Count; i++) DestroyNow(obj.Behaviours[i], detach: false);
        obj.IsDestroyed = true;
        Sequences.StopAllOn(obj);
    }

    private void DestroyNow(Behaviour b, bool detach = true)
    {
        if (b.IsDestroyed) return;
        if (b.IsLive) Call(b, Hook.OnDisabled);
        if (b.Awoken) Call(b, Hook.OnDestroyed);
        b.IsDestroyed = true;
        Sequences.StopAll(b);
        if (detach) b.SceneObject.RemoveBehaviour(b);
    }

    private void Compact()
    {
        _objects.RemoveAll(_objectGone);
        _behaviours.RemoveAll(_behaviourGone);
        _frameList.RemoveAll(_behaviourGone);
        _physicsList.RemoveAll(_behaviourGone);
        _startQueue.RemoveAll(_behaviourGone);
        Scheduler.DropDestroyed();
        Sequences.DropStopped();
    }

    /// <summary>Destroys every object except those that survive scene loads, at once.</summary>
    internal void DestroyAllExcept(Func<SceneObject, bool> keep)
    {
        foreach (var obj in _objects)
            if (obj.Parent is null && !keep(obj)) Destroy(obj);
        FlushDestroys();
        _delayedDestroys.RemoveAll(d => d.Obj.IsDestroyed);
        _physicsAccumulator = 0;
    }

    internal void RaiseSceneLoaded(SceneDefinition scene)
    {
        foreach (var system in _systems) system.OnSceneLoaded();
        SceneLoaded?.Invoke(scene);
    }

    // ---- hooks -----------------------------------------------------------------------------------

    private void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.CallAwake(); break;
                case Hook.OnEnabled: b.CallOnEnabled(); break;
                case Hook.Start: b.CallStart(); break;
                case Hook.Frame: b.CallFrame(); break;
                case Hook.PhysicsStep: b.CallPhysicsStep(); break;
                case Hook.OnDisabled: b.CallOnDisabled(); break;
                case Hook.OnDestroyed: b.CallOnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            Report(b, hook.ToString(), ex);
        }
    }

    /// <summary>Runs a scheduled call or a bound operation with the engine's exception policy.</summary>
    internal void Invoke(Behaviour target, string operation, Action<Behaviour> invoker)
    {
        try { invoker(target); }
        catch (Exception ex) { Report(target, operation, ex); }
    }

    internal void Report(Behaviour b, string where, Exception ex)
    {
        if (Strict)
        {
            if (ex is HookException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
            throw new HookException($"{b}.{where} threw {ex.GetType().Name}: {ex.Message}", ex);
        }
        LogException($"{b}.{where}: {ex.GetType().Name}: {ex.Message}");
    }

    private void LogException(string line)
    {
        Log.Write(line);
        ExceptionLogged?.Invoke(line);
    }

    /// <summary>Delivers a trigger, contact or controller event to every live behaviour of an object.</summary>
    public void Dispatch<TArg>(SceneObject obj, TArg arg, Action<Behaviour, TArg> hook, string hookName)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsLive) continue;
            try { hook(b, arg); }
            catch (Exception ex) { Report(b, hookName, ex); }
        }
    }

    public static readonly Action<Behaviour, Collider> TriggerEnter = static (b, c) => b.CallTriggerEnter(c);
    public static readonly Action<Behaviour, Collider> TriggerStay = static (b, c) => b.CallTriggerStay(c);
    public static readonly Action<Behaviour, Collider> TriggerExit = static (b, c) => b.CallTriggerExit(c);
    public static readonly Action<Behaviour, Contact> ContactBegan = static (b, c) => b.CallContact(c);
    public static readonly Action<Behaviour, ControllerHit> ControllerHitHook = static (b, h) => b.CallControllerHit(h);
}

/// <summary>Options a host gives the engine.</summary>
public sealed record EngineOptions
{
    public bool Strict { get; init; }
    public int? Seed { get; init; }
    public string? PrefsPath { get; init; }
    public bool EchoLog { get; init; }
    public bool NoAds { get; init; }
    public int LogCapacity { get; init; } = 512;
}

/// <summary>An exception from a hook, raised instead of logged when the engine runs strict.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
