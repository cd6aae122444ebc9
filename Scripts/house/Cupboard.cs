using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A wardrobe to hide in. The player walks in through the open door and closes it with "Interact"; from the next
/// frame on the player counts as hidden, until a press opens the door again. When the watched neighbour has caught
/// a hidden player, every cupboard opens itself and hands over to the neighbour's catch animation.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(Neighbor))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class Cupboard : Behaviour, IPromptSource
{
    // Strict: at exactly this distance a press leaves the door alone.
    private const float Reach = 3.5f;

    private Animator anim = null!;
    private FpsRaycast player = null!;
    // The watched neighbour: only the first one found counts.
    private Neighbor neighbor = null!;

    /// <summary>The player is inside this cupboard's trigger volume.</summary>
    public bool safe;

    /// <summary>Where a neighbour stands while it pulls the player out.</summary>
    [SceneSet] public Transform neighborWaitPoint = null!;

    protected override void Start()
    {
        anim = Get<Animator>()!;
        player = Scene.FindFirst<FpsRaycast>()!;
        neighbor = Scene.FindFirst<Neighbor>()!;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag == "Player") safe = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == "Player") safe = false;
    }

    protected override void Frame()
    {
        // Read once: the closing press must not also hide the player in the same frame.
        bool open = anim.GetBool("open");
        bool pressed = Controls.WasPressed("Interact");
        bool inReach = InReach();
        if (inReach && !open && pressed)
        {
            anim.SetBool("open", true);
            PlayDoorSound();
        }
        if (inReach && open && pressed)
        {
            anim.SetBool("open", false);
            PlayDoorSound();
        }
        if (!open && safe) player.playerInside = true;
        // The flag is shared, so every cupboard answers the press of a hidden player, not only the one they are in.
        if (player.playerInside && pressed)
        {
            anim.SetBool("open", true);
            player.playerInside = false;
        }
        // Queued again on every frame of the catch; each queued call runs.
        if (neighbor.CupboardCatch) Schedule(nameof(OpenDoorNeighborCatch), 4f);
    }

    // The door answers a press from anywhere within reach, whatever the player looks at.
    private bool InReach() => Vector3.Distance(player.Transform.Position, Transform.Position) < Reach;

    public bool WouldAct(out PromptAction action)
    {
        action = default;
        if (player.playerInside) action = new PromptAction(PromptOrder.Hidden, "Interact", "Leave");
        else if (InReach()) action = new PromptAction(PromptOrder.Near, "Interact", anim.GetBool("open") ? "Close" : "Open");
        else return false;
        return true;
    }

    private void OpenDoorNeighborCatch()
    {
        anim.SetBool("open", true);
        neighbor.CatchAnim();
        Schedule(nameof(hideCLose), 5f);
    }

    private void hideCLose()
    {
        player.playerBedHide = false;
        player.playerInside = false;
    }

    private static void PlayDoorSound()
    {
        var sound = AudioManager.Instance!;
        sound.PlaySound(sound.doorSound);
    }
}
