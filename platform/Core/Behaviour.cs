namespace Stillhouse.Platform;

/// <summary>
/// A piece of logic attached to a scene object. The engine calls its hooks; see
/// <see cref="Engine"/> for the frame order.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsLive;
            _enabled = value;
            if (SceneObject is not null) SceneObject.Engine.OnEnabledChanged(this, wasLive);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, awoken and not destroyed.</summary>
    public bool IsLive => _enabled && HasAwoken && SceneObject.ActiveInHierarchy;

    /// <summary>What queries see: enabled, on an active object, not destroyed (awoken or about to be).</summary>
    public bool IsActiveAndEnabled => _enabled && Stage != LifeStage.Destroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>Its Start has run and it is not destroyed: what it looks up at start is there.</summary>
    public bool HasStarted => Stage == LifeStage.Running;

    internal long Order { get; private set; }

    internal LifeStage Stage { get; private set; }

    /// <summary>Awake has been called (it may be running) and the behaviour is not destroyed.</summary>
    internal bool HasAwoken => Stage is > LifeStage.Created and < LifeStage.Destroyed;

    /// <summary>Gets Frame and PhysicsStep: started, enabled, on an active object.</summary>
    internal bool IsRunning => Stage == LifeStage.Running && _enabled && SceneObject.ActiveInHierarchy;

    /// <summary>The lists of the engine's registry this behaviour is in, by its type.</summary>
    internal BehaviourList[] Lists { get; set; } = [];

    /// <summary>Moves to the next stage; any other move is a fault of the engine, not of the game.</summary>
    internal void MoveTo(LifeStage next)
    {
        if (!LifeStages.CanMove(Stage, next))
            throw new InvalidOperationException($"{this}: a behaviour that is {Stage} cannot become {next}.");
        Stage = next;
    }

    internal void Bind(SceneObject owner, long order)
    {
        SceneObject = owner;
        Order = order;
    }

    // Hooks. Engine components override them too; game code overrides what it needs.
    protected virtual void Awake() { }
    protected virtual void OnEnabled() { }
    protected virtual void Start() { }
    protected virtual void Frame() { }
    protected virtual void PhysicsStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnContact(Contact contact) { }
    protected virtual void OnControllerHit(ControllerHit hit) { }

    // The engine calls the hooks through these, so subclasses keep plain protected overrides.
    internal void CallAwake() => Awake();
    internal void CallOnEnabled() => OnEnabled();
    internal void CallStart() => Start();
    internal void CallFrame() => Frame();
    internal void CallPhysicsStep() => PhysicsStep();
    internal void CallOnDisabled() => OnDisabled();
    internal void CallOnDestroyed() => OnDestroyed();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallContact(Contact contact) => OnContact(contact);
    internal void CallControllerHit(ControllerHit hit) => OnControllerHit(hit);

    /// <summary>Runs this behaviour's own parameterless operation after that much game time.</summary>
    public void Schedule(string operation, float seconds) =>
        SceneObject.Engine.Scheduler.Schedule(this, operation, seconds);

    /// <summary>Drops every pending scheduled call of that operation on this behaviour.</summary>
    public void CancelScheduled(string operation) => SceneObject.Engine.Scheduler.Cancel(this, operation);

    public void CancelAllScheduled() => SceneObject.Engine.Scheduler.CancelAll(this);

    public bool IsScheduled(string operation) => SceneObject.Engine.Scheduler.IsScheduled(this, operation);

    /// <summary>Starts a timed sequence; its body runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => SceneObject.Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => SceneObject.Engine.Sequences.StopAll(this);

    public T? Get<T>() where T : class => SceneObject.Get<T>();

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name}/{GetType().Name}";
}

/// <summary>
/// Where a behaviour is in its life. It moves forward only: created, awoken (Awake ran), starting (it has been live,
/// so it starts at the next start stage), running (Start ran); from any of them it can be destroyed.
/// </summary>
internal enum LifeStage
{
    /// <summary>Attached; its Awake waits for the build to end or for its object to become active.</summary>
    Created,
    Awoken,
    Starting,
    Running,
    Destroyed,
}

internal static class LifeStages
{
    public static bool CanMove(LifeStage from, LifeStage to) => to switch
    {
        LifeStage.Awoken => from == LifeStage.Created,
        LifeStage.Starting => from == LifeStage.Awoken,
        LifeStage.Running => from == LifeStage.Starting,
        LifeStage.Destroyed => from != LifeStage.Destroyed,
        _ => false,
    };
}

/// <summary>Marks engine-component state that a copy from a template must not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
