/*
 * Follows the active camera by its object's name through the dream, two scene changes made during
 * it, and the street's teleport. Each test builds an engine with the whole build list, because
 * scenes are loaded by name, and runs it on after a change before asking which camera draws.
 */
using Stillhouse.Content;
using Stillhouse.Content.Flow;
using Stillhouse.Content.Main;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>Which camera draws while the level's cut-scenes play, and after a scene change cuts one short.</summary>
public class CutSceneCameraTests
{
    /// <summary>
    /// Gives "none" when no camera is active, so darkness can be asserted like a name.
    /// </summary>
    private static string ActiveCamera(Platform.Engine engine) => Camera.Active(engine)?.SceneObject.Name ?? "none";

    [Fact]
    public void The_dream_draws_while_it_plays_and_a_quit_to_the_title_midway_shows_the_title()
    {
        var engine = TestEngine.Create([.. BuildList.Scenes]);
        using var scope = engine.Enter();
        engine.Scenes.LoadNow(MainScene.Name);
        engine.Run(2);
        Assert.Equal("Main Camera", ActiveCamera(engine));

        DreamAnim.Instance!.DreamAnimStart = true;
        engine.Run(1);
        Assert.Equal("none", ActiveCamera(engine));          // its first second is dark
        // Runs 1.1 s on from the present clock time, just past the dark second.
        engine.RunUntil(engine.Clock.Now + 1.1);
        Assert.Equal("DreamLens", ActiveCamera(engine));

        engine.Scenes.LoadNow(TitleScene.Name);
        engine.Run(2);
        // Proves the dream is still active; otherwise the title's camera would win without a rival
        // and the next check would show little.
        Assert.True(engine.Objects.First(o => o.Name == "DreamView").ActiveInHierarchy, "the surviving dream plays on");
        Assert.Equal("TitleCamera", ActiveCamera(engine));
        engine.Scenes.LoadNow(StreetScene.Name);
        engine.Run(2);
        Assert.Equal("Main Camera", ActiveCamera(engine));
    }

    [Fact]
    public void The_teleport_draws_through_its_own_camera_once_the_player_is_off()
    {
        var engine = TestEngine.Create([.. BuildList.Scenes]);
        using var scope = engine.Enter();
        engine.Scenes.LoadNow(StreetScene.Name);
        engine.Run(2);
        Assert.Equal("Main Camera", ActiveCamera(engine));
        // Puts the player straight on the teleport's spot instead of walking there.
        engine.Objects.First(o => o.Name == "Player").Transform.Position = StreetScene.TeleportAt;
        engine.Run(3);
        Assert.Equal("TeleportLens", ActiveCamera(engine));
    }
}
