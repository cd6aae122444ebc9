/*
 * Builds the player, neighbours and marker points of a fixture scene as plain objects wired
 * together in code. The player and home point must exist first, since Neighbour stores both in the
 * component it adds, and it makes its patrol points itself through Point.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The pieces of neighbour fixtures, shared by the neighbour, sound and game manager tests.</summary>
internal static class NeighbourRig
{
    public static readonly Vector3 FarAway = new(0, 0, -1000);

    /// <summary>
    /// Gives each caller its own controller, with "idle" as its one state and no transitions, so
    /// setting a trigger has no other state to lead to.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("neighbour").AddFloat("speed");
        foreach (var trigger in new[] { "idle", "attack", "catch", "catch2", "hit", "hitfall", "wake" }) c.AddTrigger(trigger);
        c.AddState("idle");
        c.SetDefaultState("idle");
        return c;
    }

    /// <summary>
    /// The 1.3 scale also stretches the camera's local offset: 1 m of offset puts the eye 1.3 m
    /// above the player's position.
    /// </summary>
    public static SceneObject Player(Vector3 at)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = at;
        player.Transform.LocalScale = new Vector3(1.3f);
        var eye = new SceneObject("Main Camera", player);
        eye.Transform.LocalPosition = InventoryRig.EyeOffset;
        InventoryRig.AddRay(player, eye.Add<Camera>());
        return player;
    }

    public static SceneObject Point(string name, Vector3 at)
    {
        var point = new SceneObject(name);
        point.Transform.Position = at;
        return point;
    }

    public static Neighbor Neighbour(string name, Vector3 at, SceneObject player, SceneObject home, params Vector3[] patrol)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Add<Animator>(a => a.Controller = Controller());
        obj.Add<NavAgent>();
        // Patrol points keep the argument order and are numbered from 0; with no arguments the
        // array is empty, not null.
        var points = patrol.Select((p, i) => Point($"{name} patrol {i}", p).Transform).ToArray();
        return obj.Add<Neighbor>(n =>
        {
            n.player = player;
            n.homePoint = home;
            n.patrolPoint = points;
        });
    }

    /// <summary>The scene's sound manager, with the neighbour's breath among its silent clips.</summary>
    public static AudioManager Sound()
    {
        var manager = Silence.Manager();
        manager.neighborBreath = Silence.Clip("breath");
        return manager;
    }

    public static Animator Anim(this Neighbor n) => n.Get<Animator>()!;

    public static NavAgent Agent(this Neighbor n) => n.Get<NavAgent>()!;
}
