using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The pump house north-west of the neighbours' house, beyond the back yard, where the study's window looks out on it: a brick hut with
/// three valve wheels on its back wall under the water gauge, and at its east end a small room behind a key-locked
/// door that no key opens; the access button beside that door opens it once the three valves are open. The yellow
/// key lies inside. The study's note with the valves' order lies on the study's desk.
/// </summary>
internal static class PumpHouse
{
    /// <summary>The hut's middle at floor level; its door faces south, towards the houses.</summary>
    public static Vector3 Origin => new(MainItems.PumpHouseSite.X, MainScene.Ground, MainItems.PumpHouseSite.Y);

    public const float HalfWidth = 3f, HalfDepth = 2.25f, WallHeight = 2.8f, Wall = 0.2f;

    /// <summary>The wall between the valve room and the small room, along z.</summary>
    public const float PartitionX = 1.2f;

    public const string SmallRoomDoor = "SmallRoomDoor";

    private const float ShelfTop = 0.9f;

    /// <summary>Where the yellow key lies: on the small room's shelf.</summary>
    public static Vector3 YellowKeyAt => Origin + new Vector3(HalfWidth - Wall - 0.18f, ShelfTop, 1.0f);
    public const string AccessButton = "AccessButton";

    /// <summary>The wheels along the back wall, in the hut's frame: valve 1, 2 and 3 from west to east.</summary>
    public static readonly float[] ValveX = [-2.2f, -1.0f, 0.2f];
    public const float ValveHeight = 1.15f;

    private static readonly Lazy<Mesh> WheelMesh = new(Wheel);
    private static readonly Lazy<Mesh> RoofMesh = new(() => Shapes.GableRoof("pump house roof", 2 * HalfWidth, 2 * HalfDepth, 1.1f, 0.3f));
    private static readonly Lazy<Mesh> GableMesh = new(() => Shapes.Gable("pump house gable", 2 * HalfDepth, 1.1f, Wall));

    public static void Build(Engine engine, SceneObject player)
    {
        var b = new Build(engine);
        var hut = b.Group("PumpHouse", null, Origin);
        var brick = Looks.PaleBrick();
        var iron = Looks.Plain("pipe iron", new Color(0.22f, 0.24f, 0.26f));
        var warm = new Color(1f, 0.72f, 0.42f);
        float ix = HalfWidth - Wall, iz = HalfDepth - Wall / 2;

        b.Span(hut, "PumpHouseFloor", new Vector3(-HalfWidth, -0.3f, -HalfDepth), new Vector3(HalfWidth, 0.02f, HalfDepth), Looks.Plaster(new Color(0.55f, 0.55f, 0.55f)), tag: "floor");
        b.Wall(hut, "PumpHouseSouthWall", true, -iz, -HalfWidth, HalfWidth, 0, WallHeight, Wall, brick, [Opening.Door(-1.6f, 1.2f), Opening.Window(-0.1f, 0.9f)], Looks.Glass());
        b.Wall(hut, "PumpHouseNorthWall", true, iz, -HalfWidth, HalfWidth, 0, WallHeight, Wall, brick, []);
        b.Wall(hut, "PumpHouseWestWall", false, -ix - Wall / 2, -iz + Wall / 2, iz - Wall / 2, 0, WallHeight, Wall, brick, []);
        b.Wall(hut, "PumpHouseEastWall", false, ix + Wall / 2, -iz + Wall / 2, iz - Wall / 2, 0, WallHeight, Wall, brick, [Opening.Window(0, 0.9f)], Looks.Glass());
        b.Wall(hut, "PumpHousePartition", false, PartitionX, -iz + Wall / 2, iz - Wall / 2, 0, WallHeight, 0.12f, brick, [Opening.Door(-0.9f, 1.0f)]);
        b.Span(hut, "PumpHouseCeiling", new Vector3(-HalfWidth, WallHeight, -HalfDepth), new Vector3(HalfWidth, WallHeight + 0.1f, HalfDepth), Looks.Plaster(new Color(0.5f, 0.5f, 0.5f)));
        var roofing = Looks.DarkWood(new Color(0.3f, 0.27f, 0.28f));
        b.Visual(hut, "PumpHouseRoof", RoofMesh.Value, roofing, new Vector3(0, WallHeight + 0.1f, 0));
        b.Visual(hut, "PumpHouseGable", GableMesh.Value, brick, new Vector3(-HalfWidth + Wall / 2, WallHeight + 0.1f, 0));
        b.Visual(hut, "PumpHouseGable", GableMesh.Value, brick, new Vector3(HalfWidth - Wall / 2, WallHeight + 0.1f, 0));

        // The main that feeds the valves, along the back wall, and a pipe up through the roof to the tower.
        float back = HalfDepth - Wall;
        b.Span(hut, "WaterMain", new Vector3(-ix, 0.42f, back - 0.22f), new Vector3(PartitionX - 0.06f, 0.58f, back - 0.06f), iron, collide: false);
        b.Span(hut, "RiserPipe", new Vector3(-ix + 0.05f, 0.42f, back - 0.22f), new Vector3(-ix + 0.21f, WallHeight + 0.6f, back - 0.06f), iron, collide: false);

        var wheelLook = ItemMeshes.Material("valve wheel");
        var wheels = new valve[3];
        for (int i = 0; i < 3; i++)
        {
            float x = ValveX[i];
            b.Span(hut, "ValveRiser", new Vector3(x - 0.05f, 0.58f, back - 0.19f), new Vector3(x + 0.05f, ValveHeight - 0.08f, back - 0.09f), iron, collide: false);
            b.Box(hut, "ValveBody", new Vector3(x, ValveHeight, back - 0.14f), new Vector3(0.2f, 0.2f, 0.2f), iron, collide: false);
            wheels[i] = Valve(b, hut, (valves)i, new Vector3(x, ValveHeight, back - 0.3f), wheelLook);
            Sign(engine, hut, $"ValveNumber{i + 1}", PumpSigns.ValveNumber(i + 1), new Vector3(x, ValveHeight + 0.45f, back - 0.01f), 0);
        }

        // The gauge over the middle wheel, so each turn shows on it.
        var gauge = new SceneObject(engine, "WaterGauge", hut);
        gauge.Transform.LocalPosition = new Vector3(ValveX[1], 2.15f, back - 0.01f);
        var sprite = gauge.Add<SpriteRenderer>();
        gauge.Add<ValveController>(c =>
        {
            (c.valve1, c.valve2, c.valve3) = (wheels[0], wheels[1], wheels[2]);
            c.waterLevelSprite = sprite;
            c.waterLevel0 = PumpSigns.GaugeLevel(0);
            c.waterLevel1 = PumpSigns.GaugeLevel(1);
            c.waterLevel2 = PumpSigns.GaugeLevel(2);
            c.waterLevel3 = PumpSigns.GaugeLevel(3);
        });

        // The small room's door, key-locked for good: only the access button beside it opens it. It swings out into
        // the valve room, towards its front wall, and leaves the small room clear.
        var door = Fittings.Door(engine, hut, SmallRoomDoor, new Vector3(PartitionX, 0, -0.9f), -90, 1.0f, Looks.DarkWood(new Color(0.95f, 0.78f, 0.2f)), lockeded: true);
        float face = PartitionX - 0.06f;
        var button = b.Box(hut, AccessButton, new Vector3(face - 0.03f, 1.3f, 0.15f), new Vector3(0.06f, 0.16f, 0.16f), Looks.Glow("access button", new Color(0.95f, 0.75f, 0.1f), 0.7f));
        b.Box(hut, "AccessButtonPlate", new Vector3(face - 0.005f, 1.3f, 0.15f), new Vector3(0.01f, 0.3f, 0.3f), iron, collide: false);
        button.Add<YellowKeyOpenBTN>(y =>
        {
            y.player = player.Get<FpsRaycast>()!;
            y.yellowDoor = door;
        });
        var error = Sign(engine, hut, "WaterErrorMessage", PumpSigns.Error, new Vector3(face - 0.01f, 1.85f, 0.15f), 90);
        var access = Sign(engine, hut, "WaterAccessMessage", PumpSigns.Access, new Vector3(face - 0.01f, 1.85f, 0.15f), 90);
        access.SetActive(false);
        var info = new SceneObject(engine, "WaterLevelInfo", hut);
        info.Add<WaterLevelInfo>(w => (w.errorMessage, w.accesMessage) = (error, access));

        // The small room: a shelf by its window, for the yellow key.
        b.Span(hut, "SmallRoomShelf", new Vector3(ix - 0.35f, ShelfTop - 0.05f, 0.5f), new Vector3(ix, ShelfTop, 1.8f), Looks.Plaster(new Color(0.85f, 0.82f, 0.75f)));
        b.Span(hut, "SmallRoomShelfLeg", new Vector3(ix - 0.33f, 0, 1.7f), new Vector3(ix - 0.27f, ShelfTop - 0.05f, 1.76f), Looks.DarkWood(), collide: false);

        // A bulb in each room and one over the door, which is what the study's window sees at night.
        var bulb = Looks.Glow("pump house bulb", warm, 1.4f);
        b.Box(hut, "PumpHouseBulb", new Vector3(-1.0f, WallHeight - 0.25f, 0), new Vector3(0.1f, 0.12f, 0.1f), bulb, collide: false);
        b.Lamp(hut, "PumpHouseLight", new Vector3(-1.0f, WallHeight - 0.4f, -0.2f), warm, 6f, 1.0f);
        b.Box(hut, "SmallRoomBulb", new Vector3(2.05f, WallHeight - 0.2f, 0.6f), new Vector3(0.08f, 0.1f, 0.08f), bulb, collide: false);
        b.Lamp(hut, "SmallRoomLight", new Vector3(2.05f, WallHeight - 0.4f, 0.6f), warm, 3.5f, 0.7f);
        b.Box(hut, "PumpHouseDoorLamp", new Vector3(-0.75f, 2.45f, -HalfDepth - 0.08f), new Vector3(0.16f, 0.2f, 0.12f), bulb, collide: false);
        b.Lamp(hut, "PumpHouseDoorLight", new Vector3(-0.75f, 2.3f, -HalfDepth - 0.5f), warm, 7f, 1.3f);
        // Each room's lamp lights its own room; the one over the door, outside, keeps its range.
        float wallX = HalfWidth - Wall / 2, wallZ = HalfDepth - Wall / 2;
        Geometry.Build.HoldLights(hut,
            (new Vector3(-wallX, -0.1f, -wallZ), new Vector3(PartitionX, WallHeight, wallZ)),
            (new Vector3(PartitionX, -0.1f, -wallZ), new Vector3(wallX, WallHeight, wallZ)));
    }

    /// <summary>The note with the valves' order, lying on the study's desk (in the house's frame).</summary>
    public static void StudyNote(Engine engine, SceneObject house)
    {
        var note = new SceneObject(engine, "ValveNote", house);
        note.Transform.LocalPosition = new Vector3(6.55f, NeighboursHouse.StoreyHeight + 0.765f, 7.3f);
        // Flat on the desk, its top edge away from the chair.
        note.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        note.Add<SpriteRenderer>(s =>
        {
            s.Sprite = PumpSigns.StudyNote;
            s.Color = new Color(0.8f, 0.78f, 0.74f);
        });
    }

    // A wheel that turns on its trigger: the collider the player aims at is the wheel's own, named as its valve.
    private static valve Valve(Build b, SceneObject hut, valves which, Vector3 at, Material look)
    {
        string name = which switch { valves.valve1 => valve.Wheel1, valves.valve2 => valve.Wheel2, _ => valve.Wheel3 };
        string trigger = which switch { valves.valve1 => "open", valves.valve2 => "open2", _ => "open3" };
        var obj = new SceneObject(b.Engine, name, hut);
        obj.Transform.LocalPosition = at;
        obj.Add<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.1f));
        var wheel = new SceneObject(b.Engine, "Wheel", obj);
        // It turns, so it is drawn on its own.
        wheel.Add<MeshRenderer>(r =>
        {
            r.Mesh = WheelMesh.Value;
            r.Material = look;
        });
        var controller = new AnimatorController($"{name} wheel").AddTrigger(trigger);
        controller.AddState("still");
        controller.AddState("turn", new AnimationClip($"{name} turn", 1.2f).Rotate("Wheel", Vector3.UnitZ, 0, 360, AnimationCurve.EaseInOut(0, 0, 1, 1)));
        controller.SetDefaultState("still");
        controller.FindState("still")!.To("turn", 0).WhenTriggered(trigger);
        controller.FindState("turn")!.To("still", 0).AfterExitTime(1f);
        obj.Add<Animator>(a => a.Controller = controller);
        return obj.Add<valve>(v => v.myValve = which);
    }

    // A red hand wheel facing -z: a rim of eight bars, two spokes across and a hub.
    private static Mesh Wheel()
    {
        var parts = new ItemMeshes.Parts();
        const float r = 0.21f, bar = 0.045f;
        float side = 2 * r * MathF.Tan(MathF.PI / 8) + 0.01f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var at = new Vector3(MathF.Cos(a * MathF.PI / 180) * r, MathF.Sin(a * MathF.PI / 180) * r, 0);
            parts.Add(Shapes.Box(new Vector3(bar, side, bar)), ItemMeshes.Swatch.RedMetal, at, new Vector3(0, 0, a));
        }
        parts.Add(Shapes.Box(new Vector3(2 * r, 0.03f, 0.03f)), ItemMeshes.Swatch.RedMetal, Vector3.Zero, new Vector3(0, 0, 45));
        parts.Add(Shapes.Box(new Vector3(2 * r, 0.03f, 0.03f)), ItemMeshes.Swatch.RedMetal, Vector3.Zero, new Vector3(0, 0, -45));
        parts.Add(Shapes.Box(new Vector3(0.08f, 0.08f, 0.08f)), ItemMeshes.Swatch.Iron, new Vector3(0, 0, 0.02f));
        return parts.Build("valve wheel");
    }

    private static SceneObject Sign(Engine engine, SceneObject parent, string name, Sprite sprite, Vector3 at, float yaw)
    {
        var obj = new SceneObject(engine, name, parent);
        obj.Transform.LocalPosition = at;
        if (yaw != 0) obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        obj.Add<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Color = new Color(0.85f, 0.85f, 0.85f);
        });
        return obj;
    }
}
