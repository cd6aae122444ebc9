using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The F3 overlay: frame time, engine stage timings, draw calls and the tail of the debug log, plus world-space
/// debug drawings from the engine's systems (see <see cref="WorldDrawers"/>). The text is rebuilt a few times a
/// second, not every frame.
/// </summary>
public sealed class DebugOverlay
{
    private const int LogLines = 10;
    private const int RefreshFrames = 15;

    private readonly StringBuilder _text = new(1024);
    private readonly List<string> _lines = [];
    private double _frameMsAverage;
    private int _frames;
    private int _firstLogLine;

    public bool Visible { get; set; }

    /// <summary>
    /// World-space debug views drawn in the 3D pass while the overlay shows (the navigation mesh and the agents'
    /// paths are the first); a drawer gets lines in the engine's world space.
    /// </summary>
    public List<Action<Engine, DebugLines>> WorldDrawers { get; } = [];

    internal void Draw(Engine engine, UiRenderer ui, SceneRenderer scene, RenderTiming timing, int width)
    {
        _frameMsAverage = _frames == 0 ? timing.FrameMs : _frameMsAverage * 0.9 + timing.FrameMs * 0.1;
        if (_frames++ % RefreshFrames == 0) Rebuild(engine, ui, scene, timing);

        float size = 16;
        float lineH = size * 1.2f;
        float panelH = lineH * _lines.Count + 12;
        float panelW = MathF.Min(width - 16, 760);
        Rl.DrawRectangleRec(new Rectangle(8, 8, panelW, panelH), new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Count; i++)
        {
            var colour = i < _firstLogLine ? new Raylib_cs.Color(220, 235, 200, 255) : new Raylib_cs.Color(190, 190, 200, 255);
            ui.Text(_lines[i], new Vector2(16, 14 + i * lineH), size, colour);
        }
    }

    private void Rebuild(Engine engine, UiRenderer ui, SceneRenderer scene, RenderTiming timing)
    {
        var inv = CultureInfo.InvariantCulture;
        _lines.Clear();
        _lines.Add(string.Format(inv, "{0:0.0} ms/frame ({1:0} fps)   render {2:0.00} ms   3D at {3}x{4}",
            _frameMsAverage, _frameMsAverage > 0 ? 1000 / _frameMsAverage : 0, timing.RenderMs, timing.TargetWidth, timing.TargetHeight));
        _text.Clear();
        var ticks = engine.StageTicks;
        var stages = Enum.GetValues<FrameStage>();
        for (int i = 0; i < ticks.Length && i < stages.Length; i++)
            _text.Append(inv, $"{stages[i]} {ticks[i] * 1000.0 / Stopwatch.Frequency:0.00}  ");
        _lines.Add(_text.ToString());
        _lines.Add(string.Format(inv, "draw calls {0} ({1} batched, {2} groups of {3} static, {4} out of view)   triangles {5}",
            scene.DrawCalls, scene.BatchDraws, scene.GroupCount, scene.BatchedRenderers, scene.Culled, scene.Triangles));
        _lines.Add(string.Format(inv, "lights {0}/{1}, {2:0.0} a lit draw",
            scene.LightCount, scene.LightCandidates, scene.LightsPerLitDraw));
        _lines.Add(string.Format(inv, "objects {0}   behaviours {1} ({2} looked at by the 3D pass)   UI elements {3}   GC this frame {4}   scene '{5}'",
            engine.Objects.Count, engine.Behaviours.Count, scene.Visited, ui.ElementsDrawn, engine.FrameCollections, engine.Scenes.ActiveName));
        _firstLogLine = _lines.Count;
        foreach (var entry in engine.Log.Tail(LogLines)) _lines.Add(FirstLine(entry));
    }

    // An exception's first entry carries its stack trace; the overlay has room for its first line only.
    private static string FirstLine(LogEntry entry)
    {
        string text = entry.ToString();
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }
}

/// <summary>What the overlay shows about the frame that was just drawn.</summary>
internal readonly record struct RenderTiming(double FrameMs, double RenderMs, int TargetWidth, int TargetHeight);
