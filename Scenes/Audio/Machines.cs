using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>Motors, relays and the ship: hums built from harmonic series, clunks from struck steel.</summary>
internal static class Machines
{
    /// <summary>
    /// A mains or motor hum: harmonics of a fundamental that may move, the odd ones stronger (as iron cores sound),
    /// with a band of upper harmonics for the buzz. Sines of every harmonic come from one recurrence per sample.
    /// </summary>
    private static float[] Hum(Synth s, float length, Func<float, float> frequency, Func<float, float> amplitude, int harmonics, float buzz)
    {
        var y = s.Buffer(length);
        var phasor = new Phasor(s.Rate);
        Span<float> gains = stackalloc float[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            float body = (k % 2 == 1 ? 1f : 0.55f) / k;
            float band = buzz * MathF.Exp(-MathF.Pow((k - harmonics * 0.6f) / (harmonics * 0.25f), 2)) / MathF.Sqrt(k);
            gains[k] = body + band;
        }
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float f = frequency(t);
            float a = amplitude(t);
            float theta = 2 * MathF.PI * phasor.Next(f);
            float sin1 = MathF.Sin(theta), twoCos = 2 * MathF.Cos(theta);
            float prev = 0, cur = sin1, sum = 0;
            float nyquistHarmonic = s.MaxFrequency / Math.Max(f, 1f);
            for (int k = 1; k <= harmonics && k < nyquistHarmonic; k++)
            {
                sum += gains[k] * cur;
                float next = twoCos * cur - prev;
                prev = cur;
                cur = next;
            }
            y[i] = sum * a;
        }
        return y;
    }

    private static float[] RelayClunk(Synth s, float pitch, float length = 0.3f)
    {
        var y = s.Buffer(length);
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Strike(s, Materials.Relay, 0.2f, pitch, 0.0005f, 9000), 0.8f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Thud(s, 0.12f, 160 * pitch, 80 * pitch, 0.012f, 0.035f), 0.65f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.03f, 0.0003f, 0.005f, Biquad.HighPass(1500, 0.7f, s.Rate)), 0.3f));
        // The contacts bounce once before they settle.
        Pcm.Add(y, s.At(0.012f), Pcm.WithPeak(Layers.Strike(s, Materials.Relay, 0.1f, pitch * 1.05f, 0.0004f, 9000), 0.25f));
        return y;
    }

    public static float[] ElectricityOn(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(2f);
        Pcm.Add(y, s.At(0.02f), RelayClunk(s, 1f));
        // The transformer comes up to speed and the hum swells in, with a few sparks while the contacts settle.
        var hum = Hum(s, 1.9f,
            t => Envelope.ExpLerp(33, 50, Envelope.Ease(t / 0.6f)),
            t => Envelope.Ease(t / 0.9f) * (1 - Envelope.Ease((t - 1.35f) / 0.5f)),
            harmonics: 28, buzz: 0.5f);
        Pcm.Add(y, s.At(0.06f), Pcm.WithPeak(hum, 0.5f));
        for (int k = 0; k < 14; k++)
        {
            float t = 0.06f + 0.5f * rng.Unit() * rng.Unit();
            Pcm.Add(y, s.At(t), Pcm.WithPeak(Layers.Noise(s, 0.008f, 0.0002f, 0.0015f, Biquad.HighPass(3000, 0.7f, s.Rate)), 0.25f * rng.Range(0.3f, 1f)));
        }
        Reverb.Apply(y, Room.Small, 0.2f, s.Rate);
        return y;
    }

    public static float[] ElectricityOff(Synth s)
    {
        var y = s.Buffer(1.8f);
        // The switch, then the hum sags and slows, then the contactor drops out with its own clunk.
        Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.1f, 1.3f, 0.0004f, 10000), 0.3f));
        var hum = Hum(s, 1.3f,
            t => 18 + 32 * Envelope.Decay(t - 0.06f, 0.55f),
            t => Envelope.Ease(t / 0.01f) * (t < 0.06f ? 1 : Envelope.Decay(t - 0.06f, 0.3f)),
            harmonics: 28, buzz: 0.55f);
        Pcm.Add(y, 0, Pcm.WithPeak(hum, 0.55f));
        Pcm.Add(y, s.At(0.82f), RelayClunk(s, 0.75f, 0.4f));
        Reverb.Apply(y, Room.Small, 0.2f, s.Rate);
        return y;
    }

    private const float MotorHz = 50f;
    private const float WhineRatio = 8.75f;

    /// <summary>The motor's tone at a speed: hum harmonics, the gear whine above them, and some rumble.</summary>
    private static float[] Motor(Synth s, float length, Func<float, float> speed, Func<float, float> amplitude)
    {
        var y = Hum(s, length, t => Math.Max(1f, MotorHz * speed(t)), amplitude, harmonics: 14, buzz: 0.25f);
        Pcm.NormalizePeak(y, 0.6f);
        var osc = new Oscillator(s.Rate);
        var rumbleFilter = Biquad.LowPass(160, 0.7f, s.Rate);
        var rng = s.Rng;
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float v = speed(t);
            float whine = osc.NextSine(MotorHz * WhineRatio * v) * 0.09f * v * v;
            y[i] += (whine + 0.5f * rumbleFilter.Process(rng.Signed()) * v) * amplitude(t);
        }
        return y;
    }

    public static float[] ElevatorMove(Synth s)
    {
        var rng = s.Rng;
        // Four seconds: the hum and whine make whole cycles in it, the rattle repeats in it.
        const float loopSeconds = 4f;
        int n = s.At(loopSeconds);
        var y = new float[n];
        var phasor = new Phasor(s.Rate);
        var whine = new Phasor(s.Rate);
        for (int i = 0; i < n; i++)
        {
            float t = s.TimeOf(i);
            // The load sways the motor a little, once a second and once in two.
            float sway = 1 + 0.12f * MathF.Sin(2 * MathF.PI * t) + 0.06f * MathF.Sin(2 * MathF.PI * t / 2);
            float p = 2 * MathF.PI * phasor.Next(MotorHz);
            float hum = 0;
            for (int k = 1; k <= 12; k++) hum += MathF.Sin(k * p) * (k % 2 == 1 ? 1f : 0.5f) / k;
            float w = Oscillator.Sine(whine.Next(MotorHz * WhineRatio + 3 * MathF.Sin(2 * MathF.PI * t / 2)));
            y[i] = 0.5f * hum * sway + 0.06f * w;
        }
        // Air in the shaft and the cabin's rumble: noise, folded over its own tail so the loop does not show.
        var bed = s.Buffer(loopSeconds + 0.5f);
        var low = Biquad.LowPass(150, 0.7f, s.Rate);
        var shaft = Biquad.BandPass(850, 0.8f, s.Rate);
        for (int i = 0; i < bed.Length; i++)
        {
            float x = rng.Signed();
            bed[i] = 0.9f * low.Process(x) + 0.07f * shaft.Process(x);
        }
        var folded = Pcm.FoldLoop(bed, n);
        Pcm.Add(y, 0, folded);

        // The cable: light ticks on the guide rails every quarter second, a heavier joint over the pulley each second.
        var rattle = new float[n];
        Mode[] joint = [new(720, 0.07f, 1f), new(1530, 0.05f, 0.7f), new(2680, 0.04f, 0.5f), new(3900, 0.03f, 0.3f)];
        for (int beat = 0; beat < 16; beat++)
        {
            // Off the loop's first sample, so no hit sits on the seam.
            float t = 0.07f + beat * 0.25f + 0.01f * rng.Signed();
            if (beat % 4 == 0)
            {
                Pcm.AddWrapped(rattle, s.At(t), Pcm.WithPeak(Layers.Strike(s, joint, 0.2f, 1f + 0.02f * rng.Signed(), 0.001f, 6000), 0.8f));
                Pcm.AddWrapped(rattle, s.At(t), Pcm.WithPeak(Layers.Thud(s, 0.08f, 130, 90, 0.01f, 0.025f), 0.45f));
            }
            int ticks = 2 + rng.Int(0, 2);
            for (int k = 0; k < ticks; k++)
            {
                float tt = t + 0.03f + k * rng.Range(0.012f, 0.025f);
                float g = (beat % 2 == 0 ? 0.3f : 0.2f) * rng.Range(0.5f, 1f);
                Pcm.AddWrapped(rattle, s.At(tt), Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.08f, rng.Range(0.75f, 1.05f), 0.0004f, 8000), g));
            }
        }
        Pcm.Add(y, 0, rattle, 0.6f);
        Reverb.ApplyLooped(y, Room.Small, 0.25f, s.Rate);
        return y;
    }

    public static float[] ElevatorStart(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(2.3f);
        // The brake lets go with a click, the motor spins up, and the cabin lurches as the cable takes the weight.
        Pcm.Add(y, s.At(0.02f), RelayClunk(s, 1.2f));
        static float Speed(float t) => t < 0 ? 0.1f : 0.1f + 0.9f * (1 - MathF.Exp(-t / 0.45f));
        var motor = Motor(s, 2.2f, t => Speed(t - 0.05f), t => Envelope.Ease(t / 0.5f) * (1 - Envelope.Ease((t - 1.6f) / 0.55f)));
        Pcm.Add(y, s.At(0.05f), Pcm.WithPeak(motor, 0.6f));
        int jolt = s.At(0.36f);
        Pcm.Add(y, jolt, Pcm.WithPeak(Layers.Thud(s, 0.4f, 92, 48, 0.03f, 0.12f), 1f));
        Pcm.Add(y, jolt, Pcm.WithPeak(Layers.Strike(s, Materials.Iron, 0.7f, burst: 0.003f, hardness: 4000), 0.75f));
        for (int k = 0; k < 5; k++)
        {
            float t = 0.05f + k * rng.Range(0.03f, 0.05f);
            Pcm.Add(y, jolt + s.At(t), Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.1f, rng.Range(0.8f, 1.1f), 0.0004f, 8000), 0.3f * (1 - 0.15f * k)));
        }
        Reverb.Apply(y, Room.Small, 0.25f, s.Rate);
        return y;
    }

    public static float[] ElevatorStop(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(2.2f);
        // The motor winds down; the brake shoes squeal briefly, then bite with a clank.
        static float Speed(float t) => 0.08f + 0.92f * MathF.Exp(-Math.Max(t - 0.1f, 0) / 0.42f);
        var motor = Motor(s, 1.5f, Speed, t => Envelope.Ease(t / 0.03f) * (t < 1.15f ? 1 : 1 - Envelope.Ease((t - 1.15f) / 0.3f)));
        Pcm.Add(y, 0, Pcm.WithPeak(motor, 0.6f));
        var shoe = new ModalBank([new(1450, 0.04f, 1f), new(2900, 0.03f, 0.5f)], s.Rate, 1f, 0.3f);
        var squeal = Layers.StickSlip(s, 0.22f, t => 690 + 60 * t, t => Envelope.Swell(t, 0.04f, 0.1f, 0.06f), shoe, 0.04f, 7000);
        Pcm.Add(y, s.At(1.0f), Pcm.WithPeak(squeal, 0.22f));
        int clank = s.At(1.22f);
        Pcm.Add(y, clank, Pcm.WithPeak(Layers.Thud(s, 0.35f, 105, 55, 0.025f, 0.1f), 0.9f));
        Pcm.Add(y, clank, Pcm.WithPeak(Layers.Strike(s, Materials.Iron, 0.8f, 1.12f, 0.002f, 5500), 1f));
        for (int k = 0; k < 4; k++)
        {
            float t = 0.04f + k * rng.Range(0.035f, 0.06f);
            Pcm.Add(y, clank + s.At(t), Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.1f, rng.Range(0.8f, 1.1f), 0.0004f, 8000), 0.25f * (1 - 0.18f * k)));
        }
        Reverb.Apply(y, Room.Small, 0.25f, s.Rate);
        return y;
    }

    public static float[] ShipCome(Synth s)
    {
        var rng = s.Rng;
        const float length = 6.5f;
        var y = s.Buffer(length);
        // A deep drone rising in pitch and opening up as the ship comes near.
        var saws = new Oscillator[3];
        float[] detune = [1f, 1.0035f, 0.9968f];
        // Fixed phases: the detuned saws' slow beating is part of the design, not left to chance.
        for (int k = 0; k < saws.Length; k++) saws[k] = new Oscillator(s.Rate, k / 3f);
        var sub = new Oscillator(s.Rate);
        var filter = new Svf(120, 2.5f, s.Rate);
        var rumble = Biquad.LowPass(110, 0.7f, s.Rate);
        // Shimmer: high partials in an inharmonic set, each drifting in and out at its own slow rate.
        float[] ratios = [13.1f, 16.7f, 19.9f, 23.6f, 27.2f, 31.9f, 36.4f, 41.3f, 47.5f, 53.1f];
        var shimmer = new Oscillator[ratios.Length];
        var rates = new float[ratios.Length];
        var offsets = new float[ratios.Length];
        for (int k = 0; k < ratios.Length; k++)
        {
            shimmer[k] = new Oscillator(s.Rate, rng.Unit());
            // Rates spread evenly between a quarter and just over one a second, never two alike.
            rates[k] = 0.25f + 0.95f * ((k * 7) % ratios.Length) / (ratios.Length - 1);
            offsets[k] = (k * 0.382f) % 1f;
        }
        var phaser = new Phaser(s.Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float rise = Envelope.Ease(t / 4.6f);
            float f = Envelope.ExpLerp(30, 52, rise);
            if (i % 16 == 0) filter.Tune(Envelope.ExpLerp(110, 1200, Envelope.Ease(t / 5f)), 2.5f);
            float drone = 0;
            for (int k = 0; k < saws.Length; k++) drone += saws[k].NextSaw(f * detune[k]);
            filter.Process(drone);
            float low = filter.Low + 0.6f * sub.NextSine(f) + 1.5f * rumble.Process(rng.Signed());
            float high = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                float wobble = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (rates[k] * t + offsets[k]));
                high += shimmer[k].NextSine(f * ratios[k]) * wobble * wobble / (1 + 0.08f * k);
            }
            high = phaser.Process(high, 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 0.23f * t));
            float shine = Envelope.Ease((t - 1f) / 3.5f);
            float env = Envelope.Swell(t, 3.4f, 1.6f, 1.4f);
            y[i] = env * (0.8f * low + 0.3f * shine * high);
        }
        Reverb.Apply(y, Room.Hall, 0.3f, s.Rate);
        return y;
    }

    /// <summary>A beam from the ship's belly: a falling whistle over a breathy, pulsing hiss, and a soft landing thump.</summary>
    public static float[] NeighborDown(Synth s)
    {
        var rng = s.Rng;
        const float length = 3.4f;
        var y = s.Buffer(length);
        var whistle = new Oscillator(s.Rate);
        var under = new Oscillator(s.Rate, 0.25f);
        var hiss = new Svf(2400, 4f, s.Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            float fall = Envelope.Ease(t / 2.8f);
            float f = Envelope.ExpLerp(1400, 260, fall);
            if (i % 16 == 0) hiss.Tune(Envelope.ExpLerp(3200, 700, fall), 4f);
            hiss.Process(rng.Signed());
            // The beam throbs five times a second while it carries the figure down.
            float throb = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 5f * t);
            float tone = whistle.NextSine(f) + 0.4f * under.NextSine(f * 0.5f * 1.01f);
            float env = Envelope.Swell(t, 0.35f, 2.2f, 0.6f);
            y[i] = env * (0.45f * tone * throb + 0.7f * hiss.NormalBand * throb);
        }
        Pcm.Add(y, s.At(2.85f), Layers.Thud(s, 0.5f, 90, 45, 0.12f, 0.12f), 0.9f);
        Reverb.Apply(y, Room.Night, 0.35f, s.Rate);
        return y;
    }

    /// <summary>The ship going over: a roar whose pitch and brightness fall as it passes, loudest in the middle.</summary>
    public static float[] ShipPass(Synth s)
    {
        var rng = s.Rng;
        const float length = 2.6f;
        var y = s.Buffer(length);
        var engine = new Oscillator(s.Rate);
        var second = new Oscillator(s.Rate, 0.5f);
        var air = new Svf(3000, 1.2f, s.Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = s.TimeOf(i);
            // Past the listener at 1.1 s: the pitch drops by a fifth across it.
            float pass = 1f / (1f + MathF.Exp(-(t - 1.1f) * 6f));
            float f = Envelope.ExpLerp(150, 100, pass);
            if (i % 16 == 0) air.Tune(Envelope.ExpLerp(4200, 900, pass), 1.2f);
            air.Process(rng.Signed());
            float near = MathF.Exp(-(t - 1.1f) * (t - 1.1f) / 0.35f);
            float tone = engine.NextSaw(f) * 0.5f + second.NextSine(f * 1.5f) * 0.3f;
            y[i] = (0.25f + 0.75f * near) * (0.5f * tone + 0.9f * air.Low) * Envelope.Swell(t, 0.3f, 1.6f, 0.7f);
        }
        Reverb.Apply(y, Room.Night, 0.3f, s.Rate);
        return y;
    }

    /// <summary>Four first-order all-passes with a moving corner, mixed with the dry sound: notches that sweep.</summary>
    private sealed class Phaser(int rate)
    {
        private readonly float[] _x1 = new float[4];
        private readonly float[] _y1 = new float[4];
        private readonly int _rate = rate;
        private int _count;
        private float _g;

        public float Process(float x, float depth)
        {
            if (_count++ % 16 == 0)
            {
                float corner = Envelope.ExpLerp(400, 4000, depth);
                float tan = MathF.Tan(MathF.PI * corner / _rate);
                _g = (tan - 1) / (tan + 1);
            }
            float v = x;
            for (int k = 0; k < 4; k++)
            {
                float o = _g * v + _x1[k] - _g * _y1[k];
                _x1[k] = v;
                _y1[k] = o;
                v = o;
            }
            return 0.5f * (x + v);
        }
    }
}
