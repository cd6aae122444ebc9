using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The workshop lever. A pull raises its moving part (the garage gate) to its height at one unit a second, with the
/// lever's start sounds and running loop, and holds it there for good; the loop stops with the stop sound on
/// arrival. Later pulls only swing the lever again.
/// </summary>
[SceneNeeds(Name = PlayerName)]
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class Lever : Behaviour, IPromptSource
{
    public const string PlayerName = "Player";

    // Strict, from the player's body to the lever.
    private const float Reach = 3f;

    /// <summary>World height the moving part rises to.</summary>
    public const float TopHeight = 16.79f;

    // Units per second of game time.
    private const float Speed = 1f;
    private const float Arrival = 0.01f;
    private const float StartSoundGap = 0.3f;

    // The moving part is held at this rotation while it is driven, whatever the scene gave it.
    private static readonly Quaternion HeldRotation = Rotations.Euler(90f, 180f, 180f);

    [SceneSet] public FpsRaycast pRay = null!;

    /// <summary>The moving part.</summary>
    [SceneSet] public SceneObject DownObj = null!;

    /// <summary>The player; whatever the scene gives, the object named "Player" at start.</summary>
    public SceneObject playerObj = null!;

    private bool move;
    private Animator anim = null!;
    private bool startSound;
    private bool stopSound;

    protected override void Start()
    {
        playerObj = Scene.FindByName(PlayerName)!;
        startSound = true;
        stopSound = true;
        move = false;
        anim = Get<Animator>()!;
    }

    protected override void Frame()
    {
        if (Answers() && Controls.WasPressed("Interact"))
        {
            // An earlier pull does not block this one.
            anim.SetTrigger("open");
            move = true;
            StartSequence(startSOUND());
        }

        if (!move) return;
        var part = DownObj.Transform;
        var at = part.Position;
        var target = new Vector3(at.X, TopHeight, at.Z);
        part.Position = LiftMotion.MoveTowards(at, target, Speed * GameTime.FrameTime);
        part.Rotation = HeldRotation;
        if (Vector3.Distance(part.Position, target) < Arrival) stopSOUND();
    }

    private bool Answers() =>
        Vector3.Distance(playerObj.Transform.Position, Transform.Position) < Reach
        && pRay.AimsAt(Name);

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Pull");
        return Answers();
    }

    private IEnumerator<Wait> startSOUND()
    {
        if (!startSound) yield break;
        var steps = LiftMotion.StartSounds(StartSoundGap);
        while (steps.MoveNext()) yield return steps.Current;
        startSound = false;
    }

    private void stopSOUND()
    {
        if (!stopSound) return;
        LiftMotion.StopSounds();
        stopSound = false;
    }
}
