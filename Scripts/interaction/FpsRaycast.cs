using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// On the player object: the interaction ray and the inventory. For now only the two hiding flags that the
/// cupboards and beds set and the game manager and neighbours read.
/// </summary>
public class FpsRaycast : Behaviour
{
    /// <summary>The player is inside a cupboard.</summary>
    public bool playerInside;

    /// <summary>The player is under a bed.</summary>
    public bool playerBedHide;
}
