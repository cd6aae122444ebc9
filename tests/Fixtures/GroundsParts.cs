using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// The puzzles of the grounds for fixture scenes built on a <see cref="HouseLevel"/>: the button fence, the pump
/// house's valves, gauge and access button, the workshop lever, the tower's elevator with a power box, and the home
/// quest board. Every clip they play is named after its field.
/// </summary>
internal static class GroundsParts
{
    /// <summary>Gives the level's sound manager the named clips, each silent and named after its field.</summary>
    public static void Clips(this HouseLevel f, params string[] fields)
    {
        foreach (var field in fields)
        {
            var info = typeof(AudioManager).GetField(field) ?? throw new ArgumentException($"The sound manager has no clip {field}.", nameof(fields));
            info.SetValue(f.Sound, Silence.Clip(field));
        }
    }

    /// <summary>One press of "Interact" aimed at <paramref name="point"/>; the frame it lands in is run.</summary>
    public static void PressAt(this HouseLevel f, Vector3 point)
    {
        f.AimAt(point);
        f.Press("Interact");
        f.Frame();
    }

    /// <summary>A box collider of <paramref name="size"/> on a new object: something to aim at.</summary>
    public static SceneObject Solid(string name, Vector3 at, float size = 0.3f, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = at;
        obj.Add<BoxCollider>(b => b.Size = new Vector3(size));
        return obj;
    }

    /// <summary>An animator whose only parameters are the given triggers, with a still state.</summary>
    public static Animator TriggerAnimator(SceneObject obj, params string[] triggers)
    {
        var controller = new AnimatorController(obj.Name);
        foreach (var t in triggers) controller.AddTrigger(t);
        controller.AddState("still");
        return obj.Add<Animator>(a => a.Controller = controller);
    }

    // ---- the button fence ----------------------------------------------------------------------------------

    /// <summary>
    /// A fence button on a base at <paramref name="baseAt"/>: the button itself (its collider and behaviour) sits
    /// <paramref name="offset"/> from the base, and its lamp is its first child.
    /// </summary>
    public static PressButton FenceButton(string name, int number, Vector3 baseAt, Vector3 offset = default)
    {
        var stand = new SceneObject($"{name} base");
        stand.Transform.Position = baseAt;
        var button = Solid(name, baseAt + offset, 0.2f, stand);
        var lamp = new SceneObject($"{name} lamp", button);
        lamp.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        return button.Add<PressButton>(b => b.btnCount = number);
    }

    /// <summary>The fence's lock with the fence's animator (bool "open", shut).</summary>
    public static ButtonOpenManager FenceLock()
    {
        var fence = new SceneObject("Fence");
        var anim = SceneParts.BoolAnimator(fence, "open");
        return new SceneObject("FenceLock").Add<ButtonOpenManager>(m => m.fenceAnim = anim);
    }

    public static bool FenceOpen(this ButtonOpenManager m) => m.fenceAnim.GetBool("open");

    /// <summary>The lamp of a button: its first child.</summary>
    public static SceneObject Lamp(this PressButton b) => b.Transform.Children[0].SceneObject;

    // ---- the pump house ------------------------------------------------------------------------------------

    /// <summary>The animator trigger each valve's wheel turns by.</summary>
    public static string Trigger(valves which) => which switch
    {
        valves.valve1 => "open",
        valves.valve2 => "open2",
        _ => "open3",
    };

    /// <summary>The name of the wheel each valve answers to.</summary>
    public static string Wheel(valves which) => which switch
    {
        valves.valve1 => valve.Wheel1,
        valves.valve2 => valve.Wheel2,
        _ => valve.Wheel3,
    };

    /// <summary>
    /// A valve whose wheel, a 0.4 m box named as the valve answers, has its near face (towards -z) at
    /// <paramref name="faceAt"/>; the behaviour and its animator sit on the wheel.
    /// </summary>
    public static valve Valve(valves which, Vector3 faceAt)
    {
        var wheel = Solid(Wheel(which), faceAt + new Vector3(0, 0, 0.2f), 0.4f);
        TriggerAnimator(wheel, Trigger(which));
        return wheel.Add<valve>(v => v.myValve = which);
    }

    /// <summary>The valves' gauge with its four pictures, wired to the three valves.</summary>
    public static ValveController Gauge(valve v1, valve v2, valve v3)
    {
        var gauge = new SceneObject("WaterGauge");
        var sprite = gauge.Add<SpriteRenderer>();
        return gauge.Add<ValveController>(c =>
        {
            (c.valve1, c.valve2, c.valve3) = (v1, v2, v3);
            c.waterLevelSprite = sprite;
            c.waterLevel0 = InventoryRig.Sprite("level0");
            c.waterLevel1 = InventoryRig.Sprite("level1");
            c.waterLevel2 = InventoryRig.Sprite("level2");
            c.waterLevel3 = InventoryRig.Sprite("level3");
        });
    }

    /// <summary>The name of the picture the gauge shows.</summary>
    public static string Level(this ValveController c) => c.waterLevelSprite.Sprite?.Name ?? "none";

    /// <summary>All three valves side by side, 1.5 m ahead of the player (well within reach), and their gauge.</summary>
    public static (valve V1, valve V2, valve V3, ValveController Gauge) PumpHouse(float z = 1.5f)
    {
        float y = HouseLevel.PlayerStart.Y;
        var v1 = Valve(valves.valve1, new Vector3(-0.8f, y, z));
        var v2 = Valve(valves.valve2, new Vector3(0, y, z));
        var v3 = Valve(valves.valve3, new Vector3(0.8f, y, z));
        return (v1, v2, v3, Gauge(v1, v2, v3));
    }

    /// <summary>The point on a valve's wheel that a press aims at: the middle of its near face.</summary>
    public static Vector3 Face(this valve v) => v.Transform.Position - new Vector3(0, 0, 0.2f);

    // ---- the lever and the elevator ------------------------------------------------------------------------

    /// <summary>The clips the lever and the elevator play.</summary>
    public static readonly string[] LiftClips = ["leverSound", "elevatorStartSound", "elevatorMoveSound", "elevatorStopSound", "electricityOFF"];

    /// <summary>Clips started since <paramref name="mark"/> with the frame each started in, oldest first.</summary>
    public static List<(string Clip, int Frame)> StartsSince(this HouseLevel f, long mark) =>
        [.. AudioMixer.Of(f.Engine).StartsSince(mark).Select(s => (s.ClipName, s.Frame))];

    public static long SoundMark(this HouseLevel f) => AudioMixer.Of(f.Engine).Mark;

    /// <summary>The power box as the elevator reads it.</summary>
    public static PowerBoxDouble PowerBox(bool on)
    {
        var box = new SceneObject("PowerBox").Add<PowerBoxDouble>();
        box.on = on;
        return box;
    }
}

/// <summary>Stands in for the power box: whether it holds its battery is set by the test.</summary>
internal sealed class PowerBoxDouble : Behaviour, IPowerBox
{
    public bool on;

    public bool powerOn => on;
}
