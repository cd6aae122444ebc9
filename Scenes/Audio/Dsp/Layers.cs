namespace Stillhouse.Content.Audio.Dsp;

/// <summary>
/// The layers most sounds are built from: struck bodies, thumps, filtered noise bursts and stick-slip friction.
/// Each returns a fresh event buffer that starts at its onset; recipes place events with <see cref="Pcm.Add"/>.
/// </summary>
public static class Layers
{
    /// <summary>
    /// Strikes a body: the contact force, a half-sine pulse of the contact's duration with a little grit on it,
    /// low-passed to the hardness of what hits, rings the modes. A burst under a millisecond is a hard click; a
    /// few milliseconds is a soft, padded blow. The pulse's smooth spectrum gives every mode its share; the grit
    /// only varies it a little, as no two blows are quite alike.
    /// </summary>
    public static float[] Strike(Synth s, ReadOnlySpan<Mode> modes, float length, float pitch = 1f, float burst = 0.0008f,
        float hardness = 9000f, float decayScale = 1f)
    {
        var bank = new ModalBank(modes, s.Rate, pitch, decayScale);
        var contact = Biquad.LowPass(hardness, 0.7071f, s.Rate);
        var rng = s.Rng;
        var y = s.Buffer(length);
        int n = Math.Max(1, s.At(burst));
        // Unit area, so a mode's strength does not depend on the contact time below its own period.
        float pulse = MathF.PI / (2 * n);
        float grit = MathF.Sqrt(0.1f / n);
        for (int i = 0; i < y.Length; i++)
        {
            float e = 0;
            if (i < n) e = (n == 1 ? 1 : pulse * MathF.Sin(MathF.PI * (i + 0.5f) / n)) + grit * rng.Signed() * (1 - (float)i / n);
            y[i] = bank.Process(contact.Process(e));
        }
        EndFade(y, Tail(s, y));
        return y;
    }

    /// <summary>A low thump: a sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/> as it dies.</summary>
    public static float[] Thud(Synth s, float length, float fromHz, float toHz, float glideTau, float decayTau, float attack = 0.002f)
    {
        var y = s.Buffer(length);
        var osc = new Oscillator(s.Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            y[i] = osc.NextSine(Envelope.Glide(t, fromHz, toHz, glideTau)) * Envelope.Hit(t, attack, decayTau);
        }
        EndFade(y, Tail(s, y));
        return y;
    }

    /// <summary>White noise through a filter, shaped by a hit envelope: scuffs, puffs, cracks, rushes.</summary>
    public static float[] Noise(Synth s, float length, float attack, float tau, Biquad filter)
    {
        var y = s.Buffer(length);
        var rng = s.Rng;
        for (int i = 0; i < y.Length; i++) y[i] = filter.Process(rng.Signed()) * Envelope.Hit(s.TimeOf(i), attack, tau);
        EndFade(y, Tail(s, y));
        return y;
    }

    /// <summary>
    /// Friction that sticks and slips: a train of pulses at <paramref name="rate"/>(t) per second, each jittered in
    /// time and strength, ringing the body's modes. Slow rates give a creak of separate ticks, fast rates a squeal.
    /// </summary>
    public static float[] StickSlip(Synth s, float length, Func<float, float> rate, Func<float, float> amplitude,
        ModalBank body, float jitter = 0.15f, float hardness = 6000f)
    {
        var y = s.Buffer(length);
        var rng = s.Rng;
        var contact = Biquad.LowPass(hardness, 0.7071f, s.Rate);
        float phase = 0;
        float next = 1 + jitter * rng.Signed();
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float a = amplitude(t);
            phase += rate(t) / s.Rate;
            float e = 0;
            if (phase >= next)
            {
                phase -= next;
                next = 1 + jitter * rng.Signed();
                e = a * (1 + 0.5f * jitter * rng.Signed());
            }
            // A little rubbing noise between the slips keeps it from sounding like a click track.
            e += 0.04f * a * rng.Signed();
            y[i] = body.Process(contact.Process(e));
        }
        EndFade(y, s.At(0.01f));
        return y;
    }

    /// <summary>A pitched tone of a few partials (ratio, gain) under an envelope: chimes, beeps, glass.</summary>
    public static float[] Partials(Synth s, float length, float frequency, ReadOnlySpan<Mode> partials, float attack)
    {
        // Mode here reads as (ratio, decay, gain) relative to the fundamental.
        var y = s.Buffer(length);
        for (int p = 0; p < partials.Length; p++)
        {
            float f = frequency * partials[p].Frequency;
            if (f >= s.MaxFrequency) continue;
            float tau = partials[p].Decay / 6.9077554f;
            float gain = partials[p].Gain;
            var osc = new Oscillator(s.Rate);
            for (int i = 0; i < y.Length; i++) y[i] += gain * osc.NextSine(f) * Envelope.Hit(s.TimeOf(i), attack, tau);
        }
        EndFade(y, Tail(s, y));
        return y;
    }

    // The last fifth of an event (at least a few milliseconds) fades out, so a layer cut a little short still
    // ends softly instead of stopping.
    private static int Tail(Synth s, float[] y) => Math.Max(s.At(0.006f), y.Length / 5);

    /// <summary>Fades the last samples of an event so that cutting it short never clicks.</summary>
    public static void EndFade(float[] y, int samples)
    {
        samples = Math.Min(samples, y.Length);
        for (int i = 0; i < samples; i++) y[y.Length - 1 - i] *= (float)i / samples;
    }
}
