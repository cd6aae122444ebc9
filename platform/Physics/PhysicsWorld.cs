using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stillhouse.Platform;

/// <summary>
/// The engine's physics: a Jitter2 world stepped single-threaded in its deterministic mode, plus what Jitter
/// leaves to us: shape → collider lookup, moving scenery, teleports, our own trigger pass and contact
/// bookkeeping. Every list is kept in creation order, and nothing is ever walked in hash order.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStepper, IDisposable
{
    /// <summary>A body or collider that jumps further than this in one step is placed there, not driven.</summary>
    public const float TeleportDistance = 1f;

    private const float TeleportAngle = MathF.PI / 2;

    /// <summary>Steps a touch may pause without ending: a landing's settle or a ball rolling from one triangle to the next.</summary>
    private const int ContactGrace = 5;

    private readonly Engine _engine;
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly List<Collider> _statics = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<CharacterController> _controllers = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<PendingContact> _pending = [];
    private readonly List<TouchPair> _touching = [];
    private readonly List<TriggerPair> _triggerPairs = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<RigidBodyShape> _shapeBuffer = [];
    private readonly DynamicTree.RayCastFilterPre _queryPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPre _movePre;
    private readonly DynamicTree.RayCastFilterPre _moveRayPre;
    private readonly IComparer<TriggerPair> _pairOrder = Comparer<TriggerPair>.Create(static (a, b) => a.Other.Order.CompareTo(b.Other.Order));
    private World? _world;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _queryMask;
    private JBody? _moveSelf;
    private Transform? _moveRoot;
    private long _step;

    /// <summary>
    /// The world whose call into Jitter runs on this thread. Jitter has one log listener for the whole process,
    /// and engines may run side by side on other threads: a message goes to the log of the world that made the call.
    /// </summary>
    [ThreadStatic] private static PhysicsWorld? _inUse;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _queryPre = p => p is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) && !c.IsTrigger
            && (_queryMask & Physics.LayerMaskOf(c.SceneObject.Layer)) != 0;
        // A ray that starts inside a shape reports it at 0 with no normal: that collider is not hit.
        _rayPost = static r => r.Lambda > 0;
        _sweepPre = p => _queryPre(p);
        _sweepPost = static r => r.Lambda > 0;
        _movePre = p => p is RigidBodyShape s && s.RigidBody != _moveSelf && _byShape.TryGetValue(s.ShapeId, out var c) && !c.IsTrigger
                        && !Carried(c, _moveRoot);
        _moveRayPre = p => _movePre(p);
    }

    /// <summary>The physics world of an engine.</summary>
    public static PhysicsWorld Of(Engine engine) =>
        engine.Physics as PhysicsWorld ?? throw new InvalidOperationException("This engine has no physics world (Engine.Physics is not a PhysicsWorld).");

    /// <summary>Jitter's world, made on first use: an empty scene costs nothing.</summary>
    internal World World
    {
        get
        {
            if (_world is not null) return _world;
            Logger.Listener ??= static (level, message) => _inUse?._engine.Log.Write($"physics {level}: {message}");
            using var inUse = Use();
            _world = new World
            {
                SubstepCount = 2,
                SolveMode = SolveMode.Deterministic,
                Gravity = _gravity,
                BroadPhaseFilter = new TriggerFilter(this),
            };
            return _world;
        }
    }

    /// <summary>
    /// Marks this world as the one calling into Jitter on this thread until the scope ends; scopes nest, so a
    /// handler that reaches another engine's world puts this one back when it returns. Jitter logs on the thread
    /// that calls it, since we step it single-threaded.
    /// </summary>
    internal InUseScope Use()
    {
        var previous = _inUse;
        _inUse = this;
        return new InUseScope(previous);
    }

    internal readonly struct InUseScope(PhysicsWorld? previous) : IDisposable
    {
        public void Dispose() => _inUse = previous;
    }

    internal DynamicTree Tree => World.DynamicTree;

    /// <summary>The filter of the last <see cref="MoveFilter"/>, for rays.</summary>
    internal DynamicTree.RayCastFilterPre MoveRayFilter => _moveRayPre;

    /// <summary>
    /// What a controller's move meets: every solid but its own capsule and what hangs below its object, such as a
    /// carried tool held out before the camera, which would otherwise stand in its way wherever it goes.
    /// </summary>
    internal DynamicTree.SweepCastFilterPre MoveFilter(JBody self, Transform root)
    {
        _moveSelf = self;
        _moveRoot = root;
        return _movePre;
    }

    /// <summary>The collider hangs below <paramref name="root"/>.</summary>
    internal static bool Carried(Collider c, Transform? root)
    {
        if (root is null) return false;
        for (var t = c.SceneObject.Transform.Parent; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value;
        }
    }

    /// <summary>Live colliders with their own Jitter body (scenery), in creation order.</summary>
    internal IReadOnlyList<Collider> StaticColliders => _statics;

    internal IReadOnlyList<RigidBody> Bodies => _bodies;

    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) ? c : null;

    public void Dispose()
    {
        using var inUse = Use();
        _world?.Dispose();
        _world = null;
    }

    // ---- the step --------------------------------------------------------------------------------

    public void Step(float stepLength)
    {
        if (_world is null || stepLength <= 0) return;
        using var inUse = Use();
        _step++;
        SyncTransforms(stepLength);
        _world.Step(stepLength, multiThread: false);
        WriteBack();
        ProcessContacts();
        UpdateTriggers();
        DispatchEvents();
    }

    private void DispatchEvents()
    {
        try
        {
            // Handlers may switch things off or add colliders; they never touch this list.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case PhysicsEventKind.Contact: _engine.Dispatch(e.Target, e.Contact, Engine.ContactBegan, "OnContact"); break;
                    case PhysicsEventKind.TriggerEnter: _engine.Dispatch(e.Target, e.Other!, Engine.TriggerEnter, "OnTriggerEnter"); break;
                    case PhysicsEventKind.TriggerStay: _engine.Dispatch(e.Target, e.Other!, Engine.TriggerStay, "OnTriggerStay"); break;
                    case PhysicsEventKind.TriggerExit: _engine.Dispatch(e.Target, e.Other!, Engine.TriggerExit, "OnTriggerExit"); break;
                }
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private static void InsertOrdered<T>(List<T> list, T item) where T : Behaviour
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > item.Order) i--;
        list.Insert(i, item);
    }

    private enum PhysicsEventKind { Contact, TriggerEnter, TriggerStay, TriggerExit }

    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, SceneObject Target, Collider? Other, Contact Contact)
    {
        public static PhysicsEvent ForContact(SceneObject target, Contact contact) => new(PhysicsEventKind.Contact, target, null, contact);
    }
}
