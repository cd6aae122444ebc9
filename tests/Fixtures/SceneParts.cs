using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>Level parts that behaviours look up at start, for fixture scenes whose behaviours need them.</summary>
internal static class SceneParts
{
    /// <summary>The ground checker the neighbours read; far below everything, so its ray meets nothing.</summary>
    public static GroundCheckerRay GroundChecker() =>
        NeighbourRig.Point("GroundChecker", new Vector3(0, -1000, 0)).Add<GroundCheckerRay>();

    /// <summary>The escape hint every trap shows: the one object tagged "pressImage", with its image.</summary>
    public static SceneObject PressHint()
    {
        var hint = new SceneObject("press space") { Tag = "pressImage" };
        hint.Add<Image>();
        return hint;
    }

    /// <summary>A trap with its animator, armed; the level must hold a <see cref="PressHint"/>.</summary>
    public static Trap Trap(string name = "Trap")
    {
        var controller = new AnimatorController("trap").AddBool("open", true);
        controller.AddState("armed");
        var obj = new SceneObject(name);
        obj.Add<Animator>(a => a.Controller = controller);
        return obj.Add<Trap>();
    }

    /// <summary>An animator with one bool starting at <paramref name="initial"/>, and a still state.</summary>
    public static Animator BoolAnimator(SceneObject obj, string parameter, bool initial = false)
    {
        var controller = new AnimatorController(obj.Name).AddBool(parameter, initial);
        controller.AddState("still");
        return obj.Add<Animator>(a => a.Controller = controller);
    }

    /// <summary>A trigger box on the object, centred <paramref name="centre"/> above its position.</summary>
    public static BoxCollider Volume(SceneObject obj, Vector3 size, Vector3 centre) =>
        obj.Add<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = centre;
            b.IsTrigger = true;
        });

    /// <summary>
    /// A cupboard at <paramref name="at"/>, its door closed unless <paramref name="open"/>, with a 1 x 2 x 1 m trigger
    /// volume centred on its object; the level must hold an <c>FpsRaycast</c> and a <c>Neighbor</c>.
    /// </summary>
    public static Cupboard Cupboard(string name, Vector3 at, Transform waitPoint, bool open = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        BoolAnimator(obj, "open", open);
        Volume(obj, new Vector3(1, 2, 1), Vector3.Zero);
        return obj.Add<Cupboard>(c => c.neighborWaitPoint = waitPoint);
    }

    /// <summary>
    /// A bed at <paramref name="at"/>; its hiding spot is <paramref name="spot"/>, or where the player stands now, so
    /// that a hiding flag set by hand moves nobody. The volume is <paramref name="volume"/> wide, or none.
    /// </summary>
    public static Bed Bed(SceneObject player, Transform waitPos, Vector3? spot = null, Vector3? at = null, Vector3? volume = null, string name = "bed")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at ?? Vector3.Zero;
        if (volume is { } size) Volume(obj, size, Vector3.Zero);
        var zone = new SceneObject($"{name} hiding spot");
        zone.Transform.Position = spot ?? player.Transform.Position;
        return obj.Add<Bed>(b =>
        {
            b.player = player;
            b.playerEscapeZone = zone.Transform;
            b.neighborWaitPos = waitPos;
        });
    }

    /// <summary>
    /// A door or a chest whose object stands at <paramref name="at"/>. A door's leaf is a child tagged "Door", 1 m wide
    /// across x, 2.2 m high and 0.1 m thick, centred on the door's object with its near face on the object's z; a
    /// chest's 1 x 0.6 x 0.6 m collider is on the chest's object.
    /// </summary>
    public static DoorStandard Door(string name, Vector3 at, DoorStandard.TYPE type = DoorStandard.TYPE.Door, bool lockeded = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        BoolAnimator(obj, "openDoor");
        if (type == DoorStandard.TYPE.Door)
        {
            var leaf = new SceneObject($"{name} leaf", obj) { Tag = "Door" };
            leaf.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
            leaf.Add<BoxCollider>(b => b.Size = new Vector3(1, 2.2f, 0.1f));
        }
        else
        {
            obj.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.6f, 0.6f));
        }
        return obj.Add<DoorStandard>(d =>
        {
            d.type = type;
            d.Lockeded = lockeded;
        });
    }

    /// <summary>The door's leaf, or the chest's own object: what the player aims at.</summary>
    public static SceneObject Leaf(this DoorStandard door) =>
        door.type == DoorStandard.TYPE.Door ? door.Transform.Children[0].SceneObject : door.SceneObject;

    public static bool IsOpen(this DoorStandard door) => door.Get<Animator>()!.GetBool("openDoor");

    /// <summary>The faults of the fixture scene as their one-line texts.</summary>
    public static List<string> Lint(Platform.Engine engine) => [.. SceneLint.Check(engine).Select(f => f.ToString())];
}
