using System.Runtime.InteropServices;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Game;

/// <summary>
/// What the process gives a run besides its command line: where the full story of an unexpected failure goes, and
/// the requests to stop (signals). Each way a run ends badly is said here in one line.
/// </summary>
internal sealed class RunContext(ErrorLog errorLog, Interruption? interruption = null)
{
    public ErrorLog ErrorLog { get; } = errorLog;

    public Interruption? Interruption { get; } = interruption;

    public CancellationToken Stop => Interruption?.Token ?? CancellationToken.None;

    public bool StopRequested => Interruption?.Signal is not null;

    /// <summary>
    /// Writes the exception in full to the error log and one line to <paramref name="stderr"/> that names it and the
    /// log; <paramref name="what"/> says what was running, for the log.
    /// </summary>
    public int Failed(TextWriter stderr, string source, string what, Exception exception)
    {
        string summary = $"{exception.GetType().Name}: {exception.Message}".ReplaceLineEndings(" ");
        if (ErrorLog.TryWrite(what, exception, out string problem))
        {
            stderr.WriteLine($"{source}: the game failed unexpectedly ({summary}); the full trace is in {ErrorLog.Path}");
        }
        else
        {
            // Without the log the trace has nowhere else to go.
            stderr.WriteLine($"{source}: the game failed unexpectedly ({summary}); the error log {ErrorLog.Path} could not be written ({problem}), so the trace follows");
            stderr.WriteLine(exception.ToString());
        }
        return ExitCodes.GameFailed;
    }

    /// <summary>Says which signal stopped the run and where; the exit code the shell gives that signal.</summary>
    public int Interrupted(TextWriter stderr, string source, string where = "")
    {
        var signal = Interruption?.Signal ?? PosixSignal.SIGINT;
        stderr.WriteLine(where.Length == 0 ? $"{source}: stopped by {signal}" : $"{source}: stopped by {signal} {where}");
        return ExitCodes.Interrupted(signal);
    }
}
