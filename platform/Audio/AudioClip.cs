namespace Stillhouse.Platform;

/// <summary>A named mono sound: float PCM samples in [-1, 1] at a sample rate. Clips are made once and shared.</summary>
public sealed class AudioClip
{
    public const int MaxSampleRate = 384_000;

    private readonly float[] _samples;

    /// <summary>Takes the sample array over: the caller must not change it afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        if (sampleRate <= 0 || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a sample rate between 1 and {MaxSampleRate} Hz.");
        // One NaN would silence every sound mixed with it, so bad synthesis is caught where it happens.
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Clip '{name}' has a non-finite sample at index {i}.", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>What a caption says while the clip plays ("[door creaks]"); none shows when null.</summary>
    public string? Caption { get; init; }

    /// <summary>
    /// For a bed that loops for as long as a scene lasts (ambience): the caption shows when the clip starts and
    /// then steps aside, instead of taking a caption line for good.
    /// </summary>
    public bool CaptionOnlyAtStart { get; init; }

    /// <summary>The mixer group the clip plays in, whatever source plays it (music on an effects source); null for the source's.</summary>
    public AudioGroup? Group { get; init; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)_samples.Length / SampleRate);

    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
