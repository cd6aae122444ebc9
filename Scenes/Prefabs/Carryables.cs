using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// What a carryable object is made of: its mesh, its icon, its weight and the box the interaction ray and the
/// physics see. The box is a little more generous than the mesh for the small things, so a key on a table can be
/// aimed at; it never reaches below the mesh, so the object rests where it is put.
/// </summary>
public sealed record CarryableKind(string IconName, Func<Mesh> Mesh, float Mass, Vector3 Box);

/// <summary>
/// The objects the player can pick up, carry and throw, and the one way they are made: a mesh in the item
/// palette, a dynamic rigid body, a box collider the interaction ray can hit, and <see cref="Obj"/> with the
/// name of its icon.
/// </summary>
public static class Carryables
{
    // A carried object's throw adds force × step ÷ mass to its speed, and a full charge is 1400: at about a kilogram
    // and more a full throw flies at 20 to 28 m/s, a quick tap drops it at the player's feet.
    private const float Light = 1.0f;
    private const float Heavy = 1.5f;

    private static readonly Vector3 BookSize1 = new(0.17f, 0.035f, 0.23f);
    private static readonly Vector3 BookSize2 = new(0.15f, 0.03f, 0.21f);
    private static readonly Vector3 BookSize3 = new(0.16f, 0.045f, 0.24f);

    private static readonly Dictionary<string, Mesh> Meshes = [];

    public static readonly CarryableKind RedKey = new(ItemIcons.RedKey, () => ItemMeshes.Key(ItemMeshes.Swatch.RedMetal), Light, new(0.17f, 0.04f, 0.08f));
    public static readonly CarryableKind GreenKey = new(ItemIcons.GreenKey, () => ItemMeshes.Key(ItemMeshes.Swatch.GreenMetal), Light, new(0.17f, 0.04f, 0.08f));
    public static readonly CarryableKind BlueKey = new(ItemIcons.BlueKey, () => ItemMeshes.Key(ItemMeshes.Swatch.BlueMetal), Light, new(0.17f, 0.04f, 0.08f));
    public static readonly CarryableKind YellowKey = new(ItemIcons.YellowKey, () => ItemMeshes.Key(ItemMeshes.Swatch.YellowMetal), Light, new(0.17f, 0.04f, 0.08f));
    public static readonly CarryableKind Crowbar = new(ItemIcons.Crowbar, ItemMeshes.Crowbar, Heavy, new(0.6f, 0.04f, 0.16f));
    public static readonly CarryableKind Keycard = new(ItemIcons.Keycard, ItemMeshes.Keycard, Light, new(0.12f, 0.03f, 0.08f));
    public static readonly CarryableKind Battery = new(ItemIcons.Battery, ItemMeshes.Battery, Heavy, new(0.26f, 0.2f, 0.17f));
    public static readonly CarryableKind Axe = new(ItemIcons.Axe, ItemMeshes.Axe, Heavy, new(0.72f, 0.05f, 0.2f));
    public static readonly CarryableKind Shovel = new(ItemIcons.Shovel, ItemMeshes.Shovel, Heavy, new(1.26f, 0.05f, 0.22f));

    public static readonly CarryableKind CardboardBox = new(ItemIcons.Box1, ItemMeshes.CardboardBox, Light, new(0.32f, 0.24f, 0.26f));
    public static readonly CarryableKind Crate = new(ItemIcons.Box2, ItemMeshes.Crate, Heavy, new(0.3f, 0.22f, 0.21f));
    public static readonly CarryableKind WineBottle = new(ItemIcons.Bottle1, ItemMeshes.WineBottle, Light, new(0.08f, 0.3f, 0.08f));
    public static readonly CarryableKind BeerBottle = new(ItemIcons.Bottle2, ItemMeshes.BeerBottle, Light, new(0.07f, 0.235f, 0.07f));
    public static readonly CarryableKind MilkBottle = new(ItemIcons.Bottle3, ItemMeshes.MilkBottle, Light, new(0.085f, 0.225f, 0.085f));
    public static readonly CarryableKind SodaCan = new(ItemIcons.Can1, ItemMeshes.SodaCan, Light, new(0.07f, 0.12f, 0.07f));
    public static readonly CarryableKind Tin = new(ItemIcons.Can2, ItemMeshes.Tin, Light, new(0.08f, 0.11f, 0.08f));
    public static readonly CarryableKind PaintTin = new(ItemIcons.PaintCan, ItemMeshes.PaintTin, Heavy, new(0.17f, 0.18f, 0.17f));
    public static readonly CarryableKind Radio = new(ItemIcons.Radio, ItemMeshes.Radio, Heavy, new(0.3f, 0.19f, 0.11f));
    public static readonly CarryableKind Book1 = new(ItemIcons.Book1, () => ItemMeshes.Book(ItemMeshes.Swatch.BookRed, BookSize1), Light, BookSize1);
    public static readonly CarryableKind Book2 = new(ItemIcons.Book2, () => ItemMeshes.Book(ItemMeshes.Swatch.BookBlue, BookSize2), Light, BookSize2);
    public static readonly CarryableKind Book3 = new(ItemIcons.Book3, () => ItemMeshes.Book(ItemMeshes.Swatch.BookGreen, BookSize3), Light, BookSize3);

    /// <summary>
    /// Makes a carryable object of that name standing at <paramref name="position"/> (what it rests on), turned by
    /// <paramref name="yaw"/> degrees, below <paramref name="parent"/> if given. Its mesh is made once per process.
    /// </summary>
    public static SceneObject Make(Engine engine, string name, CarryableKind kind, Vector3 position, float yaw = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(engine, name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshOf(kind);
            r.Material = ItemMeshes.Material(name);
        });
        obj.Add<RigidBody>(b =>
        {
            b.Mass = kind.Mass;
            b.Drag = 0.05f;
            b.AngularDrag = 0.4f;
            b.ContinuousCollision = true;
        });
        obj.Add<BoxCollider>(c =>
        {
            c.Size = kind.Box;
            c.Center = new Vector3(0, kind.Box.Y * 0.5f, 0);
        });
        obj.Add<Obj>(o => o.iconName = kind.IconName);
        return obj;
    }

    private static Mesh MeshOf(CarryableKind kind)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(kind.IconName, out var mesh)) Meshes[kind.IconName] = mesh = kind.Mesh();
            return mesh;
        }
    }
}
