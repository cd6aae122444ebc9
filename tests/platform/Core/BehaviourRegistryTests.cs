/*
 * Checks the per-type lists that BehavioursOf returns and the Scene queries FindAll and FindFirst,
 * using small labelled behaviours whose joined labels turn the content and order of a list into
 * one string. Tests that call Scene enter their engine first, because those static calls name no
 * engine and work on the entered one. A destroy is only a request until the end of the frame, so a
 * test runs a frame before it expects the lists to be shorter. Two tests watch the cost instead:
 * bytes allocated in steady frames, and how often the lists are closed up.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class BehaviourRegistryTests
{
    /// <summary>
    /// Carried by Hinge, which is a Part, and by Lamp, which is not, so a list by this interface
    /// cuts across the class tree.
    /// </summary>
    private interface IMarked;

    private class Part : Behaviour
    {
        public string Label = "";
        public override string ToString() => Label;
    }

    private sealed class Bolt : Part;

    private sealed class Hinge : Part, IMarked;

    private sealed class Lamp : Behaviour, IMarked
    {
        public string Label = "";
        public override string ToString() => Label;
    }

    /// <summary>
    /// The label is set in the callback given to the object's Add. Part and Lamp share no type that
    /// declares Label, so each is tested for; a behaviour of another type would be added without a
    /// label and without an error.
    /// </summary>
    private static T Add<T>(SceneObject obj, string label) where T : Behaviour, new() =>
        obj.Add<T>(b =>
        {
            if (b is Part p) p.Label = label;
            else if (b is Lamp l) l.Label = label;
        });

    /// <summary>
    /// Joins by ToString in list order, so one comparison covers members, order and count at once.
    /// </summary>
    private static string Labels<T>(IEnumerable<T> items) where T : class => string.Join(" ", items);

    /// <summary>Looks at the lists while the end of the frame destroys it.</summary>
    private sealed class Witness : Part
    {
        /// <summary>
        /// Stays empty until OnDestroyed has run, so a hook that never ran fails the comparison.
        /// </summary>
        public string SeenWhileDestroyed = "";

        /// <summary>
        /// Reaches the engine through its own object, and puts parts already destroyed in
        /// parentheses to tell them from those merely waiting in the list.
        /// </summary>
        protected override void OnDestroyed()
        {
            var parts = SceneObject.Engine.BehavioursOf<Part>();
            SeenWhileDestroyed = string.Join(" ", parts.Select(p => p.IsDestroyed ? $"({p})" : p.ToString()));
        }
    }

    [Fact]
    public void Each_type_base_type_and_interface_keeps_its_behaviours_in_creation_order_through_destroys()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var first = new SceneObject(engine, "first");
        var second = new SceneObject(engine, "second");
        // The adds alternate between the two objects, so that creation order differs from an order
        // by object.
        Add<Bolt>(first, "b1");
        Add<Lamp>(second, "l1");
        Add<Hinge>(first, "h1");
        var b2 = Add<Bolt>(second, "b2");
        Add<Part>(first, "p1");
        var watcher = new SceneObject(engine, "watcher");
        var witness = watcher.Add<Witness>(w => w.Label = "w");
        Add<Hinge>(second, "h2");
        // Added later to the first object: creation order, not object order, counts.
        Add<Lamp>(first, "l2");
        engine.RunFrame(TestEngine.Frame);

        // The lamps are missing because Lamp is a Behaviour but no Part.
        Assert.Equal("b1 h1 b2 p1 w h2", Labels(engine.BehavioursOf<Part>()));
        Assert.Equal("b1 b2", Labels(engine.BehavioursOf<Bolt>()));
        Assert.Equal("l1 h1 h2 l2", Labels(engine.BehavioursOf<IMarked>()));
        // Six parts and two lamps.
        Assert.Equal(8, engine.BehavioursOf<Behaviour>().Count);
        // The list for Behaviour is the very object that Behaviours returns, not an equal copy.
        Assert.Same(engine.Behaviours, engine.BehavioursOf<Behaviour>());
        Assert.Empty(engine.BehavioursOf<Camera>());

        // A single behaviour and a whole object go at the end of the frame; until then they stay, marked.
        Scene.Destroy(b2);
        // Takes l1, b2 and h2 with it. It is asked for before the watcher's destroy, so that the
        // witness finds these already marked.
        Scene.Destroy(second);
        Scene.Destroy(watcher);
        engine.RunFrame(TestEngine.Frame);
        // The witness shows itself as plain "w": its own IsDestroyed is still false while its
        // OnDestroyed runs.
        Assert.Equal("b1 h1 (b2) p1 w (h2)", witness.SeenWhileDestroyed);
        Assert.Equal("b1 h1 p1", Labels(engine.BehavioursOf<Part>()));
        Assert.Equal("b1", Labels(engine.BehavioursOf<Bolt>()));
        Assert.Equal("h1 l2", Labels(engine.BehavioursOf<IMarked>()));
        // b1, h1, p1 and l2 are left of the eight.
        Assert.Equal(4, engine.Behaviours.Count);
        Assert.Equal([first], engine.Objects);

        // Newcomers join at the end, after the closed-up survivors.
        var third = new SceneObject(engine, "third");
        Add<Hinge>(third, "h3");
        Add<Bolt>(first, "b3");
        Assert.Equal("b1 h1 p1 h3 b3", Labels(engine.BehavioursOf<Part>()));
        Assert.Equal("h1 l2 h3", Labels(engine.BehavioursOf<IMarked>()));
    }

    /// <summary>
    /// Adding to an ordinary List inside its own foreach would throw. Here the walk must end after
    /// the behaviours present when it began; if it also met the new ones, each would add another
    /// and it would not end.
    /// </summary>
    [Fact]
    public void A_walk_of_a_list_leaves_behaviours_added_during_it_for_the_next_walk()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject(engine, "o");
        Add<Bolt>(obj, "b1");
        Add<Bolt>(obj, "b2");
        var seen = new List<string>();
        foreach (var bolt in engine.BehavioursOf<Bolt>())
        {
            seen.Add(bolt.Label);
            Add<Bolt>(obj, bolt.Label + "+");
        }
        Assert.Equal(["b1", "b2"], seen);
        // The additions were in the list at once; just the running walk passed them by.
        Assert.Equal("b1 b2 b1+ b2+", Labels(engine.BehavioursOf<Bolt>()));
    }

    [Fact]
    public void Queries_by_type_base_type_or_interface_see_enabled_behaviours_on_active_objects_in_creation_order()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var a = new SceneObject(engine, "a");
        var b = new SceneObject(engine, "b");
        // A child of b, so switching b off later also hides what c carries.
        var c = new SceneObject(engine, "c", b);
        var inactive = new SceneObject(engine, "inactive");
        inactive.SetActive(false);
        Add<Hinge>(a, "h1");
        var off = Add<Bolt>(a, "off");
        Add<Lamp>(c, "l1");
        var gone = Add<Hinge>(b, "gone");
        Add<Hinge>(inactive, "asleep");
        Add<Bolt>(c, "b1");
        Add<Hinge>(c, "h2");
        off.Enabled = false;
        Scene.Destroy(gone);
        engine.RunFrame(TestEngine.Frame);

        // The stale entry shows that FindAll replaces the content of the list it is given instead
        // of adding to it.
        var parts = new List<Part> { new Bolt { Label = "stale" } };
        Scene.FindAll(parts);
        // "off" is disabled, "gone" was destroyed and "asleep" sits on an inactive object, so
        // three parts remain. BehavioursOf would still list the disabled and the inactive one.
        Assert.Equal("h1 b1 h2", Labels(parts));
        Assert.Equal("h1 b1 h2", Labels(Scene.FindAll<Part>()));
        Assert.Equal("h1 l1 h2", Labels(Scene.FindAll<IMarked>()));
        Assert.Equal("h1", Scene.FindFirst<IMarked>()?.ToString());
        Assert.Equal("b1", Scene.FindFirst<Bolt>()?.Label);

        // A parent switched off hides what is under it; the first one found moves on.
        a.SetActive(false);
        b.SetActive(false);
        Assert.Empty(Scene.FindAll<Part>());
        Assert.Null(Scene.FindFirst<IMarked>());
        inactive.SetActive(true);
        b.SetActive(true);
        // "asleep" comes first although its object was switched on last: its place dates from its
        // creation, before b1 and h2.
        Assert.Equal("asleep b1 h2", Labels(Scene.FindAll<Part>()));
        Assert.Equal("l1", Scene.FindFirst<IMarked>()?.ToString());

        // A query of a type nothing in the scene is, and then something is.
        Assert.Empty(Scene.FindAll<Camera>());
        // The empty answer just before must not stick: the camera is found at once, without a
        // frame in between.
        var camera = new SceneObject(engine, "cam").Add<Camera>();
        Assert.Same(camera, Scene.FindFirst<Camera>());
    }

    /// <summary>Reads the scene's lists every frame, the way game code does at start.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// One list kept for the life of the behaviour, so that its storage is reused from frame to
        /// frame.
        /// </summary>
        private readonly List<Part> _parts = [];
        public int Found;

        protected override void Frame()
        {
            Scene.FindAll(_parts);
            // The second query adds 1 if it finds something, so both results show in one number.
            Found = _parts.Count + (Scene.FindFirst<IMarked>() is null ? 0 : 1);
        }
    }

    [Fact]
    public void A_steady_frame_with_queries_animators_agents_and_ui_allocates_nothing()
    {
        var engine = NavFixtures.Load(() =>
        {
            NavFixtures.Ground(20, 20);
            for (int i = 0; i < 3; i++) NavFixtures.Agent($"agent{i}", new Vector3(-5 + i * 2, 0, -5)).Destination = new Vector3(6, 0, 6 - i);
        });
        var controller = new AnimatorController("swing");
        controller.AddState("Swing", new AnimationClip("swing", 1f, loop: true).Swing("", Vector3.UnitY, 30));
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject(engine, $"o{i}");
            Add<Hinge>(obj, $"h{i}");
            Add<Lamp>(obj, $"l{i}");
            // Animators go on objects 0, 10, 20 and 30, and panels under 0, 8, 16, 24 and 32.
            if (i % 10 == 0) obj.Add<Animator>(a => a.Controller = controller);
            if (i % 8 == 0) new SceneObject(engine, $"ui{i}", obj).Add<Panel>();
        }
        var reader = new SceneObject(engine, "reader").Add<Reader>();
        // Run before measuring, so that what happens once, such as the starts, is not counted as
        // part of a steady frame.
        engine.Run(5);

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                engine.RunFrame(TestEngine.Frame);
                _ = engine.Ui.ElementsInDrawOrder();
                _ = Camera.Active(engine);
            }
        }));
        // 40 hinges are the parts, and the found IMarked adds 1. It proves that the queries did
        // run in the measured frames.
        Assert.Equal(41, reader.Found);
        // Agents that had arrived would make the zero above easy to reach, so they must still be
        // on their way.
        Assert.All(engine.BehavioursOf<NavAgent>(), a => Assert.True(a.Velocity.Length() > 0.1f, $"{a} stands still"));
    }

    [Fact]
    public void The_end_of_the_frame_closes_up_the_lists_only_after_a_destroy()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var obj = new SceneObject(engine, $"o{i}");
            Add<Hinge>(obj, $"h{i}");
            objects.Add(obj);
        }
        engine.Run(3);
        // The tests below compare with this count, since the engine may have closed up lists
        // before.
        int before = engine.Compactions;

        // Nothing destroyed: creating, disabling and deactivating do not close up anything.
        objects[0].Get<Hinge>()!.Enabled = false;
        objects[1].SetActive(false);
        Add<Bolt>(objects[2], "b");
        engine.Run(10);
        Assert.Equal(before, engine.Compactions);

        // Several destroys in one frame: one closing-up.
        Scene.Destroy(objects[3]);
        // Destroys the hinge alone; its object o4 stays.
        Scene.Destroy(objects[4].Get<Hinge>());
        Scene.Destroy(objects[5], 0.05f);
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(before + 1, engine.Compactions);
        // h0 is disabled and h1 is on an inactive object, yet both stay: the lists drop destroyed
        // behaviours, not sleeping ones.
        Assert.Equal("h0 h1 h2 h5 b", Labels(engine.BehavioursOf<Part>()));

        // The delayed one goes in its own frame.
        engine.Run(5);
        // The delay of 0.05 s has run out within these frames, which adds one closing-up and takes
        // h5.
        Assert.Equal(before + 2, engine.Compactions);
        Assert.Equal("h0 h1 h2 b", Labels(engine.BehavioursOf<Part>()));
        engine.Run(5);
        Assert.Equal(before + 2, engine.Compactions);
    }
}
