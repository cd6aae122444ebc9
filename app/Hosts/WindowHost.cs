/*
 * Builds an engine from the options, opens a desktop window on it, loads the chosen scene and
 * blocks in the host's loop. A window that cannot open, whether found out beforehand or while
 * opening, ends in the same message and exit code.
 */
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Game.Hosts;

/// <summary>The windowed game: the desktop host's frame loop on the chosen scene until the window closes.</summary>
internal static class WindowHost
{
    public static int Run(GameOptions options, IReadOnlyList<SceneDefinition> buildList, TextWriter stdout, TextWriter stderr)
    {
        // Asked first, so that no engine is built when a window is known to be impossible.
        if (!DesktopHost.CanOpen(out string why)) return NoWindow(stderr, why);
        var engine = new Engine(buildList, new EngineOptions
        {
            Seed = options.Seed,
            PrefsPath = options.PrefsPath,
            EchoLog = options.Log,
            NoAds = options.NoAds,
        });
        using var scope = engine.Enter();
        AudioMixer.Of(engine).Muted = options.Mute;
        engine.Log.Echo = stdout;
        DesktopHost host;
        try
        {
            // An unset fullscreen option counts as false.
            host = DesktopHost.Open(engine, new DesktopHostOptions { Fullscreen = options.Fullscreen == true });
        }
        catch (WindowUnavailableException ex)
        {
            return NoWindow(stderr, ex.Reason);
        }
        // Entered only once opening succeeded; the host is disposed before the engine's scope,
        // even if loading throws.
        using (host)
        {
            engine.Scenes.LoadNow(options.Scene ?? buildList[0].Name);
            host.Run();
        }
        return ExitCodes.Ok;
    }

    private static int NoWindow(TextWriter stderr, string why)
    {
        stderr.WriteLine($"stillhouse: cannot open the game window ({why}); '--headless --script FILE' runs a scenario script without one.");
        return ExitCodes.NoWindow;
    }
}
