using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The house's moving fittings: hinged doors and chest lids. Every part that swings is drawn by a renderer that is
/// not static, so it moves with its animation.
/// </summary>
public static class Fittings
{
    /// <summary>A door's leaf is named after its door, so a script can find each one.</summary>
    public static string LeafName(string door) => door + "Leaf";

    public static string LidName(string chest) => chest + "Lid";
    public const float DoorLeafHeight = 2.26f;
    public const float LeafThickness = 0.05f;

    /// <summary>Degrees a door leaf turns open: toward the object's +z, away from the side it is approached from.</summary>
    public const float OpenAngle = -92f;
    public const float SwingSeconds = 0.7f;

    /// <summary>
    /// A hinged door in a doorway <paramref name="width"/> wide whose middle at floor level is the object's position;
    /// the leaf spans the object's x, hinged at its -x edge, and swings toward its +z. Its leaf is the child tagged
    /// "Door". A key-locked door's leaf blocks the neighbours' paths while it is shut; a plain one moves as a kinematic
    /// body, out of the navigation bake, so the neighbours walk at it and their ray opens it.
    /// </summary>
    public static DoorStandard Door(Engine engine, SceneObject parent, string name, Vector3 local, float yaw, float width,
        Material paint, bool lockeded = false, bool open = false)
    {
        var door = new SceneObject(engine, name, parent);
        door.Transform.LocalPosition = local;
        door.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        door.Add<Animator>(a => a.Controller = SwingController(name, LeafName(name), Vector3.UnitY, OpenAngle, open));

        float leafWidth = width - 0.03f;
        var leaf = new SceneObject(engine, LeafName(name), door) { Tag = "Door" };
        leaf.Transform.LocalPosition = new Vector3(-width * 0.5f + 0.015f, 0, 0);
        leaf.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(leafWidth, DoorLeafHeight, LeafThickness);
            c.Center = new Vector3(leafWidth * 0.5f, DoorLeafHeight * 0.5f + 0.01f, 0);
        });
        if (lockeded) leaf.Add<NavObstacle>();
        else leaf.Add<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });

        // Four sunk panels on each face and a brass knob on both sides.
        Part(leaf, "Panel", new Vector3(leafWidth * 0.5f, DoorLeafHeight * 0.5f + 0.01f, 0), new Vector3(leafWidth, DoorLeafHeight, LeafThickness), paint);
        var shade = Darker(paint, 0.7f);
        foreach (float face in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var (x, y, h) in (ReadOnlySpan<(float, float, float)>)[(0.28f, 0.55f, 0.7f), (0.72f, 0.55f, 0.7f), (0.28f, 1.55f, 0.9f), (0.72f, 1.55f, 0.9f)])
                Part(leaf, "Inset", new Vector3(leafWidth * x, y, face * (LeafThickness * 0.5f + 0.004f)), new Vector3(leafWidth * 0.34f, h, 0.008f), shade);
        var brass = Looks.Plain("brass", new Color(0.62f, 0.5f, 0.26f));
        Part(leaf, "Knob", new Vector3(leafWidth - 0.09f, 1.02f, 0), new Vector3(0.06f, 0.06f, LeafThickness + 0.12f), brass);
        return door.Add<DoorStandard>(d =>
        {
            d.type = DoorStandard.TYPE.Door;
            d.Lockeded = lockeded;
        });
    }

    /// <summary>
    /// A chest on the floor at the object's position, its lid hinged at the back (the object's +z) and the front
    /// facing -z. Things put "inside" rest on its floor at <see cref="ChestFloor"/> above the object.
    /// </summary>
    public static DoorStandard Chest(Engine engine, SceneObject? parent, string name, Vector3 local, float yaw)
    {
        const float w = 0.9f, d = 0.55f, h = 0.5f;
        var chest = new SceneObject(engine, name, parent);
        chest.Transform.LocalPosition = local;
        chest.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        chest.Add<Animator>(a => a.Controller = SwingController(name, LidName(name), Vector3.UnitX, 105f, false));
        var wood = Looks.DarkWood(new Color(0.55f, 0.38f, 0.24f));
        var iron = Looks.Plain("iron band", new Color(0.16f, 0.16f, 0.17f));
        const float wall = 0.04f;
        // The press must name the chest itself: the front board, what a player faces, is the chest's own collider.
        // The rest are its children, so the inside stays open to the player's ray once the lid is up.
        chest.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(w, h, wall);
            c.Center = new Vector3(0, h * 0.5f, -d * 0.5f + wall * 0.5f);
        });
        Part(chest, "Front", new Vector3(0, h * 0.5f, -d * 0.5f + wall * 0.5f), new Vector3(w, h, wall), wood);
        Solid(chest, "Bottom", new Vector3(0, ChestFloor * 0.5f, 0), new Vector3(w, ChestFloor, d), wood);
        Solid(chest, "Back", new Vector3(0, h * 0.5f, d * 0.5f - wall * 0.5f), new Vector3(w, h, wall), wood);
        Solid(chest, "SideL", new Vector3(-w * 0.5f + wall * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d - 2 * wall), wood);
        Solid(chest, "SideR", new Vector3(w * 0.5f - wall * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d - 2 * wall), wood);
        Part(chest, "Band", new Vector3(0, h * 0.5f, -d * 0.5f - 0.003f), new Vector3(0.06f, h, 0.01f), iron);
        var lid = new SceneObject(engine, LidName(name), chest);
        lid.Transform.LocalPosition = new Vector3(0, h, d * 0.5f);
        Solid(lid, "LidBoard", new Vector3(0, 0.04f, -d * 0.5f), new Vector3(w + 0.02f, 0.08f, d + 0.02f), wood);
        Part(lid, "LidBand", new Vector3(0, 0.04f, -d - 0.012f), new Vector3(0.08f, 0.1f, 0.01f), iron);
        return chest.Add<DoorStandard>(s => s.type = DoorStandard.TYPE.Chest);
    }

    /// <summary>
    /// A walk-in cupboard whose object stands on the floor in the middle of its inside, the door at its +z. The
    /// object carries the trigger volume that fills the inside; the single slatted door, hinged at the -x edge,
    /// swings out on the animator's bool "open". The neighbour waits a metre in front of it.
    /// </summary>
    public static Cupboard Cupboard(Engine engine, SceneObject parent, string name, Vector3 local, float yaw)
    {
        const float w = 1.1f, d = 0.9f, h = 2.15f, t = 0.04f;
        var obj = new SceneObject(engine, name, parent);
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        string leafName = name + "Door";
        obj.Add<Animator>(a => a.Controller = SwingController(name, leafName, Vector3.UnitY, -100f, false, "open"));
        obj.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(w - 0.1f, 2.0f, d - 0.1f);
            c.Center = new Vector3(0, 1.0f, 0);
            c.IsTrigger = true;
        });
        var wood = Looks.DarkWood(new Color(0.5f, 0.36f, 0.26f));
        Solid(obj, "Back", new Vector3(0, h * 0.5f, -d * 0.5f - t * 0.5f), new Vector3(w + 2 * t, h, t), wood);
        Solid(obj, "SideL", new Vector3(-w * 0.5f - t * 0.5f, h * 0.5f, 0), new Vector3(t, h, d), wood);
        Solid(obj, "SideR", new Vector3(w * 0.5f + t * 0.5f, h * 0.5f, 0), new Vector3(t, h, d), wood);
        Solid(obj, "Top", new Vector3(0, h + t * 0.5f, 0), new Vector3(w + 2 * t, t, d + 2 * t), wood);
        Solid(obj, "Cornice", new Vector3(0, h + t + 0.04f, 0.02f), new Vector3(w + 0.16f, 0.08f, d + 0.14f), wood);

        var door = new SceneObject(engine, leafName, obj);
        door.Transform.LocalPosition = new Vector3(-w * 0.5f - t, 0, d * 0.5f + t * 0.5f);
        float leafW = w + 2 * t - 0.01f;
        // The door keeps the player in, but it is no "Door": the cupboard answers any press within its reach.
        door.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(leafW, h - 0.04f, t);
            c.Center = new Vector3(leafW * 0.5f, h * 0.5f, 0);
        });
        Part(door, "StileL", new Vector3(0.04f, h * 0.5f, 0), new Vector3(0.08f, h - 0.04f, t), wood);
        Part(door, "StileR", new Vector3(leafW - 0.04f, h * 0.5f, 0), new Vector3(0.08f, h - 0.04f, t), wood);
        Part(door, "RailTop", new Vector3(leafW * 0.5f, h - 0.08f, 0), new Vector3(leafW, 0.12f, t), wood);
        Part(door, "RailBottom", new Vector3(leafW * 0.5f, 0.1f, 0), new Vector3(leafW, 0.16f, t), wood);
        Part(door, "RailMiddle", new Vector3(leafW * 0.5f, 1.0f, 0), new Vector3(leafW, 0.1f, t), wood);
        // Louvred slats with gaps between them: from inside, the room shows in strips.
        for (float y = 0.22f; y < h - 0.16f; y += 0.085f)
        {
            if (MathF.Abs(y - 1.0f) < 0.07f) continue;
            var slat = Part(door, "Slat", new Vector3(leafW * 0.5f, y, 0), new Vector3(leafW - 0.14f, 0.04f, 0.012f), wood);
            slat.Transform.LocalEulerAngles = new Vector3(-35, 0, 0);
        }
        Part(door, "Knob", new Vector3(leafW - 0.1f, 1.05f, t * 0.5f + 0.025f), new Vector3(0.04f, 0.04f, 0.05f), Looks.Plain("brass", new Color(0.62f, 0.5f, 0.26f)));

        var wait = new SceneObject(engine, name + "WaitPoint", obj);
        wait.Transform.LocalPosition = new Vector3(0, 0, d * 0.5f + 1.0f);
        return obj.Add<Cupboard>(c => c.neighborWaitPoint = wait.Transform);
    }

    private static SceneObject Solid(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var obj = Part(parent, name, centre, size, material);
        obj.Add<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>Height above the floor at which the shrunken player's body comes to rest: the hiding spot under a bed.</summary>
    public const float HiddenRestHeight = 0.116f;

    /// <summary>
    /// The hiding behaviour of a bed whose frame spans <paramref name="min"/> to <paramref name="max"/> on the floor:
    /// one trigger volume over the bed and a strip beside it on the <paramref name="side"/> (+1 east, -1 west), where
    /// the player stands to press; the hiding spot under the middle of the frame; the neighbour's place beside it.
    /// </summary>
    public static Bed Bed(Engine engine, SceneObject parent, string name, Vector3 min, Vector3 max, float side, SceneObject player)
    {
        var obj = new SceneObject(engine, name, parent);
        var mid = (min + max) * 0.5f;
        obj.Transform.LocalPosition = new Vector3(mid.X, min.Y, mid.Z);
        float halfX = (max.X - min.X) * 0.5f;
        const float strip = 1.1f;
        obj.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(2 * halfX + strip, 2.0f, max.Z - min.Z);
            c.Center = new Vector3(side * strip * 0.5f, 1.0f, 0);
            c.IsTrigger = true;
        });
        var spot = new SceneObject(engine, name + "HidingSpot", obj);
        spot.Transform.LocalPosition = new Vector3(0, HiddenRestHeight, 0);
        var wait = new SceneObject(engine, name + "WaitPos", obj);
        wait.Transform.LocalPosition = new Vector3(side * (halfX + 0.8f), 0, 0);
        return obj.Add<Bed>(b =>
        {
            b.player = player;
            b.playerEscapeZone = spot.Transform;
            b.neighborWaitPos = wait.Transform;
        });
    }

    /// <summary>
    /// The bear trap, inactive: the trap manager places its copies. Two toothed jaws lie flat while armed (the
    /// animator's bool "open" true) and snap up to meet when it turns false; a low trigger between them catches.
    /// </summary>
    public static Trap TrapTemplate(Engine engine)
    {
        var trap = new SceneObject(engine, "BearTrap");
        var c = new AnimatorController("bear trap").AddBool("open", true);
        c.AddState("armed");
        c.AddState("shut", new AnimationClip("bear trap shut", 0.09f).Rotate("JawL", Vector3.UnitZ, 0, -78f).Rotate("JawR", Vector3.UnitZ, 0, 78f));
        c.AddState("opening", new AnimationClip("bear trap open", 0.5f).Rotate("JawL", Vector3.UnitZ, -78f, 0).Rotate("JawR", Vector3.UnitZ, 78f, 0));
        c.SetDefaultState("armed");
        c.FindState("armed")!.To("shut", 0).WhenFalse("open");
        c.FindState("shut")!.To("opening", 0).WhenTrue("open");
        c.FindState("opening")!.To("shut", 0).WhenFalse("open");
        trap.Add<Animator>(a => a.Controller = c);
        trap.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.5f, 0.3f, 0.5f);
            b.Center = new Vector3(0, 0.15f, 0);
            b.IsTrigger = true;
        });
        var steel = Looks.Plain("trap steel", new Color(0.62f, 0.6f, 0.56f));
        var rust = Looks.Plain("rust", new Color(0.4f, 0.2f, 0.1f));
        Part(trap, "Plate", new Vector3(0, 0.015f, 0), new Vector3(0.16f, 0.03f, 0.16f), rust);
        Part(trap, "Spring", new Vector3(0, 0.012f, 0.2f), new Vector3(0.06f, 0.024f, 0.26f), steel);
        foreach (var (side, sign) in (ReadOnlySpan<(string, float)>)[("JawL", -1f), ("JawR", 1f)])
        {
            var jaw = new SceneObject(engine, side, trap);
            jaw.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            // A half-ring flat on the floor, its teeth along the inner edge.
            Part(jaw, "Bow", new Vector3(sign * 0.2f, 0.01f, 0), new Vector3(0.03f, 0.02f, 0.42f), steel);
            Part(jaw, "BowEnd", new Vector3(sign * 0.1f, 0.01f, 0.2f), new Vector3(0.2f, 0.02f, 0.03f), steel);
            Part(jaw, "BowEnd", new Vector3(sign * 0.1f, 0.01f, -0.2f), new Vector3(0.2f, 0.02f, 0.03f), steel);
            for (int i = 0; i < 5; i++)
            {
                var tooth = Part(jaw, "Tooth", new Vector3(sign * 0.17f, 0.035f, -0.16f + i * 0.08f), new Vector3(0.02f, 0.05f, 0.025f), steel);
                tooth.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
            }
        }
        trap.SetActive(false);
        return trap.Add<Trap>();
    }

    /// <summary>
    /// The security camera, inactive: the camera manager places its copies, each with its point's position and turn.
    /// A bracket from the wall at the object, a grey body looking ahead (+z) and down, a red light; the trigger
    /// volume is what it sees, a stretch of floor ahead of and below it. "cam" swings it toward the player and back.
    /// </summary>
    public static SecretCam CameraTemplate(Engine engine)
    {
        var cam = new SceneObject(engine, "SecurityCamera");
        var c = new AnimatorController("security camera").AddTrigger("cam");
        c.AddState("watch", new AnimationClip("camera sweep", 8f, loop: true).Swing("Head", Vector3.UnitY, 25f));
        c.AddState("alert", new AnimationClip("camera alert", 1.2f).Rotate("Head", Vector3.UnitX, AnimationCurve.Polyline(0f, 0f, 0.2f, 8f, 1.0f, 8f, 1.2f, 0f)))
            .ReturnsTo("watch", 0.3f);
        c.SetDefaultState("watch");
        c.AddAnyStateTransition("alert", 0.1f).WhenTriggered("cam");
        cam.Add<Animator>(a => a.Controller = c);
        cam.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(4f, 2.4f, 5.5f);
            b.Center = new Vector3(0, -1.6f, 3.4f);
            b.IsTrigger = true;
        });
        // The middle of the stretch it watches, at a standing player's height.
        var centre = new SceneObject(engine, "CameraViewCentre", cam);
        centre.Transform.LocalPosition = new Vector3(0, -1.9f, 3.4f);
        var grey = Looks.Plain("camera grey", new Color(0.72f, 0.72f, 0.7f));
        var dark = Looks.Plain("camera dark", new Color(0.06f, 0.06f, 0.07f));
        Part(cam, "Bracket", new Vector3(0, 0, 0.1f), new Vector3(0.05f, 0.05f, 0.2f), dark);
        Part(cam, "WallPlate", new Vector3(0, 0, 0.01f), new Vector3(0.14f, 0.18f, 0.02f), dark);
        var head = new SceneObject(engine, "Head", cam);
        head.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        head.Transform.LocalEulerAngles = new Vector3(28, 0, 0);
        Part(head, "Body", new Vector3(0, 0, 0.12f), new Vector3(0.13f, 0.12f, 0.3f), grey);
        Part(head, "Hood", new Vector3(0, 0.07f, 0.15f), new Vector3(0.16f, 0.02f, 0.36f), grey);
        Part(head, "Lens", new Vector3(0, 0, 0.28f), new Vector3(0.08f, 0.08f, 0.02f), dark);
        Part(head, "RedLight", new Vector3(0.04f, 0.035f, 0.275f), new Vector3(0.035f, 0.035f, 0.012f), Looks.Glow("camera light", new Color(1f, 0.08f, 0.05f), 2f));
        new Build(engine).Lamp(head, "RedGlow", new Vector3(0.045f, 0.04f, 0.32f), new Color(1f, 0.1f, 0.06f), 1.2f, 0.6f);
        cam.SetActive(false);
        return cam.Add<SecretCam>();
    }

    /// <summary>Height of a chest's floor above its object: where what it holds lies.</summary>
    public const float ChestFloor = 0.06f;

    /// <summary>
    /// "openDoor" shut or open; the part at <paramref name="path"/> swings to <paramref name="angle"/> when it turns
    /// true and back when it turns false, holding each pose.
    /// </summary>
    public static AnimatorController SwingController(string name, string path, Vector3 axis, float angle, bool open, string parameter = "openDoor")
    {
        var c = new AnimatorController(name).AddBool(parameter, open);
        var shape = AnimationCurve.EaseInOut(0, 0, 1, 1);
        c.AddState("shut");
        c.AddState("open", new AnimationClip(name + " open", SwingSeconds).Rotate(path, axis, 0, angle, shape));
        c.AddState("closing", new AnimationClip(name + " close", SwingSeconds).Rotate(path, axis, angle, 0, shape));
        c.SetDefaultState(open ? "open" : "shut");
        c.FindState("shut")!.To("open", 0).WhenTrue(parameter);
        c.FindState("open")!.To("closing", 0).WhenFalse(parameter);
        c.FindState("closing")!.To("open", 0).WhenTrue(parameter);
        return c;
    }

    /// <summary>A box that is only seen and moves with its parent.</summary>
    public static SceneObject Part(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        obj.Transform.LocalPosition = centre;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = Shapes.Box(size);
            r.Material = material;
        });
        return obj;
    }

    private static Material Darker(Material m, float f) =>
        new(m.Name + " shade") { Color = new Color(m.Color.R * f, m.Color.G * f, m.Color.B * f, m.Color.A), Texture = m.Texture, Tiling = m.Tiling };
}
