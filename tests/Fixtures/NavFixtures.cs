using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>Small levels built from box colliders, baked the way a scene load bakes them.</summary>
internal static class NavFixtures
{
    public const float Floor2 = 3f;

    public static SceneObject Box(string name, Vector3 center, Vector3 size, SceneObject? parent = null, float yaw = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = center;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.DegToRad);
        o.Add<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>Runs <paramref name="build"/> as a scene and loads it, so the mesh bakes after the objects are built.</summary>
    public static Platform.Engine Load(Action build)
    {
        var engine = TestEngine.Create(new SceneDefinition("fixture", _ => build()));
        using (engine.Enter()) engine.Scenes.LoadNow(0);
        Assert.NotNull(Navigation(engine).Mesh);
        return engine;
    }

    public static NavigationSystem Navigation(Platform.Engine engine) => engine.GetSystem<NavigationSystem>()!;

    public static NavAgent Agent(string name, Vector3 position, float speed = 3.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.Add<NavAgent>(a => a.Speed = speed);
    }

    /// <summary>A floor of the given size with its top at y = 0, centred at the origin of x and z.</summary>
    public static void Ground(float sizeX, float sizeZ, float x = 0, float z = 0) =>
        Box("ground", new Vector3(x, -0.1f, z), new Vector3(sizeX, 0.2f, sizeZ));

    /// <summary>
    /// Two rooms, 6 m × 8 m each, split by a wall at x = 6 with a 0.9 m doorway at z 3.55 to 4.45; in the east room a
    /// flight of fifteen 0.2 m steps climbs north (x 9 to 11, z 1 to 5.5) to an upper floor at y = 3 over z 5.5 to 8.
    /// </summary>
    public static void House()
    {
        Ground(12, 8, 6, 4);
        Box("wall.w", new Vector3(-0.1f, 3, 4), new Vector3(0.2f, 6, 8.4f));
        Box("wall.e", new Vector3(12.1f, 3, 4), new Vector3(0.2f, 6, 8.4f));
        Box("wall.s", new Vector3(6, 3, -0.1f), new Vector3(12.4f, 6, 0.2f));
        Box("wall.n", new Vector3(6, 3, 8.1f), new Vector3(12.4f, 6, 0.2f));
        Doorway(6, 4, 8);
        for (int i = 0; i < 15; i++)
        {
            float h = (i + 1) * 0.2f;
            Box($"step{i}", new Vector3(10, h / 2, 1 + 0.3f * i + 0.15f), new Vector3(2, h, 0.3f));
        }
        Box("floor2", new Vector3(9.05f, Floor2 - 0.1f, 6.75f), new Vector3(5.9f, 0.2f, 2.5f));
    }

    /// <summary>A wall along z at x, from z = 0 to <paramref name="length"/>, with a 0.9 m doorway centred at z = <paramref name="doorZ"/>.</summary>
    public static void Doorway(float x, float doorZ, float length)
    {
        float a = doorZ - 0.45f, b = doorZ + 0.45f;
        Box("wall.door.s", new Vector3(x, 3, a / 2), new Vector3(0.2f, 6, a));
        Box("wall.door.n", new Vector3(x, 3, (b + length) / 2), new Vector3(0.2f, 6, length - b));
        Box("lintel", new Vector3(x, 4.05f, doorZ), new Vector3(0.2f, 3.9f, 0.9f));
    }

    /// <summary>Runs frames until the agent has no path left (or the time is up); returns every position it took.</summary>
    public static List<Vector3> Walk(Platform.Engine engine, NavAgent agent, double seconds)
    {
        var track = new List<Vector3> { agent.Transform.Position };
        double end = engine.Clock.Now + seconds;
        engine.RunFrame(TestEngine.Frame);
        track.Add(agent.Transform.Position);
        while (agent.HasPath && engine.Clock.Now < end)
        {
            engine.RunFrame(TestEngine.Frame);
            track.Add(agent.Transform.Position);
        }
        return track;
    }
}
