/*
 * Checks the stages a behaviour passes through, from Created over Awoken, Starting and Running to
 * Destroyed, and which hooks run in each. Staged journals every hook with the stage read at that
 * moment, so an entry such as "Start:Running" shows whether the stage moved before or after the
 * hook. Most tests drive the stages through objects, scenes and frames; the last calls MoveTo
 * directly and tries each pair of stages.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class LifeStageTests
{
    /// <summary>Writes down each hook with the stage the behaviour was in when it ran.</summary>
    private sealed class Staged : Behaviour
    {
        public List<string> Journal = [];
        /// <summary>
        /// Must be set in the callback of Add, since Awake may run before Add returns.
        /// </summary>
        public bool DisableInAwake;

        /// <summary>
        /// Reads Stage while the hook runs; looking afterwards would miss that OnEnabled still sees
        /// Awoken.
        /// </summary>
        private void Note(string hook) => Journal.Add($"{hook}:{Stage}");

        protected override void Awake()
        {
            Note("Awake");
            if (DisableInAwake) Enabled = false;
        }

        protected override void OnEnabled() => Note("OnEnabled");
        protected override void Start() => Note("Start");
        protected override void Frame() => Note("Frame");
        protected override void OnDisabled() => Note("OnDisabled");
        protected override void OnDestroyed() => Note("OnDestroyed");
    }

    [Fact]
    public void A_behaviour_is_created_awoken_starting_running_and_destroyed_in_turn()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject(engine, "o");
        var b = obj.Add<Staged>();
        // Both hooks ran inside Add. The move to Starting follows OnEnabled, which is why the hook
        // notes Awoken and the next line finds Starting.
        Assert.Equal(["Awake:Awoken", "OnEnabled:Awoken"], b.Journal);
        Assert.Equal(LifeStage.Starting, b.Stage);
        // Live does not mean started: it already holds while Start is still to come.
        Assert.True(b.IsLive);

        b.Journal.Clear();
        engine.RunFrame(TestEngine.Frame);
        // The stage moves to Running before Start is called, so Start does not see Starting.
        Assert.Equal(["Start:Running", "Frame:Running"], b.Journal);

        // Off and on again: it is still running and does not start twice.
        b.Journal.Clear();
        b.Enabled = false;
        b.Enabled = true;
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(["OnDisabled:Running", "OnEnabled:Running", "Frame:Running"], b.Journal);

        b.Journal.Clear();
        Scene.Destroy(obj);
        engine.RunFrame(TestEngine.Frame);
        // The destroy waits for the end of the frame, so there is one last Frame. The closing
        // hooks still see Running; Destroyed is set after them.
        Assert.Equal(["Frame:Running", "OnDisabled:Running", "OnDestroyed:Running"], b.Journal);
        Assert.Equal(LifeStage.Destroyed, b.Stage);
        Assert.True(b.IsDestroyed);
        Assert.False(b.IsLive || b.IsActiveAndEnabled);
    }

    [Fact]
    public void One_that_disables_itself_in_awake_waits_to_start_until_it_is_enabled()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var b = new SceneObject(engine, "o").Add<Staged>(s => s.DisableInAwake = true);
        engine.Run(3);
        Assert.Equal("Awake:Awoken", b.Journal[0]);
        Assert.DoesNotContain(b.Journal, j => j.StartsWith("OnEnabled", StringComparison.Ordinal) || j.StartsWith("Start", StringComparison.Ordinal));
        // Disabled in Awake, it gets no OnEnabled, and without that it does not reach Starting,
        // however many frames pass.
        Assert.Equal(LifeStage.Awoken, b.Stage);

        b.Journal.Clear();
        b.Enabled = true;
        Assert.Equal(LifeStage.Starting, b.Stage);
        // Switched off again before its start: it waits, and starts once it is back on.
        b.Enabled = false;
        engine.Run(2);
        b.Enabled = true;
        engine.RunFrame(TestEngine.Frame);
        // The first OnEnabled sees Awoken, the second Starting: switching off does not take the
        // stage back. The two frames run while it was off left no entry.
        Assert.Equal(["OnEnabled:Awoken", "OnDisabled:Starting", "OnEnabled:Starting", "Start:Running", "Frame:Running"], b.Journal);
    }

    [Fact]
    public void One_never_awoken_stays_created_and_is_destroyed_without_hooks()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject(engine, "asleep");
        obj.SetActive(false);
        // On an inactive object Add does not awaken the behaviour, so it stays Created.
        var b = obj.Add<Staged>();
        engine.Run(2);
        Assert.Equal(LifeStage.Created, b.Stage);
        Assert.False(b.IsLive);
        Assert.False(b.IsActiveAndEnabled);

        Scene.Destroy(obj);
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(LifeStage.Destroyed, b.Stage);
        // OnDisabled and OnDestroyed are left out as well, as there was no Awake for them to
        // match.
        Assert.Empty(b.Journal);

        // Its object is gone, so nothing wakes it any more.
        obj.SetActive(true);
        engine.RunFrame(TestEngine.Frame);
        Assert.Empty(b.Journal);
    }

    [Fact]
    public void Behaviours_built_with_a_scene_stay_created_until_the_whole_scene_is_in_place()
    {
        Staged? first = null;
        // Begins with a value the build cannot give, so a builder that was never run fails the
        // test.
        LifeStage seenAtBuildEnd = LifeStage.Destroyed;
        var engine = TestEngine.Create(new SceneDefinition("room", e =>
        {
            first = new SceneObject(e, "a").Add<Staged>();
            new SceneObject(e, "b").Add<Staged>();
            // Read as the builder's last act: although both objects are active, the first has not
            // been awoken yet.
            seenAtBuildEnd = first.Stage;
        }));
        engine.Scenes.LoadNow("room");
        Assert.Equal(LifeStage.Created, seenAtBuildEnd);
        Assert.Equal(LifeStage.Starting, first!.Stage);
    }

    /// <summary>
    /// Enum.GetValues sorts by value, and the walk up to a stage below relies on that order.
    /// </summary>
    private static readonly LifeStage[] Stages = Enum.GetValues<LifeStage>();

    // Forward one step at a time, or to Destroyed from anything not yet destroyed (stages by name: the enum is the
    // engine's own).
    public static TheoryData<string, string, bool> Moves()
    {
        var data = new TheoryData<string, string, bool>();
        // Pairs each stage with each, itself included; staying where it is counts as a refused
        // move.
        foreach (var from in Stages)
            foreach (var to in Stages)
                data.Add(from.ToString(), to.ToString(), (from, to) is (LifeStage.Created, LifeStage.Awoken) or (LifeStage.Awoken, LifeStage.Starting)
                    or (LifeStage.Starting, LifeStage.Running) || (to == LifeStage.Destroyed && from != LifeStage.Destroyed));
        return data;
    }

    [Theory, MemberData(nameof(Moves))]
    public void Only_forward_moves_are_allowed_and_any_other_is_refused(string fromName, string toName, bool allowed)
    {
        var from = Enum.Parse<LifeStage>(fromName);
        var to = Enum.Parse<LifeStage>(toName);
        // Made without an object or engine, so nothing but the calls of MoveTo below changes its
        // stage.
        var b = new Staged();
        // Brings the behaviour to the starting stage by allowed moves. For Running these are
        // Awoken, Starting, Running; Created is skipped because a new behaviour is already there.
        foreach (var step in Stages.Where(s => s <= from && s != LifeStage.Destroyed)) if (step != LifeStage.Created) b.MoveTo(step);
        if (from == LifeStage.Destroyed) b.MoveTo(LifeStage.Destroyed);
        Assert.Equal(from, b.Stage);

        if (allowed)
        {
            b.MoveTo(to);
            Assert.Equal(to, b.Stage);
        }
        else
        {
            var ex = Assert.Throws<InvalidOperationException>(() => b.MoveTo(to));
            Assert.Contains($"{from} cannot become {to}", ex.Message);
            // A refused move must leave the stage untouched, not just throw.
            Assert.Equal(from, b.Stage);
        }
    }
}
