using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>
/// Night beds that loop. The wind is noise, rendered past the loop's end and folded back over its start; the
/// crickets, creaks and owl are events placed round the loop, so one that runs over the end finishes at the start.
/// </summary>
internal static class Ambience
{
    private const float Overlap = 1.5f;

    /// <summary>Wind: noise through a band that wanders with the gusts, with a whistle that sings in the strong ones.</summary>
    private static float[] Wind(Synth s, int loopSamples, float centre, float q, float whistleHz, float rumble)
    {
        var rng = s.Rng;
        float loopSeconds = s.TimeOf(loopSamples);
        float seconds = loopSeconds + Overlap;
        var gust = new SmoothNoise(s.Rng, 0.35f, seconds);
        var strength = new SmoothNoise(s.Rng, 0.5f, seconds);
        var band = new Svf(centre, q, s.Rate);
        var whistle = new Svf(whistleHz, 14, s.Rate);
        var low = Biquad.LowPass(140, 0.7f, s.Rate);
        // Distance takes the hiss off the top: the far wind is a roar, not a spray.
        var far1 = Biquad.LowPass(centre * 2.5f, 0.7f, s.Rate);
        var far2 = Biquad.LowPass(Math.Max(centre * 2.5f, whistleHz * 1.5f), 0.7f, s.Rate);
        var y = s.Buffer(seconds);
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float g = gust.Value(t);
            // Two big swells of the wind per loop, whole periods of it so they repeat seamlessly; the random
            // curves add the gusting within them. Stronger wind sounds higher.
            float swell = 0.5f - 0.5f * MathF.Cos(4 * MathF.PI * t / loopSeconds);
            if (i % 16 == 0)
            {
                band.Tune(centre * MathF.Exp(0.4f * swell - 0.2f + 0.2f * g), q);
                whistle.Tune(whistleHz * (1 + 0.1f * swell + 0.06f * g), 14);
            }
            float n = rng.Signed();
            band.Process(n);
            whistle.Process(n);
            float a = 0.3f + 0.45f * swell + 0.12f * strength.Value(t) + 0.13f * g;
            float sing = Math.Max(0, swell + 0.3f * g - 0.3f);
            y[i] = a * (far1.Process(band.NormalBand) + 0.35f * sing * sing * far2.Process(whistle.NormalBand)) + rumble * low.Process(n) * (0.7f + 0.3f * a);
        }
        return Pcm.FoldLoop(y, loopSamples);
    }

    /// <summary>One cricket: chirps of a few short pulses of its song tone, repeated round the loop.</summary>
    private static void Cricket(Synth s, float[] loop, float tone, int pulses, float spacing, float period, float gain, float start)
    {
        var rng = s.Rng;
        float loopSeconds = s.TimeOf(loop.Length);
        int chirps = Math.Max(1, (int)MathF.Round(loopSeconds / period));
        float step = loopSeconds / chirps;
        var pulse = s.Buffer(0.02f);
        var osc = new Oscillator(s.Rate);
        var overtone = new Oscillator(s.Rate);
        for (int i = 0; i < pulse.Length; i++)
            pulse[i] = (osc.NextSine(tone) + 0.15f * overtone.NextSine(2 * tone)) * Envelope.Swell(s.TimeOf(i), 0.003f, 0.011f, 0.005f);
        for (int c = 0; c < chirps; c++)
        {
            float t = start + c * step + 0.03f * rng.Signed();
            float g = gain * rng.Range(0.8f, 1f);
            for (int p = 0; p < pulses; p++) Pcm.AddWrapped(loop, s.At(t + p * spacing), pulse, g * (p == 0 ? 0.8f : 1f));
        }
    }

    public static float[] WindAndCrickets(Synth s)
    {
        int n = s.At(12f);
        var y = Wind(s, n, centre: 480, q: 0.9f, whistleHz: 1350, rumble: 0.25f);
        Pcm.NormalizePeak(y, 0.6f);
        var crickets = new float[n];
        Cricket(s, crickets, 4650, pulses: 3, spacing: 0.032f, period: 0.78f, gain: 1f, start: 0.2f);
        Cricket(s, crickets, 5150, pulses: 4, spacing: 0.027f, period: 1.05f, gain: 0.45f, start: 0.55f);
        // A far chorus: short trills, the crickets of the next field.
        var trill = new float[n];
        Cricket(s, trill, 3950, pulses: 30, spacing: 0.022f, period: 3f, gain: 0.3f, start: 1.3f);
        var far = Biquad.LowPass(4500, 0.7f, s.Rate);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float v = far.Process(trill[i]);
                if (pass == 1) crickets[i] += v;
            }
        Reverb.ApplyLooped(crickets, Room.Night, 0.25f, s.Rate);
        Pcm.Add(y, 0, Pcm.WithPeak(crickets, 0.35f));
        return y;
    }

    public static float[] DeepWindAndOwl(Synth s)
    {
        var rng = s.Rng;
        int n = s.At(14f);
        var y = Wind(s, n, centre: 240, q: 0.8f, whistleHz: 540, rumble: 0.6f);
        Pcm.NormalizePeak(y, 0.55f);
        var far = new float[n];
        // The house's timbers creaking slowly in the wind.
        var timber = new ModalBank(Materials.Floor, s.Rate, 1.7f);
        foreach (float at in new[] { 2.1f, 7.6f, 11.2f })
        {
            var creak = Layers.StickSlip(s, 1.2f, t => Envelope.Points(t, [0f, 9f, 0.5f, 24f, 1.1f, 13f]),
                t => Envelope.Swell(t, 0.3f, 0.4f, 0.45f), timber, 0.25f, 3000);
            Pcm.AddWrapped(far, s.At(at), Pcm.WithPeak(creak, rng.Range(0.55f, 0.75f)));
        }
        // An owl far off, and another answering later, a little lower: hoo, hoo-hoo, hoo, hooo.
        Owl(s, far, 4.5f, 330, 0.6f);
        Owl(s, far, 10.2f, 300, 0.4f);
        var distance = Biquad.LowPass(1700, 0.7f, s.Rate);
        for (int pass = 0; pass < 2; pass++)
        {
            // Two passes so the filter's state at the end carries round into the start.
            for (int i = 0; i < n; i++)
            {
                float v = distance.Process(far[i]);
                if (pass == 1) far[i] = v;
            }
        }
        Reverb.ApplyLooped(far, Room.Night, 0.45f, s.Rate);
        Pcm.Add(y, 0, Pcm.WithPeak(far, 0.5f));
        return y;
    }

    private static void Owl(Synth s, float[] loop, float start, float pitch, float gain)
    {
        var rng = s.Rng;
        (float At, float Length)[] hoots = [(0f, 0.32f), (0.55f, 0.16f), (0.78f, 0.16f), (1.1f, 0.42f), (1.75f, 0.45f)];
        foreach (var (at, length) in hoots)
        {
            var hoot = s.Buffer(length);
            var osc = new Oscillator(s.Rate);
            var second = new Oscillator(s.Rate);
            var breath = Biquad.BandPass(pitch, 8, s.Rate);
            for (int i = 0; i < hoot.Length; i++)
            {
                float t = s.TimeOf(i);
                float f = pitch * (1 + 0.03f * Envelope.Ease(t / 0.05f) - 0.06f * t / length);
                float tone = osc.NextSine(f) + 0.12f * second.NextSine(2 * f) + 0.6f * breath.Process(rng.Signed());
                hoot[i] = tone * Envelope.Swell(t, 0.05f, length - 0.12f, 0.07f);
            }
            Pcm.AddWrapped(loop, s.At(start + at), hoot, gain);
        }
    }
}
