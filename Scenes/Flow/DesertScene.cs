using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Flow;

/// <summary>
/// "DesertEmpty": through the rift, an empty desert at night under a moon far too big, and the ship landed on the
/// sand a short walk ahead. Beside its ramp lies the end: the game stops under the end panel and its restart.
/// </summary>
public static class DesertScene
{
    public const string Name = "DesertEmpty";

    public static readonly Vector3 PlayerStart = new(0, PlayerRig.OriginAboveGround + 0.1f, 0);
    public static readonly Vector3 ShipAt = new(0, 3.0f, 34);
    public static readonly Vector3 EndAt = new(0, 1.5f, 25.5f);
    public static readonly Vector3 EndSize = new(6, 3, 3);

    public static void Build(Engine engine)
    {
        SceneSetup.Night(engine, new Color(0.05f, 0.06f, 0.14f), new Color(0.09f, 0.08f, 0.13f), 0.012f, new Color(0.2f, 0.19f, 0.26f));

        var b = new Build(engine);
        var sand = Looks.Plain("sand", new Color(0.62f, 0.52f, 0.4f));
        Scenery.Land(engine, -120, -60, 120, 160, 3f, Dunes, sand);
        Scenery.Moon(b, new Vector3(-20, 48, 125), 24f, new Color(0.93f, 0.86f, 0.68f), PlayerStart);
        // The moon lights the sand: a wide, pale light far overhead.
        b.Lamp(null, "Moonlight", new Vector3(-20, 60, 90), new Color(0.75f, 0.75f, 0.9f), 190f, 1.1f);
        var rocks = b.Group("Rocks", null, Vector3.Zero);
        var stone = Looks.Plain("desert stone", new Color(0.33f, 0.27f, 0.24f));
        foreach (var (x, z, s) in (ReadOnlySpan<(float, float, float)>)[(-14, 12, 1.6f), (18, 20, 2.4f), (-30, 44, 3f), (26, 58, 2f), (9, -10, 1.2f), (-22, -6, 1.8f), (40, 30, 3.5f)])
            b.Box(rocks, "Rock", new Vector3(x, Dunes(x, z) + s * 0.35f, z), new Vector3(s * 1.3f, s, s * 1.1f), stone);

        Visitors.Ship(engine, "Spaceship", ShipAt, landed: true);

        var hud = Hud.Build(engine);
        PlayerRig.Build(engine, PlayerStart, 0, hud, watched: false);
        var endPanel = EndPanel(engine);
        var end = SceneSetup.Trigger(engine, "EndTrigger", EndAt, EndSize);
        var endGame = end.Add<EndGame>(e => e.endGamePanel = endPanel);
        endPanel.Transform.Find("EndRestartButton")!.SceneObject.Get<Button>()!.Bind(endGame, nameof(EndGame.RestartBTN));
        Menus.PauseMenu(engine);
        // Even here, a tin: someone came this way before.
        Carryables.Make(engine, "Can1", Carryables.Tin, new Vector3(2.5f, Dunes(2.5f, 12) + 0.1f, 12), 40);

        SceneSetup.Ambience(engine, 0.5f, [SoundBank.NightWindOwl]);
    }

    // Flat where the player walks to the ship; long low dunes round it.
    private static float Dunes(float x, float z)
    {
        float fromPath = MathF.Max(MathF.Max(MathF.Abs(x) - 10, 0), MathF.Max(MathF.Max(-8 - z, z - 44), 0));
        float roll = 1.2f * MathF.Sin(x * 0.05f + z * 0.02f) + 0.7f * MathF.Sin(z * 0.08f - x * 0.03f);
        return -0.2f + MathF.Min(fromPath / 12f, 1f) * (1.5f + roll) + fromPath * 0.03f;
    }

    // Drawn over the play screen: the ship's doors are open, and a restart.
    private static SceneObject EndPanel(Engine engine)
    {
        var panel = new SceneObject(engine, "EndPanel");
        Menus.Cover(panel, new Color(0.02f, 0.03f, 0.06f, 0.82f));
        Menus.Label(panel, "EndTitle", new UiRect(0, 200, 1280, 90), "YOU GOT AWAY", 64, new Color(0.93f, 0.9f, 0.82f));
        Menus.Label(panel, "EndLine", new UiRect(0, 290, 1280, 40), "the ship is waiting, and the house is quiet", 26, new Color(0.65f, 0.68f, 0.78f));
        Menus.TextButton(panel, "EndRestartButton", new UiRect(490, 400, 300, 64), "Restart", 30);
        return panel;
    }
}
