/*
 * Puts colliders and rigid bodies into the Jitter world, takes them out again and rebuilds them
 * when a parameter or scale changes. A collider's shapes sit either on the Jitter body of its
 * RigidBody or on a body of its own, and registering or removing a RigidBody moves its colliders
 * from one to the other. AddShapes and RemoveShapes keep three things in step: the shapes on the
 * Jitter body, the collider's Shapes list and the _byShape lookup that leads from a shape id back
 * to its collider. Mass is left alone while shapes change and is set afterwards by ApplyMass.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stillhouse.Platform;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        using var inUse = Use();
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
            // A rigid body that is not registered yet leaves the collider as scenery for now;
            // Register(RigidBody) collects it later, so the two can be enabled in either order.
            if (rb is not null && rb.World == this)
            {
                c.Body = rb;
                InsertOrdered(rb.Colliders, c);
                // One more collider shifts the shared centre of mass, so the shapes of its
                // siblings need new offsets as well.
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
        using var inUse = Use();
        // Must come before Body and OwnBody are cleared, because RemoveShapes finds the Jitter
        // body through them.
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
            if (_moveSelf == c.OwnBody) (_moveSelf, _moveRoot) = (null, null);
            World.Remove(c.OwnBody);
            c.OwnBody = null;
            if (c is CharacterController controller) _controllers.Remove(controller);
            else _statics.Remove(c);
        }
        // Cleared before the loop below, which tests World to decide whether a side of a pair is
        // gone.
        c.World = null;
        // Its trigger pairs stay listed, so the other side gets Exit at the next step; once both sides are gone (a
        // scene unloading) nobody is left to tell, and the pair must not keep them alive.
        for (int i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = _triggerPairs[i];
            if ((pair.Trigger == c || pair.Other == c) && pair.Trigger.World != this && pair.Other.World != this) _triggerPairs.RemoveAt(i);
        }
    }

    /// <summary>A shape parameter changed: put the collider back with its new shapes.</summary>
    internal void Rebuild(Collider c)
    {
        // Does nothing for a collider that is not live; its new parameters are read when it
        // registers. Touches are dropped on the way, so a contact that persists is reported as a
        // new one.
        if (c.World != this) return;
        Unregister(c);
        Register(c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.World is not null) return;
        using var inUse = Use();
        rb.World = this;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Handle = body;
        // The delegates are kept on the component because Unregister must unsubscribe these same
        // instances.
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
        // Velocities live on the component while there is no Jitter body; Unregister calls
        // KeepVelocities before it gives up the handle.
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this || rb.Handle is null) return;
        using var inUse = Use();
        rb.KeepVelocities();
        var body = rb.Handle;
        foreach (var c in rb.Colliders)
        {
            // Works only while c.Body still leads to the handle, so the link is cut after the
            // shapes are off.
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
        // Emptied last, since the loop above still reads it. The colliders' World stays set
        // throughout: they change carrier without being unregistered.
        rb.Colliders.Clear();
    }

    /// <summary>
    /// The body's origin is the transform's position, so the offset is just the scaled local
    /// centre: (0, 1, 0) at scale 2 gives (0, 2, 0). Recording the transform's version here keeps
    /// the next sync from taking the starting pose for a move.
    /// </summary>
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
        using var inUse = Use();
        foreach (var c in rb.Colliders) RemoveShapes(c);
        var t = rb.Transform;
        var scale = t.LossyScale;
        rb.BuiltScale = scale;
        Vector3 weighted = Vector3.Zero;
        float volume = 0;
        foreach (var c in rb.Colliders)
        {
            // Triggers have no say in the balance of the body, though their shapes are still added
            // below.
            if (c.IsTrigger) continue;
            // The floor keeps the division below defined when volumes are zero; colliders that all
            // sit on the floor are averaged equally.
            float v = MathF.Max(c.Volume(scale), 1e-9f);
            weighted += c.LocalCenter * scale * v;
            volume += v;
        }
        // Volumes 1 and 3 centred at x = 0 and x = 4 give x = 12 / 4 = 3, and their shapes then
        // sit at -3 and +1 from the body's origin.
        var com = volume > 0 ? weighted / volume : Vector3.Zero;
        rb.CenterOfMass = com;
        foreach (var c in rb.Colliders)
        {
            c.BuiltScale = scale;
            AddShapes(c, body, scale, c.LocalCenter * scale - com);
        }
        var rotation = t.Rotation;
        // The Jitter body's position is the centre of mass, not the object's origin; WriteBack
        // subtracts the same rotated offset.
        body.Position = t.Position + Vector3.Transform(com, rotation);
        body.Orientation = rotation;
        rb.SyncedVersion = t.Version;
        // Has to follow AddShapes: ApplyMass looks at the shapes now on the body, and they were
        // added without updating its mass.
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
            // Preserve leaves mass and inertia as they were, so taking off the last shape needs no
            // valid inertia in between.
            body?.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
    }

    internal void ApplyMass(RigidBody rb)
    {
        var body = rb.Handle;
        if (body is null) return;
        using var inUse = Use();
        if (body.Shapes.Count > 0)
        {
            // Jitter derives the inertia from the attached shapes and scales it to this mass.
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // No collider yet: the inertia of a 0.5 m ball keeps the body well behaved.
            float i = 0.4f * rb.Mass * 0.25f * 0.25f;
            // A solid ball has inertia 0.4 m r², here with r = 0.25: a mass of 10 gives 0.25 on
            // each axis.
            body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), rb.Mass);
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Handle;
        if (body is null) return;
        using var inUse = Use();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = rb.ContinuousCollision && !rb.IsKinematic;
        if (!rb.IsKinematic) ApplyMass(rb);
        else body.AngularVelocity = JVector.Zero;
        rb.Driving = false;
        // The new mode starts with no drive under way and the present pose as its baseline, so
        // only later transform changes count as moves.
        rb.SyncedVersion = rb.Transform.Version;
        body.SetActivationState(true);
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Handle is null) return;
        float step = _engine.Clock.StepLength;
        // Drag is per second and becomes an amount per step: 2 at a step of 0.02 gives 0.04. The
        // clamp holds large values at 1, as with 100, which would give 2.
        rb.Handle.Damping = (Math.Clamp(rb.Drag * step, 0, 1), Math.Clamp(rb.AngularDrag * step, 0, 1));
    }
}
