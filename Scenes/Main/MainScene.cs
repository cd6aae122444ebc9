using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// "Main", the level: a street at night between the player's home to the south and the neighbours' house to the
/// north. It builds the land and the two houses, the things the player can carry, the points the game reads (the
/// player's start, the home point, the patrol and the neighbours' start points), the player, the two neighbours,
/// the screen, and the managers with their references.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    public const string TerrainName = "Terrain";

    /// <summary>World height of the street and the ground floors.</summary>
    public const float Ground = 12.79f;

    /// <summary>The street's surface, a little proud of the land.</summary>
    public const float StreetTop = Grounds.StreetTop;

    /// <summary>World height of the neighbours' first floor.</summary>
    public const float FirstFloor = Ground + NeighboursHouse.StoreyHeight;

    /// <summary>World height of the floor of the neighbours' basement.</summary>
    public const float BasementFloor = Ground + Basement.Floor;

    /// <summary>The player starts on the street, west of the houses, looking east along it.</summary>
    public static readonly Vector3 PlayerStart = new(-20f, Grounds.StreetTop + PlayerRig.OriginAboveGround + 0.05f, 0f);

    public const float PlayerStartYaw = 90f;

    /// <summary>
    /// Patrol points in the house's frame: three in rooms that are never locked, the rest round the sides and the
    /// back. None lies in front of the house or level with its front half, so a walk from one to another, or into
    /// the house, goes by the back door and round the back, and the front garden and the front rooms stay quiet
    /// enough to get in by. Point 1 stays in the ground-floor hall and point 4 on the first floor: tests use them so.
    /// </summary>
    private static readonly Vector3[] PatrolPoints =
    [
        new(-0.5f, 0, 5.0f),                             // ground-floor hall, by the back door
        new(-6.5f, 0, -1.8f),                            // kitchen
        new(-13f, 0, 6f),                                // west yard
        new(-1.0f, NeighboursHouse.StoreyHeight, 5.5f),  // first-floor hall
        new(-6f, 0, 11f),                                // behind the house, west
        new(6f, 0, 11f),                                 // behind the house, east
        new(20f, 0, 7f),                                 // east of the house
        new(16f, 0, 11f),                                // north-east
        new(-18f, 0, 12f),                               // north-west
        new(-24f, 0, 10f),                               // far west
        new(24f, 0, 10f),                                // far east
        new(-32f, 0, 9f),                                // the west field
        new(32f, 0, 9f),                                 // the east field
        new(0f, 0, 12f),                                 // out from the back door
    ];

    /// <summary>
    /// Where the neighbours may start, in the house's frame; both start on one of them. Out in the fields, so a
    /// player coming up the front path has a while before either is near the house, and off the patrol points, so
    /// the first thing each does is walk.
    /// </summary>
    private static readonly Vector3[] NeighbourStarts =
    [
        new(-35f, 0, 6f),
        new(35f, 0, 6f),
        new(-28f, 0, 6f),
    ];

    public static void Build(Engine engine)
    {
        // Moonlight is the blue that reaches everything; the lamps are the only warm light.
        SceneSetup.Night(engine, new Color(0.05f, 0.08f, 0.19f), new Color(0.05f, 0.075f, 0.16f), 0.036f, new Color(0.13f, 0.15f, 0.26f));

        var b = new Build(engine);
        Grounds.Build(b);
        var homeHouse = HomeHouse.Build(b);
        var house = NeighboursHouse.Build(b);
        Rooms.Build(b, house);
        HomeFurnishing.Build(b, homeHouse);
        WindowGlass.Build(engine, house);
        MainFittings.Build(engine, house, homeHouse);
        MainItems.Build(engine);
        Padlocks.Build(engine, house);
        BackYard.Build(engine);
        BackYard.Hint(b, house);
        Basement.Build(engine, house);
        HomeBoard.Build(engine);

        var points = b.Group("Points", null, Vector3.Zero);
        var playerStart = b.Point(points, "PlayerStart", PlayerStart, PlayerStartYaw);
        var home = b.Point(points, "HomePoint", HomeHouse.HomePoint);
        var patrolGroup = b.Group("PatrolPoints", points, NeighboursHouse.Origin);
        var patrol = new Transform[PatrolPoints.Length];
        for (int i = 0; i < patrol.Length; i++) patrol[i] = OnTheLand(b.Point(patrolGroup, $"PatrolPoint{i + 1}", PatrolPoints[i]).Transform);
        var startGroup = b.Group("NeighborStarts", points, NeighboursHouse.Origin);
        var starts = new Transform[NeighbourStarts.Length];
        for (int i = 0; i < starts.Length; i++) starts[i] = OnTheLand(b.Point(startGroup, $"NeighborStart{i + 1}", NeighbourStarts[i]).Transform);

        var hud = Hud.Build(engine);
        var player = PlayerRig.Build(engine, PlayerStart, PlayerStartYaw, hud);
        MainFittings.Beds(engine, house, player);
        MainFittings.Watchers(engine, house, player);
        Garage.Build(engine, house, player);
        PumpHouse.Build(engine, player);
        PumpHouse.StudyNote(engine, house);
        WaterTower.Build(engine);
        NeighboursHouse.HoldLightsToRooms(house);

        // The first neighbour is the one the player's parts and the hiding places watch.
        var first = NeighbourFigure.Build(engine, "Neighbor", "NeighborHead", starts[0].Position, 180, player, home, patrol);
        var second = NeighbourFigure.Build(engine, "Neighbor2", "Neighbor2Head", starts[0].Position, 180, player, home, patrol);
        PlayerRig.CaughtCamera(player).neighborHead = FindBelow(first, "NeighborHead");

        // The neighbours' chase reads what lies under the player, so the probe goes where the player goes.
        var checker = new SceneObject(engine, "GroundChecker");
        checker.Add<Follow>(f => f.Target = player);
        checker.Add<GroundCheckerRay>();

        var managerObj = new SceneObject(engine, "GameManager");
        var ads = managerObj.Add<InterstitialAds>(a => a.Content = HouseAd.Content);
        managerObj.Add<GameManager>(m =>
        {
            m.neighbor = first;
            m.neighbor2 = second;
            m.player = player;
            m.caughtPanel = hud.CaughtPanel;
            m.fader = hud.Fader;
            m.Script1 = first.Get<Neighbor>()!;
            m.Script2 = second.Get<Neighbor>()!;
            m.mobileAdsExample = ads;
            m.neighborStartPoint = starts;
            m.playerStartPoint = playerStart.Transform;
        });

        var audioObj = new SceneObject(engine, "AudioManager");
        var effects = audioObj.Add<AudioSource>(s => s.Volume = 1f);
        audioObj.Add<AudioManager>(a => Catalogue(a, effects));

        SceneSetup.Ambience(engine, 0.55f, [SoundBank.NightWindCrickets, SoundBank.NightWindOwl]);
        MainCutScenes.Build(engine);
    }

    // The sound manager's catalogue, clip for clip from the bank.
    private static void Catalogue(AudioManager a, AudioSource source)
    {
        a.audioSource = source;
        a.doorSound = SoundBank.DoorSound;
        a.chestSound = SoundBank.ChestSound;
        a.breakingGlassSound = SoundBank.BreakingGlassSound;
        a.bearTrapSound = SoundBank.BearTrapSound;
        a.FreakSound = SoundBank.FreakSound;
        a.valveSound = SoundBank.ValveSound;
        a.LockeddoorSound = SoundBank.LockeddoorSound;
        a.KeyOpenSound = SoundBank.KeyOpenSound;
        a.CameraDetect = SoundBank.CameraDetect;
        a.electricityON = SoundBank.ElectricityOn;
        a.electricityOFF = SoundBank.ElectricityOff;
        a.elevatorMoveSound = SoundBank.ElevatorMoveSound;
        a.elevatorStartSound = SoundBank.ElevatorStartSound;
        a.elevatorStopSound = SoundBank.ElevatorStopSound;
        a.leverSound = SoundBank.LeverSound;
        a.neighborBreath = SoundBank.NeighborBreath;
        a.neighborHit = SoundBank.NeighborHit;
        a.neighborFallHit = SoundBank.NeighborFallHit;
        a.chaseSound = SoundBank.ChaseSound;
        a.impactWood = SoundBank.ImpactWood;
        a.diggingSound = SoundBank.DiggingSound;
        a.errorSound = SoundBank.ErrorSound;
        a.accessSound = SoundBank.AccessSound;
        a.keycardSound = SoundBank.KeycardSound;
        a.shipCome = SoundBank.ShipCome;
        a.tensionStart = SoundBank.TensionStart;
        a.darktensionStart = SoundBank.DarkTensionStart;
        a.button = SoundBank.Button;
        a.bell = SoundBank.Bell;
    }

    // A point outside the house stands on the land, which rolls away from the flat ground round the house.
    private static Transform OnTheLand(Transform point)
    {
        var at = point.Position;
        bool indoors = at.X > NeighboursHouse.MinX && at.X < NeighboursHouse.MaxX && at.Z > NeighboursHouse.MinZ && at.Z < NeighboursHouse.MaxZ;
        if (!indoors) point.Position = new Vector3(at.X, Grounds.Surface(at.X, at.Z), at.Z);
        return point;
    }

    private static SceneObject FindBelow(SceneObject root, string name) =>
        FindBelowOrNull(root, name) ?? throw new InvalidOperationException($"'{root.Name}' has no part named '{name}'.");

    private static SceneObject? FindBelowOrNull(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            var found = FindBelowOrNull(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
