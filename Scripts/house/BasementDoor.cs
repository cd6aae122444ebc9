using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The basement door's three obstacles, done in any order: the yellow padlock (the yellow key near it), the two
/// boards (the crowbar near the first) and the keycard reader (the keycard near it, its lamp turning from yellow
/// to green). Each asks for its own aim, so one press does at most one. With all three done the door unlocks.
/// </summary>
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class BasementDoor : Behaviour, IPromptSource
{
    // Tool to obstacle, strict: exactly this far away does nothing.
    private const float ToolReach = 3.0f;

    public bool YellowOpen;
    public bool crowbarOpen;
    public bool keycardOpen;

    /// <summary>Shown while the keycard has not been accepted.</summary>
    [SceneSet] public SceneObject lampYellow = null!;

    /// <summary>Shown once the keycard has been accepted.</summary>
    [SceneSet] public SceneObject lampGreen = null!;

    [SceneSet] public SceneObject YellowKey = null!;

    /// <summary>The yellow padlock; the ray must hit an object named "YellowKeyLock".</summary>
    [SceneSet] public SceneObject YellowLock = null!;

    [SceneSet] public SceneObject crowbar = null!;
    [SceneSet] public SceneObject keycard = null!;

    /// <summary>The first board, tagged "wood"; the crowbar's distance is measured to it.</summary>
    [SceneSet] public SceneObject wood1 = null!;

    [SceneSet] public SceneObject wood2 = null!;

    /// <summary>The reader; the ray must hit an object named "KeycardReader".</summary>
    [SceneSet] public SceneObject keycardReader = null!;

    /// <summary>The basement door, a key-locked one.</summary>
    [SceneSet] public DoorStandard yellowDoor = null!;

    private float YellowDist;
    private float crowbarDist;
    private float keycardDist;
    private FpsRaycast player = null!;

    protected override void Start()
    {
        lampGreen.SetActive(false);
        lampYellow.SetActive(true);
        player = Scene.FindFirst<FpsRaycast>()!;
        YellowOpen = false;
        crowbarOpen = false;
        // keycardOpen keeps what the scene gave it.
    }

    protected override void Frame()
    {
        YellowDist = Vector3.Distance(YellowKey.Transform.Position, YellowLock.Transform.Position);
        crowbarDist = Vector3.Distance(crowbar.Transform.Position, wood1.Transform.Position);
        keycardDist = Vector3.Distance(keycard.Transform.Position, keycardReader.Transform.Position);

        if (Controls.WasPressed("Interact") && player.hit.Collider is { } c)
        {
            var aimed = c.SceneObject;
            var sound = AudioManager.Instance!;
            if (BoardsGive(crowbarDist, aimed))
            {
                KeyManager.Drop(wood1);
                KeyManager.Drop(wood2);
                sound.PlaySound(sound.impactWood);
                crowbarOpen = true;
            }
            if (ReaderTakes(keycardDist, aimed))
            {
                sound.PlaySound(sound.accessSound);
                lampYellow.SetActive(false);
                lampGreen.SetActive(true);
                keycardOpen = true;
            }
            if (PadlockOpens(YellowDist, aimed))
            {
                YellowOpen = true;
                KeyManager.Drop(YellowLock);
                sound.PlaySound(sound.KeyOpenSound);
            }
        }

        if (YellowOpen && crowbarOpen && keycardOpen) yellowDoor.locked = false;
    }

    private bool BoardsGive(float crowbarDistance, SceneObject aimed) => crowbarDistance < ToolReach && aimed.Tag == "wood" && !crowbarOpen;

    private bool ReaderTakes(float keycardDistance, SceneObject aimed) =>
        keycardDistance < ToolReach && aimed.Name == "KeycardReader" && !keycardOpen;

    private bool PadlockOpens(float keyDistance, SceneObject aimed) => keyDistance < ToolReach && aimed.Name == "YellowKeyLock" && !YellowOpen;

    public bool WouldAct(out PromptAction action)
    {
        action = default;
        if (player.hit.Collider is not { } c) return false;
        var aimed = c.SceneObject;
        string? word = null;
        if (BoardsGive(Vector3.Distance(crowbar.Transform.Position, wood1.Transform.Position), aimed)) word = "Pry off";
        else if (ReaderTakes(Vector3.Distance(keycard.Transform.Position, keycardReader.Transform.Position), aimed)) word = "Swipe card";
        else if (PadlockOpens(Vector3.Distance(YellowKey.Transform.Position, YellowLock.Transform.Position), aimed)) word = "Unlock";
        if (word is null) return false;
        action = new PromptAction(PromptOrder.Puzzle, "Interact", word);
        return true;
    }
}
