namespace Stillhouse.Platform;

/// <summary>
/// What the player presses for a virtual button, as a short name for the screen ("E", "SPACE", "X"). The desktop
/// reads it from its bindings and the device last used; an engine without one shows the button's own name.
/// </summary>
public interface IButtonLabels
{
    /// <summary>The name of the input bound to <paramref name="button"/>; the same string instance while the binding stays.</summary>
    string Label(string button);
}
