using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>Electronic signals, a bell and a button: the sounds that tell the player something happened.</summary>
internal static class Signals
{
    public static float[] CameraDetect(Synth s)
    {
        var y = s.Buffer(0.95f);
        // Two tones taking turns, each blip chirping upward, through a small speaker's narrow band.
        const float blip = 0.13f;
        for (int k = 0; k < 4; k++)
        {
            float f0 = k % 2 == 0 ? 1850 : 1390;
            var tone = s.Buffer(blip);
            var phasor = new Phasor(s.Rate);
            var speaker = Biquad.Peak(2100, 0.8f, 5f, s.Rate);
            for (int i = 0; i < tone.Length; i++)
            {
                float t = s.TimeOf(i);
                float f = f0 * (1 + 0.07f * t / blip);
                // A squarish wave from its first odd harmonics only, so nothing folds back from above Nyquist.
                float p = 2 * MathF.PI * phasor.Next(f);
                float v = MathF.Sin(p);
                if (3 * f < s.MaxFrequency) v += 0.3f * MathF.Sin(3 * p);
                if (5 * f < s.MaxFrequency) v += 0.15f * MathF.Sin(5 * p);
                tone[i] = speaker.Process(v) * Envelope.Swell(t, 0.004f, blip - 0.02f, 0.014f);
            }
            Pcm.Add(y, s.At(0.02f + 0.19f * k), Pcm.WithPeak(tone, 1f));
        }
        Reverb.Apply(y, Room.Small, 0.1f, s.Rate);
        return y;
    }

    public static float[] Error(Synth s)
    {
        var y = s.Buffer(0.55f);
        // A low, nasal buzz, twice: two rough waves a little out of tune with each other.
        for (int k = 0; k < 2; k++)
        {
            const float length = 0.17f;
            var buzz = s.Buffer(length);
            var saw = new Oscillator(s.Rate);
            var pulse = new Oscillator(s.Rate, 0.3f);
            var lowPass = Biquad.LowPass(1700, 0.9f, s.Rate);
            var nasal = Biquad.Peak(640, 2f, 7f, s.Rate);
            for (int i = 0; i < buzz.Length; i++)
            {
                float t = s.TimeOf(i);
                float v = 0.6f * saw.NextSaw(98) + 0.5f * pulse.NextPulse(103.5f, 0.3f);
                buzz[i] = Pcm.Saturate(nasal.Process(lowPass.Process(v)), 2f) * Envelope.Swell(t, 0.006f, length - 0.025f, 0.015f);
            }
            Pcm.Add(y, s.At(0.01f + 0.23f * k), Pcm.WithPeak(buzz, 1f));
        }
        Reverb.Apply(y, Room.Small, 0.08f, s.Rate);
        return y;
    }

    /// <summary>A soft electronic chime: nearly harmonic partials, the upper ones dying first.</summary>
    private static readonly Mode[] Chime = [new(1f, 0.9f, 1f), new(2f, 0.5f, 0.3f), new(3f, 0.35f, 0.1f), new(4.07f, 0.2f, 0.05f)];

    public static float[] Access(Synth s)
    {
        var y = s.Buffer(1.2f);
        // A rising fourth, the second note a touch louder: "yes".
        Pcm.Add(y, s.At(0.01f), Layers.Partials(s, 0.9f, 659.26f, Chime, 0.003f), 0.8f);
        Pcm.Add(y, s.At(0.15f), Layers.Partials(s, 1f, 880f, Chime, 0.003f), 1f);
        Reverb.Apply(y, Room.Small, 0.25f, s.Rate);
        return y;
    }

    public static float[] Keycard(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(0.55f);
        // The swipe: plastic dragged through a slot, a band of noise sliding up, a few rattles of the card.
        var swipe = s.Buffer(0.17f);
        var band = new Svf(1800, 2f, s.Rate);
        for (int i = 0; i < swipe.Length; i++)
        {
            float t = s.TimeOf(i);
            if (i % 8 == 0) band.Tune(Envelope.ExpLerp(1800, 5200, t / 0.17f), 2f);
            band.Process(rng.Signed());
            swipe[i] = band.NormalBand * Envelope.Swell(t, 0.02f, 0.09f, 0.05f);
        }
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(swipe, 0.5f));
        Mode[] card = [new(2900, 0.01f, 1f), new(4700, 0.008f, 0.6f)];
        for (int k = 0; k < 5; k++) Pcm.Add(y, s.At(rng.Range(0.03f, 0.16f)), Pcm.WithPeak(Layers.Strike(s, card, 0.03f, rng.Range(0.9f, 1.2f)), 0.2f));
        // The reader accepts it with one clean beep.
        var beep = s.Buffer(0.13f);
        var osc = new Oscillator(s.Rate);
        var third = new Oscillator(s.Rate);
        for (int i = 0; i < beep.Length; i++)
        {
            float t = s.TimeOf(i);
            beep[i] = (osc.NextSine(2093) + 0.2f * third.NextSine(6279)) * Envelope.Swell(t, 0.003f, 0.11f, 0.015f);
        }
        Pcm.Add(y, s.At(0.23f), Pcm.WithPeak(beep, 0.8f));
        Reverb.Apply(y, Room.Small, 0.08f, s.Rate);
        return y;
    }

    public static float[] Button(Synth s)
    {
        var y = s.Buffer(0.32f);
        // Down: the switch's snap and the cap's small plastic knock. Up: the same, softer and a little higher.
        Mode[] snap = [new(1500, 0.015f, 0.4f), new(3300, 0.012f, 1f), new(5200, 0.01f, 0.7f), new(7600, 0.008f, 0.4f)];
        Mode[] cap = [new(640, 0.03f, 1f), new(1180, 0.025f, 0.6f)];
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Strike(s, snap, 0.05f, burst: 0.0003f, hardness: 12000), 1f));
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Strike(s, cap, 0.08f, burst: 0.001f, hardness: 5000), 0.45f));
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Thud(s, 0.03f, 300, 200, 0.005f, 0.008f), 0.2f));
        Pcm.Add(y, s.At(0.13f), Pcm.WithPeak(Layers.Strike(s, snap, 0.05f, 1.12f, 0.0003f, 12000), 0.55f));
        Pcm.Add(y, s.At(0.13f), Pcm.WithPeak(Layers.Strike(s, cap, 0.06f, 1.1f, 0.001f, 5000), 0.2f));
        Reverb.Apply(y, Room.Small, 0.12f, s.Rate);
        return y;
    }

    public static float[] Bell(Synth s)
    {
        // The partials of a cast bell over its prime: hum, prime, minor-third tierce, quint, nominal and the
        // upper set; each split in two a little apart, so the ring beats slowly as a real bell's does.
        const float prime = 660f;
        (float Ratio, float Decay, float Gain)[] partials =
        [
            (0.5f, 4.2f, 0.4f), (1f, 3.4f, 0.7f), (1.19f, 2.8f, 0.6f), (1.5f, 2.2f, 0.35f), (2f, 2.6f, 1f),
            (2.51f, 1.7f, 0.4f), (2.66f, 1.5f, 0.45f), (3.01f, 1.2f, 0.3f), (4.1f, 0.9f, 0.25f), (5.43f, 0.6f, 0.15f),
            (6.8f, 0.45f, 0.1f),
        ];
        var modes = new List<Mode>();
        for (int k = 0; k < partials.Length; k++)
        {
            var (ratio, decay, gain) = partials[k];
            float f = prime * ratio;
            // The splits are the bell's own, spread by the golden ratio so no two partials beat in step.
            float split = 0.6f + (k * 0.618f) % 1f;
            modes.Add(new Mode(f - split / 2, decay, gain * 0.6f));
            modes.Add(new Mode(f + split / 2, decay * 0.9f, gain * 0.4f));
        }
        var y = s.Buffer(4.2f);
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Strike(s, modes.ToArray(), 4.1f, burst: 0.00025f, hardness: 10000), 1f));
        // The clapper's tick on the lip.
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Noise(s, 0.01f, 0.0002f, 0.002f, Biquad.HighPass(4000, 0.7f, s.Rate)), 0.25f));
        Reverb.Apply(y, Room.Hall, 0.18f, s.Rate);
        return y;
    }
}
