using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The red, green and blue padlocks, each on its own door. A press of "Interact" at a padlock while its key is
/// near it, in the hand, in a slot or on the floor, drops the padlock and unlocks its door. Nothing guards a
/// padlock once open: another press with the key still near plays the key sound again.
/// </summary>
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class KeyManager : Behaviour, IPromptSource
{
    // Key to padlock, strict: a key exactly this far away does nothing.
    private const float KeyReach = 3.0f;

    [SceneSet] public SceneObject redKey = null!;
    [SceneSet] public SceneObject BlueKey = null!;

    /// <summary>Not used here; the yellow padlock belongs to the basement door.</summary>
    [SceneSet(Optional = true)] public SceneObject? YellowKey;

    [SceneSet] public SceneObject GreenKey = null!;

    /// <summary>The red padlock; the ray must hit an object named "RedKeyLock".</summary>
    [SceneSet] public SceneObject redLock = null!;

    /// <summary>The blue padlock; the ray must hit an object named "BlueKeyLock".</summary>
    [SceneSet] public SceneObject BlueLock = null!;

    /// <summary>Not used here; the yellow padlock belongs to the basement door.</summary>
    [SceneSet(Optional = true)] public SceneObject? YellowLock;

    /// <summary>The green padlock; the ray must hit an object named "GreenKeyLock".</summary>
    [SceneSet] public SceneObject GreenLock = null!;

    public bool redOpen;
    public bool BlueOpen;
    public bool GreenOpen;
    private float redDist;
    private float BlueDist;
    private float GreenDist;
    [SceneSet] public DoorStandard redDoor = null!;
    [SceneSet] public DoorStandard blueDoor = null!;
    [SceneSet] public DoorStandard greenDoor = null!;
    private FpsRaycast player = null!;

    protected override void Start()
    {
        redOpen = false;
        BlueOpen = false;
        GreenOpen = false;
        player = Scene.FindFirst<FpsRaycast>()!;
    }

    protected override void Frame()
    {
        redDist = Vector3.Distance(redKey.Transform.Position, redLock.Transform.Position);
        BlueDist = Vector3.Distance(BlueKey.Transform.Position, BlueLock.Transform.Position);
        GreenDist = Vector3.Distance(GreenKey.Transform.Position, GreenLock.Transform.Position);
        if (!Controls.WasPressed("Interact")) return;

        string? aimed = Aimed();
        if (Opens(redDist, aimed, "RedKeyLock")) Open(ref redOpen, redLock, redDoor);
        if (Opens(GreenDist, aimed, "GreenKeyLock")) Open(ref GreenOpen, GreenLock, greenDoor);
        if (Opens(BlueDist, aimed, "BlueKeyLock")) Open(ref BlueOpen, BlueLock, blueDoor);
    }

    // A ray that hit nothing names nothing, so no padlock opens.
    private string? Aimed() => player.hit.Collider is { } c ? c.SceneObject.Name : null;

    private static bool Opens(float keyDistance, string? aimed, string padlock) => keyDistance < KeyReach && aimed == padlock;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Unlock");
        string? aimed = Aimed();
        if (aimed is null) return false;
        return Opens(Vector3.Distance(redKey.Transform.Position, redLock.Transform.Position), aimed, "RedKeyLock")
            || Opens(Vector3.Distance(GreenKey.Transform.Position, GreenLock.Transform.Position), aimed, "GreenKeyLock")
            || Opens(Vector3.Distance(BlueKey.Transform.Position, BlueLock.Transform.Position), aimed, "BlueKeyLock");
    }

    private static void Open(ref bool open, SceneObject padlock, DoorStandard door)
    {
        open = true;
        Drop(padlock);
        AudioManager.Instance!.PlaySound(AudioManager.Instance.KeyOpenSound);
        door.locked = false;
    }

    /// <summary>Lets gravity take the object; one that already has a rigid body is left as it is.</summary>
    internal static void Drop(SceneObject obj)
    {
        if (obj.Get<RigidBody>() is null) obj.Add<RigidBody>();
    }
}
