using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillhouse.Platform;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons acting for one physics step: Δv = F × step ÷ mass.</summary>
    Force,

    /// <summary>Newton-seconds at once: Δv = J ÷ mass.</summary>
    Impulse,

    /// <summary>A velocity change at once, whatever the mass.</summary>
    VelocityChange,

    /// <summary>Metres per second squared acting for one physics step, whatever the mass: Δv = a × step.</summary>
    Acceleration,
}

/// <summary>
/// Makes its object's colliders move under the solver (dynamic) or follow the transform (kinematic).
/// A dynamic body writes its pose to the transform after every physics step; a transform moved by code is
/// taken over at the next step (a teleport). A kinematic body is driven to its transform each step, so it
/// pushes what it meets, and follows a parent such as the camera.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _continuous = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? Handle;
    [NotCopied] internal Action<Arbiter>? BeginHandler;
    [NotCopied] internal Action<Arbiter>? EndHandler;
    [NotCopied] internal Vector3 CenterOfMass;
    [NotCopied] internal Vector3 BuiltScale;
    [NotCopied] internal int SyncedVersion = -1;
    [NotCopied] internal bool Driving;
    internal readonly List<Collider> Colliders = [];

    /// <summary>Kilograms; at least a gram.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            _mass = MathF.Max(value, 1e-3f);
            World?.ApplyMass(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Handle is not null)
            {
                Handle.AffectedByGravity = value;
                Handle.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear damping per second: each step keeps 1 − drag × step of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Sweeps fast motion so that small thrown things do not pass through thin panes.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Handle is not null) Handle.EnableCcd = value && !_isKinematic;
        }
    }

    public Vector3 Velocity
    {
        get => Handle is null ? _velocity : (Vector3)Handle.Velocity;
        set
        {
            _velocity = value;
            if (Handle is null) return;
            Handle.Velocity = value;
            Handle.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is null ? _angularVelocity : (Vector3)Handle.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Handle is null) return;
            Handle.AngularVelocity = value;
            Handle.SetActivationState(true);
        }
    }

    /// <summary>At rest and left out of the solver until something touches or wakes it.</summary>
    public bool IsSleeping => Handle is not null && !Handle.IsActive;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Handle is null ? Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation) : (Vector3)Handle.Position;

    public void WakeUp() => Handle?.SetActivationState(true);

    /// <summary>Changes the velocity as <paramref name="mode"/> says; a kinematic body ignores it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException($"AddForce on '{Name}' got a vector that is not finite: {force}", nameof(force));
        if (_isKinematic) return;
        float step = SceneObject.Engine.Clock.StepLength;
        var change = mode switch
        {
            ForceMode.Force => force * (step / _mass),
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * step,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
        Velocity += change;
    }

    /// <summary>An impulse (N·s) at a world point: it changes both the velocity and the spin.</summary>
    public void AddImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (!IsFinite(impulse) || !IsFinite(worldPoint)) throw new ArgumentException($"AddImpulseAt on '{Name}' got a vector that is not finite.");
        if (_isKinematic) return;
        if (Handle is null)
        {
            // Not in the world yet: keep the linear part; the spin needs the body's inertia.
            _velocity += impulse / _mass;
            return;
        }
        JVector j = impulse, p = worldPoint;
        Handle.ApplyImpulse(j, p, wakeup: true);
    }

    protected override void OnEnabled() => PhysicsWorld.Of(SceneObject.Engine).Register(this);

    protected override void OnDisabled() => World?.Unregister(this);

    /// <summary>Remembers the velocities when the body leaves the world, so a re-enabled body carries on.</summary>
    internal void KeepVelocities()
    {
        if (Handle is null) return;
        _velocity = Handle.Velocity;
        _angularVelocity = Handle.AngularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
