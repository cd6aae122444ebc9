/*
 * Loads each scene of the build list by name in an engine of its own and expects SceneParts.Lint
 * to report nothing, so a newly listed scene is covered automatically.
 */
using Stillhouse.Content;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class BuildListLintTests
{
    public static TheoryData<string> SceneNames => [.. BuildList.Scenes.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_of_the_build_list_is_built_with_everything_its_behaviours_need(string scene)
    {
        var engine = TestEngine.Create([.. BuildList.Scenes]);
        using var scope = engine.Enter();
        engine.Scenes.LoadNow(scene);
        Assert.Empty(SceneParts.Lint(engine));
    }
}
