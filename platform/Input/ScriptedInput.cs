using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// The input source of scenario scripts and tests. Commands queue up and all take effect, in the order given,
/// at the next poll. A pressed button is held for exactly one frame and let go at the poll after.
/// </summary>
public sealed class ScriptedInput : IInputSource, ISuspendableInput
{
    private readonly List<Command> _queue = new(16);
    private readonly List<string> _releaseNext = new(8);
    private readonly Dictionary<string, VirtualAxis> _axes = new(8, StringComparer.Ordinal);

    /// <summary>Commands waiting for the next poll.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Pressed at the next poll, released at the one after.</summary>
    public void Press(string button) => Enqueue(new Command(CommandKind.Press, NotNull(button)));

    /// <summary>Pressed at the next poll and held until released.</summary>
    public void Hold(string button) => Enqueue(new Command(CommandKind.Hold, NotNull(button)));

    public void Release(string button) => Enqueue(new Command(CommandKind.Release, NotNull(button)));

    /// <summary>A scripted axis of that name, registered on first use and kept at its value until changed.</summary>
    public void SetAxis(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Axis '{name}' needs a finite value.");
        Enqueue(new Command(CommandKind.Axis, NotNull(name), value));
    }

    public void Key(int slot, bool held) => Enqueue(new Command(CommandKind.Key, "", slot, held ? 1 : 0));

    /// <summary>Steps the slot choice at the next poll: +1 next, -1 previous, as a wheel notch does.</summary>
    public void StepSlot(int steps) => Enqueue(new Command(CommandKind.SlotStep, "", steps));

    public void PointerDown(float x, float y, int pointerId = 0) =>
        Enqueue(new Command(CommandKind.PointerDown, "", x, y, 0, 0, pointerId));

    public void PointerDrag(float x, float y, float dx, float dy, int pointerId = 0) =>
        Enqueue(new Command(CommandKind.PointerDrag, "", x, y, dx, dy, pointerId));

    public void PointerUp(float x, float y, int pointerId = 0) =>
        Enqueue(new Command(CommandKind.PointerUp, "", x, y, 0, 0, pointerId));

    /// <summary>A keyboard or pad command to the UI's focus at the next poll (arrows, Enter, Esc).</summary>
    public void Navigate(UiCommand command) => Enqueue(new Command(CommandKind.Navigate, "", (float)command));

    /// <summary>Commands given while the game was suspended are dropped, as a device's input is.</summary>
    public void Drop() => _queue.Clear();

    /// <summary>The current value of a scripted axis (0 if never set).</summary>
    public float AxisValue(string name) => _axes.TryGetValue(name, out var axis) ? axis.Value : 0;

    public void Poll(Engine engine)
    {
        var controls = engine.Controls;
        for (int i = 0; i < _releaseNext.Count; i++) controls.Release(_releaseNext[i]);
        _releaseNext.Clear();

        // A handler reached from a pointer event may queue more; those wait for the next poll.
        int count = _queue.Count;
        try
        {
            for (int i = 0; i < count; i++) Apply(engine, _queue[i]);
        }
        finally
        {
            _queue.RemoveRange(0, count);
        }
    }

    private void Apply(Engine engine, in Command c)
    {
        var controls = engine.Controls;
        switch (c.Kind)
        {
            case CommandKind.Press:
                controls.Press(c.Name);
                if (!_releaseNext.Contains(c.Name)) _releaseNext.Add(c.Name);
                break;
            case CommandKind.Hold:
                controls.Press(c.Name);
                _releaseNext.Remove(c.Name);
                break;
            case CommandKind.Release:
                controls.Release(c.Name);
                _releaseNext.Remove(c.Name);
                break;
            case CommandKind.Axis:
                if (!_axes.TryGetValue(c.Name, out var axis))
                {
                    axis = new VirtualAxis(c.Name);
                    _axes.Add(c.Name, axis);
                }
                axis.Value = c.A;
                controls.Register(axis);
                break;
            case CommandKind.Key:
                // The slot keys, the wheel and the menu keys are the keyboard's, the mouse's or a pad's, never a touch.
                engine.Ui.NoteDeviceInput();
                controls.SetKey((int)c.A, c.B != 0);
                break;
            case CommandKind.SlotStep:
                engine.Ui.NoteDeviceInput();
                controls.StepSlot((int)c.A);
                break;
            case CommandKind.PointerDown:
                engine.Ui.PointerDown(c.PointerId, new Vector2(c.A, c.B));
                break;
            case CommandKind.PointerDrag:
                engine.Ui.PointerDrag(c.PointerId, new Vector2(c.A, c.B), new Vector2(c.C, c.D));
                break;
            case CommandKind.PointerUp:
                engine.Ui.PointerUp(c.PointerId, new Vector2(c.A, c.B));
                break;
            case CommandKind.Navigate:
                engine.Ui.NoteDeviceInput();
                engine.Ui.Navigation.Handle((UiCommand)(int)c.A);
                break;
        }
    }

    private void Enqueue(in Command command) => _queue.Add(command);

    private static string NotNull(string name, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(name))] string? what = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name, what);
        return name;
    }

    private enum CommandKind
    {
        Press,
        Hold,
        Release,
        Axis,
        Key,
        SlotStep,
        PointerDown,
        PointerDrag,
        PointerUp,
        Navigate,
    }

    private readonly record struct Command(CommandKind Kind, string Name, float A = 0, float B = 0, float C = 0, float D = 0, int PointerId = 0);
}
