namespace Stillhouse.Platform;

/// <summary>
/// A clickable element. Its bound operation is a parameterless method of some behaviour, found by name when it
/// is bound and run through the engine's exception policy, like a scheduled call. A click happens when a pointer
/// that went down on the button comes up over it.
/// </summary>
public sealed class Button : UiElement, IPointerDownHandler, IPointerUpHandler
{
    private Behaviour? _target;
    private string? _operation;
    private Action<Behaviour>? _invoker;

    [NotCopied]
    private readonly List<int> _pointers = new(2);

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// One of the play screen's own controls (an inventory slot, the settings gear): it shows during play, so it
    /// neither counts as a menu (the cursor stays captured) nor takes the keyboard's focus. See <see cref="UiNavigation"/>.
    /// </summary>
    public bool IsTouchControl { get; set; }

    /// <summary>A panel's back or close: Esc and the pad's B press it while it shows.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Run on every click after the bound operation, for engine-side wiring.</summary>
    public Action? OnClick { get; set; }

    /// <summary>A pointer is down on the button (the pressed look).</summary>
    public bool Pressed => Interactable && _pointers.Count > 0;

    public Behaviour? BoundTarget => _target;
    public string? BoundOperation => _operation;

    /// <summary>Binds the target's parameterless operation of that name; an unknown name is refused at once.</summary>
    public void Bind(Behaviour target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        _invoker = Scheduler.Resolve(target.GetType(), operation)
            ?? throw new ArgumentException($"{this}: {target} has no parameterless operation '{operation}' to bind.", nameof(operation));
        _target = target;
        _operation = operation;
    }

    public void Unbind()
    {
        _target = null;
        _operation = null;
        _invoker = null;
    }

    /// <summary>Runs the bound operation and <see cref="OnClick"/> if the button is live and interactable; true if anything ran.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable) return false;
        var engine = SceneObject.Engine;
        bool ran = false;
        if (_invoker is not null && _target.Exists())
        {
            engine.Invoke(_target, _operation!, _invoker);
            ran = true;
        }
        if (OnClick is not null)
        {
            engine.Invoke(this, nameof(OnClick), static b => ((Button)b).OnClick?.Invoke());
            ran = true;
        }
        return ran;
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable || _pointers.Contains(e.PointerId)) return;
        _pointers.Add(e.PointerId);
        SceneObject.Engine.Ui.Navigation.Focus(this);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        // Only a pointer that pressed the button can click it: one that went down while it was not interactable can't.
        if (!_pointers.Remove(e.PointerId)) return;
        if (e.IsOverTarget) Click();
    }

    protected override void OnDisabled() => _pointers.Clear();
}
