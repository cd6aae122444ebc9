using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>What a piece of navigation geometry is to an agent.</summary>
public enum NavArea
{
    /// <summary>Its surfaces carry agents where they are flat enough; its sides block.</summary>
    Walkable,

    /// <summary>It only blocks: furniture tops and the like never become walkable.</summary>
    Obstacle,
}

/// <summary>Static geometry the navigation bake reads: world-space triangles, three points each.</summary>
public interface INavGeometry
{
    void GetNavTriangles(List<Vector3> output);

    NavArea NavArea { get; }

    /// <summary>
    /// A convex solid (box, sphere, capsule): every column through it is solid from its lowest to its highest
    /// surface, so the hollow inside of a closed box never bakes as floor.
    /// </summary>
    bool IsConvexSolid { get; }
}

/// <summary>Settings of the bake: the agent the mesh is made for and the resolution of the grid.</summary>
public sealed record NavBakeSettings
{
    public float AgentRadius { get; init; } = 0.4f;
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The highest step an agent climbs, in metres.</summary>
    public float StepHeight { get; init; } = 0.45f;

    /// <summary>The steepest walkable slope, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Edge of a grid cell, in metres.</summary>
    public float CellSize { get; init; } = 0.1f;

    /// <summary>Edge of a tile in cells. Polygons stay inside their tile, which bounds what an obstacle change cuts again.</summary>
    public int TileSize { get; init; } = 128;

    internal void Validate()
    {
        static void Require(bool ok, string what)
        {
            if (!ok) throw new ArgumentException($"Navigation bake settings: {what}.");
        }
        Require(float.IsFinite(AgentRadius) && AgentRadius >= 0, $"agent radius must be ≥ 0 (got {AgentRadius})");
        Require(float.IsFinite(AgentHeight) && AgentHeight > 0, $"agent height must be > 0 (got {AgentHeight})");
        Require(float.IsFinite(StepHeight) && StepHeight >= 0, $"step height must be ≥ 0 (got {StepHeight})");
        Require(MaxSlope is >= 0 and < 90, $"slope must be in [0, 90) degrees (got {MaxSlope})");
        Require(float.IsFinite(CellSize) && CellSize >= 0.01f, $"cell size must be ≥ 0.01 m (got {CellSize})");
        Require(TileSize is >= 4 and <= 250, $"tile size must be 4 to 250 cells (got {TileSize})");
    }
}

/// <summary>A box of navigation geometry built in code (level blockouts, benchmarks, fixtures).</summary>
public sealed class NavBox(Vector3 center, Vector3 size, Quaternion rotation, NavArea area = NavArea.Walkable) : INavGeometry
{
    public NavBox(Vector3 center, Vector3 size, NavArea area = NavArea.Walkable) : this(center, size, Quaternion.Identity, area)
    {
    }

    public Vector3 Center { get; } = center;
    public Vector3 Size { get; } = size;
    public Quaternion Rotation { get; } = rotation;
    public NavArea NavArea { get; } = area;
    public bool IsConvexSolid => true;

    public void GetNavTriangles(List<Vector3> output) => AddBoxTriangles(output, Center, Size * 0.5f, Rotation);

    /// <summary>The twelve triangles of an oriented box.</summary>
    public static void AddBoxTriangles(List<Vector3> output, Vector3 center, Vector3 half, Quaternion rotation)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        ReadOnlySpan<int> faces =
        [
            0, 2, 3, 1, // -z
            4, 5, 7, 6, // +z
            0, 4, 6, 2, // -x
            1, 3, 7, 5, // +x
            0, 1, 5, 4, // -y
            2, 6, 7, 3, // +y
        ];
        for (int f = 0; f < faces.Length; f += 4)
        {
            output.Add(c[faces[f]]);
            output.Add(c[faces[f + 1]]);
            output.Add(c[faces[f + 2]]);
            output.Add(c[faces[f]]);
            output.Add(c[faces[f + 2]]);
            output.Add(c[faces[f + 3]]);
        }
    }
}
