using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The house's electricity switch, on when the level starts. Each press at it turns the electricity off or on
/// again, with its sound, and its animator's bool "elec" shows which. The security cameras only see, and the
/// elevator only runs, while it is on. A restart leaves it as it is.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(InScene = typeof(FirstPersonController))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class Electricity : Behaviour, IPromptSource
{
    // Strict: a press from exactly this far does nothing.
    private const float Reach = 5.0f;

    private static readonly ClassWide<Electricity?> Registered = new();

    /// <summary>Whose interaction ray the switch reads.</summary>
    [SceneSet] public FpsRaycast player = null!;

    /// <summary>True while the house has electricity.</summary>
    public bool electricity;

    // The reach is measured to the player's body, found at start.
    private FirstPersonController playerDist = null!;
    private Animator anim = null!;

    /// <summary>The registered switch, or none: the first to start claims it, and a destroyed one counts as none.</summary>
    public static Electricity? Instance
    {
        get
        {
            var e = Registered.Value;
            return e.Exists() ? e : null;
        }
    }

    protected override void Start()
    {
        if (Instance is null) Registered.Value = this;
        playerDist = Scene.FindFirst<FirstPersonController>()!;
        anim = Get<Animator>()!;
        electricity = true;
        anim.SetBool("elec", true);
    }

    protected override void Frame()
    {
        // The cheap tests first; without a press nothing is measured.
        if (!Controls.WasPressed("Interact")) return;
        if (!Answers()) return;

        var sound = AudioManager.Instance!;
        if (electricity)
        {
            electricity = false;
            anim.SetBool("elec", false);
            sound.PlaySound(sound.electricityOFF);
        }
        else
        {
            electricity = true;
            anim.SetBool("elec", true);
            sound.PlaySound(sound.electricityON);
        }
    }

    private bool Answers() =>
        player.AimsAt(Name)
        && Vector3.Distance(Transform.Position, playerDist.Transform.Position) < Reach;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", electricity ? "Switch off" : "Switch on");
        return Answers();
    }

    // The single instance must not keep its scene alive once the scene is gone.
    protected override void OnDestroyed()
    {
        if (Registered.Value == this) Registered.Value = null;
    }
}
