using System.Numerics;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The debug overlay's view of navigation: the outline of every polygon of the baked mesh, lifted a little off
/// the floor, and each agent's remaining path with a tick at every corner. Nothing without a navigation system.
/// </summary>
internal sealed class NavigationDebugView
{
    private const float Lift = 0.04f;
    private static readonly Color MeshColor = new(0.2f, 0.85f, 0.9f, 0.7f);
    private static readonly Color PathColor = new(1f, 0.85f, 0.1f);

    private readonly List<Vector3> _quads = [];
    private readonly List<Vector3> _points = [];
    private readonly List<int> _counts = [];

    public void Draw(Engine engine, DebugLines lines)
    {
        var navigation = engine.GetSystem<NavigationSystem>();
        if (navigation is null) return;
        var up = new Vector3(0, Lift, 0);

        _quads.Clear();
        navigation.GetDebugPolygons(_quads);
        for (int i = 0; i + 3 < _quads.Count; i += 4)
            for (int k = 0; k < 4; k++)
                lines.Line(_quads[i + k] + up, _quads[i + (k + 1) % 4] + up, MeshColor);

        navigation.GetAgentPaths(_points, _counts);
        int start = 0;
        foreach (int count in _counts)
        {
            for (int i = start; i < start + count; i++)
            {
                var p = _points[i] + up;
                if (i + 1 < start + count) lines.Line(p, _points[i + 1] + up, PathColor);
                lines.Line(p, p + new Vector3(0, 0.3f, 0), PathColor);
            }
            start += count;
        }
    }
}
