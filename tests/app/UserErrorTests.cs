/*
 * Feeds the game bad options, bad script lines and a scene that throws, and checks that each ends
 * in a single line with the right exit code. Run calls Program.Run with the Lab scenes and an
 * error log inside the test's folder, and RunScript wraps it for script text saved as test.txt.
 * Unexpected exceptions should put their trace in that log, or in the output when the log cannot
 * be written. One test stops at Script.Parse, since it asks just whether values on the bounds are
 * accepted.
 */
using System.Numerics;
using Stillhouse.Game;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// Whatever a user gets wrong ends in one line that names it and a documented exit code; what nobody expected ends in
/// one line that points at the error log, which holds the trace.
/// </summary>
public sealed class UserErrorTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-user-errors", Guid.NewGuid().ToString("N"));

    public UserErrorTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The constructor does not create the state folder, so its existence shows that the log was
    /// written.
    /// </summary>
    private string LogPath => Path.Combine(_folder, "state", "errors.log");

    /// <summary>A behaviour whose setter refuses a value the way engine setters do, with a two-line message.</summary>
    private sealed class Gauge : Behaviour
    {
        private float _level;

        /// <summary>
        /// Speed and Offset are plain fields with no limit of their own, so what a script hits
        /// there is the range of a float. Level goes through a setter that can throw.
        /// </summary>
        public float Speed = 1;
        public Vector3 Offset = Vector3.One;

        public float Level
        {
            get => _level;
            set
            {
                // Checked before the assignment, so a refused value leaves the old level in place.
                // The exception's message breaks after its parameter name, and the test expects
                // the two parts joined by a space.
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                _level = value;
            }
        }
    }

    /// <summary>
    /// Scripts that name no scene play in lab. The broken scene throws while it is being built,
    /// which stands for a failure in the game's own code.
    /// </summary>
    private static readonly SceneDefinition[] Lab =
    [
        new("lab", engine =>
        {
            new SceneObject(engine, "Thing").Add<Gauge>();
            _ = new SceneObject(engine, "Marker");
        }),
        new("broken", _ => throw new InvalidOperationException("the scene fell over")),
    ];

    /// <summary>
    /// A null errorLog means LogPath. Handing over a log of the test's own lets it read the trace
    /// back and keeps the user's real log out of it.
    /// </summary>
    private (int Code, string[] Lines) Run(string? errorLog, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, Lab, stdout, stderr, new RunContext(new ErrorLog(errorLog ?? LogPath)));
        return (code, (stderr.ToString() + stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private (int Code, string[] Lines) RunScript(string text, string? errorLog = null)
    {
        string file = Path.Combine(_folder, "test.txt");
        File.WriteAllText(file, text);
        return Run(errorLog, "--headless", "--script", file, "--prefs", Path.Combine(_folder, "prefs.json"));
    }

    /// <summary>
    /// Empty, space and tab count alike, whether the value is a separate argument or follows an
    /// equals sign. Assert.Single also rules out a second error caused by the missing value.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--prefs", "")]
    [InlineData("--headless", "--prefs", " ")]
    [InlineData("--prefs", "")]
    [InlineData("--prefs=\t")]
    [InlineData("--headless", "--script", "")]
    [InlineData("--headless", "--seed", " ")]
    public void A_blank_option_value_is_a_value_left_out(params string[] args)
    {
        var (code, lines) = Run(null, args);
        Assert.Equal(ExitCodes.Malformed, code);
        Assert.Contains("needs a value, not a blank", Assert.Single(lines));
    }

    /// <summary>
    /// Code 2 marks lines that can be refused from their text, code 1 those that need the running
    /// game or the disk: a field's type, a setter, an existing folder. The value 1e39 is used
    /// because it exceeds the largest float, about 3.4e38, and would turn into infinity. The case
    /// of -1000001 is one past the bound, and a float still holds it exactly.
    /// </summary>
    [Theory]
    [InlineData("axis Horizontal 1e39", 2, "an axis value must lie between -1000000 and 1000000, not 1e39")]
    [InlineData("axis MX -2e6", 2, "an axis value must lie between")]
    [InlineData("teleport Marker 1e39 12.8 0", 2, "the x coordinate must lie between -1000000 and 1000000, not 1e39")]
    [InlineData("teleport Marker 0 0 -1000001", 2, "the z coordinate must lie between")]
    [InlineData("teleport Marker to Thing 0 1e39 0", 2, "the y coordinate must lie between")]
    [InlineData("pointer down 1e39 10", 2, "an x position must lie between")]
    [InlineData("pointer drag 1 1 0 -1e39", 2, "a dy must lie between")]
    [InlineData("set Marker.position.x 1e39", 2, "Marker.position.x must lie within ±1000000 m, not 1e39")]
    [InlineData("set Marker.position 0,1e7,0", 2, "Marker.position must lie within ±1000000 m, not 0,1e7,0")]
    [InlineData("dump \"a\tb.json\"", 2, "a dump's file name cannot hold control characters")]
    [InlineData("shot \"a\tb.png\"", 2, "a shot's file name cannot hold control characters")]
    [InlineData("shot view.jpg", 2, "a shot is saved as PNG: its file name ends in .png, not 'view.jpg'")]
    [InlineData("shot", 2, "shot FILE")]
    [InlineData("set Thing/Gauge.Speed 1e39", 1, "1e39 is out of range for Thing/Gauge.Speed (a float)")]
    [InlineData("set Thing/Gauge.Offset 1e39,0,0", 1, "1e39,0,0 is out of range for Thing/Gauge.Offset (a float)")]
    [InlineData("set Thing/Gauge.Level -1", 1, "setting Level threw ArgumentOutOfRangeException: value ('-1') must be a non-negative value. (Parameter 'value') Actual value was -1.")]
    [InlineData("dump .", 1, "it is a folder")]
    public void A_script_line_the_game_cannot_take_is_one_line_with_its_code(string script, int exitCode, string message)
    {
        var (code, lines) = RunScript(script);
        Assert.True(code == exitCode, $"exit {code}\n{string.Join('\n', lines)}");
        var line = Assert.Single(lines);
        Assert.Contains("test.txt:1: ", line);
        Assert.Contains(message, line);
    }

    /// <summary>
    /// The counterpart of the refusals above: exactly plus or minus 1000000 is allowed, in plain
    /// and in exponent form.
    /// </summary>
    [Fact]
    public void Positions_pointers_and_axes_are_taken_up_to_their_bound()
    {
        const string script = """
            teleport Marker 1000000 -1000000 0.5
            teleport Marker to Thing 0 1e6 -1e6
            pointer drag 1e6 -1e6 1e6 -1e6
            axis MY -1000000
            set Marker.position.z -1e6
            set Marker.position 1e6,0,-1e6
            """;
        // Parsing alone settles this, so no scene is built and nothing is moved.
        Script.Parse("test.txt", script, ["lab"], out var errors);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The length of the array says how the scene is reached: one string is a script, two are
    /// command-line arguments. The expected line then starts with the script's position or with the
    /// program's name.
    /// </summary>
    public static TheoryData<string, string[]> Failures => new()
    {
        { "test.txt:1: the game failed unexpectedly (InvalidOperationException: the scene fell over)", ["scene broken"] },
        { "stillhouse: the game failed unexpectedly (InvalidOperationException: the scene fell over)", ["--scene", "broken"] },
    };

    [Theory, MemberData(nameof(Failures))]
    public void An_unexpected_failure_is_one_line_naming_the_log_that_holds_its_trace(string expected, string[] how)
    {
        var (code, lines) = how.Length == 1
            ? RunScript(how[0])
            : Run(null, ["--headless", "--frames", "3", "--prefs", Path.Combine(_folder, "prefs.json"), .. how]);
        Assert.Equal(ExitCodes.GameFailed, code);
        var line = Assert.Single(lines);
        // The script's full path opens the line in the first case, so the random folder is cut
        // away before comparing. The next check uses the untouched line because it needs the log's
        // full path.
        Assert.StartsWith(expected, line.Replace(_folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal));
        Assert.EndsWith($"; the full trace is in {LogPath}", line);

        string log = File.ReadAllText(LogPath);
        Assert.Contains("System.InvalidOperationException: the scene fell over", log);
        // .NET begins each stack frame with this text, so its presence shows that the trace was
        // logged and not just the message.
        Assert.Contains("   at ", log);
    }

    [Fact]
    public void The_error_log_is_made_only_when_there_is_something_to_write()
    {
        var (code, _) = RunScript("frames 2\nexpect time.frame == 2");
        Assert.Equal(0, code);
        // Even the folder must be absent, so creating the log may not be done ahead at startup.
        Assert.False(Directory.Exists(Path.GetDirectoryName(LogPath)));
    }

    [Fact]
    public void Without_a_writable_error_log_the_trace_follows_the_line()
    {
        string blocked = Path.Combine(_folder, "blocked");
        // An ordinary file stands where the log's folder would have to be. The log then cannot be
        // created whatever rights the user has, which a read-only folder would not guarantee.
        File.WriteAllText(blocked, "");
        var (code, lines) = RunScript("scene broken", errorLog: Path.Combine(blocked, "errors.log"));
        Assert.Equal(ExitCodes.GameFailed, code);
        Assert.Contains("could not be written", lines[0]);
        // With no log to point at, the stack frames must appear in the output itself, or the cause
        // would be lost.
        Assert.Contains(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
    }
}
