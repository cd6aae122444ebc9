using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stillhouse.Platform;

/// <summary>
/// A collision shape on a scene object, sized by the object's world scale. Without a <see cref="RigidBody"/> on
/// its object it is static scenery that follows its transform; with one it moves with that body.
/// It takes part in the physics world while it is live.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal RigidBody? Body;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? OwnBody;
    [NotCopied] internal Vector3 BuiltScale;
    [NotCopied] internal int SyncedVersion = -1;
    [NotCopied] internal bool Driving;
    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>A trigger reports overlaps and never blocks or is hit by queries.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static scenery and controllers.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>Static scenery: no body moves it, only its transform.</summary>
    public virtual bool IsStatic => Body is null;

    /// <summary>The world-space box around the collider as its transform places it now.</summary>
    public Aabb Bounds
    {
        get
        {
            var box = Aabb.Empty;
            AddWorldBounds(ref box);
            return box;
        }
    }

    /// <summary>Appends the surface as world-space triangles, three points each, wound with the front outwards.</summary>
    public abstract void GetWorldTriangles(List<Vector3> output);

    internal abstract void AddWorldBounds(ref Aabb box);

    /// <summary>Builds the shapes in the space of the body that carries them; <paramref name="offset"/> is where the centre sits there.</summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, List<RigidBodyShape> output);

    /// <summary>The centre in the object's local space, before scaling.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Rough volume at a world scale, to place a body's centre of mass between its colliders.</summary>
    internal abstract float Volume(Vector3 scale);

    protected sealed override void OnEnabled() => PhysicsWorld.Of(SceneObject.Engine).Register(this);

    protected sealed override void OnDisabled() => World?.Unregister(this);

    /// <summary>A shape parameter changed: the physics world rebuilds the shapes at once.</summary>
    protected void Changed() => World?.Rebuild(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Jitter rejects degenerate shapes, so a collapsed scale keeps a sliver of size.</summary>
    internal const float MinExtent = 1e-4f;

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Jitter2.LinearMath.JMatrix? rotation = null)
    {
        if (offset == Vector3.Zero && rotation is null) return shape;
        return new TransformedShape(shape, offset, rotation ?? Jitter2.LinearMath.JMatrix.Identity);
    }
}

/// <summary>A rigid body began touching another collider. <see cref="Normal"/> points from the other collider towards this object.</summary>
public readonly record struct Contact(Collider? Other, Vector3 Point, Vector3 Normal);

/// <summary>A character controller touched a collider while moving. <see cref="Normal"/> is the surface normal at the point.</summary>
public readonly record struct ControllerHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public bool Intersects(Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Aabb Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Aabb Encapsulate(Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The world box round this box's eight corners, given in a transform's space.</summary>
    public Aabb Placed(Transform t)
    {
        var box = Empty;
        for (int i = 0; i < 8; i++)
            box = box.Encapsulate(t.TransformPoint(new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z)));
        return box;
    }

    public Aabb Expand(float by) => new(Min - new Vector3(by), Max + new Vector3(by));
}
