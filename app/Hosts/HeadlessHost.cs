/*
 * Runs the game without a window and returns a process exit code. A script, if given, is read and
 * parsed in full before any engine exists, so a bad one ends the run early. The engine then gets
 * its preference path from PrefsFile, and control passes either to a ScriptRunner or to the smoke
 * run, which steps a fixed number of equal frames.
 */
using System.Globalization;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Game.Hosts;

/// <summary>
/// The game without a window: a fixed frame time, scripted input, and exceptions in hooks logged rather than
/// fatal, as in the real game. Runs a scenario script, or a smoke run of a scene for a number of frames.
/// </summary>
internal static class HeadlessHost
{
    /// <summary>Headless runs are repeatable unless asked otherwise.</summary>
    public const int DefaultSeed = 1;

    public static int Run(GameOptions options, IReadOnlyList<SceneDefinition> buildList, TextWriter stdout, TextWriter stderr)
    {
        // With no scene named, the first of the build list is used, so the list must not be empty
        // then.
        string scene = options.Scene ?? buildList[0].Name;
        double fps = options.Fps ?? GameOptions.DefaultFps;

        Script? script = null;
        if (options.Script is string file)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"{file}: cannot read the script: {ex.Message}");
                return ExitCodes.Malformed;
            }
            // The scene names go in so that a script naming an unknown scene is refused here,
            // along with its other malformed lines.
            script = Script.Parse(file, text, [.. buildList.Select(s => s.Name)], out var errors);
            if (errors.Count > 0)
            {
                foreach (var error in errors) stderr.WriteLine($"{file}:{error.Line}: {error.Message}");
                return ExitCodes.Malformed;
            }
        }

        // Using declarations are disposed in reverse order: the engine's scope closes first, and
        // only then is a throw-away preference folder deleted.
        using var prefs = PrefsFile.For(options.PrefsPath, stderr);
        var engine = new Engine(buildList, new EngineOptions
        {
            Strict = false,
            Seed = options.Seed ?? DefaultSeed,
            PrefsPath = prefs.Path,
            EchoLog = options.Log,
            NoAds = options.NoAds,
        });
        using var scope = engine.Enter();
        AudioMixer.Of(engine).Muted = options.Mute;
        engine.Log.Echo = stdout;
        var input = new ScriptedInput();

        if (script is not null)
            return new ScriptRunner(engine, input, script, options.Script!, scene, fps, stdout, stderr).Run();
        // The frame count matters only here; a script decides its own length.
        return SmokeRun(engine, input, scene, options.Frames ?? GameOptions.DefaultFrames, fps, stdout, stderr);
    }

    /// <summary>
    /// Each frame is handed the same time, so 100 frames at 50 fps pass 0.02 s each, 2 s in all.
    /// Zero frames still load the scene.
    /// </summary>
    private static int SmokeRun(Engine engine, ScriptedInput input, string scene, int frames, double fps, TextWriter stdout, TextWriter stderr)
    {
        var journal = new ExceptionJournal(engine);
        try
        {
            engine.Input = input;
            engine.Scenes.LoadNow(scene);
            for (int i = 0; i < frames; i++) engine.RunFrame(1.0 / fps);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"stillhouse: the headless run of '{scene}' stopped at frame {engine.Clock.FrameCount}: {ex.GetType().Name}: {ex.Message}");
            stderr.WriteLine(ex.ToString());
            journal.Report(stderr, "stillhouse");
            return ExitCodes.ExpectationFailed;
        }
        finally
        {
            // The journal is reported before this on failure but after it on success, so its
            // report must work in both states.
            journal.Dispose();
        }
        // The invariant culture keeps a point as the decimal separator whatever the system's
        // language.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stillhouse: ran {frames} frames of '{engine.Scenes.ActiveName}' headless ({engine.Clock.Now:0.###} s of game time)"));
        journal.Report(stderr, "stillhouse");
        return ExitCodes.Ok;
    }
}

/// <summary>
/// The preference file of a headless run: the one asked for, or a throw-away file in a folder of its own that
/// goes when the run ends, so scripts never touch a player's settings.
/// </summary>
internal sealed class PrefsFile : IDisposable
{
    /// <summary>
    /// Null when the caller named the file; Dispose then deletes nothing.
    /// </summary>
    private readonly string? _ownFolder;
    private readonly TextWriter _stderr;

    private PrefsFile(string path, string? ownFolder, TextWriter stderr)
    {
        Path = path;
        _ownFolder = ownFolder;
        _stderr = stderr;
    }

    public string Path { get; }

    public static PrefsFile For(string? requested, TextWriter stderr)
    {
        if (requested is not null) return new PrefsFile(System.IO.Path.GetFullPath(requested), null, stderr);
        // The GUID keeps runs at the same time out of each other's folder. Only the path is made
        // here, not the folder.
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stillhouse-headless-" + Guid.NewGuid().ToString("N"));
        return new PrefsFile(System.IO.Path.Combine(folder, "prefs.json"), folder, stderr);
    }

    public void Dispose()
    {
        // The folder may not exist, as nothing here creates it.
        if (_ownFolder is null || !Directory.Exists(_ownFolder)) return;
        try
        {
            Directory.Delete(_ownFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed deletion is only reported, so it does not replace the run's exit code or an
            // exception already on its way.
            _stderr.WriteLine($"stillhouse: could not remove the throw-away preference folder {_ownFolder}: {ex.Message}");
        }
    }
}
