using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The neighbours' windows break: every pane of the house shatters when something thrown hits it. A pane is a unit
/// square scaled to its window, facing along its object's z, so that the one shattered-pane template, which takes
/// the scale of the pane it replaces, fits every window.
/// </summary>
internal static class WindowGlass
{
    public const string PaneName = "WindowPane";
    public const string TemplateName = "BrokenGlass";

    private static readonly Lazy<Mesh> ShardsMesh = new(Shards);

    public static void Build(Engine engine, SceneObject house)
    {
        var template = Template(engine);
        var panes = new List<SceneObject>();
        Collect(house, panes);
        var unit = Shapes.Box(Vector3.One);
        foreach (var pane in panes)
        {
            var box = pane.Get<BoxCollider>()!;
            var size = box.Size;
            // A pane in a wall along z is turned a quarter so that its own x runs along the wall.
            bool alongZ = size.Z > size.X;
            pane.Transform.LocalEulerAngles = new Vector3(0, alongZ ? 90 : 0, 0);
            pane.Transform.LocalScale = alongZ ? new Vector3(size.Z, size.Y, size.X) : size;
            box.Size = Vector3.One;
            pane.Get<MeshRenderer>()!.Mesh = unit;
            pane.Add<Glass>(g => g.brokeableGlass = template);
        }
    }

    private static void Collect(SceneObject root, List<SceneObject> into)
    {
        foreach (var child in root.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name == PaneName && obj.Get<BoxCollider>() is not null) into.Add(obj);
            Collect(obj, into);
        }
    }

    // Kept off in the level: only its copies show, each at the size of the pane it stands in for.
    private static SceneObject Template(Engine engine)
    {
        var template = new SceneObject(engine, TemplateName);
        var shards = new SceneObject(engine, "Shards", template);
        shards.Add<MeshRenderer>(r =>
        {
            r.Mesh = ShardsMesh.Value;
            r.Material = new Material("broken glass") { Color = new Color(0.6f, 0.7f, 0.8f, 0.35f), Transparent = true };
        });
        template.SetActive(false);
        return template;
    }

    // Jagged teeth left in the frame of a unit pane, seen from both sides.
    private static Mesh Shards()
    {
        (float X, float Y)[][] teeth =
        [
            [(-0.5f, -0.5f), (-0.5f, 0.05f), (-0.22f, -0.5f)],
            [(-0.5f, 0.5f), (-0.08f, 0.5f), (-0.5f, 0.18f)],
            [(-0.5f, 0.18f), (-0.31f, 0.28f), (-0.5f, 0.05f)],
            [(0.5f, 0.5f), (0.5f, -0.1f), (0.18f, 0.5f)],
            [(0.5f, -0.5f), (0.1f, -0.5f), (0.5f, -0.28f)],
            [(0.1f, -0.5f), (-0.22f, -0.5f), (-0.04f, -0.2f)],
            [(-0.08f, 0.5f), (0.18f, 0.5f), (0.06f, 0.31f)],
            [(0.5f, -0.1f), (0.5f, -0.28f), (0.34f, -0.16f)],
        ];
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var t in teeth)
        {
            // Each side its own corners, so each keeps its own normal.
            int i = vertices.Count;
            foreach (var (x, y) in t) vertices.Add(new Vector3(x, y, 0));
            foreach (var (x, y) in t) vertices.Add(new Vector3(x, y, 0));
            indices.AddRange([i, i + 1, i + 2, i + 3, i + 5, i + 4]);
        }
        return new Mesh("glass shards", [.. vertices], [.. indices]);
    }
}
