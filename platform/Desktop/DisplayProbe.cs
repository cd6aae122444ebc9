using System.Runtime.InteropServices;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Asks the X server whether a GL window can open, before raylib tries: raylib carries on after a failed window
/// creation and takes the whole process down, so this is the only place a missing display can be reported.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    // An X server resets when its last connection closes, and a connection asked for while it resets is refused:
    // a probe that closed the only connection could fail the window opened right after it. The first connection
    // that answered stays open for the life of the process.
    private static IntPtr _held;
    private static readonly Lock Probing = new();

    public static bool CanOpenWindow(out string reason)
    {
        lock (Probing) return Probe(out reason);
    }

    private static bool Probe(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "ok";
            return true;
        }
        // The display is named from the process's own view of the environment, which is also what tests can change.
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no X display (DISPLAY is not set)";
            return false;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            reason = "libX11.so.6 is not installed";
            return false;
        }
        if (display == IntPtr.Zero)
        {
            reason = $"cannot open the X display '{name}'";
            return false;
        }
        bool usable = false;
        try
        {
            if (GlxQueryExtension(display, out _, out _) == 0)
            {
                reason = "the X server has no GLX extension";
                return false;
            }
            usable = true;
        }
        catch (DllNotFoundException)
        {
            reason = "libGL.so.1 is not installed";
            return false;
        }
        finally
        {
            if (usable && _held == IntPtr.Zero) _held = display;
            else XCloseDisplay(display);
        }
        reason = "ok";
        return true;
    }
}
