using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The button fence's lock. The buttons write their states into <see cref="open1"/> to <see cref="open10"/>; once
/// 1, 2, 4 and 9 are on and 3, 5, 6, 7 and 8 off, the fence opens with a bell and stays open for good. Button 10
/// belongs to no combination.
/// </summary>
[SceneNeeds(InScene = typeof(AudioManager))]
public class ButtonOpenManager : Behaviour
{
    /// <summary>The fence; its bool "open" swings it open.</summary>
    [SceneSet] public Animator fenceAnim = null!;

    private bool opened;

    /// <summary>Button 1 to 10 is on; written by the buttons every frame.</summary>
    public bool open1;
    public bool open2;
    public bool open3;
    public bool open4;
    public bool open5;
    public bool open6;
    public bool open7;
    public bool open8;
    public bool open9;
    public bool open10;

    protected override void Start() => opened = false;

    protected override void Frame()
    {
        if (opened) return;
        if (!(open1 && open2 && open4 && open9)) return;
        if (open3 || open5 || open6 || open7 || open8) return;

        fenceAnim.SetBool("open", true);
        var sound = AudioManager.Instance!;
        sound.PlaySound(sound.bell);
        opened = true;
    }
}
