using System.Numerics;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// The carryable objects of "Main", each where the puzzle chain first needs it, and a dozen things to throw about
/// the house and the yards. The red and blue keys lie in their chests, the green key under the grave mound, the
/// crowbar in the coffin, the axe and the battery in the shed, the keycard on the water tower's deck and the yellow
/// key in the pump house's small room.
/// </summary>
internal static class MainItems
{
    /// <summary>Where the shed stands in the back yard beyond the fence.</summary>
    public static readonly Vector2 ShedSite = new(10f, 60f);

    /// <summary>Where the graveyard lies, west of the shed: the grave mound's middle.</summary>
    public static readonly Vector2 GraveSite = new(-8f, 60f);

    /// <summary>The foot of the water tower, north-west of the house.</summary>
    public static readonly Vector2 TowerSite = new(-27f, 56f);

    /// <summary>The pump house, north-west beyond the back yard, where the study's window looks out on it.</summary>
    public static readonly Vector2 PumpHouseSite = new(-19f, 70f);

    /// <summary>Every carryable object of the level by name, with what it is.</summary>
    public static readonly (string Name, CarryableKind Kind)[] All =
    [
        ("RedKey", Carryables.RedKey), ("GreenKey", Carryables.GreenKey), ("BlueKey", Carryables.BlueKey), ("YellowKey", Carryables.YellowKey),
        ("Crowbar", Carryables.Crowbar), ("Keycard", Carryables.Keycard), ("Battery", Carryables.Battery), ("axe", Carryables.Axe),
        ("shovel", Carryables.Shovel),
        ("Box1", Carryables.CardboardBox), ("Box2", Carryables.Crate), ("Bottle1", Carryables.WineBottle), ("Bottle2", Carryables.BeerBottle),
        ("Bottle3", Carryables.MilkBottle), ("Can1", Carryables.SodaCan), ("Can2", Carryables.Tin), ("PaintCan", Carryables.PaintTin),
        ("Radio", Carryables.Radio), ("Book1", Carryables.Book1), ("Book2", Carryables.Book2), ("Book3", Carryables.Book3),
    ];

    public static void Build(Engine engine)
    {
        const float storey = NeighboursHouse.StoreyHeight;
        const float kitchenTable = 0.76f, stove = 0.9f, lowTable = 0.42f, sofa = 0.45f, desk = 0.76f;

        // The tools and parts of the puzzle chain.
        Indoors(engine, "RedKey", MainFittings.KitchenChest + new Vector3(0.1f, Fittings.ChestFloor, 0), 30);   // in the kitchen chest
        Indoors(engine, "shovel", new Vector3(-5.6f, 0, 4.5f), 15);                     // storage room, behind the red door
        Indoors(engine, "BlueKey", MainFittings.BedroomChest + new Vector3(-0.1f, Fittings.ChestFloor, 0), -20); // in the west bedroom's chest
        Outdoors(engine, "axe", ShedSite + new Vector2(0.2f, 0.3f), 70);                // on the shed's floor
        Outdoors(engine, "Battery", ShedSite + new Vector2(-0.8f, -0.6f), 10);          // by the shed's doorway
        Outdoors(engine, "GreenKey", GraveSite, 0);                                      // in the pit under the grave mound
        Carryables.Make(engine, "Crowbar", Carryables.Crowbar, BackYard.CoffinAt + new Vector3(0, BackYard.CoffinFloor, 0.3f), 90); // in the coffin
        Carryables.Make(engine, "Keycard", Carryables.Keycard, WaterTower.KeycardAt, 40);          // on a crate on the tower's deck
        Carryables.Make(engine, "YellowKey", Carryables.YellowKey, PumpHouse.YellowKeyAt, 100);    // on the small room's shelf

        // Things to throw.
        Indoors(engine, "Box1", new Vector3(1.7f, 0, -6.6f), 10);                        // hall, by the front door
        Outdoors(engine, "Box2", new Vector2(-3.5f, 29.5f), -15);                         // front garden
        Indoors(engine, "Bottle1", new Vector3(-5.9f, kitchenTable, -4.3f), 0);           // kitchen table
        Street(engine, "Bottle2", new Vector2(-15.5f, 2.8f), 0);                          // the street's edge, near the start
        Indoors(engine, "Bottle3", new Vector3(-8.5f, stove, -1.15f), 0);                 // on the stove
        Indoors(engine, "Can1", new Vector3(-1.6f, storey, 2.2f), 0);                     // first-floor landing
        Indoors(engine, "Can2", new Vector3(-4.9f, kitchenTable, -4.1f), 0);              // kitchen table
        Outdoors(engine, "PaintCan", new Vector2(2.4f, NeighboursHouse.MaxZ + 1.6f), 0);  // back yard, by the back door
        Indoors(engine, "Radio", new Vector3(5.6f, lowTable, -5.75f), 170);               // living room
        Indoors(engine, "Book1", new Vector3(5.2f, sofa, -7.3f), 80);                     // on the sofa
        Indoors(engine, "Book2", new Vector3(3.6f, storey + desk, -7.45f), -10);          // east bedroom desk
        Indoors(engine, "Book3", new Vector3(-5.0f, storey, -4.0f), 25);                  // west bedroom floor
    }

    private static CarryableKind KindOf(string name)
    {
        foreach (var (n, kind) in All)
            if (n == name) return kind;
        throw new ArgumentException($"'{name}' is not one of the level's carryable objects.", nameof(name));
    }

    // In the neighbours' house, in its own frame (y up from the ground floor).
    private static void Indoors(Engine engine, string name, Vector3 local, float yaw) =>
        Carryables.Make(engine, name, KindOf(name), NeighboursHouse.Origin + local, yaw);

    // On the land, at its height there.
    private static void Outdoors(Engine engine, string name, Vector2 at, float yaw) =>
        Carryables.Make(engine, name, KindOf(name), new Vector3(at.X, Grounds.Surface(at.X, at.Y), at.Y), yaw);

    private static void Street(Engine engine, string name, Vector2 at, float yaw) =>
        Carryables.Make(engine, name, KindOf(name), new Vector3(at.X, Grounds.StreetTop, at.Y), yaw);
}
