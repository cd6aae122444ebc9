using System.Numerics;
using Stillhouse.Content.Prefabs;
using Stillhouse.Game;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// A script's aim turned the player and its camera, and the movement controller's look, which holds its own
/// targets, turned them back at its next step: the aim has to reach the look as well.
/// </summary>
public sealed class AimKeptByTheLookTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-aim-regression", Guid.NewGuid().ToString("N"));

    public AimKeptByTheLookTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>How far, in degrees, the view centre is from this object.</summary>
    private sealed class AimProbe : Behaviour
    {
        public float ViewError
        {
            get
            {
                var camera = Scene.FindByName(PlayerRig.CameraName)!.Transform;
                var to = Vector3.Normalize(Transform.Position - camera.Position);
                return MathF.Acos(Math.Clamp(Vector3.Dot(to, camera.Forward), -1f, 1f)) * Rotations.RadToDeg;
            }
        }
    }

    private static void Yard(Platform.Engine engine)
    {
        var floor = new SceneObject(engine, "Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        // The caught camera on the player's camera watches the first neighbour.
        new SceneObject(engine, "Neighbor").Add<Neighbor>();
        TestPlayer.Build(new Vector3(0, PlayerRig.OriginAboveGround + 0.01f, -4));
        foreach (var (name, at) in new[] { ("High", new Vector3(-6, 7, 3)), ("Low", new Vector3(4, 0.2f, -9)) })
            new SceneObject(engine, name) { Transform = { Position = at } }.Add<AimProbe>();
    }

    [Fact]
    public void An_aim_after_a_teleport_still_holds_after_the_look_controllers_next_steps()
    {
        string file = Path.Combine(_folder, "aim.txt");
        File.WriteAllText(file, """
            frames 2
            teleport Player 3 0.92 0
            frames 30
            aim High
            frames 5
            expect High/AimProbe.ViewError < 0.05
            aim Low
            frames 5
            expect Low/AimProbe.ViewError < 0.05
            expect High/AimProbe.ViewError > 10
            """);
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", file, "--prefs", Path.Combine(_folder, "prefs.json")],
            [new SceneDefinition("yard", Yard)], new StringWriter(), stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
    }
}
