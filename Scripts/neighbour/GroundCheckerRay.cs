using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>A ray straight down; the neighbours' chase reads what it last hit.</summary>
public class GroundCheckerRay : Behaviour
{
    /// <summary>The latest downward cast; without a hit it holds no collider.</summary>
    public RayHit hit;

    protected override void Frame()
    {
        if (Physics.Raycast(Transform.Position, -Vector3.UnitY, 4f, out hit)) Log.Write(hit.Collider.Tag);
        else hit = default;
    }
}
