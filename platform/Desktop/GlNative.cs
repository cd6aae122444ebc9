using System.Runtime.InteropServices;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The one GL call raylib does not pass on: glFlush, from the system's GL library, which exports it on every
/// desktop since GL 1.0. Where that library cannot be found a flush is skipped: it only ever saves time.
/// </summary>
internal static unsafe class GlNative
{
    private static readonly delegate* unmanaged<void> FlushCall = (delegate* unmanaged<void>)Export("glFlush");

    /// <summary>Whether <see cref="Flush"/> reaches GL here.</summary>
    public static bool CanFlush => FlushCall != null;

    /// <summary>Hands the commands so far to the driver without waiting for them to finish.</summary>
    public static void Flush()
    {
        if (FlushCall != null) FlushCall();
    }

    private static nint Export(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string library in libraries)
            if (NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, name, out nint address))
                return address;
        return 0;
    }
}
