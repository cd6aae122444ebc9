using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// One clip started on a source: what the mixer's history keeps for tests and scenario scripts. It names the
/// source rather than holding it, so the history never keeps an unloaded scene alive.
/// </summary>
public readonly record struct ClipStart(long Sequence, string ClipName, string SourceName, int Frame, bool OneShot)
{
    internal long SourceOrder { get; init; }

    /// <summary>Whether the clip was started on that object (by identity, not by name).</summary>
    public bool IsFrom(SceneObject obj) => obj.Order == SourceOrder;
}

/// <summary>Hears the mixer's output: interleaved stereo at the mixer's rate, in order, each block once.</summary>
public interface IAudioTap
{
    void Mixed(ReadOnlySpan<float> stereo);
}

/// <summary>
/// The software mixer, an engine system: at <see cref="FrameStage.Systems"/> of every frame it mixes the frame's
/// worth of stereo float frames from every playing voice into a ring buffer that the device output drains (without
/// a device nothing drains it and the oldest frames are dropped, so headless runs mix exactly as the desktop does).
/// <para>
/// The output follows real (unscaled, capped) frame time so the device never starves; each voice moves through
/// its clip by game time, so at time scale 0 game sounds hold silent where they are and go on when time does.
/// </para>
/// <para>
/// A spatial voice's gain is Volume × volume scale × lerp(1, attenuation, blend), attenuation
/// MinDistance / clamp(distance, MinDistance, MaxDistance) from the listener. Its pan is the direction's
/// component along the listener's right axis × blend × <see cref="MaxPan"/>; left = gain × min(1, 1 - pan),
/// right = gain × min(1, 1 + pan), so a flat sound plays at full gain in both channels. Master volume
/// applies to the sum, which is clamped to [-1, 1]. With no live listener every sound plays flat.
/// </para>
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    public const int DefaultSampleRate = 48_000;
    public const int DefaultVoiceCount = 64;
    public const int HistoryCapacity = 4096;

    /// <summary>How far a sound at the side pans: the far ear keeps a little, as real ears do.</summary>
    public const float MaxPan = 0.8f;

    private const int ChunkFrames = 256;

    // Gain changes (a moving source, a new volume) glide over this many frames instead of clicking.
    private const int RampFrames = 256;

    private readonly Engine _engine;
    private readonly Voice[] _voices;
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private readonly float[] _ring;
    private readonly int _ringFrames;
    private readonly List<AudioListener> _listeners = new(4);
    private readonly ClipStart[] _history = new ClipStart[HistoryCapacity];
    private int _ringRead;
    private int _ringCount;
    private long _starts;
    private long _voiceSerial;
    private double _pendingFrames;
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = [1f, 1f, 1f];

    public AudioMixer(Engine engine, int sampleRate = DefaultSampleRate, int voiceCount = DefaultVoiceCount, float bufferSeconds = 1f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (sampleRate < 8000 || sampleRate > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The mixer needs a sample rate between 8000 and 384000 Hz.");
        if (voiceCount < 1) throw new ArgumentOutOfRangeException(nameof(voiceCount), voiceCount, "The mixer needs at least one voice.");
        if (!float.IsFinite(bufferSeconds) || bufferSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(bufferSeconds), bufferSeconds, "The output buffer needs a positive length.");
        _engine = engine;
        SampleRate = sampleRate;
        _voices = new Voice[voiceCount];
        for (int i = 0; i < voiceCount; i++) _voices[i] = new Voice();
        _ringFrames = Math.Max(ChunkFrames, (int)Math.Ceiling(bufferSeconds * sampleRate));
        _ring = new float[_ringFrames * 2];
    }

    /// <summary>The mixer of an engine.</summary>
    public static AudioMixer Of(Engine engine) =>
        engine.GetSystem<AudioMixer>() ?? throw new InvalidOperationException("This engine has no audio mixer system.");

    /// <summary>Output frames per second (each frame a left and a right sample).</summary>
    public int SampleRate { get; }

    public int VoiceCount => _voices.Length;

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
                if (v.Active) n++;
            return n;
        }
    }

    /// <summary>0 to 1, applied to the whole mix; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value)
            ? Math.Clamp(value, 0f, 1f)
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be finite.");
    }

    /// <summary>A group's volume, 0 to 1, on top of the master volume.</summary>
    public float GroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume) =>
        _groupVolumes[(int)group] = float.IsFinite(volume)
            ? Math.Clamp(volume, 0f, 1f)
            : throw new ArgumentOutOfRangeException(nameof(volume), volume, "A group volume must be finite.");

    /// <summary>Silences the output; voices, history and IsPlaying go on as if it were heard.</summary>
    public bool Muted { get; set; }

    /// <summary>Gets every block the mixer mixes, as it is mixed, whether or not a device plays it (a WAV file, say).</summary>
    public IAudioTap? Tap { get; set; }

    /// <summary>Mixed frames waiting for the device.</summary>
    public int BufferedFrames => _ringCount;

    public int BufferCapacityFrames => _ringFrames;

    // ---- history ---------------------------------------------------------------------------------

    /// <summary>Number of clips started so far; a mark for <see cref="StartedSince"/>.</summary>
    public long Mark => _starts;

    /// <summary>Whether a clip of that name was started (Play or PlayOneShot) after the mark.</summary>
    public bool StartedSince(long mark, string clipName)
    {
        long oldest = Math.Max(mark, _starts - HistoryCapacity);
        for (long s = _starts; s > oldest; s--)
            if (_history[(s - 1) % HistoryCapacity].ClipName == clipName) return true;
        return false;
    }

    /// <summary>The clips started after the mark, oldest first (as far back as the history reaches).</summary>
    public List<ClipStart> StartsSince(long mark)
    {
        var list = new List<ClipStart>();
        for (long s = Math.Max(mark, _starts - HistoryCapacity); s < _starts; s++) list.Add(_history[s % HistoryCapacity]);
        return list;
    }

    /// <summary>Whether a clip of that name is sounding on any source right now.</summary>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _voices)
            if (v.Active && v.Clip.Name == clipName) return true;
        return false;
    }

    private void Record(AudioClip clip, AudioSource source, bool oneShot)
    {
        _history[_starts % HistoryCapacity] = new ClipStart(_starts + 1, clip.Name, source.SceneObject.Name, _engine.Clock.FrameCount, oneShot)
        {
            SourceOrder = source.SceneObject.Order,
        };
        _starts++;
    }

    // ---- voices ----------------------------------------------------------------------------------

    /// <summary>Every voice of the pool, playing or not (the captions read what plays).</summary>
    internal ReadOnlySpan<Voice> Voices => _voices;

    internal void StartMain(AudioSource source, AudioClip clip)
    {
        var voice = source.MainVoice ?? Allocate(source, clip);
        if (voice is null) return;
        Begin(voice, source, clip, isMain: true, volumeScale: 1f);
        source.MainVoice = voice;
        Record(clip, source, oneShot: false);
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var voice = Allocate(source, clip);
        if (voice is null) return;
        Begin(voice, source, clip, isMain: false, volumeScale);
        Record(clip, source, oneShot: true);
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice is { } voice) Free(voice);
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Active && ReferenceEquals(v.Source, source)) Free(v);
    }

    private void Begin(Voice v, AudioSource source, AudioClip clip, bool isMain, float volumeScale)
    {
        v.Active = true;
        v.Source = source;
        v.Clip = clip;
        v.IsMain = isMain;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.Fresh = true;
        v.RampLeft = 0;
        v.Serial = ++_voiceSerial;
    }

    private Voice? Allocate(AudioSource source, AudioClip clip)
    {
        Voice? oldestOneShot = null;
        foreach (var v in _voices)
        {
            if (!v.Active) return v;
            if (!v.IsMain && (oldestOneShot is null || v.Serial < oldestOneShot.Serial)) oldestOneShot = v;
        }
        if (oldestOneShot is null)
        {
            _engine.Log.Write($"audio: all {_voices.Length} voices hold main clips; '{clip.Name}' on {source} was not played");
            return null;
        }
        _engine.Log.Write($"audio: all {_voices.Length} voices busy; '{oldestOneShot.Clip.Name}' was cut short for '{clip.Name}'");
        Free(oldestOneShot);
        return oldestOneShot;
    }

    private static void Free(Voice v)
    {
        if (v.IsMain && v.Source is { } s && ReferenceEquals(s.MainVoice, v)) s.MainVoice = null;
        v.Active = false;
        v.Source = null;
        v.Clip = null!;
    }

    // ---- listeners -------------------------------------------------------------------------------

    internal void AddListener(AudioListener listener)
    {
        if (_listeners.Contains(listener)) return;
        int i = _listeners.Count;
        while (i > 0 && _listeners[i - 1].Order > listener.Order) i--;
        _listeners.Insert(i, listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The listener the mix is heard from, or null (everything plays flat).</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            foreach (var l in _listeners)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    // ---- mixing ----------------------------------------------------------------------------------

    public void Advance(float frameTime)
    {
        float real = _engine.Clock.UnscaledFrameTime;
        float scale = real > 0 ? frameTime / real : 0f;
        _pendingFrames += real * (double)SampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames <= 0) return;

        var listener = ActiveListener;
        var listenerPosition = listener?.Transform.Position ?? Vector3.Zero;
        var listenerRight = listener?.Transform.Right ?? Vector3.UnitX;
        foreach (var v in _voices)
            if (v.Active) Aim(v, listener is not null, listenerPosition, listenerRight);

        float master = Muted ? 0f : _masterVolume;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var chunk = _chunk.AsSpan(0, n * 2);
            chunk.Clear();
            foreach (var v in _voices)
                if (v.Active) MixVoice(v, chunk, n, scale);
            for (int i = 0; i < chunk.Length; i++) chunk[i] = Math.Clamp(chunk[i] * master, -1f, 1f);
            WriteRing(chunk, n);
            Tap?.Mixed(chunk);
            frames -= n;
        }
    }

    /// <summary>Works out a voice's gains for this frame, or ends it when its source has gone.</summary>
    private void Aim(Voice v, bool hasListener, Vector3 listenerPosition, Vector3 listenerRight)
    {
        var src = v.Source!;
        if (src.IsDestroyed || !src.IsActiveAndEnabled)
        {
            Free(v);
            return;
        }
        float gain = src.Volume * v.VolumeScale * _groupVolumes[(int)(v.Clip.Group ?? src.Group)];
        float blend = hasListener ? src.SpatialBlend : 0f;
        float pan = 0f;
        if (blend > 0f)
        {
            var offset = src.Transform.Position - listenerPosition;
            float distance = offset.Length();
            float min = src.MinDistance;
            float max = Math.Max(src.MaxDistance, min);
            float attenuation = min / Math.Clamp(distance, min, max);
            gain *= 1f - blend + blend * attenuation;
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, listenerRight) * blend * MaxPan;
        }
        float left = gain * Math.Min(1f, 1f - pan);
        float right = gain * Math.Min(1f, 1f + pan);
        if (v.Fresh)
        {
            v.GainL = left;
            v.GainR = right;
            v.RampLeft = 0;
            v.Fresh = false;
        }
        else if (left != v.TargetL || right != v.TargetR || v.RampLeft > 0)
        {
            v.StepL = (left - v.GainL) / RampFrames;
            v.StepR = (right - v.GainR) / RampFrames;
            v.RampLeft = RampFrames;
        }
        v.TargetL = left;
        v.TargetR = right;
    }

    private void MixVoice(Voice v, Span<float> chunk, int frames, float timeScale)
    {
        var src = v.Source!;
        var samples = v.Clip.Data;
        int length = samples.Length;
        double step = (double)v.Clip.SampleRate / SampleRate * (src.PlaysWhilePaused ? 1f : timeScale);
        if (step <= 0) return;
        bool loop = v.IsMain && src.Loop;
        double position = v.Position;
        float gl = v.GainL, gr = v.GainR;
        for (int i = 0; i < frames; i++)
        {
            int index = (int)position;
            float fraction = (float)(position - index);
            float a = samples[index];
            float b = index + 1 < length ? samples[index + 1] : loop ? samples[0] : 0f;
            float s = a + (b - a) * fraction;
            if (v.RampLeft > 0)
            {
                gl += v.StepL;
                gr += v.StepR;
                if (--v.RampLeft == 0)
                {
                    gl = v.TargetL;
                    gr = v.TargetR;
                }
            }
            chunk[2 * i] += s * gl;
            chunk[2 * i + 1] += s * gr;
            position += step;
            if (position < length) continue;
            if (!loop)
            {
                Free(v);
                return;
            }
            position -= length * Math.Floor(position / length);
        }
        v.Position = position;
        v.GainL = gl;
        v.GainR = gr;
    }

    // ---- output ring -----------------------------------------------------------------------------

    private void WriteRing(ReadOnlySpan<float> stereo, int frames)
    {
        int overflow = _ringCount + frames - _ringFrames;
        if (overflow > 0) Discard(overflow);
        int write = (_ringRead + _ringCount) % _ringFrames;
        int first = Math.Min(frames, _ringFrames - write);
        stereo[..(first * 2)].CopyTo(_ring.AsSpan(write * 2));
        if (first < frames) stereo[(first * 2)..(frames * 2)].CopyTo(_ring.AsSpan(0));
        _ringCount += frames;
    }

    /// <summary>Moves up to stereo.Length / 2 mixed frames (left, right interleaved) out of the buffer; returns how many.</summary>
    public int Read(Span<float> stereo)
    {
        int frames = Math.Min(stereo.Length / 2, _ringCount);
        int first = Math.Min(frames, _ringFrames - _ringRead);
        _ring.AsSpan(_ringRead * 2, first * 2).CopyTo(stereo);
        if (first < frames) _ring.AsSpan(0, (frames - first) * 2).CopyTo(stereo[(first * 2)..]);
        _ringRead = (_ringRead + frames) % _ringFrames;
        _ringCount -= frames;
        return frames;
    }

    /// <summary>Drops the oldest mixed frames (to bound the output's latency).</summary>
    public void Discard(int frames)
    {
        frames = Math.Clamp(frames, 0, _ringCount);
        _ringRead = (_ringRead + frames) % _ringFrames;
        _ringCount -= frames;
    }

    /// <summary>A playing sound: the main clip of a source or one of its one-shots. Pooled, never allocated while playing.</summary>
    internal sealed class Voice
    {
        public bool Active;
        public AudioSource? Source;
        public AudioClip Clip = null!;
        public bool IsMain;
        public float VolumeScale;
        public double Position;
        public bool Fresh;
        public float GainL;
        public float GainR;
        public float TargetL;
        public float TargetR;
        public float StepL;
        public float StepR;
        public int RampLeft;
        public long Serial;
    }
}

/// <summary>The mixer's groups, each with its own volume: what the player can turn down apart.</summary>
public enum AudioGroup
{
    Effects,
    Music,
    Ambience,
}
