/*
 * Loads the real "Main" scene on a test engine and checks its layout, its wiring and its behaviour
 * in play. Apart from the build-list test, which reads names alone, each test makes its own Level,
 * so no engine state passes from one test to another. Level loads the scene in its constructor and
 * finds objects by name; the test then steps the engine with Run, RunFrame or RunUntil and reads
 * the result. References set when the scene is built are checked before a frame runs, while values
 * that behaviours write at their start need a few frames first.
 */
using System.Numerics;
using System.Reflection;
using Stillhouse.Content;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Main;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class MainSceneTests
{
    /// <summary>
    /// The step handed to the Run, RunFrame and RunUntil calls here, so a count such as Run(90, F)
    /// lasts 90 of these steps.
    /// </summary>
    private const double F = TestEngine.Frame;

    /// <summary>"Main" loaded from the real build list on a strict, seeded engine.</summary>
    private sealed class Level : EngineFixture
    {
        /// <summary>
        /// Takes the whole build list, spread into a new collection, so "Main" is loaded by name
        /// from the same set of scenes the game has.
        /// </summary>
        public Level() : base([.. BuildList.Scenes])
        {
            Engine.Scenes.LoadNow(MainScene.Name);
        }

        /// <summary>
        /// Takes the first object with the name and turns a missing one into a test failure that
        /// tells which name was absent, where a bare null would surface later without it. It does
        /// not notice duplicates; the test of the named objects does that.
        /// </summary>
        public SceneObject Object(string name) =>
            Engine.Objects.FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"'Main' has no object named '{name}'.");

        public SceneObject Player => Object(PlayerRig.PlayerName);
        public Neighbor First => Object("Neighbor").Get<Neighbor>()!;
        public Neighbor Second => Object("Neighbor2").Get<Neighbor>()!;
        /// <summary>
        /// Reads the mesh anew on each call and fails the test with its own message if the scene
        /// has none, so callers need no null check.
        /// </summary>
        public NavMesh Mesh => NavigationSystem.Of(Engine).Mesh ?? throw new Xunit.Sdk.XunitException("'Main' baked no navigation mesh.");

        /// <summary>
        /// Collects prefix1, prefix2 and so on in number order and stops at the first number that
        /// is missing. With points 1, 2 and 4 it returns two objects, and with no number 1 it
        /// returns an empty list, so callers must check the count before they rely on a loop over
        /// it.
        /// </summary>
        public List<SceneObject> Numbered(string prefix)
        {
            var list = new List<SceneObject>();
            for (int i = 1; Engine.Objects.FirstOrDefault(o => o.Name == prefix + i) is { } o; i++) list.Add(o);
            return list;
        }

        /// <summary>Height of whatever is solid under a point, by a ray from above.</summary>
        public float GroundUnder(Vector3 at, float from = 40f)
        {
            // The ray starts "from" above the point and is twice that long, so it reaches as far
            // below as above: with 40 and a point at height 0 it covers 40 down to -40. Under a
            // roof it would meet the roof first, so use it for points in the open.
            Assert.True(Platform.Physics.Raycast(new Vector3(at.X, at.Y + from, at.Z), -Vector3.UnitY, from * 2, out var hit), $"nothing under {at}");
            return hit.Point.Y;
        }
    }

    [Fact]
    public void Main_comes_after_the_splash_in_the_build_list()
    {
        var names = BuildList.Scenes.Select(s => s.Name).ToList();
        // Checked before the order, so that a missing scene fails under its own name and not
        // through the -1 that IndexOf returns for it.
        Assert.Contains(MainScene.Name, names);
        Assert.True(names.IndexOf(MainScene.Name) > names.IndexOf(Splash.Name));
    }

    [Theory]
    [InlineData("Terrain")]
    [InlineData("Street")]
    [InlineData("HomePoint")]
    [InlineData("PlayerStart")]
    [InlineData("Player")]
    [InlineData("Main Camera")]
    [InlineData("placeHolder")]
    [InlineData("Neighbor")]
    [InlineData("Neighbor2")]
    [InlineData("NeighborHead")]
    [InlineData("Neighbor2Head")]
    [InlineData("GameManager")]
    [InlineData("CaughtPanel")]
    [InlineData("Fader")]
    [InlineData("AudioManager")]
    [InlineData("Ambience")]
    [InlineData("GroundChecker")]
    [InlineData("Canvas")]
    [InlineData("Touchpad")]
    [InlineData("MoveStick")]
    [InlineData("Interact")]
    [InlineData("Throw")]
    [InlineData("Jump")]
    [InlineData("Pause")]
    [InlineData("SensitivitySlider")]
    public void The_level_has_the_objects_the_game_names(string name)
    {
        using var level = new Level();
        // Single fails on two matches as well as on none. Level.Object takes the first match, so a
        // second object of the same name could otherwise be mistaken for the first.
        Assert.Single(level.Engine.Objects, o => o.Name == name);
    }

    [Fact]
    public void Patrol_and_start_points_are_numbered_from_one_and_stay_away_from_home()
    {
        using var level = new Level();
        var patrol = level.Numbered("PatrolPoint");
        var starts = level.Numbered("NeighborStart");
        // These are lower limits, so points can be added freely. They must continue the numbering,
        // though, because a point after a gap is not counted here.
        Assert.True(patrol.Count >= 10, $"{patrol.Count} patrol points");
        Assert.True(starts.Count >= 3, $"{starts.Count} start points");

        var home = level.Object("HomePoint").Transform.Position;
        foreach (var point in patrol.Concat(starts))
            Assert.True(Vector3.Distance(home, point.Transform.Position) > 23f, $"{point.Name} lies within 23 m of the home point");
        // The player starts away from home and away from the neighbours.
        var start = level.Object("PlayerStart").Transform.Position;
        // Distances here are measured in three dimensions, so a difference in height counts toward
        // the 23 m too.
        Assert.True(Vector3.Distance(home, start) > 23f);
        foreach (var point in starts) Assert.True(Vector3.Distance(point.Transform.Position, start) > 10f);

        // Compares element by element, so the order matters as well as the contents: index 0 of
        // patrolPoint must be the transform of PatrolPoint1, index 1 that of PatrolPoint2. Both
        // neighbours must hold the same full route.
        Assert.Equal(patrol.Select(p => p.Transform), level.First.patrolPoint);
        Assert.Equal(patrol.Select(p => p.Transform), level.Second.patrolPoint);
    }

    [Fact]
    public void The_player_rig_is_three_objects_at_scale_one_point_three()
    {
        using var level = new Level();
        var player = level.Player;
        // The count includes the player itself: player, camera and placeHolder make three. Since
        // the two Single checks below allow one child at each level, the three leave no room for
        // anything under placeHolder.
        Assert.Equal(3, player.HierarchyCount);
        Assert.Equal("Player", player.Tag);
        Assert.Equal(new Vector3(1.3f), player.Transform.LocalScale);
        var camera = Assert.Single(player.Transform.Children).SceneObject;
        Assert.Equal("Main Camera", camera.Name);
        Assert.Equal("placeHolder", Assert.Single(camera.Transform.Children).SceneObject.Name);

        Assert.NotNull(player.Get<CharacterController>());
        Assert.NotNull(player.Get<AudioSource>());
        Assert.NotNull(player.Get<FirstPersonController>());
        Assert.NotNull(player.Get<FpsRaycast>());
        Assert.NotNull(camera.Get<Camera>());
        Assert.NotNull(camera.Get<AudioListener>());
        Assert.Same(level.Object("NeighborHead"), camera.Get<CatchedCam>()!.neighborHead);

        // Three objects still after the first frames, and the camera is the one that renders.
        level.Engine.Run(5, F);
        // Counted again after five frames to catch a behaviour that adds or removes children once
        // it starts.
        Assert.Equal(3, player.HierarchyCount);
        Assert.Same(camera.Get<Camera>(), Camera.Active(level.Engine));
    }

    [Fact]
    public void The_managers_are_wired_to_the_level()
    {
        using var level = new Level();
        var manager = level.Object("GameManager").Get<GameManager>()!;
        Assert.Same(level.Object("Neighbor"), manager.neighbor);
        Assert.Same(level.Object("Neighbor2"), manager.neighbor2);
        Assert.Same(level.First, manager.Script1);
        Assert.Same(level.Second, manager.Script2);
        Assert.Same(level.Player, manager.player);
        Assert.Same(level.Object("CaughtPanel"), manager.caughtPanel);
        Assert.Same(level.Object("Fader"), manager.fader);
        Assert.NotNull(manager.mobileAdsExample);
        // The array must list the start points in their number order, as Numbered returns them.
        Assert.Equal(level.Numbered("NeighborStart").Select(p => p.Transform), manager.neighborStartPoint);
        Assert.Same(level.Object("PlayerStart").Transform, manager.playerStartPoint);
        foreach (var n in new[] { level.First, level.Second })
        {
            Assert.Same(level.Player, n.player);
            Assert.Same(level.Object("HomePoint"), n.homePoint);
            var feet = n.SceneObject.Get<NeighborFootStep>()!;
            Assert.Same(n.SceneObject.Get<AudioSource>(), feet.audioSource);
            Assert.NotSame(feet.foot1, feet.foot2);
        }

        var slider = level.Object("SensitivitySlider").Get<Slider>()!;
        // The movement controller and the look pad below must share this one slider object; with
        // two sliders, moving one would leave the other reader unchanged.
        Assert.Same(slider, level.Player.Get<FirstPersonController>()!.m_MouseLook.sensivitySlider);
        var pad = level.Object("Touchpad").Get<Touchpad>()!;
        Assert.Same(slider, pad.sensivitySlider);
        Assert.Equal(("MX", "MY"), (pad.HorizontalAxisName, pad.VerticalAxisName));

        // The frames come after the wiring checks on purpose: the references are read as the scene
        // was built, and the slider's range and value as the start code leaves them.
        level.Engine.Run(2, F);
        // The movement controller takes the slider over at its start.
        Assert.Equal((0.04f, 0.4f, 0.15f), (slider.Min, slider.Max, slider.Value));
        // What the behaviours took over at their start leaves the scene as sound as it was built, but for the
        // intro's ship, which the intro itself hides until it comes.
        var faults = SceneLint.Check(level.Engine);
        // The list must match exactly. A new fault fails the test, and so does the loss of this
        // expected one, so a change to the intro's object name or to the wording of the fault must
        // be made here too.
        Assert.Equal(["Main: \"IntroCutScene\"/GameStartAnim: needs an object named \"Spaceship\": none"], faults.Select(f => f.ToString()));
    }

    [Fact]
    public void Every_catalogue_field_of_the_sound_manager_holds_the_bank_clip_of_its_name()
    {
        using var level = new Level();
        var manager = level.Object("AudioManager").Get<AudioManager>()!;
        // Reflection picks public instance fields declared as exactly AudioClip; an array of clips
        // or a private field is not looked at.
        var fields = typeof(AudioManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioClip)).ToList();
        // The fixed count keeps the loop below from passing on an empty or shortened list. Adding
        // or removing a clip field means changing this number.
        Assert.Equal(29, fields.Count);
        // The field's own name is the key into the bank, so renaming a field without renaming its
        // clip breaks the pair. The field must hold the very object the bank returns, not an equal
        // one.
        foreach (var field in fields)
            Assert.Same(SoundBank.Get(field.Name), field.GetValue(manager));
        Assert.Same(level.Object("AudioManager").Get<AudioSource>(), manager.audioSource);

        // The ambience loops one of the night beds from the first frame on.
        level.Engine.Run(2, F);
        var bed = level.Object("Ambience").Get<AudioSource>()!;
        Assert.True(bed.IsPlaying && bed.Loop);
        // Either bed is accepted, so the test does not depend on which one was picked.
        Assert.Contains(bed.Clip, new[] { SoundBank.NightWindCrickets, SoundBank.NightWindOwl });
    }

    /// <summary>
    /// Speeds 2 and 7 both expect "move": walking and running share one state, and the state's name
    /// alone does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(2f, "move")]
    [InlineData(7f, "move")]
    [InlineData(0f, "idle")]
    public void The_neighbour_walks_runs_or_stands_by_its_speed(float speed, string state)
    {
        using var level = new Level();
        var anim = level.Object("Neighbor").Get<Animator>()!;
        level.Engine.Run(1, F);
        // No frame runs between this call and switching the behaviour off, so the value set here
        // is still the one the animator reads in the next two frames.
        anim.SetFloat("speed", speed);
        // The behaviour writes the speed every frame; the animator is asked directly here.
        level.First.Enabled = false;
        level.Engine.Run(2, F);
        Assert.Equal(state, anim.CurrentStateName);
    }

    /// <summary>
    /// The trigger and the state bear the same name except in the last case, where "hitfall" leads
    /// to the state "fall".
    /// </summary>
    [Theory]
    [InlineData("attack", "attack")]
    [InlineData("catch", "catch")]
    [InlineData("catch2", "catch2")]
    [InlineData("hit", "hit")]
    [InlineData("hitfall", "fall")]
    public void Every_neighbour_trigger_plays_its_state_and_idle_ends_it(string trigger, string state)
    {
        using var level = new Level();
        level.Engine.Run(1, F);
        var anim = level.Object("Neighbor2").Get<Animator>()!;
        level.Second.Enabled = false;
        anim.SetTrigger(trigger);
        // One frame has to be enough for the trigger to change the state; a delayed transition
        // would fail the check below.
        level.Engine.Run(1, F);
        Assert.Equal(state, anim.CurrentStateName);
        // A stray "idle" set while it already stands is spent, so it cannot cut the next one-shot short.
        anim.SetTrigger("idle");
        level.Engine.Run(1, F);
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("idle"));
    }

    [Fact]
    public void Knocked_down_the_neighbour_gets_up_on_wake_and_lies_still_without_it()
    {
        using var level = new Level();
        level.Engine.Run(1, F);
        var anim = level.Object("Neighbor").Get<Animator>()!;
        var body = level.Object("Neighbor").Transform.Find("Body")!;
        level.First.Enabled = false;
        // With the behaviour off, nothing else resets the speed. At zero the neighbour settles in
        // "idle" after getting up, while a leftover walking speed would lead to "move" and fail
        // the last state check.
        anim.SetFloat("speed", 0);
        anim.SetTrigger("hitfall");
        level.Engine.Run(90, F);
        // After 90 frames without "wake" the state must still be "fall", which shows that the fall
        // does not end by itself.
        Assert.Equal("fall", anim.CurrentStateName);
        // Lying on its back: the body's up points mostly backwards.
        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) < 0.2f);
        anim.SetTrigger("wake");
        level.Engine.Run(150, F);
        Assert.Equal("idle", anim.CurrentStateName);
        // The dot product is the cosine of the tilt: above 0.95 the body is within about 18
        // degrees of upright, while the limit of 0.2 used above means it leans over by more than
        // 78 degrees.
        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void A_neighbour_can_reach_every_patrol_point_from_every_start_point()
    {
        using var level = new Level();
        var mesh = level.Mesh;
        // One list serves all the queries, and its last entry is read straight after each call,
        // before the next query writes to it.
        var corners = new List<Vector3>();
        foreach (var start in level.Numbered("NeighborStart"))
            foreach (var point in level.Numbered("PatrolPoint"))
            {
                var from = start.Transform.Position;
                var to = point.Transform.Position;
                Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(from, to, corners));
                // The path ends on the point's own floor, not on one above or below it.
                var end = corners[^1];
                // Distance across the ground and height are tested apart. A path that ends right
                // under an upstairs point passes this check with a distance near 0 and is caught
                // by the height check that follows.
                Assert.True(Vector2.Distance(new(end.X, end.Z), new(to.X, to.Z)) < 0.6f, $"{start.Name} → {point.Name} ends at {end}");
                Assert.True(MathF.Abs(end.Y - to.Y) < 0.3f, $"{start.Name} → {point.Name} ends at height {end.Y}, not {to.Y}");
            }
    }

    [Fact]
    public void A_neighbour_walks_up_the_stair_to_the_first_floor()
    {
        using var level = new Level();
        var neighbour = level.Object("Neighbor");
        var agent = neighbour.Get<NavAgent>()!;
        // The neighbour gets ten frames to start up before its behaviour is switched off; from
        // then on the destination set below is not replaced by the behaviour's own choice.
        level.Engine.Run(10, F);
        level.First.Enabled = false;
        var landing = level.Object("PatrolPoint4").Transform.Position;
        agent.Speed = Neighbor.RUN_SPEED;
        agent.Destination = landing;
        level.Engine.RunUntil(level.Engine.Clock.Now + 12, F);
        // The distance includes height, so stopping on the ground floor beneath the landing does
        // not count as arriving.
        Assert.True(Vector3.Distance(neighbour.Transform.Position, landing) < 1f, $"the neighbour stopped at {neighbour.Transform.Position}");
    }

    [Fact]
    public void Nobody_falls_through_the_ground_in_ten_seconds_of_play()
    {
        using var level = new Level();
        var player = level.Player;
        level.Engine.Run(1, F);
        // Out on the grass west of the houses, walking ahead (east) with the stick pushed all the way up.
        var grass = new Vector3(-30.3f, 0, 16.7f);
        // The player's origin lies OriginAboveGround over its feet, so that much is added to the
        // ground height. The extra 0.1 lets it drop onto the grass and not start inside it.
        player.Transform.Position = new Vector3(grass.X, level.GroundUnder(grass) + PlayerRig.OriginAboveGround + 0.1f, grass.Z);
        var stick = Hud.StickCentre;
        level.Engine.Ui.PointerDown(1, stick);
        // Screen y grows downward, so pushing the stick up means subtracting from y. The finger is
        // not lifted afterwards, which keeps the stick pushed through the whole loop.
        level.Engine.Ui.PointerDrag(1, stick - new Vector2(0, Hud.StickRadius), new Vector2(0, -Hud.StickRadius));

        var controller = player.Get<CharacterController>()!;
        int grounded = 0, frames = 0;
        // One frame has already run, so stopping at clock time 11 leaves about ten seconds of
        // walking, whatever the frame step is.
        while (level.Engine.Clock.Now < 11)
        {
            level.Engine.RunFrame(F);
            frames++;
            if (controller.IsGrounded) grounded++;
            foreach (var body in new[] { player, level.Object("Neighbor"), level.Object("Neighbor2") })
            {
                var at = body.Transform.Position;
                // A coarse limit that also fits the neighbours, who may be indoors or on a stair:
                // it trips when a body is more than 1 m below the ground level of the scene. The
                // ray below makes the finer check for the player.
                Assert.True(at.Y > MainScene.Ground - 1f, $"{body.Name} fell to {at} at {level.Engine.Clock.Now:0.00} s");
            }
            // From the capsule's centre down: a ray that starts inside the capsule does not hit it.
            var p = player.Transform.Position;
            Assert.True(Platform.Physics.Raycast(p, -Vector3.UnitY, 3f, out var under), $"no ground under the player at {p}");
            Assert.True(under.Distance > PlayerRig.OriginAboveGround - 0.1f, $"the player sank into the ground at {p}");
        }
        var walked = player.Transform.Position - grass;
        // Only x and z count, so falling or climbing cannot pass for walking.
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 20f, $"the stick did not walk the player: {player.Transform.Position}");
        // Up to a tenth of the frames may be off the ground, which leaves room for the first drop
        // and for bumps: of 600 frames, at least 541 must be grounded.
        Assert.True(grounded > frames * 0.9f, $"grounded in {grounded} of {frames} frames");
    }

    [Fact]
    public void The_ground_checker_reads_floor_in_the_house_and_not_on_the_street()
    {
        using var level = new Level();
        var player = level.Player;
        var checker = level.Object("GroundChecker").Get<GroundCheckerRay>()!;
        level.Engine.Run(2, F);
        // A ray that hit nothing has a null collider, whose tag reads as null and also passes as
        // "not floor". The check in the hall below is the strict one, since null fails there.
        Assert.NotEqual("floor", checker.hit.Collider?.Tag);

        var hall = level.Object("PatrolPoint1").Transform.Position;
        player.Transform.Position = hall + new Vector3(0, PlayerRig.OriginAboveGround + 0.05f, 0);
        level.Engine.Run(3, F);
        Assert.Equal("floor", checker.hit.Collider?.Tag);
        // The checker follows the player's place without being part of its hierarchy, so the rig
        // still counts three objects.
        Assert.Equal(3, player.HierarchyCount);
    }

    [Fact]
    public void The_fader_clears_after_the_start_and_the_caught_panel_waits_hidden()
    {
        using var level = new Level();
        var fader = level.Object("Fader");
        level.Engine.Run(2, F);
        Assert.True(fader.ActiveSelf);
        Assert.False(level.Object("CaughtPanel").ActiveSelf);
        float early = fader.Get<FadeIn>()!.Opacity;
        Assert.InRange(early, 0.8f, 1f);
        // This is an absolute clock time, not a wait of 2.5 s from here. By then the opacity must
        // be exactly 0 and the image switched off.
        level.Engine.RunUntil(2.5, F);
        Assert.Equal(0f, fader.Get<FadeIn>()!.Opacity);
        Assert.False(fader.Get<Image>()!.Enabled);
    }

    [Fact]
    public void The_settings_button_opens_and_closes_the_sensitivity_panel()
    {
        using var level = new Level();
        var panel = level.Object("SettingsPanel");
        level.Engine.Run(2, F);
        Assert.False(panel.ActiveSelf);
        // Click reports whether the button took the click, so a button that ignores it fails here.
        // The panel is read with no frame in between, so it has to switch during the click itself.
        Assert.True(level.Object("SettingsButton").Get<Button>()!.Click());
        Assert.True(panel.ActiveSelf);
        Assert.True(level.Object("SettingsClose").Get<Button>()!.Click());
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Interact")]
    [InlineData("Throw")]
    [InlineData("Jump")]
    [InlineData("Pause")]
    public void Each_play_button_holds_its_virtual_button_while_touched(string name)
    {
        using var level = new Level();
        level.Engine.Run(2, F);
        var button = level.Object(name).Get<OnScreenButton>()!;
        // One name serves three purposes: the object's name, the button's ButtonName and the key
        // that Controls.IsHeld is asked for.
        Assert.Equal(name, button.ButtonName);
        // Touched where it is drawn, it is the one that gets the finger, not the look pad under it.
        level.Engine.Ui.PointerDown(3, button.Rect.Center);
        Assert.True(level.Engine.Controls.IsHeld(name));
        level.Engine.Ui.PointerUp(3, button.Rect.Center);
        Assert.False(level.Engine.Controls.IsHeld(name));
    }

    [Fact]
    public void A_drag_on_the_right_half_turns_the_player()
    {
        using var level = new Level();
        level.Engine.Run(2, F);
        float yaw = level.Player.Transform.EulerAngles.Y;
        var at = new Vector2(900, 300);
        level.Engine.Ui.PointerDown(4, at);
        // The drag passes the new position and the movement separately, and they have to agree:
        // from (900, 300) by (40, 0) to (940, 300). The turn is read after a frame, since that is
        // when the player uses the drag.
        level.Engine.Ui.PointerDrag(4, at + new Vector2(40, 0), new Vector2(40, 0));
        level.Engine.Run(1, F);
        Assert.True(Math.Abs(level.Player.Transform.EulerAngles.Y - yaw) > 1f);
    }

    [Fact]
    public void Walking_up_to_a_neighbour_ends_in_the_restart_with_the_caught_panel()
    {
        using var level = new Level();
        level.Engine.Run(30, F);
        var neighbour = level.Object("Neighbor");
        var player = level.Player;
        // The neighbour's origin is at its feet and the player's is higher, so the spot 1.6 m
        // ahead is raised by OriginAboveGround before the player is put there.
        var beside = neighbour.Transform.Position + neighbour.Transform.Forward * 1.6f;
        player.Transform.Position = beside + new Vector3(0, PlayerRig.OriginAboveGround + 0.05f, 0);
        // The later checkpoints count from this moment, before the catch itself: the panel shows
        // at 1.5 s, the player is back on its start at 2.5 s, and by 4.5 s the panel is gone and
        // movement is on again.
        double caughtAt = level.Engine.Clock.Now;
        level.Engine.Run(3, F);
        // Either neighbour may be the one that catches, so one flag is enough.
        Assert.True(level.First.cathed || level.Second.cathed);
        Assert.False(player.Get<FirstPersonController>()!.Enabled);

        level.Engine.RunUntil(caughtAt + 1.5, F);
        Assert.True(level.Object("CaughtPanel").ActiveSelf);
        level.Engine.RunUntil(caughtAt + 2.5, F);
        var start = level.Object("PlayerStart").Transform.Position;
        Assert.True(Vector3.Distance(player.Transform.Position, start) < 0.5f, $"the player is at {player.Transform.Position}");
        Assert.Contains(level.Engine.Log.Entries(), e => e.Text == InterstitialAds.RequestLogLine);
        // Made without a host that shows ads, and inside the first minutes of play: no ad covers the restart.
        Assert.Null(level.Engine.Objects.FirstOrDefault(o => o.Name == InterstitialAds.OverlayName));
        level.Engine.RunUntil(caughtAt + 4.5, F);
        Assert.False(level.Object("CaughtPanel").ActiveSelf);
        Assert.True(player.Get<FirstPersonController>()!.Enabled);
    }
}
