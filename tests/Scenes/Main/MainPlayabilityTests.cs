using System.Globalization;
using System.Numerics;
using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;
using Xunit.Abstractions;

namespace Stillhouse.Tests;

/// <summary>
/// Whether "Main" can be played at all: a player who walks from the start to the neighbours' front door should
/// usually get there unseen, and one who stands in the hall should last a while. The real level runs headless
/// at a fixed frame, one engine per seed, the walker driving it only through the virtual controls.
/// </summary>
public sealed class MainPlayabilityTests(ITestOutputHelper output)
{
    private const double F = TestEngine.Frame;
    private const double HallCap = 240;
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    // The front door's middle: the house stands 18 × 16 m round (0, 40), its door in the middle of the south wall.
    private static readonly Vector2 FrontDoor = new(0, 32);

    /// <summary>Along the street to the garden path, then up it to the front door's sill.</summary>
    private static readonly Vector2[] ToTheFrontDoor = [new(-0.3f, 1.0f), FrontDoor - new Vector2(0, 0.4f)];

    [Fact]
    public void Most_walks_from_the_start_to_the_front_door_go_unchased_and_the_time_a_player_lasts_in_the_hall_is_reported()
    {
        var walks = new string[Seeds.Length];
        var unseen = new bool[Seeds.Length];
        var powered = new (double Seconds, string How)[Seeds.Length];
        var dark = new (double Seconds, string How)[Seeds.Length];
        Parallel.For(0, Seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            (unseen[i], walks[i]) = WalkToTheDoor(Seeds[i]);
            powered[i] = StandInTheHall(Seeds[i], cutThePower: false);
            dark[i] = StandInTheHall(Seeds[i], cutThePower: true);
        });

        for (int i = 0; i < Seeds.Length; i++)
            output.WriteLine($"seed {Seeds[i],2}: {walks[i]}; standing in the hall {powered[i].How}; with the power cut {dark[i].How}");
        int count = unseen.Count(u => u);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} of {Seeds.Length} walks reached the door unchased. Standing in the hall lasts {powered.Average(p => p.Seconds):0.0} s on average " +
            $"with the power on as the level starts, {dark.Average(p => p.Seconds):0.0} s with it cut (a run stops at {HallCap:0} s)."));
        Assert.True(count >= 6, $"only {count} of {Seeds.Length} walks reached the front door without a chase:\n{string.Join("\n", walks)}");
    }

    /// <summary>"Main" on its own engine with that seed, input from a script, run past its first frame.</summary>
    private static (Platform.Engine Engine, ScriptedInput Input) Load(int seed)
    {
        var engine = TestEngine.Create(seed, [.. BuildList.Scenes]);
        var input = new ScriptedInput();
        engine.Input = input;
        using var scope = engine.Enter();
        engine.Scenes.LoadNow(MainScene.Name);
        engine.RunFrame(F);
        return (engine, input);
    }

    private static SceneObject Find(Platform.Engine engine, string name) =>
        engine.Objects.FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"'Main' has no object named '{name}'.");

    private static Neighbor[] Neighbours(Platform.Engine engine) => [Find(engine, "Neighbor").Get<Neighbor>()!, Find(engine, "Neighbor2").Get<Neighbor>()!];

    /// <summary>Walks the route at walking pace; whether no neighbour gave chase before the door, and what happened.</summary>
    private static (bool Unseen, string Story) WalkToTheDoor(int seed)
    {
        var (engine, input) = Load(seed);
        using var scope = engine.Enter();
        var player = Find(engine, PlayerRig.PlayerName);
        var controller = player.Get<FirstPersonController>()!;
        var neighbours = Neighbours(engine);
        var walker = new Walker(input, player, controller);
        double start = engine.Clock.Now;
        foreach (var waypoint in ToTheFrontDoor)
        {
            while (!walker.Arrived(waypoint))
            {
                foreach (var n in neighbours)
                    if (n.neighborMOD == Neighbor.modes.FOLLOW)
                        return (false, Story(engine, "chased", start, player, n));
                Assert.True(engine.Clock.Now - start < 60, $"seed {seed}: the walker got stuck at {player.Transform.Position}");
                walker.SteerAt(waypoint);
                engine.RunFrame(F);
            }
        }
        // The walker really walked, the whole way at no more than walking pace.
        double walked = engine.Clock.Now - start;
        Assert.True(walked > 45 / controller.m_WalkSpeed, $"seed {seed}: at the door after {walked:0.0} s, faster than a walk");
        var nearest = neighbours.MinBy(n => Vector3.Distance(n.Transform.Position, player.Transform.Position))!;
        return (true, Story(engine, "at the door unchased", start, player, nearest));
    }

    private static string Story(Platform.Engine engine, string what, double start, SceneObject player, Neighbor neighbour)
    {
        var p = player.Transform.Position;
        var n = neighbour.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} after {engine.Clock.Now - start,4:0.0} s at ({p.X:0.0}, {p.Z:0.0}), {neighbour.SceneObject.Name} at ({n.X:0.0}, {n.Y - MainScene.Ground:0.0}, {n.Z:0.0}), {Vector3.Distance(p, n):0.0} m off");
    }

    /// <summary>
    /// Seconds from the level's start until a neighbour catches a player who stands still in the hall, and what
    /// set the chase off. With the power cut the security cameras are blind, as a careful player would have them.
    /// </summary>
    private static (double Seconds, string How) StandInTheHall(int seed, bool cutThePower)
    {
        var (engine, _) = Load(seed);
        using var scope = engine.Enter();
        var player = Find(engine, PlayerRig.PlayerName);
        var neighbours = Neighbours(engine);
        var cameras = engine.Behaviours.OfType<SecretCam>().ToList();
        if (cutThePower) Electricity.Instance!.electricity = false;
        // Just inside the front door, clear of the cupboard and the traps' places.
        player.Transform.Position = new Vector3(FrontDoor.X + 0.8f, MainScene.Ground + PlayerRig.OriginAboveGround + 0.02f, FrontDoor.Y + 2f);
        double start = engine.Clock.Now;
        string cause = "";
        while (engine.Clock.Now - start < HallCap)
        {
            engine.RunFrame(F);
            double t = engine.Clock.Now - start;
            foreach (var n in neighbours)
            {
                if (cause.Length == 0 && n.neighborMOD == Neighbor.modes.FOLLOW)
                {
                    string by = cameras.Any(c => c.SeePlayer)
                        ? "a camera"
                        : string.Create(CultureInfo.InvariantCulture, $"{n.SceneObject.Name} {Vector3.Distance(n.Transform.Position, player.Transform.Position):0.0} m off");
                    cause = string.Create(CultureInfo.InvariantCulture, $"{by} at {t:0.0} s");
                }
                if (n.cathed || n.bedCathed) return (t, string.Create(CultureInfo.InvariantCulture, $"caught after {t:0.0} s, seen by {cause}"));
            }
        }
        return (HallCap, string.Create(CultureInfo.InvariantCulture, $"not caught in {HallCap:0} s"));
    }

    /// <summary>A player at the controls: the stick pushed ahead and the look turned toward the next point.</summary>
    private sealed class Walker(ScriptedInput input, SceneObject player, FirstPersonController controller)
    {
        // A quick but human turn.
        private const float MaxTurnPerSecond = 360f;

        public bool Arrived(Vector2 point)
        {
            var at = player.Transform.Position;
            return Vector2.Distance(new Vector2(at.X, at.Z), point) < 0.4f;
        }

        public void SteerAt(Vector2 point)
        {
            var at = player.Transform.Position;
            var to = point - new Vector2(at.X, at.Z);
            var forward = player.Transform.Forward;
            float want = MathF.Atan2(to.X, to.Y) * Rotations.RadToDeg;
            float have = MathF.Atan2(forward.X, forward.Z) * Rotations.RadToDeg;
            float most = MaxTurnPerSecond * (float)F;
            float turn = Math.Clamp((want - have + 540f) % 360f - 180f, -most, most);
            // The look pad's axis is in pixels; the controller turns by the slider's degrees per pixel.
            float sensitivity = controller.m_MouseLook.XSensitivity;
            input.SetAxis("MX", sensitivity > 0 ? turn / sensitivity : 0);
            input.SetAxis("Vertical", 1);
        }
    }
}
