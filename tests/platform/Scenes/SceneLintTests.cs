/*
 * Checks the scene lint, which looks through an engine's live behaviours for marked references
 * that are unset, destroyed, too few or in the wrong place, and for named or tagged objects that a
 * behaviour needs but the scene lacks. The small behaviours at the top carry the marks under test.
 * Most tests start from a scene that is whole, break one thing and compare the complete result, so
 * an extra fault fails them as surely as a missing one. SceneLint.Check gives structured faults
 * and SceneParts.Lint gives them as text lines. The last tests load a broken scene and look at the
 * scene name in the report and at what reaches the log's echo.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>A behaviour with one of every kind of scene-set reference, and a name and a tag it looks up.</summary>
[SceneNeeds(Name = "placeHolder", Once = true)]
[SceneNeeds(Tag = "Player")]
internal sealed class LintProbe : Behaviour
{
    [SceneSet] public SceneObject target = null!;
    [SceneSet] public Recorder partner = null!;
    [SceneSet] public Transform point = null!;
    [SceneSet] public AudioClip clip = null!;
    /// <summary>
    /// Optional marks raise no fault even when the object they held has been destroyed, as the
    /// "spare destroyed" case shows.
    /// </summary>
    [SceneSet(Optional = true)] public SceneObject? spare;
    /// <summary>
    /// The list is checked twice over: its count against Min, and each entry for being none. A null
    /// entry still counts, so two entries with one null give "route[1]: none" and no complaint
    /// about the number.
    /// </summary>
    [SceneSet(Min = 2)] public List<Transform> route = [];
    /// <summary>
    /// Being set is not enough here: the object must also carry a Recorder, or the fault names the
    /// object and the missing type.
    /// </summary>
    [SceneSet(Carries = [typeof(Recorder)])] public SceneObject carrier = null!;
    /// <summary>
    /// The lint goes into this plain object and checks the marks it finds there, reporting them
    /// with a dotted path such as "settings.slider". If the object itself is null, one fault for
    /// "settings" stands for everything in it.
    /// </summary>
    [SceneSet] public LintProbeSettings settings = new();
    [SceneSet] public SceneObject Prop { get; set; } = null!;
    /// <summary>
    /// Private on purpose for the test: the mark has to be read whatever the access. Hide is the
    /// way for a test to set it.
    /// </summary>
    [SceneSet] private SceneObject hidden = null!;

    // Filled at start, so never the scene's fault.
    public SceneObject filled = null!;

    public SceneObject Hidden => hidden;

    public void Hide(SceneObject obj) => hidden = obj;
}

internal sealed class LintProbeSettings
{
    [SceneSet] public Slider slider = null!;
}

/// <summary>
/// Carries a mark on a float, which can never be none. The lint refuses such a mark with an
/// exception instead of passing over it.
/// </summary>
internal sealed class ValueMarked : Behaviour
{
    [SceneSet] public float speed = 1f;
}

/// <summary>
/// Asks for a name and a tag in a single mark, which the lint rejects with an exception. A
/// behaviour that needs both uses two marks, as LintProbe does.
/// </summary>
[SceneNeeds(Name = "a", Tag = "b")]
internal sealed class TwoNeedsInOne : Behaviour
{
}

/// <summary>A behaviour whose parts must go wherever its object goes.</summary>
internal sealed class OwnPartsProbe : Behaviour
{
    /// <summary>
    /// "Descendant" takes in the behaviour's own object as well as anything below it at any depth.
    /// A parent or an unrelated object is a fault.
    /// </summary>
    [SceneSet(Descendant = true)] public SceneObject part = null!;
    [SceneSet(Descendant = true)] public Recorder recorder = null!;
}

public class SceneLintTests
{
    /// <summary>
    /// A scene in which a LintProbe has all it needs, with the pieces kept in fields so that a test
    /// can break exactly one of them.
    /// </summary>
    private sealed class Probe : EngineFixture
    {
        public readonly LintProbe Behaviour;
        public readonly SceneObject Target;
        public readonly Recorder Partner;
        public readonly SceneObject Point;
        public readonly SceneObject Carrier;
        public readonly SceneObject PlaceHolder;
        public readonly List<Transform> Route;

        public Probe()
        {
            Target = new("target");
            Partner = new SceneObject("partner").Add<Recorder>();
            Point = new("point");
            Carrier = new("carrier");
            PlaceHolder = new("placeHolder");
            // Exactly two entries, the least that the mark on route allows, so taking one away is
            // already a fault. The behaviour holds this same list, so a change made through Route
            // reaches it.
            Route = [new SceneObject("route 1").Transform, new SceneObject("route 2").Transform];
            Carrier.Add<Recorder>();
            // The tag "Player" may be on more objects than the player.
            new SceneObject("Player") { Tag = "Player" }.Add<Recorder>();
            new SceneObject("decoy") { Tag = "Player" };
            var hidden = new SceneObject("hidden");
            var slider = new SceneObject("slider").Add<Slider>();
            Behaviour = new SceneObject("probe").Add<LintProbe>(p =>
            {
                p.target = Target;
                p.partner = Partner;
                p.point = Point.Transform;
                p.clip = Silence.Clip("clip");
                p.route = Route;
                p.carrier = Carrier;
                p.settings.slider = slider;
                p.Prop = Target;
                p.Hide(hidden);
            });
        }

        /// <summary>Destroys at the end of a frame, as the game does.</summary>
        public void Destroy(SceneObject obj)
        {
            Engine.Destroy(obj);
            Engine.RunFrame(TestEngine.Frame);
        }
    }

    /// <summary>
    /// Pairs the name of a change with the one line the lint must then give, or null for no fault.
    /// The name must match a case in the switch of the test below word for word; "nothing" matches
    /// none and leaves the scene whole.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "nothing", null },
        { "target none", "\"probe\"/LintProbe.target: none" },
        { "target destroyed", "\"probe\"/LintProbe.target: destroyed" },
        { "partner destroyed", "\"probe\"/LintProbe.partner: destroyed" },
        { "point's object destroyed", "\"probe\"/LintProbe.point: destroyed" },
        { "clip none", "\"probe\"/LintProbe.clip: none" },
        { "spare destroyed", null },
        { "route of one", "\"probe\"/LintProbe.route: 1 entry, needs at least 2" },
        { "route empty", "\"probe\"/LintProbe.route: 0 entries, needs at least 2" },
        { "route entry none", "\"probe\"/LintProbe.route[1]: none" },
        { "carrier without its part", "\"probe\"/LintProbe.carrier: \"carrier\" carries no Recorder" },
        { "settings' slider none", "\"probe\"/LintProbe.settings.slider: none" },
        { "settings none", "\"probe\"/LintProbe.settings: none" },
        { "property none", "\"probe\"/LintProbe.Prop: none" },
        { "private field none", "\"probe\"/LintProbe.hidden: none" },
        { "placeHolder missing", "\"probe\"/LintProbe: needs an object named \"placeHolder\": none" },
        { "placeHolder inactive", "\"probe\"/LintProbe: needs an object named \"placeHolder\": none" },
        { "placeHolder twice", "\"probe\"/LintProbe: needs one object named \"placeHolder\": 2" },
        { "no Player tag", "\"probe\"/LintProbe: needs an object tagged \"Player\": none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_fault_names_object_behaviour_and_field_or_the_need(string change, string? fault)
    {
        using var p = new Probe();
        var b = p.Behaviour;
        switch (change)
        {
            case "target none": b.target = null!; break;
            // Prop holds the same object as target, so it gets a fresh one. Otherwise the lint
            // would report two faults where the case expects one.
            case "target destroyed": p.Destroy(p.Target); b.Prop = new SceneObject("prop"); break;
            // Destroys the Recorder alone and leaves its object standing, which shows that a
            // reference to a behaviour is judged by the behaviour itself. The frame is needed
            // because destroys wait for its end.
            case "partner destroyed": p.Engine.Destroy(p.Partner); p.Engine.RunFrame(TestEngine.Frame); break;
            case "point's object destroyed": p.Destroy(p.Point); break;
            case "clip none": b.clip = null!; break;
            case "spare destroyed":
                b.spare = new SceneObject("spare");
                p.Destroy(b.spare);
                break;
            case "route of one": p.Route.RemoveAt(1); break;
            case "route empty": p.Route.Clear(); break;
            case "route entry none": p.Route[1] = null!; break;
            case "carrier without its part": p.Engine.Destroy(p.Carrier.Get<Recorder>()); p.Engine.RunFrame(TestEngine.Frame); break;
            case "settings' slider none": b.settings.slider = null!; break;
            case "settings none": b.settings = null!; break;
            case "property none": b.Prop = null!; break;
            case "private field none": b.Hide(null!); break;
            case "placeHolder missing": p.Destroy(p.PlaceHolder); break;
            // An inactive object is not found by name, so this gives the same text as a missing
            // one.
            case "placeHolder inactive": p.PlaceHolder.SetActive(false); break;
            // One more object of that name is enough, because the need is marked Once. The tag
            // need has no such mark and accepts several objects.
            case "placeHolder twice": new SceneObject("placeHolder"); break;
            case "no Player tag":
                // Clears the tag from the player and the decoy alike, since either one left over
                // would meet the need. ToList takes the matches before any tag is changed.
                foreach (var o in p.Engine.Objects.Where(o => o.Tag == "Player").ToList()) o.Tag = SceneObject.Untagged;
                break;
        }

        Assert.Equal(fault is null ? [] : [fault], SceneParts.Lint(p.Engine));
    }

    [Fact]
    public void What_a_type_looks_up_is_reported_once_and_what_each_behaviour_holds_for_each()
    {
        using var p = new Probe();
        p.Destroy(p.PlaceHolder);
        // This probe is left bare, so its marked members keep their initial values: null
        // references, an empty route and a settings object without a slider.
        new SceneObject("second probe").Add<LintProbe>();
        var faults = SceneLint.Check(p.Engine);

        // Two probes of the same type lack the same "placeHolder", yet the need belongs to the
        // type and is reported once.
        Assert.Single(faults, f => f.Kind == SceneFaultKind.NotFound);
        var second = faults.Where(f => f.Object == "second probe").ToList();
        Assert.All(second, f => Assert.Equal("LintProbe", f.Behaviour));
        // Ordinal order puts capitals first, hence "Prop" at the front. "spare" is absent because
        // it is optional, and "filled" because it bears no mark.
        Assert.Equal(["Prop", "carrier", "clip", "hidden", "partner", "point", "route", "settings.slider", "target"], second.Select(f => f.Member).Order(StringComparer.Ordinal));
        Assert.Equal(SceneFaultKind.TooFew, second.Single(f => f.Member == "route").Kind);
    }

    [Fact]
    public void A_mark_that_cannot_be_checked_fails_the_lint_loudly_and_every_game_behaviours_marks_can_be()
    {
        var engine = TestEngine.Create();
        // The three scopes all last until the method ends. Each new engine is entered on top of
        // the one before, so the objects created next belong to the engine that is checked.
        using var first = engine.Enter();
        new SceneObject("valued").Add<ValueMarked>();
        var value = Assert.Throws<InvalidOperationException>(() => SceneLint.Check(engine));
        Assert.Contains("ValueMarked.speed", value.Message);

        engine = TestEngine.Create();
        using var second = engine.Enter();
        new SceneObject("both").Add<TwoNeedsInOne>();
        var both = Assert.Throws<InvalidOperationException>(() => SceneLint.Check(engine));
        Assert.Contains("TwoNeedsInOne", both.Message);

        // Every behaviour of the game, bare on an object of its own: the lint reads its marks without complaint.
        var types = typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract)
            .Append(typeof(Follow)).ToList();
        // Guards against an empty or wrong list of types, with which the loop below would prove
        // nothing.
        Assert.Contains(typeof(Neighbor), types);
        engine = TestEngine.Create();
        using var third = engine.Enter();
        foreach (var type in types) new SceneObject(type.Name).Add(type);
        var faults = SceneLint.Check(engine);
        // The bare behaviours must yield real faults too. A lint that skipped their marks would
        // also raise no exception, and these two lines tell the cases apart.
        Assert.Contains(faults, f => f.Behaviour == nameof(Follow) && f.Member == "Target");
        Assert.Contains(faults, f => f.Behaviour == nameof(AudioManager) && f.Member == "chaseSound");
    }

    // A level part with one reference left unset, and a player whose level lacks the object named "Terrain".
    private static void BrokenLevel(Platform.Engine engine)
    {
        // The name contains "Terrain" but is not equal to it, so the player's need for an object
        // named "Terrain" stays unmet.
        new SceneObject(engine, "Terrain-less ground").Add<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        FirstPersonControllerTests.Rig(new Vector3(0, 1.5f, 0));
        new SceneObject(engine, "Traps").Add<TrapManager>();
    }

    [Fact]
    public void A_fixture_with_a_missing_reference_and_a_missing_name_is_reported_naming_both()
    {
        var engine = TestEngine.Create(new SceneDefinition("Fixture", BrokenLevel));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("Fixture");

        // Objects built by a loaded scene are reported with the scene's name in front. The probes
        // in the other tests are made outside any scene and have no such prefix.
        Assert.Equal(
        [
            "Fixture: \"Player\"/FirstPersonController: needs an object named \"Terrain\": none",
            "Fixture: \"Traps\"/TrapManager.trapObj: none",
        ], SceneParts.Lint(engine));
        // A fault about a needed name has no member, so this filter leaves the unset trapObj
        // alone.
        var missing = SceneLint.Check(engine).Single(f => f.Member is not null);
        Assert.Equal(("Fixture", "Traps", "TrapManager", "trapObj", SceneFaultKind.None),
            (missing.Scene, missing.Object, missing.Behaviour, missing.Member, missing.Kind));
    }

    [Theory]
    [InlineData("own object", null)]
    [InlineData("grandchild", null)]
    [InlineData("sibling", "\"owner\"/OwnPartsProbe.part: \"loose\" is not below \"owner\"")]
    [InlineData("parent", "\"owner\"/OwnPartsProbe.part: \"holder\" is not below \"owner\"")]
    [InlineData("recorder elsewhere", "\"owner\"/OwnPartsProbe.recorder: \"loose\" is not below \"owner\"")]
    public void A_part_that_must_lie_below_its_behaviour_is_reported_where_it_lies_elsewhere(string where, string? fault)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var holder = new SceneObject("holder");
        // The tree is holder, owner, child, grandchild, each below the one before, with loose
        // standing apart. The probe starts with both references below owner, and each case moves
        // one of them.
        var owner = new SceneObject("owner", holder);
        var child = new SceneObject("child", owner);
        var grandchild = new SceneObject("grandchild", child);
        var loose = new SceneObject("loose");
        var probe = owner.Add<OwnPartsProbe>(p =>
        {
            p.part = child;
            p.recorder = grandchild.Add<Recorder>();
        });
        switch (where)
        {
            case "own object": probe.part = owner; break;
            case "grandchild": probe.part = grandchild; break;
            case "sibling": probe.part = loose; break;
            case "parent": probe.part = holder; break;
            case "recorder elsewhere": probe.recorder = loose.Add<Recorder>(); break;
        }

        Assert.Equal(fault is null ? [] : [fault], SceneParts.Lint(engine));
        // For the cases without a fault the list is empty and this passes trivially; the
        // comparison above is what checks them.
        Assert.All(SceneLint.Check(engine), f => Assert.Equal(SceneFaultKind.Elsewhere, f.Kind));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_load_with_the_log_echo_on_prints_the_faults_to_the_echo_only(bool echo)
    {
        // Built by hand because the echo setting differs between the two runs. The new Guid gives
        // each run a preferences path of its own, so runs cannot share saved values.
        var engine = new Platform.Engine([new SceneDefinition("Fixture", BrokenLevel), new SceneDefinition("Empty", _ => { })],
            new EngineOptions { Strict = true, Seed = 1, EchoLog = echo, PrefsPath = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json") });
        var console = new StringWriter();
        engine.Log.Echo = console;

        engine.Scenes.LoadNow("Fixture");
        engine.Scenes.LoadNow("Empty");
        // Load only asks for the scene, and the frame that follows carries it out, whereas LoadNow
        // acts at once. Both routes must print the faults.
        engine.Scenes.Load("Fixture");
        engine.RunFrame(TestEngine.Frame);

        string[] lines =
        [
            "scene lint: Fixture: \"Player\"/FirstPersonController: needs an object named \"Terrain\": none",
            "scene lint: Fixture: \"Traps\"/TrapManager.trapObj: none",
        ];
        // With the echo on, other log lines may be present, so the lint's lines are picked out by
        // their prefix. With it off, nothing at all may have been written.
        var written = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Once for each of the two loads of the broken scene, the one in a frame included; the sound scene adds nothing.
        if (echo) Assert.Equal([.. lines, .. lines], written.Where(line => line.StartsWith("scene lint:", StringComparison.Ordinal)));
        else Assert.Empty(written);
        // Holds for both runs: the lint's lines must not enter the log's stored entries, even when
        // they are echoed.
        Assert.DoesNotContain(engine.Log.Entries(), e => e.Text.Contains("scene lint", StringComparison.Ordinal));
    }
}
