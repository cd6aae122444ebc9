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
    /// <summary>At <see cref="FrameStage.Systems"/>, with the frame's game time.</summary>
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
public sealed partial class Engine
{
    private readonly List<SceneObject> _objects = [];
    private readonly BehaviourRegistry _registry = new();
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _awakeQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Behaviour> _destroyBehaviourQueue = [];
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroys = [];
    private readonly List<IEngineSystem> _systems = [];
    private readonly HashSet<(Type Source, string Where)> _traced = [];
    private readonly Predicate<SceneObject> _objectGone = o => o.IsDestroyed;
    private readonly long[] _stageTicks = new long[Enum.GetValues<FrameStage>().Length];
    private long _order;
    private int _buildDepth;
    private double _physicsAccumulator;
    private bool _flushing;
    private bool _objectsDestroyed;

    public Engine(IReadOnlyList<SceneDefinition>? buildList = null, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Strict = options.Strict;
        AdsEnabled = !options.NoAds;
        Clock = new GameClock();
        Log = new DebugLog(options.LogCapacity) { EchoToConsole = options.EchoLog, FrameSource = () => Clock.FrameCount };
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Prefs = new PreferenceStore(options.PrefsPath ?? throw new ArgumentException("The host gives the preference file (EngineOptions.PrefsPath).", nameof(options)), Log,
            ownFolder: options.PrefsInOwnFolder);
        Random = new RandomSource(options.Seed);
        Controls = new VirtualControls();
        Ui = new EventSystem(this);
        Scenes = new SceneManager(this, buildList ?? []);
        Environment = new SceneEnvironment(Scenes);
        Physics = new PhysicsWorld(this);
        AddSystem(new NavigationSystem(this));
        AddSystem(new AnimationSystem(this));
        AddSystem(new AudioMixer(this));
        // After the mixer, so that they see the voices this frame left playing.
        AddSystem(new Captions(this));
        AddSystem(new Toasts(this));
        CountEngine();
    }

    /// <summary>Tests run strict: an exception in a hook fails the frame instead of being logged.</summary>
    public bool Strict { get; set; }

    /// <summary>Whether advertisement requests show anything (off with the command line's --no-ads).</summary>
    public bool AdsEnabled { get; set; }

    /// <summary>The game asked to end (the title's Quit); a window host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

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
    public BehaviourList<Behaviour> Behaviours => _registry.All;

    /// <summary>
    /// Every behaviour of the type, of a type derived from it or implementing it, not yet destroyed, in creation
    /// order, enabled or not. The engine's own list: read it, test <see cref="Behaviour.IsActiveAndEnabled"/> or
    /// <see cref="Behaviour.IsLive"/> as you need, and keep it (it stays up to date).
    /// </summary>
    public BehaviourList<T> BehavioursOf<T>() where T : class => _registry.Of<T>();

    /// <summary>How many times the end of a frame closed up the lists after destroys.</summary>
    internal int Compactions => _registry.Compactions;

    /// <summary>Ticks (Stopwatch) each stage took in the last frame.</summary>
    public ReadOnlySpan<long> StageTicks => _stageTicks;

    /// <summary>Garbage collections (generation 0) during the last frame.</summary>
    public int FrameCollections { get; private set; }

    public FrameStage Stage { get; private set; } = FrameStage.EndOfFrame;

    /// <summary>Raised with the log line of every exception a hook or a system threw outside strict mode.</summary>
    public event Action<string>? ExceptionLogged;

    /// <summary>Raised when a scene's objects were built and awoken.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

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
        using var scope = Enter();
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
        var frameList = _registry.FrameHooks;
        int count = frameList.Count;
        for (int i = 0; i < count; i++)
        {
            var b = frameList[i];
            if (b.IsRunning) Call(b, Hook.Frame);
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
            catch (Exception ex) when (!Strict) { LogException(system.GetType(), "Advance", $"{system.GetType().Name}.Advance: {ex.GetType().Name}: {ex.Message}", ex); }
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
            if (b.Stage != LifeStage.Starting || !b.IsLive) continue;
            b.MoveTo(LifeStage.Running);
            Call(b, Hook.Start);
        }
        // Those not live stay queued until they are; those added during the pass start next frame.
        _startQueue.RemoveAll(static b => b.Stage != LifeStage.Starting);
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
                var physicsList = _registry.PhysicsHooks;
                int count = physicsList.Count;
                for (int i = 0; i < count; i++)
                {
                    var b = physicsList[i];
                    if (b.IsRunning) Call(b, Hook.PhysicsStep);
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
        _registry.Add(b);
        if (_buildDepth > 0) _awakeQueue.Add(b);
        else Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.Stage != LifeStage.Created || !b.SceneObject.ActiveInHierarchy) return;
        b.MoveTo(LifeStage.Awoken);
        Call(b, Hook.Awake);
        if (b.IsLive) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        Call(b, Hook.OnEnabled);
        if (b.Stage == LifeStage.Awoken && b.IsLive)
        {
            b.MoveTo(LifeStage.Starting);
            _startQueue.Add(b);
        }
    }

    internal void OnEnabledChanged(Behaviour b, bool wasLive)
    {
        if (!b.HasAwoken) return;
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
                    if (b.Stage == LifeStage.Created && !_awakeQueue.Contains(b)) _awakeQueue.Add(b);
                foreach (var b in obj.Behaviours)
                    if (b.IsLive) Enable(b);
                return;
            }
            // Snapshot by index: an Awake may add behaviours to this object.
            for (int i = 0; i < obj.Behaviours.Count; i++)
            {
                var b = obj.Behaviours[i];
                if (b.Stage == LifeStage.Created) Wake(b);
                else if (b.IsLive) Enable(b);
            }
        }
        else
        {
            for (int i = 0; i < obj.Behaviours.Count; i++)
            {
                var b = obj.Behaviours[i];
                if (b.HasAwoken && b.Enabled) Call(b, Hook.OnDisabled);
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
        _objectsDestroyed = true;
        Sequences.StopAllOn(obj);
    }

    private void DestroyNow(Behaviour b, bool detach = true)
    {
        if (b.IsDestroyed) return;
        if (b.IsLive) Call(b, Hook.OnDisabled);
        if (b.HasAwoken) Call(b, Hook.OnDestroyed);
        b.MoveTo(LifeStage.Destroyed);
        _registry.MarkRemoved(b);
        Sequences.StopAll(b);
        if (detach) b.SceneObject.RemoveBehaviour(b);
    }

    /// <summary>Closes up the lists after destroys; a frame that destroyed nothing has nothing to close up.</summary>
    private void Compact()
    {
        Sequences.DropStopped();
        if (!_registry.HasRemovals && !_objectsDestroyed) return;
        if (_objectsDestroyed) _objects.RemoveAll(_objectGone);
        _objectsDestroyed = false;
        _registry.Compact();
        _startQueue.RemoveAll(static b => b.IsDestroyed);
        Scheduler.DropDestroyed();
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
        LogException(b.GetType(), where, $"{b}.{where}: {ex.GetType().Name}: {ex.Message}", ex);
    }

    // The first exception of each (type, hook) keeps its whole trace in the log, to find where it came from; later
    // ones stay one line each, so a hook that throws every frame does not bury the rest.
    private void LogException(Type source, string where, string line, Exception ex)
    {
        Log.Write(_traced.Add((source, where)) ? $"{line}{System.Environment.NewLine}{ex}" : line);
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

    /// <summary>The preference file; required (hosts name it after the program, tests use a throw-away one).</summary>
    public string? PrefsPath { get; init; }

    /// <summary>The preference file is the game's own default one, in its own folder (set aside when it is not ours).</summary>
    public bool PrefsInOwnFolder { get; init; }

    public bool EchoLog { get; init; }
    public bool NoAds { get; init; }
    public int LogCapacity { get; init; } = 512;
}

/// <summary>An exception from a hook, raised instead of logged when the engine runs strict.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
