/*
 * Runs scene scripts through the game's command-line entry point in headless mode and checks the
 * exit code, the captured output and the files left behind. RunScript saves the script text in a
 * temp folder and hands it to Run, which calls Program.Run with string writers in place of the
 * console. Tests that pass Lab play on a small fixture scene, where buttons, a drag pad and input
 * all leave their marks in public members that the script reads back; the others use the game's
 * own scenes. Exit code 0 means the run succeeded, 1 that a well-formed script failed while
 * running, and 2 that the script or the command line was rejected. xUnit builds a new instance of
 * the test class for each case, so scripts, dumps and preferences are shared only by runs within
 * one case.
 */
using System.Numerics;
using System.Text.Json;
using Stillhouse.Game;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// Scripts write and compare these values by name, so renaming one breaks the fixture scripts. Calm
/// is the zero value, which is where a new Probe starts.
/// </summary>
internal enum Mood
{
    Calm,
    Alert,
}

internal struct Pose
{
    /// <summary>
    /// A property of a struct type hands out a copy, so setting Pose.Offset.Z from a script works
    /// only if the changed vector is put back here and the changed Pose is put back in the Probe.
    /// </summary>
    public Vector3 Offset { get; set; }
    public float Weight { get; set; }
}

/// <summary>A behaviour with one member of every kind a script reads or sets, and some input it counts.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Bump raises this, and scripts also set it directly. Being an int it refuses 2.5, yet a
    /// comparison with 2.00001 holds because of the tolerance.
    /// </summary>
    public int Count;
    public float Speed = 1.5f;
    public Vector3 Offset = Vector3.Zero;
    public Pose Pose = new();
    public Mood Mood;
    public string Label = "idle";
    /// <summary>
    /// BuildLab points this at the first Lamp. A script compares it by the object's name and clears
    /// it with the word none.
    /// </summary>
    public SceneObject? Target;
    public bool ThrowInFrame = false;
    public int Presses;
    public float Horizontal;
    public bool SlotOne;
    public float Draw;
    public float Lean;
    public int SlotSteps;

    // An axis of the scene's own, as on-screen controls register theirs.
    private readonly VirtualAxis _lean = new("Lean");

    /// <summary>
    /// There is no setter, which gives the scripts a member they can read but must be refused when
    /// they try to set it.
    /// </summary>
    public int Doubled => Count * 2;

    public void Bump()
    {
        Count++;
        // The test is for equality, so the line is logged on the third bump and not again on the
        // fourth. The log checks depend on that single entry.
        if (Count == 3) Log.Write("counter reached 3");
    }

    public void Wake()
    {
        // The fixture script sets Mood back to Calm before it waits for Late, so finding Alert
        // afterwards shows that this method ran.
        Mood = Mood.Alert;
        // The new object needs no variable: constructing it with the engine is enough for a script
        // to find it by the name Late.
        _ = new SceneObject(SceneObject.Engine, "Late");
    }

    /// <summary>
    /// The method is scheduled by name for half a second after the start, so a script that waits up
    /// to one second for Late sees it appear.
    /// </summary>
    protected override void Start() => Schedule(nameof(Wake), 0.5f);

    /// <summary>
    /// The axis is known only while this behaviour is enabled, hence the matching removal in
    /// OnDisabled. A script can therefore drive Lean in the lab scene, whereas a name that is
    /// neither fixed nor registered is an error.
    /// </summary>
    protected override void OnEnabled() => Controls.Register(_lean);

    protected override void OnDisabled() => Controls.Unregister(_lean);

    protected override void Frame()
    {
        // This counts presses instead of storing a flag, so a press that lasted into a second
        // frame would show up as 2.
        if (Controls.WasPressed("Interact")) Presses++;
        Horizontal = Controls.Axis("Horizontal");
        SlotOne = Controls.KeyHeld(1);
        // One draw is made per frame and replaces the last. The seed test expects the first value
        // of the sequence after one frame, so another draw ahead of this one in the lab scene
        // would break it.
        Draw = GameRandom.Value;
        Lean = Controls.Axis("Lean");
        // Adding up the steps shows two things at once: steps of -2 and 3 before one frame arrive
        // as 1, and the next frame adds 0 because they are gone by then.
        SlotSteps += Controls.SlotStep;
        // The throw comes last so that the input of the frame is already stored when the hook
        // fails.
        if (ThrowInFrame) throw new InvalidOperationException("probe failed on purpose");
    }
}

/// <summary>A touch pad that keeps the last drag it received.</summary>
internal sealed class Pad : UiElement, IDragHandler
{
    public Vector2 LastDelta;

    /// <summary>
    /// A later drag replaces an earlier one, so a script has to run a frame and check LastDelta
    /// before it sends the next drag.
    /// </summary>
    public void OnDrag(PointerEvent e) => LastDelta = e.Delta;
}

public sealed class ScenarioScriptTests : IDisposable
{
    /// <summary>
    /// The random last part gives each test instance a folder of its own, so one case cannot read
    /// the preferences or dumps of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-scenario-tests", Guid.NewGuid().ToString("N"));

    public ScenarioScriptTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The check is needed because Directory.Delete throws when the folder does not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // ---- fixture --------------------------------------------------------------------------------

    private static readonly SceneDefinition[] Lab =
    [
        new("lab", BuildLab),
        new("other", engine => _ = new SceneObject(engine, "Elsewhere")),
    ];

    /// <summary>
    /// Builds the scene the fixture scripts name their paths after. The order matters: the first
    /// Lamp must exist before the Probe refers to it, the Probe before the buttons bind to it, and
    /// the Canvas before its children.
    /// </summary>
    private static void BuildLab(Platform.Engine engine)
    {
        var lamp = new SceneObject(engine, "Lamp");
        lamp.Transform.Position = new Vector3(1, 2, 0);
        // The same name is used twice on purpose: a plain Lamp means the first, Lamp#2 means this
        // one, and Lamp#3 has to fail.
        var second = new SceneObject(engine, "Lamp");
        second.Transform.Position = new Vector3(4, 0, 0);
        // Left inactive so that a script can show that such objects are still found and can be
        // switched on.
        second.SetActive(false);
        var camera = new SceneObject(engine, "Main Camera");
        var probe = camera.Add<Probe>(p => p.Target = lamp);
        _ = new SceneObject(engine, "Marker");
        var canvas = new SceneObject(engine, "Canvas");
        new SceneObject(engine, "Panel", canvas).Add<Button>(b =>
        {
            b.Bind(probe, nameof(Probe.Bump));
            // The button covers x 100 to 300 and y 100 to 150, so the tap at 150,120 lands on it.
            // The pad starts at x 600, which keeps drags and taps apart.
            b.Rect = new UiRect(100, 100, 200, 50);
        });
        new SceneObject(engine, "Pad", canvas).Add<Pad>(p => p.Rect = new UiRect(600, 0, 680, 720));
        new SceneObject(engine, "Dead", canvas).Add<Button>(b =>
        {
            b.Bind(probe, nameof(Probe.Bump));
            // Bound like the working button, so the refusal of a click can be put down to this
            // flag alone.
            b.Interactable = false;
        });
    }

    /// <summary>
    /// The file name matters to callers, since error lines start with it, as in test.txt:4. A name
    /// with a subfolder needs that folder to exist already, because File.WriteAllText does not
    /// create it. Two calls in one test share prefs.json unless they pass different names.
    /// </summary>
    private (int Code, string Out, string Err) RunScript(string text, SceneDefinition[]? buildList = null, string name = "test.txt",
        string prefs = "prefs.json")
    {
        string file = Path.Combine(_folder, name);
        File.WriteAllText(file, text);
        return Run(buildList, "--headless", "--script", file, "--prefs", Path.Combine(_folder, prefs));
    }

    private static (int Code, string Out, string Err) Run(SceneDefinition[]? buildList, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Without a build list the game's own scenes are used; otherwise the given definitions
        // take their place, with the first one at index 0.
        int code = buildList is null ? Program.Run(args, stdout, stderr) : Program.Run(args, buildList, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // ---- the real scenarios ---------------------------------------------------------------------

    public static TheoryData<string> ScenarioFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the order of the cases independent of the culture and the file
        // system. The search does not go into subfolders.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "scenarios"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>A script saved anywhere but tests/scenarios is never run, so it must not exist.</summary>
    [Fact]
    public void Scenario_scripts_live_in_the_scenarios_folder_only()
    {
        // Climbs from the test binaries towards the root of the drive until a folder holds
        // Tests.csproj. If none does, root ends as null and the next assertion reports it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Tests.csproj"))) root = root.Parent;
        Assert.True(root is not null, "the tests' source folder is not above the test binaries");
        string[] skipped = ["bin", "obj", "TestResults"];
        // Paths are made relative with forward slashes so that the first segment can be compared:
        // bin/x/scenarios/a.txt is skipped for its bin. A script in scenarios/old still counts as
        // a stray, since its folder is not exactly scenarios and ScenarioFiles would not pick it
        // up.
        var strays = Directory.EnumerateFiles(root.FullName, "*.txt", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root.FullName, f).Replace('\\', '/'))
            .Where(f => !skipped.Contains(f.Split('/')[0]) && Path.GetDirectoryName(f) != "scenarios")
            .ToList();
        Assert.True(strays.Count == 0, $"scripts outside tests/scenarios are never run: {string.Join(", ", strays)}");
    }

    [Theory]
    [MemberData(nameof(ScenarioFiles))]
    public void Every_scenario_script_passes(string name)
    {
        // A copy in a temp folder keeps dumps and preferences out of the build output.
        var (code, stdout, stderr) = RunScript(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scenarios", name)), name: name);
        Assert.True(code == 0, $"exit {code}\n{stderr}{stdout}");
        // Exit code 0 is not enough, because a run whose hooks threw exceptions still ends with 0
        // and only writes a warning to stderr.
        Assert.Equal("", stderr);
    }

    [Fact]
    public void The_splash_dump_is_byte_identical_across_runs_and_shows_the_logo()
    {
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scenarios", "splash.txt"));
        var dumps = new List<byte[]>();
        foreach (var run in new[] { "one", "two" })
        {
            // Each run gets its own folder, so the second neither overwrites the first dump nor
            // starts from preferences the first one left.
            Directory.CreateDirectory(Path.Combine(_folder, run));
            var (code, _, stderr) = RunScript(script, name: Path.Combine(run, "splash.txt"), prefs: Path.Combine(run, "prefs.json"));
            Assert.True(code == 0, stderr);
            // The dump is found under the folder of the script, which is why the two runs do not
            // write to the same place.
            dumps.Add(File.ReadAllBytes(Path.Combine(_folder, run, "TestResults", "splash.json")));
        }
        Assert.Equal(dumps[0], dumps[1]);

        using var json = JsonDocument.Parse(dumps[0]);
        Assert.Equal("splash", json.RootElement.GetProperty("scene").GetString());
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // This fixes the order as well as the names, and the lookup of the logo by index 1 relies
        // on it.
        Assert.Equal(["Canvas", "Logo", "SplashTimer"], objects.Select(o => o.GetProperty("name").GetString()));
        var logo = objects[1];
        Assert.Equal("Canvas", logo.GetProperty("parent").GetString());
        var image = Assert.Single(logo.GetProperty("behaviours").EnumerateArray());
        Assert.Equal("Image", image.GetProperty("type").GetString());
        Assert.Equal("studio-logo", image.GetProperty("Sprite").GetString());
        Assert.Equal(320, image.GetProperty("Rect").GetProperty("Width").GetDouble());
    }

    // ---- the runner on a fixture scene ----------------------------------------------------------

    [Fact]
    public void A_fixture_script_reaches_members_objects_input_buttons_and_the_log()
    {
        // Later expectations rest on what earlier commands left behind. Count is reset to 0,
        // reaches 3 through the clicks and 4 through the tap. The log line is found once, and that
        // check moves the mark past it, so the same text then counts as absent. One second at 30
        // fps adds 30 frames, from 36 to 66, even with the time scale at 0.5; a frame command
        // added further up shifts both numbers.
        const string script = """
            scene lab
            expect "Main Camera"/Probe.Label == "idle"
            expect "Main Camera"/Probe.speed == 1.5            # members match in any case
            expect "Main Camera"/Probe.Doubled == 0
            expect Lamp.position == 1,2,0
            expect Lamp#2.active == false                      # inactive objects are found too
            expect Lamp#2.position.x == 4
            set Lamp#2.active true
            expect Lamp#2.activeInHierarchy == true
            set "Main Camera"/Probe.Offset.y 2.5               # a member of a struct field
            expect "Main Camera"/Probe.Offset == 0,2.5,0
            set "Main Camera"/Probe.Pose.Offset.Z -1           # structs inside structs are written back
            expect "Main Camera"/Probe.Pose.Offset.z == -1
            set "Main Camera"/Probe.Count 2
            expect "Main Camera"/Probe.Count == 2.00001        # within the tolerance
            expect "Main Camera"/Probe.Count < 2.1
            set "Main Camera"/Probe.Count 0
            set "Main Camera"/Probe.Mood Alert
            expect "Main Camera"/Probe.Mood == Alert
            set "Main Camera"/Probe.Mood Calm
            expect "Main Camera"/Probe.Target == "Lamp"        # a reference compares by name
            wait Late.active == true within 1                  # Late appears at 0.5 s
            expect "Main Camera"/Probe.Mood == Alert
            expect time.now >= 0.5
            teleport Marker to Lamp 0 1 0
            expect Marker.position == 1,3,0
            teleport Marker 5 0 -2
            expect Marker.position.z == -2
            click Panel
            click Panel
            click Panel
            expect "Main Camera"/Probe.Count == 3
            expect log "counter reached 3"
            expect no log "counter reached 3"                 # written before the last check
            expect no log "nothing like this"
            press Interact
            axis Horizontal 0.5
            axis Lean 0.25                                     # an axis the scene registered
            key 1 hold
            frames 1
            expect "Main Camera"/Probe.Presses == 1
            expect "Main Camera"/Probe.Horizontal == 0.5
            expect "Main Camera"/Probe.Lean == 0.25
            expect "Main Camera"/Probe.SlotOne == true
            frames 1
            expect "Main Camera"/Probe.Presses == 1            # a press lasts one frame
            pointer down 150 120
            pointer up 150 120
            frames 1
            expect "Main Camera"/Probe.Count == 4              # a tap on the button
            pointer down 700 300
            pointer drag 710 290                               # the delta is worked out from the last position
            frames 1
            expect Pad/Pad.LastDelta == 10,-10
            pointer drag 720 290 3 4
            pointer up 720 290
            frames 1
            expect Pad/Pad.LastDelta == 3,4
            set "Main Camera"/Probe.Target none
            expect "Main Camera"/Probe.Target == none
            set prefs.volume 3
            expect prefs.volume == 3
            set time.scale 0.5
            fps 30
            expect time.frame == 36
            seconds 1
            expect time.frame == 66
            scene other
            expect scene.index == 1
            expect Elsewhere.active == true
            """;
        var (code, stdout, stderr) = RunScript(script, Lab);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Equal("", stderr);
        Assert.Contains("all expectations held", stdout);
    }

    /// <summary>What an input recording writes besides the other commands: each frame's time, slot steps and touch ids.</summary>
    [Fact]
    public void A_frame_step_slot_steps_and_pointer_ids_reach_the_game()
    {
        // Two frames of 0.025 s give 0.05, and 0.1 s more is four frames, so the count is 6 and
        // the clock 0.15. One frame at 50 fps adds 0.02 and makes 0.17. Each pointer keeps its own
        // last position: finger 3 moves from 690 to 720, a delta of 30, while the mouse moves from
        // 700 to 704, a delta of 4.
        const string script = """
            scene lab
            step 0.025
            frames 2
            expect time.now == 0.05
            seconds 0.1                                        # counted in frames of the step
            expect time.frame == 6
            fps 50
            frames 1
            expect time.now == 0.17
            slotstep -2
            slotstep 3
            frames 1
            expect "Main Camera"/Probe.SlotSteps == 1          # the steps of one frame add up
            frames 1
            expect "Main Camera"/Probe.SlotSteps == 1          # and last that frame only
            pointer down 700 300
            pointer down 690 300 id 3
            pointer drag 720 300 id 3                           # from this finger's own last position
            frames 1
            expect Pad/Pad.LastDelta == 30,0
            pointer drag 704 300                                # and the mouse's from its own
            frames 1
            expect Pad/Pad.LastDelta == 4,0
            """;
        var (code, _, stderr) = RunScript(script, Lab);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
    }

    /// <summary>
    /// These lines are well formed and fail only once they are carried out against the scene, where
    /// the members, objects and registered axes are known, so the exit code is 1. A wait of 0.1 s
    /// gives up after 6 frames, at 60 frames per second.
    /// </summary>
    [Theory]
    [InlineData("set \"Main Camera\"/Probe.Doubled 2", 1, 1, "read-only")]
    [InlineData("set \"Main Camera\"/Probe.Count 2.5", 1, 1, "whole number")]
    [InlineData("set \"Main Camera\"/Probe.Colour 2", 1, 1, "has no public field or property 'Colour'")]
    [InlineData("expect \"Main Camera\"/Probe.Mood == Sleepy", 1, 1, "'Sleepy' is not a value of Mood")]
    [InlineData("expect \"Main Camera\"/Probe.Label == idle", 1, 1, "quote the value")]
    [InlineData("expect \"Main Camera\"/Probe.Count == true", 1, 1, "cannot be compared")]
    [InlineData("expect \"Main Camera\"/Camera.fieldOfView == 60", 1, 1, "has no behaviour 'Camera'")]
    [InlineData("expect Lamp#3.active == true", 1, 1, "no object Lamp#3")]
    [InlineData("click Dead", 1, 1, "not interactable")]
    [InlineData("click Marker", 1, 1, "has no Button")]
    [InlineData("frames 1\nwait Ghost.active == true within 0.1", 1, 2, "no object named \"Ghost\" after 6 frames")]
    [InlineData("frames 1\nexpect log \"counter reached 3\"", 1, 2, "expected log \"counter reached 3\", actual: nothing was written")]
    [InlineData("click Panel\nclick Panel\nclick Panel\nexpect log \"counter\"\nexpect log \"counter\"", 1, 5, "expected log \"counter\"")]
    [InlineData("axis NoSuchAxis 1\nframes 1", 1, 1, "unknown axis 'NoSuchAxis': not one of the fixed axes (Horizontal, Vertical, MX, MY) nor registered by the scene")]
    [InlineData("click Panel\nclick Panel\nclick Panel\nexpect no log \"counter\"", 1, 4, "expected no log \"counter\", actual: \"counter reached 3\" was written")]
    // One mark for both kinds of check: the absence moved it past the line.
    [InlineData("click Panel\nclick Panel\nclick Panel\nexpect no log \"other\"\nexpect log \"counter\"", 1, 5, "expected log \"counter\", actual: nothing was written")]
    public void Fixture_scripts_fail_at_the_right_line(string script, int exitCode, int line, string message)
    {
        var (code, _, stderr) = RunScript(script, Lab);
        Assert.True(code == exitCode, $"exit {code}\n{stderr}");
        Assert.Contains($"test.txt:{line}: ", stderr);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void Exceptions_in_hooks_do_not_stop_the_run_and_are_reported_as_a_warning()
    {
        // The hook throws in each of the three frames. Reaching frame 3 with exit code 0 shows
        // that the run carried on, and the warning must count all three.
        var (code, _, stderr) = RunScript("set \"Main Camera\"/Probe.ThrowInFrame true\nframes 3\nexpect time.frame == 3", Lab);
        Assert.True(code == 0, stderr);
        Assert.Contains("warning: the game logged 3 exception(s)", stderr);
        Assert.Contains("Main Camera/Probe.Frame: InvalidOperationException: probe failed on purpose", stderr);
    }

    // ---- malformed scripts ----------------------------------------------------------------------

    [Theory]
    [InlineData("scene splash\nfly away", 2, 2, "unknown command 'fly'")]
    [InlineData("frames ten", 2, 1, "bad number 'ten'")]
    [InlineData("seconds -1", 2, 1, "cannot be negative")]
    [InlineData("wait time.frame >= 5 2", 2, 1, "'wait' takes PATH OP VALUE within S")]
    [InlineData("expect time.frame =< 5", 2, 1, "unknown comparison '=<'")]
    [InlineData("expect Logo.active == 3", 2, 1, "Logo.active holds true or false, not 3")]
    [InlineData("expect scene.name == splash", 2, 1, "holds a quoted text")]
    [InlineData("expect Logo.active < true", 2, 1, "compares numbers")]
    [InlineData("expect Logo.position == 1,2", 2, 1, "holds a vector x,y,z")]
    [InlineData("set time.now 3", 2, 1, "'time.now' is read-only")]
    [InlineData("set prefs.volume 1.5", 2, 1, "whole 32-bit number")]
    [InlineData("key 5 hold", 2, 1, "between 1 and 4")]
    [InlineData("pointer up 1 2 3 4", 2, 1, "'pointer up' takes X Y")]
    [InlineData("expect \"Main Camera.active == true", 2, 1, "is not closed")]
    [InlineData("expect Logo.colour == 1", 2, 1, "unknown path 'Logo.colour'")]
    [InlineData("scene attic", 2, 1, "unknown scene 'attic'")]
    [InlineData("frames 5\nscene splash", 2, 2, "'scene' must come before the first command that runs frames (line 1)")]
    [InlineData("scene splash\naim", 2, 2, "aim OBJECT")]
    [InlineData("expect sound", 2, 1, "'expect sound' takes one clip name")]
    [InlineData("expect no sound", 2, 1, "'expect no sound' takes one clip name")]
    [InlineData("expect no log counter", 2, 1, "'expect no log' takes one quoted text")]
    [InlineData("scene splash\nframes 3\nexpect time.frame == 4", 1, 3, "expected time.frame == 4, actual 3")]
    [InlineData("scene splash\nwait Logo.active == false within 0.5", 1, 2, "expected Logo.active == false within 0.5 s, actual true after 30 frames")]
    [InlineData("expect Ghost.active == true", 1, 1, "there is no object named \"Ghost\"")]
    [InlineData("expect Logo/Image.Colour.R == 1", 1, 1, "has no public field or property 'Colour'")]
    [InlineData("set time.scale 101", 2, 1, "time.scale must lie between 0 and 100, not 101")]
    [InlineData("set time.scale 1e39", 2, 1, "time.scale must lie between 0 and 100, not 1e39")]
    [InlineData("seconds 3600.5", 2, 1, "a number of seconds must lie between 0 and 3600, not 3600.5")]
    [InlineData("frames 216001", 2, 1, "a number of frames must lie between 0 and 216000, not 216001")]
    [InlineData("frames 2147483647", 2, 1, "must lie between 0 and 216000")]
    [InlineData("scene splash\nwait Logo.active == false within 1e9", 2, 2, "a number of seconds must lie between 0 and 3600, not 1e9")]
    [InlineData("press NoSuchButton", 2, 1, "unknown button 'NoSuchButton' (the game's buttons: Interact, Throw, Jump, Pause, Run)")]
    [InlineData("hold jump", 2, 1, "unknown button 'jump'")]
    [InlineData("step 0", 2, 1, "a frame's step must lie between 0.0001 and 1 s, not 0")]
    [InlineData("step 2", 2, 1, "a frame's step must lie between 0.0001 and 1 s, not 2")]
    [InlineData("step", 2, 1, "'step' takes step SECONDS")]
    [InlineData("slotstep 0", 2, 1, "other than 0")]
    [InlineData("slotstep 1.5", 2, 1, "a whole number")]
    [InlineData("pointer down 1 2 id", 2, 1, "'pointer down' takes X Y [id N]")]
    [InlineData("pointer down 1 2 id 65", 2, 1, "a pointer id must lie between 0 and 64, not 65")]
    [InlineData("pointer drag 1 2 3 id 1", 2, 1, "'pointer drag' takes X Y [DX DY] [id N], not 3 values")]
    public void Bad_scripts_exit_with_their_code_and_name_the_line(string script, int exitCode, int line, string message)
    {
        // These run on the game's own scenes, starting in splash when no scene is named, which is
        // where Logo comes from. Mistakes the parser can see give 2, while an unmet expectation or
        // a missing object or member gives 1. Rejected numbers are quoted as written: 1e39 is
        // beyond what a float can hold, yet the message still shows 1e39.
        var (code, _, stderr) = RunScript(script);
        Assert.True(code == exitCode, $"exit {code}\n{stderr}");
        Assert.Contains($"test.txt:{line}: ", stderr);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void Run_lengths_the_time_scale_and_buttons_are_taken_up_to_their_limits()
    {
        // Holds values at the edges of the accepted ranges: 216000 frames, 3600 seconds, and time
        // scales of 0 and 100. The script is only parsed, since playing it would mean hundreds of
        // thousands of frames.
        const string script = """
            frames 216000
            seconds 3600
            wait time.frame > 0 within 3600
            set time.scale 100
            set time.scale 0
            press Interact
            hold Throw
            release Jump
            press Pause
            """;
        Script.Parse("test.txt", script, ["splash"], out var errors);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_malformed_line_anywhere_stops_the_script_before_anything_runs()
    {
        var (code, _, stderr) = RunScript("dump early.json\nframes 2\nexpect time.frame == 2 # fine\nframes two\nbogus");
        Assert.Equal(2, code);
        Assert.Contains("test.txt:4: ", stderr);
        Assert.Contains("test.txt:5: ", stderr);
        Assert.False(File.Exists(Path.Combine(_folder, "early.json")));
    }

    [Fact]
    public void A_seed_command_makes_the_game_draw_the_seeded_sequence()
    {
        float first = new RandomSource(5).Value;
        // The R format keeps enough digits to read back the same float, and the invariant culture
        // keeps the decimal point, since a comma separates the parts of a vector in a script.
        string script = $"seed 5\nframes 1\nexpect \"Main Camera\"/Probe.Draw == {first.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}";
        var (code, _, stderr) = RunScript(script, Lab);
        Assert.True(code == 0, stderr);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_log_reaches_the_console_only_with_the_log_option(bool echo)
    {
        // Three clicks bring Count to 3, the one value at which Bump logs. The script is written
        // by hand because RunScript has no way to pass the extra option.
        File.WriteAllText(Path.Combine(_folder, "log.txt"), "click Panel\nclick Panel\nclick Panel");
        string[] args = ["--headless", "--script", Path.Combine(_folder, "log.txt"), "--prefs", Path.Combine(_folder, "prefs.json")];
        var (code, stdout, stderr) = Run(Lab, echo ? [.. args, "--log"] : args);
        Assert.True(code == 0, stderr);
        Assert.Equal(echo, stdout.Contains("counter reached 3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_given_preference_file_is_used_and_kept_between_runs()
    {
        // Both calls use the default prefs.json in the same folder, so the second run can see 7
        // only if the first one saved it.
        Assert.Equal(0, RunScript("set prefs.volume 7").Code);
        var (code, _, stderr) = RunScript("expect prefs.volume == 7");
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void A_shot_headless_draws_nothing_and_writes_nothing()
    {
        // The expectation after the shot makes sure that the command is accepted and the script
        // goes on, not merely that no picture appears.
        var (code, _, stderr) = RunScript("frames 2\nshot view.png\nexpect time.frame == 2");
        Assert.True(code == 0, stderr);
        Assert.False(File.Exists(Path.Combine(_folder, "view.png")));
    }

    // ---- the command line -----------------------------------------------------------------------

    [Theory]
    [InlineData(0, "Usage: Stillhouse", "--help")]
    [InlineData(0, "ran 30 frames of 'splash' headless (0.5 s of game time)", "--headless", "--frames", "30")]
    [InlineData(0, "ran 20 frames of 'splash' headless (1 s of game time)", "--headless", "--frames=20", "--fps", "20")]
    [InlineData(2, "unknown option '--bogus'; see --help", "--bogus")]
    [InlineData(2, "'--seed' needs a value; see --help", "--headless", "--seed")]
    [InlineData(2, "'--seed' needs a whole number, not 'x'", "--seed", "x")]
    [InlineData(2, "'--fps' must lie between", "--headless", "--fps", "0")]
    [InlineData(2, "cannot read the script", "--script", "/nonexistent/stillhouse/none.txt")]
    [InlineData(2, "'--frames' applies only to a headless run without '--script'", "--frames", "3")]
    [InlineData(2, "unknown scene 'attic'", "--headless", "--scene", "attic")]
    [InlineData(2, "'--windowed' and '--fullscreen' exclude each other", "--windowed", "--fullscreen")]
    [InlineData(2, "cannot read the script", "--headless", "--script", "/nonexistent/stillhouse/none.txt")]
    public void The_command_line_answers_with_an_exit_code_and_one_clear_line(int exitCode, string message, params string[] args)
    {
        // The preference option is added last, so in the case that ends with --seed the next
        // argument is --prefs. The expected complaint about a missing value shows that an option
        // name is not taken as one.
        var (code, stdout, stderr) = Run(null, [.. args, "--prefs", Path.Combine(_folder, "prefs.json")]);
        Assert.True(code == exitCode, $"exit {code}\n{stderr}{stdout}");
        // Successful answers go to stdout and refusals to stderr, so the exit code decides where
        // the message is looked for.
        Assert.Contains(message, code == 0 ? stdout : stderr);
    }
}
