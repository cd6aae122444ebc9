using System.Globalization;
using System.Numerics;
using System.Text;

namespace Stillhouse.Platform;

/// <summary>
/// Writes what the engine's input stage hands the game as a scenario script that replays it: the seed, the scene,
/// then for every frame the real time it was given ("step") and the input that changed in its input stage (virtual
/// buttons, the axes as the input sources set them, slot keys and steps, pointer events as the UI got them).
/// It sits in front of the engine's input source and records after that source's poll, so a replay feeds the
/// same values at the same point of the frame. The axes of on-screen controls are left out: they follow the
/// pointer events, which are recorded, and the replay's own controls make them again.
/// </summary>
public sealed class InputRecorder : IInputSource, IPointerObserver
{
    /// <summary>The shortest step a script may give a frame; a real frame never comes faster.</summary>
    public const double MinStep = 0.0001;

    /// <summary>The most frames one "frames" line of a script may run.</summary>
    private const int MaxFramesPerLine = 216_000;

    private static readonly IReadOnlyList<string> Buttons = VirtualControls.ButtonNames;

    private readonly Engine _engine;
    private readonly IInputSource? _inner;
    private readonly TextWriter _writer;
    private readonly StringBuilder _lines = new(256);
    private readonly StringBuilder _pointers = new(128);
    private readonly Dictionary<string, float> _axes = new(8, StringComparer.Ordinal);
    private readonly List<string> _names = new(8);
    private readonly bool[] _buttonsBefore = new bool[VirtualControls.ButtonNames.Count];
    private readonly bool[] _keysBefore = new bool[VirtualControls.SlotCount + 1];
    private float _step = -1;
    private int _pending;
    private bool _first = true;
    private bool _stopped;

    private InputRecorder(Engine engine, string path, TextWriter writer)
    {
        _engine = engine;
        _inner = engine.Input;
        _writer = writer;
        Path = path;
    }

    /// <summary>The script being written.</summary>
    public string Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    public string Scene { get; private set; } = "";

    /// <summary>
    /// Starts a recording between two frames: reseeds the game's random source with <paramref name="seed"/>, loads
    /// <paramref name="scene"/> afresh and records from the next frame on. Throws when the file cannot be made.
    /// </summary>
    public static InputRecorder Start(Engine engine, string path, string scene, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (engine.Input is InputRecorder) throw new InvalidOperationException("The engine is being recorded already.");
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        var recorder = new InputRecorder(engine, path, writer) { Scene = scene };
        try
        {
            recorder.WriteHeader(scene, seed);
            engine.Random.Reseed(seed);
            engine.Scenes.LoadNow(scene);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        engine.Input = recorder;
        engine.Ui.Observer = recorder;
        return recorder;
    }

    private void WriteHeader(string scene, int seed)
    {
        var w = _writer;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# Input recorded {DateTime.Now:yyyy-MM-dd HH:mm:ss}; replay it with --headless --script FILE."));
        w.WriteLine("# Each frame: what its input stage changed, its real time (step S), then it runs (frames N).");
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
        float scale = _engine.Clock.Scale;
        if (scale != 1f) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"set time.scale {(double)scale:R}"));
        foreach (var key in _engine.Prefs.Keys.Order(StringComparer.Ordinal))
            if (IsPlainName(key)) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"set prefs.{key} {_engine.Prefs.GetInt(key)}"));
        w.WriteLine($"scene {Quoted(scene)}");
    }

    public void Poll(Engine engine)
    {
        var controls = engine.Controls;
        // The replay starts from a fresh engine, where nothing is held.
        for (int i = 0; i < Buttons.Count; i++) _buttonsBefore[i] = !_first && controls.IsHeld(Buttons[i]);
        for (int slot = 1; slot <= VirtualControls.SlotCount; slot++) _keysBefore[slot] = !_first && controls.KeyHeld(slot);

        _inner?.Poll(engine);

        _lines.Append(_pointers);
        _pointers.Clear();
        for (int i = 0; i < Buttons.Count; i++)
        {
            string b = Buttons[i];
            RecordButton(b, _buttonsBefore[i], controls.IsHeld(b), controls.WasPressed(b), controls.WasReleased(b));
        }
        for (int slot = 1; slot <= VirtualControls.SlotCount; slot++)
            RecordKey(slot, _keysBefore[slot], controls.KeyHeld(slot), controls.KeyPressed(slot));

        _names.Clear();
        controls.AxisNames(_names);
        foreach (var name in _axes.Keys)
            if (!_names.Contains(name)) _names.Add(name);
        _names.Sort(StringComparer.Ordinal);
        foreach (var name in _names)
        {
            float value = controls.SourceAxis(name);
            if (value == _axes.GetValueOrDefault(name)) continue;
            _axes[name] = value;
            if (IsPlainName(name)) _lines.Append(CultureInfo.InvariantCulture, $"axis {name} {(double)value:R}\n");
        }
        if (controls.SlotStep != 0) _lines.Append(CultureInfo.InvariantCulture, $"slotstep {controls.SlotStep}\n");
        _first = false;
    }

    // The commands that take a button from where the replay has it to where the input stage left it, with the
    // same pressed and released flags: a tap shorter than a frame is a hold and a release in one frame.
    private void RecordButton(string button, bool before, bool after, bool pressed, bool released)
    {
        if (pressed)
        {
            // Held before, it was let go first; down again at the end after a let-go that came after the press.
            if (before) Line("release", button);
            Line("hold", button);
            if (!after) Line("release", button);
            else if (released && !before)
            {
                Line("release", button);
                Line("hold", button);
            }
        }
        else if (released)
        {
            if (before) Line("release", button);
        }
        else if (after != before)
        {
            Line(after ? "hold" : "release", button);
        }
    }

    private void RecordKey(int slot, bool before, bool after, bool pressed)
    {
        if (pressed)
        {
            if (before) Key(slot, "release");
            Key(slot, "hold");
            if (!after) Key(slot, "release");
        }
        else if (after != before)
        {
            Key(slot, after ? "hold" : "release");
        }
    }

    private void Line(string verb, string button) => _lines.Append(verb).Append(' ').Append(button).Append('\n');

    private void Key(int slot, string verb) => _lines.Append(CultureInfo.InvariantCulture, $"key {slot} {verb}\n");

    /// <summary>Only what the input stage hands the UI; what the game itself routes later replays by itself.</summary>
    public void Pointer(PointerKind kind, int pointerId, Vector2 position, Vector2 delta)
    {
        if (_engine.Stage != FrameStage.Input) return;
        var b = _pointers;
        switch (kind)
        {
            case PointerKind.Down:
                b.Append(CultureInfo.InvariantCulture, $"pointer down {(double)position.X:R} {(double)position.Y:R}");
                break;
            case PointerKind.Drag:
                b.Append(CultureInfo.InvariantCulture, $"pointer drag {(double)position.X:R} {(double)position.Y:R} {(double)delta.X:R} {(double)delta.Y:R}");
                break;
            default:
                b.Append(CultureInfo.InvariantCulture, $"pointer up {(double)position.X:R} {(double)position.Y:R}");
                break;
        }
        if (pointerId != 0) b.Append(CultureInfo.InvariantCulture, $" id {pointerId}");
        b.Append('\n');
    }

    /// <summary>After the engine's frame: writes what the frame changed and counts it.</summary>
    public void EndFrame()
    {
        if (_stopped) return;
        // The clock keeps the frame's real time as the float it ran with; written as that float's exact value.
        float step = (float)Math.Max(_engine.Clock.UnscaledFrameTime, MinStep);
        if (_lines.Length > 0 || step != _step || _pending == MaxFramesPerLine)
        {
            FlushPending();
            _writer.Write(_lines);
            _lines.Clear();
            if (step != _step) _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step {(double)step:R}"));
            _step = step;
        }
        _pending++;
        Frames++;
    }

    private void FlushPending()
    {
        if (_pending == 0) return;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {_pending}"));
        _pending = 0;
    }

    /// <summary>Writes the last frames, closes the file and hands the engine its input source back.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (ReferenceEquals(_engine.Input, this)) _engine.Input = _inner;
        if (ReferenceEquals(_engine.Ui.Observer, this)) _engine.Ui.Observer = null;
        try
        {
            FlushPending();
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {Frames} frames recorded"));
        }
        finally
        {
            _writer.Dispose();
        }
    }

    /// <summary>Lets go of the engine and the file after a failed write, keeping what reached the file.</summary>
    internal void Abandon()
    {
        if (_stopped) return;
        _stopped = true;
        if (ReferenceEquals(_engine.Input, this)) _engine.Input = _inner;
        if (ReferenceEquals(_engine.Ui.Observer, this)) _engine.Ui.Observer = null;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // What could not be written is lost either way.
        }
    }

    // Names a script reads as one bare word.
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '#' or '.' or '/') return false;
        return true;
    }

    private static string Quoted(string text) =>
        text.Length > 0 && !text.Any(c => char.IsWhiteSpace(c) || c is '"' or '#') ? text : "\"" + text.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
