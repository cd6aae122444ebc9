using Stillhouse.Platform;

namespace Stillhouse.Content;

/// <summary>The game's scenes in build order; the index of each is its place here, so address scenes by name.</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new(Splash.Name, Splash.Build),
        new(Flow.TitleScene.Name, Flow.TitleScene.Build),
        new(Flow.StreetScene.Name, Flow.StreetScene.Build),
        new(Main.MainScene.Name, Main.MainScene.Build),
        new(Flow.DesertScene.Name, Flow.DesertScene.Build),
    ];
}
