using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// The engine's navigation: bakes the mesh when a scene has been built, and in every frame's
/// <see cref="FrameStage.Systems"/> stage lets the obstacles cut the mesh (in the order they were enabled) and the
/// agents walk (in creation order).
/// </summary>
public sealed class NavigationSystem(Engine engine) : IEngineSystem
{
    private readonly BehaviourList<NavAgent> _agents = engine.BehavioursOf<NavAgent>();
    private readonly List<NavObstacle> _obstacles = [];
    private readonly List<ObstacleFootprint> _footprints = [];
    private readonly List<NavMesh.CellRect> _dirty = [];
    private readonly List<Vector3> _scratch = [];

    /// <summary>The agent and grid the next bake is made for.</summary>
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>The baked mesh; none before a bake or when the scene has no walkable geometry.</summary>
    public NavMesh? Mesh { get; private set; }

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    public static NavigationSystem Of(Engine engine)
    {
        var system = engine.GetSystem<NavigationSystem>();
        if (system is null)
        {
            system = new NavigationSystem(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    public void OnSceneLoaded() => Bake();

    /// <summary>
    /// Bakes from the scene, in creation order: every live static collider that is not a trigger and every live
    /// <see cref="INavGeometry"/> behaviour, leaving out those on (or under) an object that carries a
    /// <see cref="NavObstacle"/>. Boxes, spheres and capsules count as solids; mesh colliders as surfaces.
    /// </summary>
    public NavMesh? Bake()
    {
        var sources = new List<INavGeometry>();
        foreach (var b in engine.Behaviours)
        {
            if (!b.IsActiveAndEnabled || UnderObstacle(b.SceneObject)) continue;
            if (b is INavGeometry geometry) sources.Add(geometry);
            else if (b is Collider c && !c.IsTrigger && c.IsStatic && c.SceneObject.Get<RigidBody>() is null) sources.Add(new ColliderGeometry(c));
        }
        return Bake(sources);
    }

    /// <summary>Bakes from the given sources and makes the result the mesh agents walk on.</summary>
    public NavMesh? Bake(IReadOnlyList<INavGeometry> sources)
    {
        var mesh = sources.Count == 0 ? null : NavMesh.Bake(Settings, sources);
        if (mesh is not null && mesh.OpenCellCount == 0) mesh = null;
        Mesh = mesh;
        _dirty.Clear();
        if (mesh is not null)
        {
            engine.Log.Write($"Navigation: baked {mesh.OpenCellCount} cells in {mesh.PolygonCount} polygons in {mesh.BakeTime.TotalMilliseconds:0.0} ms");
            ApplyObstacles(mesh);
        }
        return mesh;
    }

    public void Advance(float frameTime)
    {
        var mesh = Mesh;
        if (mesh is null) return;
        ApplyObstacles(mesh);
        // Agents destroyed meanwhile leave the list only at the end of the frame, so the walk is never disturbed.
        var agents = _agents;
        int count = agents.Count;
        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            if (!agent.IsLive) continue;
            try { agent.Step(mesh, frameTime); }
            catch (Exception ex) { engine.Report(agent, "Navigate", ex); }
        }
    }

    /// <summary>Appends four surface corners per polygon of the mesh, for the debug view.</summary>
    public void GetDebugPolygons(List<Vector3> quads) => Mesh?.GetDebugPolygons(quads);

    /// <summary>Fills the caller's lists with every live agent's remaining path: points, and how many belong to each agent.</summary>
    public void GetAgentPaths(List<Vector3> points, List<int> counts)
    {
        points.Clear();
        counts.Clear();
        foreach (var agent in _agents)
        {
            if (!agent.IsLive) continue;
            agent.GetPath(_scratch);
            if (_scratch.Count == 0) continue;
            points.AddRange(_scratch);
            counts.Add(_scratch.Count);
        }
    }

    internal void Register(NavObstacle obstacle)
    {
        if (_obstacles.Contains(obstacle)) return;
        _obstacles.Add(obstacle);
        _footprints.Add(obstacle.Footprint);
    }

    internal void Unregister(NavObstacle obstacle)
    {
        int i = _obstacles.IndexOf(obstacle);
        if (i < 0) return;
        obstacle.Release(Mesh, _dirty);
        _obstacles.RemoveAt(i);
        _footprints.RemoveAt(i);
    }

    private void ApplyObstacles(NavMesh mesh)
    {
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Refresh(mesh, _dirty);
        if (_dirty.Count == 0) return;
        mesh.Rebuild(_dirty, _footprints);
        _dirty.Clear();
    }

    private static bool UnderObstacle(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<NavObstacle>() is not null) return true;
        return false;
    }
}

/// <summary>A static collider as bake geometry.</summary>
internal sealed class ColliderGeometry(Collider collider) : INavGeometry
{
    public NavArea NavArea => NavArea.Walkable;
    public bool IsConvexSolid => collider is BoxCollider or SphereCollider or CapsuleCollider;
    public void GetNavTriangles(List<Vector3> output) => collider.GetWorldTriangles(output);
    public override string ToString() => collider.ToString();
}
