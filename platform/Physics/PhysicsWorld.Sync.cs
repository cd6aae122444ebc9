/*
 * Carries poses between transforms and Jitter bodies in both directions. SyncTransforms prepares a
 * step of length dt by pushing changed transforms into the bodies, and WriteBack copies the
 * simulated poses of dynamic bodies to their transforms. A transform's Version, compared with the
 * SyncedVersion stored at the last exchange, tells whether other code has moved it since. Driving
 * marks bodies that were given a velocity to reach a pose and must be halted once their transform
 * rests.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stillhouse.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Scenery, kinematic bodies and controllers take their transforms' poses; a dynamic body moved by code is placed.</summary>
    private void SyncTransforms(float dt)
    {
        foreach (var c in _statics)
        {
            var t = c.Transform;
            var body = c.OwnBody!;
            if (t.Version == c.SyncedVersion)
            {
                // The velocity from the last drive would carry the body past its target, so it is
                // cleared in the first step without a new pose.
                if (c.Driving) Halt(body);
                c.Driving = false;
                continue;
            }
            c.SyncedVersion = t.Version;
            if (t.LossyScale != c.BuiltScale)
            {
                // Scale is built into the shapes, so they are replaced; a change of pose alone
                // keeps them.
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
                // RebuildBody has already placed the body and recorded the version, so nothing is
                // left to drive.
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
                // A dynamic body is placed outright and keeps its velocity; waking it lets it
                // react to its new surroundings.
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
        // A quaternion and its negative are the same rotation; a positive W picks the short way. W
        // = -0.5 would mean 240 degrees, flipped it means 120.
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
        // Covering 0.1 m in a step of 0.02 s takes 5 m/s.
        body.Velocity = (position - from) / dt;
        float sin = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        // The vector part is the axis times the sine of half the angle, so dividing by sin leaves
        // a unit axis. Tiny turns get zero, which avoids dividing by almost nothing.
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
            // A sleeping body has not moved, so its transform is left alone unless its version
            // shows a change since the last exchange.
            if (!body.IsActive && rb.SyncedVersion == t.Version) continue;
            Quaternion rotation = body.Orientation;
            Vector3 position = body.Position;
            t.SetPositionAndRotation(position - Vector3.Transform(rb.CenterOfMass, rotation), rotation);
            // Read after the write, so that the next SyncTransforms does not mistake the
            // simulation's own result for a move by code.
            rb.SyncedVersion = t.Version;
        }
    }
}
