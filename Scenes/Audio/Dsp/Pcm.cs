namespace Stillhouse.Content.Audio.Dsp;

/// <summary>Whole-buffer operations on mono float PCM: mixing, cleaning up, levels, loops.</summary>
public static class Pcm
{
    public static int Samples(float seconds, int rate) => (int)MathF.Round(Math.Max(seconds, 0) * rate);

    public static float Peak(ReadOnlySpan<float> x)
    {
        float peak = 0;
        foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double sum = 0;
        foreach (float v in x) sum += (double)v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    public static float Mean(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double sum = 0;
        foreach (float v in x) sum += v;
        return (float)(sum / x.Length);
    }

    /// <summary>Adds <paramref name="source"/> × gain into <paramref name="target"/> from <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void Add(float[] target, int offset, ReadOnlySpan<float> source, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(source.Length, target.Length - offset);
        for (int i = start; i < end; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>Like <see cref="Add"/>, but what runs past the end comes round to the start: an event in a loop.</summary>
    public static void AddWrapped(float[] target, int offset, ReadOnlySpan<float> source, float gain = 1f)
    {
        int n = target.Length;
        int at = ((offset % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            target[at] += source[i] * gain;
            if (++at == n) at = 0;
        }
    }

    public static void Scale(Span<float> x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Raised-cosine fades at both ends, so a clip starts and stops at exactly zero.</summary>
    public static void FadeEdges(Span<float> x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, x.Length / 2);
        fadeOut = Math.Min(fadeOut, x.Length / 2);
        for (int i = 0; i < fadeIn; i++) x[i] *= Envelope.Ease((float)i / fadeIn);
        for (int i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= Envelope.Ease((float)i / fadeOut);
    }

    /// <summary>Second-order high-pass: removes offset and sub-sonic drift that would waste headroom.</summary>
    public static void HighPass(Span<float> x, float frequency, int rate)
    {
        var f = Biquad.HighPass(frequency, 0.7071f, rate);
        f.Process(x);
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; silence stays silence.</summary>
    public static void NormalizePeak(Span<float> x, float peak)
    {
        float current = Peak(x);
        if (current > 0) Scale(x, peak / current);
    }

    /// <summary>Scales an event so its loudest sample is <paramref name="peak"/>, so layers mix at intended levels; returns it.</summary>
    public static float[] WithPeak(float[] x, float peak)
    {
        NormalizePeak(x, peak);
        return x;
    }

    /// <summary>Soft saturation: adds weight to low thumps without a hard edge.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>
    /// Folds a rendering of loopLength + overlap samples into a loop of loopLength: the overlap past the end
    /// fades out over the head while the head fades in (equal power, for material that is not phase-locked to
    /// itself, like noise). The last sample is then followed by what the rendering had after it.
    /// </summary>
    public static float[] FoldLoop(ReadOnlySpan<float> rendering, int loopLength)
    {
        int overlap = rendering.Length - loopLength;
        if (loopLength <= 0 || overlap <= 0 || overlap > loopLength)
            throw new ArgumentException($"A loop of {loopLength} samples needs a rendering longer than it by at most its length (got {rendering.Length}).", nameof(rendering));
        var loop = rendering[..loopLength].ToArray();
        for (int i = 0; i < overlap; i++)
        {
            float x = (float)i / overlap * (MathF.PI / 2);
            loop[i] = rendering[i] * MathF.Sin(x) + rendering[loopLength + i] * MathF.Cos(x);
        }
        return loop;
    }
}
