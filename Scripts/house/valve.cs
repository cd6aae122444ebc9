using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>Which of the pump house's three valves a <see cref="valve"/> behaviour is.</summary>
public enum valves
{
    valve1 = 0,
    valve2 = 1,
    valve3 = 2,
}

/// <summary>
/// A valve wheel. A press close to it, aimed at its wheel ("valve", "valve2" or "valve3"), opens it for good: its
/// flag goes up, its wheel turns on every press, and its sound plays the first time only. The behaviour acts on
/// its own wheel's name wherever it sits, so the wheel's collider may be any object of that name.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
[SceneNeeds(Name = Wheel1)]
[SceneNeeds(Name = Wheel2)]
[SceneNeeds(Name = Wheel3)]
public class valve : Behaviour, IPromptSource
{
    public const string Wheel1 = "valve";
    public const string Wheel2 = "valve2";
    public const string Wheel3 = "valve3";

    // Strict, from the player's body to the point the ray met.
    private const float Reach = 2.0f;

    public valves myValve;
    private FpsRaycast pRay = null!;

    /// <summary>This valve's sound has played.</summary>
    public bool sound;

    /// <summary>Valve 1, 2 or 3 is open; each written only by the behaviour of that valve.</summary>
    public bool valveBool1;
    public bool valveBool2;
    public bool valveBool3;

    /// <summary>The wheel's animator, with the triggers "open", "open2" and "open3".</summary>
    public Animator anim = null!;

    protected override void Start()
    {
        sound = false;
        anim = Get<Animator>()!;
        pRay = Scene.FindFirst<FpsRaycast>()!;
    }

    protected override void Frame()
    {
        if (Turned(Wheel1, valves.valve1))
        {
            valveBool1 = true;
            anim.SetTrigger("open");
            SoundOnce();
        }
        if (Turned(Wheel2, valves.valve2))
        {
            valveBool2 = true;
            anim.SetTrigger("open2");
            SoundOnce();
        }
        if (Turned(Wheel3, valves.valve3))
        {
            valveBool3 = true;
            anim.SetTrigger("open3");
            SoundOnce();
        }
    }

    private bool Turned(string wheel, valves which) => Controls.WasPressed("Interact") && Turns(wheel, which);

    private bool Turns(string wheel, valves which) =>
        pRay.AimsAt(wheel)
        && Vector3.Distance(pRay.Transform.Position, pRay.hit.Point) < Reach
        && myValve == which;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Turn");
        return Turns(Wheel1, valves.valve1) || Turns(Wheel2, valves.valve2) || Turns(Wheel3, valves.valve3);
    }

    private void SoundOnce()
    {
        if (sound) return;
        var manager = AudioManager.Instance!;
        manager.PlaySound(manager.valveSound);
        sound = true;
    }
}
