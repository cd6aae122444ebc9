using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillhouse.Platform;

/// <summary>What a <see cref="CharacterController.Move"/> ran into.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> collides and slides, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and keeps <see cref="SkinWidth"/> off
/// what it touches. Sizes scale with the object's world scale. The solver never moves it, but its capsule
/// blocks and pushes rigid bodies, is hit by queries and takes part in triggers. After its transform is set
/// or scaled by code it pushes itself out of whatever it overlaps.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Long moves go in pieces of at most this length, so steps and slopes are judged along the way.</summary>
    private const float MaxPiece = 0.25f;

    private const int MaxPieces = 128;
    private const int SlideIterations = 4;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.02f;

    [NotCopied] private int _ownVersion = -1;
    [NotCopied] private bool _moving;
    // Where the last physics step that moved the controller started and ended, for drawing between steps.
    [NotCopied] private long _movedStep = -1;
    [NotCopied] private Vector3 _stepStart;
    [NotCopied] private Vector3 _stepEnd;
    private readonly List<ControllerHit> _hits = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    /// <summary>Metres, scaled by the larger horizontal scale of the object.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = Positive(value, nameof(Radius)); Changed(); } }
    }

    /// <summary>Full height in metres, caps included, scaled by the object's vertical scale.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = Positive(value, nameof(Height)); Changed(); } }
    }

    /// <summary>Metres: the tallest step the controller climbs, scaled by the object's vertical scale.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0, value);
    }

    /// <summary>Degrees: ground steeper than this is a wall.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0, 90);
    }

    /// <summary>Metres kept between the capsule and what it touches, scaled by the smaller of the radius's and the height's scale.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(1e-4f, value);
    }

    /// <summary>Whether the last move ended on walkable ground.</summary>
    [field: NotCopied]
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move did, per second of the time it covered.</summary>
    [field: NotCopied]
    public Vector3 Velocity { get; private set; }

    /// <summary>The flags the last move returned.</summary>
    [field: NotCopied]
    public CollisionFlags CollisionFlags { get; private set; }

    public override bool IsStatic => false;

    internal override Vector3 LocalCenter => _center;

    internal override float Volume(Vector3 scale) => 0;

    /// <summary>World centre, radius, half length of the straight part, skin and step at the current scale.</summary>
    private Shape Geometry()
    {
        var t = Transform;
        var (r, half) = Dimensions(t.LossyScale);
        var s = Vector3.Abs(t.LossyScale);
        float across = MathF.Max(s.X, s.Z);
        float skin = MathF.Max(_skinWidth * MathF.Min(across, s.Y), 1e-4f);
        return new Shape(t.TransformPoint(_center), r, half, skin, _stepOffset * s.Y, MathF.Cos(_slopeLimit * MathF.PI / 180f));
    }

    private (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = MathF.Max(_radius * MathF.Max(s.X, s.Z), MinExtent);
        float half = MathF.Max(0, _height * s.Y * 0.5f - r);
        return (r, half);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, List<RigidBodyShape> output)
    {
        var (r, half) = Dimensions(scale);
        output.Add(half > 0 ? new CapsuleShape(r, 2 * half) : new SphereShape(r));
    }

    public override void GetWorldTriangles(List<Vector3> output)
    {
        var g = Geometry();
        Tessellation.Capsule(g.Center, Vector3.UnitY, g.Half, g.Radius, output);
    }

    internal override void AddWorldBounds(ref Aabb box)
    {
        var g = Geometry();
        var e = new Vector3(g.Radius, g.Half + g.Radius, g.Radius);
        box = box.Encapsulate(g.Center - e).Encapsulate(g.Center + e);
    }

    // ---- the physics world's side ----------------------------------------------------------------

    internal void CreateBody(PhysicsWorld world)
    {
        var t = Transform;
        var body = world.World.CreateRigidBody();
        body.Tag = this;
        body.MotionType = MotionType.Kinematic;
        body.Position = Geometry().Center;
        body.Orientation = JQuaternion.Identity;
        OwnBody = body;
        BuiltScale = t.LossyScale;
        SyncedVersion = t.Version;
        Driving = false;
        // A controller placed where it overlaps something gets out at its first step or move.
        _ownVersion = -1;
        world.AddShapes(this, body, BuiltScale, Vector3.Zero);
    }

    /// <summary>Before a step: take over a teleport or scale change, then drive the capsule to where the transform puts it.</summary>
    internal void SyncBeforeStep(PhysicsWorld world, float dt)
    {
        var t = Transform;
        if (t.Version != _ownVersion) Refresh(world);
        var body = OwnBody!;
        if (t.Version == SyncedVersion)
        {
            if (Driving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            Driving = false;
            return;
        }
        SyncedVersion = t.Version;
        Driving = PhysicsWorld.DriveTo(body, Geometry().Center, Quaternion.Identity, dt);
    }

    /// <summary>The transform was set or scaled by code: rebuild the capsule if needed and push out of overlaps.</summary>
    private void Refresh(PhysicsWorld world)
    {
        var t = Transform;
        if (t.LossyScale != BuiltScale)
        {
            world.RemoveShapes(this);
            BuiltScale = t.LossyScale;
            world.AddShapes(this, OwnBody!, BuiltScale, Vector3.Zero);
        }
        var g = Geometry();
        var centre = Depenetrate(world, g, g.Center);
        if (centre != g.Center) t.Position += centre - g.Center;
        _ownVersion = t.Version;
    }

    // ---- moving ----------------------------------------------------------------------------------

    /// <summary>
    /// Where to draw the controller's object between physics steps: moved once per step (0.02 s) it would stand
    /// still in some frames and jump in others. Between the last step's start and end by the share of a step
    /// that has passed since; its true position when it was not moved by the last step or moved by code after.
    /// </summary>
    public Vector3 DrawPosition
    {
        get
        {
            var clock = SceneObject.Engine.Clock;
            var now = Transform.Position;
            if (_movedStep != clock.PhysicsStepCount || now != _stepEnd) return now;
            if (Vector3.DistanceSquared(_stepStart, _stepEnd) > 1f) return now; // a teleport, not a walk
            return Vector3.Lerp(_stepStart, _stepEnd, clock.StepFraction);
        }
    }

    /// <summary>Moves by <paramref name="delta"/> (world metres), sliding along what it meets; returns what it met.</summary>
    public CollisionFlags Move(Vector3 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z))
            throw new ArgumentException($"CharacterController.Move on '{Name}' got a move that is not finite: {delta}", nameof(delta));
        if (World is not { } world || OwnBody is null || !IsLive)
        {
            SceneObject.Engine.Log.Write($"CharacterController.Move on '{Name}' while it is not live: it did not move");
            return CollisionFlags.None;
        }
        using var inUse = world.Use();
        var t = Transform;
        if (t.Version != _ownVersion) Refresh(world);
        var clock = SceneObject.Engine.Clock;
        if (clock.InPhysicsStep && _movedStep != clock.PhysicsStepCount)
        {
            _movedStep = clock.PhysicsStepCount;
            _stepStart = t.Position;
        }
        var g = Geometry();
        var start = g.Center;
        var pos = start;
        var flags = CollisionFlags.None;
        // A handler of a hit may move this controller again: that move keeps its own hits.
        var hits = _moving ? new List<ControllerHit>() : _hits;
        hits.Clear();
        var direction = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : Vector3.Zero;
        bool grounded = IsGrounded;
        float length = delta.Length();
        int pieces = length <= MaxPiece ? 1 : Math.Min(MaxPieces, (int)MathF.Ceiling(length / MaxPiece));
        var piece = delta / pieces;
        var filter = world.MoveFilter(OwnBody, SceneObject.Transform);
        var tree = world.Tree;
        for (int i = 0; i < pieces; i++)
            pos = MovePiece(world, tree, filter, g, pos, piece, direction, ref grounded, ref flags, hits);

        var moved = pos - start;
        if (moved != Vector3.Zero) t.Position += moved;
        _ownVersion = t.Version;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        if (clock.InPhysicsStep) _stepEnd = t.Position;
        float dt = clock.InPhysicsStep ? clock.StepLength : clock.FrameTime;
        Velocity = dt > 0 ? moved / dt : Vector3.Zero;

        bool outer = !_moving;
        _moving = true;
        try
        {
            for (int i = 0; i < hits.Count; i++)
                SceneObject.Engine.Dispatch(SceneObject, hits[i], Engine.ControllerHitHook, "OnControllerHit");
        }
        finally
        {
            if (outer) _moving = false;
        }
        return flags;
    }

    /// <summary>One piece: lift by the step offset, go sideways, come down; without the lift when it does not end on walkable ground.</summary>
    private Vector3 MovePiece(PhysicsWorld world, DynamicTree tree, DynamicTree.SweepCastFilterPre filter, Shape g, Vector3 pos,
        Vector3 piece, Vector3 direction, ref bool grounded, ref CollisionFlags flags, List<ControllerHit> hits)
    {
        var side = new Vector3(piece.X, 0, piece.Z);
        bool hasSide = side.LengthSquared() > 1e-14f;
        float lift = grounded && hasSide && piece.Y <= 0 ? g.Step : 0;
        int hitCount = hits.Count;
        var flagsBefore = flags;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var p = pos;
            float up = lift + MathF.Max(0, piece.Y);
            if (up > 0) p = Sweep(world, tree, filter, g, p, new Vector3(0, up, 0), Pass.Up, direction, ref flags, hits, out _);
            float lifted = MathF.Min(lift, p.Y - pos.Y);
            if (hasSide) p = Sweep(world, tree, filter, g, p, side, Pass.Side, direction, ref flags, hits, out _);
            float down = MathF.Max(0, lifted) + MathF.Max(0, -piece.Y);
            bool landed = false;
            if (down > 0) p = Sweep(world, tree, filter, g, p, new Vector3(0, -down, 0), Pass.Down, direction, ref flags, hits, out landed);
            if (landed || lift <= 0)
            {
                grounded = landed;
                return p;
            }
            // The step did not end on walkable ground (a ledge, a steep slope): do the piece again without it.
            lift = 0;
            flags = flagsBefore;
            hits.RemoveRange(hitCount, hits.Count - hitCount);
        }
        return pos;
    }

    private enum Pass { Up, Side, Down }

    private Vector3 Sweep(PhysicsWorld world, DynamicTree tree, DynamicTree.SweepCastFilterPre filter, Shape g, Vector3 pos,
        Vector3 move, Pass pass, Vector3 direction, ref CollisionFlags flags, List<ControllerHit> hits, out bool landed)
    {
        landed = false;
        var original = move;
        DynamicTree.SweepCastFilterPost? post = null;
        for (int iter = 0; iter < SlideIterations; iter++)
        {
            float length = move.Length();
            if (length < 1e-6f) break;
            JVector dir = move / length;
            JVector from = pos;
            if (!tree.SweepCastCapsule(g.Radius, g.Half, JQuaternion.Identity, from, dir, length + g.Skin, filter, post,
                    out var proxy, out _, out var pointB, out var normal, out float toi))
            {
                pos += move;
                break;
            }
            if (toi <= 0)
            {
                // Starts inside something: get out first. If there is nothing to push out of, it only touches: look past it.
                var before = pos;
                pos = Depenetrate(world, g, pos);
                if (pos == before) post = SkipStartTouching;
                continue;
            }
            float travel = MathF.Min(length, MathF.Max(0, toi - g.Skin));
            pos += (Vector3)dir * travel;
            var rest = move - (Vector3)dir * travel;
            Vector3 n = normal;
            var surface = n.LengthSquared() > 1e-12f ? -Vector3.Normalize(n) : -(Vector3)dir;
            bool walkable = surface.Y >= g.CosSlope - 1e-4f
                || (pass == Pass.Down && surface.Y > 0.05f && OnWalkableEdge(world, g, pos, pointB));
            flags |= walkable ? CollisionFlags.Below : surface.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;
            if (world.ColliderOf(proxy) is { } collider) Record(hits, new ControllerHit(collider, pointB, surface, direction));
            if (pass == Pass.Up) break;
            if (pass == Pass.Down && walkable)
            {
                landed = true;
                break;
            }
            var slide = surface;
            if (pass == Pass.Side && !walkable)
            {
                // Too steep to walk: it stands like a wall, so the capsule does not ride up it.
                var flat = new Vector3(surface.X, 0, surface.Z);
                if (flat.LengthSquared() > 1e-8f) slide = Vector3.Normalize(flat);
            }
            move = rest - slide * Vector3.Dot(rest, slide);
            if (Vector3.Dot(move, original) <= 0) break;
        }
        return pos;
    }

    /// <summary>
    /// The rim of the capsule rests on an edge, whose contact normal is steep; a short ray just past the edge tells a
    /// step's walkable top from a steep slope.
    /// </summary>
    private static bool OnWalkableEdge(PhysicsWorld world, Shape g, Vector3 centre, Vector3 point)
    {
        var outward = new Vector3(point.X - centre.X, 0, point.Z - centre.Z);
        if (outward.LengthSquared() < 1e-10f) return false;
        float probe = MathF.Max(g.Skin, 0.01f * g.Radius / 0.3f);
        JVector origin = point + Vector3.Normalize(outward) * probe + new Vector3(0, 2 * probe, 0);
        JVector down = -JVector.UnitY;
        if (!world.Tree.RayCast(origin, down, 4 * probe, world.MoveRayFilter, null, out _, out var normal, out _)) return false;
        Vector3 n = normal;
        return n.LengthSquared() > 1e-12f && Vector3.Normalize(n).Y >= g.CosSlope - 1e-4f;
    }

    private static readonly DynamicTree.SweepCastFilterPost SkipStartTouching = static r => r.Lambda > 0;

    private static void Record(List<ControllerHit> hits, ControllerHit hit)
    {
        foreach (var h in hits)
            if (h.Collider == hit.Collider) return;
        hits.Add(hit);
    }

    /// <summary>Pushes the capsule out of every solid collider it overlaps, a few passes for corners.</summary>
    private Vector3 Depenetrate(PhysicsWorld world, Shape g, Vector3 centre)
    {
        var capsule = SupportPrimitives.CreateCapsule(g.Radius, g.Half);
        var tree = world.Tree;
        var self = OwnBody;
        var reach = new Vector3(g.Radius + g.Skin, g.Half + g.Radius + g.Skin, g.Radius + g.Skin);
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            _candidates.Clear();
            tree.Query(_candidates, new JBoundingBox(centre - reach, centre + reach));
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody == self || world.ColliderOf(shape) is not { IsTrigger: false } solid) continue;
                // What this controller's object carries moves with it; it is nothing to get out of.
                if (PhysicsWorld.Carried(solid, Transform)) continue;
                var body = shape.RigidBody;
                JVector at = centre;
                if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, body.Orientation, at, body.Position,
                        out _, out _, out var normal, out float depth)) continue;
                Vector3 n = normal;
                if (n.LengthSquared() < 1e-12f) continue;
                // Moving the capsule against the normal separates them; a mere touch gets the half skin too.
                centre -= Vector3.Normalize(n) * (MathF.Max(depth, 0) + g.Skin * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        _candidates.Clear();
        return centre;
    }

    private static float Positive(float value, string what) =>
        float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(what, value, $"A character controller's {what} must be positive.");

    private readonly record struct Shape(Vector3 Center, float Radius, float Half, float Skin, float Step, float CosSlope);
}
