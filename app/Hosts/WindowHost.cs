using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Game.Hosts;

/// <summary>The windowed game. The desktop backend replaces this body with the window loop.</summary>
internal static class WindowHost
{
    public static int Run(GameOptions options, IReadOnlyList<SceneDefinition> buildList, TextWriter stdout, TextWriter stderr)
    {
        _ = (options, buildList, stdout);
        stderr.WriteLine("stillhouse: the game window is not available in this build yet; '--headless --script FILE' runs a scenario script without one.");
        return ExitCodes.NoWindow;
    }
}
