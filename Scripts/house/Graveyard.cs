using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A grave mound that the player digs away with the shovel in hand. It answers from much further than the other
/// puzzles, since the mound is wide. Once dug, the mound is gone with this behaviour.
/// </summary>
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(Name = ShovelName, Once = true, Carries = [typeof(Obj)])]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class Graveyard : Behaviour, IPromptSource
{
    public const string ShovelName = "shovel";

    // Grave to the player's body, strict.
    private const float Reach = 10.0f;

    private FpsRaycast player = null!;
    private bool coffinBroke;

    // Looked up once: the level holds one shovel.
    private Obj shovel = null!;

    protected override void Start()
    {
        player = Scene.FindFirst<FpsRaycast>()!;
        coffinBroke = false;
        shovel = Scene.FindByName(ShovelName)!.Get<Obj>()!;
    }

    protected override void Frame()
    {
        if (Digs() && Controls.WasPressed("Interact"))
        {
            AudioManager.Instance!.PlaySound(AudioManager.Instance.diggingSound);
            coffinBroke = true;
            Scene.Destroy(SceneObject);
        }
    }

    private bool Digs() =>
        Vector3.Distance(Transform.Position, player.Transform.Position) < Reach
        && player.AimsAt(Name)
        && shovel.movingObj == ShovelName
        && !coffinBroke;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Dig");
        return Digs();
    }
}
