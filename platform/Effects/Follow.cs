using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Platform;

/// <summary>
/// Keeps its object at a target's position plus an offset, in world axes, every frame: a probe that has to go
/// where the player goes without joining the player's own hierarchy.
/// </summary>
public sealed class Follow : Behaviour
{
    [SceneSet] public SceneObject? Target { get; set; }

    public Vector3 Offset { get; set; }

    protected override void Start() => Snap();

    protected override void Frame() => Snap();

    private void Snap()
    {
        if (Target.Exists()) Transform.Position = Target.Transform.Position + Offset;
    }
}
