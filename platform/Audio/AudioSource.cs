namespace Stillhouse.Platform;

/// <summary>
/// Plays sounds from its object's position. The main clip (<see cref="Clip"/>, <see cref="Play"/>, <see cref="Loop"/>)
/// plays one at a time and restarts on every Play; one-shots overlap it and each other. Volume, loop flag and
/// position are read live while a sound plays. Deactivating, disabling or destroying the source ends all of its sounds.
/// Sounds follow game time: at time scale 0 they hold where they are and go on when time does
/// (unless <see cref="PlaysWhilePaused"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 50f;

    [NotCopied]
    private AudioMixer? _mixer;

    /// <summary>The voice of the main clip while it plays; the mixer clears it when the clip ends.</summary>
    [NotCopied]
    internal AudioMixer.Voice? MainVoice;

    /// <summary>The main clip. Changing it while it plays ends it (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (MainVoice is not null) Mixer.StopMain(this);
        }
    }

    /// <summary>The mixer group whose volume the source's clips play at, unless a clip names its own.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Whether the main clip starts again at its end; one-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>0 plays flat (full volume, centred), 1 fully by distance and direction from the listener; clamped.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(Finite(value, nameof(SpatialBlend)), 0f, 1f);
    }

    /// <summary>Within this distance a spatial sound plays at full volume; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Positive(value, nameof(MinDistance));
    }

    /// <summary>Beyond this distance a spatial sound gets no quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Positive(value, nameof(MaxDistance));
    }

    /// <summary>For menu sounds: keep playing at time scale 0 and ignore slowed time.</summary>
    public bool PlaysWhilePaused { get; set; }

    /// <summary>Whether the main clip is playing (also while held by a paused game).</summary>
    public bool IsPlaying => MainVoice is not null;

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float Time => MainVoice is { } v ? (float)(v.Position / v.Clip.SampleRate) : 0f;

    internal AudioMixer Mixer => _mixer ??= AudioMixer.Of(SceneObject.Engine);

    /// <summary>Starts the main clip from its beginning, restarting it if it plays.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (_clip is null)
        {
            Mixer.StopMain(this);
            SceneObject.Engine.Log.Write($"{this}: Play with no clip set");
            return;
        }
        Mixer.StartMain(this, _clip);
    }

    /// <summary>Plays the clip once over whatever plays already, at Volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null) throw new ArgumentNullException(nameof(clip), $"{this}: PlayOneShot needs a clip.");
        if (!float.IsFinite(volumeScale) || volumeScale < 0)
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, $"{this}: the volume scale must be a finite value of at least 0.");
        if (!CanPlay(nameof(PlayOneShot))) return;
        Mixer.StartOneShot(this, clip, volumeScale);
    }

    /// <summary>Ends the main clip and every one-shot still playing on this source.</summary>
    public void Stop()
    {
        if (SceneObject is null) return;
        Mixer.StopAll(this);
    }

    protected override void OnDisabled() => Stop();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        SceneObject.Engine.Log.Write($"{this}: {what} ignored, the audio source is not active");
        return false;
    }

    private float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{this}: {name} must be finite.");

    private float Positive(float value, string name) =>
        float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"{this}: {name} must be positive.");
}
