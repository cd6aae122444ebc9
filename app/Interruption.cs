using System.Runtime.InteropServices;

namespace Stillhouse.Game;

/// <summary>
/// Turns Ctrl+C (SIGINT), SIGTERM and SIGHUP into a request to stop: the run ends before its next frame and its host
/// shuts down in order (preferences saved, a throw-away preference folder removed) instead of the process dying where
/// it stood. A second Ctrl+C ends the process at once, for a run that does not stop; a repeated SIGTERM or SIGHUP does
/// not, as it is more often a wrapper passing the first one on (dotnet run does) than a second request.
/// </summary>
internal sealed class Interruption : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly CancellationTokenSource _source = new();
    private readonly List<PosixSignalRegistration> _registrations = [];
    // The first signal asked for; 0 while none (no PosixSignal is 0). Set from the signal thread, read from the game's.
    private int _signal;

    /// <summary>Catches the signals of this process until disposed.</summary>
    public static Interruption Listen()
    {
        var interruption = new Interruption();
        foreach (var signal in Handled)
        {
            try
            {
                interruption._registrations.Add(PosixSignalRegistration.Create(signal, interruption.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still stop the run cleanly.
            }
        }
        return interruption;
    }

    public CancellationToken Token => _source.Token;

    /// <summary>The signal that asked to stop; null while none has.</summary>
    public PosixSignal? Signal => Volatile.Read(ref _signal) is int signal and not 0 ? (PosixSignal)signal : null;

    /// <summary>Asks the run to stop as that signal would; the first request is the one reported.</summary>
    public void Request(PosixSignal signal)
    {
        Interlocked.CompareExchange(ref _signal, (int)signal, 0);
        _source.Cancel();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Signal is not null)
        {
            context.Cancel = context.Signal != PosixSignal.SIGINT;
            return;
        }
        context.Cancel = true;
        Request(context.Signal);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
        _source.Dispose();
    }
}
