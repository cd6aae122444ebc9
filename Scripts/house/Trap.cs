using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A floor trap. For now its hold flag and the reset the restart calls; the catching and the escape by
/// "Jump" presses come with the rest of the trap.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(InScene = typeof(FirstPersonController))]
[SceneNeeds(Tag = "pressImage", Once = true, Carries = [typeof(Image)])]
public class Trap : Behaviour
{
    private int stuckPoint;
    private Animator anim = null!;

    /// <summary>True while the trap holds the player.</summary>
    public bool stuck;

    /// <summary>The shared escape hint, tagged "pressImage".</summary>
    public SceneObject pressSpaceInfo = null!;

    private FirstPersonController fpsController = null!;

    /// <summary>"Jump" presses counted since the trap closed on the player.</summary>
    public int StuckPoint => stuckPoint;

    protected override void Start()
    {
        fpsController = Scene.FindFirst<FirstPersonController>()!;
        stuck = false;
        anim = Get<Animator>()!;
        pressSpaceInfo = Scene.FindByTag("pressImage")!;
        ShowHint(false);
    }

    /// <summary>Opens the trap, hides the hint and frees the player, whatever the trap holds.</summary>
    public void RemovedAllTrap()
    {
        ShowHint(false);
        anim.SetBool("open", true);
        stuck = false;
        fpsController.stuckFalser();
        stuckPoint = 0;
    }

    private void ShowHint(bool on) => pressSpaceInfo.Get<Image>()!.Enabled = on;
}
