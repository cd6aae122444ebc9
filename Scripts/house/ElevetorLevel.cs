using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The water tower's elevator. Within reach, with electricity and the power box on, a press aimed at it sends the
/// platform up to its height, and any press while it stands at the top sends it back to the elevator's own
/// position; without power a press only answers with the power-off sound. An object named "help" calls the platform
/// down from anywhere while the house has electricity. Each trip plays the lever's start sounds and running loop
/// and ends with the stop sound; a press during a trip does nothing.
/// </summary>
[SceneNeeds(Name = PlayerName)]
[SceneNeeds(Name = HelpName)]
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(Electricity))]
[SceneNeeds(InScene = typeof(IPowerBox))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class ElevetorLevel : Behaviour, IPromptSource
{
    public const string PlayerName = "Player";

    /// <summary>What the player aims at to call the platform down.</summary>
    public const string HelpName = "help";

    // Strict, from the player's body to the elevator's own object.
    private const float Reach = 5f;

    /// <summary>World height of the platform at the top.</summary>
    public const float TopHeight = 27.54f;

    // Units per second of game time.
    private const float Speed = 5f;
    private const float Arrival = 0.01f;
    private const float StartSoundGap = 0.3f;

    // Looked up every frame: the ray of whichever player is loaded.
    private FpsRaycast? pRay;

    /// <summary>The player; whatever the scene gives, the object named "Player" at start.</summary>
    public SceneObject playerObj = null!;

    /// <summary>The platform.</summary>
    [SceneSet] public SceneObject DownObj = null!;

    private bool move;
    private bool downMove;
    private Animator anim = null!;
    private bool startSound;
    private bool stopSound;
    private Vector3 oldPos;
    private Vector3 targetPos;

    protected override void Start()
    {
        playerObj = Scene.FindByName(PlayerName)!;
        startSound = true;
        stopSound = true;
        move = false;
        downMove = false;
        pRay = Scene.FindFirst<FpsRaycast>();
        anim = Get<Animator>()!;
        oldPos = Transform.Position;
    }

    protected override void Frame()
    {
        pRay = Scene.FindFirst<FpsRaycast>();
        bool pressed = Controls.WasPressed("Interact");
        var platform = DownObj.Transform;

        if (InReach())
        {
            if (Powered())
            {
                if (pressed && SendsUp())
                {
                    anim.SetBool("open", true);
                    move = true;
                    startSound = true;
                    stopSound = true;
                    StartSequence(startSOUND());
                }
                else if (pressed && AtTop())
                {
                    // At the top: any press in reach sends it down, whatever the player looks at.
                    StartTripDown();
                }
            }
            else if (pressed)
            {
                var sound = AudioManager.Instance!;
                sound.PlaySound(sound.electricityOFF);
            }
        }

        if (move)
        {
            var at = platform.Position;
            targetPos = new Vector3(at.X, TopHeight, at.Z);
            platform.Position = LiftMotion.MoveTowards(at, targetPos, Speed * GameTime.FrameTime);
            if (Vector3.Distance(platform.Position, targetPos) < Arrival) stopSOUND();
        }

        if (downMove)
        {
            platform.Position = LiftMotion.MoveTowards(platform.Position, oldPos, Speed * GameTime.FrameTime);
            if (Vector3.Distance(platform.Position, oldPos) < Arrival)
            {
                stopSOUND();
                downMove = false;
            }
        }
        else if (pressed && Calls())
        {
            // The call from "help" needs neither the reach nor the power box.
            StartTripDown();
        }
    }

    private void StartTripDown()
    {
        anim.SetBool("open", false);
        startSound = true;
        stopSound = true;
        StartSequence(startSOUND());
        move = false;
        downMove = true;
    }

    private bool InReach() => Vector3.Distance(playerObj.Transform.Position, Transform.Position) < Reach;

    private static bool Powered() => HasElectricity() && PowerBoxOn();

    private bool SendsUp() => AimedAt(Name) && !move && !downMove;

    private bool AtTop() => Vector3.Distance(DownObj.Transform.Position, targetPos) < Arrival;

    private bool Calls() => AimedAt(HelpName) && HasElectricity() && AtTop();

    public bool WouldAct(out PromptAction action)
    {
        action = default;
        string? word = null;
        // Without power a press in reach only answers with a dead sound: nothing worth a prompt.
        if (InReach() && Powered())
        {
            if (SendsUp()) word = "Go up";
            else if (AtTop()) word = "Go down";
        }
        if (word is null && !downMove && Calls()) word = "Call";
        if (word is null) return false;
        // Going down at the top needs no aim, so it ranks with the other rules of mere nearness.
        action = new PromptAction(word == "Go down" ? PromptOrder.Near : PromptOrder.Puzzle, "Interact", word);
        return true;
    }

    private bool AimedAt(string name) => pRay is not null && pRay.AimsAt(name);

    private static bool HasElectricity() => Electricity.Instance is { electricity: true };

    private static bool PowerBoxOn() => Scene.FindFirst<IPowerBox>() is { powerOn: true };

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

/// <summary>The power box as the elevator sees it: whether the box holds its battery.</summary>
public interface IPowerBox
{
    bool powerOn { get; }
}
