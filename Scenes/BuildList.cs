using Stillhouse.Platform;

namespace Stillhouse.Content;

/// <summary>The game's scenes in build order; the index of each is its place here.</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new(Splash.Name, Splash.Build),
    ];
}
