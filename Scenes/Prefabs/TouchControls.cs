using Stillhouse.Platform;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// Shows the on-screen stick, the play buttons and the look pad's visuals only to a player on a touch screen: by
/// the "Touch controls" setting, on or off, or on auto once a touch is seen and until the keyboard, the mouse or
/// a pad is used again. Only the drawing changes: hidden, the controls still take a finger and feed their virtual
/// buttons and axes.
/// </summary>
public sealed class TouchControls : Behaviour
{
    public UiElement[] Elements = [];

    private GameSettings? _settings;

    /// <summary>Whether the controls draw now.</summary>
    public bool Shown { get; private set; } = true;

    protected override void Start()
    {
        _settings = GameSettings.Of(SceneObject.Engine);
        Show(Wanted());
    }

    protected override void Frame() => Show(Wanted());

    private bool Wanted() => (_settings?.TouchControls ?? TouchControlsMode.Auto) switch
    {
        TouchControlsMode.On => true,
        TouchControlsMode.Off => false,
        _ => SceneObject.Engine.Ui.TouchLastUsed,
    };

    private void Show(bool shown)
    {
        if (shown == Shown) return;
        Shown = shown;
        foreach (var e in Elements)
            if (e is not null && !e.IsDestroyed) e.Visible = shown;
    }
}
