using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A floor trap. For now its hold flag and the reset the restart calls; the catching and the escape by
/// "Jump" presses come with the rest of the trap.
/// </summary>
public class Trap : Behaviour
{
    private int stuckPoint;
    private Animator anim = null!;

    /// <summary>True while the trap holds the player.</summary>
    public bool stuck;

    /// <summary>The shared escape hint, tagged "pressImage".</summary>
    public SceneObject? pressSpaceInfo;

    private FirstPersonController fpsController = null!;

    /// <summary>"Jump" presses counted since the trap closed on the player.</summary>
    public int StuckPoint => stuckPoint;

    protected override void Start()
    {
        fpsController = Scene.FindFirst<FirstPersonController>()!;
        stuck = false;
        anim = Get<Animator>()!;
        pressSpaceInfo = Scene.FindByTag("pressImage");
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

    // A level without a hint object just has no hint to show.
    private void ShowHint(bool on)
    {
        if (pressSpaceInfo.Exists() && pressSpaceInfo.Get<Image>() is { } image) image.Enabled = on;
    }
}
