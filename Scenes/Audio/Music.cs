using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>Music and cinematic sounds: the chase loop, the scare stinger, swells and the intro's transitions.</summary>
internal static class Music
{
    /// <summary>
    /// A bowed string: two slightly detuned band-limited saws (a small section, not one player), vibrato that
    /// comes in after the attack, a low-pass for the bow's brightness and three body resonances.
    /// </summary>
    private static float[] Strings(Synth s, float length, Func<float, float> frequency, Func<float, float> amplitude,
        Func<float, float> brightness, float vibrato = 0.004f, float vibratoRate = 5.3f)
    {
        var rng = s.Rng;
        var y = s.Buffer(length);
        var a = new Oscillator(s.Rate, rng.Unit());
        var b = new Oscillator(s.Rate, rng.Unit());
        var bow = new Svf(brightness(0), 0.7f, s.Rate);
        var body1 = Biquad.Peak(290, 1.2f, 4f, s.Rate);
        var body2 = Biquad.Peak(1100, 1.5f, 3f, s.Rate);
        var body3 = Biquad.Peak(2700, 2f, 2f, s.Rate);
        float vibratoPhase = rng.Unit();
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            if (i % 32 == 0) bow.Tune(brightness(t), 0.7f);
            float wobble = vibrato * MathF.Sin(2 * MathF.PI * (vibratoRate * t + vibratoPhase)) * Envelope.Ease(t / 0.35f);
            float f = frequency(t) * (1 + wobble);
            bow.Process(a.NextSaw(f * 1.0035f) + b.NextSaw(f * 0.9965f));
            y[i] = body3.Process(body2.Process(body1.Process(bow.Low))) * amplitude(t);
        }
        return y;
    }

    public static float[] Chase(Synth s)
    {
        const float bpm = 110f;
        // A whole number of samples per beat, so sixteen beats are exactly the loop and the pulse never drifts.
        int beat = (int)MathF.Round(s.Rate * 60f / bpm);
        const int beats = 16;
        int n = beats * beat;
        float loopSeconds = n / (float)s.Rate;
        float beatSeconds = beat / (float)s.Rate;
        float barSeconds = 4 * beatSeconds;

        // The heartbeat: lub on the beat, a lighter dub after it, warmed by soft saturation.
        var heart = new float[n];
        var lub = s.Buffer(0.3f);
        Pcm.Add(lub, 0, Pcm.WithPeak(Layers.Thud(s, 0.3f, 88, 42, 0.03f, 0.07f, 0.004f), 1f));
        Pcm.Add(lub, 0, Pcm.WithPeak(Layers.Noise(s, 0.1f, 0.003f, 0.025f, Biquad.LowPass(180, 0.7f, s.Rate)), 0.35f));
        var dub = s.Buffer(0.25f);
        Pcm.Add(dub, 0, Pcm.WithPeak(Layers.Thud(s, 0.25f, 98, 52, 0.025f, 0.05f, 0.004f), 1f));
        Pcm.Add(dub, 0, Pcm.WithPeak(Layers.Noise(s, 0.08f, 0.003f, 0.02f, Biquad.LowPass(220, 0.7f, s.Rate)), 0.3f));
        for (int k = 0; k < beats; k++)
        {
            float accent = k % 4 == 0 ? 1f : 0.88f;
            Pcm.AddWrapped(heart, k * beat, lub, accent);
            Pcm.AddWrapped(heart, k * beat + s.At(0.15f), dub, 0.62f * accent);
        }
        for (int i = 0; i < n; i++) heart[i] = Pcm.Saturate(heart[i], 2.2f);

        // The drone: D an octave and a fifth down, its filter breathing once per loop. Frequencies are pulled to
        // whole cycles per loop, and the filter runs through one loop first so its state wraps as well.
        float Whole(float f) => MathF.Round(f * loopSeconds) / loopSeconds;
        var drone = new float[n];
        {
            var d1 = new Oscillator(s.Rate);
            var d2 = new Oscillator(s.Rate, 0.37f);
            var fifth = new Oscillator(s.Rate, 0.61f);
            var sub = new Oscillator(s.Rate);
            var filter = new Svf(200, 1.4f, s.Rate);
            float fa = Whole(36.71f), fb = Whole(36.71f * 1.004f), fc = Whole(55f);
            for (int i = 0; i < 2 * n; i++)
            {
                float t = (i % n) / (float)s.Rate;
                if (i % 32 == 0) filter.Tune(150 + 170 * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / loopSeconds)), 1.4f);
                filter.Process(d1.NextSaw(fa) + d2.NextSaw(fb) + 0.5f * fifth.NextSaw(fc));
                float v = filter.Low + 0.8f * sub.NextSine(fa);
                if (i >= n) drone[i - n] = v;
            }
        }

        // Strings in sixteenth-note tremolo, one chord a bar: D minor with a flat ninth, B-flat with a sharp
        // eleventh, D minor again, then a diminished chord that pulls back to the start.
        float[][] chords =
        [
            [146.83f, 174.61f, 220f, 311.13f],
            [116.54f, 146.83f, 174.61f, 329.63f],
            [146.83f, 174.61f, 220f, 311.13f],
            [138.59f, 164.81f, 196f, 233.08f],
        ];
        var strings = new float[n];
        float sixteenth = beatSeconds / 4;
        float Tremolo(float t)
        {
            float x = t / sixteenth;
            return 0.35f + 0.65f * MathF.Exp(-(x - MathF.Floor(x)) * 3.5f);
        }
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (float f in chords[bar])
            {
                var note = Strings(s, barSeconds + 0.3f, _ => f,
                    t => Tremolo(t) * Envelope.Swell(t, 0.03f, barSeconds - 0.03f, 0.3f), _ => 3200f, vibrato: 0.003f);
                Pcm.AddWrapped(strings, bar * 4 * beat, note, 0.25f);
            }
        }

        // A high, thin line above: A, then B-flat rubbing against it, each swelling over two bars.
        var high = new float[n];
        float[] line = [880f, 932.33f];
        for (int half = 0; half < 2; half++)
        {
            float f = line[half];
            var note = Strings(s, 2 * barSeconds + 0.4f, _ => f, t => Envelope.Swell(t, barSeconds * 1.2f, barSeconds * 0.6f, barSeconds * 0.6f),
                _ => 5000f, vibrato: 0.006f, vibratoRate: 5.8f);
            Pcm.AddWrapped(high, half * 8 * beat, note);
        }

        // A breath of noise rising through the last bar into the top of the loop.
        var riser = s.Buffer(barSeconds);
        {
            var rng = s.Rng;
            var band = new Svf(600, 1.5f, s.Rate);
            for (int i = 0; i < riser.Length; i++)
            {
                float t = s.TimeOf(i);
                float x = t / barSeconds;
                if (i % 16 == 0) band.Tune(Envelope.ExpLerp(600, 5000, x), 1.5f);
                band.Process(rng.Signed());
                riser[i] = band.NormalBand * x * x * x * (1 - Envelope.Ease((x - 0.96f) / 0.04f));
            }
        }

        var y = new float[n];
        Pcm.Add(y, 0, Pcm.WithPeak(heart, 0.9f));
        Pcm.Add(y, 0, Pcm.WithPeak(drone, 0.32f));
        Pcm.Add(y, 0, Pcm.WithPeak(strings, 0.38f));
        Pcm.Add(y, 0, Pcm.WithPeak(high, 0.1f));
        Pcm.AddWrapped(y, 3 * 4 * beat, Pcm.WithPeak(riser, 0.12f));
        Reverb.ApplyLooped(y, Room.Hall, 0.22f, s.Rate);
        return y;
    }

    public static float[] Stinger(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(2.4f);
        // A low boom under everything.
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Thud(s, 1.2f, 72, 32, 0.06f, 0.45f, 0.003f), 1f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.4f, 0.002f, 0.08f, Biquad.LowPass(300, 0.7f, s.Rate)), 0.45f));

        // The orchestra's stab: a cluster of tritones and semitones, bright at the hit and darkening as it holds.
        float[] notes = [65.41f, 138.59f, 196f, 369.99f, 392f, 554.37f];
        var stab = s.Buffer(2.2f);
        var voices = new Oscillator[notes.Length * 3];
        for (int k = 0; k < voices.Length; k++) voices[k] = new Oscillator(s.Rate, rng.Unit());
        float[] spread = [1f, 1.006f, 0.994f];
        var filter = new Svf(7000, 0.9f, s.Rate);
        for (int i = 0; i < stab.Length; i++)
        {
            float t = s.TimeOf(i);
            if (i % 16 == 0) filter.Tune(Envelope.ExpLerp(7000, 1100, Envelope.Ease(t / 0.6f)), 0.9f);
            float sum = 0;
            for (int k = 0; k < voices.Length; k++) sum += voices[k].NextSaw(notes[k / 3] * spread[k % 3]);
            filter.Process(sum);
            stab[i] = filter.Low * (0.65f * Envelope.Hit(t, 0.005f, 0.25f) + 0.35f * Envelope.Swell(t, 0.01f, 0.5f, 1.3f));
        }
        Pcm.Add(y, 0, Pcm.WithPeak(stab, 0.8f));

        // The screech: two high bowed voices a tritone apart, sliding up with a nervous vibrato.
        foreach (float ratio in new[] { 1f, 1.4142f })
        {
            var screech = Strings(s, 2.1f, t => ratio * Envelope.ExpLerp(1450, 2300, Envelope.Ease(t / 1.5f)),
                t => Envelope.Swell(t, 0.06f, 0.55f, 1.1f), _ => 7500f, vibrato: 0.015f, vibratoRate: 7.5f);
            Pcm.Add(y, s.At(0.02f), Pcm.WithPeak(screech, 0.4f));
        }
        Reverb.Apply(y, Room.Hall, 0.4f, s.Rate);
        return y;
    }

    public static float[] Tension(Synth s)
    {
        var rng = s.Rng;
        const float rise = 3.2f;
        var y = s.Buffer(4.2f);
        static float Release(float t) => t < rise ? 1 : 1 - Envelope.Ease((t - rise) / 0.12f);
        // A close cluster rising a semitone while it swells, its tremolo speeding from four to twelve a second.
        static float Tremolo(float t) => 0.55f + 0.45f * MathF.Sin(2 * MathF.PI * (4 * t + 1.25f * t * t));
        foreach (float f in new[] { 220f, 233.08f, 329.63f, 349.23f })
        {
            var note = Strings(s, rise + 0.2f, t => f * Envelope.ExpLerp(1, 1.0595f, Envelope.Ease(t / rise)),
                t => MathF.Pow(Math.Clamp(t / rise, 0, 1), 2.2f) * Tremolo(t) * Release(t),
                t => Envelope.ExpLerp(700, 5000, t / rise));
            Pcm.Add(y, 0, note, 0.25f);
        }
        // Air rising under it.
        var air = s.Buffer(rise + 0.2f);
        var band = new Svf(700, 1.5f, s.Rate);
        for (int i = 0; i < air.Length; i++)
        {
            float t = s.TimeOf(i);
            float x = Math.Clamp(t / rise, 0, 1);
            if (i % 16 == 0) band.Tune(Envelope.ExpLerp(700, 7000, x), 1.5f);
            band.Process(rng.Signed());
            air[i] = band.NormalBand * x * x * x * Release(t);
        }
        Pcm.Add(y, 0, Pcm.WithPeak(air, 0.25f));
        Reverb.Apply(y, Room.Hall, 0.3f, s.Rate);
        return y;
    }

    public static float[] DarkTension(Synth s)
    {
        const float rise = 3.3f;
        var y = s.Buffer(6f);
        // Low strings and brass in a dark cluster, their filter opening only a little as they swell.
        float[] notes = [36.71f, 55f, 73.42f, 77.78f];
        var swell = s.Buffer(5.6f);
        var voices = new Oscillator[notes.Length * 2];
        for (int k = 0; k < voices.Length; k++) voices[k] = new Oscillator(s.Rate, k * 0.618f % 1f);
        var sub = new Oscillator(s.Rate);
        var filter = new Svf(110, 1.6f, s.Rate);
        for (int i = 0; i < swell.Length; i++)
        {
            float t = s.TimeOf(i);
            if (i % 16 == 0) filter.Tune(Envelope.ExpLerp(110, 650, Envelope.Ease(t / rise)), 1.6f);
            float sum = 0;
            for (int k = 0; k < voices.Length; k++) sum += voices[k].NextSaw(notes[k / 2] * (k % 2 == 0 ? 1.003f : 0.997f));
            filter.Process(sum);
            float amp = t < rise
                ? MathF.Pow(Envelope.Ease(t / rise), 1.5f)
                : (0.3f + 0.7f * Envelope.Decay(t - rise, 0.12f)) * (1 - Envelope.Ease((t - rise - 0.3f) / 1.9f));
            float throb = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 0.5f * t);
            swell[i] = amp * (filter.Low + 0.7f * throb * sub.NextSine(notes[0]));
        }
        Pcm.Add(y, 0, Pcm.WithPeak(swell, 0.7f));
        // The boom, far off: only its low end reaches us, and the night rings long after it.
        var boom = s.Buffer(2.6f);
        Pcm.Add(boom, 0, Pcm.WithPeak(Layers.Thud(s, 1.5f, 55, 28, 0.08f, 0.7f, 0.01f), 1f));
        Pcm.Add(boom, 0, Pcm.WithPeak(Layers.Noise(s, 1f, 0.01f, 0.3f, Biquad.LowPass(140, 0.7f, s.Rate)), 0.6f));
        var distance = Biquad.LowPass(400, 0.7f, s.Rate);
        distance.Process(boom);
        Reverb.Apply(boom, Room.Night, 0.7f, s.Rate);
        Pcm.Add(y, s.At(rise), Pcm.WithPeak(boom, 1f));
        Reverb.Apply(y, Room.Hall, 0.25f, s.Rate);
        return y;
    }

    public static float[] Whoosh(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(1.9f);
        // Something passes close: a band of air sweeping up as it comes and down as it goes.
        var band = new Svf(250, 1.3f, s.Rate);
        var body = new Svf(100, 0.7f, s.Rate);
        var low = new Oscillator(s.Rate);
        const float peak = 0.75f;
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float f = t < peak ? Envelope.ExpLerp(250, 3200, Envelope.Ease(t / peak)) : Envelope.ExpLerp(3200, 380, Envelope.Ease((t - peak) / 0.95f));
            float amp = t < peak ? MathF.Pow(Envelope.Ease(t / peak), 2) : 1 - Envelope.Ease((t - peak) / 0.95f);
            if (i % 8 == 0)
            {
                band.Tune(f, 1.3f);
                body.Tune(f / 3, 0.7f);
            }
            float n = rng.Signed();
            band.Process(n);
            body.Process(n);
            y[i] = amp * (band.NormalBand + 0.5f * body.Low + 0.25f * low.NextSine(55));
        }
        Reverb.Apply(y, Room.House, 0.25f, s.Rate);
        return y;
    }

    public static float[] RiserAndHit(Synth s)
    {
        var rng = s.Rng;
        const float hit = 1.5f;
        var y = s.Buffer(3.4f);
        // A reversed swell: bright air and a gliding tone growing ever faster until it is cut by the hit.
        var air = Biquad.HighPass(1800, 0.7f, s.Rate);
        var tone = new Oscillator(s.Rate);
        var octave = new Oscillator(s.Rate);
        int cut = s.At(hit);
        for (int i = 0; i < cut; i++)
        {
            float t = s.TimeOf(i);
            float x = t / hit;
            float f = Envelope.ExpLerp(180, 760, x);
            float tremolo = 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 9 * t);
            y[i] = x * x * x * air.Process(rng.Signed()) + 0.35f * x * x * tremolo * (tone.NextSine(f) + 0.5f * octave.NextSine(2 * f));
        }
        // The swell stops dead on the hit, but over ten milliseconds, not one sample.
        int edge = s.At(0.01f);
        for (int i = Math.Max(0, cut - edge); i < cut; i++) y[i] *= (float)(cut - i) / edge;
        Pcm.Add(y, cut, Pcm.WithPeak(Layers.Thud(s, 1.5f, 62, 30, 0.05f, 0.5f), 1f));
        Pcm.Add(y, cut, Pcm.WithPeak(Layers.Noise(s, 0.5f, 0.001f, 0.09f, Biquad.LowPass(2500, 0.7f, s.Rate)), 0.45f));
        Mode[] shimmer = [new(523.25f, 1.6f, 1f), new(1318.5f, 1.3f, 0.8f), new(2093f, 1f, 0.6f), new(3520f, 0.7f, 0.4f), new(4186f, 0.5f, 0.3f)];
        Pcm.Add(y, cut, Pcm.WithPeak(Layers.Strike(s, shimmer, 1.7f, burst: 0.001f, hardness: 8000), 0.25f));
        Reverb.Apply(y, Room.Hall, 0.45f, s.Rate);
        return y;
    }

    public static float[] Braam(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(3.3f);
        // A wall of low brass on A: the filter opens fast and closes slowly, with a thin shimmer fading in above.
        float[] notes = [55f, 82.41f, 110f];
        float[] spread = [1f, 1.004f, 0.996f];
        var voices = new Oscillator[notes.Length * 3];
        for (int k = 0; k < voices.Length; k++) voices[k] = new Oscillator(s.Rate, rng.Unit());
        var filter = new Svf(150, 1.8f, s.Rate);
        float[] bells = [1760f, 2217.46f, 2637.02f, 3520f];
        var shimmer = new Oscillator[bells.Length];
        for (int k = 0; k < bells.Length; k++) shimmer[k] = new Oscillator(s.Rate, rng.Unit());
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            if (i % 16 == 0)
            {
                float cutoff = t < 0.8f ? Envelope.ExpLerp(150, 1500, Envelope.Ease(t / 0.8f)) : Envelope.ExpLerp(1500, 280, Envelope.Ease((t - 0.8f) / 1.6f));
                filter.Tune(cutoff, 1.8f);
            }
            float sum = 0;
            for (int k = 0; k < voices.Length; k++) sum += voices[k].NextSaw(notes[k / 3] * spread[k % 3]);
            filter.Process(sum);
            float brass = Pcm.Saturate(0.4f * filter.Low, 1.5f) * Envelope.Swell(t, 0.25f, 1f, 1.6f);
            float glow = Envelope.Ease(t / 1.4f) * (1 - Envelope.Ease((t - 1.6f) / 1.4f));
            float high = 0;
            for (int k = 0; k < bells.Length; k++) high += shimmer[k].NextSine(bells[k]) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * (0.7f + 0.45f * k) * t));
            y[i] = brass + 0.05f * glow * high;
        }
        Reverb.Apply(y, Room.Hall, 0.35f, s.Rate);
        return y;
    }
}
