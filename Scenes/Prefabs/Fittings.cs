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
    public static DoorStandard Chest(Engine engine, SceneObject parent, string name, Vector3 local, float yaw)
    {
        const float w = 0.9f, d = 0.55f, h = 0.5f;
        var chest = new SceneObject(engine, name, parent);
        chest.Transform.LocalPosition = local;
        chest.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        chest.Add<Animator>(a => a.Controller = SwingController(name, LidName(name), Vector3.UnitX, -105f, false));
        // The press must name the chest itself, so the chest's own box is what the player's ray meets.
        chest.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(w, h + 0.08f, d);
            c.Center = new Vector3(0, (h + 0.08f) * 0.5f, 0);
            c.IsTrigger = false;
        });
        var wood = Looks.DarkWood(new Color(0.55f, 0.38f, 0.24f));
        var iron = Looks.Plain("iron band", new Color(0.16f, 0.16f, 0.17f));
        const float wall = 0.04f;
        Part(chest, "Bottom", new Vector3(0, 0.03f, 0), new Vector3(w, 0.06f, d), wood);
        Part(chest, "Front", new Vector3(0, h * 0.5f, -d * 0.5f + wall * 0.5f), new Vector3(w, h, wall), wood);
        Part(chest, "Back", new Vector3(0, h * 0.5f, d * 0.5f - wall * 0.5f), new Vector3(w, h, wall), wood);
        Part(chest, "SideL", new Vector3(-w * 0.5f + wall * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d), wood);
        Part(chest, "SideR", new Vector3(w * 0.5f - wall * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d), wood);
        Part(chest, "Band", new Vector3(0, h * 0.5f, -d * 0.5f - 0.003f), new Vector3(0.06f, h, 0.01f), iron);
        var lid = new SceneObject(engine, LidName(name), chest);
        lid.Transform.LocalPosition = new Vector3(0, h, d * 0.5f);
        Part(lid, "LidBoard", new Vector3(0, 0.04f, -d * 0.5f), new Vector3(w + 0.02f, 0.08f, d + 0.02f), wood);
        Part(lid, "LidBand", new Vector3(0, 0.04f, -d - 0.012f), new Vector3(0.08f, 0.1f, 0.01f), iron);
        return chest.Add<DoorStandard>(s => s.type = DoorStandard.TYPE.Chest);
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
