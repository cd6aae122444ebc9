using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>Where a captioned sound comes from, as the listener faces; none for a flat sound or one right here.</summary>
public enum CaptionDirection
{
    None,
    Ahead,
    Left,
    Right,
    Behind,
}

public enum CaptionSize
{
    Small,
    Medium,
    Large,
}

/// <summary>One line of the caption list: a caption and, while its sound plays, where the loudest of them comes from.</summary>
public sealed class CaptionLine
{
    internal string[] Variants = [];
    internal float Loudest;
    internal bool Sounding;
    internal float Left;

    public string Caption { get; internal set; } = "";

    public CaptionDirection Direction { get; internal set; }

    /// <summary>1 for a flat sound or one within its source's near range, falling with distance as the sound does.</summary>
    public float Fade { get; internal set; } = 1f;

    /// <summary>Whether a sound of this caption plays right now; when not, the line is in its hold.</summary>
    public bool IsSounding => Sounding;

    /// <summary>Seconds the line has left: its hold once the sound is over, the whole hold while it plays.</summary>
    public float SecondsLeft => Left;

    /// <summary>How opaque to draw it: dimmer the farther the sound, fading out over the end of the hold.</summary>
    public float Opacity => (Captions.FarOpacity + (1f - Captions.FarOpacity) * Fade)
        * Math.Clamp(Left / Captions.FadeOutSeconds, 0f, 1f);

    /// <summary>The caption with its direction, as drawn: "← [door creaks]", "[door creaks] →", "↓ [door creaks] (behind)".</summary>
    public string Text => Variants[(int)Direction];

    internal static string[] MakeVariants(string caption) =>
    [
        caption,
        $"↑ {caption}",
        $"← {caption}",
        $"{caption} →",
        $"↓ {caption} (behind)",
    ];
}

/// <summary>
/// Captions for what the mixer plays, an engine system that runs after the mixer: every playing clip that has a
/// caption puts it on a short list, one line per caption however many sounds share it (footsteps do not spam
/// it). A line lasts while a sound of its caption plays and <see cref="HoldSeconds"/> after, in real time, so it
/// can be read; a sound from a positioned source shows its direction from the listener's view and fades with
/// distance as it gets quieter, a flat one (the sound manager's one-shots, music, ambience) shows none.
/// </summary>
public sealed class Captions : IEngineSystem
{
    public const int MaxLines = 4;
    public const float HoldSeconds = 1.5f;

    /// <summary>The last part of the hold, in which a line fades out.</summary>
    public const float FadeOutSeconds = 0.5f;

    /// <summary>How long the caption of a clip marked <see cref="AudioClip.CaptionOnlyAtStart"/> shows after it starts.</summary>
    public const float OnlyAtStartSeconds = 4f;

    /// <summary>Below this gain (volume × distance) a sound is not captioned: nobody would hear it.</summary>
    public const float Inaudible = 0.01f;

    /// <summary>Opacity of a line at the far end of its sound's range.</summary>
    public const float FarOpacity = 0.35f;

    // Nearer than this on the ground the sound is here, not in a direction.
    private const float HereDistance = 0.75f;

    private readonly Engine _engine;
    private readonly List<CaptionLine> _lines = new(MaxLines + 1);
    private readonly Stack<CaptionLine> _pool = new();
    private readonly Dictionary<string, string[]> _variants = new(StringComparer.Ordinal);
    private readonly List<(long Serial, double Started)> _onlyAtStart = [];
    private bool _shown = true;

    public Captions(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public static Captions Of(Engine engine) =>
        engine.GetSystem<Captions>() ?? throw new InvalidOperationException("This engine has no captions system.");

    /// <summary>Captions on or off (the player's setting); off clears the list.</summary>
    public bool Shown
    {
        get => _shown;
        set
        {
            _shown = value;
            if (!value) Clear();
        }
    }

    public CaptionSize Size { get; set; } = CaptionSize.Medium;

    /// <summary>Glyph height in reference pixels for a caption size.</summary>
    public static float FontSizeOf(CaptionSize size) => size switch
    {
        CaptionSize.Small => 20f,
        CaptionSize.Large => 34f,
        _ => 26f,
    };

    /// <summary>The lines, oldest first (drawn top to bottom).</summary>
    public IReadOnlyList<CaptionLine> Lines => _lines;

    /// <summary>The line of a caption, or null when it is not on the list.</summary>
    public CaptionLine? Find(string caption)
    {
        foreach (var line in _lines)
            if (string.Equals(line.Caption, caption, StringComparison.Ordinal)) return line;
        return null;
    }

    public void Advance(float frameTime)
    {
        if (!_shown) return;
        float dt = _engine.Clock.UnscaledFrameTime;
        double now = _engine.Clock.UnscaledNow;
        var mixer = AudioMixer.Of(_engine);
        var listener = mixer.ActiveListener;
        var at = listener?.Transform.Position ?? Vector3.Zero;
        var forward = Flat(listener?.Transform.Forward ?? Vector3.UnitZ);
        var right = Flat(listener?.Transform.Right ?? Vector3.UnitX);

        foreach (var line in _lines)
        {
            line.Sounding = false;
            line.Loudest = 0f;
        }

        var voices = mixer.Voices;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active || v.Source is not { } src || v.Clip.Caption is not string caption) continue;
            if (src.IsDestroyed || !src.IsActiveAndEnabled) continue;
            if (v.Clip.CaptionOnlyAtStart && now - StartOf(v.Serial, now) > OnlyAtStartSeconds) continue;

            float spatial = 1f;
            var direction = CaptionDirection.None;
            float blend = listener is null ? 0f : src.SpatialBlend;
            if (blend > 0f)
            {
                var offset = src.Transform.Position - at;
                float distance = offset.Length();
                float min = src.MinDistance;
                float max = Math.Max(src.MaxDistance, min);
                spatial = 1f - blend + blend * (min / Math.Clamp(distance, min, max));
                direction = DirectionOf(offset, forward, right);
            }
            float loudness = src.Volume * v.VolumeScale * spatial;
            if (loudness < Inaudible) continue;

            var line = Find(caption) ?? Add(caption);
            if (!line.Sounding || loudness > line.Loudest)
            {
                line.Direction = direction;
                line.Fade = spatial;
                line.Loudest = loudness;
            }
            line.Sounding = true;
            line.Left = HoldSeconds;
        }

        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            var line = _lines[i];
            if (line.Sounding) continue;
            line.Left -= dt;
            if (line.Left <= 0f) Remove(i);
        }
        ForgetEnded(voices);
    }

    /// <summary>From the listener's view, on the ground: ahead and behind within 45° of straight on, else left or right.</summary>
    public static CaptionDirection DirectionOf(Vector3 offset, Vector3 forward, Vector3 right)
    {
        float x = Vector3.Dot(offset, right);
        float z = Vector3.Dot(offset, forward);
        if (x * x + z * z < HereDistance * HereDistance) return CaptionDirection.None;
        if (MathF.Abs(z) >= MathF.Abs(x)) return z >= 0 ? CaptionDirection.Ahead : CaptionDirection.Behind;
        return x < 0 ? CaptionDirection.Left : CaptionDirection.Right;
    }

    public void Clear()
    {
        for (int i = _lines.Count - 1; i >= 0; i--) Remove(i);
        _onlyAtStart.Clear();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    private CaptionLine Add(string caption)
    {
        if (_lines.Count >= MaxLines) Remove(Oldest());
        var line = _pool.Count > 0 ? _pool.Pop() : new CaptionLine();
        if (!_variants.TryGetValue(caption, out var variants)) _variants[caption] = variants = CaptionLine.MakeVariants(caption);
        line.Caption = caption;
        line.Variants = variants;
        line.Direction = CaptionDirection.None;
        line.Fade = 1f;
        line.Loudest = 0f;
        line.Sounding = false;
        line.Left = HoldSeconds;
        _lines.Add(line);
        return line;
    }

    // The line to give up for a new one: the one in its hold with least left, else the first.
    private int Oldest()
    {
        int pick = 0;
        float least = float.MaxValue;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Sounding || _lines[i].Left >= least) continue;
            least = _lines[i].Left;
            pick = i;
        }
        return pick;
    }

    private void Remove(int index)
    {
        _pool.Push(_lines[index]);
        _lines.RemoveAt(index);
    }

    private double StartOf(long serial, double now)
    {
        foreach (var (s, started) in _onlyAtStart)
            if (s == serial) return started;
        _onlyAtStart.Add((serial, now));
        return now;
    }

    private void ForgetEnded(ReadOnlySpan<AudioMixer.Voice> voices)
    {
        for (int i = _onlyAtStart.Count - 1; i >= 0; i--)
        {
            long serial = _onlyAtStart[i].Serial;
            bool playing = false;
            foreach (var v in voices)
                if (v.Active && v.Serial == serial) playing = true;
            if (!playing) _onlyAtStart.RemoveAt(i);
        }
    }
}
