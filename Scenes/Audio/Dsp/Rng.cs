namespace Stillhouse.Content.Audio.Dsp;

/// <summary>
/// The bank's own noise source (SplitMix64). Integer arithmetic only, so a seed gives the same numbers on every
/// run and every machine, which keeps the synthesized clips byte-identical.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A stable seed for a name (64-bit FNV-1a over its UTF-16 code units).</summary>
    public static ulong SeedOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Signed() => Unit() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    /// <summary>Uniform integer in [min, max).</summary>
    public int Int(int min, int max)
    {
        if (max <= min) throw new ArgumentOutOfRangeException(nameof(max), max, $"The range [{min}, {max}) is empty.");
        return min + (int)((NextBits() >> 33) % (ulong)(max - min));
    }

    /// <summary>Roughly normal (sum of four uniforms), mean 0, standard deviation about 1.</summary>
    public float Gaussian() => (Unit() + Unit() + Unit() + Unit() - 2f) * 1.7320508f;

    /// <summary>A child source for one layer, so adding a draw in one layer leaves the others as they were.</summary>
    public Rng Fork() => new(NextBits());
}
