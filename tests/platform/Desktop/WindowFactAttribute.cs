using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

/// <summary>
/// Tests that open the game window (raylib allows one per process, and its GL context stays on the thread that
/// opened it) or change what a window depends on: the display, the working folder, the pictures folder. They run
/// one at a time, after every parallel collection has finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}

/// <summary>
/// A test that needs a real window. It is skipped, with the reason, only where no display can be opened and the
/// run does not demand windows (CI sets STILLHOUSE_REQUIRE_WINDOW=1, and then a missing display fails the test).
/// </summary>
public class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "STILLHOUSE_REQUIRE_WINDOW";

    public WindowFactAttribute()
    {
        if (Required) return;
        if (!DisplayProbe.CanOpenWindow(out string why)) Skip = $"needs a display to open the game window: {why}";
    }

    protected static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";
}

/// <summary>A window test that also drives the real pointer with xdotool (installed by .ci/run).</summary>
public sealed class PointerFactAttribute : WindowFactAttribute
{
    public PointerFactAttribute()
    {
        if (Skip is not null || Required) return;
        if (Xdotool.Path is null) Skip = "needs xdotool to move the real pointer";
    }
}

/// <summary>Runs xdotool against the game window.</summary>
internal static class Xdotool
{
    public static string? Path { get; } = Environment.GetEnvironmentVariable("PATH")?
        .Split(System.IO.Path.PathSeparator)
        .Select(dir => System.IO.Path.Combine(dir, "xdotool"))
        .FirstOrDefault(File.Exists);

    public static string Run(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Path ?? throw new InvalidOperationException("xdotool is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        return output.Trim();
    }
}
