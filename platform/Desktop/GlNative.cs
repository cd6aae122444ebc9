using System.Runtime.InteropServices;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The GL calls raylib does not pass on, from the system's GL library, which exports them on every desktop since
/// GL 1.0: glFlush, and glClear for the depth buffer alone. Where that library cannot be found a flush is skipped
/// (it only ever saves time) and <see cref="CanClearDepth"/> says the depth buffer cannot be cleared.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x100;

    private static readonly delegate* unmanaged<void> FlushCall = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, void> ClearCall = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<uint, float*, void> GetFloatCall = (delegate* unmanaged<uint, float*, void>)Export("glGetFloatv");
    private static readonly delegate* unmanaged<uint> GetErrorCall = (delegate* unmanaged<uint>)Export("glGetError");

    private static readonly delegate* unmanaged<uint, byte*> GetStringCall = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    private const uint MaxAnisotropyParameter = 0x84FF;
    private const uint RendererName = 0x1F01;

    /// <summary>Whether the GL in use draws on the processor (Mesa's llvmpipe or softpipe), where every texture sample costs time.</summary>
    public static bool DrawsInSoftware()
    {
        if (GetStringCall == null) return false;
        string name = Marshal.PtrToStringAnsi((nint)GetStringCall(RendererName)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The most samples along a slanted footprint the driver's texture filtering takes (1 where it has no
    /// anisotropic filtering, or where GL cannot be asked).
    /// </summary>
    public static float MaxAnisotropy()
    {
        if (GetFloatCall == null) return 1;
        float value = 0;
        GetFloatCall(MaxAnisotropyParameter, &value);
        // An unknown parameter leaves an error behind, which raylib's own checks must not see.
        if (GetErrorCall != null) GetErrorCall();
        return value >= 1 ? value : 1;
    }

    /// <summary>Whether <see cref="ClearDepth"/> reaches GL here.</summary>
    public static bool CanClearDepth => ClearCall != null;

    /// <summary>Clears the depth buffer of the current target, leaving its colours; false where it cannot.</summary>
    public static bool ClearDepth()
    {
        if (ClearCall == null) return false;
        ClearCall(DepthBufferBit);
        return true;
    }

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
