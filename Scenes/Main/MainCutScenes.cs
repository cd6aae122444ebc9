using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The level's two cut-scenes. The intro: a few steps along the street the view lifts to the sky over the
/// neighbours' house, where the ship comes in. The dream, after the first respawn: a hallway somewhere else, the
/// alien face of the neighbour in it and a door at its end that opens on a white light. Each is a root of its
/// own, since the first of each outlives the level; the dream's hallway hangs under its camera, far off the map,
/// so it is only ever drawn while the dream shows.
/// </summary>
internal static class MainCutScenes
{
    public const string ShipName = GameStartAnim.ShipName;

    /// <summary>Across the street a few steps east of the player's start.</summary>
    public static readonly Vector3 IntroAt = new(-13.5f, MainScene.StreetTop + 1.5f, 0);
    public static readonly Vector3 IntroSize = new(1.5f, 3f, 7f);

    /// <summary>Where the ship hovers once it has come: high over the neighbours' house.</summary>
    public static readonly Vector3 ShipAt = NeighboursHouse.Origin + new Vector3(0, 24, 0);

    /// <summary>Far beyond anything the level's cameras reach.</summary>
    public static readonly Vector3 DreamAt = new(420, 0, 420);

    /// <summary>The two cut-scenes and, drawn over them and the play screen, the pause menu that stops them too.</summary>
    public static void Build(Engine engine)
    {
        Visitors.Ship(engine, ShipName, ShipAt, arriveFrom: new Vector3(55, 22, 45), arriveSeconds: 2.6f);
        Intro(engine);
        Dream(engine);
        Menus.PauseMenu(engine);
    }

    private static void Intro(Engine engine)
    {
        var root = SceneSetup.Trigger(engine, "IntroCutScene", IntroAt, IntroSize);

        // Put at the player's eye when the intro starts; its own turn looks up past the house to where the ship comes.
        var camera = new SceneObject(engine, "IntroCamera", root);
        camera.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        camera.Transform.LookAt(ShipAt + new Vector3(0, -6, 0));
        var lens = new SceneObject(engine, "IntroLens", camera);
        SceneSetup.CutSceneLens(lens, 55f, 200f);
        var look = new AnimationClip("intro look up", 8f)
            .Rotate("IntroLens", Vector3.UnitX, 16f, 0f, AnimationCurve.EaseInOut(0, 0, 1, 1))
            .Move("IntroLens", Vector3.Zero, new Vector3(0, 0.4f, 1.2f), AnimationCurve.EaseInOut(0, 0, 1, 1));
        SceneSetup.PlayOnly(camera, "intro camera", "look", look);
        camera.SetActive(false);

        var skip = SkipCanvas(root, "IntroSkip");
        var intro = root.Add<GameStartAnim>(g =>
        {
            g.skipCanvas = skip.SceneObject.Parent!;
            g.animCamera = camera;
        });
        skip.Bind(intro, nameof(GameStartAnim.SKIPCANVASBTNGAMESTART));
    }

    private static void Dream(Engine engine)
    {
        var root = new SceneObject(engine, "DreamCutScene");
        root.Transform.Position = DreamAt;

        var view = new SceneObject(engine, "DreamView", root);
        var lens = new SceneObject(engine, "DreamLens", view);
        lens.Transform.LocalPosition = new Vector3(0, 1.65f, -1);
        SceneSetup.CutSceneLens(lens, 60f, 60f);
        // The view creeps down the hall towards the figure and the door, as in a dream one cannot stop walking.
        var creep = new AnimationClip("dream creep", 17f)
            .Move("DreamLens", Vector3.Zero, new Vector3(0, -0.1f, 4.5f), AnimationCurve.Linear(0, 0, 1, 1))
            .Swing("DreamLens", Vector3.UnitZ, 2.5f, 2);
        SceneSetup.PlayOnly(view, "dream camera", "creep", creep);
        Hallway(view);

        var door = new SceneObject(engine, "DreamDoor", view);
        door.Transform.LocalPosition = new Vector3(-0.55f, 0, 12f);
        var swing = new SceneObject(engine, "DreamDoorSwing", door);
        Fittings.Part(swing, "DreamDoorBoard", new Vector3(0.55f, 1.1f, 0), new Vector3(1.1f, 2.2f, 0.06f), Looks.DarkWood(new Color(0.5f, 0.42f, 0.4f)));
        Fittings.Part(swing, "DreamDoorKnob", new Vector3(0.95f, 1.05f, -0.06f), new Vector3(0.06f, 0.06f, 0.06f), Looks.Plain("brass", new Color(0.7f, 0.55f, 0.3f)));
        var doorAnim = door.Add<Animator>(a => a.Controller = Fittings.SwingController("dream door", "DreamDoorSwing", Vector3.UnitY, -100f, open: false));

        var alien = Visitors.AlienFigure(engine, "AlienNeighbor", DreamAt + new Vector3(-0.7f, 0, 7.5f), 170f);
        alien.Transform.SetParent(view.Transform);
        view.SetActive(false);

        var skip = SkipCanvas(root, "DreamSkip");
        var dream = root.Add<DreamAnim>(d =>
        {
            d.skipCanvas = skip.SceneObject.Parent!;
            d.animCamera = view;
            d.alienNeighbor = alien;
            d.doorAnim = doorAnim;
        });
        skip.Bind(dream, nameof(DreamAnim.SKIPCANVASBTN));
    }

    // A narrow hall with peeling paper, one weak bulb, and behind the door a light that is too white.
    private static void Hallway(SceneObject view)
    {
        var b = new Build(view.Engine);
        var paper = Looks.GreenWallpaper();
        var floor = Looks.Floorboards();
        var ceiling = Looks.Plaster(new Color(0.6f, 0.6f, 0.62f));
        Fittings.Part(view, "DreamFloor", new Vector3(0, -0.05f, 6), new Vector3(3, 0.1f, 14), floor);
        Fittings.Part(view, "DreamCeiling", new Vector3(0, 2.75f, 6), new Vector3(3, 0.1f, 14), ceiling);
        Fittings.Part(view, "DreamWallWest", new Vector3(-1.5f, 1.35f, 6), new Vector3(0.1f, 2.8f, 14), paper);
        Fittings.Part(view, "DreamWallEast", new Vector3(1.5f, 1.35f, 6), new Vector3(0.1f, 2.8f, 14), paper);
        Fittings.Part(view, "DreamWallBack", new Vector3(0, 1.35f, -1.1f), new Vector3(3, 2.8f, 0.1f), paper);
        // The end wall with the doorway in it.
        Fittings.Part(view, "DreamEndLeft", new Vector3(-1.03f, 1.35f, 12.05f), new Vector3(0.95f, 2.8f, 0.1f), paper);
        Fittings.Part(view, "DreamEndRight", new Vector3(1.03f, 1.35f, 12.05f), new Vector3(0.95f, 2.8f, 0.1f), paper);
        Fittings.Part(view, "DreamEndTop", new Vector3(0, 2.5f, 12.05f), new Vector3(1.1f, 0.6f, 0.1f), paper);
        Fittings.Part(view, "DreamBeyond", new Vector3(0, 1.35f, 13.5f), new Vector3(3, 2.8f, 0.1f), Looks.Glow("dream light", new Color(0.95f, 0.97f, 1f), 2f));
        Fittings.Part(view, "DreamBulb", new Vector3(0, 2.6f, 4), new Vector3(0.12f, 0.16f, 0.12f), Looks.Glow("dream bulb", new Color(1f, 0.8f, 0.55f), 1.2f));
        b.Lamp(view, "DreamBulbLight", new Vector3(0, 2.4f, 4), new Color(1f, 0.72f, 0.45f), 9f, 1.4f);
        b.Lamp(view, "DreamBeyondLight", new Vector3(0, 1.4f, 13f), new Color(0.85f, 0.9f, 1f), 7f, 2.2f);
    }

    // The skip button on a screen of its own below the cut-scene's root, away from the level's "Canvas".
    private static Button SkipCanvas(SceneObject root, string name)
    {
        var canvas = new SceneObject(root.Engine, name, root);
        return Menus.TextButton(canvas, name + "Button", new UiRect(1080, 640, 170, 56), "Skip", 28);
    }
}
