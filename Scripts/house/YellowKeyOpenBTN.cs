using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The access button beside the small room's door. With the valves' access a press opens the door straight through
/// its animator, locked or not, with the access sound; without it the press only buzzes.
/// </summary>
[SceneNeeds(InScene = typeof(ValveController))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class YellowKeyOpenBTN : Behaviour, IPromptSource
{
    // Strict, from the button to the player's body.
    private const float Reach = 4.0f;

    [SceneSet] public FpsRaycast player = null!;
    private ValveController valve = null!;

    /// <summary>The door the button opens.</summary>
    [SceneSet(Carries = [typeof(Animator)])] public DoorStandard yellowDoor = null!;

    protected override void Start() => valve = Scene.FindFirst<ValveController>()!;

    protected override void Frame()
    {
        if (!Answers()) return;
        if (!Controls.WasPressed("Interact")) return;

        var sound = AudioManager.Instance!;
        if (valve.valveAccess)
        {
            yellowDoor.Get<Animator>()!.SetBool("openDoor", true);
            sound.PlaySound(sound.accessSound);
        }
        else
        {
            sound.PlaySound(sound.errorSound);
        }
    }

    // Without the valves' access the press still answers, with a buzz.
    private bool Answers() =>
        Vector3.Distance(Transform.Position, player.Transform.Position) < Reach
        && player.AimsAt(Name);

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Press");
        return Answers();
    }
}
