using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A floor trap. It snaps shut on the player who walks into it and shows the shared escape hint; five "Jump" presses
/// break free. It does not stop the player itself: the movement controller reads <see cref="stuck"/>.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(InScene = typeof(FirstPersonController))]
[SceneNeeds(InScene = typeof(AudioManager))]
[SceneNeeds(Tag = "pressImage", Once = true, Carries = [typeof(Image)])]
public class Trap : Behaviour, IPromptSource
{
    // The press before the freeing one: the fifth press frees.
    private const int LastHeldPress = 4;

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

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || stuck) return;
        stuck = true;
        anim.SetBool("open", false);
        ShowHint(true);
        var sound = AudioManager.Instance!;
        sound.PlaySound(sound.bearTrapSound);
    }

    protected override void Frame()
    {
        if (!Controls.WasPressed("Jump") || !CountsPress()) return;
        int before = stuckPoint++;
        if (before == LastHeldPress) Free();
    }

    private bool CountsPress() => stuck && stuckPoint <= LastHeldPress;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Trapped, "Jump", "Break free");
        return CountsPress();
    }

    /// <summary>Opens the trap, hides the hint and frees the player, whatever the trap holds.</summary>
    public void RemovedAllTrap() => Free();

    private void Free()
    {
        ShowHint(false);
        anim.SetBool("open", true);
        stuck = false;
        fpsController.stuckFalser();
        stuckPoint = 0;
    }

    private void ShowHint(bool on) => pressSpaceInfo.Get<Image>()!.Enabled = on;
}
