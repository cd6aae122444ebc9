using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>A collision shape on a scene object. The shapes themselves live with the physics world.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never blocks or is hit by queries.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>A rigid body began touching another collider.</summary>
public readonly record struct Contact(Collider? Other, Vector3 Point, Vector3 Normal);

/// <summary>A character controller touched a collider while moving.</summary>
public readonly record struct ControllerHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);
