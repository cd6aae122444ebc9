using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>Routes pointer events (mouse or touch, in reference-resolution pixels) to the topmost UI element.</summary>
public sealed class EventSystem
{
    internal EventSystem(Engine engine) => _ = engine;

    public void PointerDown(int pointerId, Vector2 position) { }
    public void PointerDrag(int pointerId, Vector2 position, Vector2 delta) { }
    public void PointerUp(int pointerId, Vector2 position) { }
}
