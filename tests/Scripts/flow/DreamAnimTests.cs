using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class DreamAnimTests
{
    [Fact]
    public void The_first_dream_claims_the_role_and_survives_loads_and_a_later_one_stays_an_ordinary_object()
    {
        DreamAnim first = null!, second = null!;
        var engine = TestEngine.Create(
            new SceneDefinition("intro", _ => (first = CutScenes.Dream()).DreamAnimStart = true),
            new SceneDefinition("Main", _ => (second = CutScenes.Dream()).DreamAnimStart = true));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("intro");
        engine.RunFrame(TestEngine.Frame);
        // A dream starts unrequested, whatever the scene says.
        Assert.False(first.DreamAnimStart);
        Assert.Same(first, DreamAnim.Instance);
        Assert.True(DreamAnim.isExist);

        Scenes.Load("Main");
        engine.Run(2);
        Assert.True(first.Exists());
        Assert.True(second.Exists());
        Assert.False(second.DreamAnimStart);
        Assert.Same(first, DreamAnim.Instance);

        // The second was not marked to survive: the next load takes it, and the first stays.
        var later = second;
        Scenes.Load("Main");
        engine.Run(1);
        Assert.False(later.Exists());
        Assert.True(first.Exists());
    }
}
