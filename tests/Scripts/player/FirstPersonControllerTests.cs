/*
 * Plays the controller through whole engine frames and checks the velocities, positions, sounds,
 * camera offsets and speeds it leaves behind. Rig builds the player object and its parts; Fixture
 * holds the engine, feeds it scripted input and wraps the common steps. A typical test lays
 * ground, calls Player, runs some frames to settle, sets the axes or a flag, runs more and
 * asserts. Body, Camera and Speeds read through Controller, so Player or an assignment must come
 * before them. Sounds moves a mark along the mixer's record, so what it returns depends on when it
 * was last called.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class FirstPersonControllerTests
{
    // One physics step a frame, so each frame's velocity is one move's.
    private const double Step = 0.02;
    /// <summary>
    /// Rig writes these into the controller and the tests compute their expectations from them, so
    /// a change here moves both sides together, except where a row spells out a number, such as the
    /// 4 and 2.8284 of the stick test.
    /// </summary>
    private const float Walk = 4f, Run = 6f, Jump = 5f, GravityMultiplier = 2f;
    /// <summary>
    /// The object's position is the capsule's centre, so the feet are 0.9 m below it and the full
    /// height is 1.8 m.
    /// </summary>
    private const float CapsuleHalf = 0.9f;
    private static readonly Vector3 CameraAt = new(0, 0.7f, 0);

    /// <summary>
    /// The tests tell sounds apart by this name alone, so each clip in the rig needs a different
    /// one.
    /// </summary>
    private static AudioClip Clip(string name) => Silence.Clip(name, 0.1f);

    /// <summary>
    /// The player rig the controller needs: character controller (capsule centred on the object's position),
    /// audio source, "Main Camera" child with a camera, and the sensitivity slider. Speeds and sounds are the
    /// scene's: walk 4, run 6, jump 5, gravity × 2.
    /// </summary>
    /// <param name="without">A piece to leave out, to see the scene lint name it: "CharacterController", "AudioSource" or "Camera".</param>
    internal static FirstPersonController Rig(Vector3 position, Action<FirstPersonController>? configure = null, string? without = null)
    {
        var slider = new SceneObject("sensivitySlider").Add<Slider>(s => s.Rect = new UiRect(900, 20, 300, 40));
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = position;
        // Only the three names tested here and below leave something out. The lint test also
        // passes words such as "terrain" or "slider", which match nothing and give a full rig.
        if (without != "CharacterController")
        {
            player.Add<CharacterController>(c =>
            {
                c.Radius = 0.4f;
                c.Height = 2 * CapsuleHalf;
                c.StepOffset = 0.3f;
            });
        }
        if (without != "AudioSource") player.Add<AudioSource>();
        // The object is made even when its Camera is left out, so the lint can report a camera
        // object without a camera rather than a missing object. It must stay the player's first
        // child, because Fixture.Camera reads Children[0].
        var camera = new SceneObject("Main Camera", player);
        camera.Transform.LocalPosition = CameraAt;
        if (without != "Camera") camera.Add<Camera>();
        return player.Add<FirstPersonController>(c =>
        {
            c.m_MouseLook.sensivitySlider = slider;
            c.m_IsWalking = true;
            c.m_WalkSpeed = Walk;
            c.m_RunSpeed = Run;
            c.m_RunstepLenghten = 0.7f;
            c.m_JumpSpeed = Jump;
            c.m_StickToGroundForce = 10f;
            c.m_GravityMultiplier = GravityMultiplier;
            c.m_StepInterval = 3.5f;
            // The three pairs differ in their prefix, so a played clip's name shows which set it
            // came from, and the a or b shows which entry.
            c.m_FootstepSounds = [Clip("scene_a"), Clip("scene_b")];
            c.m_SaveFootstepSounds = [Clip("step_a"), Clip("step_b")];
            c.m_GrassFootstepSounds = [Clip("grass_a"), Clip("grass_b")];
            c.m_JumpSound = Clip("jump");
            c.m_LandSound = Clip("land");
            // Runs after all the defaults, so what a test sets here wins and what it leaves alone
            // keeps the scene's value.
            configure?.Invoke(c);
        });
    }

    private sealed class Fixture : EngineFixture
    {
        public readonly ScriptedInput Input = new();
        /// <summary>
        /// Null until Player or a test assigns it. Tests that call Rig directly without keeping the
        /// result must not touch Body, Camera or Speeds.
        /// </summary>
        public FirstPersonController Controller = null!;
        /// <summary>
        /// How far Sounds has read in the mixer's record. It starts at 0, so the first call reports
        /// from the beginning.
        /// </summary>
        private long _mark;

        public Fixture() => Engine.Input = Input;

        public CharacterController Body => Controller.Get<CharacterController>()!;
        public Transform Camera => Controller.Transform.Children[0];

        /// <summary>
        /// Takes the centre and full size, so the top face of an unturned box is at centre.Y +
        /// size.Y / 2. It adds a collider and no rigid body; a test that wants a loose box adds one
        /// to the returned object.
        /// </summary>
        public SceneObject Box(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
            obj.Add<BoxCollider>(c => c.Size = size);
            return obj;
        }

        /// <summary>A 40 × 40 m ground whose top is at <paramref name="top"/>.</summary>
        public SceneObject Floor(string name = "Floor", float top = 0) =>
            Box(name, new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

        /// <summary>The rig with its feet at <paramref name="feet"/>, turned by <paramref name="yaw"/> degrees.</summary>
        public FirstPersonController Player(Vector3 feet, Action<FirstPersonController>? configure = null, float yaw = 0)
        {
            // Feet at 0 put the centre at 0.91: half the capsule plus a 1 cm gap, so the player
            // starts clear of the ground and not inside it. It has to drop that gap first, which
            // the tests' opening Run(10) leaves time for.
            Controller = Rig(feet + new Vector3(0, CapsuleHalf + 0.01f, 0), configure);
            Controller.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
            return Controller;
        }

        /// <summary>
        /// At the default frame time each frame carries one physics step. At 1/120 s a step comes
        /// round only every 2.4 frames, so velocity and position can stay the same over a frame.
        /// </summary>
        public void Run(int frames, double frameTime = Step)
        {
            for (int i = 0; i < frames; i++) Engine.RunFrame(frameTime);
        }

        /// <summary>
        /// The values hold until they are set again: one call keeps the player walking over any
        /// number of frames, and Axes(0, 0) stops it.
        /// </summary>
        public void Axes(float horizontal, float vertical)
        {
            Input.SetAxis("Horizontal", horizontal);
            Input.SetAxis("Vertical", vertical);
        }

        /// <summary>Clips started since the last call (or the start), oldest first.</summary>
        public List<ClipStart> Sounds()
        {
            // Reads from the old mark before moving it, so each start is handed out once. Calling
            // this and dropping the result discards what has sounded so far, which tests do just
            // before the stretch they measure.
            var mixer = AudioMixer.Of(Engine);
            var starts = mixer.StartsSince(_mark);
            _mark = mixer.Mark;
            return starts;
        }

        public (float Walk, float Run, float Jump) Speeds => (Controller.m_WalkSpeed, Controller.m_RunSpeed, Controller.m_JumpSpeed);

        /// <summary>A neighbour far out of the player's notice, for its catch flag, with what it looks up.</summary>
        public Neighbor Neighbour()
        {
            var player = Controller.SceneObject;
            // Needs Controller to be set. The ray is added only when the player has none, so a
            // second call does not add another.
            if (player.Get<FpsRaycast>() is null) InventoryRig.AddRay(player, player.GetInChildren<Camera>()!);
            var far = new Vector3(0, 0, 500);
            var neighbour = NeighbourRig.Neighbour("Neighbor", far, player, NeighbourRig.Point("home", -far), far, -far);
            NeighbourRig.Sound();
            SceneParts.GroundChecker();
            return neighbour;
        }

        /// <summary>A trap, with the escape hint every trap looks up.</summary>
        public Trap Trap()
        {
            // All holds when no object carries the tag, an empty scene included, so the hint is
            // added for the first trap and skipped once a tagged object exists.
            if (Engine.Objects.All(o => o.Tag != "pressImage")) SceneParts.PressHint();
            return SceneParts.Trap();
        }
    }

    /// <summary>
    /// Compares the straight-line distance between the two points, so the tolerance covers all
    /// three axes together and not each one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Only the stick's direction counts: 0.5 and 0.2 both give the full 4 m/s, and (1, 1) gives 4
    /// / √2 = 2.8284 on each axis. At yaw 90 forward is +X, so the same push moves along X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0f, 4f)] // half a deflection is full speed
    [InlineData(0f, 1f, 1f, 2.8284f, 2.8284f)] // a diagonal past the rim is no faster
    [InlineData(0f, -0.2f, 0f, -4f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(90f, 0f, 0.5f, 4f, 0f)] // forward is the player's facing
    public void The_stick_moves_at_full_walk_speed_along_the_players_facing(float yaw, float h, float v, float vx, float vz)
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero, yaw: yaw);
        f.Run(10);
        f.Axes(h, v);
        f.Run(20);

        Assert.True(f.Body.IsGrounded);
        AssertNear(new Vector3(vx, 0, vz), f.Body.Velocity, 0.02f);
    }

    [Fact]
    public void On_a_slope_the_move_follows_the_ground_plane_and_its_horizontal_part_is_shorter()
    {
        using var f = new Fixture();
        f.Floor();
        float a = 20 * MathF.PI / 180;
        // A slab rising along +X from x = 1.
        var centre = new Vector3(1 + 5 * MathF.Cos(a) + 0.5f * MathF.Sin(a), 5 * MathF.Sin(a) - 0.5f * MathF.Cos(a), 0);
        // From the low edge of the top face at (1, 0), the centre lies 5 m up the slope, half the
        // length, and 0.5 m down the normal, half the thickness: about (5.87, 1.24) for 20°. The
        // top face therefore meets the floor with no step to climb.
        f.Box("Slope", centre, new Vector3(10, 1, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        f.Player(Vector3.Zero, yaw: 90);
        f.Run(10);
        f.Axes(0, 1);
        f.Run(60);

        var velocity = f.Body.Velocity;
        // The slab starts at x = 1, and 60 steps last 1.2 s, enough for about 4.5 m, so the
        // velocity read here belongs to the slope and not to the flat approach.
        Assert.True(f.Controller.Transform.Position.X > 3, $"still at {f.Controller.Transform.Position}");
        Assert.True(f.Body.IsGrounded);
        // 4 × cos 20° = 3.76 along the ground and 4 × sin 20° = 1.37 upward: together still 4 m/s,
        // turned to lie in the slope.
        Assert.Equal(Walk * MathF.Cos(a), new Vector2(velocity.X, velocity.Z).Length(), 2);
        Assert.Equal(Walk * MathF.Sin(a), velocity.Y, 1);
    }

    [Fact]
    public void Walking_off_a_ledge_starts_the_fall_from_rest_then_gravity_accumulates_every_step()
    {
        using var f = new Fixture();
        f.Floor(top: -2);
        f.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        f.Player(Vector3.Zero);
        f.Run(10);
        f.Axes(0, 1);
        var fall = new List<float>();
        // Collects the first four airborne steps. The cap of 80 ends the loop if the player never
        // leaves the ledge, and the count check then fails.
        for (int i = 0; i < 80 && fall.Count < 4; i++)
        {
            f.Run(1);
            if (!f.Body.IsGrounded) fall.Add(f.Body.Velocity.Y);
        }

        // fall[0] is the step that went over the edge, still pressed down by the stick-to-ground speed.
        Assert.Equal(4, fall.Count);
        // Each step adds 9.81 × 2 × 0.02 = 0.392 m/s, giving -0.392, -0.785 and -1.177. That
        // fall[1] is one step's worth shows the downward press of 10 is dropped at the edge and
        // not carried into the fall.
        float g = 9.81f * GravityMultiplier * (float)Step;
        Assert.Equal(-g, fall[1], 3);
        Assert.Equal(-2 * g, fall[2], 3);
        Assert.Equal(-3 * g, fall[3], 3);
    }

    [Theory]
    [InlineData(Step)]
    [InlineData(1.0 / 120)] // most frames run no physics step
    public void A_jump_pressed_in_the_air_stays_latched_until_the_first_grounded_step(double frameTime)
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(new Vector3(0, 1.5f, 0));
        f.Run(2, frameTime);
        Assert.False(f.Body.IsGrounded);
        f.Input.Press("Jump");

        var sounds = new List<string>();
        float fastestUp = 0;
        // 1.5 s of play at either frame time. Falling 1.5 m at 19.62 m/s² takes about 0.4 s and
        // the jump about 0.5 s, so both landings fit.
        for (int i = 0; i < (int)(1.5 / frameTime); i++)
        {
            f.Run(1, frameTime);
            sounds.AddRange(f.Sounds().Select(s => s.ClipName));
            fastestUp = MathF.Max(fastestUp, f.Body.Velocity.Y);
        }

        // Lands, jumps at once, lands again; the press is used up by the one jump.
        Assert.Equal(["land", "jump", "land"], sounds);
        // The jump step moves at the full 5 m/s; with a step of gravity already taken off, the
        // peak would be 4.61.
        Assert.Equal(Jump, fastestUp, 3);
    }

    /// <summary>
    /// Hits leaves the ground on its layer. NeverHits moves it off before the player exists, so no
    /// set is ever picked from it. MissesLater moves it after ten frames, when a set has already
    /// been picked.
    /// </summary>
    public enum Probe { Hits, MissesLater, NeverHits }

    /// <summary>
    /// Entry 1 of the pair plays and then changes places with entry 0. While the probe hits, the
    /// pair is written afresh, so b sounds again and again; once it misses, the swap stays and the
    /// names alternate b, a, b.
    /// </summary>
    [Theory]
    [InlineData("Terrain", null, Probe.Hits, "grass_b grass_b grass_b")]
    [InlineData("Floor", null, Probe.Hits, "step_b step_b step_b")]
    [InlineData("Terrain", "Floor", Probe.Hits, "step_b step_b step_b")]
    [InlineData("Terrain", null, Probe.MissesLater, "grass_b grass_a grass_b")] // the last set stays, unrewritten
    [InlineData("Floor", null, Probe.NeverHits, "scene_b scene_a scene_b")] // the scene's pair, swapped each step
    public void Footsteps_come_from_the_set_of_the_ground_below(string ground, string? renamed, Probe probe, string expected)
    {
        using var f = new Fixture();
        var floor = f.Floor(ground);
        // The probe casts on the default layers only.
        if (probe == Probe.NeverHits) floor.Layer = Layer.IgnoreRaycast;
        f.Player(Vector3.Zero);
        f.Run(10);
        // Done after the grass set is already in use, so the row passes only if the ground's name
        // is read again while walking.
        if (renamed is not null) floor.Name = renamed;
        if (probe == Probe.MissesLater) floor.Layer = Layer.IgnoreRaycast;
        f.Sounds();
        f.Axes(0, 1);

        var steps = new List<string>();
        // Walking adds (4 + 4) × 0.02 = 0.16 to the step cycle per frame, so the interval of 3.5
        // gives a footstep about every 22 frames and three fit well within 200. With fewer than
        // three, the joined text is too short and the comparison fails.
        for (int i = 0; i < 200 && steps.Count < 3; i++)
        {
            f.Run(1);
            steps.AddRange(f.Sounds().Where(s => s.OneShot).Select(s => s.ClipName));
        }
        Assert.Equal(expected, string.Join(" ", steps.Take(3)));
    }

    [Fact]
    public void Landing_plays_its_sound_dips_the_camera_and_holds_back_the_next_footstep()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(new Vector3(0, 0.5f, 0), c =>
        {
            c.m_UseHeadBob = true;
            // With both walking ranges at zero, any change in the camera's height comes from the
            // landing dip.
            c.m_HeadBob.HorizontalBobRange = 0;
            c.m_HeadBob.VerticalBobRange = 0;
            c.m_JumpBob.BobDuration = 0.1f;
            c.m_JumpBob.BobAmount = 0.2f;
            // Short enough for a footstep at every step, but for the landing's hold.
            c.m_StepInterval = 0.01f;
        });
        f.Axes(0, 1);
        int landFrame = -1;
        var footstepFrames = new List<int>();
        var cameraY = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            f.Run(1);
            foreach (var s in f.Sounds())
            {
                if (s.ClipName == "land") landFrame = i;
                else if (s.OneShot) footstepFrames.Add(i);
            }
            cameraY.Add(f.Camera.LocalPosition.Y);
        }

        // Fails both when no landing was heard, leaving -1, and when it came in the very first
        // frame, which would leave no airborne frames to check.
        Assert.True(landFrame > 0);
        Assert.DoesNotContain(footstepFrames, i => i < landFrame);
        // Steps of 0.16 step-cycle units: three fit in the 0.5 that landing adds, the fourth plays.
        int next = footstepFrames.First(i => i > landFrame);
        Assert.InRange(next - landFrame, 4, 5);
        // From the first footstep after landing, each remaining frame must hold exactly one. The
        // 40 is the loop's length above and must change with it.
        Assert.Equal(Enumerable.Range(next, 40 - next), footstepFrames.Where(i => i >= next));
        // The camera sinks by the dip's amount and comes back to where it started.
        Assert.Equal(CameraAt.Y - 0.2f, cameraY.Skip(landFrame).Min(), 3);
        Assert.Equal(CameraAt.Y, cameraY[^1]);
    }

    [Theory]
    [InlineData(false)] // walks into a ball lying on the way
    [InlineData(true)] // walks across the top of a loose crate
    public void Walking_into_a_loose_body_pushes_it_and_walking_on_one_does_not(bool onTop)
    {
        using var f = new Fixture();
        f.Floor();
        var loose = onTop
            ? f.Box("Crate", new Vector3(0, 0.2f, 0), new Vector3(3, 0.4f, 3))
            : new SceneObject("Ball");
        if (!onTop)
        {
            loose.Transform.Position = new Vector3(0f, 0.25f, 2);
            loose.Add<SphereCollider>(c => c.Radius = 0.25f);
        }
        loose.Add<RigidBody>(b => b.Mass = 1);
        // Taken before the settling frames, so any shift of the crate as the player comes to rest
        // on it counts against the 5 mm limit too.
        var start = loose.Transform.Position;
        f.Player(onTop ? new Vector3(0, 0.4f, -1) : Vector3.Zero);
        f.Run(10);
        f.Axes(0, 1);
        // 25 steps of 0.08 m carry the player 2 m, from z = -1 to 1, still on the crate, whose
        // edge is at 1.5. The ball lies 2 m ahead and needs the longer walk.
        f.Run(onTop ? 25 : 100);

        float moved = Vector3.Distance(start, loose.Transform.Position);
        if (onTop) Assert.True(moved < 0.005f, $"the crate moved {moved} m");
        else Assert.True(moved > 0.5f, $"the ball moved only {moved} m");
    }

    [Fact]
    public void Start_puts_the_sensitivity_slider_to_0_15_within_0_04_to_0_4()
    {
        using var f = new Fixture();
        var c = f.Player(Vector3.Zero);
        var slider = c.m_MouseLook.sensivitySlider;
        // Set before the first frame, while Start has yet to run. All three differ from what Start
        // writes, so a value it failed to set would show.
        slider.Min = 0.5f;
        slider.Max = 2f;
        slider.Value = 1.5f;
        f.Run(1);

        Assert.Equal((0.04f, 0.4f, 0.15f), (slider.Min, slider.Max, slider.Value));
        Assert.Equal((0.15f, 0.15f), (c.m_MouseLook.XSensitivity, c.m_MouseLook.YSensitivity));
    }

    /// <summary>
    /// The angle is slider × axis × frames: 0.15 × 100 × 30 = 450°, which faces the same way as
    /// 90°; 0.15 × 100 × 10 = 150°, cut to the pitch limit; 0.3 × 100 × 2 = 60° of yaw with 0.3 ×
    /// 20 × 2 = 12° of pitch.
    /// </summary>
    [Theory]
    // Degrees: yaw turns right, pitch looks down when positive; MY up looks up.
    [InlineData(0.15f, 100f, 0f, 30, -90f, 90f, 0f)] // 450° of yaw: no limit
    [InlineData(0.15f, 0f, 100f, 10, -90f, 0f, -90f)] // 150° up, held at MinimumX
    [InlineData(0.15f, 0f, -100f, 10, -90f, 0f, 90f)] // 150° down, held at MaximumX
    [InlineData(0.15f, 0f, 100f, 10, -60f, 0f, -60f)]
    [InlineData(0.3f, 100f, -20f, 2, -90f, 60f, 12f)] // the slider sets both sensitivities
    public void Look_turns_the_body_without_limit_and_the_camera_within_its_pitch_range(
        float slider, float mx, float my, int frames, float minimumX, float yaw, float pitch)
    {
        using var f = new Fixture();
        f.Floor();
        var c = f.Player(Vector3.Zero, l => l.m_MouseLook.MinimumX = minimumX);
        // Start sets the slider to 0.15 in this frame, so a row's own value has to be written
        // afterwards or it would be lost.
        f.Run(1);
        c.m_MouseLook.sensivitySlider.Value = slider;
        f.Input.SetAxis("MX", mx);
        f.Input.SetAxis("MY", my);
        f.Run(frames);

        // Directions are compared, not angles, so whole turns drop out. Yaw 0 faces +Z and 90
        // faces +X; a positive pitch looks down, hence the minus sign on Y. The pitch is read from
        // the local rotation, which leaves the body's yaw out of it.
        float y = yaw * Rotations.DegToRad, p = pitch * Rotations.DegToRad;
        AssertNear(new Vector3(MathF.Sin(y), 0, MathF.Cos(y)), c.Transform.Forward, 1e-3f);
        AssertNear(new Vector3(0, -MathF.Sin(p), MathF.Cos(p)), Vector3.Transform(Vector3.UnitZ, f.Camera.LocalRotation), 1e-3f);
    }

    [Fact]
    public void The_scene_run_speed_holds_for_the_first_second_and_a_restore_divides_it_by_1_2()
    {
        using var f = new Fixture();
        f.Floor();
        f.Trap();
        f.Player(Vector3.Zero);
        f.Run(1);
        double started = f.Engine.Clock.Now;
        // Runs until the controller has filled its trap list. The two-second limit keeps a
        // controller that never does so from looping forever; the time check below then fails.
        while (f.Controller.traps is null && f.Engine.Clock.Now < started + 2)
        {
            Assert.Equal((Walk, Run, Jump), f.Speeds);
            f.Run(1);
        }

        Assert.Equal(1.0, f.Engine.Clock.Now - started, 6);
        Assert.Single(f.Controller.traps!);
        // The frame that finds the trap still leaves the run speed at 6. The free trap restores
        // the speeds a frame later, and that restore writes 6 / 1.2 = 5.
        Assert.Equal((Walk, Run, Jump), f.Speeds);
        f.Run(1);
        Assert.Equal((Walk, Run / 1.2f, Jump), f.Speeds);
    }

    [Fact]
    public void A_trap_holds_all_three_speeds_at_zero_until_stuckFalser_even_after_it_opens()
    {
        using var f = new Fixture();
        f.Floor();
        var trap = f.Trap();
        f.Player(Vector3.Zero);
        // 60 frames are 1.2 s, past the one-second point where the traps are found, so the lowered
        // run speed of 5 is already in force.
        f.Run(60);
        Assert.Equal((Walk, Run / 1.2f, Jump), f.Speeds);

        trap.stuck = true;
        f.Run(1);
        Assert.Equal((0f, 0f, 0f), f.Speeds);

        // The jump still sounds, with no upward speed.
        float height = f.Controller.Transform.Position.Y;
        f.Sounds();
        f.Input.Press("Jump");
        float highest = height;
        for (int i = 0; i < 10; i++)
        {
            f.Run(1);
            highest = MathF.Max(highest, f.Controller.Transform.Position.Y);
        }
        Assert.Contains("jump", f.Sounds().Select(s => s.ClipName));
        // Even one step at the normal jump speed would lift the player 5 × 0.02 = 0.1 m, ten times
        // this limit.
        Assert.True(highest - height < 0.01f, $"rose {highest - height} m");

        trap.stuck = false;
        f.Run(5);
        Assert.Equal((0f, 0f, 0f), f.Speeds);
        f.Controller.stuckFalser();
        f.Run(1);
        Assert.Equal((Walk, Run / 1.2f, Jump), f.Speeds);
    }

    [Theory]
    [InlineData("nothing", false, Walk, Run / 1.2f, Jump)]
    [InlineData("cathed", false, 0f, 0f, 0f)]
    [InlineData("stuck", true, 0f, 0f, 0f)]
    public void Hiding_under_a_bed_zeroes_the_speeds_and_leaving_restores_them_unless_caught_or_stuck(
        string blocker, bool underSecondBed, float walk, float run, float jump)
    {
        using var f = new Fixture();
        f.Floor();
        // A trap that held the player and opened without freeing the controller leaves it stuck.
        var trap = blocker == "stuck" ? f.Trap() : null;
        // The bed objects are made before the player, but their Bed components wait until Player
        // has run, since they take the controller's object.
        var bedObjects = new[] { new SceneObject("Bed"), new SceneObject("Bed2") };
        f.Player(Vector3.Zero);
        var neighbour = f.Neighbour();
        var spot = new SceneObject("hiding spot");
        var beds = bedObjects.Select(o => o.Add<Bed>(b =>
        {
            b.player = f.Controller.SceneObject;
            b.playerEscapeZone = spot.Transform;
        })).ToArray();
        var bed = beds[underSecondBed ? 1 : 0];
        f.Run(60);
        spot.Transform.Position = f.Controller.Transform.Position; // hidden where the player stands

        bed.hide = true;
        f.Run(1);
        Assert.Equal((0f, 0f, 0f), f.Speeds);

        if (blocker == "cathed") neighbour.cathed = true;
        if (trap is not null)
        {
            // One frame with the trap closed is enough for the controller to become stuck. Opening
            // it does not undo that, so leaving the bed finds it still stuck and the speeds stay
            // at zero.
            trap.stuck = true;
            f.Run(1);
            trap.stuck = false;
        }
        bed.hide = false;
        f.Run(1);
        Assert.Equal((walk, run, jump), f.Speeds);
    }

    [Theory]
    [InlineData(true, Walk, Run / 1.2f, Jump)] // a free trap restores them in the same frame
    [InlineData(false, 0f, 0f, Jump)] // no trap: walk and run stay 0, the jump is left alone
    public void A_catch_zeroes_walk_and_run_unless_a_free_trap_restores_them_in_the_same_frame(
        bool withTrap, float walk, float run, float jump)
    {
        using var f = new Fixture();
        f.Floor();
        if (withTrap) f.Trap();
        f.Player(Vector3.Zero);
        var neighbour = f.Neighbour();
        // The trap has to be in the controller's list before the catch, since it is the trap that
        // brings the speeds back; that takes just over a second.
        f.Run(60);

        neighbour.cathed = true;
        f.Run(1);
        Assert.Equal((walk, run, jump), f.Speeds);
    }

    [Theory]
    [InlineData(null, null)] // the whole rig on the terrain is a sound scene
    [InlineData("CharacterController", "\"Player\"/FirstPersonController: needs a CharacterController on its object: none")]
    [InlineData("AudioSource", "\"Player\"/FirstPersonController: needs an AudioSource on its object: none")]
    [InlineData("Camera", "\"Player\"/FirstPersonController: the object named \"Main Camera\" carries no Camera")]
    [InlineData("second camera", "\"Player\"/FirstPersonController: needs one object named \"Main Camera\": 2")]
    [InlineData("terrain", "\"Player\"/FirstPersonController: needs an object named \"Terrain\": none")]
    [InlineData("slider", "\"Player\"/FirstPersonController.m_MouseLook.sensivitySlider: none")]
    [InlineData("footstep pair", "\"Player\"/FirstPersonController.m_SaveFootstepSounds: 1 entry, needs at least 2")]
    [InlineData("landing sound", "\"Player\"/FirstPersonController.m_LandSound: none")]
    public void A_rig_missing_a_piece_is_a_scene_fault_that_names_it(string? missing, string? fault)
    {
        using var f = new Fixture();
        f.Floor(missing == "terrain" ? "Floor" : "Terrain");
        if (missing == "second camera") new SceneObject("Main Camera").Add<Camera>();
        // No frame is run here: the lint judges the scene as it was built.
        FirstPersonControllerTests.Rig(new Vector3(0, CapsuleHalf + 0.01f, 0), c =>
        {
            if (missing == "slider") c.m_MouseLook.sensivitySlider = null!;
            if (missing == "footstep pair") c.m_SaveFootstepSounds = [Clip("step_a")];
            if (missing == "landing sound") c.m_LandSound = null!;
        }, missing);

        // The whole list is compared, so a second fault caused by the same missing piece fails the
        // row as well, and the complete rig must give none.
        Assert.Equal(fault is null ? [] : [fault], SceneParts.Lint(f.Engine));
    }

    [Fact]
    public void A_head_bob_without_a_step_interval_fails_with_a_message_that_names_it()
    {
        using var f = new Fixture();
        f.Floor();
        // The walking bob would divide by it.
        FirstPersonControllerTests.Rig(new Vector3(0, CapsuleHalf + 0.01f, 0), c => (c.m_UseHeadBob, c.m_StepInterval) = (true, 0f));
        f.Axes(0, 1);

        // The exception is thrown inside a frame and reaches the test through Run as a
        // HookException, whose message still carries the text of the cause.
        var error = Assert.Throws<HookException>(() => f.Run(2));
        Assert.Contains("positive base interval", error.Message);
    }

    [Fact]
    public void Walking_bobs_the_camera_within_its_ranges_and_standing_brings_its_height_back()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero, c =>
        {
            c.m_UseHeadBob = true;
            c.m_HeadBob.HorizontalBobRange = 0.1f;
            c.m_HeadBob.VerticalBobRange = 0.05f;
            c.m_HeadBob.VerticaltoHorizontalRatio = 2;
        });
        f.Run(10);
        f.Axes(0, 1);
        var seen = new List<Vector3>();
        for (int i = 0; i < 100; i++)
        {
            f.Run(1);
            seen.Add(f.Camera.LocalPosition);
        }
        f.Axes(0, 0);
        // Five frames let the walk stop before the resting position is noted; the twenty that
        // follow must not move the camera at all, as the last assertion compares exactly.
        f.Run(5);
        var rest = f.Camera.LocalPosition;
        f.Run(20);

        // Two seconds cover several cycles of the curve, which swings from -1 to 1.
        Assert.Equal(-0.1f, seen.Min(p => p.X), 2);
        Assert.Equal(0.1f, seen.Max(p => p.X), 2);
        Assert.Equal(CameraAt.Y - 0.05f, seen.Min(p => p.Y), 2);
        Assert.Equal(CameraAt.Y + 0.05f, seen.Max(p => p.Y), 2);
        // At rest the height comes back; the sideways swing stays where it stopped.
        Assert.Equal(CameraAt.Y, rest.Y);
        // Holds because the walk is cut off away from the middle of the swing. Changing the frame
        // count, speed or step interval moves that point and could bring it near zero.
        Assert.NotEqual(0f, rest.X);
        Assert.Equal(rest, f.Camera.LocalPosition);
    }
}
