using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The garage built against the neighbours' house's east wall, its doorway to the south shut by a steel gate that
/// slides up between two tall guide posts. The lever in the workshop next door raises it; inside hangs the power
/// box that wants the shed's battery.
/// </summary>
internal static class Garage
{
    // The garage's outside, world coordinates; its west wall is the house's east wall.
    public const float X0 = NeighboursHouse.MaxX, X1 = 15.4f, Z0 = 41.0f, Z1 = 47.6f;
    public const float Height = 3.6f, Wall = 0.2f;

    /// <summary>The doorway in the south wall and the gate that shuts it, which rises to the lever's height.</summary>
    public const float DoorWest = 10.4f, DoorEast = 14.0f, DoorHeight = 3.0f;

    public const float GateWidth = 3.8f, GateHeight = 3.1f, GateThickness = 0.08f;

    /// <summary>The gate's foot in the middle of its width, where its moving part's pivot stands shut.</summary>
    public static readonly Vector3 GateAt = new((DoorWest + DoorEast) * 0.5f, MainScene.Ground, Z0 - 0.2f);

    /// <summary>The power box on the back wall inside, at chest height.</summary>
    public static readonly Vector3 PowerBoxAt = new(12.2f, MainScene.Ground + 1.45f, Z1 - Wall - 0.12f);

    /// <summary>The lever on the workshop's east wall, in the house's frame, beside the window that looks into the garage.</summary>
    public static readonly Vector3 LeverAt = new(NeighboursHouse.HalfWidth - NeighboursHouse.OuterWall - 0.1f, 1.25f, 2.95f);

    // The lever holds its moving part at this turn all the way up, so the gate's pieces are laid out against it.
    private static readonly Quaternion Held = Rotations.Euler(90f, 180f, 180f);

    private static readonly Lazy<Mesh> BulbMesh = new(() => Shapes.Ellipsoid("garage bulb", new Vector3(0.06f, 0.08f, 0.06f), 8, 6));

    public static void Build(Engine engine, SceneObject house, SceneObject player)
    {
        var b = new Build(engine);
        var garage = b.Group("Garage", null, Vector3.Zero);
        Shell(b, garage);
        var gate = Gate(b, garage);
        WorkshopLever(b, house, player, gate);
        BatteryBox(b, garage);
        // The garage's own lamp lights the garage, not the workshop through the wall it shares with the house.
        Geometry.Build.HoldLights(garage, (new Vector3(X0, MainScene.Ground - 0.1f, Z0 + Wall / 2), new Vector3(X1 - Wall / 2, MainScene.Ground + Height, Z1 - Wall / 2)));
    }

    private static void Shell(Build b, SceneObject garage)
    {
        float g = MainScene.Ground;
        var brick = Looks.PaleBrick();
        var concrete = Looks.Plaster(new Color(0.55f, 0.55f, 0.55f));
        b.Wall(garage, "GarageSouthWall", true, Z0 + Wall * 0.5f, X0, X1, g, Height, Wall, brick, [new Opening(DoorWest, DoorEast, 0, DoorHeight, false)]);
        b.Wall(garage, "GarageNorthWall", true, Z1 - Wall * 0.5f, X0, X1, g, Height, Wall, brick, []);
        b.Wall(garage, "GarageEastWall", false, X1 - Wall * 0.5f, Z0 + Wall, Z1 - Wall, g, Height, Wall, brick, [Opening.Window(44.3f, 1.2f)], Looks.Glass());
        b.Span(garage, "GarageRoof", new Vector3(X0, g + Height, Z0 - 0.3f), new Vector3(X1 + 0.25f, g + Height + 0.15f, Z1 + 0.25f), Looks.DarkWood(new Color(0.3f, 0.28f, 0.3f)));
        b.Span(garage, "GarageFloor", new Vector3(X0, g - 0.3f, Z0 + Wall), new Vector3(X1 - Wall, g + 0.02f, Z1 - Wall), concrete);
        // An oil stain and a workbench: a garage, not a box.
        b.Span(garage, "GarageOilStain", new Vector3(11.4f, g + 0.021f, 43.2f), new Vector3(13.0f, g + 0.023f, 45.4f), Looks.Plain("oil stain", new Color(0.08f, 0.08f, 0.09f)), collide: false);
        var wood = Looks.DarkWood(new Color(0.5f, 0.38f, 0.28f));
        b.Span(garage, "GarageBench", new Vector3(X1 - Wall - 0.7f, g, 42.2f), new Vector3(X1 - Wall, g + 0.9f, 44.0f), wood);
        b.Span(garage, "GarageTyre", new Vector3(9.3f, g + 0.02f, 46.3f), new Vector3(10.0f, g + 0.24f, 47.0f), Looks.Plain("tyre rubber", new Color(0.06f, 0.06f, 0.06f)));

        // The guide posts the gate runs up between, and the beam over them: tall enough to hold it raised.
        var steel = Looks.Plain("gate steel", new Color(0.3f, 0.31f, 0.33f));
        float top = g + GateHeight + 4.0f + 0.3f;
        float pz0 = GateAt.Z - 0.1f, pz1 = Z0;
        b.Span(garage, "GateGuide", new Vector3(GateAt.X - GateWidth * 0.5f - 0.2f, g, pz0), new Vector3(GateAt.X - GateWidth * 0.5f, top, pz1), steel);
        b.Span(garage, "GateGuide", new Vector3(GateAt.X + GateWidth * 0.5f, g, pz0), new Vector3(GateAt.X + GateWidth * 0.5f + 0.2f, top, pz1), steel);
        b.Span(garage, "GateHead", new Vector3(GateAt.X - GateWidth * 0.5f - 0.3f, top, pz0), new Vector3(GateAt.X + GateWidth * 0.5f + 0.3f, top + 0.25f, pz1), steel, collide: false);

        // A lamp over the doorway outside, so the gate reads from the front garden at night.
        var porch = new Color(1f, 0.78f, 0.5f);
        b.Span(garage, "GarageDoorLampArm", new Vector3(GateAt.X - 0.03f, g + DoorHeight + 0.3f, GateAt.Z - 0.45f), new Vector3(GateAt.X + 0.03f, g + DoorHeight + 0.35f, Z0), steel, collide: false);
        b.Visual(garage, "GarageDoorLampBulb", BulbMesh.Value, Looks.Glow("bulb", porch, 1.4f), new Vector3(GateAt.X, g + DoorHeight + 0.22f, GateAt.Z - 0.45f));
        b.Lamp(garage, "GarageDoorLamp", new Vector3(GateAt.X, g + DoorHeight, GateAt.Z - 0.9f), porch, 7f, 1.0f);

        var light = new Color(1f, 0.86f, 0.62f);
        b.Visual(garage, "GarageBulb", BulbMesh.Value, Looks.Glow("bulb", light, 1.5f), PowerBoxAt + new Vector3(0, 1.1f, 0.0f));
        b.Lamp(garage, "GarageLight", PowerBoxAt + new Vector3(0, 1.0f, -0.4f), light, 7f, 1.3f);
    }

    /// <summary>
    /// The gate's moving part: a pivot at the foot of the gate held at the lever's turn from the start, its pieces
    /// laid out in the world's axes against that turn, so it looks the same before, while and after it rises.
    /// </summary>
    private static SceneObject Gate(Build b, SceneObject garage)
    {
        var pivot = new SceneObject(b.Engine, "GarageGate");
        pivot.Transform.Position = GateAt;
        pivot.Transform.Rotation = Held;
        var undo = Quaternion.Inverse(Held);
        var size = new Vector3(GateWidth, GateHeight, GateThickness);
        var centre = new Vector3(0, GateHeight * 0.5f, 0);
        pivot.Add<BoxCollider>(c =>
        {
            c.Size = Abs(Vector3.Transform(size, undo));
            c.Center = Vector3.Transform(centre, undo);
        });
        // Shut, it bars the way in; raised, the doorway is free.
        pivot.Add<NavObstacle>();

        var steel = Looks.Plain("gate sheet", new Color(0.42f, 0.44f, 0.46f));
        var rib = Looks.Plain("gate rib", new Color(0.26f, 0.27f, 0.29f));
        var rust = Looks.Plain("gate rust", new Color(0.38f, 0.2f, 0.12f));
        void Piece(string name, Vector3 at, Vector3 extent, Material m)
        {
            var part = Fittings.Part(pivot, name, Vector3.Transform(at, undo), extent, m);
            part.Transform.LocalRotation = undo;
        }
        Piece("GateSheet", centre, size, steel);
        // Ribs across it on the outside, a rusty foot rail, and a handle.
        for (int i = 1; i <= 6; i++)
            Piece("GateRib", new Vector3(0, i * GateHeight / 7f, -GateThickness * 0.5f - 0.01f), new Vector3(GateWidth - 0.04f, 0.05f, 0.02f), rib);
        Piece("GateFoot", new Vector3(0, 0.08f, -GateThickness * 0.5f - 0.012f), new Vector3(GateWidth - 0.04f, 0.16f, 0.024f), rust);
        Piece("GateHandle", new Vector3(0, 0.45f, -GateThickness * 0.5f - 0.05f), new Vector3(0.5f, 0.04f, 0.04f), rib);
        return pivot;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The lever on the workshop wall: a plate, and a handle that swings down on the trigger "open".</summary>
    private static void WorkshopLever(Build b, SceneObject house, SceneObject player, SceneObject gate)
    {
        var iron = Looks.Plain("lever iron", new Color(0.22f, 0.22f, 0.24f));
        var plate = Looks.Plain("lever plate", new Color(0.55f, 0.5f, 0.2f));
        b.Box(house, "WorkshopLeverPlate", LeverAt + new Vector3(0.07f, 0, 0), new Vector3(0.03f, 0.42f, 0.22f), plate, collide: false);
        // A caged lamp over it, so the lever shows from the workshop's door.
        var light = new Color(1f, 0.8f, 0.55f);
        b.Visual(house, "WorkshopLeverBulb", BulbMesh.Value, Looks.Glow("bulb", light, 1.4f), LeverAt + new Vector3(0.02f, 0.65f, 0));
        b.Lamp(house, "WorkshopLeverLight", LeverAt + new Vector3(-0.3f, 0.6f, 0), light, 5f, 0.9f);

        var lever = new SceneObject(b.Engine, "WorkshopLever", house);
        lever.Transform.LocalPosition = LeverAt;
        lever.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.14f, 0.5f, 0.22f);
            c.Center = new Vector3(0, 0.12f, 0);
        });
        var controller = new AnimatorController("workshop lever").AddTrigger("open");
        controller.AddState("up");
        controller.AddState("down", new AnimationClip("workshop lever pull", 0.5f).Rotate("WorkshopLeverHandle", Vector3.UnitX, 0, 140f, AnimationCurve.EaseInOut(0, 0, 1, 1)));
        controller.SetDefaultState("up");
        controller.AddAnyStateTransition("down", 0).WhenTriggered("open");
        lever.Add<Animator>(a => a.Controller = controller);

        var handle = new SceneObject(b.Engine, "WorkshopLeverHandle", lever);
        handle.Transform.LocalPosition = new Vector3(-0.02f, 0, 0);
        Fittings.Part(handle, "LeverRod", new Vector3(-0.02f, 0.17f, 0), new Vector3(0.035f, 0.34f, 0.035f), iron);
        Fittings.Part(handle, "LeverGrip", new Vector3(-0.02f, 0.36f, 0), new Vector3(0.06f, 0.1f, 0.06f), Looks.Plain("lever grip", new Color(0.7f, 0.1f, 0.06f)));
        Fittings.Part(handle, "LeverHub", Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), iron);

        lever.Add<Scripts.Lever>(l =>
        {
            l.pRay = player.Get<FpsRaycast>()!;
            l.DownObj = gate;
            l.playerObj = player;
        });
    }

    /// <summary>
    /// The power box: a grey cabinet under its own bulb with a yellow bolt on its door and an empty battery tray; the
    /// battery that goes in shows in the tray with a green lamp beside it.
    /// </summary>
    private static void BatteryBox(Build b, SceneObject garage)
    {
        var grey = Looks.Plain("power box grey", new Color(0.5f, 0.53f, 0.5f));
        var dark = Looks.Plain("power box inside", new Color(0.05f, 0.05f, 0.06f));
        var yellow = Looks.Glow("warning yellow", new Color(0.95f, 0.78f, 0.1f), 0.25f);

        var box = new SceneObject(b.Engine, "PowerBox", garage);
        box.Transform.Position = PowerBoxAt;
        var size = new Vector3(0.56f, 0.7f, 0.2f);
        box.Add<BoxCollider>(c => c.Size = size);
        b.Box(box, "PowerBoxCabinet", Vector3.Zero, size, grey, collide: false);
        // The bolt: two slanted bars on the upper door.
        var upper = new Vector3(0, 0.17f, -size.Z * 0.5f - 0.004f);
        b.Box(box, "PowerBoxSign", upper, new Vector3(0.22f, 0.2f, 0.004f), yellow, collide: false);
        var ink = Looks.Plain("sign black", new Color(0.05f, 0.05f, 0.05f));
        foreach (var (at, extent, turn) in (ReadOnlySpan<(Vector3, Vector3, float)>)
                 [(new(0.02f, 0.045f, 0), new(0.03f, 0.09f, 0.004f), -25f), (new(0, 0, 0), new(0.08f, 0.025f, 0.004f), 0f), (new(-0.02f, -0.045f, 0), new(0.03f, 0.09f, 0.004f), -25f)])
        {
            var bar = b.Box(box, "PowerBoxBolt", upper + at + new Vector3(0, 0, -0.003f), extent, ink, collide: false);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        }
        // The tray, open to the front, below the sign.
        var tray = new Vector3(0, -0.15f, -size.Z * 0.5f - 0.003f);
        b.Box(box, "PowerBoxTray", tray, new Vector3(0.34f, 0.24f, 0.006f), dark, collide: false);
        b.Box(box, "PowerBoxLamp", new Vector3(0.21f, 0.28f, -size.Z * 0.5f - 0.006f), new Vector3(0.04f, 0.04f, 0.01f), Looks.Glow("power lamp red", new Color(1f, 0.12f, 0.06f), 1.6f), collide: false);

        var shown = new SceneObject(b.Engine, "PowerBoxBattery", box);
        shown.Transform.LocalPosition = tray;
        Fittings.Part(shown, "BatteryCase", new Vector3(0, -0.01f, -0.06f), new Vector3(0.26f, 0.17f, 0.12f), Looks.Plain("battery case", new Color(0.12f, 0.12f, 0.13f)));
        Fittings.Part(shown, "BatteryLabel", new Vector3(0, 0.0f, -0.121f), new Vector3(0.2f, 0.06f, 0.002f), yellow);
        Fittings.Part(shown, "BatteryPlus", new Vector3(0.07f, 0.09f, -0.06f), new Vector3(0.04f, 0.02f, 0.04f), Looks.Plain("terminal red", new Color(0.7f, 0.1f, 0.06f)));
        Fittings.Part(shown, "BatteryMinus", new Vector3(-0.07f, 0.09f, -0.06f), new Vector3(0.04f, 0.02f, 0.04f), Looks.Plain("terminal black", new Color(0.1f, 0.1f, 0.1f)));
        Fittings.Part(shown, "PowerOnLamp", new Vector3(0.14f, 0.43f, -0.009f), new Vector3(0.04f, 0.04f, 0.01f), Looks.Glow("power lamp green", new Color(0.2f, 1f, 0.3f), 2f));

        box.Add<Scripts.PowerBox>(p =>
        {
            p.normalBattery = Padlocks.Find(b.Engine, Scripts.PowerBox.BatteryName);
            p.showBattery = shown;
        });
    }
}
