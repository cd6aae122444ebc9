using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests.Desktop;

/// <summary>
/// A test that needs a real window. It is skipped, with the reason, only where no display can be opened and the
/// run does not demand windows (CI sets STILLHOUSE_REQUIRE_WINDOW=1, and then a missing display fails the test).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "STILLHOUSE_REQUIRE_WINDOW";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1") return;
        if (!DisplayProbe.CanOpenWindow(out string why)) Skip = $"needs a display to open the game window: {why}";
    }
}
