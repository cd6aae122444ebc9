using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>The real level, strict and seeded, for content tests.</summary>
internal static class MainLevel
{
    /// <summary>"Main" loaded and run past the game manager's start, which hands the first neighbour its agent back after 0.1 s.</summary>
    public static Platform.Engine Load()
    {
        var engine = TestEngine.Create([.. BuildList.Scenes]);
        using var scope = engine.Enter();
        engine.Scenes.LoadNow(MainScene.Name);
        engine.Run(30, TestEngine.Frame);
        return engine;
    }
}
