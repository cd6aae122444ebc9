/*
 * Checks that the error log appends entries and, once full, moves its text to a ".old" file and
 * starts again. Each test instance writes below a folder with a fresh GUID, which Dispose removes,
 * so runs do not read each other's entries.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public sealed class ErrorLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-error-log", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Only a thrown exception has a stack trace; one merely constructed would fail the check for "
    /// at ".
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    [Fact]
    public void Entries_add_up_with_what_ran_and_the_trace_and_a_full_log_starts_over_keeping_the_old_one()
    {
        // The "state" folder does not exist yet, so the first write has to create it.
        var log = new ErrorLog(Path.Combine(_folder, "state", "errors.log"));
        Assert.True(log.TryWrite("running the first", Thrown("first"), out _));
        Assert.True(log.TryWrite("running the second", Thrown("second"), out _));
        string text = File.ReadAllText(log.Path);
        // Two headings split the text into three pieces, hence the minus one.
        Assert.Equal(2, text.Split("==== ").Length - 1);
        Assert.True(text.IndexOf("running the first\nSystem.InvalidOperationException: first\n   at ", StringComparison.Ordinal) >= 0, text);
        Assert.True(text.IndexOf("second", StringComparison.Ordinal) > text.IndexOf("first", StringComparison.Ordinal));

        // The padding alone reaches the limit, so the next write finds the log full.
        File.AppendAllText(log.Path, new string('x', (int)ErrorLog.MaxBytes));
        Assert.True(log.TryWrite("running the third", Thrown("third"), out _));
        Assert.Contains("third", File.ReadAllText(log.Path));
        Assert.DoesNotContain("first", File.ReadAllText(log.Path));
        Assert.Contains("first", File.ReadAllText(log.Path + ".old"));
    }
}
