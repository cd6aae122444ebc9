using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stillhouse.Platform;

/// <summary>
/// The engine's physics: a Jitter2 world stepped single-threaded in its deterministic mode, plus what Jitter
/// leaves to us: shape → collider lookup, moving scenery, teleports, our own trigger pass and contact
/// bookkeeping. Every list is kept in creation order, and nothing is ever walked in hash order.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper, IDisposable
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
    private long _step;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _queryPre = p => p is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) && !c.IsTrigger
            && (_queryMask & Physics.LayerMaskOf(c.SceneObject.Layer)) != 0;
        // A ray that starts inside a shape reports it at 0 with no normal: that collider is not hit.
        _rayPost = static r => r.Lambda > 0;
        _sweepPre = p => _queryPre(p);
        _sweepPost = static r => r.Lambda > 0;
        _movePre = p => p is RigidBodyShape s && s.RigidBody != _moveSelf && _byShape.TryGetValue(s.ShapeId, out var c) && !c.IsTrigger;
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
            _world = new World
            {
                SubstepCount = 2,
                SolveMode = SolveMode.Deterministic,
                Gravity = _gravity,
                BroadPhaseFilter = new TriggerFilter(this),
            };
            Logger.Listener ??= static (level, message) =>
            {
                if (Engine.HasCurrent) Engine.Current.Log.Write($"physics {level}: {message}");
            };
            return _world;
        }
    }

    internal DynamicTree Tree => World.DynamicTree;

    /// <summary>The filter of the last <see cref="MoveFilter"/>, for rays.</summary>
    internal DynamicTree.RayCastFilterPre MoveRayFilter => _moveRayPre;

    internal DynamicTree.SweepCastFilterPre MoveFilter(JBody self)
    {
        _moveSelf = self;
        return _movePre;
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
        _world?.Dispose();
        _world = null;
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        if (c is CharacterController controller)
        {
            controller.CreateBody(this);
            InsertOrdered(_controllers, controller);
        }
        else
        {
            var rb = c is MeshCollider ? null : c.SceneObject.Get<RigidBody>();
            if (c is MeshCollider && c.SceneObject.Get<RigidBody>() is not null)
                _engine.Log.Write($"MeshCollider on '{c.Name}' stays static: a rigid body cannot carry a triangle mesh");
            if (rb is not null && rb.World == this)
            {
                c.Body = rb;
                InsertOrdered(rb.Colliders, c);
                RebuildBody(rb);
            }
            else
            {
                CreateStaticBody(c);
            }
        }
        if (c.IsTrigger) InsertOrdered(_triggers, c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        RemoveShapes(c);
        DropTouching(c);
        _triggers.Remove(c);
        if (c.Body is { } rb)
        {
            rb.Colliders.Remove(c);
            c.Body = null;
            RebuildBody(rb);
        }
        else if (c.OwnBody is not null)
        {
            // The move filter remembers the last mover; it must not keep a removed one (and its scene) alive.
            if (_moveSelf == c.OwnBody) _moveSelf = null;
            World.Remove(c.OwnBody);
            c.OwnBody = null;
            if (c is CharacterController controller) _controllers.Remove(controller);
            else _statics.Remove(c);
        }
        c.World = null;
        // Its trigger pairs stay listed, so the other side gets Exit at the next step.
    }

    /// <summary>A shape parameter changed: put the collider back with its new shapes.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.World != this) return;
        Unregister(c);
        Register(c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Handle = body;
        rb.BeginHandler = a => OnCollide(a, body, begin: true);
        rb.EndHandler = a => OnCollide(a, body, begin: false);
        body.BeginCollide += rb.BeginHandler;
        body.EndCollide += rb.EndHandler;
        InsertOrdered(_bodies, rb);
        // The object's colliders were scenery until now: they move with the body from here on.
        foreach (var b in rb.SceneObject.Behaviours)
        {
            if (b is not Collider c || c.World != this || c.Body is not null || c is CharacterController or MeshCollider) continue;
            RemoveShapes(c);
            DropTouching(c);
            if (c.OwnBody is not null) World.Remove(c.OwnBody);
            c.OwnBody = null;
            _statics.Remove(c);
            c.Body = rb;
            rb.Colliders.Add(c);
        }
        RebuildBody(rb);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this || rb.Handle is null) return;
        rb.KeepVelocities();
        var body = rb.Handle;
        foreach (var c in rb.Colliders)
        {
            RemoveShapes(c);
            DropTouching(c);
            c.Body = null;
        }
        body.BeginCollide -= rb.BeginHandler;
        body.EndCollide -= rb.EndHandler;
        World.Remove(body);
        rb.Handle = null;
        rb.World = null;
        _bodies.Remove(rb);
        // What is left live on the object turns back into scenery.
        foreach (var c in rb.Colliders) CreateStaticBody(c);
        rb.Colliders.Clear();
    }

    private void CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = World.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        c.OwnBody = body;
        c.BuiltScale = t.LossyScale;
        c.SyncedVersion = t.Version;
        c.Driving = false;
        AddShapes(c, body, c.BuiltScale, c.LocalCenter * c.BuiltScale);
        InsertOrdered(_statics, c);
    }

    /// <summary>Puts every collider of a body back on it at the current scale and pose, with the centre of mass between them.</summary>
    internal void RebuildBody(RigidBody rb)
    {
        var body = rb.Handle;
        if (body is null) return;
        foreach (var c in rb.Colliders) RemoveShapes(c);
        var t = rb.Transform;
        var scale = t.LossyScale;
        rb.BuiltScale = scale;
        Vector3 weighted = Vector3.Zero;
        float volume = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            float v = MathF.Max(c.Volume(scale), 1e-9f);
            weighted += c.LocalCenter * scale * v;
            volume += v;
        }
        var com = volume > 0 ? weighted / volume : Vector3.Zero;
        rb.CenterOfMass = com;
        foreach (var c in rb.Colliders)
        {
            c.BuiltScale = scale;
            AddShapes(c, body, scale, c.LocalCenter * scale - com);
        }
        var rotation = t.Rotation;
        body.Position = t.Position + Vector3.Transform(com, rotation);
        body.Orientation = rotation;
        rb.SyncedVersion = t.Version;
        ApplyMass(rb);
        ApplyDamping(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision && !rb.IsKinematic;
        body.SetActivationState(true);
    }

    internal void AddShapes(Collider c, JBody body, Vector3 scale, Vector3 offset)
    {
        _shapeBuffer.Clear();
        c.BuildShapes(scale, offset, _shapeBuffer);
        foreach (var s in _shapeBuffer)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(s);
            _byShape[s.ShapeId] = c;
        }
        _shapeBuffer.Clear();
    }

    internal void RemoveShapes(Collider c)
    {
        if (c.Shapes.Count == 0) return;
        var body = c.OwnBody ?? c.Body?.Handle;
        foreach (var s in c.Shapes)
        {
            body?.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
    }

    internal void ApplyMass(RigidBody rb)
    {
        var body = rb.Handle;
        if (body is null) return;
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // No collider yet: the inertia of a 0.5 m ball keeps the body well behaved.
            float i = 0.4f * rb.Mass * 0.25f * 0.25f;
            body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), rb.Mass);
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Handle;
        if (body is null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = rb.ContinuousCollision && !rb.IsKinematic;
        if (!rb.IsKinematic) ApplyMass(rb);
        else body.AngularVelocity = JVector.Zero;
        rb.Driving = false;
        rb.SyncedVersion = rb.Transform.Version;
        body.SetActivationState(true);
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Handle is null) return;
        float step = _engine.Clock.StepLength;
        rb.Handle.Damping = (Math.Clamp(rb.Drag * step, 0, 1), Math.Clamp(rb.AngularDrag * step, 0, 1));
    }

    // ---- the step --------------------------------------------------------------------------------

    public void Step(float stepLength)
    {
        if (_world is null || stepLength <= 0) return;
        _step++;
        SyncTransforms(stepLength);
        _world.Step(stepLength, multiThread: false);
        WriteBack();
        ProcessContacts();
        UpdateTriggers();
        DispatchEvents();
    }

    /// <summary>Scenery, kinematic bodies and controllers take their transforms' poses; a dynamic body moved by code is placed.</summary>
    private void SyncTransforms(float dt)
    {
        foreach (var c in _statics)
        {
            var t = c.Transform;
            var body = c.OwnBody!;
            if (t.Version == c.SyncedVersion)
            {
                if (c.Driving) Halt(body);
                c.Driving = false;
                continue;
            }
            c.SyncedVersion = t.Version;
            if (t.LossyScale != c.BuiltScale)
            {
                RemoveShapes(c);
                c.BuiltScale = t.LossyScale;
                AddShapes(c, body, c.BuiltScale, c.LocalCenter * c.BuiltScale);
            }
            // Scenery that moves (a door leaf, the lift) becomes kinematic so that it carries and pushes.
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            c.Driving = DriveTo(body, t.Position, t.Rotation, dt);
        }
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            var body = rb.Handle!;
            if (t.Version == rb.SyncedVersion)
            {
                if (rb.Driving) Halt(body);
                rb.Driving = false;
                continue;
            }
            if (t.LossyScale != rb.BuiltScale)
            {
                var v = body.Velocity;
                var w = body.AngularVelocity;
                RebuildBody(rb);
                if (!rb.IsKinematic)
                {
                    body.Velocity = v;
                    body.AngularVelocity = w;
                }
                continue;
            }
            rb.SyncedVersion = t.Version;
            var rotation = t.Rotation;
            var target = t.Position + Vector3.Transform(rb.CenterOfMass, rotation);
            if (rb.IsKinematic)
            {
                rb.Driving = DriveTo(body, target, rotation, dt);
            }
            else
            {
                body.Position = target;
                body.Orientation = rotation;
                body.SetActivationState(true);
            }
        }
        foreach (var controller in _controllers) controller.SyncBeforeStep(this, dt);
    }

    private static void Halt(JBody body)
    {
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Gives a kinematic body the velocities that land it on the pose after one step; a long jump is a placement.</summary>
    internal static bool DriveTo(JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 from = body.Position;
        Quaternion current = body.Orientation;
        var delta = Quaternion.Normalize(rotation * Quaternion.Conjugate(current));
        if (delta.W < 0) delta = -delta;
        float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        if (Vector3.Distance(from, position) > TeleportDistance || angle > TeleportAngle)
        {
            body.Position = position;
            body.Orientation = rotation;
            Halt(body);
            body.SetActivationState(true);
            return false;
        }
        body.Velocity = (position - from) / dt;
        float sin = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        body.AngularVelocity = angle > 1e-6f && sin > 1e-9f
            ? new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt)
            : Vector3.Zero;
        return true;
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic) continue;
            var body = rb.Handle!;
            var t = rb.Transform;
            if (!body.IsActive && rb.SyncedVersion == t.Version) continue;
            Quaternion rotation = body.Orientation;
            Vector3 position = body.Position;
            t.SetPositionAndRotation(position - Vector3.Transform(rb.CenterOfMass, rotation), rotation);
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- contacts --------------------------------------------------------------------------------

    private void OnCollide(Arbiter a, JBody self, bool begin)
    {
        // Both bodies of a pair hear it; when both are ours the first one speaks for the pair.
        if (a.Body1 != self && a.Body1.Tag is RigidBody) return;
        ref ContactData cd = ref a.Handle.Data;
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        if (begin)
        {
            ref var contact = ref cd.Contact0;
            if ((cd.UsageMask & 1) == 0)
            {
                if ((cd.UsageMask & 2) != 0) contact = ref cd.Contact1;
                else if ((cd.UsageMask & 4) != 0) contact = ref cd.Contact2;
                else if ((cd.UsageMask & 8) != 0) contact = ref cd.Contact3;
            }
            point = a.Body1.Position + contact.RelativePosition1;
            normal = contact.Normal;
        }
        _pending.Add(new PendingContact(begin, cd.Key.Key1, cd.Key.Key2, a.Body1, point, normal));
    }

    private static JBody? BodyOf(Collider c) => c.OwnBody ?? c.Body?.Handle;

    private void ProcessContacts()
    {
        foreach (var p in _pending)
        {
            if (!_byShape.TryGetValue(p.Shape1, out var first) || !_byShape.TryGetValue(p.Shape2, out var second)) continue;
            if (first == second) continue;
            // Jitter's normal points from Body1 towards Body2.
            if (BodyOf(first) != p.Body1) (first, second) = (second, first);
            int index = FindTouch(first, second);
            if (p.Begin)
            {
                if (index >= 0)
                {
                    // Touching still, or again within the grace steps: the same touch.
                    _touching[index] = _touching[index] with { Count = _touching[index].Count + 1 };
                    continue;
                }
                _touching.Add(new TouchPair(first, second, 1, _step));
                _events.Add(PhysicsEvent.ForContact(first.SceneObject, new Contact(second, p.Point, -p.Normal)));
                _events.Add(PhysicsEvent.ForContact(second.SceneObject, new Contact(first, p.Point, p.Normal)));
            }
            else if (index >= 0)
            {
                _touching[index] = _touching[index] with { Count = Math.Max(0, _touching[index].Count - 1), Since = _step };
            }
        }
        _pending.Clear();
        for (int i = _touching.Count - 1; i >= 0; i--)
            if (_touching[i].Count == 0 && _step - _touching[i].Since > ContactGrace) _touching.RemoveAt(i);
    }

    private int FindTouch(Collider a, Collider b)
    {
        for (int i = 0; i < _touching.Count; i++)
        {
            var t = _touching[i];
            if ((t.A == a && t.B == b) || (t.A == b && t.B == a)) return i;
        }
        return -1;
    }

    /// <summary>Shapes removed from Jitter end their contacts silently: forget the touches with them.</summary>
    private void DropTouching(Collider c)
    {
        for (int i = _touching.Count - 1; i >= 0; i--)
            if (_touching[i].A == c || _touching[i].B == c) _touching.RemoveAt(i);
    }

    // ---- triggers --------------------------------------------------------------------------------

    private static bool Moves(Collider c) => c.Body is not null || c is CharacterController;

    private void UpdateTriggers()
    {
        var tree = _world!.DynamicTree;
        foreach (var trigger in _triggers)
        {
            int firstNew = _triggerPairs.Count;
            foreach (var shape in trigger.Shapes)
            {
                _candidates.Clear();
                tree.Query(_candidates, shape.WorldBoundingBox);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other || !_byShape.TryGetValue(other.ShapeId, out var collider)) continue;
                    if (collider == trigger || !(Moves(trigger) || Moves(collider))) continue;
                    // Two triggers meet once, in the pass of the older one.
                    if (collider.IsTrigger && collider.Order < trigger.Order) continue;
                    int index = FindTriggerPair(trigger, collider);
                    if (index >= 0 && _triggerPairs[index].Seen == _step) continue;
                    var a = shape.RigidBody;
                    var b = other.RigidBody;
                    if (!NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                    if (index >= 0) _triggerPairs[index] = _triggerPairs[index] with { Seen = _step };
                    else _triggerPairs.Add(new TriggerPair(trigger, collider, _step, IsNew: true));
                }
            }
            // The tree's order is not ours: new pairs of a trigger go in creation order.
            if (_triggerPairs.Count - firstNew > 1) _triggerPairs.Sort(firstNew, _triggerPairs.Count - firstNew, _pairOrder);
        }
        int write = 0;
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var pair = _triggerPairs[i];
            if (pair.Seen != _step)
            {
                AddTriggerEvents(PhysicsEventKind.TriggerExit, pair);
                continue;
            }
            AddTriggerEvents(pair.IsNew ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay, pair);
            _triggerPairs[write++] = pair with { IsNew = false };
        }
        _triggerPairs.RemoveRange(write, _triggerPairs.Count - write);
    }

    private void AddTriggerEvents(PhysicsEventKind kind, TriggerPair pair)
    {
        _events.Add(new PhysicsEvent(kind, pair.Trigger.SceneObject, pair.Other, default));
        _events.Add(new PhysicsEvent(kind, pair.Other.SceneObject, pair.Trigger, default));
    }

    private int FindTriggerPair(Collider trigger, Collider other)
    {
        for (int i = 0; i < _triggerPairs.Count; i++)
            if (_triggerPairs[i].Trigger == trigger && _triggerPairs[i].Other == other) return i;
        return -1;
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

    // ---- queries ---------------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxLength, out RayHit hit, int layerMask)
    {
        hit = default;
        if (_world is null || !Usable(origin, direction, maxLength)) return false;
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        bool found = float.IsPositiveInfinity(maxLength)
            ? _world.DynamicTree.RayCast(origin, dir, _queryPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxLength, _queryPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not { } collider) return false;
        hit = new RayHit(collider, origin + dir * lambda, SafeNormal(normal), lambda);
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxLength, out RayHit hit, int layerMask)
    {
        hit = default;
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a positive radius.");
        if (_world is null || !Usable(origin, direction, maxLength)) return false;
        JVector dir = Vector3.Normalize(direction);
        JVector start = origin;
        _queryMask = layerMask;
        bool found = float.IsPositiveInfinity(maxLength)
            ? _world.DynamicTree.SweepCastSphere(radius, start, dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, start, dir, maxLength, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not { } collider) return false;
        // Jitter's normal points from the cast sphere into the obstacle.
        hit = new RayHit(collider, pointB, -SafeNormal(normal), lambda);
        return true;
    }

    private static bool Usable(Vector3 origin, Vector3 direction, float maxLength)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)
            || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z) || float.IsNaN(maxLength))
            throw new ArgumentException($"A physics query needs finite vectors (origin {origin}, direction {direction}, length {maxLength}).");
        return maxLength > 0 && direction.LengthSquared() > 1e-12f;
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;

    // ---- helpers ---------------------------------------------------------------------------------

    private static void InsertOrdered<T>(List<T> list, T item) where T : Behaviour
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > item.Order) i--;
        list.Insert(i, item);
    }

    /// <summary>Pairs with a trigger never get contacts, so triggers never push anything.</summary>
    private sealed class TriggerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            world.ColliderOf(a) is not { IsTrigger: true } && world.ColliderOf(b) is not { IsTrigger: true };
    }

    private readonly record struct PendingContact(bool Begin, ulong Shape1, ulong Shape2, JBody Body1, Vector3 Point, Vector3 Normal);

    /// <summary>Two colliders touching through <see cref="Count"/> shape pairs; <see cref="Since"/> is the step of the last end.</summary>
    private readonly record struct TouchPair(Collider A, Collider B, int Count, long Since);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Seen, bool IsNew);

    private enum PhysicsEventKind { Contact, TriggerEnter, TriggerStay, TriggerExit }

    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, SceneObject Target, Collider? Other, Contact Contact)
    {
        public static PhysicsEvent ForContact(SceneObject target, Contact contact) => new(PhysicsEventKind.Contact, target, null, contact);
    }
}
