using System.Globalization;
using System.Text;

namespace Stillhouse.Platform;

/// <summary>
/// Where a failure nobody expected is told in full (what was running, the exception and its stack trace), so that the
/// console can say it in one line and point here. The file and its folder are made by the first entry, never before.
/// Past <see cref="MaxBytes"/> the next entry starts a new file and the old one is kept beside it as ".old".
/// </summary>
public sealed class ErrorLog
{
    public const long MaxBytes = 1024 * 1024;

    public ErrorLog(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The program's own error log, in the user's state folder.</summary>
    public static ErrorLog For(AppIdentity app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return new ErrorLog(app.ErrorLogPath());
    }

    public string Path { get; }

    /// <summary>Appends one entry; false, with the reason, when the file cannot be written.</summary>
    public bool TryWrite(string what, Exception exception, out string problem)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(exception);
        var entry = new StringBuilder();
        entry.Append(CultureInfo.InvariantCulture, $"==== {DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss'Z'} (process {Environment.ProcessId})\n");
        entry.Append(what.ReplaceLineEndings("\n")).Append('\n');
        entry.Append(exception.ToString().ReplaceLineEndings("\n")).Append("\n\n");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var file = new FileInfo(Path);
            if (file.Exists && file.Length > MaxBytes) File.Move(Path, Path + ".old", overwrite: true);
            File.AppendAllText(Path, entry.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
        problem = "";
        return true;
    }
}
