using System.Globalization;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Game;

internal static class Program
{
    private static string Me => GameIdentity.App.ShortName;

    private static int Main(string[] args)
    {
        Content.Preload.Begin();
        using var interruption = Interruption.Listen();
        var context = new RunContext(ErrorLog.For(GameIdentity.App), interruption);
        // Only a thread of the game's own gets here (the main thread's failures are caught below): tell it the same way.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            Environment.Exit(context.Failed(Console.Error, Me, $"a background thread, running {string.Join(' ', args)}", ex));
        };
        return Run(args, Content.BuildList.Scenes, Console.Out, Console.Error, context);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, RunContext? context = null) =>
        Run(args, Content.BuildList.Scenes, stdout, stderr, context);

    /// <summary>
    /// The whole executable behind its streams, so tests run it in-process (also on fixture scenes). Without a context
    /// a run writes unexpected failures to the program's error log and is never interrupted.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, IReadOnlyList<SceneDefinition> buildList, TextWriter stdout, TextWriter stderr,
        RunContext? context = null)
    {
        context ??= new RunContext(ErrorLog.For(GameIdentity.App));
        GameOptions options;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return ExitCodes.Ok;
            }
            if (buildList.Count == 0) throw new UsageException("the build list has no scenes");
            if (options.Scene is string scene && !buildList.Any(s => s.Name == scene))
                throw new UsageException($"unknown scene '{scene}' (the build list has: {string.Join(", ", buildList.Select(s => s.Name))})");
        }
        catch (UsageException ex)
        {
            stderr.WriteLine($"{Me}: {ex.Message}; see --help");
            return ExitCodes.Malformed;
        }
        // Before anything runs: a given path must not lead to something that is not a preference file.
        if (options.PrefsPath is string prefs && PreferenceStore.CheckGivenFile(prefs) is string refused)
        {
            stderr.WriteLine($"stillhouse: --prefs {refused}");
            return ExitCodes.Malformed;
        }

        var host = new HostOptions
        {
            App = GameIdentity.App,
            BuildList = buildList,
            Seed = options.Seed,
            PrefsPath = options.PrefsPath,
            EchoLog = options.Log,
            Mute = options.Mute,
            NoAds = options.NoAds,
            AudioOut = options.AudioOut,
            Output = stdout,
            Errors = stderr,
            Stop = context.Stop,
        };
        int code;
        try
        {
            code = options.Headless ? RunHeadless(options, host, stdout, stderr, context)
                : options.Script is not null ? RunScriptInWindow(options, host, stdout, stderr, context)
                : RunWindow(options, host, stderr, context);
        }
        catch (OperationCanceledException) when (context.StopRequested)
        {
            return context.Interrupted(stderr, Me);
        }
        catch (Exception ex)
        {
            return context.Failed(stderr, Me, $"running {string.Join(' ', args)}", ex);
        }
        // A stop asked for where no frame was left to run (a script's last checks, say) still ends as one.
        if (context.StopRequested && code == ExitCodes.Ok) return context.Interrupted(stderr, Me);
        return code;
    }

    /// <summary>A scenario script, or a smoke run of a scene for a number of frames.</summary>
    private static int RunHeadless(GameOptions options, HostOptions hostOptions, TextWriter stdout, TextWriter stderr, RunContext context)
    {
        string scene = options.Scene ?? hostOptions.BuildList[0].Name;
        Script? script = null;
        if (options.Script is string file)
        {
            script = ScriptFile.Load(file, [.. hostOptions.BuildList.Select(s => s.Name)], stderr);
            if (script is null) return ExitCodes.Malformed;
        }

        using var host = new HeadlessHost(hostOptions, options.Fps ?? GameOptions.DefaultFps);
        // No devices to go by: the prompts name the keyboard's keys.
        host.Engine.Controls.Labels = new BindingLabels(InputBindings.CreateDefault());
        if (script is not null) return new ScriptRunner(new HeadlessScriptHost(host), script, options.Script!, scene, stdout, stderr, context).Run();
        return SmokeRun(host, scene, options.Frames ?? GameOptions.DefaultFrames, stdout, stderr, context);
    }

    private static int SmokeRun(HeadlessHost host, string scene, int frames, TextWriter stdout, TextWriter stderr, RunContext context)
    {
        var engine = host.Engine;
        try
        {
            host.LoadScene(scene);
            host.RunFrames(frames);
        }
        catch (OperationCanceledException) when (host.StopRequested)
        {
            int stopped = context.Interrupted(stderr, Me, $"at frame {engine.Clock.FrameCount} of '{engine.Scenes.ActiveName}'");
            host.Journal.Report(stderr, Me);
            return stopped;
        }
        catch (Exception ex)
        {
            int failed = context.Failed(stderr, Me, $"the headless run of '{scene}', at frame {engine.Clock.FrameCount}", ex);
            host.Journal.Report(stderr, Me);
            return failed;
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Me}: ran {frames} frames of '{engine.Scenes.ActiveName}' headless ({engine.Clock.Now:0.###} s of game time)"));
        host.Journal.Report(stderr, Me);
        return ExitCodes.Ok;
    }

    /// <summary>The windowed game: the chosen scene until the window closes.</summary>
    private static int RunWindow(GameOptions options, HostOptions hostOptions, TextWriter stderr, RunContext context)
    {
        if (!DesktopHost.CanOpen(out string why)) return NoWindow(stderr, why);
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(hostOptions, new DesktopHostOptions { Fullscreen = options.Fullscreen == true });
        }
        catch (WindowUnavailableException ex)
        {
            return NoWindow(stderr, ex.Reason);
        }
        using (host)
        {
            host.LoadScene(options.Scene);
            host.Run();
            if (host.StopRequested)
                return context.Interrupted(stderr, Me, $"at frame {host.Engine.Clock.FrameCount} of '{host.Engine.Scenes.ActiveName}'");
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// A scenario script in the window: the same fixed frames as headless, each one drawn, as fast as they come;
    /// the script's shots save what the window shows. The devices are left out, so only the script plays.
    /// </summary>
    private static int RunScriptInWindow(GameOptions options, HostOptions hostOptions, TextWriter stdout, TextWriter stderr, RunContext context)
    {
        var script = ScriptFile.Load(options.Script!, [.. hostOptions.BuildList.Select(s => s.Name)], stderr);
        if (script is null) return ExitCodes.Malformed;
        if (!DesktopHost.CanOpen(out string why)) return NoWindow(stderr, why);
        // Repeatable like a headless run, and the player's settings untouched, unless asked otherwise.
        hostOptions = hostOptions with { Seed = hostOptions.Seed ?? HeadlessHost.DefaultSeed };
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(hostOptions, new DesktopHostOptions { Fullscreen = options.Fullscreen == true, VSync = false, ThrowAwayPreferences = true });
        }
        catch (WindowUnavailableException ex)
        {
            return NoWindow(stderr, ex.Reason);
        }
        using (host)
        {
            string scene = options.Scene ?? hostOptions.BuildList[0].Name;
            var scripted = new WindowScriptHost(host, options.Fps ?? GameOptions.DefaultFps);
            return new ScriptRunner(scripted, script, options.Script!, scene, stdout, stderr, context).Run();
        }
    }

    private static int NoWindow(TextWriter stderr, string why)
    {
        stderr.WriteLine($"{Me}: cannot open the game window ({why}); '--headless --script FILE' runs a scenario script without one.");
        return ExitCodes.NoWindow;
    }
}
