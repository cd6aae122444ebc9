using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A coffin lid that the player breaks off with the axe in hand: the lid flies up and to the left and from then on
/// is a carryable object like any other. Once per scene.
/// </summary>
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(Name = AxeName, Once = true, Carries = [typeof(Obj)])]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class AxeCoffinOpen : Behaviour, IPromptSource
{
    public const string AxeName = "axe";

    // Lid to the player's body, strict.
    private const float Reach = 4.0f;

    // Newtons for one physics step, up and then to the left: the lid leaps off the coffin.
    private const float BreakForce = 2300f;

    private FpsRaycast player = null!;
    private bool coffinBroke;

    // Looked up once: the level holds one axe.
    private Obj axe = null!;

    protected override void Start()
    {
        player = Scene.FindFirst<FpsRaycast>()!;
        coffinBroke = false;
        axe = Scene.FindByName(AxeName)!.Get<Obj>()!;
    }

    protected override void Frame()
    {
        if (Breaks() && Controls.WasPressed("Interact"))
        {
            // A lid that rests on a body of its own keeps it, set free: a second body would fight the first.
            var body = Get<RigidBody>() ?? SceneObject.Add<RigidBody>();
            body.IsKinematic = false;
            SceneObject.Add<Obj>(o => o.iconName = "woodico");
            body.AddForce(Vector3.UnitY * BreakForce);
            body.AddForce(-Vector3.UnitX * BreakForce);
            AudioManager.Instance!.PlaySound(AudioManager.Instance.impactWood);
            coffinBroke = true;
        }
    }

    private bool Breaks() =>
        Vector3.Distance(Transform.Position, player.Transform.Position) < Reach
        && player.AimsAt(Name)
        && axe.movingObj == AxeName
        && !coffinBroke;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Break open");
        return Breaks();
    }
}
