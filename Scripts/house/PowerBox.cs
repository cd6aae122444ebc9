using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The empty battery box. The player carries the loose battery to it and presses "Interact" at the box: the
/// battery leaves the hand and the world, the one inside the box shows and the power is on for the rest of the
/// scene. The elevator runs only once it is.
/// </summary>
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(Name = BatteryName, Carries = [typeof(Obj)])]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class PowerBox : Behaviour, IPowerBox, IPromptSource
{
    /// <summary>The loose battery's object name; its carried name is what the box asks for.</summary>
    public const string BatteryName = "Battery";

    // Strict: from exactly this far the battery does not go in.
    private const float Reach = 5.0f;

    private static readonly ClassWide<PowerBox?> Registered = new();

    /// <summary>The loose battery, a carryable object named "Battery"; destroyed when it goes in.</summary>
    [SceneSet(Carries = [typeof(Obj)])] public SceneObject normalBattery = null!;

    /// <summary>The battery inside the box, hidden until the power is on.</summary>
    [SceneSet] public SceneObject showBattery = null!;

    private FpsRaycast player = null!;

    /// <summary>True once the battery is in the box.</summary>
    public bool powerOn;

    // The elevator asks any power box in the scene whether it holds its battery.
    bool IPowerBox.powerOn => powerOn;

    // Looked up once; gone with the battery.
    private Obj battery = null!;

    /// <summary>The registered power box, or none: the first to start claims it, and a destroyed one counts as none.</summary>
    public static PowerBox? Instance
    {
        get
        {
            var b = Registered.Value;
            return b.Exists() ? b : null;
        }
    }

    protected override void Start()
    {
        if (Instance is null) Registered.Value = this;
        powerOn = false;
        showBattery.SetActive(false);
        normalBattery.SetActive(true);
        player = Scene.FindFirst<FpsRaycast>()!;
        battery = normalBattery.Get<Obj>()!;
    }

    protected override void Frame()
    {
        if (!normalBattery.Exists()) return;
        if (TakesBattery() && Controls.WasPressed("Interact"))
        {
            battery.OBJREMOVED();
            Scene.Destroy(normalBattery);
            showBattery.SetActive(true);
            powerOn = true;
            AudioManager.Instance!.PlaySound(AudioManager.Instance.electricityON);
        }
    }

    private bool TakesBattery() =>
        Vector3.Distance(Transform.Position, normalBattery.Transform.Position) < Reach
        && battery.movingObj == BatteryName
        && player.AimsAt(Name)
        && !powerOn;

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Put in battery");
        return normalBattery.Exists() && TakesBattery();
    }

    // The single instance must not keep its scene alive once the scene is gone.
    protected override void OnDestroyed()
    {
        if (Registered.Value == this) Registered.Value = null;
    }
}
