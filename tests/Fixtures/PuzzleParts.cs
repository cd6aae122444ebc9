using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>Pieces of the house's puzzles for fixture scenes built on a <see cref="HouseLevel"/>.</summary>
internal static class PuzzleParts
{
    /// <summary>The eye height of the level's player: where a part must sit to lie straight ahead of the view.</summary>
    public static float EyeY => HouseLevel.PlayerStart.Y + InventoryRig.EyeOffset.Y * 1.3f;

    /// <summary>
    /// Readies the level for the puzzles: their clips, each named after its field, and the carry anchor with the
    /// item icons, so that the player can pick things up.
    /// </summary>
    public static HouseLevel Puzzles(this HouseLevel f, params string[] icons)
    {
        var s = f.Sound;
        s.KeyOpenSound = Silence.Clip("KeyOpenSound");
        s.impactWood = Silence.Clip("impactWood");
        s.accessSound = Silence.Clip("accessSound");
        s.electricityON = Silence.Clip("electricityON");
        s.electricityOFF = Silence.Clip("electricityOFF");
        s.diggingSound = Silence.Clip("diggingSound");
        s.breakingGlassSound = Silence.Clip("breakingGlassSound");
        var eye = f.Player.Transform.Find("Main Camera")!;
        var anchor = new SceneObject("placeHolder", eye.SceneObject);
        anchor.Transform.LocalPosition = InventoryRig.CarryOffset;
        f.Ray.icons = [.. icons.Select(InventoryRig.Sprite)];
        return f;
    }

    /// <summary>A static box of <paramref name="size"/> (0.3 m by default) at <paramref name="at"/>: a padlock, a board, a reader.</summary>
    public static SceneObject Part(string name, Vector3 at, Vector3? size = null, string tag = SceneObject.Untagged)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = at;
        obj.Add<BoxCollider>(b => b.Size = size ?? new Vector3(0.3f));
        return obj;
    }

    /// <summary>
    /// The electricity switch: a 0.3 m box with its animator's bool "elec", reading <paramref name="player"/>'s ray.
    /// Without a place it stands in a far corner, out of every other part's way.
    /// </summary>
    public static Electricity Switch(FpsRaycast? player, Vector3? at = null, string name = "ElectricitySwitch")
    {
        var obj = Part(name, at ?? new Vector3(55, 1.5f, -55));
        SceneParts.BoolAnimator(obj, "elec");
        return obj.Add<Electricity>(e => e.player = player!);
    }

    /// <summary>A carryable tool or key floating at <paramref name="at"/>, or lying where it falls with <paramref name="gravity"/>.</summary>
    public static Obj Tool(string name, Vector3 at, bool gravity = false, string? icon = null) =>
        InventoryRig.Carryable(name, at, icon ?? name, gravity: gravity, size: 0.2f);

    /// <summary>Aims at the object and presses "Interact"; the frame of the press has run.</summary>
    public static void PressAt(this HouseLevel f, SceneObject target)
    {
        f.AimAt(target.Transform.Position);
        f.Press("Interact");
        f.Frame();
    }

    /// <summary>
    /// The near misses of a press at <paramref name="target"/>, as a row names them: a press aimed at the sky
    /// ("… sky"), the target in view with no press ("… no press"), or else the press itself.
    /// </summary>
    public static void MissOrPress(this HouseLevel f, SceneObject target, string what)
    {
        if (what.EndsWith("sky", StringComparison.Ordinal))
        {
            f.Ray.Aim(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 1));
            f.Press("Interact");
            f.Frame();
        }
        else if (what.EndsWith("no press", StringComparison.Ordinal))
        {
            f.Ray.Aim(target.Transform.Position);
            f.Frames(3);
        }
        else
        {
            f.PressAt(target);
        }
    }

    /// <summary>Turns the view to the point; a movement controller's look is told, or it would turn it back.</summary>
    public static void AimAt(this HouseLevel f, Vector3 point)
    {
        if (f.Controller is null)
        {
            f.Ray.Aim(point);
            return;
        }
        Game.Scripting.ViewAim.Aim(f.Player.Transform, f.Ray.fpsCam.Transform, point);
        f.Controller.SyncLook();
    }

    /// <summary>Picks the object up; it must lie within reach in view.</summary>
    public static void Carry(this HouseLevel f, Obj obj)
    {
        f.PressAt(obj.SceneObject);
        Assert.True(obj.beingCarried, $"did not pick up {obj.Name}");
        // The next frame names it as carried.
        f.Frame();
    }

    /// <summary>
    /// The point <paramref name="distance"/> from <paramref name="from"/> along <paramref name="direction"/> (a unit
    /// axis), moved by a few units in the last place to the one whose measured distance comes nearest, exactly the one
    /// asked for where the floats allow it: a row at a limit must sit on it, not a rounding off either side.
    /// </summary>
    public static Vector3 Apart(Vector3 from, Vector3 direction, float distance)
    {
        var start = from + direction * distance;
        var best = start;
        float error = float.MaxValue;
        for (int k = -8; k <= 8; k++)
        {
            var at = new Vector3(Step(start.X, direction.X, k), Step(start.Y, direction.Y, k), Step(start.Z, direction.Z, k));
            float off = MathF.Abs(Vector3.Distance(from, at) - distance);
            if (off < error) (best, error) = (at, off);
        }
        return best;
    }

    private static float Step(float v, float along, int k)
    {
        if (along == 0) return v;
        for (int i = 0; i < Math.Abs(k); i++) v = (k > 0) == (along > 0) ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        return v;
    }
}
