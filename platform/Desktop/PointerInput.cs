/*
 * Compares raylib's mouse and touch state with what the previous Poll left in the fields, and
 * reports the differences to the engine's UI as downs, drags and ups. Poll takes the mouse first,
 * then the touches. Fingers that are down fill the first _touchCount slots of three parallel
 * arrays, so an id, its position and its flag must move together.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Turns the mouse and touch points into pointer events for the engine's UI event system, in reference pixels.
/// The mouse is pointer 0, touch point n is pointer n + 1. While the cursor is captured for mouse look the mouse
/// is no pointer: a press that was under way ends where it was.
/// </summary>
internal sealed class PointerInput
{
    public const int MousePointer = EventSystem.MousePointer;
    private const int MaxTouches = 10;

    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly bool[] _touchStillDown = new bool[MaxTouches];
    private int _touchCount;
    private bool _mouseDown;
    private Vector2 _mouseLast;

    public void Poll(Engine engine, UiLayout layout)
    {
        var ui = engine.Ui;
        PollMouse(ui, layout);
        PollTouches(ui, layout);
    }

    private void PollMouse(EventSystem ui, UiLayout layout)
    {
        var position = layout.ToReference(Rl.GetMousePosition());
        if (Rl.IsCursorHidden())
        {
            // After the cursor is shown again, a button still held starts nothing: a new down
            // needs a fresh press.
            if (_mouseDown)
            {
                _mouseDown = false;
                ui.PointerUp(MousePointer, _mouseLast);
            }
            return;
        }
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            // A press while one is still open means its release went unseen; it is closed first,
            // so downs and ups stay paired.
            if (_mouseDown) ui.PointerUp(MousePointer, _mouseLast);
            _mouseDown = true;
            _mouseLast = position;
            ui.PointerDown(MousePointer, position);
        }
        else if (_mouseDown && position != _mouseLast)
        {
            ui.PointerDrag(MousePointer, position, position - _mouseLast);
            _mouseLast = position;
        }
        if (_mouseDown && !Rl.IsMouseButtonDown(MouseButton.Left))
        {
            _mouseDown = false;
            ui.PointerUp(MousePointer, position);
        }
    }

    private void PollTouches(EventSystem ui, UiLayout layout)
    {
        Array.Clear(_touchStillDown, 0, _touchCount);
        int count = Math.Min(Rl.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var position = layout.ToReference(Rl.GetTouchPosition(i));
            // Searched only up to _touchCount: unused slots hold zeros or old ids, which could
            // match a new finger.
            int slot = Array.IndexOf(_touchIds, id, 0, _touchCount);
            if (slot < 0)
            {
                // With ten fingers held, one swapped for another between polls finds no slot yet;
                // the loop below frees one for the next poll.
                if (_touchCount == MaxTouches) continue;
                slot = _touchCount++;
                _touchIds[slot] = id;
                _touchPositions[slot] = position;
                _touchStillDown[slot] = true;
                ui.PointerDown(id + 1, position);
                continue;
            }
            _touchStillDown[slot] = true;
            if (position != _touchPositions[slot])
            {
                ui.PointerDrag(id + 1, position, position - _touchPositions[slot]);
                _touchPositions[slot] = position;
            }
        }
        // Runs backwards because the last slot fills the gap: with slots 0 to 2 and 0 lifted, slot
        // 2, already checked, moves to 0.
        for (int slot = _touchCount - 1; slot >= 0; slot--)
        {
            if (_touchStillDown[slot]) continue;
            ui.PointerUp(_touchIds[slot] + 1, _touchPositions[slot]);
            _touchCount--;
            _touchIds[slot] = _touchIds[_touchCount];
            _touchPositions[slot] = _touchPositions[_touchCount];
            _touchStillDown[slot] = _touchStillDown[_touchCount];
        }
    }
}
