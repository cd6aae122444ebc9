/*
 * Plays short scripts headless in a small built scene and checks what the commands for physics,
 * aiming, menus and sound do to it. BuildRange sets up the scene, and Run writes the script to
 * range.txt and passes both to Program.Run. The scripts do most of the checking themselves with
 * expect and wait, reading positions and ViewProbe through the engine, so a test need only compare
 * the exit code and stderr. Code 0 means the script held, 1 that a line failed while running and 2
 * that a line was refused as malformed.
 */
using System.Numerics;
using Stillhouse.Game;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>The script commands that reach into physics, the view and the mixer, on a small firing range.</summary>
public sealed class ScriptWorldCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-world-commands", Guid.NewGuid().ToString("N"));

    public ScriptWorldCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>How far, in degrees, the view centre is from this object.</summary>
    private sealed class ViewProbe : Behaviour
    {
        /// <summary>
        /// The angle between the camera's forward direction and the direction to this object: 0
        /// when it is dead ahead, 90 when it is square to the side. Rounding can push the dot
        /// product of two unit vectors just past 1, where Acos gives NaN, hence the clamp.
        /// </summary>
        public float ViewError
        {
            get
            {
                var camera = Scene.FindByName("Main Camera")!.Transform;
                var to = Vector3.Normalize(Transform.Position - camera.Position);
                return MathF.Acos(Math.Clamp(Vector3.Dot(to, camera.Forward), -1f, 1f)) * Rotations.RadToDeg;
            }
        }
    }

    private sealed class Chime : Behaviour
    {
        public AudioClip? Clip;

        public void Ring() => Get<AudioSource>()!.PlayOneShot(Clip!);
    }

    /// <summary>
    /// Scripts refer to these objects by name, so renaming one breaks the cases below.
    /// </summary>
    private static void BuildRange(Platform.Engine engine)
    {
        var floor = new SceneObject(engine, "Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred at -0.5, the floor has its top at y = 0. The unit crate thus
        // rests with its centre near 0.5, which is why the drop test waits for a height below 0.6.
        floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));

        var crate = new SceneObject(engine, "Crate");
        crate.Transform.Position = new Vector3(5, 0.5f, 5);
        crate.Add<BoxCollider>(b => b.Size = Vector3.One);
        crate.Add<RigidBody>(r => r.Mass = 5);

        var player = new SceneObject(engine, "Player");
        player.Transform.Position = new Vector3(0, 0, -4);
        // The scale and the sideways offset put the camera away from the player's own position, at
        // about (0.26, 1.82, -4) before any turn. Aiming from the player's origin would miss by
        // more than the 0.05 degrees allowed.
        player.Transform.LocalScale = new Vector3(1.3f);
        var camera = new SceneObject(engine, "Main Camera", player);
        camera.Transform.LocalPosition = new Vector3(0.2f, 1.4f, 0);

        // High lies up and in front of the camera, Low down and behind it, so a view centred on
        // one is far more than 10 degrees off the other.
        foreach (var (name, at) in new[] { ("High", new Vector3(-6, 7, 3)), ("Low", new Vector3(4, 0.2f, -9)) })
        {
            var target = new SceneObject(engine, name);
            target.Transform.Position = at;
            target.Add<ViewProbe>();
        }

        var speaker = new SceneObject(engine, "Speaker");
        speaker.Add<AudioSource>();
        // 2205 samples at 22050 per second make a chime of a tenth of a second.
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.25f);
        var chime = speaker.Add<Chime>(c => c.Clip = new AudioClip("chime", samples, 22050));
        // Bound to Ring by name, the button gives scripts a way to start the chime, by a click or
        // through menu navigation.
        new SceneObject(engine, "RingButton").Add<Button>(b =>
        {
            b.Rect = new UiRect(540, 600, 200, 60);
            b.Bind(chime, nameof(Chime.Ring));
        });
    }

    /// <summary>
    /// Leaves out stdout, because failures are reported on stderr. The scene list holds just the
    /// range, so the scripts need no scene command.
    /// </summary>
    private (int Code, string Err) Run(string script)
    {
        string file = Path.Combine(_folder, "range.txt");
        File.WriteAllText(file, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", file, "--prefs", Path.Combine(_folder, "prefs.json")],
            [new SceneDefinition("range", BuildRange)], stdout, stderr);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// A failLine of 0 skips the line check, and an empty message is contained in any text, so
    /// passing cases rest on the exit code alone. Teleporting to Player adds the offset to its
    /// position: z is -4 + 0, below the -3.9 asked for.
    /// </summary>
    [Theory]
    [InlineData("teleport Crate 0 8 0\nframes 1\nexpect Crate.position.y > 7.5\nwait Crate.position.y < 0.6 within 3\nexpect Crate.position.x == 0", 0, 0, "")]
    [InlineData("teleport Crate to Player 0 3 0\nframes 2\nexpect Crate.position.z < -3.9", 0, 0, "")]
    [InlineData("aim High\nexpect High/ViewProbe.ViewError < 0.05\naim Low\nexpect Low/ViewProbe.ViewError < 0.05\nexpect High/ViewProbe.ViewError > 10", 0, 0, "")]
    [InlineData("aim Nowhere", 1, 1, "cannot aim at Nowhere")]
    [InlineData("click Speaker", 1, 1, "has no Button")]
    [InlineData("frames 2\nexpect sound chime", 1, 2, "expected sound chime, actual: no clip started")]
    // The lone button has the focus, so the menu's Enter presses it.
    [InlineData("nav down\nnav submit\nframes 1\nexpect sound chime", 0, 0, "")]
    [InlineData("nav sideways", 2, 1, "'nav' takes up, down, left, right, submit or cancel, not 'sideways'")]
    public void World_commands_move_turn_and_listen(string script, int exitCode, int failLine, string message)
    {
        var (code, err) = Run(script);
        Assert.True(code == exitCode, $"exit {code}\n{err}");
        if (failLine > 0) Assert.Contains($"range.txt:{failLine}: ", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void Expect_sound_sees_a_clip_started_since_the_last_check_only()
    {
        var (code, err) = Run("click RingButton\nframes 1\nexpect sound chime\nclick RingButton\nframes 1\nexpect sound chime");
        Assert.True(code == 0, err);
        (code, err) = Run("click RingButton\nframes 1\nexpect sound chime\nframes 1\nexpect sound chime");
        Assert.Equal(1, code);
        Assert.Contains("range.txt:5: expected sound chime", err);
    }

    [Theory]
    [InlineData("frames 2\nexpect no sound chime", 0, 0, "")]
    [InlineData("click RingButton\nframes 1\nexpect no sound chime", 1, 3, "expected no sound chime, actual: it started once")]
    [InlineData("click RingButton\nclick RingButton\nframes 1\nexpect no sound chime", 1, 4, "it started 2 times")]
    // Both checks share one mark and each moves it, so an absence is checked from the last check of either kind.
    [InlineData("click RingButton\nframes 1\nexpect sound chime\nexpect no sound chime", 0, 0, "")]
    [InlineData("click RingButton\nframes 1\nexpect no sound bell\nexpect sound chime", 1, 4, "expected sound chime, actual: no clip started")]
    public void Expect_no_sound_holds_when_the_clip_did_not_start_since_the_last_check(string script, int exitCode, int failLine, string message)
    {
        var (code, err) = Run(script);
        Assert.True(code == exitCode, $"exit {code}\n{err}");
        if (failLine > 0) Assert.Contains($"range.txt:{failLine}: ", err);
        Assert.Contains(message, err);
    }
}
