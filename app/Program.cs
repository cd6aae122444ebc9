using Stillhouse.Game.Hosts;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Game;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, Content.BuildList.Scenes, stdout, stderr);

    /// <summary>The whole executable behind its streams, so tests run it in-process (also on fixture scenes).</summary>
    public static int Run(IReadOnlyList<string> args, IReadOnlyList<SceneDefinition> buildList, TextWriter stdout, TextWriter stderr)
    {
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
            stderr.WriteLine($"stillhouse: {ex.Message}; see --help");
            return ExitCodes.Malformed;
        }
        // Before anything runs: a given path must not lead to something that is not a preference file.
        if (options.PrefsPath is string prefs && PreferenceStore.CheckGivenFile(prefs) is string refused)
        {
            stderr.WriteLine($"stillhouse: --prefs {refused}");
            return ExitCodes.Malformed;
        }

        return options.Headless
            ? HeadlessHost.Run(options, buildList, stdout, stderr)
            : WindowHost.Run(options, buildList, stdout, stderr);
    }
}
