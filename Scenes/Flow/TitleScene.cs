/*
 * Sets up the title view and its menu without a player rig, so the scene brings its own camera and
 * listener. Build places the set relative to MainScene.Ground, then calls Menu, which hangs its
 * controls under one TitleMenu object. Control leaves through the buttons: Play calls a
 * SceneLoader holding the street's index, Settings opens the settings screen and Quit calls
 * GameExit. The loader and exit components have to exist before the buttons bind to them.
 */
using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Main;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Flow;

/// <summary>
/// "intro", the title: the player's lit house at night seen from across the street by a camera that drifts slowly
/// to and fro, the game's name, and Play (the loading screen, aimed at the street), Settings and Quit.
/// </summary>
public static class TitleScene
{
    public const string Name = "intro";
    public const string LoadingName = "LoadingText";

    public static void Build(Engine engine)
    {
        SceneSetup.Night(engine, new Color(0.04f, 0.06f, 0.15f), new Color(0.04f, 0.06f, 0.13f), 0.03f, new Color(0.12f, 0.14f, 0.24f));

        var b = new Build(engine);
        float g = MainScene.Ground;
        // Between z = -11 and -1 the land is held at g - 0.35. Elsewhere it climbs from 10 m
        // either side of the middle, by at most 3 m: at x = 30 the climb is 1.6. Within those 10 m
        // the wave adds 0.3 at most, so the land stays below the path's top at g + 0.02.
        Scenery.Land(engine, -60, -70, 60, 30, 2f, (x, z) => g - 0.35f + (MathF.Abs(z + 6) < 5 ? 0 : Math.Clamp((MathF.Abs(x) - 10) * 0.08f, 0, 3) + 0.3f * Scenery.Wave(x, z)),
            Looks.Grass());
        var street = b.Group("TitleStreet", null, Vector3.Zero);
        b.Span(street, "Road", new Vector3(-60, g - 0.4f, -3.5f), new Vector3(60, g + 0.02f, 3.5f), Looks.Asphalt());
        b.Span(street, "Path", new Vector3(-0.8f, g - 0.3f, -24.6f), new Vector3(0.8f, g + 0.02f, -3.5f), Looks.Gravel());
        HomeHouse.Build(b);
        // The post stands just beyond the road's edge at -3.5, and -z leans its hood towards the
        // house, away from the road.
        Scenery.StreetLamp(b, street, "TitleLamp1", new Vector3(-9, g, -4.1f), -Vector3.UnitZ, 14f, 2f);
        Scenery.StreetLamp(b, street, "TitleLamp2", new Vector3(14, g, -4.1f), -Vector3.UnitZ, 14f, 2f);
        var trees = b.Group("TitleTrees", null, Vector3.Zero);
        foreach (var (x, z, s) in (ReadOnlySpan<(float, float, float)>)[(-11, -30, 1.2f), (-15, -22, 1f), (10, -33, 1.3f), (15, -25, 0.9f), (-6, -40, 1.1f), (5, -42, 1.4f), (-22, -36, 1.2f), (24, -38, 1f)])
            Scenery.Pine(b, trees, new Vector3(x, g - 0.1f, z), s);
        // The last argument repeats TitleView's position, because the glow is worked out for the
        // fog between there and the moon. Move the two together.
        Scenery.Moon(b, new Vector3(-30, g + 42, -95), 5f, new Color(0.85f, 0.88f, 0.95f), new Vector3(5, g + 1.7f, 6));

        // The camera stands across the street and sways slowly, as someone looking on would.
        var view = b.Group("TitleView", null, new Vector3(5, g + 1.7f, 6));
        // The clip is played on the parent and names this child in both tracks, so the name has to
        // match theirs.
        var camera = new SceneObject(engine, "TitleCamera", view);
        camera.Transform.LookAt(new Vector3(0, g + 1.6f, -27));
        camera.Add<Camera>(c =>
        {
            c.FieldOfView = 50f;
            // The moon is about 114 m from the view, so the far plane has to stay well beyond
            // that.
            c.Far = 200f;
        });
        camera.Add<AudioListener>();
        var drift = new AnimationClip("title drift", 48f, loop: true)
            .Bob("TitleCamera", new Vector3(3.2f, 0.25f, 0))
            .Swing("TitleCamera", Vector3.UnitY, 4f, 1, 90f);
        SceneSetup.PlayOnly(view, "title view", "drift", drift);

        var sounds = new SceneObject(engine, "IntroAudio");
        sounds.Add<AudioSource>(s => s.Volume = 1f);
        sounds.Add<IntroAudioManager>(m =>
        {
            m.transition1 = SoundBank.Transition1;
            m.transition2 = SoundBank.Transition2;
            m.transition3 = SoundBank.Transition3;
        });
        SceneSetup.Ambience(engine, 0.45f, [SoundBank.NightWindCrickets, SoundBank.NightWindOwl]);

        Menu(engine);
    }

    private static void Menu(Engine engine)
    {
        var menu = new SceneObject(engine, "TitleMenu");
        var shade = new SceneObject(engine, "TitleShade", menu);
        shade.Add<Image>(i =>
        {
            i.Rect = new UiRect(0, 0, 520, 720);
            i.Color = new Color(0.01f, 0.015f, 0.04f, 0.55f);
            // The shade lies under the buttons' area, and is only a backdrop that should not catch
            // the pointer.
            i.RaycastTarget = false;
        });
        Menus.Label(menu, "TitleText", new UiRect(60, 120, 420, 90), "STILLHOUSE", 68, new Color(0.93f, 0.9f, 0.82f));
        Menus.Label(menu, "TitleLine", new UiRect(60, 205, 420, 40), "the house across the street", 24, new Color(0.65f, 0.68f, 0.78f));

        // Starts empty and is handed to the loader as its loadingText, so it has to be made first.
        var loading = Menus.Label(menu, LoadingName, new UiRect(760, 620, 480, 60), "", 34, new Color(0.92f, 0.88f, 0.78f));
        var loader = menu.Add<SceneLoader>(s =>
        {
            // Looked up by name because the index is only a place in BuildList, where the street
            // is now third, index 2.
            s.scene = engine.Scenes.IndexOf(StreetScene.Name);
            s.loadingText = loading;
        });
        var exit = menu.Add<GameExit>();

        Menus.TextButton(menu, "PlayButton", new UiRect(110, 320, 300, 64), "Play", 32).Bind(loader, nameof(SceneLoader.GoGame));
        // Kept in a variable because its click handler belongs to the settings screen, which is
        // not built until the end of this method.
        var settings = Menus.TextButton(menu, "SettingsButton", new UiRect(110, 400, 300, 64), "Settings", 32);
        Menus.TextButton(menu, "QuitButton", new UiRect(110, 480, 300, 64), "Quit", 32).Bind(exit, nameof(GameExit.QUITBTN));

        // Built after the menu, so it draws over it and takes the focus while it shows.
        var screen = SettingsScreen.Build(menu);
        settings.OnClick = screen.Open;
    }
}
