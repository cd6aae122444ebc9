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

/// <summary>One line of the caption list: a caption and, while its sound plays, where the loudest of them comes from.</summary>
public sealed class CaptionLine
{
    internal string[] Variants = [];
    internal float Loudest;
    internal bool Sounding;
    internal bool Heard;
    internal float Left;
    internal double Since;
    internal bool Bed;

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
    public const int MaxLines = 5;

    /// <summary>
    /// A line whose sound still plays gives its place to a new caption only after this long, and only one such
    /// line in this long, so that more sounds than lines take turns instead of swapping every frame.
    /// </summary>
    public const float LeastShownSeconds = 1f;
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
    private readonly List<Waiting> _waiting = [];
    private GameSettings? _settings;
    private double _lastTurn = double.NegativeInfinity;

    public Captions(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public static Captions Of(Engine engine) =>
        engine.GetSystem<Captions>() ?? throw new InvalidOperationException("This engine has no captions system.");

    /// <summary>Captions on or off: the player's setting (<see cref="GameSettings.CaptionsOn"/>); off clears the list.</summary>
    public bool Shown
    {
        get => Settings.CaptionsOn;
        set
        {
            Settings.CaptionsOn = value;
            if (!value) Clear();
        }
    }

    /// <summary>Glyph height of a caption in reference pixels at the player's caption size.</summary>
    public float FontSize => BaseFontSize * Settings.CaptionSize;

    public const float BaseFontSize = 26f;

    private GameSettings Settings => _settings ??= GameSettings.Of(_engine);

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
        // Never made here: a system added while the engine walks its systems would break the walk. Without
        // settings (a bare engine) captions are off, as they are by default.
        _settings ??= _engine.GetSystem<GameSettings>();
        if (_settings is not { CaptionsOn: true })
        {
            if (_lines.Count > 0) Clear();
            return;
        }
        float dt = _engine.Clock.UnscaledFrameTime;
        double now = _engine.Clock.UnscaledNow;
        var mixer = AudioMixer.Of(_engine);
        var listener = mixer.ActiveListener;
        var at = listener?.Transform.Position ?? Vector3.Zero;
        var forward = Flat(listener?.Transform.Forward ?? Vector3.UnitZ);
        var right = Flat(listener?.Transform.Right ?? Vector3.UnitX);

        foreach (var line in _lines)
        {
            line.Heard = false;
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

            Hear(caption, v.Clip.CaptionOnlyAtStart, direction, spatial, loudness, now);
        }

        TakeTurns(now);
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            var line = _lines[i];
            line.Sounding = line.Heard;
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
        _waiting.Clear();
        _lastTurn = double.NegativeInfinity;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    private void Hear(string caption, bool bed, CaptionDirection direction, float spatial, float loudness, double now)
    {
        var line = Find(caption);
        if (line is null)
        {
            int free = _lines.Count < MaxLines ? _lines.Count : InHold();
            if (free < 0)
            {
                Wait(new Waiting(caption, bed, direction, spatial, loudness, now));
                return;
            }
            if (free < _lines.Count) Remove(free);
            line = Add(caption, bed, now);
        }
        if (!line.Heard || loudness > line.Loudest)
        {
            line.Direction = direction;
            line.Fade = spatial;
            line.Loudest = loudness;
        }
        line.Heard = true;
        line.Left = HoldSeconds;
    }

    // A caption that found every line taken by a sound still playing: it waits its turn, loudest of its kind.
    private void Wait(Waiting w)
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (!string.Equals(_waiting[i].Caption, w.Caption, StringComparison.Ordinal)) continue;
            var had = _waiting[i];
            if (!had.Heard || w.Loudness > had.Loudness) _waiting[i] = w with { Since = had.Since };
            else _waiting[i] = had with { Heard = true };
            return;
        }
        _waiting.Add(w);
    }

    // Once in a while the line shown longest (an ambience bed first) makes way for the caption that waited longest.
    private void TakeTurns(double now)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            if (_waiting[i].Heard) _waiting[i] = _waiting[i] with { Heard = false };
            else _waiting.RemoveAt(i);
        }
        if (_waiting.Count == 0 || now - _lastTurn < LeastShownSeconds) return;
        int give = -1;
        double longest = double.MaxValue;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (now - line.Since < LeastShownSeconds) continue;
            if (line.Bed)
            {
                give = i;
                break;
            }
            if (line.Since < longest)
            {
                longest = line.Since;
                give = i;
            }
        }
        if (give < 0) return;
        _lastTurn = now;
        int next = 0;
        for (int i = 1; i < _waiting.Count; i++)
            if (_waiting[i].Since < _waiting[next].Since) next = i;
        var w = _waiting[next];
        _waiting.RemoveAt(next);
        var gone = _lines[give];
        if (gone.Heard) _waiting.Add(new Waiting(gone.Caption, gone.Bed, gone.Direction, gone.Fade, gone.Loudest, now) { Heard = false });
        Remove(give);
        var line2 = Add(w.Caption, w.Bed, now);
        line2.Direction = w.Direction;
        line2.Fade = w.Fade;
        line2.Loudest = w.Loudness;
        line2.Heard = true;
    }

    private CaptionLine Add(string caption, bool bed, double now)
    {
        var line = _pool.Count > 0 ? _pool.Pop() : new CaptionLine();
        if (!_variants.TryGetValue(caption, out var variants)) _variants[caption] = variants = CaptionLine.MakeVariants(caption);
        line.Caption = caption;
        line.Variants = variants;
        line.Direction = CaptionDirection.None;
        line.Fade = 1f;
        line.Loudest = 0f;
        line.Sounding = false;
        line.Heard = false;
        line.Left = HoldSeconds;
        line.Since = now;
        line.Bed = bed;
        _lines.Add(line);
        return line;
    }

    // A line in its hold to give up for a new caption, the one with least left; -1 when every line still sounds.
    private int InHold()
    {
        int pick = -1;
        float least = float.MaxValue;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Sounding || _lines[i].Heard || _lines[i].Left >= least) continue;
            least = _lines[i].Left;
            pick = i;
        }
        return pick;
    }

    private readonly record struct Waiting(string Caption, bool Bed, CaptionDirection Direction, float Fade, float Loudness, double Since)
    {
        public bool Heard { get; init; } = true;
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
