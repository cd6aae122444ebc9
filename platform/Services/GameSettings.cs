using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stillhouse.Platform;

public enum SettingKind
{
    /// <summary>A number between a least and a greatest value.</summary>
    Number,

    /// <summary>On or off; true or false in the file.</summary>
    Toggle,

    /// <summary>One of a few names; the name in the file, its index in memory.</summary>
    Choice,
}

/// <summary>One setting: its name in the file and in code, what it holds, where it starts and its range.</summary>
/// <param name="Step">A number is kept to whole steps of this from <paramref name="Min"/>; 0 keeps it as given.</param>
public sealed record SettingDefinition(string Name, SettingKind Kind, float Default, float Min = 0, float Max = 1, string[]? Choices = null, float Step = 0)
{
    public float Clamp(float value) => Kind switch
    {
        SettingKind.Toggle => value != 0 ? 1 : 0,
        SettingKind.Choice => Math.Clamp(MathF.Round(value), 0, Choices!.Length - 1),
        _ => Math.Clamp(Step > 0 ? Min + MathF.Round((value - Min) / Step) * Step : value, Min, Max),
    };
}

public enum DisplayMode
{
    Windowed,
    Borderless,
    Fullscreen,
}

public enum TouchControlsMode
{
    /// <summary>Shown once a touch is seen, hidden after keyboard, mouse or pad input.</summary>
    Auto,
    On,
    Off,
}

/// <summary>
/// The player's settings for the desktop (sensitivities, volumes, display, captions …), apart from the preference
/// store. Each change is written at once to a small JSON object file by a temp file renamed over it, so the file
/// is always whole. Read once, when the settings are made: a value of the wrong kind, out of range or of an
/// unknown name is dropped alone, back to its default, and said once in the log; a file that is not JSON is moved
/// aside and the settings start from their defaults. Without a path the settings live in memory only (tests,
/// scripted runs).
/// </summary>
public sealed class GameSettings : IEngineSystem
{
    public const string FileName = "settings.json";

    /// <summary>Far more than the game ever writes; a larger file is not a settings file.</summary>
    private const int MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The anisotropic filtering levels offered, by their names in the file; Auto first.</summary>
    public static readonly string[] AnisotropyChoices = ["Auto", "Off", "2x", "4x", "8x", "16x"];

    // Texture samples of each choice; 0 for the renderer's own.
    private static readonly int[] AnisotropySamples = [0, 1, 2, 4, 8, 16];

    public static readonly SettingDefinition MouseSensitivityDef = new(nameof(MouseSensitivity), SettingKind.Number, 1f, 0.1f, 4f, Step: 0.05f);
    public static readonly SettingDefinition InvertYDef = new(nameof(InvertY), SettingKind.Toggle, 0);
    public static readonly SettingDefinition FieldOfViewDef = new(nameof(FieldOfView), SettingKind.Number, 62f, 50f, 100f, Step: 1f);
    public static readonly SettingDefinition PadSensitivityDef = new(nameof(PadSensitivity), SettingKind.Number, 1f, 0.1f, 4f, Step: 0.05f);
    public static readonly SettingDefinition PadDeadZoneDef = new(nameof(PadDeadZone), SettingKind.Number, 0.2f, 0f, 0.6f, Step: 0.01f);
    public static readonly SettingDefinition MasterVolumeDef = new(nameof(MasterVolume), SettingKind.Number, 1f, 0f, 1f, Step: 0.05f);
    public static readonly SettingDefinition MusicVolumeDef = new(nameof(MusicVolume), SettingKind.Number, 1f, 0f, 1f, Step: 0.05f);
    public static readonly SettingDefinition EffectsVolumeDef = new(nameof(EffectsVolume), SettingKind.Number, 1f, 0f, 1f, Step: 0.05f);
    public static readonly SettingDefinition AmbienceVolumeDef = new(nameof(AmbienceVolume), SettingKind.Number, 1f, 0f, 1f, Step: 0.05f);
    public static readonly SettingDefinition MuteUnfocusedDef = new(nameof(MuteUnfocused), SettingKind.Toggle, 0);
    public static readonly SettingDefinition BrightnessDef = new(nameof(Brightness), SettingKind.Number, 1f, 0.5f, 2f, Step: 0.05f);
    public static readonly SettingDefinition DisplayModeDef = new(nameof(DisplayMode), SettingKind.Choice, 0, Choices: Enum.GetNames<DisplayMode>());
    public static readonly SettingDefinition RenderScaleDef = new(nameof(RenderScale), SettingKind.Number, 1f, 0.25f, 1f, Step: 0.05f);
    // Auto leaves it to the renderer, which knows whether a graphics card or the processor draws.
    public static readonly SettingDefinition AnisotropyDef = new(nameof(Anisotropy), SettingKind.Choice, 0, Choices: AnisotropyChoices);
    public static readonly SettingDefinition FrameCapDef = new(nameof(FrameCap), SettingKind.Number, 0, 0, 300, Step: 10f);
    public static readonly SettingDefinition VSyncDef = new(nameof(VSync), SettingKind.Toggle, 1);
    public static readonly SettingDefinition HeadBobDef = new(nameof(HeadBob), SettingKind.Toggle, 1);
    public static readonly SettingDefinition ChargeBlurDef = new(nameof(ChargeBlur), SettingKind.Toggle, 1);
    // On from the start: the chase must not be told by sound alone on a machine that may have none.
    public static readonly SettingDefinition CaptionsOnDef = new(nameof(CaptionsOn), SettingKind.Toggle, 1);
    public static readonly SettingDefinition CaptionSizeDef = new(nameof(CaptionSize), SettingKind.Number, 1f, 0.75f, 2f, Step: 0.05f);
    public static readonly SettingDefinition TouchControlsDef = new(nameof(TouchControls), SettingKind.Choice, 0, Choices: Enum.GetNames<TouchControlsMode>());

    /// <summary>Every setting, in the order the file and the settings screen list them.</summary>
    public static readonly SettingDefinition[] All =
    [
        MouseSensitivityDef, InvertYDef, FieldOfViewDef, PadSensitivityDef, PadDeadZoneDef,
        MasterVolumeDef, MusicVolumeDef, EffectsVolumeDef, AmbienceVolumeDef, MuteUnfocusedDef,
        BrightnessDef, DisplayModeDef, RenderScaleDef, AnisotropyDef, FrameCapDef, VSyncDef,
        HeadBobDef, ChargeBlurDef, CaptionsOnDef, CaptionSizeDef, TouchControlsDef,
    ];

    /// <summary>The actions the player can bind, as the settings file and the controls screen name them.</summary>
    public static readonly string[] Actions =
        ["Forward", "Back", "Left", "Right", "Run", "Jump", "Interact", "Throw", "Pause", "Slot1", "Slot2", "Slot3", "Slot4"];

    public const string BindingsName = "Bindings";

    private readonly float[] _values = new float[All.Length];
    private readonly Dictionary<string, string[]> _bindings = new(StringComparer.Ordinal);
    private Dictionary<string, string[]> _current = new(StringComparer.Ordinal);
    private readonly bool[] _inFile = new bool[All.Length];
    private readonly DebugLog? _log;

    /// <param name="path">The settings file; null keeps the settings in memory.</param>
    public GameSettings(string? path = null, DebugLog? log = null)
    {
        Path = path is null ? null : System.IO.Path.GetFullPath(path);
        _log = log;
        for (int i = 0; i < All.Length; i++) _values[i] = All[i].Default;
        if (Path is not null) Load();
    }

    /// <summary>The file, or null in memory.</summary>
    public string? Path { get; }

    /// <summary>Bumped by every change; a reader that applies settings compares it with the last it saw.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a setting changed (and was written), with its definition.</summary>
    public event Action<SettingDefinition>? Changed;

    /// <summary>What the last write failed on; null when it went through.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>The settings of an engine; in memory ones are made the first time when the host gave none.</summary>
    public static GameSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = engine.GetSystem<GameSettings>();
        if (settings is null) engine.AddSystem(settings = new GameSettings(null, engine.Log));
        return settings;
    }

    void IEngineSystem.Advance(float frameTime) { }

    // ---- typed access ----------------------------------------------------------------------------

    public float MouseSensitivity { get => Get(MouseSensitivityDef); set => Set(MouseSensitivityDef, value); }
    public bool InvertY { get => Get(InvertYDef) != 0; set => Set(InvertYDef, value ? 1 : 0); }
    public float FieldOfView { get => Get(FieldOfViewDef); set => Set(FieldOfViewDef, value); }
    public float PadSensitivity { get => Get(PadSensitivityDef); set => Set(PadSensitivityDef, value); }
    public float PadDeadZone { get => Get(PadDeadZoneDef); set => Set(PadDeadZoneDef, value); }
    public float MasterVolume { get => Get(MasterVolumeDef); set => Set(MasterVolumeDef, value); }
    public float MusicVolume { get => Get(MusicVolumeDef); set => Set(MusicVolumeDef, value); }
    public float EffectsVolume { get => Get(EffectsVolumeDef); set => Set(EffectsVolumeDef, value); }
    public float AmbienceVolume { get => Get(AmbienceVolumeDef); set => Set(AmbienceVolumeDef, value); }
    public bool MuteUnfocused { get => Get(MuteUnfocusedDef) != 0; set => Set(MuteUnfocusedDef, value ? 1 : 0); }

    /// <summary>A gamma-style factor: 1 leaves the picture as drawn, more lifts the dark tones.</summary>
    public float Brightness { get => Get(BrightnessDef); set => Set(BrightnessDef, value); }

    public DisplayMode DisplayMode { get => (DisplayMode)(int)Get(DisplayModeDef); set => Set(DisplayModeDef, (int)value); }

    /// <summary>The 3D view's fraction of the window size.</summary>
    public float RenderScale { get => Get(RenderScaleDef); set => Set(RenderScaleDef, value); }

    /// <summary>
    /// Anisotropic filtering of the world's textures in samples (1 is off); 0 while it is Auto. Set, a level between
    /// the offered ones is taken down to the one below.
    /// </summary>
    public int Anisotropy
    {
        get => AnisotropySamples[(int)Get(AnisotropyDef)];
        set
        {
            int choice = 0;
            for (int i = 1; i < AnisotropySamples.Length; i++)
                if (value >= AnisotropySamples[i]) choice = i;
            Set(AnisotropyDef, choice);
        }
    }

    /// <summary>Frames per second without vsync; 0 for no cap.</summary>
    public int FrameCap { get => (int)Get(FrameCapDef); set => Set(FrameCapDef, value); }

    public bool VSync { get => Get(VSyncDef) != 0; set => Set(VSyncDef, value ? 1 : 0); }
    public bool HeadBob { get => Get(HeadBobDef) != 0; set => Set(HeadBobDef, value ? 1 : 0); }
    public bool ChargeBlur { get => Get(ChargeBlurDef) != 0; set => Set(ChargeBlurDef, value ? 1 : 0); }
    public bool CaptionsOn { get => Get(CaptionsOnDef) != 0; set => Set(CaptionsOnDef, value ? 1 : 0); }

    /// <summary>A scale on the captions' text size, 1 as designed.</summary>
    public float CaptionSize { get => Get(CaptionSizeDef); set => Set(CaptionSizeDef, value); }

    public TouchControlsMode TouchControls { get => (TouchControlsMode)(int)Get(TouchControlsDef); set => Set(TouchControlsDef, (int)value); }

    /// <summary>A setting's value as a number (a toggle 0 or 1, a choice its index).</summary>
    public float Get(SettingDefinition setting) => _values[IndexOf(setting)];

    /// <summary>Whether the player chose the setting (it is in the file), rather than it holding its default.</summary>
    public bool IsInFile(SettingDefinition setting) => _inFile[IndexOf(setting)];

    /// <summary>Sets a setting, clamped to its range, and writes the file at once when it changed.</summary>
    public void Set(SettingDefinition setting, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The setting {setting.Name} must be finite.");
        int i = IndexOf(setting);
        value = setting.Clamp(value);
        // Chosen for the first time counts as a change even at its default: it now overrides the command line.
        if (_values[i] == value && _inFile[i]) return;
        _inFile[i] = true;
        _values[i] = value;
        Version++;
        Save();
        Changed?.Invoke(setting);
    }

    // ---- bindings ------------------------------------------------------------------------------

    /// <summary>
    /// The inputs the player bound to an action, as the desktop names them ("Key:LeftControl", "Mouse:Side",
    /// "Pad:RightFaceLeft"); none when the action keeps its defaults.
    /// </summary>
    public IReadOnlyDictionary<string, string[]> BindingOverrides => _bindings;

    /// <summary>Binds the inputs to an action in place of its defaults of the same device (keyboard and mouse, or pad); saved at once.</summary>
    public void SetBinding(string action, string[] inputs)
    {
        if (Array.IndexOf(Actions, action) < 0) throw new ArgumentException($"'{action}' is not an action that can be bound.", nameof(action));
        ArgumentNullException.ThrowIfNull(inputs);
        _bindings[action] = [.. inputs];
        Version++;
        Save();
    }

    /// <summary>Every action back to its default inputs.</summary>
    public void ResetBindings()
    {
        if (_bindings.Count == 0) return;
        _bindings.Clear();
        Version++;
        Save();
    }

    /// <summary>The action waiting for the next input to be bound to it (the controls screen asks, the desktop answers); null for none.</summary>
    public string? Rebinding { get; set; }

    /// <summary>What each action is bound to now, defaults included, as the desktop tells it; empty without a desktop.</summary>
    public IReadOnlyDictionary<string, string[]> CurrentBindings => _current;

    public void PublishBindings(Dictionary<string, string[]> current)
    {
        ArgumentNullException.ThrowIfNull(current);
        _current = current;
        BindingsVersion++;
    }

    /// <summary>Bumped when the desktop tells the bindings afresh.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>The other actions that share one of this action's inputs: a press would do both.</summary>
    public IEnumerable<string> ConflictsOf(string action)
    {
        if (!_current.TryGetValue(action, out var mine)) yield break;
        foreach (var (other, inputs) in _current)
        {
            if (other == action) continue;
            foreach (var input in inputs)
                if (Array.IndexOf(mine, input) >= 0)
                {
                    yield return other;
                    break;
                }
        }
    }

    public static SettingDefinition? Find(string name)
    {
        foreach (var s in All)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A setting's value as the settings screen shows it.</summary>
    public string Describe(SettingDefinition setting)
    {
        float v = Get(setting);
        return setting.Kind switch
        {
            SettingKind.Toggle => v != 0 ? "On" : "Off",
            SettingKind.Choice => setting.Choices![(int)v],
            _ => v.ToString("0.##", CultureInfo.InvariantCulture),
        };
    }

    private static int IndexOf(SettingDefinition setting)
    {
        int i = Array.IndexOf(All, setting);
        return i >= 0 ? i : throw new ArgumentException($"{setting.Name} is not one of the game's settings.", nameof(setting));
    }

    // ---- the file ------------------------------------------------------------------------------

    private void Load()
    {
        string path = Path!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                SetAside(path, $"it is larger than {MaxFileBytes} bytes");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"Settings: {path} could not be read ({ex.Message}); the defaults are used.");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            SetAside(path, $"it is not JSON ({ex.Message})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "it is not a JSON object");
                return;
            }
            var problems = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Name == BindingsName)
                {
                    ReadBindings(property.Value, problems);
                    continue;
                }
                var setting = Find(property.Name);
                if (setting is null)
                {
                    problems.Add($"\"{property.Name}\" is no setting");
                    continue;
                }
                if (Parse(setting, property.Value, out float value) is string problem)
                {
                    problems.Add(problem);
                    continue;
                }
                int i = IndexOf(setting);
                _values[i] = value;
                _inFile[i] = true;
            }
            if (problems.Count == 0) return;
            Report($"Settings: in {path} {string.Join("; ", problems)}; {(problems.Count == 1 ? "it is" : "they are")} dropped, the rest kept.");
            // Written at once, so that the same faults are not reported at every launch.
            Save();
        }
    }

    private void ReadBindings(JsonElement element, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{BindingsName}\" is {element.GetRawText()}, not an object of actions");
            return;
        }
        foreach (var action in element.EnumerateObject())
        {
            if (Array.IndexOf(Actions, action.Name) < 0)
            {
                problems.Add($"\"{action.Name}\" is no action that can be bound");
                continue;
            }
            if (action.Value.ValueKind != JsonValueKind.Array || action.Value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                problems.Add($"the binding of \"{action.Name}\" is {action.Value.GetRawText()}, not a list of inputs");
                continue;
            }
            _bindings[action.Name] = [.. action.Value.EnumerateArray().Select(e => e.GetString()!)];
        }
    }

    private static string? Parse(SettingDefinition setting, JsonElement element, out float value)
    {
        value = setting.Default;
        switch (setting.Kind)
        {
            case SettingKind.Toggle when element.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = element.ValueKind == JsonValueKind.True ? 1 : 0;
                return null;
            case SettingKind.Choice when element.ValueKind == JsonValueKind.String:
                int index = Array.IndexOf(setting.Choices!, element.GetString());
                if (index < 0) return $"\"{setting.Name}\" is \"{element.GetString()}\", not one of {string.Join(", ", setting.Choices!)}";
                value = index;
                return null;
            case SettingKind.Number when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float number) && float.IsFinite(number):
                if (number < setting.Min || number > setting.Max)
                    return string.Create(CultureInfo.InvariantCulture, $"\"{setting.Name}\" is {number}, outside {setting.Min}..{setting.Max}");
                value = number;
                return null;
            default:
                string expected = setting.Kind switch
                {
                    SettingKind.Toggle => "true or false",
                    SettingKind.Choice => "a name",
                    _ => "a number",
                };
                return $"\"{setting.Name}\" is {element.GetRawText()}, not {expected}";
        }
    }

    private void SetAside(string path, string why)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside, overwrite: false);
            Report($"Settings: {path} was set aside as {aside} because {why}; the defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"Settings: {path} is unreadable because {why}, and could not be set aside ({ex.Message}); the defaults are used.");
        }
    }

    /// <summary>Temp file beside the target, flushed, then renamed over it: the file is the old settings or the new, never half.</summary>
    private void Save()
    {
        if (Path is null) return;
        string? tmp = null;
        try
        {
            string folder = System.IO.Path.GetDirectoryName(Path)!;
            Directory.CreateDirectory(folder);
            tmp = System.IO.Path.Combine(folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions)) Write(writer);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            tmp = null;
            LastWriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once per run of failures, not at every drag of a slider.
            if (LastWriteError is null) Report($"Settings: could not write {Path} ({ex.Message}); the change holds for this run.");
            LastWriteError = ex.Message;
        }
        finally
        {
            if (tmp is not null)
            {
                try { File.Delete(tmp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a stray temp file is harmless */ }
            }
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        // Only what the player chose: a setting never touched follows its default, or the command line, as they change.
        for (int i = 0; i < All.Length; i++)
        {
            if (!_inFile[i]) continue;
            var s = All[i];
            switch (s.Kind)
            {
                case SettingKind.Toggle:
                    writer.WriteBoolean(s.Name, _values[i] != 0);
                    break;
                case SettingKind.Choice:
                    writer.WriteString(s.Name, s.Choices![(int)_values[i]]);
                    break;
                default:
                    writer.WriteNumber(s.Name, MathF.Round(_values[i], 4));
                    break;
            }
        }
        if (_bindings.Count > 0)
        {
            writer.WriteStartObject(BindingsName);
            foreach (var action in Actions)
            {
                if (!_bindings.TryGetValue(action, out var inputs)) continue;
                writer.WriteStartArray(action);
                foreach (var input in inputs) writer.WriteStringValue(input);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// A tone (0..1, as drawn) as the player's brightness shows it: above 1 lifted towards white by a screen blend,
    /// the darkest most; below 1 darkened.
    /// </summary>
    public static float BrightTone(float tone, float brightness)
    {
        if (brightness >= 1f)
        {
            float lift = Math.Clamp((brightness - 1f) * BrightnessLift, 0f, 1f);
            return lift + tone * (1f - lift);
        }
        return tone * Math.Clamp(brightness, 0f, 1f);
    }

    /// <summary>How far towards white the darkest tone goes per unit of brightness above 1.</summary>
    public const float BrightnessLift = 0.3f;

    private void Report(string line)
    {
        if (_log is not null) _log.Write(line);
        else Console.Error.WriteLine(line);
        _reports.Add(line);
        Reported?.Invoke(line);
    }

    private readonly List<string> _reports = [];

    /// <summary>What went wrong with the file so far (reading it, a value dropped, a write), in order.</summary>
    public IReadOnlyList<string> Reports => _reports;

    /// <summary>Raised with each such line after the settings were made (a failed write, say).</summary>
    public event Action<string>? Reported;
}
