namespace Stillhouse.Platform;

/// <summary>
/// An on-screen button that holds a virtual button while a pointer is down on it. Several fingers on it hold it
/// once; it is let go when the last one lifts, or when the element stops being live.
/// </summary>
public sealed class OnScreenButton : UiElement, IPointerDownHandler, IPointerUpHandler
{
    [NotCopied]
    private readonly List<int> _pointers = new(2);

    // The name pressed, kept so that renaming while held still lets go of the right button.
    [NotCopied]
    private string? _held;

    public string ButtonName { get; set; } = "";

    public bool IsHeld => _held is not null;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (string.IsNullOrEmpty(ButtonName))
            throw new InvalidOperationException($"{this} has no ButtonName to press.");
        if (_pointers.Contains(e.PointerId)) return;
        _pointers.Add(e.PointerId);
        if (_held is not null) return;
        _held = ButtonName;
        SceneObject.Engine.Controls.Press(_held);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (_pointers.Remove(e.PointerId) && _pointers.Count == 0) LetGo();
    }

    protected override void OnDisabled()
    {
        _pointers.Clear();
        LetGo();
    }

    private void LetGo()
    {
        if (_held is null) return;
        SceneObject.Engine.Controls.Release(_held);
        _held = null;
    }
}
