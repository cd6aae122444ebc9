/*
 * Fills an engine with a fixed scene whose positions, UI rectangles and panel colour are public,
 * so a caller can work out where each thing should appear. Build sets the ambient light and fog,
 * adds a camera if asked, then the room's shell through Static, and last the crate, lamp, poster
 * and UI. Nothing is returned or remembered here: the objects belong to the engine passed in, and
 * a second call on the same engine would add a second set.
 */
using System.Numerics;
using Stillhouse.Content.Textures;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A small dark room for window tests: a wooden floor, papered walls, a ceiling, one warm lamp in the middle with
/// a glowing bulb, a crate, a red poster sprite on the back wall, and a blue UI panel with a white label at the bottom left.
/// </summary>
internal static class LitRoom
{
    /// <summary>
    /// Shared by the light and its bulb mesh, so the visible glow sits where the light comes from.
    /// </summary>
    public static readonly Vector3 LampPosition = new(0, 2.3f, 1.5f);
    /// <summary>
    /// The back wall is centred at z = 6.1 and 0.2 thick, so its near face is at 6.0; 5.95 keeps
    /// the poster 0.05 in front of it instead of buried in the wall.
    /// </summary>
    public static readonly Vector3 PosterPosition = new(-2.2f, 1.6f, 5.95f);
    public static readonly UiRect PanelRect = new(40, 560, 520, 120);
    /// <summary>
    /// Centred in PanelRect with 20 to spare at each side and 15 above and below; both use the same
    /// origin, so move them together.
    /// </summary>
    public static readonly UiRect LabelRect = new(60, 575, 480, 90);
    public static readonly Color PanelColor = new(0.12f, 0.3f, 0.8f, 1f);

    public static void Build(Platform.Engine engine) => Build(engine, withCamera: true);

    /// <summary>
    /// Without the camera the ambient light and fog are still set, and the caller supplies its own
    /// view.
    /// </summary>
    public static void Build(Platform.Engine engine, bool withCamera)
    {
        engine.Environment.Ambient = new Color(0.06f, 0.065f, 0.09f);
        engine.Environment.FogDensity = 0.04f;

        if (withCamera)
        {
            var camera = new SceneObject(engine, "Main Camera");
            camera.Transform.Position = new Vector3(0, 1.6f, -3.2f);
            camera.Transform.EulerAngles = new Vector3(12, 0, 0);
            camera.Add<Camera>(c => c.FieldOfView = 65);
            camera.Add<VignetteBlur>();
        }

        var wood = new Material("floor") { Texture = ProceduralTextures.WoodGrain(256, 3), Tiling = new Vector2(0.5f, 0.5f) };
        var paper = new Material("walls") { Texture = ProceduralTextures.Wallpaper(256, 5), Tiling = new Vector2(0.5f, 0.5f) };
        var plaster = new Material("ceiling") { Color = new Color(0.7f, 0.68f, 0.64f) };
        // The shell spans x -4..4, y 0..3 and z -4..6. Box centres lie half a thickness (0.1)
        // outside those limits, so inner faces meet the floor's edges; the end at z = -4 stays
        // open.
        Static(engine, "Floor", MeshPrimitives.Plane(8, 10), wood, new Vector3(0, 0, 1));
        Static(engine, "Ceiling", MeshPrimitives.Box(new Vector3(8, 0.2f, 10)), plaster, new Vector3(0, 3.1f, 1));
        Static(engine, "Back wall", MeshPrimitives.Box(new Vector3(8, 3, 0.2f)), paper, new Vector3(0, 1.5f, 6.1f));
        Static(engine, "Left wall", MeshPrimitives.Box(new Vector3(0.2f, 3, 10)), paper, new Vector3(-4.1f, 1.5f, 1));
        Static(engine, "Right wall", MeshPrimitives.Box(new Vector3(0.2f, 3, 10)), paper, new Vector3(4.1f, 1.5f, 1));

        var crate = new SceneObject(engine, "Crate");
        // Half of its 0.8 height, so the crate rests on the floor at y = 0.
        crate.Transform.Position = new Vector3(1.6f, 0.4f, 2.5f);
        crate.Transform.EulerAngles = new Vector3(0, 30, 0);
        crate.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Box(new Vector3(0.8f, 0.8f, 0.8f));
            r.Material = new Material("crate") { Color = new Color(0.55f, 0.4f, 0.25f) };
        });

        var lamp = new SceneObject(engine, "Lamp");
        lamp.Transform.Position = LampPosition;
        lamp.Add<Light>(l =>
        {
            l.Color = new Color(1f, 0.82f, 0.6f);
            l.Range = 7;
            l.Intensity = 1.6f;
        });
        lamp.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Sphere(0.12f);
            r.Material = new Material("bulb") { Color = new Color(1, 0.9f, 0.7f), Emission = new Color(1f, 0.85f, 0.6f) };
        });

        // A red poster hung on the back wall, a sprite in the world.
        var poster = new SceneObject(engine, "Poster");
        poster.Transform.Position = PosterPosition;
        poster.Add<SpriteRenderer>(s =>
        {
            // 32 pixels at 32 per unit make the poster one world unit square.
            var sprite = new Sprite("poster", 32, 32, pixelsPerUnit: 32);
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++) sprite.SetPixel(x, y, new Color(0.9f, 0.1f, 0.1f));
            s.Sprite = sprite;
        });

        var panel = new SceneObject(engine, "Panel");
        panel.Add<Panel>(p =>
        {
            p.Rect = PanelRect;
            p.Color = PanelColor;
        });
        var label = new SceneObject(engine, "Label", panel);
        label.Add<TextLabel>(t =>
        {
            t.Rect = LabelRect;
            t.Text = "STILLHOUSE";
            t.FontSize = 64;
            t.Color = Color.White;
        });
    }

    private static void Static(Platform.Engine engine, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(engine, name);
        obj.Transform.Position = position;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = true;
        });
    }
}
