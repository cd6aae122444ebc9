namespace Stillhouse.Platform;

/// <summary>A named axis whose value its owner sets; several registered axes of one name add up.</summary>
public sealed class VirtualAxis(string name)
{
    public string Name { get; } = name;
    public float Value { get; set; }
}

/// <summary>The virtual buttons, axes and slot keys that every input device feeds.</summary>
public sealed class VirtualControls
{
    internal void BeginFrame() { }

    public void Press(string button) { }
    public void Release(string button) { }
    public bool WasPressed(string button) => false;
    public bool WasReleased(string button) => false;
    public bool IsHeld(string button) => false;
    public float Axis(string name) => 0;
    public void Register(VirtualAxis axis) { }
    public void Unregister(VirtualAxis axis) { }
}
