using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>A wardrobe to hide in. For now only what a neighbour reads of it.</summary>
public class Cupboard : Behaviour
{
    /// <summary>The player is inside this cupboard's trigger volume.</summary>
    public bool safe;

    /// <summary>Where a neighbour stands while it pulls the player out.</summary>
    [SceneSet] public Transform neighborWaitPoint = null!;
}
