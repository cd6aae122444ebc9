using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The water tower north-west of the house: a tank on a railed deck high on four legs, and beside it a closed
/// shaft in which the elevator's car rides from the ground to the deck. The shaft opens south at the ground and
/// north onto the deck at the top, so the car is the only way up and nobody steps off it half way; gates shut the
/// deck's gap while the car is away from the top and the shaft's door while it is away from the foot. The call panel
/// in the shaft's foot is the elevator itself, whose object marks the car's lower rest point; "help" beside the
/// shaft's door and another by the deck's gap call the car down. The keycard lies on the deck.
/// </summary>
internal static class WaterTower
{
    /// <summary>The middle of the deck, on the ground.</summary>
    public static Vector3 Origin => new(MainItems.TowerSite.X, MainScene.Ground, MainItems.TowerSite.Y);

    /// <summary>World height of the deck's top, where the car stops.</summary>
    public const float DeckTop = ElevetorLevel.TopHeight;

    public const float DeckHalf = 3f;
    public const string ElevatorName = "Elevator";
    public const string CarName = "ElevatorCar";

    /// <summary>The shaft's inside: 2 m square, south of the deck, in the tower's frame.</summary>
    /// <summary>Where the keycard lies: on a crate on the deck, by the car's gap.</summary>
    public static Vector3 KeycardAt => Origin + new Vector3(-1.7f, DeckTop - MainScene.Ground + 0.5f, -2.2f);

    /// <summary>The car's floor at rest, a step above the shaft's pad.</summary>
    public const float RestAboveGround = 0.08f;

    public const float ShaftHalf = 1f, ShaftZ = -DeckHalf - 0.15f - ShaftHalf, ShaftWall = 0.15f;

    private const string LeverName = "ElevatorLever", TopGateName = "ShaftGate", DoorGateName = "ShaftDoorGate";

    /// <summary>How far the gates slide aside: the deck's east along its rail, the door's west along the shaft.</summary>
    private const float GateSlide = 2.0f;

    private static readonly Lazy<Mesh> TankMesh = new(() => Shapes.Tube("water tank", 14, 0, new Vector2(2.0f), 4.0f, new Vector2(2.0f)));
    private static readonly Lazy<Mesh> TankRoofMesh = new(() => Shapes.Tube("water tank roof", 14, 0, new Vector2(2.2f), 1.1f, Vector2.Zero));

    public static void Build(Engine engine)
    {
        var b = new Build(engine);
        var tower = b.Group("WaterTower", null, Origin);
        float deck = DeckTop - MainScene.Ground;
        var steel = Looks.Plain("tower steel", new Color(0.3f, 0.31f, 0.33f));
        var timber = Looks.DarkWood(new Color(0.55f, 0.5f, 0.46f));
        var warm = new Color(1f, 0.74f, 0.46f);

        // Legs, braces seen only (they start out of reach), the deck and the tank on its north half.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (-1, 1), (1, 1)])
        {
            var foot = new Vector3(x * (DeckHalf - 0.3f), 0, z * (DeckHalf - 0.3f));
            b.Span(tower, "TowerLeg", foot + new Vector3(-0.18f, 0, -0.18f), foot + new Vector3(0.18f, deck - 0.3f, 0.18f), steel);
        }
        for (int level = 0; level < 3; level++)
        {
            float y = 4f + level * 7.5f;
            foreach (var (at, along) in (ReadOnlySpan<(Vector3, bool)>)[(new(0, y, -(DeckHalf - 0.3f)), true), (new(0, y, DeckHalf - 0.3f), true), (new(-(DeckHalf - 0.3f), y, 0), false), (new(DeckHalf - 0.3f, y, 0), false)])
                b.Box(tower, "TowerBrace", at, along ? new Vector3(2 * DeckHalf - 0.6f, 0.12f, 0.1f) : new Vector3(0.1f, 0.12f, 2 * DeckHalf - 0.6f), steel, collide: false);
        }
        b.Span(tower, "TowerDeck", new Vector3(-DeckHalf, deck - 0.3f, -DeckHalf), new Vector3(DeckHalf, deck, DeckHalf), timber, tag: "floor");
        var tankLook = Looks.DarkWood(new Color(0.5f, 0.42f, 0.36f));
        var tank = b.Visual(tower, "WaterTank", TankMesh.Value, tankLook, new Vector3(0, deck, 0.9f));
        tank.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(3.8f, 4f, 3.8f);
            c.Center = new Vector3(0, 2f, 0);
        });
        b.Visual(tower, "WaterTankRoof", TankRoofMesh.Value, steel, new Vector3(0, deck + 4f, 0.9f));
        // A red lamp on the tank's top, the way such towers are marked at night.
        b.Box(tower, "TowerBeacon", new Vector3(0, deck + 5.25f, 0.9f), new Vector3(0.3f, 0.3f, 0.3f), Looks.Glow("beacon", new Color(1f, 0.15f, 0.1f), 1.6f), collide: false);

        // The rail round the deck; only the gap onto the car is open.
        Rail(b, tower, "DeckRail", new Vector3(-DeckHalf, deck, DeckHalf - 0.08f), new Vector3(DeckHalf, deck, DeckHalf), steel);
        Rail(b, tower, "DeckRail", new Vector3(-DeckHalf, deck, -DeckHalf), new Vector3(-DeckHalf + 0.08f, deck, DeckHalf), steel);
        Rail(b, tower, "DeckRail", new Vector3(DeckHalf - 0.08f, deck, -DeckHalf), new Vector3(DeckHalf, deck, DeckHalf), steel);
        Rail(b, tower, "DeckRail", new Vector3(-DeckHalf, deck, -DeckHalf), new Vector3(-ShaftHalf - ShaftWall, deck, -DeckHalf + 0.08f), steel);
        Rail(b, tower, "DeckRail", new Vector3(ShaftHalf + ShaftWall, deck, -DeckHalf), new Vector3(DeckHalf, deck, -DeckHalf + 0.08f), steel);

        // The shaft: closed on all sides but its door at the foot (south) and its gap at the top (north), and roofed.
        float top = deck + 2.6f, door = 2.4f;
        float sx0 = -ShaftHalf, sx1 = ShaftHalf, sz0 = ShaftZ - ShaftHalf, sz1 = ShaftZ + ShaftHalf;
        var sheet = Looks.Brick();
        b.Span(tower, "ShaftWall", new Vector3(sx0 - ShaftWall, 0, sz0 - ShaftWall), new Vector3(sx0, top, sz1 + ShaftWall), sheet);
        b.Span(tower, "ShaftWall", new Vector3(sx1, 0, sz0 - ShaftWall), new Vector3(sx1 + ShaftWall, top, sz1 + ShaftWall), sheet);
        b.Span(tower, "ShaftWall", new Vector3(sx0, door, sz0 - ShaftWall), new Vector3(sx1, top, sz0), sheet);
        b.Span(tower, "ShaftWall", new Vector3(sx0, 0, sz1), new Vector3(sx1, deck, sz1 + ShaftWall), sheet);
        b.Span(tower, "ShaftRoof", new Vector3(sx0 - ShaftWall, top, sz0 - ShaftWall), new Vector3(sx1 + ShaftWall, top + 0.15f, sz1 + ShaftWall), steel);

        // A concrete pad under the shaft and before its door; the car rests a step above it.
        b.Span(tower, "ShaftPad", new Vector3(sx0 - 0.8f, -0.2f, sz0 - 1.8f), new Vector3(sx1 + 0.8f, 0.04f, sz1), Looks.Plaster(new Color(0.6f, 0.6f, 0.58f)), tag: "floor");

        // The car: a steel floor whose top is its object's height, riding from the rest point to the deck.
        var rest = new Vector3(0, RestAboveGround, ShaftZ);
        var car = new SceneObject(engine, CarName, tower);
        car.Transform.LocalPosition = rest;
        car.Add<RigidBody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        car.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.7f, 0.2f, 1.7f);
            c.Center = new Vector3(0, -0.1f, 0);
        });
        var carSteel = Looks.Plain("car steel", new Color(0.45f, 0.46f, 0.44f));
        Fittings.Part(car, "CarFloor", new Vector3(0, -0.1f, 0), new Vector3(1.7f, 0.2f, 1.7f), carSteel);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.82f, -0.82f), (0.82f, -0.82f), (-0.82f, 0.82f), (0.82f, 0.82f)])
            Fittings.Part(car, "CarPost", new Vector3(x, 0.5f, z), new Vector3(0.06f, 1f, 0.06f), Looks.Plain("car yellow", new Color(0.8f, 0.62f, 0.1f)));

        // The elevator at the rest point; its collider is the call panel on the shaft's west wall, in reach from the car.
        var elevator = new SceneObject(engine, ElevatorName, tower);
        elevator.Transform.LocalPosition = rest;
        var panelAt = new Vector3(sx0 + 0.06f, 1.3f, 0.45f);
        elevator.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.12f, 0.4f, 0.3f);
            c.Center = panelAt;
        });
        b.Box(elevator, "ElevatorPanel", panelAt, new Vector3(0.12f, 0.4f, 0.3f), Looks.Plain("panel", new Color(0.2f, 0.22f, 0.2f)), collide: false);
        b.Box(elevator, "ElevatorPanelLamp", panelAt + new Vector3(0.065f, 0.12f, 0), new Vector3(0.01f, 0.06f, 0.06f), Looks.Glow("panel lamp", new Color(0.3f, 1f, 0.35f), 1.2f), collide: false);
        Fittings.Part(elevator, LeverName, panelAt + new Vector3(0.08f, -0.05f, 0), new Vector3(0.03f, 0.16f, 0.03f), Looks.Plain("lever red", new Color(0.6f, 0.08f, 0.05f)));
        // Two gates keep people out of the empty shaft: the deck's gap is shut while the car is not coming up or
        // standing there, and the shaft's door while it is, so nobody waits under it.
        Gate(engine, elevator, TopGateName, new Vector3(0, deck - RestAboveGround, -DeckHalf + 0.1f - ShaftZ), 1.2f, 2.3f);
        Gate(engine, elevator, DoorGateName, new Vector3(-GateSlide, -RestAboveGround, sz0 - ShaftWall - 0.06f - ShaftZ), 2.3f, 2.35f);
        elevator.Add<Animator>(a => a.Controller = TripController());
        elevator.Add<ElevetorLevel>(e => e.DownObj = car);

        // "help" at the foot, beside the shaft's door, and one in the car itself, in a niche at its north-east
        // corner that only opens to the car: a call made from the deck would send the car away from under a
        // player who then has no way down.
        Help(b, tower, new Vector3(sx1 + ShaftWall + 0.45f, 1.3f, sz0 - ShaftWall - 0.04f), 0);
        Niche(car, "CarHelpPlate", new Vector3(0.55f, 1.2f, 0.8f), new Vector3(0.5f, 0.8f, 0.04f), carSteel);
        Niche(car, "CarHelpWing", new Vector3(0.31f, 1.2f, 0.68f), new Vector3(0.04f, 0.8f, 0.2f), carSteel);
        Help(b, car, new Vector3(0.55f, 1.1f, 0.74f), 0, moving: true);

        // The crate by the gap that the keycard lies on, under the deck's lamp.
        b.Box(tower, "DeckCrate", KeycardAt - Origin - new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), Looks.DarkWood(new Color(0.85f, 0.72f, 0.55f)));
        b.Span(tower, "DeckLampPost", new Vector3(-2.24f, deck, -1.24f), new Vector3(-2.16f, deck + 2.12f, -1.16f), steel);
        b.Box(tower, "DeckLamp", new Vector3(-2.2f, deck + 2.2f, -1.2f), new Vector3(0.14f, 0.18f, 0.14f), Looks.Glow("deck lamp", warm, 1.3f), collide: false);
        b.Lamp(tower, "DeckLight", new Vector3(-2.0f, deck + 2.0f, -1.7f), warm, 7f, 1.3f);
        b.Box(tower, "ShaftLamp", new Vector3(0, door + 0.15f, sz0 - ShaftWall - 0.1f), new Vector3(0.3f, 0.08f, 0.12f), Looks.Glow("shaft lamp", warm, 1.3f), collide: false);
        b.Lamp(tower, "ShaftLight", new Vector3(0, door - 0.2f, sz0 - 0.6f), warm, 6f, 1.1f);
    }

    // A sliding gate of bars hung from the elevator, whose bool "open" drives it; its collider stands
    // <paramref name="guard"/> high, above what anyone jumps.
    private static void Gate(Engine engine, SceneObject elevator, string name, Vector3 local, float height, float guard)
    {
        var gate = new SceneObject(engine, name, elevator);
        gate.Transform.LocalPosition = local;
        const float w = 2 * ShaftHalf;
        gate.Add<RigidBody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        gate.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(w, guard, 0.06f);
            c.Center = new Vector3(0, guard / 2, 0);
        });
        var yellow = Looks.Plain("gate yellow", new Color(0.8f, 0.62f, 0.1f));
        for (float y = 0.15f; y < height; y += 0.55f)
            Fittings.Part(gate, "GateBar", new Vector3(0, y, 0), new Vector3(w, 0.06f, 0.04f), yellow);
        Fittings.Part(gate, "GateBar", new Vector3(0, height - 0.03f, 0), new Vector3(w, 0.06f, 0.04f), yellow);
        foreach (float x in (ReadOnlySpan<float>)[-w / 2 + 0.03f, 0, w / 2 - 0.03f])
            Fittings.Part(gate, "GatePost", new Vector3(x, height / 2, 0), new Vector3(0.05f, height, 0.05f), yellow);
    }

    // The bool "open": the trip up throws the panel's lever, slides the deck's gate aside and the door's across;
    // the trip down puts all three back.
    private static AnimatorController TripController()
    {
        var c = new AnimatorController("elevator").AddBool("open", false);
        var shape = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var east = new Vector3(GateSlide, 0, 0);
        c.AddState("shut");
        c.AddState("open", new AnimationClip("elevator open", Fittings.SwingSeconds).Rotate(LeverName, Vector3.UnitZ, 0, 70, shape)
            .Move(TopGateName, Vector3.Zero, east, shape).Move(DoorGateName, Vector3.Zero, east, shape));
        c.AddState("closing", new AnimationClip("elevator close", Fittings.SwingSeconds).Rotate(LeverName, Vector3.UnitZ, 70, 0, shape)
            .Move(TopGateName, east, Vector3.Zero, shape).Move(DoorGateName, east, Vector3.Zero, shape));
        c.SetDefaultState("shut");
        c.FindState("shut")!.To("open", 0).WhenTrue("open");
        c.FindState("open")!.To("closing", 0).WhenFalse("open");
        c.FindState("closing")!.To("open", 0).WhenTrue("open");
        return c;
    }

    // A solid part of the car: it rides with it and stops the view.
    private static void Niche(SceneObject car, string name, Vector3 centre, Vector3 size, Material look) =>
        Fittings.Part(car, name, centre, size, look).Add<BoxCollider>(c => c.Size = size);

    // A red button facing west (yaw 90) or south (yaw 0), its sign above it, in the parent's space.
    private static void Help(Build b, SceneObject parent, Vector3 at, float yaw, bool moving = false)
    {
        var facing = yaw == 0 ? -Vector3.UnitZ : -Vector3.UnitX;
        var size = yaw == 0 ? new Vector3(0.22f, 0.22f, 0.08f) : new Vector3(0.08f, 0.22f, 0.22f);
        var button = b.Box(parent, ElevetorLevel.HelpName, at, size, Looks.Glow("help button", new Color(0.9f, 0.15f, 0.1f), 0.9f));
        // One that rides with the car is drawn on its own, not batched where it was built.
        if (moving) button.Get<MeshRenderer>()!.Static = false;
        var sign = new SceneObject(b.Engine, "HelpSign", parent);
        sign.Transform.LocalPosition = at + new Vector3(0, 0.27f, 0) + facing * 0.045f;
        if (yaw != 0) sign.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        sign.Add<SpriteRenderer>(s => s.Sprite = PumpSigns.Help);
    }

    // A rail from corner to corner at deck level: posts and two bars to see, and a collider well above the top bar
    // so that nobody jumps over it, not even from the crate.
    private static void Rail(Build b, SceneObject parent, string name, Vector3 min, Vector3 max, Material look)
    {
        const float height = 1.2f, guard = 2.3f;
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max) + new Vector3(0, height, 0);
        var body = new SceneObject(b.Engine, name, parent);
        body.Transform.LocalPosition = (lo + hi) * 0.5f + new Vector3(0, (guard - height) * 0.5f, 0);
        body.Add<BoxCollider>(c => c.Size = hi - lo + new Vector3(0, guard - height, 0));
        b.Span(parent, name + "Top", new Vector3(lo.X, lo.Y + height - 0.06f, lo.Z), new Vector3(hi.X, lo.Y + height, hi.Z), look, collide: false);
        b.Span(parent, name + "Mid", new Vector3(lo.X, lo.Y + 0.58f, lo.Z), new Vector3(hi.X, lo.Y + 0.63f, hi.Z), look, collide: false);
        float length = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
        int posts = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(lo, new Vector3(hi.X, lo.Y, hi.Z), i / (float)(posts - 1));
            b.Span(parent, name + "Post", p - new Vector3(0.03f, 0, 0.03f), p + new Vector3(0.05f, height, 0.05f), look, collide: false);
        }
    }
}
