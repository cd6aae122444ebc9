using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A bed to hide under. For now what the neighbours, the movement controller and the restart use of it: the
/// hide flag, the neighbour's standing point and the reset.
/// </summary>
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(Neighbor))]
public class Bed : Behaviour
{
    private static readonly Vector3 NormalPlayerScale = new(1.3f, 1.3f, 1.3f);

    /// <summary>The player object; the bed moves it and changes its scale.</summary>
    [SceneSet] public SceneObject player = null!;

    /// <summary>Where a neighbour stands while it pulls the player from under this bed.</summary>
    [SceneSet] public Transform neighborWaitPos = null!;

    /// <summary>True from the press that starts hiding until the hiding ends.</summary>
    public bool hide;

    /// <summary>False only while the player is on the way out.</summary>
    public bool noHide;

    private bool access;
    private FpsRaycast pRay = null!;
    // The watched neighbour: only the first one found counts.
    private Neighbor neighbor = null!;

    /// <summary>Whether the player may leave; opened 1 s after reaching the hiding spot.</summary>
    public bool Access => access;

    protected override void Start()
    {
        hide = false;
        noHide = true;
        access = false;
        pRay = Scene.FindFirst<FpsRaycast>()!;
        neighbor = Scene.FindFirst<Neighbor>()!;
    }

    /// <summary>Ends any hiding here at once; the restart calls it on every bed.</summary>
    public void RemoveAllBedSettings()
    {
        hide = false;
        noHide = true;
        access = false;
        player.Transform.LocalScale = NormalPlayerScale;
        neighbor.cathed = false;
        pRay.playerBedHide = false;
    }
}
