using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// The movement stick: while a pointer holds it, two registered axes carry the pointer's offset from the centre
/// divided by the radius, kept inside the unit circle, y up. Both read 0 once the pointer lets go.
/// </summary>
public sealed class OnScreenStick : UiElement, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [NotCopied]
    private VirtualAxis? _horizontal;

    [NotCopied]
    private VirtualAxis? _vertical;

    [NotCopied]
    private int? _pointer;

    public string HorizontalAxisName { get; set; } = "Horizontal";
    public string VerticalAxisName { get; set; } = "Vertical";

    /// <summary>Offset in reference pixels that counts as full deflection; 0 means half the rectangle's smaller side.</summary>
    public float Radius { get; set; }

    public float EffectiveRadius => Radius > 0 ? Radius : Math.Min(Rect.Width, Rect.Height) * 0.5f;

    /// <summary>The current deflection, x right and y up, never longer than 1.</summary>
    public Vector2 Deflection => new(_horizontal?.Value ?? 0, _vertical?.Value ?? 0);

    public bool IsHeld => _pointer.HasValue;

    protected override void OnEnabled()
    {
        // The records are made once, so renaming the axes later does not move a registered record.
        _horizontal ??= new VirtualAxis(HorizontalAxisName) { FollowsPointer = true };
        _vertical ??= new VirtualAxis(VerticalAxisName) { FollowsPointer = true };
        var controls = SceneObject.Engine.Controls;
        controls.Register(_horizontal);
        controls.Register(_vertical);
    }

    protected override void OnDisabled()
    {
        _pointer = null;
        Set(Vector2.Zero);
        var controls = SceneObject.Engine.Controls;
        if (_horizontal is not null) controls.Unregister(_horizontal);
        if (_vertical is not null) controls.Unregister(_vertical);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        // The latest finger takes the stick over.
        _pointer = e.PointerId;
        Follow(e.Position);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (_pointer == e.PointerId) Follow(e.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (_pointer != e.PointerId) return;
        _pointer = null;
        Set(Vector2.Zero);
    }

    private void Follow(Vector2 position)
    {
        float radius = EffectiveRadius;
        if (!(radius > 0)) return;
        var offset = (position - Rect.Center) / radius;
        offset.Y = -offset.Y;
        float length = offset.Length();
        if (length > 1) offset /= length;
        Set(offset);
    }

    private void Set(Vector2 deflection)
    {
        if (_horizontal is not null) _horizontal.Value = deflection.X;
        if (_vertical is not null) _vertical.Value = deflection.Y;
    }
}
