using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>Coarse world-space surfaces of the convex collider shapes, wound with the front outwards.</summary>
internal static class Tessellation
{
    private const int Segments = 8;
    private const int Rings = 4;

    /// <summary>Box corners in the collider's local space, placed by the transform (which scales and rotates them).</summary>
    public static void Box(Transform transform, Vector3 center, Vector3 size, List<Vector3> output)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = transform.TransformPoint(local);
        }
        var inside = transform.TransformPoint(center);
        // Corner index bits: 1 = +x, 2 = +y, 4 = +z.
        Quad(c[0], c[2], c[6], c[4], inside, output); // -x
        Quad(c[1], c[5], c[7], c[3], inside, output); // +x
        Quad(c[0], c[4], c[5], c[1], inside, output); // -y
        Quad(c[2], c[3], c[7], c[6], inside, output); // +y
        Quad(c[0], c[1], c[3], c[2], inside, output); // -z
        Quad(c[4], c[6], c[7], c[5], inside, output); // +z
    }

    public static void Sphere(Vector3 center, float radius, List<Vector3> output) =>
        Capsule(center, Vector3.UnitY, 0, radius, output);

    /// <summary>A capsule around the segment centre ± axis × halfLength; a sphere when halfLength is 0.</summary>
    public static void Capsule(Vector3 center, Vector3 axis, float halfLength, float radius, List<Vector3> output)
    {
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(axis, side);
        // Rings from the bottom pole to the top pole; the two equators are split by the straight part.
        int rows = 2 * Rings + 1;
        Span<Vector3> ring = stackalloc Vector3[(rows + 1) * Segments];
        for (int row = 0; row <= rows; row++)
        {
            float angle, shift;
            if (row <= Rings) { angle = -MathF.PI / 2 + MathF.PI / 2 * row / Rings; shift = -halfLength; }
            else { angle = MathF.PI / 2 * (row - Rings - 1) / Rings; shift = halfLength; }
            float up = MathF.Sin(angle) * radius, across = MathF.Cos(angle) * radius;
            for (int s = 0; s < Segments; s++)
            {
                float a = 2 * MathF.PI * s / Segments;
                ring[row * Segments + s] = center + axis * (shift + up) + (side * MathF.Cos(a) + other * MathF.Sin(a)) * across;
            }
        }
        for (int row = 0; row < rows; row++)
        {
            if (row == Rings && halfLength <= 0) continue; // equators coincide
            for (int s = 0; s < Segments; s++)
            {
                int s1 = (s + 1) % Segments;
                var a = ring[row * Segments + s];
                var b = ring[row * Segments + s1];
                var c = ring[(row + 1) * Segments + s1];
                var d = ring[(row + 1) * Segments + s];
                if (row != 0) Triangle(a, b, c, center, output);       // the pole rows collapse to one point
                if (row != rows - 1) Triangle(a, c, d, center, output);
            }
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, List<Vector3> output)
    {
        Triangle(a, b, c, inside, output);
        Triangle(a, c, d, inside, output);
    }

    /// <summary>Adds a triangle of a convex solid, turned so that its front faces away from a point inside.</summary>
    public static void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, List<Vector3> output)
    {
        var n = Vector3.Cross(b - a, c - a);
        output.Add(a);
        if (Vector3.Dot(n, (a + b + c) / 3 - inside) >= 0)
        {
            output.Add(b);
            output.Add(c);
        }
        else
        {
            output.Add(c);
            output.Add(b);
        }
    }
}
