using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The inventory's screen and a player rig that carries, for fixture scenes built in code.</summary>
internal static class InventoryRig
{
    /// <summary>Where the player rig puts its camera and carry anchor, before the player's scale of 1.3.</summary>
    public static readonly Vector3 EyeOffset = new(0, 0.55f, 0);
    public static readonly Vector3 CarryOffset = new(0.26f, -0.2f, 0.5f);

    public static Sprite Sprite(string name) => new(name, 2, 2);

    /// <summary>
    /// Adds the interaction ray to <paramref name="player"/>, wired to a screen of its own: a crosshair, the three
    /// cross sprites, four slot buttons with images bound to the slot operations, four markers and one icon for
    /// each name given.
    /// </summary>
    public static FpsRaycast AddRay(SceneObject player, Camera camera, params string[] iconNames)
    {
        var engine = player.Engine;
        var screen = new SceneObject(engine, "InventoryScreen");
        var crosshair = new SceneObject(engine, "Crosshair", screen).Add<Image>();
        var buttons = new Button[4];
        var markers = new SceneObject[4];
        for (int k = 1; k <= 4; k++)
        {
            var slot = new SceneObject(engine, $"Item{k}Btn", screen);
            slot.Add<Image>(i => i.Rect = new UiRect(400 + 120 * k, 620, 96, 96));
            buttons[k - 1] = slot.Add<Button>(b => b.Rect = new UiRect(400 + 120 * k, 620, 96, 96));
            markers[k - 1] = new SceneObject(engine, $"item{k}Selected", screen);
        }
        var ray = player.Add<FpsRaycast>(r =>
        {
            r.icons = [.. iconNames.Select(Sprite)];
            r.emptyIcon = Sprite("empty");
            r.crosshair = crosshair;
            r.crossLittle = Sprite("crossLittle");
            r.crossBig = Sprite("crossBig");
            r.crosSelected = Sprite("crosSelected");
            (r.Item1Btn, r.Item2Btn, r.Item3Btn, r.Item4Btn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
            (r.item1Selected, r.item2Selected, r.item3Selected, r.item4Selected) = (markers[0], markers[1], markers[2], markers[3]);
            r.fpsCam = camera;
        });
        for (int k = 1; k <= 4; k++) buttons[k - 1].Bind(ray, $"ITEM{k}BTN");
        return ray;
    }

    /// <summary>
    /// "Player" at scale 1.3 with "Main Camera" (camera and vignette) and the carry anchor "placeHolder": three
    /// objects, as the inventory expects. It has no mover, so it stays where a test puts it.
    /// </summary>
    public static FpsRaycast Player(Vector3 at, params string[] iconNames)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = at;
        player.Transform.LocalScale = new Vector3(1.3f);
        var eye = new SceneObject("Main Camera", player);
        eye.Transform.LocalPosition = EyeOffset;
        var camera = eye.Add<Camera>();
        eye.Add<VignetteBlur>();
        var anchor = new SceneObject("placeHolder", eye);
        anchor.Transform.LocalPosition = CarryOffset;
        return AddRay(player, camera, iconNames);
    }

    /// <summary>A carryable box of 0.3 m and 1 kg with its icon name; <paramref name="force"/> is the scene's first throw force.</summary>
    public static Obj Carryable(string name, Vector3 at, string icon = "box", float force = 10f, bool gravity = true, float size = 0.3f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Add<BoxCollider>(b => b.Size = new Vector3(size));
        obj.Add<RigidBody>(r =>
        {
            r.Mass = 1f;
            r.UseGravity = gravity;
        });
        return obj.Add<Obj>(o =>
        {
            o.iconName = icon;
            o.throwForce = force;
        });
    }

    /// <summary>A floor with its top at y = 0.</summary>
    public static SceneObject Floor(float size = 60f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(size, 1, size));
        return floor;
    }

    /// <summary>Turns the view so its centre meets the point.</summary>
    public static void Aim(this FpsRaycast ray, Vector3 point) => ray.fpsCam.Transform.LookAt(point);
}
