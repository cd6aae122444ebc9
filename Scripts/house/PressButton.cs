using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// One push button of the fence. "Interact" switches it on and off; every frame it shows its state on its lit part
/// and writes it into the fence manager's flag of its number. The state is written before the press is read, so
/// the manager sees a press one frame late.
/// </summary>
[SceneNeeds(InScene = typeof(ButtonOpenManager))]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class PressButton : Behaviour, IPromptSource
{
    // Strict, measured to the button's parent, not to the button itself.
    private const float Reach = 4.0f;

    private Transform forDistBtn = null!;

    /// <summary>The player's interaction ray, found at start.</summary>
    public FpsRaycast player = null!;

    /// <summary>The lit part, the button's first child: shown while the button is on.</summary>
    public SceneObject redbutton = null!;

    /// <summary>The manager flag this button drives, 1 to 10; any other number drives none.</summary>
    public int btnCount;

    private ButtonOpenManager btn = null!;
    private bool open;

    protected override void Start()
    {
        btn = Scene.FindFirst<ButtonOpenManager>()!;
        forDistBtn = Transform.Parent!;
        player = Scene.FindFirst<FpsRaycast>()!;
        open = false;
        redbutton = Transform.Children[0].SceneObject;
    }

    protected override void Frame()
    {
        redbutton.SetActive(open);
        Mirror(open);

        if (Controls.WasPressed("Interact") && Answers())
        {
            open = !open;
            var sound = AudioManager.Instance!;
            sound.PlaySound(sound.button);
        }
    }

    private bool Answers() =>
        Vector3.Distance(player.Transform.Position, forDistBtn.Position) < Reach
        && player.AimsAt(Name);

    public bool WouldAct(out PromptAction action)
    {
        action = new PromptAction(PromptOrder.Puzzle, "Interact", "Press");
        return Answers();
    }

    private void Mirror(bool on)
    {
        switch (btnCount)
        {
            case 1: btn.open1 = on; break;
            case 2: btn.open2 = on; break;
            case 3: btn.open3 = on; break;
            case 4: btn.open4 = on; break;
            case 5: btn.open5 = on; break;
            case 6: btn.open6 = on; break;
            case 7: btn.open7 = on; break;
            case 8: btn.open8 = on; break;
            case 9: btn.open9 = on; break;
            case 10: btn.open10 = on; break;
        }
    }
}
