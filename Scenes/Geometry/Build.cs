using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Geometry;

/// <summary>A gap in a wall: along the wall from <see cref="From"/> to <see cref="To"/>, up from <see cref="Bottom"/> to <see cref="Top"/> (above the wall's foot).</summary>
public readonly record struct Opening(float From, float To, float Bottom, float Top, bool Glazed)
{
    public const float DoorHeight = 2.3f;
    public const float SillHeight = 0.9f;
    public const float WindowTop = 2.1f;

    /// <summary>A doorway centred on a point along the wall.</summary>
    public static Opening Door(float centre, float width = 1.1f) => new(centre - width * 0.5f, centre + width * 0.5f, 0, DoorHeight, false);

    /// <summary>A glazed window centred on a point along the wall.</summary>
    public static Opening Window(float centre, float width = 1.2f) => new(centre - width * 0.5f, centre + width * 0.5f, SillHeight, WindowTop, true);
}

/// <summary>Places the static pieces of a scene: boxes that are seen and collide, meshes that are only seen, walls with openings.</summary>
public sealed class Build(Engine engine)
{
    public Engine Engine { get; } = engine;

    public SceneObject Group(string name, SceneObject? parent, Vector3 position, float yaw = 0)
    {
        var obj = new SceneObject(Engine, name, parent);
        obj.Transform.LocalPosition = position;
        if (yaw != 0) obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return obj;
    }

    /// <summary>A solid box around a centre in the parent's space: a renderer and, unless told otherwise, a static collider.</summary>
    public SceneObject Box(SceneObject? parent, string name, Vector3 centre, Vector3 size, Material material, bool collide = true, string? tag = null)
    {
        var obj = new SceneObject(Engine, name, parent);
        obj.Transform.LocalPosition = centre;
        if (tag is not null) obj.Tag = tag;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = Shapes.Box(size);
            r.Material = material;
            r.Static = true;
        });
        if (collide) obj.Add<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>A box between two corners in the parent's space.</summary>
    public SceneObject Span(SceneObject? parent, string name, Vector3 min, Vector3 max, Material material, bool collide = true, string? tag = null)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        return Box(parent, name, (lo + hi) * 0.5f, hi - lo, material, collide, tag);
    }

    /// <summary>A mesh that is only seen.</summary>
    public SceneObject Visual(SceneObject? parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? eulerDegrees = null)
    {
        var obj = new SceneObject(Engine, name, parent);
        obj.Transform.LocalPosition = position;
        if (eulerDegrees is Vector3 e) obj.Transform.LocalEulerAngles = e;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = true;
        });
        return obj;
    }

    /// <summary>
    /// A straight wall in the parent's space, split round its openings into solid pieces, sills and lintels; glazed
    /// openings get a pane. Along x (<paramref name="alongX"/>) it runs from x = <paramref name="from"/> to
    /// <paramref name="to"/> with its middle at z = <paramref name="at"/>; otherwise along z with its middle at x = at.
    /// </summary>
    public void Wall(SceneObject parent, string name, bool alongX, float at, float from, float to, float foot, float height,
        float thickness, Material material, ReadOnlySpan<Opening> openings, Material? glass = null, bool collide = true)
    {
        if (from > to) (from, to) = (to, from);
        Span<Opening> sorted = openings.Length <= 16 ? stackalloc Opening[openings.Length] : new Opening[openings.Length];
        openings.CopyTo(sorted);
        sorted.Sort(static (a, b) => a.From.CompareTo(b.From));

        float top = foot + height;
        float cursor = from;
        int piece = 0;
        foreach (var o in sorted)
        {
            if (o.From < cursor - 1e-4f || o.To > to + 1e-4f)
                throw new ArgumentException($"Wall '{name}': opening {o.From}..{o.To} overlaps another or leaves the wall ({from}..{to}).");
            if (o.From > cursor) Piece(cursor, o.From, foot, top);
            if (o.Bottom > 0) Piece(o.From, o.To, foot, foot + o.Bottom);
            if (foot + o.Top < top) Piece(o.From, o.To, foot + o.Top, top);
            if (o.Glazed && glass is not null) Pane(o.From, o.To, foot + o.Bottom, foot + o.Top);
            cursor = o.To;
        }
        if (cursor < to) Piece(cursor, to, foot, top);

        void Piece(float a, float b, float y0, float y1)
        {
            if (b - a < 1e-3f || y1 - y0 < 1e-3f) return;
            var (min, max) = Corners(a, b, y0, y1, thickness);
            Span(parent, $"{name} {++piece}", min, max, material, collide);
        }

        void Pane(float a, float b, float y0, float y1)
        {
            var (min, max) = Corners(a, b, y0, y1, 0.02f);
            Span(parent, "WindowPane", min, max, glass, collide);
        }

        (Vector3, Vector3) Corners(float a, float b, float y0, float y1, float thick) => alongX
            ? (new Vector3(a, y0, at - thick * 0.5f), new Vector3(b, y1, at + thick * 0.5f))
            : (new Vector3(at - thick * 0.5f, y0, a), new Vector3(at + thick * 0.5f, y1, b));
    }

    /// <summary>A point light at a position in the parent's space.</summary>
    public SceneObject Lamp(SceneObject? parent, string name, Vector3 position, Color color, float range, float intensity)
    {
        var obj = new SceneObject(Engine, name, parent);
        obj.Transform.LocalPosition = position;
        obj.Add<Light>(l =>
        {
            l.Color = color;
            l.Range = range;
            l.Intensity = intensity;
        });
        return obj;
    }

    /// <summary>
    /// Holds every light under a building to the room it hangs in: the first of the boxes, given in the building's
    /// space, that holds the light. A light in none of them (a porch lamp) keeps its whole range.
    /// </summary>
    public static void HoldLights(SceneObject building, params ReadOnlySpan<(Vector3 Min, Vector3 Max)> rooms)
    {
        var t = building.Transform;
        var lights = new List<Light>();
        Gather(t, lights);
        foreach (var light in lights)
        {
            var at = t.InverseTransformPoint(light.Transform.Position);
            foreach (var (min, max) in rooms)
            {
                var room = new Aabb(min, max);
                if (!room.Contains(at)) continue;
                light.Bounds = room.Placed(t);
                break;
            }
        }

        static void Gather(Transform t, List<Light> into)
        {
            into.AddRange(t.SceneObject.GetAll<Light>());
            foreach (var child in t.Children) Gather(child, into);
        }
    }

    /// <summary>An empty marker: a point the game reads (start points, patrol points, the home point).</summary>
    public SceneObject Point(SceneObject? parent, string name, Vector3 position, float yaw = 0) => Group(name, parent, position, yaw);
}
