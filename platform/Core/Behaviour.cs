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

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsLive => _enabled && Awoken && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>What queries see: enabled, on an active object, not destroyed (awoken or about to be).</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal long Order { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartPending { get; set; }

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

/// <summary>Marks engine-component state that a copy from a template must not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
