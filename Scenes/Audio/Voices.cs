/*
 * Synthesizes the neighbour's two vocal clips, a slow breath in and out and a short grunt on being
 * struck. Breath and Hit each mix their layers into one buffer at chosen peaks and start times,
 * then run the room reverb over the finished mix. Breath gets both halves from Breathe, whose
 * vowel stays fixed in a FormantFilter, while Hit retunes its own filters because its vowel moves.
 * Random draws come from the synth's seeded generator, so adding or reordering them changes the
 * noise a given seed yields.
 */
using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>The neighbour's voice: breath and grunts, noise and a buzzing throat through the formants of a vowel.</summary>
internal static class Voices
{
    /// <summary>A vowel's resonances: centre frequencies, their sharpness and weight.</summary>
    private readonly record struct Formant(float Frequency, float Q, float Gain);

    /// <summary>
    /// The bands carry state from sample to sample, so an instance must be fed one sound's samples
    /// in order; Breathe makes a new one for each breath.
    /// </summary>
    private sealed class FormantFilter
    {
        private readonly Biquad[] _bands;
        private readonly float[] _gains;

        public FormantFilter(ReadOnlySpan<Formant> formants, int rate)
        {
            _bands = new Biquad[formants.Length];
            _gains = new float[formants.Length];
            for (int i = 0; i < formants.Length; i++)
            {
                _bands[i] = Biquad.BandPass(formants[i].Frequency, formants[i].Q, rate);
                _gains[i] = formants[i].Gain;
            }
        }

        public float Process(float x)
        {
            float sum = 0;
            for (int i = 0; i < _bands.Length; i++) sum += _gains[i] * _bands[i].Process(x);
            return sum;
        }
    }

    public static float[] Breath(Synth s)
    {
        // The breath in ends at 0.05 + 1.45 = 1.5 s and the breath out runs from 1.6 to 3.55 s,
        // which leaves 0.15 s for the reverb's tail.
        var y = s.Buffer(3.7f);
        // In through the mouth: hissy, higher resonances. Out: lower, louder, with a rasp and a hint of voice.
        Pcm.Add(y, s.At(0.05f), Pcm.WithPeak(Breathe(s, 1.45f, [new(880, 5, 1f), new(1480, 6, 0.7f), new(2650, 7, 0.5f)],
            t => Envelope.Swell(t, 0.6f, 0.35f, 0.5f), rasp: 0.5f, voice: 0f, hiss: 0.3f), 0.6f));
        Pcm.Add(y, s.At(1.6f), Pcm.WithPeak(Breathe(s, 1.95f, [new(610, 5, 1f), new(1130, 6, 0.6f), new(2450, 7, 0.35f)],
            t => Envelope.Swell(t, 0.22f, 0.55f, 1.1f), rasp: 0.85f, voice: 0.18f, hiss: 0.15f), 1f));
        var mask = Biquad.LowPass(5000, 0.7f, s.Rate);
        mask.Process(y);
        Reverb.Apply(y, Room.Small, 0.15f, s.Rate);
        return y;
    }

    private static float[] Breathe(Synth s, float length, Formant[] formants, Func<float, float> envelope, float rasp, float voice, float hiss)
    {
        var rng = s.Rng;
        var y = s.Buffer(length);
        var tract = new FormantFilter(formants, s.Rate);
        var air = Biquad.HighPass(2200, 0.7f, s.Rate);
        var throat = new Oscillator(s.Rate);
        var voiceTone = Biquad.LowPass(900, 0.7f, s.Rate);
        var wander = new SmoothNoise(s.Rng, 6, length);
        // The rasp: the air chopped irregularly by loose tissue, some forty to seventy times a second.
        float flutter = 0, nextFlutter = 1;
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float e = envelope(t);
            // A phase that gains about 55 cycles a second, so at 22050 Hz with no wander a chop
            // lasts roughly 400 samples.
            flutter += (55 + 15 * wander.Value(t)) / s.Rate;
            if (flutter >= nextFlutter)
            {
                // Subtracting the threshold instead of zeroing keeps the overshoot, so the rhythm
                // does not slip by part of a sample.
                flutter -= nextFlutter;
                nextFlutter = 1 + 0.3f * rng.Signed();
            }
            // Each chop starts loud and dies away: with rasp 0.85 the gain falls from 1.51 to
            // about 0.15 by phase 1. A rasp of 0 would hold it at 1.
            float chop = 1 - rasp + rasp * 1.6f * MathF.Exp(-flutter * 6);
            float n = rng.Signed() * chop;
            float v = voice * voiceTone.Process(throat.NextSaw(82 + 6 * wander.Value(t + 1)));
            // The hiss skips the formants but uses the chopped noise, so it flutters with the
            // rest.
            y[i] = e * (tract.Process(n + v) + hiss * air.Process(n));
        }
        return y;
    }

    public static float[] Hit(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(0.8f);
        // The blow lands on a body: a padded thump.
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Thud(s, 0.2f, 118, 68, 0.02f, 0.05f), 0.8f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.06f, 0.001f, 0.015f, Biquad.LowPass(420, 0.7f, s.Rate)), 0.5f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Strike(s, [new(150, 0.08f, 1f), new(310, 0.06f, 0.6f)], 0.12f, burst: 0.004f, hardness: 900), 0.3f));

        // The grunt: a buzzing throat that jumps up in pitch and falls, through an "uh" opening toward "ah".
        const float length = 0.44f;
        var grunt = s.Buffer(length);
        var glottis = new Oscillator(s.Rate);
        var soften = Biquad.LowPass(2800, 0.7f, s.Rate);
        var f1 = new Svf(560, 6, s.Rate);
        var f2 = new Svf(1050, 8, s.Rate);
        var f3 = new Svf(2450, 10, s.Rate);
        var f4 = new Svf(3400, 12, s.Rate);
        var jitter = new SmoothNoise(s.Rng, 45, length);
        for (int i = 0; i < grunt.Length; i++)
        {
            float t = s.TimeOf(i);
            // Time and pitch in pairs, rising from 122 to 160 in the first 0.05 s; the last time
            // equals length, so change them together.
            float pitch = Envelope.Points(t, [0f, 122f, 0.05f, 160f, 0.18f, 132f, 0.34f, 94f, 0.44f, 72f]) * (1 + 0.025f * jitter.Value(t));
            // Retuning every 16 samples, about 0.7 ms at 22050 Hz, spares work; only the lower two
            // resonances move, towards 720 and 1170.
            if (i % 16 == 0)
            {
                float open = Envelope.Ease(t / 0.15f);
                f1.Tune(560 + 160 * open, 6);
                f2.Tune(1050 + 120 * open, 8);
            }
            float source = soften.Process(glottis.NextSaw(pitch)) * (1 + 0.06f * rng.Signed()) + 0.07f * rng.Signed();
            f1.Process(source);
            f2.Process(source);
            f3.Process(source);
            f4.Process(source);
            float vowel = f1.NormalBand + 0.6f * f2.NormalBand + 0.3f * f3.NormalBand + 0.15f * f4.NormalBand;
            // The three swell times add up to the 0.44 s of length.
            grunt[i] = vowel * Envelope.Swell(t, 0.02f, 0.13f, 0.29f);
        }
        Pcm.Add(y, s.At(0.035f), Pcm.WithPeak(grunt, 1f));
        Reverb.Apply(y, Room.Small, 0.2f, s.Rate);
        return y;
    }
}
