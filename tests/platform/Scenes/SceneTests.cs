/*
 * Checks the life of scene objects: finding them, copying them, destroying them and replacing them
 * by loading another scene. The tests create an engine, enter it so that new objects and the
 * static Scene and Scenes calls refer to it, and run frames by hand. That last step matters
 * because destroys and ordinary loads are only requested when called and take effect at the end of
 * a frame. Trap and Counter are small behaviours whose fields make the effects visible.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class SceneTests
{
    private sealed class Trap : Behaviour
    {
        /// <summary>
        /// The fields of Trap each stand for one case of copying: a reference inside the hierarchy,
        /// one to the behaviour itself, one to an outside object, an array, a list and a plain
        /// value.
        /// </summary>
        public SceneObject? Jaw;
        public Trap? Self;
        public SceneObject? Outside;
        public Transform[] Parts = [];
        public List<Behaviour> Linked = [];
        public float Strength = 1;
        public bool AwakeSawJaw;
        /// <summary>
        /// Left out of copying, so a copy keeps the initial 7 whatever the template holds.
        /// </summary>
        [NotCopied] public int Handle = 7;

        /// <summary>
        /// Comparing the parent shows more than that Jaw is set: a jaw still belonging to the
        /// template would have the template as its parent and give false.
        /// </summary>
        protected override void Awake() => AwakeSawJaw = Jaw is not null && Jaw.Parent == SceneObject;
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so it is shared by all counters in all engines and is not cleared by a load. A
        /// test that relies on the number has to reset it first.
        /// </summary>
        public static int Created;
        public int Value;

        protected override void Awake() => Created++;
    }

    [Fact]
    public void Queries_see_live_behaviours_and_active_objects_in_creation_order()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var a = new SceneObject("door") { Tag = "Door" };
        var b = new SceneObject("door") { Tag = "Door" };
        var c = new SceneObject("other");
        var ca = a.Add<Counter>(x => x.Value = 1);
        var cb = b.Add<Counter>(x => x.Value = 2);
        var cc = c.Add<Counter>(x => x.Value = 3);
        engine.RunFrame(TestEngine.Frame);

        Assert.Equal([1, 2, 3], Scene.FindAll<Counter>().Select(x => x.Value));
        // Two ways to drop out of the queries: a's whole object is switched off, while c stays
        // active and only its behaviour is disabled. That leaves the counter with value 2.
        a.SetActive(false);
        cc.Enabled = false;
        Assert.Equal([2], Scene.FindAll<Counter>().Select(x => x.Value));
        Assert.Same(cb, Scene.FindFirst<Counter>());
        // Both doors share name and tag, and a was created first. Finding b shows that inactive
        // objects are skipped.
        Assert.Same(b, Scene.FindByName("door"));
        Assert.Same(b, Scene.FindByTag("Door"));
        Assert.Null(Scene.FindByName("nobody"));
        Assert.Single(Scene.FindAllByTag("Door"));
        Assert.Same(ca, a.Get<Counter>()); // the object still owns it while inactive
    }

    [Fact]
    public void A_copy_repoints_references_inside_the_copied_hierarchy_and_keeps_others()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var outside = new SceneObject("outside");
        var template = new SceneObject("Trap") { Tag = "trap", Layer = Layer.IgnoreRaycast };
        var jaw = new SceneObject("jaw", template);
        jaw.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var trap = template.Add<Trap>(t =>
        {
            t.Jaw = jaw;
            t.Outside = outside;
            t.Strength = 5;
            t.Parts = [jaw.Transform, outside.Transform];
            t.Handle = 99;
        });
        trap.Self = trap;
        var jawCounter = jaw.Add<Counter>();
        trap.Linked = [jawCounter];
        // Switched off before copying, so the copy starts inactive too and its Awake waits until
        // the copy is switched on at the end of the test.
        template.SetActive(false);

        var copy = Scene.Copy(template, new Vector3(3, 0, 4), Rotations.Euler(0, 90, 0));
        var copied = copy.Get<Trap>()!;
        var copiedJaw = copy.Transform.Find("jaw")!.SceneObject;

        Assert.Equal(("Trap", "trap", Layer.IgnoreRaycast, false), (copy.Name, copy.Tag, copy.Layer, copy.ActiveSelf));
        Assert.NotSame(trap, copied);
        Assert.Same(copiedJaw, copied.Jaw);
        Assert.Same(copied, copied.Self);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copiedJaw.Transform, copied.Parts[0]);
        Assert.Same(outside.Transform, copied.Parts[1]);
        // The array itself must be new. If it were shared, repointing its entries for the copy
        // would change the template's as well.
        Assert.NotSame(trap.Parts, copied.Parts);
        Assert.Same(copiedJaw.Get<Counter>(), Assert.Single(copied.Linked));
        Assert.Equal(5, copied.Strength);
        Assert.Equal(7, copied.Handle);
        Assert.Same(jaw, trap.Jaw); // the template is untouched

        Assert.True(Vector3.Distance(new Vector3(3.5f, 0.5f, 4), copiedJaw.Transform.Position) > 0.1f); // turned with its root
        // The copied root stands at (3, 0, 4) and the jaw 0.5 above it. That offset lies on the
        // axis of the 90 degree turn, so the expected place is simply (3, 0.5, 4).
        Assert.True(Vector3.Distance(new Vector3(3, 0.5f, 4), copiedJaw.Transform.Position) < 1e-4f);

        copy.SetActive(true);
        Assert.True(copied.AwakeSawJaw); // Awake ran after the fields were in place
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_a_destroyed_reference_counts_as_none()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.Add<Recorder>(r => { r.Journal = journal; r.Label = "child"; });
        var keeper = new SceneObject("keeper");
        engine.RunFrame(TestEngine.Frame);
        // Drops what the Recorder wrote while starting up, so that the journal holds only the
        // events around the destroy.
        journal.Clear();

        Scene.Destroy(child);
        Assert.True(child.Exists());          // still there for the rest of this frame
        Assert.Same(child, Scene.FindByName("child"));
        // A frame of no length still carries out pending destroys. The child gets its normal Frame
        // call first and is then disabled and destroyed, in that order.
        engine.RunFrame(0);
        Assert.False(child.Exists());
        Assert.Equal(["child.Frame", "child.OnDisabled", "child.OnDestroyed"], journal);
        // The count includes the parent itself, so 1 means that no child is left.
        Assert.Equal(1, parent.HierarchyCount);
        Assert.Null(Scene.FindByName("child"));

        // Exists can be called on a null reference and answers false, so callers need no separate
        // null check.
        SceneObject? none = null;
        Assert.False(none.Exists());
        Assert.True(keeper.Exists());
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_game_time()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var glass = new SceneObject("glass");
        Scene.Destroy(glass, 1.5f);
        // The delay is 1.5 seconds of game time. Looking at 1.4 and 1.55 leaves room on both sides
        // for the length of a frame.
        engine.RunUntil(1.4);
        Assert.True(glass.Exists());
        engine.RunUntil(1.55);
        Assert.False(glass.Exists());
    }

    [Fact]
    public void Destroying_a_single_behaviour_leaves_its_object()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject("o");
        var counter = obj.Add<Counter>();
        Scene.Destroy(counter);
        engine.RunFrame(TestEngine.Frame);
        Assert.False(counter.Exists());
        Assert.Null(obj.Get<Counter>());
        Assert.True(obj.Exists());
    }

    /// <summary>
    /// Makes a scene with one root named after it, so a test can tell by name which scene was
    /// built. Its Counter adds one to Created for each build.
    /// </summary>
    private static SceneDefinition Room(string name) => new(name, e =>
    {
        var root = new SceneObject(e, $"{name}-root");
        root.Add<Counter>();
    });

    [Fact]
    public void A_load_replaces_every_object_but_the_survivors_at_the_end_of_the_frame()
    {
        // Scenes are numbered in the order given here: "splash" is 0 and "Main" is 1.
        var engine = TestEngine.Create(Room("splash"), Room("Main"));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("splash");
        var survivor = new SceneObject("dream");
        var survivorChild = new SceneObject("dream-child", survivor);
        Scenes.SurviveSceneLoads(survivorChild); // marks the root
        engine.RunFrame(TestEngine.Frame);

        Scenes.Load("Main");
        // The request alone changes nothing: the old scene is still active and its root can still
        // be found until the frame has run.
        Assert.Equal("splash", Scenes.ActiveName);
        Assert.NotNull(Scene.FindByName("splash-root"));
        engine.RunFrame(TestEngine.Frame);

        Assert.Equal(("Main", 1), (Scenes.ActiveName, Scenes.ActiveIndex));
        Assert.Null(Scene.FindByName("splash-root"));
        Assert.NotNull(Scene.FindByName("Main-root"));
        Assert.True(survivor.Exists() && survivorChild.Exists());

        // Loading by index follows the same timing, and the returned object turns Done once the
        // frame has made the switch.
        var load = Scenes.LoadAsync(0);
        Assert.False(load.Done);
        engine.RunFrame(TestEngine.Frame);
        Assert.True(load.Done);
        Assert.Equal(0, Scenes.ActiveIndex);
    }

    [Fact]
    public void Class_wide_fields_live_through_loads_and_a_reload_builds_afresh()
    {
        var engine = TestEngine.Create(Room("Main"));
        using var scope = engine.Enter();
        // Other tests build counters too, so the shared count starts from zero here. The first
        // load and the reload then give exactly 2.
        Counter.Created = 0;
        engine.Scenes.LoadNow("Main");
        var first = Scene.FindFirst<Counter>();
        // Loads the scene that is already active. It must be torn down and built again, which the
        // destroyed first counter and the new one confirm.
        Scenes.Load(Scenes.ActiveIndex);
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(2, Counter.Created);
        Assert.False(first.Exists());
        Assert.NotSame(first, Scene.FindFirst<Counter>());
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_happens()
    {
        var engine = TestEngine.Create(Room("Main"));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow(0);
        Scenes.Load("Nowhere");
        // Only index 0 exists in this engine, so 7 is out of range and must leave "Main" in place.
        Scenes.Load(7);
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal("Main", Scenes.ActiveName);
        Assert.Contains(engine.Log.Entries(), e => e.Text.Contains("Nowhere"));
        // Unlike Load, which logs an unknown name and carries on, LoadNow throws. Two scenes of
        // the same name are refused when the engine is created, since a load by name could not
        // tell them apart.
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadNow("Nowhere"));
        Assert.Throws<ArgumentException>(() => TestEngine.Create(Room("a"), Room("a")));
    }
}
