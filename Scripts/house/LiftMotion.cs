using System.Numerics;

namespace Stillhouse.Scripts;

/// <summary>Straight-line travel of the lever's moving part and the elevator's platform.</summary>
internal static class LiftMotion
{
    /// <summary>The target itself once it is no farther than the step; otherwise one step along the straight line.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var way = to - from;
        float length = way.Length();
        if (length == 0 || length <= step) return to;
        return from + way / length * step;
    }
}
