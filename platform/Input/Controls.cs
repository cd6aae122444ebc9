/*
 * Forwards static calls to the current engine's VirtualControls, so callers need no engine
 * reference of their own.
 */
namespace Stillhouse.Platform;

/// <summary>The running engine's virtual controls, for behaviours.</summary>
public static class Controls
{
    /// <summary>
    /// Looked up on each call, not cached, so a change of current engine takes effect at once.
    /// </summary>
    private static VirtualControls C => Engine.Current.Controls;

    public static bool WasPressed(string button) => C.WasPressed(button);
    public static bool WasReleased(string button) => C.WasReleased(button);
    public static bool IsHeld(string button) => C.IsHeld(button);
    /// <summary>
    /// Sums the registered axes of that name; 0 without any.
    /// </summary>
    public static float Axis(string name) => C.Axis(name);
    public static void Register(VirtualAxis axis) => C.Register(axis);
    public static void Unregister(VirtualAxis axis) => C.Unregister(axis);
    public static bool IsRegistered(string name) => C.IsRegistered(name);
    /// <summary>
    /// Slots outside 1 to 4 read as false.
    /// </summary>
    public static bool KeyHeld(int slot) => C.KeyHeld(slot);
    public static bool KeyPressed(int slot) => C.KeyPressed(slot);
    public static int SlotStep => C.SlotStep;
    public static string Label(string button) => C.Label(button);
}
