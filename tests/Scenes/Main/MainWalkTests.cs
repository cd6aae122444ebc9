using System.Numerics;
using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>How "Main" plays under the feet: the player's way into every room, and the neighbour's gait.</summary>
public class MainWalkTests
{
    private const double F = TestEngine.Frame;

    private static Platform.Engine LoadMain() => MainLevel.Load();

    private static SceneObject Find(Platform.Engine engine, string name) =>
        engine.Objects.FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"'Main' has no object named '{name}'.");

    // Floor heights the walk checks, at the player's origin.
    private static readonly float Downstairs = MainScene.Ground + PlayerRig.OriginAboveGround;
    private static readonly float Upstairs = MainScene.FirstFloor + PlayerRig.OriginAboveGround;

    /// <summary>
    /// Walking legs in the world, each a point the player steers at and the floor it must end on (NaN: any).
    /// Doorways are aimed at a little off their middles, the way a player walks at them.
    /// </summary>
    public static TheoryData<string, float[]> Routes => new()
    {
        // The street, the garden path, the front door and the hall.
        { "street to hall", [0, 0, float.NaN, 0.25f, 29.5f, float.NaN, 0.2f, 35f, Downstairs] },
        // West to the kitchen, east to the living room, back to the storage room and the workshop.
        { "ground-floor rooms", [0.2f, 35f, Downstairs, -3.8f, 36.3f, Downstairs, -0.5f, 35.8f, Downstairs, 3.8f, 35.2f, Downstairs,
            0.5f, 35.8f, Downstairs, -0.5f, 44.2f, Downstairs, -3.8f, 44.25f, Downstairs, 0.5f, 45.2f, Downstairs, 3.8f, 45.3f, Downstairs] },
        // Up the stair and into both bedrooms at the front.
        { "stair and bedrooms", [0.5f, 37.6f, Downstairs, 1.8f, 37.8f, Downstairs, 1.8f, 44.6f, Upstairs, 0, 44.6f, Upstairs,
            0, 36.2f, Upstairs, -3.8f, 36.2f, Upstairs, 0, 35.6f, Upstairs, 3.8f, 35.3f, Upstairs] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_player_walks_into_every_room_without_sticking_on_frames_steps_or_furniture(string route, float[] legs)
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        foreach (var name in new[] { "Neighbor", "Neighbor2" })
        {
            // Out of the way on the far side of the land, where they cannot catch anyone.
            var neighbour = Find(engine, name);
            neighbour.Get<Neighbor>()!.Enabled = false;
            neighbour.Get<NavAgent>()!.Enabled = false;
            neighbour.Transform.Position = new Vector3(40, MainScene.Ground, 70);
        }
        // No trap lies in the way: the walk is about the floors, and a trap would hold the walker.
        foreach (var trap in engine.Behaviours.OfType<Trap>().ToList()) trap.SceneObject.SetActive(false);
        // Every door stands open for the walk, the key-locked ones too: the walk is about the way, not the keys.
        foreach (var door in engine.Behaviours.OfType<DoorStandard>().ToList()) door.Get<Animator>()!.SetBool("openDoor", true);
        var player = Find(engine, PlayerRig.PlayerName);
        var controller = player.Get<FirstPersonController>()!;
        var body = player.Get<CharacterController>()!;
        // The first leg starts where the route begins: the level's start for the street, else its first point.
        if (route != "street to hall") player.Transform.Position = new Vector3(legs[0], legs[2] + 0.05f, legs[1]);
        engine.Run(10, F);
        var stick = new VirtualAxis("Vertical") { Value = 1 };
        engine.Controls.Register(stick);

        for (int i = route == "street to hall" ? 0 : 1; i < legs.Length / 3; i++)
        {
            var target = new Vector2(legs[3 * i], legs[3 * i + 1]);
            float floor = legs[3 * i + 2];
            var from = player.Transform.Position;
            float distance = Vector2.Distance(new Vector2(from.X, from.Z), target);
            // A walk that keeps its pace, with a little allowance for sliding off a door frame.
            double budget = engine.Clock.Now + distance / controller.m_WalkSpeed * 1.25 + 0.5;
            while (true)
            {
                var at = player.Transform.Position;
                var to = target - new Vector2(at.X, at.Z);
                if (to.Length() < 0.3f) break;
                Assert.True(engine.Clock.Now < budget,
                    $"{route}, leg {i}: stuck at {at} on the way from {from} to {target} (grounded: {body.IsGrounded})");
                // Steering at the point every frame, as a player does.
                player.Transform.EulerAngles = new Vector3(0, MathF.Atan2(to.X, to.Y) * Rotations.RadToDeg, 0);
                controller.SyncLook();
                engine.RunFrame(F);
            }
            if (!float.IsNaN(floor))
                Assert.True(MathF.Abs(player.Transform.Position.Y - floor) < 0.1f, $"{route}, leg {i}: at {player.Transform.Position}, not on the floor at {floor}");
        }
    }

    [Theory]
    [InlineData(Neighbor.WALK_SPEED, NeighbourFigure.WalkCycle)]
    [InlineData(Neighbor.RUN_SPEED, NeighbourFigure.RunCycle)]
    public void The_neighbours_shoe_that_is_down_stays_put_while_it_walks_or_runs(float speed, float cycle)
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        var neighbour = Find(engine, "Neighbor");
        neighbour.Get<Neighbor>()!.Enabled = false;
        neighbour.Get<NavAgent>()!.Enabled = false;
        // On the street, heading east at the speed the gait is made for.
        neighbour.Transform.Position = new Vector3(-40, MainScene.StreetTop, 0);
        neighbour.Transform.EulerAngles = new Vector3(0, 90, 0);
        var animator = neighbour.Get<Animator>()!;
        animator.SetFloat(NeighbourFigure.SpeedParameter, speed);
        var legs = neighbour.Transform.Find("Body")!;
        var shoes = new[] { legs.Find("LegL")!.Find("ShoeL")!, legs.Find("LegR")!.Find("ShoeR")! };

        void Step()
        {
            neighbour.Transform.Position += Vector3.UnitX * (float)(speed * F);
            engine.RunFrame(F);
        }
        // Past the blend in from standing.
        for (int i = 0; i < 60; i++) Step();
        Assert.Equal("move", animator.CurrentStateName);

        int frames = (int)Math.Round(cycle * 2 / F), counted = 0;
        float slide = 0, lowest = float.MaxValue, highestDown = float.MinValue;
        var last = shoes.Select(s => s.Position).ToArray();
        for (int i = 0; i < frames; i++)
        {
            Step();
            var now = shoes.Select(s => s.Position).ToArray();
            int down = now[0].Y < now[1].Y ? 0 : 1;
            // Only while one shoe is clearly the one down; at the hand-over both are.
            if (MathF.Abs(now[0].Y - now[1].Y) > 0.02f)
            {
                slide += new Vector2(now[down].X - last[down].X, now[down].Z - last[down].Z).Length();
                counted++;
                highestDown = MathF.Max(highestDown, now[down].Y);
            }
            lowest = MathF.Min(lowest, MathF.Min(now[0].Y, now[1].Y));
            last = now;
        }

        Assert.True(counted > frames / 3, $"one shoe was clearly down in only {counted} of {frames} frames");
        float slideSpeed = slide / (float)(counted * F);
        Assert.True(slideSpeed < speed * 0.15f, $"the shoe that is down slides at {slideSpeed:0.00} m/s while the body moves at {speed} m/s");
        // The shoe's middle sits 3 cm above its sole: never through the street, and walking never off it.
        Assert.True(lowest > MainScene.StreetTop, $"a shoe went {MainScene.StreetTop + 0.03f - lowest:0.000} m into the street");
        if (speed < Neighbor.RUN_SPEED)
            Assert.True(highestDown < MainScene.StreetTop + 0.03f + 0.04f, $"walking, the shoe that is down floats {highestDown - MainScene.StreetTop - 0.03f:0.000} m up");
    }
}
