using System.Collections.Concurrent;
using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// Curtains for a window: a rod on two brackets, a pleated pelmet and two pleated drapes, drawn to the sides or
/// closed. Every piece is two one-sided sheets: the room sees folded cloth lit by the room's lamps; the street sees
/// the back of the cloth, which in a lit room glows warm, as cloth does with a lamp behind it.
/// </summary>
internal static class Drapes
{
    public const float RodHeight = 2.26f;
    public const float HemHeight = 0.8f;
    private const float PleatDepth = 0.07f;
    private const float PleatWidth = 0.09f;
    private const float Hang = 0.1f;
    private const float FoldShadowSpacing = 0.2f;

    /// <summary>The one warm glow of every lit window, so they all batch together.</summary>
    public static Material LitBack() => Looks.Glow("lit curtain", new Color(1f, 0.72f, 0.45f), 0.7f);

    private static readonly ConcurrentDictionary<(float Width, float Height, bool RoomSide), Mesh> Sheets = new();

    /// <summary>
    /// Dresses a window. <paramref name="at"/> is the middle of the window's inner wall face at the storey's floor, in
    /// the parent's space; <paramref name="yaw"/> turns the dressing so that its front faces into the room
    /// (0: the room lies towards -z). <paramref name="drawn"/> is how far the drapes are drawn back, 0 (closed) to 1.
    /// </summary>
    public static void Window(Build b, SceneObject parent, string name, Vector3 at, float yaw, float width, Material cloth,
        Material back, Material rod, float drawn = 0.75f, float hem = HemHeight)
    {
        var g = b.Group(name, parent, at, yaw);
        float half = width * 0.5f + 0.2f;
        float z = -Hang;
        // The rod and its brackets, a little wider than the window, with a knob at each end.
        b.Span(g, "CurtainRod", new Vector3(-half - 0.1f, RodHeight - 0.014f, z - 0.014f), new Vector3(half + 0.1f, RodHeight + 0.014f, z + 0.014f), rod, collide: false);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Span(g, "RodBracket", new Vector3(side * half - 0.015f, RodHeight - 0.02f, z), new Vector3(side * half + 0.015f, RodHeight + 0.02f, 0), rod, collide: false);
            b.Box(g, "RodKnob", new Vector3(side * (half + 0.12f), RodHeight, z), new Vector3(0.05f, 0.05f, 0.05f), rod, collide: false);
        }

        // A short pelmet across the top hides the rings.
        float pelmet = 0.28f;
        Sheet(b, g, "Pelmet", new Vector3(0, RodHeight + 0.06f - pelmet, z - 0.04f), 2 * half + 0.1f, pelmet, cloth, back);

        // The drapes: each covers a share of its half of the window, its outer edge past the frame.
        float closed = width * 0.5f + 0.2f;
        float open = 0.22f + width * 0.12f;
        float each = closed + (open - closed) * Math.Clamp(drawn, 0, 1);
        float height = RodHeight - hem;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float outer = side * half;
            float mid = outer - side * each * 0.5f;
            Sheet(b, g, "Drape", new Vector3(mid, hem, z), each, height, cloth, back);
            if (drawn > 0.3f)
                // A tie-back gathers a drawn drape at its middle.
                b.Span(g, "TieBack", new Vector3(mid - each * 0.5f - 0.01f, 1.25f, z - PleatDepth), new Vector3(mid + each * 0.5f + 0.01f, 1.31f, z + PleatDepth * 0.6f), rod, collide: false);
        }
    }

    /// <summary>
    /// A pleated sheet of cloth, centred on x with its bottom at the position, facing -z; behind it a flat back facing
    /// +z. Flat, the back never shows from the front between the folds, whatever the angle.
    /// </summary>
    public static void Sheet(Build b, SceneObject parent, string name, Vector3 bottomMiddle, float width, float height, Material cloth, Material back)
    {
        b.Visual(parent, name, SheetMesh(width, height, roomSide: true), cloth, bottomMiddle);
        float backZ = PleatDepth * 0.5f + 0.004f;
        b.Visual(parent, name + "Back", SheetMesh(width, height, roomSide: false), back, bottomMiddle + new Vector3(0, 0, backZ));
        if (ReferenceEquals(back, cloth)) return;
        // Lit from behind, the folds show from the street as darker lines down the glow.
        for (float x = -width * 0.5f + FoldShadowSpacing * 0.5f; x < width * 0.5f; x += FoldShadowSpacing)
            b.Box(parent, name + "Fold", bottomMiddle + new Vector3(x, height * 0.5f, backZ + 0.003f), new Vector3(0.035f, height, 0.002f), cloth, collide: false);
    }

    private static Mesh SheetMesh(float width, float height, bool roomSide)
    {
        var key = (MathF.Round(width, 3), MathF.Round(height, 3), roomSide);
        return Sheets.GetOrAdd(key, static k => Pleats(k.Width, k.Height, k.RoomSide));
    }

    /// <summary>A zig-zag of vertical folds along x facing -z (the room), or one flat face facing +z (the window).</summary>
    private static Mesh Pleats(float width, float height, bool roomSide)
    {
        int folds = roomSide ? Math.Max(2, (int)MathF.Round(width / PleatWidth)) : 1;
        float depth = roomSide ? PleatDepth : 0;
        var outward = new Vector3(0, 0, roomSide ? -1 : 1);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int i = 0; i < folds; i++)
        {
            float x0 = -width * 0.5f + width * i / folds, x1 = -width * 0.5f + width * (i + 1) / folds;
            float z0 = (i % 2 == 0 ? -0.5f : 0.5f) * depth, z1 = -z0;
            var a = new Vector3(x0, 0, z0);
            var bb = new Vector3(x1, 0, z1);
            var c = new Vector3(x1, height, z1);
            var d = new Vector3(x0, height, z0);
            Triangle(a, bb, c);
            Triangle(a, c, d);
        }
        return new Mesh($"pleats {width}x{height} {(roomSide ? "front" : "back")}", [.. vertices], [.. indices], [.. normals], [.. uvs]);

        // Wound so its face looks the way the sheet faces, as the level's other meshes are.
        void Triangle(Vector3 a, Vector3 p, Vector3 q)
        {
            var n = Vector3.Cross(p - a, q - a);
            if (Vector3.Dot(n, outward) < 0)
            {
                (p, q) = (q, p);
                n = -n;
            }
            n = Vector3.Normalize(n);
            foreach (var v in (ReadOnlySpan<Vector3>)[a, p, q])
            {
                indices.Add(vertices.Count);
                vertices.Add(v);
                normals.Add(n);
                uvs.Add(new Vector2(v.X, -v.Y));
            }
        }
    }
}
