/*
 * Guards against per-frame garbage by building one level full of locks, tools and puzzles and
 * measuring the bytes allocated while it runs. The scene is first left to settle and the view is
 * fixed on a plain wall, so that presses are handled but solve nothing. The same scene is then
 * measured twice, with a press in each frame and with none, and must stay silent through both.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class PuzzleFrameTests
{
    [Fact]
    public void A_steady_frame_of_the_locks_and_puzzles_allocates_nothing_even_with_a_press_at_a_wall_every_frame()
    {
        using var f = new HouseLevel(manager: true).Puzzles("battery", "axe", "shovel");
        float eye = PuzzleParts.EyeY;
        var wall = PuzzleParts.Part("Wall", new Vector3(0, eye, 2), new Vector3(2, 2, 0.1f));
        // Every puzzle within its reach and every tool near its lock, so each rule is weighed to its last test.
        var box = PuzzleParts.Part("PowerBox", new Vector3(-1.5f, eye, 1));
        var battery = PuzzleParts.Tool(PowerBox.BatteryName, new Vector3(-1.5f, eye + 0.5f, 1));
        box.Add<PowerBox>(p =>
        {
            p.normalBattery = battery.SceneObject;
            p.showBattery = new SceneObject("shown battery", box);
        });
        PuzzleParts.Switch(f.Ray, new Vector3(1.5f, eye, 1));
        PuzzleParts.Tool(AxeCoffinOpen.AxeName, new Vector3(2, 0.5f, -1));
        PuzzleParts.Tool(Graveyard.ShovelName, new Vector3(-2, 0.5f, -1));
        PuzzleParts.Part("CoffinLid", new Vector3(2, 0.5f, 0)).Add<AxeCoffinOpen>();
        PuzzleParts.Part("GraveMound", new Vector3(-2, 0.5f, 0)).Add<Graveyard>();
        PuzzleParts.Part("WindowPane", new Vector3(0, eye, -3), new Vector3(1, 1, 0.05f)).Add<Glass>(g => g.brokeableGlass = new SceneObject("BrokenGlass"));
        // ToList creates the five locks once and allows indexing; a lazy query would build new
        // parts each time it was enumerated. They stand in a row at x from -2 to 2, above eye
        // height.
        var keys = new[] { "RedKeyLock", "GreenKeyLock", "BlueKeyLock", "YellowKeyLock", "KeycardReader" }
            .Select((name, i) => PuzzleParts.Part(name, new Vector3(i - 2, eye + 1.5f, 1))).ToList();
        // Puts a key one unit above its lock, close to it but not carried.
        SceneObject Near(SceneObject lockAt) => PuzzleParts.Tool($"{lockAt.Name} key", lockAt.Transform.Position + Vector3.UnitY).SceneObject;
        new SceneObject("KeyManager").Add<KeyManager>(m =>
        {
            (m.redLock, m.GreenLock, m.BlueLock) = (keys[0], keys[1], keys[2]);
            (m.redKey, m.GreenKey, m.BlueKey) = (Near(keys[0]), Near(keys[1]), Near(keys[2]));
            m.redDoor = SceneParts.Door("RedDoor", new Vector3(0, 1.2f, 20), lockeded: true);
            m.greenDoor = SceneParts.Door("GreenDoor", new Vector3(2, 1.2f, 20), lockeded: true);
            m.blueDoor = SceneParts.Door("BlueDoor", new Vector3(4, 1.2f, 20), lockeded: true);
        });
        // One board serves as both wood1 and wood2, with the crowbar placed near it.
        var board = PuzzleParts.Part("Board", new Vector3(0, eye + 2.5f, 1), tag: "wood");
        new SceneObject("BasementDoor").Add<BasementDoor>(b =>
        {
            (b.lampYellow, b.lampGreen) = (new SceneObject("lamp yellow"), new SceneObject("lamp green"));
            (b.YellowLock, b.YellowKey) = (keys[3], Near(keys[3]));
            (b.keycardReader, b.keycard) = (keys[4], Near(keys[4]));
            (b.wood1, b.wood2, b.crowbar) = (board, board, Near(board));
            b.yellowDoor = SceneParts.Door("BasementDoorLeaf", new Vector3(-4, 1.2f, 20), lockeded: true);
        });
        // Start-up work and falling tools get 30 frames to finish, so their cost stays out of the
        // measurement.
        f.Frames(30);
        f.AimAt(wall.Transform.Position);
        f.Frames(5);
        // If the view met a lock or a switch instead, the presses could change the puzzles and the
        // measured frames would no longer be steady.
        Assert.Same(wall, f.Ray.hit.SceneObject);
        // Clears earlier sounds so that the last check covers just the measured frames.
        f.Sounds();

        void PressingFrames()
        {
            for (int i = 0; i < 30; i++)
            {
                f.Press("Interact");
                f.Frame();
            }
        }
        Assert.Equal(0, Allocations.SteadyBytes(PressingFrames));
        Assert.Equal(0, Allocations.SteadyBytes(() => f.Frames(30)));
        Assert.Empty(f.Sounds());
    }
}
