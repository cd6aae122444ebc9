using System.Numerics;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// A light's bounds in mirrored GL space, and whether a surface lies in them. A surface counts when it shares
/// more than a sliver with the box, or, flat along an axis, lies within it there: the wall a room's box ends on is
/// lit from inside, while the floor cut at that wall on the far side is not.
/// </summary>
internal static class LightBounds
{
    /// <summary>What an unbounded light is held to.</summary>
    public static readonly (Vector3 Min, Vector3 Max) Everywhere = (new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));

    private const float Sliver = 1e-4f;

    /// <summary>The light's bounds; everywhere when it has none, or when lights are not held to them.</summary>
    public static (Vector3 Min, Vector3 Max) Of(Light light, bool held = true)
    {
        if (!held || light.Bounds is not { } box) return Everywhere;
        var a = GlSpace.Point(box.Min);
        var b = GlSpace.Point(box.Max);
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    public static bool Holds(Vector3 boxMin, Vector3 boxMax, Vector3 min, Vector3 max) =>
        Along(boxMin.X, boxMax.X, min.X, max.X) && Along(boxMin.Y, boxMax.Y, min.Y, max.Y) && Along(boxMin.Z, boxMax.Z, min.Z, max.Z);

    private static bool Along(float boxMin, float boxMax, float min, float max) =>
        max - min <= Sliver
            ? max >= boxMin - Sliver && min <= boxMax + Sliver
            : min < boxMax - Sliver && max > boxMin + Sliver;
}
