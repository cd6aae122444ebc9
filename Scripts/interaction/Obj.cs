using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Something the player can pick up, carry in an inventory slot and throw. Within reach and under the crosshair,
/// "Interact" hangs it from the camera at the carry anchor and puts it in the first free slot; holding "Throw"
/// charges it and letting go throws it along the view and empties its slot. While the player hides under a bed
/// it is frozen. Every carryable object runs this on its own; there is no item manager.
/// </summary>
[SceneNeeds(Name = PlayerName)]
[SceneNeeds(Name = CameraName)]
[SceneNeeds(Name = AnchorName)]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(OnObject = typeof(RigidBody))]
[SceneNeeds(OnObject = typeof(Collider))]
public class Obj : Behaviour, IPromptSource
{
    public const string PlayerName = "Player";
    public const string CameraName = "Main Camera";
    public const string AnchorName = "placeHolder";

    /// <summary>The pick-up reaches this far from the player, this distance included.</summary>
    public const float PickUpReach = 3.5f;

    /// <summary>Force gained per second while "Throw" is held.</summary>
    public const float ChargeRate = 500f;

    /// <summary>Charging goes on while the force is below this.</summary>
    public const float MaxCharge = 1400f;

    // How long after a throw the object of the slot below comes back to hand.
    private const float ShowBelowDelay = 0.3f;

    /// <summary>The object named "Player", found at start.</summary>
    public SceneObject player = null!;

    /// <summary>The object named "Main Camera", found at start: the parent while carried and the throw's direction.</summary>
    public SceneObject playerCam = null!;

    /// <summary>The name of this object's icon among the inventory's icons.</summary>
    [SceneSet] public string iconName = null!;

    /// <summary>The force the next throw gets; charged while "Throw" is held, 0 after a throw.</summary>
    public float throwForce = 10f;

    /// <summary>The force of the last throw; a neighbour it touches reacts by it.</summary>
    public float throwForceSAVED;

    private Sprite? nowicons;

    /// <summary>In the player's hands or in a slot.</summary>
    public bool beingCarried;

    private SceneObject placeHolder = null!;

    /// <summary>This object's name while carried, the empty string otherwise.</summary>
    public string movingObj = "";

    private FpsRaycast playerRay = null!;
    private bool isTake;

    /// <summary>Thrown or removed at least once since it started; never cleared.</summary>
    public bool throwded;

    private Bed[] beds = [];

    // Looked up once.
    private RigidBody body = null!;

    /// <summary>The object holds an inventory slot.</summary>
    public bool IsTake => isTake;

    /// <summary>The icon this object shows on its slot button, once it found one.</summary>
    public Sprite? NowIcon => nowicons;

    protected override void Start()
    {
        isTake = false;
        throwded = false;
        placeHolder = Scene.FindByName(AnchorName)!;
        playerRay = Scene.FindFirst<FpsRaycast>()!;
        player = Scene.FindByName(PlayerName)!;
        playerCam = Scene.FindByName(CameraName)!;
        beds = [.. Scene.FindAll<Bed>()];
        body = Get<RigidBody>()!;
    }

    protected override void Frame()
    {
        if (Frozen()) return;

        if (Controls.WasPressed("Interact") && CanPickUp()) PickUp();

        if (beingCarried)
        {
            movingObj = Name;
            if (Controls.WasReleased("Throw")) Throw();
        }
        else
        {
            movingObj = "";
        }

        // The last step may pass the limit by one frame's worth.
        if (Controls.IsHeld("Throw") && throwForce < MaxCharge && beingCarried) throwForce += GameTime.FrameTime * ChargeRate;
    }

    private bool Frozen()
    {
        foreach (var bed in beds)
            if (bed.hide) return true;
        return false;
    }

    private bool CanPickUp() =>
        Vector3.Distance(Transform.Position, player.Transform.Position) <= PickUpReach
        && playerRay.AimsAt(Name)
        && !isTake
        && !playerRay.fullInventory;

    public bool WouldAct(out PromptAction action)
    {
        action = default;
        if (Frozen()) return false;
        if (CanPickUp()) action = new PromptAction(PromptOrder.PickUp, "Interact", "Pick up");
        // A throw is a hold and a release; the prompt names the button to hold.
        else if (beingCarried) action = new PromptAction(PromptOrder.Throw, "Throw", "Throw");
        else return false;
        return true;
    }

    private void PickUp()
    {
        body.IsKinematic = true;
        Transform.SetParent(playerCam.Transform, keepWorldPose: true);
        beingCarried = true;
        Transform.Position = placeHolder.Transform.Position;
        playerRay.InventoryCount += 1;
        foreach (var icon in playerRay.icons)
            if (icon.Name == iconName) nowicons = icon;

        // Aimed at a carried object of the same name: carried along, but in no slot.
        if (playerRay.croosSelected) return;
        for (int k = 1; k <= 4; k++)
        {
            if (playerRay.Item(k).Exists()) continue;
            playerRay.InventoryCount = k;
            break;
        }
        int slot = playerRay.InventoryCount;
        if (slot is >= 1 and <= 4)
        {
            playerRay.SlotImage(slot).Sprite = nowicons;
            playerRay.SetItem(slot, SceneObject);
            for (int other = 1; other <= 4; other++)
            {
                var item = playerRay.Item(other);
                if (other != slot && item.Exists()) item.SetActive(false);
            }
        }
        isTake = true;
    }

    /// <summary>Lets go of this object as a throw does; a puzzle that uses it up calls this before destroying it.</summary>
    public void OBJREMOVED() => Throw();

    private void Throw()
    {
        body.IsKinematic = false;
        // The hand's own swing is no part of the throw: it leaves along the view by its force alone.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Transform.SetParent(null, keepWorldPose: true);
        beingCarried = false;
        body.AddForce(playerCam.Transform.Forward * throwForce, ForceMode.Force);
        throwForceSAVED = throwForce;
        throwForce = 0;
        throwded = true;

        int k = playerRay.InventoryCount;
        if (k is >= 1 and <= 4)
        {
            playerRay.SlotImage(k).Sprite = playerRay.emptyIcon;
            playerRay.SetItem(k, null);
            // The slot below comes back to hand a moment later.
            if (k > 1) playerRay.OpenITEM(k - 1, ShowBelowDelay);
        }

        if (!playerRay.item1.Exists()) playerRay.InventoryCount = 0;
        else if (!playerRay.item2.Exists()) playerRay.InventoryCount = 1;
        else if (!playerRay.item3.Exists()) playerRay.InventoryCount = 2;
        else if (!playerRay.item4.Exists()) playerRay.InventoryCount = 3;
        isTake = false;
    }
}
