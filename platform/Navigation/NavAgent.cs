using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// Walks its object over the navigation mesh to <see cref="Destination"/>: it plans a straightened path, follows it
/// on the surface at <see cref="Speed"/> (reached at <see cref="Acceleration"/>, braking towards the end), and turns
/// to face its way at <see cref="AngularSpeed"/>. A destination off the mesh or out of reach brings it to the
/// reachable point nearest to it. Setting the object's position while the agent is enabled puts it on the nearest
/// point of the mesh. Disabled, it neither moves nor holds its object. Physics bodies do not stop it.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new(32);
    private readonly List<int> _corridor = new(64);
    private readonly List<int> _corridorGeneration = new(64);
    [NotCopied] private Vector3 _destination;
    [NotCopied] private bool _hasDestination;
    [NotCopied] private bool _replan;
    [NotCopied] private bool _needsPlace = true;
    [NotCopied] private bool _partial;
    [NotCopied] private int _span = -1;
    [NotCopied] private int _cornerIndex;
    [NotCopied] private Vector3 _feet;
    [NotCopied] private Vector3 _written;
    [NotCopied] private int _writtenVersion = int.MinValue;
    [NotCopied] private NavMesh? _mesh;
    [NotCopied] private int _meshVersion;
    [NotCopied] private float _speedNow;
    [NotCopied] private bool _partialStale;
    [NotCopied] private double _plannedAt;

    private const double PartialReplanInterval = 0.25;

    /// <summary>Where the agent is going. Setting it plans a path at the next navigation step.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (_hasDestination && Vector3.DistanceSquared(value, _destination) < 1e-8f) return;
            _destination = value;
            _hasDestination = true;
            _replan = true;
        }
    }

    /// <summary>Top speed in metres per second; 0 stops the agent where it stands.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second gained each second, up to <see cref="Speed"/>.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns to face its way.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops this far short of the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's origin above the surface it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>A path is planned and the agent has not reached its end.</summary>
    public bool HasPath
    {
        get
        {
            PlanIfAsked();
            return _corners.Count > 1 && _cornerIndex < _corners.Count;
        }
    }

    /// <summary>The destination was out of reach; the path ends at the reachable point nearest to it.</summary>
    public bool IsPathPartial
    {
        get
        {
            PlanIfAsked();
            return _partial;
        }
    }

    /// <summary>Length of the path still to walk, in metres measured over the ground plan; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            PlanIfAsked();
            return Remaining();
        }
    }

    /// <summary>Movement of the last navigation step, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the agent stands on the mesh (the mesh is baked and it has been placed).</summary>
    public bool IsOnMesh => _mesh is not null && _span >= 0;

    /// <summary>Corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Path => _corners;

    /// <summary>Fills a caller's list with the rest of the path: the agent's position, then the corners ahead.</summary>
    public void GetPath(List<Vector3> output)
    {
        output.Clear();
        if (!HasPath) return;
        output.Add(_feet);
        for (int i = _cornerIndex; i < _corners.Count; i++) output.Add(_corners[i]);
    }

    /// <summary>Forgets the destination and stops.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _replan = false;
        ClearPath();
    }

    /// <summary>Puts the agent on the mesh point nearest to a position; false when there is no mesh to stand on.</summary>
    public bool Warp(Vector3 position)
    {
        var system = NavigationSystem.Of(SceneObject.Engine);
        var mesh = system.Mesh;
        if (mesh is null) return false;
        _mesh = mesh;
        _meshVersion = mesh.Version;
        if (!Place(mesh, position)) return false;
        if (_hasDestination) _replan = true;
        return true;
    }

    protected override void OnEnabled() => _needsPlace = true;

    protected override void OnDisabled()
    {
        Velocity = Vector3.Zero;
        _speedNow = 0;
    }

    /// <summary>One navigation step: notice a move made by code, re-plan when asked or when the mesh changed under the path, walk.</summary>
    internal void Step(NavMesh mesh, float dt)
    {
        if (!ReferenceEquals(mesh, _mesh))
        {
            _mesh = mesh;
            _meshVersion = mesh.Version;
            _needsPlace = true;
            ClearPath();
            if (_hasDestination) _replan = true;
        }
        var t = Transform;
        if (!_needsPlace && t.Version != _writtenVersion)
        {
            if (Vector3.DistanceSquared(t.Position, _written) > 1e-10f) _needsPlace = true;
            else _writtenVersion = t.Version;
        }
        if (_needsPlace)
        {
            if (!Place(mesh, t.Position - new Vector3(0, BaseOffset, 0))) return;
            if (_hasDestination) _replan = true;
        }
        if (mesh.Version != _meshVersion)
        {
            _meshVersion = mesh.Version;
            // A change ahead on the way means a new path; any change may open a way to an unreachable goal, but
            // those are looked for only a few times a second, as a door swinging open changes the mesh every frame.
            if (_hasDestination && (!CorridorCurrent(mesh) || mesh.NodeOf(_span) < 0)) _replan = true;
            else if (_hasDestination && _partial) _partialStale = true;
        }
        if (_partialStale && Clock.Now - _plannedAt >= PartialReplanInterval) _replan = true;
        if (_replan) Plan(mesh);
        Walk(mesh, dt);
    }

    private void PlanIfAsked()
    {
        if (!_replan || _needsPlace || _mesh is null || _span < 0 || !IsLive) return;
        Plan(_mesh);
    }

    private bool Place(NavMesh mesh, Vector3 position)
    {
        if (!mesh.FindNearest(position, out int span, out var point)) return false;
        _span = span;
        _feet = point;
        _feet.Y = mesh.SampleHeight(span, point.X, point.Z);
        _needsPlace = false;
        _speedNow = 0;
        Velocity = Vector3.Zero;
        ClearPath();
        WritePosition();
        return true;
    }

    private void Plan(NavMesh mesh)
    {
        _replan = false;
        _partialStale = false;
        _plannedAt = Clock.Now;
        ClearPath();
        if (!_hasDestination || _span < 0) return;
        if (!mesh.FindNearest(_destination, out int goalSpan, out var goal)) return;
        goal.Y = mesh.SampleHeight(goalSpan, goal.X, goal.Z);
        int startSpan = _span;
        var start = _feet;
        if (mesh.NodeOf(startSpan) < 0)
        {
            // Standing where the mesh is blocked now (an obstacle came down on it): start from the nearest open cell.
            if (!mesh.FindNearest(_feet, out startSpan, out start)) return;
            start.Y = mesh.SampleHeight(startSpan, start.X, start.Z);
        }
        if (!mesh.FindPath(startSpan, start, goalSpan, goal, _corners, _corridor, out _partial)) return;
        if (_corners.Count > 0 && startSpan != _span) _corners.Insert(0, _feet);
        for (int i = 0; i < _corridor.Count; i++) _corridorGeneration.Add(mesh.NodeAt(_corridor[i]).Generation);
        _cornerIndex = 1;
    }

    /// <summary>Whether the polygons from the agent's own to the end of its path are the ones it planned over.</summary>
    private bool CorridorCurrent(NavMesh mesh)
    {
        int from = _corridor.IndexOf(mesh.NodeOf(_span));
        if (from < 0) return _corridor.Count == 0;
        for (int i = from; i < _corridor.Count; i++)
            if (!mesh.IsCurrent(_corridor[i], _corridorGeneration[i])) return false;
        return true;
    }

    private GameClock Clock => SceneObject.Engine.Clock;

    private void ClearPath()
    {
        _corners.Clear();
        _corridor.Clear();
        _corridorGeneration.Clear();
        _cornerIndex = 0;
        _partial = false;
    }

    private float Remaining()
    {
        if (_corners.Count < 2 || _cornerIndex >= _corners.Count) return 0f;
        float sum = Flat(_corners[_cornerIndex] - _feet);
        for (int i = _cornerIndex + 1; i < _corners.Count; i++) sum += Flat(_corners[i] - _corners[i - 1]);
        return sum;
    }

    private void Walk(NavMesh mesh, float dt)
    {
        if (dt <= 0) return;
        if (_corners.Count < 2 || _cornerIndex >= _corners.Count)
        {
            _speedNow = 0;
            Velocity = Vector3.Zero;
            return;
        }
        float remaining = Remaining() - StoppingDistance;
        if (remaining <= 1e-4f)
        {
            _cornerIndex = _corners.Count;
            _speedNow = 0;
            Velocity = Vector3.Zero;
            return;
        }
        float top = MathF.Max(0, Speed);
        float brake = Acceleration > 0 ? MathF.Sqrt(2 * Acceleration * remaining) : top;
        float target = MathF.Min(top, brake);
        _speedNow = Acceleration > 0 ? MathF.Min(_speedNow + Acceleration * dt, target) : target;
        if (_speedNow <= 0)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var before = _feet;
        float budget = MathF.Min(_speedNow * dt, remaining);
        var heading = Vector3.Zero;
        while (budget > 1e-6f && _cornerIndex < _corners.Count)
        {
            var corner = _corners[_cornerIndex];
            var delta = corner - _feet;
            delta.Y = 0;
            float d = delta.Length();
            if (d <= budget)
            {
                _span = mesh.Track(_span, _feet, corner);
                _feet = corner;
                budget -= d;
                _cornerIndex++;
                if (d > 1e-6f) heading = delta / d;
                continue;
            }
            var dir = delta / d;
            var next = _feet + dir * budget;
            _span = mesh.Track(_span, _feet, next);
            _feet = next;
            heading = dir;
            budget = 0;
        }
        if (WithinStoppingDistance()) _cornerIndex = _corners.Count;
        _feet.Y = mesh.SampleHeight(_span, _feet.X, _feet.Z);
        Velocity = (_feet - before) / dt;

        // Face the way ahead: the next corner, or the last heading on arrival.
        if (_cornerIndex < _corners.Count)
        {
            var ahead = _corners[_cornerIndex] - _feet;
            ahead.Y = 0;
            if (ahead.LengthSquared() > 1e-8f) heading = Vector3.Normalize(ahead);
        }
        if (heading.LengthSquared() > 0.5f && AngularSpeed > 0)
        {
            var look = Rotations.LookRotation(heading, Vector3.UnitY);
            if (look.HasValue)
            {
                var current = Transform.Rotation;
                var turned = Rotations.RotateTowards(current, look.Value, AngularSpeed * dt);
                if (Rotations.Angle(current, turned) > 1e-4f) Transform.Rotation = turned;
            }
        }
        WritePosition();
    }

    private bool WithinStoppingDistance() => StoppingDistance > 0 && Remaining() <= StoppingDistance + 1e-4f;

    private void WritePosition()
    {
        var t = Transform;
        var position = _feet + new Vector3(0, BaseOffset, 0);
        if (Vector3.DistanceSquared(t.Position, position) > 1e-12f) t.Position = position;
        _written = t.Position;
        _writtenVersion = t.Version;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
