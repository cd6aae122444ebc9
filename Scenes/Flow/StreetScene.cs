/*
 * Lays out the walk from the bus stop to the clearing and wires up the cut scene that waits there.
 * BuildList registers Build under Name, and the title menu finds the scene by that name. Build
 * makes the ground and props, then the HUD, then the player rig that takes the HUD, and hands the
 * HUD's canvas and the player to Teleport, which passes them to TeleportMain with the camera, ship
 * and figure. Height is the shared ground rule: the land mesh samples it and Hedges plants its
 * pines by it, so the trees follow a change to it.
 */
using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Flow;

/// <summary>
/// "Street": off the last bus at night, a lane north between hedges and pines to a clearing in the wood. Walking
/// into the clearing starts the teleport: the ship comes over the trees, the dark figure is let down from it, and
/// the view pulls back and up until the level loads.
/// </summary>
public static class StreetScene
{
    public const string Name = "Street";

    /// <summary>
    /// LanePath's top is at 0.04, so the 0.07 leaves 3 cm over the gravel; raise the two together.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0, PlayerRig.OriginAboveGround + 0.07f, 5.5f);
    /// <summary>
    /// Height flattens 16 m round this point, Hedges rings it with pines and Teleport hangs the
    /// ship over it. TeleportAt, LaneEnd and the cut scene camera hold their own world positions,
    /// so moving the clearing means moving those too.
    /// </summary>
    public static readonly Vector3 Clearing = new(0, 0, 86);
    public static readonly Vector3 TeleportAt = new(0, 1.5f, 79);
    public static readonly Vector3 TeleportSize = new(14, 4, 8);

    private const float LaneEnd = 73;
    private const float LaneHalfWidth = 1.4f;

    public static void Build(Engine engine)
    {
        SceneSetup.Night(engine, new Color(0.04f, 0.06f, 0.16f), new Color(0.04f, 0.06f, 0.14f), 0.03f, new Color(0.12f, 0.14f, 0.25f));

        var b = new Build(engine);
        Scenery.Land(engine, -70, -30, 70, 130, 2f, Height, Looks.Grass());
        var lane = b.Group("Lane", null, Vector3.Zero);
        b.Span(lane, "Road", new Vector3(-70, -0.4f, -4), new Vector3(70, 0.03f, 3), Looks.Asphalt());
        var paint = Looks.Plain("road paint", new Color(0.62f, 0.6f, 0.52f));
        // Each dash is 6 mm thick and centred at 0.033, so its underside meets the road's top at
        // 0.03 and its upper face stands clear of the asphalt.
        for (float x = -66; x < 66; x += 5) b.Box(lane, "RoadLine", new Vector3(x, 0.033f, -0.5f), new Vector3(1.8f, 0.006f, 0.14f), paint, collide: false);
        b.Span(lane, "Kerb", new Vector3(-70, -0.3f, 3), new Vector3(70, 0.05f, 4), Looks.Gravel());
        b.Span(lane, "LanePath", new Vector3(-LaneHalfWidth, -0.3f, 4), new Vector3(LaneHalfWidth, 0.04f, LaneEnd), Looks.Gravel(), tag: "floor");

        BusStop(b, lane);
        Hedges(b);
        Scenery.StreetLamp(b, lane, "LaneLamp1", new Vector3(-6, 0, 3.4f), Vector3.UnitZ);
        Scenery.StreetLamp(b, lane, "LaneLamp2", new Vector3(2.3f, 0, 28), -Vector3.UnitX, 13f, 1.8f);
        Scenery.StreetLamp(b, lane, "LaneLamp3", new Vector3(-2.3f, 0, 52), Vector3.UnitX, 12f, 1.4f);
        // Moon reads the environment's fog density as it is called and works out its glow for a
        // viewer at PlayerStart, so the fog has to be set by now.
        Scenery.Moon(b, new Vector3(40, 55, 125), 5f, new Color(0.82f, 0.86f, 0.95f), PlayerStart);

        var hud = Hud.Build(engine);
        var player = PlayerRig.Build(engine, PlayerStart, 0, hud, watched: false);
        Menus.PauseMenu(engine);
        Teleport(engine, hud.Canvas, player);
        // Someone's left a can on the bus stop's bench.
        Carryables.Make(engine, "Can1", Carryables.SodaCan, new Vector3(5.1f, 0.63f, 4.5f), 20);

        SceneSetup.Ambience(engine, 0.55f, [SoundBank.NightWindCrickets, SoundBank.NightWindOwl]);
    }

    // Flat along the road, the lane and in the clearing; the wood rises to either side.
    private static float Height(float x, float z)
    {
        float fromLane = z < -4 ? MathF.Max(-4 - z, 0) : MathF.Max(MathF.Abs(x) - 6, 0);
        // From z = -4 on, the rule above looks only at x, and would raise the ground under the
        // road's far ends without this.
        if (z >= -6 && z <= 5) fromLane = 0;
        float fromClearing = MathF.Max(new Vector2(x - Clearing.X, z - Clearing.Z).Length() - 16, 0);
        // The nearer flat area wins, so no ridge forms where the lane meets the clearing: at (10,
        // 86) the lane's edge is 4 m off but the clearing is 0, and away is 0.
        float away = MathF.Min(fromLane, fromClearing);
        // At (18, 40) away is 12, so the slope adds 1.44 to the base of -0.3 and the wave counts
        // in full. The slope stops growing at 4 m, about 33 m out, and the wave fades in over the
        // first 6 m so that flat ground stays flat.
        return -0.3f + MathF.Min(away * 0.12f, 4f) + 0.6f * Scenery.Wave(x, z) * MathF.Min(away / 6f, 1f);
    }

    private static void BusStop(Build b, SceneObject parent)
    {
        var stop = b.Group("BusStop", parent, new Vector3(5.5f, 0.05f, 3.6f));
        var steel = Looks.Plain("shelter steel", new Color(0.22f, 0.24f, 0.26f));
        var glass = Looks.Glass();
        b.Span(stop, "ShelterRoof", new Vector3(-1.8f, 2.4f, -0.2f), new Vector3(1.8f, 2.5f, 1.4f), steel);
        foreach (float x in (ReadOnlySpan<float>)[-1.7f, 1.7f])
            b.Span(stop, "ShelterPost", new Vector3(x - 0.05f, 0, 1.2f), new Vector3(x + 0.05f, 2.4f, 1.3f), steel);
        b.Span(stop, "ShelterBack", new Vector3(-1.7f, 0.3f, 1.22f), new Vector3(1.7f, 2.3f, 1.26f), glass);
        // The top is 0.52 above the stop's foot, 0.57 in the world. Build places the can at y =
        // 0.63 in world space, so it does not follow if the stop or bench moves.
        b.Span(stop, "Bench", new Vector3(-1.2f, 0.45f, 0.7f), new Vector3(1.2f, 0.52f, 1.15f), Looks.DarkWood());
        b.Span(stop, "SignPole", new Vector3(2.2f, 0, 0.1f), new Vector3(2.28f, 2.6f, 0.18f), steel);
        b.Box(stop, "BusSign", new Vector3(2.24f, 2.75f, 0.14f), new Vector3(0.5f, 0.5f, 0.04f), Looks.Glow("bus sign", new Color(0.9f, 0.85f, 0.35f), 0.6f), collide: false);
        b.Lamp(stop, "ShelterLight", new Vector3(0, 2.3f, 0.6f), new Color(0.85f, 0.92f, 1f), 6f, 1.2f);
    }

    // Hedges line the lane with a gap here and there; pines stand behind them and ring the clearing.
    private static void Hedges(Build b)
    {
        var hedge = Looks.Plain("hedge", new Color(0.05f, 0.11f, 0.06f));
        var group = b.Group("Hedges", null, Vector3.Zero);
        // Pieces start at 6, 15 and so on up to 69. The east side starts 1.5 m later and is half a
        // metre shorter, which staggers the gaps: the first is 13 to 15 on the west, 14 to 16.5 on
        // the east.
        for (float z = 6; z < LaneEnd - 2; z += 9)
        {
            b.Span(group, "HedgeWest", new Vector3(-3.6f, 0, z), new Vector3(-2.6f, 1.6f, z + 7), hedge);
            b.Span(group, "HedgeEast", new Vector3(2.6f, 0, z + 1.5f), new Vector3(3.6f, 1.4f, z + 8), hedge);
        }
        var trees = b.Group("Wood", null, Vector3.Zero);
        for (int i = 0; i < 16; i++)
        {
            float z = 8 + i * 4.3f;
            float side = i % 2 == 0 ? -1 : 1;
            // The remainder runs 0, 2, 4, 1, 3 and repeats, a fixed scatter that keeps trunks 6.5
            // to 10.5 m from the middle, behind the hedges' outer face at 3.6.
            float x = side * (6.5f + (i * 7 % 5));
            Scenery.Pine(b, trees, new Vector3(x, Height(x, z) - 0.1f, z), 0.9f + (i % 4) * 0.15f);
        }
        for (int i = 0; i < 14; i++)
        {
            // The lane comes in from -z, which is the angle 1.5 pi, about 4.71. Here i = 10 gives
            // 4.69 and is skipped, while 9 and 11 are more than 0.42 away and stay, so 13 pines
            // are planted.
            float a = i * MathF.Tau / 14 + 0.2f;
            // Not across the lane's mouth.
            if (MathF.Abs(a - 1.5f * MathF.PI) < 0.35f) continue;
            // The radius runs from 17 to 20 m, outside the 16 m circle that Height keeps flat.
            float r = 17 + (i * 5 % 4);
            var at = Clearing + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            Scenery.Pine(b, trees, at with { Y = Height(at.X, at.Z) - 0.1f }, 1.1f + (i % 3) * 0.2f);
        }
    }

    private static void Teleport(Engine engine, SceneObject canvas, SceneObject player)
    {
        // The camera stands at the lane's mouth; in the 13.7 s it backs away and lifts to keep ship and figure in view.
        var camera = new SceneObject(engine, "TeleportCamera");
        camera.Transform.Position = new Vector3(1.2f, 1.7f, 73);
        var lens = new SceneObject(engine, "TeleportLens", camera);
        lens.Transform.LookAt(new Vector3(0, 5.5f, 90));
        SceneSetup.CutSceneLens(lens, 58f, 220f);
        // The clip addresses the lens by its object name and is played on the parent, so renaming
        // TeleportLens means changing both tracks as well.
        var pull = new AnimationClip("teleport pull back", 13.7f)
            .Move("TeleportLens", Vector3.Zero, new Vector3(-0.6f, 2.2f, -4.5f), AnimationCurve.EaseInOut(0, 0, 1, 1))
            .Rotate("TeleportLens", Vector3.UnitX, -6f, 4f, AnimationCurve.EaseInOut(0, 0, 1, 1));
        SceneSetup.PlayOnly(camera, "teleport camera", "pull", pull);
        camera.SetActive(false);

        // The ship is over the clearing before the figure is let down from its belly; it rides in with the ship.
        const float hover = 10.5f;
        var ship = Visitors.Ship(engine, "Spaceship", Clearing + new Vector3(0, hover, 2), arriveFrom: new Vector3(-90, 30, 70), arriveSeconds: 3.2f, bob: 0.1f);
        // Yaw is measured from +z towards +x. The offset is (1.2, -15) in x and z, which gives
        // about 175 degrees and turns the figure to face back down the lane.
        var toCamera = camera.Transform.Position - (Clearing + new Vector3(0, 0, 2));
        // The wait of 3.4 s outlasts the ship's arrival of 3.2 s, and the descent ends at 6.0 s,
        // well within the 13.7 s clip. Change these times together.
        var dark = Visitors.DarkFigure(engine, "DarkNeighbor", Clearing + new Vector3(0, 0, 2), MathF.Atan2(toCamera.X, toCamera.Z) * Rotations.RadToDeg,
            descend: hover - 0.9f, waitSeconds: 3.4f, descendSeconds: 2.6f);
        dark.Transform.SetParent(ship.Transform.Find(Visitors.HullPath));

        var trigger = SceneSetup.Trigger(engine, "TeleportTrigger", TeleportAt, TeleportSize);
        trigger.Add<AudioSource>(s => s.Volume = 1f);
        trigger.Add<TeleportMain>(t =>
        {
            t.animCamera = camera;
            t.DarkNeighbor = dark;
            t.spaceShip = ship;
            t.myCanvas = canvas;
            t.player = player;
            t.shipCome = SoundBank.ShipCome;
            t.neighborDownSpaceShip = SoundBank.NeighborDownSpaceShip;
            t.spaceshipPass = SoundBank.SpaceshipPass;
            t.tension = SoundBank.TensionStart;
        });
    }
}
