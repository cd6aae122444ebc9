using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>The end of a frame carries out the destroys first and a requested scene load after them.</summary>
public class EndOfFrameTests
{
    /// <summary>An exit that sends the game to another scene as it goes.</summary>
    private sealed class LoadsWhenDestroyed : Recorder
    {
        public string Target = "";

        protected override void OnDestroyed()
        {
            base.OnDestroyed();
            Scenes.Load(Target);
        }
    }

    [Fact]
    public void A_load_asked_for_by_the_frames_destroys_is_carried_out_at_the_end_of_that_same_frame()
    {
        var journal = new List<string>();
        LoadsWhenDestroyed exit = null!;
        var engine = TestEngine.Create(
            new SceneDefinition("yard", e =>
            {
                new SceneObject(e, "yard-root").Add<Recorder>(r => (r.Journal, r.Label) = (journal, "yard"));
                exit = new SceneObject(e, "exit").Add<LoadsWhenDestroyed>(x => (x.Journal, x.Label, x.Target) = (journal, "exit", "house"));
            }),
            new SceneDefinition("house", e =>
                new SceneObject(e, "house-root").Add<Recorder>(r => (r.Journal, r.Label) = (journal, "house"))));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("yard");
        engine.RunFrame(TestEngine.Frame);

        journal.Clear();
        Scene.Destroy(exit.SceneObject);
        engine.RunFrame(TestEngine.Frame);

        Assert.Equal("house", Scenes.ActiveName);
        Assert.NotNull(Scene.FindByName("house-root"));
        Assert.Null(Scene.FindByName("yard-root"));
        // The exit goes first, then the load takes the rest of the yard and builds the house.
        Assert.Equal(
            ["exit.OnDisabled", "exit.OnDestroyed", "yard.OnDisabled", "yard.OnDestroyed", "house.Awake", "house.OnEnabled"],
            journal.SkipWhile(e => !e.StartsWith("exit.OnDisabled", StringComparison.Ordinal)));
    }
}
