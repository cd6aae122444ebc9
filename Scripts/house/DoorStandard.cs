using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A hinged door or a chest lid that the player opens and closes with "Interact". Its animator's bool "openDoor"
/// is the whole door state; the animation does the moving. A key-locked door rattles until a key lock clears
/// <see cref="locked"/>. The neighbours open plain doors through <see cref="NeighborDoorOpen"/> and never close one.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class DoorStandard : Behaviour, IPromptSource
{
    public enum TYPE
    {
        Chest = 0,
        Door = 1,
    }

    // Reach from the player's body, strict: a press at exactly this distance does nothing.
    private const float DoorReach = 3.5f;
    private const float ChestReach = 3.0f;

    public TYPE type;
    private FpsRaycast pRay = null!;
    private Animator anim = null!;

    /// <summary>The door is a key-locked one; the neighbours never open it, locked or not.</summary>
    public bool Lockeded;

    /// <summary>Still locked; set on every door at start and cleared once by its key lock.</summary>
    public bool locked;

    protected override void Start()
    {
        locked = true;
        anim = Get<Animator>()!;
        pRay = Scene.FindFirst<FpsRaycast>()!;
    }

    protected override void Frame()
    {
        if (Lockeded && type == TYPE.Door)
        {
            bool open = anim.GetBool("openDoor");
            if (LockedDoorAnswers() && Controls.WasPressed("Interact"))
            {
                if (locked) Play(AudioManager.Instance!.LockeddoorSound);
                else Toggle(open, AudioManager.Instance!.doorSound);
            }
        }

        if (type == TYPE.Chest)
        {
            if (Lockeded) return;
            bool open = anim.GetBool("openDoor");
            if (ChestAnswers() && Controls.WasPressed("Interact"))
                Toggle(open, AudioManager.Instance!.chestSound);
        }
        else if (!Lockeded)
        {
            bool open = anim.GetBool("openDoor");
            if (PlainDoorAnswers() && Controls.WasPressed("Interact"))
                Toggle(open, AudioManager.Instance!.doorSound);
        }
    }

    private bool LockedDoorAnswers() => DistanceToPlayer() < DoorReach && HitTag() == "Door";

    private bool ChestAnswers() => DistanceToPlayer() < ChestReach && HitName() == Name;

    // Any leaf tagged "Door" will do, not only this door's: one press works every door within reach.
    private bool PlainDoorAnswers() => DistanceToPlayer() < DoorReach && (HitName() == Name || HitTag() == "Door");

    public bool WouldAct(out PromptAction action)
    {
        action = default;
        bool answers;
        if (type == TYPE.Chest) answers = !Lockeded && ChestAnswers();
        // A locked door only rattles: nothing worth a prompt.
        else if (Lockeded) answers = !locked && LockedDoorAnswers();
        else answers = PlainDoorAnswers();
        if (!answers) return false;
        // The door looked at speaks before the others a press would swing along with it.
        int order = AimedAtThis() ? PromptOrder.AimedDoor : PromptOrder.Door;
        action = new PromptAction(order, "Interact", anim.GetBool("openDoor") ? "Close" : "Open");
        return true;
    }

    // The ray met this door's own object or one of its parts (its leaf).
    private bool AimedAtThis()
    {
        for (var t = pRay.hit.Collider?.SceneObject.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>Opens the door without a sound if it is closed; an open door stays as it is.</summary>
    public void NeighborDoorOpen()
    {
        if (!anim.GetBool("openDoor")) anim.SetBool("openDoor", true);
    }

    private void Toggle(bool open, AudioClip sound)
    {
        anim.SetBool("openDoor", !open);
        Play(sound);
    }

    private static void Play(AudioClip clip) => AudioManager.Instance!.PlaySound(clip);

    private float DistanceToPlayer() => Vector3.Distance(Transform.Position, pRay.Transform.Position);

    // A ray that hit nothing names nothing, so no rule fires.
    private string? HitTag() => pRay.hit.Collider is { } c ? c.SceneObject.Tag : null;

    private string? HitName() => pRay.hit.Collider is { } c ? c.SceneObject.Name : null;
}
