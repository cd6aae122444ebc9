using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// On the player object: what the player looks at and what the player carries. Every frame it casts the
/// interaction ray from the centre of the view into <see cref="hit"/>, picks the crosshair, and keeps the four
/// inventory slots, each a carried object, a slot button showing its icon and a selection marker. It also holds
/// the two hiding flags that the cupboards and beds set.
/// </summary>
public class FpsRaycast : Behaviour
{
    // Doors light the big cross only within reach of the player's body, not of the camera.
    private const float DoorReach = 3.5f;

    // The player, its camera and the carry anchor: a hierarchy this size carries nothing.
    private const int EmptyRigCount = 3;

    /// <summary>Every item icon; a carryable object finds its own by the sprite's name.</summary>
    [SceneSet] public Sprite[] icons = [];

    /// <summary>The image of an empty slot button.</summary>
    [SceneSet] public Sprite emptyIcon = null!;

    /// <summary>The crosshair in the middle of the screen.</summary>
    [SceneSet] public Image crosshair = null!;

    /// <summary>Over anything that is neither carryable nor a door within reach.</summary>
    [SceneSet] public Sprite crossLittle = null!;

    /// <summary>Over a carryable object that is not carried, or over a door within reach.</summary>
    [SceneSet] public Sprite crossBig = null!;

    /// <summary>Over an object that is being carried.</summary>
    [SceneSet] public Sprite crosSelected = null!;

    /// <summary>Slot buttons 1 to 4; the image on each button's object shows the slot's icon.</summary>
    [SceneSet(Carries = [typeof(Image)])] public Button Item1Btn = null!;
    [SceneSet(Carries = [typeof(Image)])] public Button Item2Btn = null!;
    [SceneSet(Carries = [typeof(Image)])] public Button Item3Btn = null!;
    [SceneSet(Carries = [typeof(Image)])] public Button Item4Btn = null!;

    /// <summary>The carried object in slot 1 to 4; a destroyed one counts as none.</summary>
    public SceneObject? item1;
    public SceneObject? item2;
    public SceneObject? item3;
    public SceneObject? item4;

    /// <summary>Selection markers of slots 1 to 4; at most one is active.</summary>
    [SceneSet] public SceneObject item1Selected = null!;
    [SceneSet] public SceneObject item2Selected = null!;
    [SceneSet] public SceneObject item3Selected = null!;
    [SceneSet] public SceneObject item4Selected = null!;

    /// <summary>The player's camera: origin and direction of the interaction ray.</summary>
    [SceneSet] public Camera fpsCam = null!;

    /// <summary>This frame's interaction ray; it holds no collider when the ray hit nothing.</summary>
    public RayHit hit;

    /// <summary>Whether this frame's ray rests on an object of that name.</summary>
    public bool AimsAt(string name) => hit.Collider is { } aimed && aimed.SceneObject.Name == name;

    /// <summary>The player is inside a cupboard.</summary>
    public bool playerInside;

    /// <summary>The player is under a bed.</summary>
    public bool playerBedHide;

    /// <summary>The current slot, 1 to 4, or 0 for none.</summary>
    public int InventoryCount;

    /// <summary>All four slots hold an object.</summary>
    public bool fullInventory;

    /// <summary>This frame's ray hit an object that is being carried.</summary>
    public bool croosSelected;

    // The slot buttons' images, found once.
    private Image image1 = null!;
    private Image image2 = null!;
    private Image image3 = null!;
    private Image image4 = null!;

    protected override void Start()
    {
        playerInside = false;
        fullInventory = false;
        croosSelected = false;
        InventoryCount = 0;
        image1 = Item1Btn.Get<Image>()!;
        image2 = Item2Btn.Get<Image>()!;
        image3 = Item3Btn.Get<Image>()!;
        image4 = Item4Btn.Get<Image>()!;
        EmptyAllSlots();
        item1Selected.SetActive(false);
        item2Selected.SetActive(false);
        item3Selected.SetActive(false);
        item4Selected.SetActive(false);
    }

    protected override void Frame()
    {
        ItemNullController();
        // Objects used up or destroyed elsewhere leave the rig bare while their slots still name them.
        if (SceneObject.HierarchyCount == EmptyRigCount) EmptyAllSlots();
        Shoot();
        fullInventory = item1.Exists() && item2.Exists() && item3.Exists() && item4.Exists();
        if (Controls.KeyHeld(1) && Item1Btn.Interactable) ITEM1BTN();
        if (Controls.KeyHeld(2) && Item2Btn.Interactable) ITEM2BTN();
        if (Controls.KeyHeld(3) && Item3Btn.Interactable) ITEM3BTN();
        if (Controls.KeyHeld(4) && Item4Btn.Interactable) ITEM4BTN();
    }

    private void EmptyAllSlots()
    {
        image1.Sprite = emptyIcon;
        image2.Sprite = emptyIcon;
        image3.Sprite = emptyIcon;
        image4.Sprite = emptyIcon;
        item1 = null;
        item2 = null;
        item3 = null;
        item4 = null;
    }

    private void ItemNullController()
    {
        Item1Btn.Interactable = item1.Exists();
        Item2Btn.Interactable = item2.Exists();
        Item3Btn.Interactable = item3.Exists();
        Item4Btn.Interactable = item4.Exists();
    }

    private void Shoot()
    {
        var eye = fpsCam.Transform;
        if (!Physics.Raycast(eye.Position, eye.Forward, out hit))
        {
            // Looking at the sky: the crosshair stays as it was.
            hit = default;
            return;
        }
        var carryable = hit.SceneObject.Get<Obj>();
        if (carryable is not null && carryable.beingCarried)
        {
            crosshair.Sprite = crosSelected;
            croosSelected = true;
            return;
        }
        if (carryable is not null)
            crosshair.Sprite = crossBig;
        else if (hit.Collider.Tag == "Door" && Vector3.Distance(Transform.Position, hit.Point) < DoorReach)
            crosshair.Sprite = crossBig;
        else
            crosshair.Sprite = crossLittle;
        croosSelected = false;
    }

    public void ITEM1BTN() => Select(1);

    public void ITEM2BTN() => Select(2);

    public void ITEM3BTN() => Select(3);

    public void ITEM4BTN() => Select(4);

    private void Select(int k)
    {
        item1Selected.SetActive(k == 1);
        item2Selected.SetActive(k == 2);
        item3Selected.SetActive(k == 3);
        item4Selected.SetActive(k == 4);
        InventoryCount = k;
        var chosen = Item(k);
        if (!chosen.Exists())
        {
            SlotButton(k).Interactable = false;
            Marker(k).SetActive(false);
            return;
        }
        chosen.SetActive(true);

        // Slot 1 hides 2, 3, 4; the others hide 1 first, then the remaining two in ascending order. When the first
        // of that order is empty the other two are left as they are.
        int first = k == 1 ? 2 : 1;
        var firstItem = Item(first);
        if (!firstItem.Exists()) return;
        firstItem.SetActive(false);
        for (int other = 1; other <= 4; other++)
        {
            if (other == k || other == first) continue;
            var item = Item(other);
            if (item.Exists()) item.SetActive(false);
        }
    }

    /// <summary>Shows the object of slot <paramref name="count"/> after <paramref name="delay"/> seconds, if it holds one.</summary>
    public void OpenITEM(int count, float delay) => StartSequence(OpenItemNum(count, delay));

    private IEnumerator<Wait> OpenItemNum(int count, float delay)
    {
        yield return Wait.Seconds(delay);
        if (count is < 1 or > 4) yield break;
        var item = Item(count);
        if (item.Exists()) item.SetActive(true);
    }

    /// <summary>The object in slot 1 to 4, or none (also for any other number).</summary>
    public SceneObject? Item(int k) => k switch
    {
        1 => item1,
        2 => item2,
        3 => item3,
        4 => item4,
        _ => null,
    };

    /// <summary>Puts an object (or none) into slot 1 to 4.</summary>
    public void SetItem(int k, SceneObject? obj)
    {
        switch (k)
        {
            case 1: item1 = obj; break;
            case 2: item2 = obj; break;
            case 3: item3 = obj; break;
            case 4: item4 = obj; break;
            default: throw new ArgumentOutOfRangeException(nameof(k), k, "Slots are 1 to 4.");
        }
    }

    /// <summary>Slot button 1 to 4.</summary>
    public Button SlotButton(int k) => k switch
    {
        1 => Item1Btn,
        2 => Item2Btn,
        3 => Item3Btn,
        4 => Item4Btn,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "Slots are 1 to 4."),
    };

    /// <summary>The image of slot button 1 to 4, the one that shows the slot's icon.</summary>
    public Image SlotImage(int k) => k switch
    {
        1 => image1,
        2 => image2,
        3 => image3,
        4 => image4,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "Slots are 1 to 4."),
    };

    private SceneObject Marker(int k) => k switch
    {
        1 => item1Selected,
        2 => item2Selected,
        3 => item3Selected,
        _ => item4Selected,
    };
}
