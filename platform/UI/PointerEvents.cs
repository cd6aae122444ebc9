using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// One pointer event in reference pixels. <see cref="Delta"/> is the movement since the previous event of the
/// pointer (zero on a pointer down). <see cref="IsOverTarget"/> tells whether the pointer is over the element it
/// went down on, topmost there.
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, bool IsOverTarget);

/// <summary>A behaviour on a UI element's object that wants the pointers that go down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the moves of a pointer that went down on its object, wherever the pointer is now.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Receives the release of a pointer that went down on its object, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
