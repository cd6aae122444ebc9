using System.Numerics;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The game's own player prefab in a fixture scene of the engine entered, with the screen it needs (slider, crosshair, slots).</summary>
internal sealed class TestPlayer
{
    private TestPlayer(SceneObject player)
    {
        Object = player;
        Controller = player.Get<FirstPersonController>()!;
        Fps = player.Get<FpsRaycast>()!;
        Camera = player.Transform.Find(PlayerRig.CameraName)!.SceneObject;
        CaughtCamera = PlayerRig.CaughtCamera(player);
    }

    public SceneObject Object { get; }
    public FirstPersonController Controller { get; }
    public FpsRaycast Fps { get; }

    /// <summary>"Main Camera".</summary>
    public SceneObject Camera { get; }

    public CatchedCam CaughtCamera { get; }

    /// <summary>
    /// The prefab with its origin at <paramref name="position"/>. <paramref name="floating"/> turns its gravity off, so that
    /// a player without ground under it stays where it is put.
    /// </summary>
    public static TestPlayer Build(Vector3 position, float yaw = 0, bool floating = false)
    {
        var engine = Platform.Engine.Current;
        var player = new TestPlayer(PlayerRig.Build(engine, position, yaw, Hud.Build(engine)));
        if (floating) player.Controller.m_GravityMultiplier = 0;
        return player;
    }
}
