using System.Numerics;
using Stillhouse.Content.Main;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// The shut places of "Main" are shut all round: nobody walks into the fenced back yard past its fence, or into
/// the garage, until its gate is opened; opened, the way in is there. Walked by the player's own controller, and
/// asked of the neighbours' navigation mesh.
/// </summary>
public class MainBackYardTests
{
    private const double F = TestEngine.Frame;

    private static SceneObject Find(Platform.Engine engine, string name) => engine.Objects.First(o => o.Name == name);

    private static Vector3 Ground(float x, float z) => new(x, MainScene.Ground, z);

    public static TheoryData<string, float, float, float, float> Ways => new()
    {
        // Place, from outside (x, z), to inside (x, z).
        { "back yard through the gate", 0f, 53f, 0f, 60f },
        { "back yard round the west end", -20f, 58f, -12f, 60f },
        { "back yard round the east end", 20f, 58f, 14f, 60f },
        { "back yard from the far side", 0f, 69f, 0f, 61f },
        { "garage", 12.2f, 38f, 12.2f, 44.5f },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_shut_place_cannot_be_walked_into_and_its_opened_gate_lets_the_player_and_the_neighbours_in(string place, float x0, float z0, float x1, float z1)
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        foreach (var name in new[] { "Neighbor", "Neighbor2" })
        {
            Find(engine, name).Get<Neighbor>()!.Enabled = false;
            Find(engine, name).Get<NavAgent>()!.Warp(Ground(40, -30));
        }
        var player = Find(engine, "Player");
        var controller = player.Get<FirstPersonController>()!;
        controller.Enabled = false;
        var body = player.Get<CharacterController>()!;
        var mesh = NavigationSystem.Of(engine).Mesh!;
        var corners = new List<Vector3>();
        var inside = Ground(x1, z1);
        Assert.NotEqual(NavPathStatus.Complete, mesh.CalculatePath(Ground(x0, z0), inside, corners));

        float Walk()
        {
            player.Transform.Position = new Vector3(x0, MainScene.Ground + 1.0f, z0);
            engine.Run(2, F);
            // Straight at the inside point for 10 s at a walk, sliding along whatever stands in the way.
            for (int i = 0; i < 600; i++)
            {
                var to = inside - player.Transform.Position;
                to.Y = 0;
                if (to.Length() < 0.3f) break;
                body.Move(Vector3.Normalize(to) * 2.8f * (float)F + new Vector3(0, -0.05f, 0));
                engine.RunFrame(F);
            }
            var at = player.Transform.Position;
            return Vector2.Distance(new(at.X, at.Z), new(inside.X, inside.Z));
        }
        Assert.True(Walk() > 2f, $"the player walked into the {place} while it was shut");

        if (place.StartsWith("back yard", StringComparison.Ordinal)) Find(engine, "FenceGate").Get<Animator>()!.SetBool("open", true);
        else
        {
            // Where the lever leaves it.
            var gate = Find(engine, "GarageGate").Transform;
            gate.Position = gate.Position with { Y = Lever.TopHeight };
        }
        engine.Run(90, F);
        if (place is "back yard through the gate" or "garage")
        {
            Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(Ground(x0, z0), inside, corners));
            Assert.True(Walk() < 0.5f, $"the player could not walk into the opened {place}");
        }
    }
}
