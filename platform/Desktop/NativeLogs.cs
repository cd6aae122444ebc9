using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// What the native libraries below the game print of their own. raylib runs at <see cref="RaylibLevel"/>, which
/// keeps its forty lines of start-up news out of the console. Opening the sound device is louder: raylib warns, and
/// ALSA writes a line to stderr for every device name it tries (35 without a sound card); <see cref="Quietly"/> holds
/// both back while it runs, and the game says in one line of its own what came of it.
/// </summary>
internal static unsafe partial class NativeLogs
{
    public const TraceLogLevel RaylibLevel = TraceLogLevel.Warning;

    public static void Quietly(Action open)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        bool alsa = TrySetAlsaHandler(&IgnoreAlsa);
        try
        {
            open();
        }
        finally
        {
            // ALSA's own handler again, for anything it has to say once the device plays.
            if (alsa) TrySetAlsaHandler(null);
            Rl.SetTraceLogLevel(RaylibLevel);
        }
    }

    private static bool TrySetAlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SetAlsaErrorHandler(handler) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing of it to hold back.
            return false;
        }
    }

    // ALSA calls it as printf-like, with the format's arguments after these five; a handler that reads none of them
    // may leave them out.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
