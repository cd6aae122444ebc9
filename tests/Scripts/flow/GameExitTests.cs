/*
 * Clicks the two exit buttons of a small level and checks what reaches the engine. Each button is
 * bound by method name to one GameExit, and a scene load takes effect in the frame after the
 * click, so the tests look both before and after that frame.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class GameExitTests
{
    private sealed class Exits(params SceneDefinition[] scenes) : EngineFixture(scenes);

    private static Exits Game() => new(
        new SceneDefinition(GameExit.TitleScene, _ => new SceneObject("title")),
        new SceneDefinition("level", _ =>
        {
            var exit = new SceneObject("exits").Add<GameExit>();
            new SceneObject("to title").Add<Button>().Bind(exit, nameof(GameExit.TITLEBTN));
            new SceneObject("quit").Add<Button>().Bind(exit, nameof(GameExit.QUITBTN));
        }));

    [Fact]
    public void Quit_to_title_from_a_stopped_game_sets_time_going_before_the_title_loads()
    {
        using var f = Game();
        f.Engine.Scenes.LoadNow("level");
        // A frame of zero length lets the level's objects start without any game time passing.
        f.Engine.RunFrame(0);
        f.Engine.Clock.Scale = 0;
        Assert.True(f.Engine.Objects.First(o => o.Name == "to title").Get<Button>()!.Click());
        // The click itself restores the time scale while the level is still active; the title
        // follows a frame later.
        Assert.Equal(1f, f.Engine.Clock.Scale);
        Assert.Equal("level", f.Engine.Scenes.ActiveName);
        ExactFrames.Run(f.Engine, 1);
        Assert.Equal(GameExit.TitleScene, f.Engine.Scenes.ActiveName);
        Assert.False(f.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_game_and_loads_nothing()
    {
        using var f = Game();
        f.Engine.Scenes.LoadNow("level");
        f.Engine.RunFrame(0);
        // Taken after the level has loaded, so any difference later comes from the quit button.
        int loads = f.Engine.Scenes.LoadCount;
        Assert.True(f.Engine.Objects.First(o => o.Name == "quit").Get<Button>()!.Click());
        ExactFrames.Run(f.Engine, 1);
        Assert.True(f.Engine.QuitRequested);
        Assert.Equal(loads, f.Engine.Scenes.LoadCount);
    }
}
