/*
 * Checks that a headless run started without --prefs removes its temporary preference folder
 * however it ends, and reports the ending by exit code and a single line. Most cases run the
 * program inside the test process, with small scenes that write a preference, note its path and
 * may request a stop through a shared Interruption. One Linux test starts the game as a separate
 * process and sends it a real signal. Everything the tests write lies under one folder per test,
 * which Dispose deletes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Stillhouse.Game;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A headless run keeps its preferences in a throw-away folder; however it ends (its last frame, a failure, Ctrl+C,
/// SIGTERM, SIGHUP) the folder goes, because a stop request ends the loop and the host then shuts down in order.
/// </summary>
public sealed class InterruptionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-interruptions", Guid.NewGuid().ToString("N"));

    public InterruptionTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Writes a preference at its first frame, so the throw-away file exists, and asks to stop at a later one.</summary>
    private sealed class Stopper : Behaviour
    {
        public Interruption? Interruption;
        public PosixSignal Signal;
        public int StopAtFrame;
        /// <summary>
        /// The caller swaps in its own list, so the path can still be read after the run has shut
        /// its engine down. The empty check in Frame keeps it to one entry, which the test asserts.
        /// </summary>
        public List<string> PrefsFiles = [];

        protected override void Frame()
        {
            var engine = SceneObject.Engine;
            if (PrefsFiles.Count == 0)
            {
                engine.Prefs.SetInt("seen", 1);
                PrefsFiles.Add(engine.Prefs.Path);
            }
            // The request comes from inside a frame, so the stop lands on a known frame number. A
            // StopAtFrame of -1 matches no frame and lets the run finish by itself.
            if (engine.Clock.FrameCount == StopAtFrame) Interruption?.Request(Signal);
        }
    }

    /// <summary>
    /// Two scenes share the list: "stops" runs until told otherwise, while "fails" throws as it is
    /// being built. The latter writes its preference first, so there is a folder to clean up even
    /// though the scene never finished loading.
    /// </summary>
    private static SceneDefinition[] Scenes(List<string> prefsFiles, Interruption? interruption, PosixSignal signal, int stopAt) =>
    [
        new("stops", engine => new SceneObject(engine, "Stopper").Add<Stopper>(s =>
        {
            s.Interruption = interruption;
            s.Signal = signal;
            s.StopAtFrame = stopAt;
            s.PrefsFiles = prefsFiles;
        })),
        new("fails", engine =>
        {
            engine.Prefs.SetInt("seen", 1);
            prefsFiles.Add(engine.Prefs.Path);
            throw new InvalidOperationException("the scene fell over");
        }),
    ];

    /// <summary>
    /// Stopped runs exit with 128 plus the system's signal number: SIGINT 2 gives 130, SIGTERM 15
    /// gives 143, SIGHUP 1 gives 129. The wait row holds a condition that cannot come true, so the
    /// stop has to break into a wait as well as a frame count.
    /// </summary>
    public static TheoryData<string, PosixSignal?, int, string> Endings => new()
    {
        // how it runs, the signal asked for at frame 5, exit code, the line it ends with
        { "frames 20", null, 0, "all expectations held (20 frames, scene 'stops')" },
        { "frames 100000", PosixSignal.SIGINT, 130, "test.txt:1: stopped by SIGINT at frame 5" },
        { "frames 100000", PosixSignal.SIGTERM, 143, "test.txt:1: stopped by SIGTERM at frame 5" },
        { "wait time.frame < 0 within 3600", PosixSignal.SIGHUP, 129, "test.txt:1: stopped by SIGHUP at frame 5" },
        { "--frames 100000", PosixSignal.SIGTERM, 143, "stillhouse: stopped by SIGTERM at frame 5 of 'stops'" },
        { "scene fails", null, ExitCodes.GameFailed, "test.txt:1: the game failed unexpectedly (InvalidOperationException: the scene fell over)" },
    };

    [Theory, MemberData(nameof(Endings))]
    public void Every_way_a_headless_run_ends_removes_its_throw_away_preference_folder(string how, PosixSignal? signal, int exitCode, string last)
    {
        var prefsFiles = new List<string>();
        using var interruption = new Interruption();
        var scenes = Scenes(prefsFiles, interruption, signal ?? PosixSignal.SIGINT, signal is null ? -1 : 5);
        string[] args;
        // A row starting with "--" is passed as command-line options, so its closing line names
        // the program and scene; other rows become a one-line script and are reported as
        // test.txt:1.
        if (how.StartsWith("--", StringComparison.Ordinal))
        {
            args = ["--headless", "--scene", "stops", .. how.Split(' ')];
        }
        else
        {
            string script = Path.Combine(_folder, "test.txt");
            File.WriteAllText(script, how);
            args = ["--headless", "--script", script];
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The run gets the same Interruption object the scene holds; with a different one the
        // request would go unheard. The error log is kept in the test's folder too.
        int code = Program.Run(args, scenes, stdout, stderr, new RunContext(new ErrorLog(Path.Combine(_folder, "errors.log")), interruption));

        var lines = (stderr.ToString() + stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == exitCode, $"exit {code}\n{string.Join('\n', lines)}");
        Assert.Contains(last, Assert.Single(lines).Replace(_folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal));
        string folder = Path.GetDirectoryName(Assert.Single(prefsFiles))!;
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "stillhouse-prefs-"), folder);
        Assert.False(Directory.Exists(folder), $"{folder} was left behind");
    }

    [Fact]
    public void A_second_request_keeps_the_first_signal()
    {
        using var interruption = new Interruption();
        Assert.Null(interruption.Signal);
        Assert.False(interruption.Token.IsCancellationRequested);
        // Both requests cancel the same token, but the exit code depends on Signal, so a later
        // SIGINT must not turn 143 into 130.
        interruption.Request(PosixSignal.SIGTERM);
        interruption.Request(PosixSignal.SIGINT);
        Assert.Equal(PosixSignal.SIGTERM, interruption.Signal);
        Assert.True(interruption.Token.IsCancellationRequested);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// The system's number, as kill expects it. PosixSignal.SIGTERM cannot be cast for this, since
    /// that enum has values of its own.
    /// </summary>
    private const int SigTerm = 15;

    /// <summary>The game's own process, sent a real SIGTERM while its script runs, from a temp folder of the test's.</summary>
    [LinuxFact]
    public void A_real_SIGTERM_ends_the_game_process_cleanly_with_143_and_no_folder_left()
    {
        string temp = Path.Combine(_folder, "tmp");
        Directory.CreateDirectory(temp);
        string script = Path.Combine(_folder, "long.txt");
        File.WriteAllText(script, "scene splash\nset prefs.seen 1\nframes 216000\nframes 216000\nframes 216000\n");
        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "Stillhouse.dll"), "--headless", "--script", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        // On Unix the temp path comes from TMPDIR, so a preference folder found here belongs to
        // this game process and not to another run.
        start.Environment["TMPDIR"] = temp;
        using var game = Process.Start(start)!;
        // Both pipes are drained from the start; a full one would block the game and it could not
        // exit.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            string? folder = null;
            var deadline = DateTime.UtcNow.AddMinutes(2);
            // Stops early if the game dies, so a failed start is reported at once and not after
            // two minutes.
            while (folder is null && !game.HasExited && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
                folder = Directory.GetDirectories(temp, "stillhouse-prefs-*").FirstOrDefault();
            }
            Assert.True(folder is not null, $"no throw-away preference folder appeared (exited: {game.HasExited})");
            Assert.Equal(0, Kill(game.Id, SigTerm));
            Assert.True(game.WaitForExit(120_000), "the game did not end after SIGTERM");

            Assert.True(game.ExitCode == 143, $"exit {game.ExitCode}\n{stderr.Result}{stdout.Result}");
            var line = Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("long.txt:3: stopped by SIGTERM at frame ", line);
            Assert.False(Directory.Exists(folder), $"{folder} was left behind");
        }
        finally
        {
            // A failed assertion above would otherwise leave the game running after the test.
            if (!game.HasExited) game.Kill();
        }
    }

    /// <summary>The dotnet host this test runs under, so the game runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        // Falls back in order: the variable if it names an existing file, then this process if it
        // is itself dotnet, then whatever "dotnet" the PATH finds. A test host with another name
        // takes the last way.
        string? path = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(path) && File.Exists(path)) return path;
        path = Environment.ProcessPath;
        return path is not null && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
    }
}
