using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The red, green and blue padlocks, each hanging from a hasp on the hall side of its key-locked door, at the
/// door's free edge, and the key manager that opens them. A padlock is a loose part of its own, not of the door's
/// leaf, so that once opened it can drop to the floor while the leaf swings away behind it.
/// </summary>
internal static class Padlocks
{
    /// <summary>Height of a padlock's middle above its floor.</summary>
    public const float Height = 1.12f;

    /// <summary>Each padlock in the house's frame: the red on the storage room, the green on the workshop, the blue on the study.</summary>
    public static readonly Vector3 Red = new(-2.385f, Height, 4.5f);
    public static readonly Vector3 Green = new(2.385f, Height, 5.0f);
    public static readonly Vector3 Blue = new(2.385f, NeighboursHouse.StoreyHeight + Height, 5.0f);

    public static void Build(Engine engine, SceneObject house)
    {
        var b = new Build(engine);
        var red = Padlock(b, house, "RedKeyLock", Red, -1, ItemColour(0.86f, 0.16f, 0.12f));
        var green = Padlock(b, house, "GreenKeyLock", Green, 1, ItemColour(0.2f, 0.7f, 0.26f));
        var blue = Padlock(b, house, "BlueKeyLock", Blue, 1, ItemColour(0.22f, 0.42f, 0.95f));

        new SceneObject(engine, "KeyManager").Add<KeyManager>(m =>
        {
            (m.redKey, m.redLock, m.redDoor) = (Find(engine, "RedKey"), red, Door(engine, "RedDoor"));
            (m.GreenKey, m.GreenLock, m.greenDoor) = (Find(engine, "GreenKey"), green, Door(engine, "GreenDoor"));
            (m.BlueKey, m.BlueLock, m.blueDoor) = (Find(engine, "BlueKey"), blue, Door(engine, "BlueDoor"));
            m.YellowKey = FindOrNull(engine, "YellowKey");
        });
    }

    private static Material ItemColour(float r, float g, float b) => Looks.Plain("padlock paint", new Color(r, g, b));

    /// <summary>
    /// A padlock at <paramref name="local"/> before a hall wall that lies towards <paramref name="side"/> (-1 for the
    /// west wall's doors, +1 for the east wall's): a painted body with its keyhole to the hall, a steel shackle
    /// through a staple on the jamb. The object carries the collider the ray names.
    /// </summary>
    private static SceneObject Padlock(Build b, SceneObject house, string name, Vector3 local, int side, Material paint)
    {
        var steel = Looks.Plain("padlock steel", new Color(0.62f, 0.62f, 0.6f));
        // The hasp is the wall's: a plate on the jamb with the staple the shackle runs through. It stays when the lock drops.
        float wallFace = local.X + side * 0.035f;
        b.Box(house, name + "Hasp", new Vector3(wallFace, local.Y + 0.1f, local.Z + 0.04f), new Vector3(0.01f, 0.16f, 0.1f), steel, collide: false);

        var padlock = new SceneObject(b.Engine, name, house);
        padlock.Transform.LocalPosition = local;
        padlock.Add<BoxCollider>(c => c.Size = new Vector3(0.07f, 0.16f, 0.11f));
        Fittings.Part(padlock, name + "Body", new Vector3(0, -0.025f, 0), new Vector3(0.05f, 0.09f, 0.09f), paint);
        Fittings.Part(padlock, name + "Keyhole", new Vector3(-side * 0.026f, -0.04f, 0), new Vector3(0.004f, 0.025f, 0.012f), Looks.Plain("keyhole", new Color(0.03f, 0.03f, 0.03f)));
        Fittings.Part(padlock, name + "ShackleL", new Vector3(0, 0.045f, -0.03f), new Vector3(0.014f, 0.06f, 0.014f), steel);
        Fittings.Part(padlock, name + "ShackleR", new Vector3(0, 0.045f, 0.03f), new Vector3(0.014f, 0.06f, 0.014f), steel);
        Fittings.Part(padlock, name + "ShackleTop", new Vector3(0, 0.075f, 0), new Vector3(0.014f, 0.014f, 0.074f), steel);
        return padlock;
    }

    private static DoorStandard Door(Engine engine, string name) =>
        Find(engine, name).Get<DoorStandard>() ?? throw new InvalidOperationException($"'{name}' is not a door.");

    internal static SceneObject Find(Engine engine, string name) =>
        FindOrNull(engine, name) ?? throw new InvalidOperationException($"'Main' has no object named '{name}' yet.");

    internal static SceneObject? FindOrNull(Engine engine, string name)
    {
        foreach (var o in engine.Objects)
            if (o.Name == name) return o;
        return null;
    }
}
