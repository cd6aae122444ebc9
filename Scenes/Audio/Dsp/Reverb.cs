namespace Stillhouse.Content.Audio.Dsp;

/// <summary>How a room answers: its size (delay lengths), how long it rings, how dark its walls are.</summary>
public readonly record struct Room(float Size, float Feedback, float Damping)
{
    /// <summary>A small wooden room: short and warm.</summary>
    public static Room Small => new(0.45f, 0.72f, 0.45f);

    /// <summary>A hall or stairwell of the house.</summary>
    public static Room House => new(0.8f, 0.8f, 0.35f);

    /// <summary>A long, wide space for music and stingers.</summary>
    public static Room Hall => new(1.1f, 0.88f, 0.3f);

    /// <summary>The night outside: long and dark, the far side of a field.</summary>
    public static Room Night => new(1.4f, 0.86f, 0.55f);
}

/// <summary>
/// A small mono reverb in the Schroeder manner: parallel feedback combs with damped feedback (the room's
/// echo density and tail), then series all-passes (diffusion). Delay lengths are mutually prime so the
/// echoes do not pile up on one pitch.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassLengths = [556, 441, 341];

    private readonly float[][] _combs;
    private readonly int[] _combIndex;
    private readonly float[] _combStore;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback;
    private readonly float _damping;

    public Reverb(Room room, int rate)
    {
        if (!(room.Size > 0)) throw new ArgumentOutOfRangeException(nameof(room), room.Size, "A room needs a positive size.");
        if (!(room.Feedback >= 0 && room.Feedback < 1))
            throw new ArgumentOutOfRangeException(nameof(room), room.Feedback, "A room's feedback must lie in [0, 1) or it rings for ever.");
        float scale = room.Size * rate / 44100f;
        _combs = new float[CombLengths.Length][];
        for (int i = 0; i < _combs.Length; i++) _combs[i] = new float[Math.Max(8, (int)(CombLengths[i] * scale))];
        _combIndex = new int[_combs.Length];
        _combStore = new float[_combs.Length];
        _allPasses = new float[AllPassLengths.Length][];
        for (int i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[Math.Max(4, (int)(AllPassLengths[i] * Math.Min(scale, rate / 44100f)))];
        _allPassIndex = new int[_allPasses.Length];
        _feedback = room.Feedback;
        _damping = Math.Clamp(room.Damping, 0f, 0.95f);
    }

    /// <summary>The wet answer to one input sample.</summary>
    public float Process(float x)
    {
        float input = x * 0.12f;
        float sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int i = _combIndex[c];
            float y = line[i];
            _combStore[c] = y * (1 - _damping) + _combStore[c] * _damping;
            line[i] = input + _combStore[c] * _feedback;
            _combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int i = _allPassIndex[a];
            float buffered = line[i];
            line[i] = sum + buffered * 0.5f;
            sum = buffered - sum;
            _allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
        }
        return sum;
    }

    /// <summary>Mixes the room into a one-shot in place; leave silence at the end of the buffer for the tail.</summary>
    public static void Apply(float[] samples, Room room, float wet, int rate)
    {
        var reverb = new Reverb(room, rate);
        for (int i = 0; i < samples.Length; i++) samples[i] += wet * reverb.Process(samples[i]);
    }

    /// <summary>
    /// Mixes the room into a loop in place as it sounds while the loop repeats: the room is filled by one pass
    /// first, so the tail of the loop's end rings on into its start.
    /// </summary>
    public static void ApplyLooped(float[] samples, Room room, float wet, int rate)
    {
        var reverb = new Reverb(room, rate);
        foreach (float x in samples) reverb.Process(x);
        var dry = (float[])samples.Clone();
        for (int i = 0; i < samples.Length; i++) samples[i] = dry[i] + wet * reverb.Process(dry[i]);
    }
}
