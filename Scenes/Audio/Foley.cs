using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>Things in the house that creak, break, snap and thump.</summary>
internal static class Foley
{
    public static float[] Door(Synth s)
    {
        var y = s.Buffer(1.5f);
        // The creak: slow separate ticks that speed up into a groan as the leaf swings, then ease off.
        var drift = new SmoothNoise(s.Rng, 7, 1.2f);
        // Short ring times make wide resonances, so the creak's pitch (its slip rate) moves through them audibly.
        var body = new ModalBank(Materials.WoodPanel, s.Rate, 1f, 0.3f);
        float Rate(float t) => 16 + 120 * Envelope.Ease(t / 0.5f) - 55 * Envelope.Ease((t - 0.55f) / 0.3f) + 14 * drift.Value(t);
        float Amp(float t) => Envelope.Swell(t, 0.15f, 0.5f, 0.25f) * (0.75f + 0.25f * drift.Value(t + 0.4f));
        var creak = Layers.StickSlip(s, 0.95f, Rate, Amp, body, jitter: 0.07f, hardness: 5000);
        // A hinge pin adds a thin, wavering overtone on top.
        var pin = new ModalBank([new(1480, 0.05f, 1f), new(2210, 0.04f, 0.6f), new(3370, 0.03f, 0.4f)], s.Rate, 1f, 0.3f);
        var squeal = Layers.StickSlip(s, 0.95f, t => Rate(t) * 2.03f, t => 0.35f * Amp(t) * Envelope.Ease((t - 0.2f) / 0.3f), pin, 0.1f, 7000);
        Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(creak, 0.7f));
        Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(squeal, 0.18f));

        // The leaf meets its stop.
        int at = s.At(1.02f);
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Thud(s, 0.3f, 100, 58, 0.03f, 0.07f), 0.8f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Strike(s, Materials.WoodDoor, 0.4f, burst: 0.003f, hardness: 2600), 0.75f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Noise(s, 0.1f, 0.001f, 0.02f, Biquad.LowPass(1100, 0.7f, s.Rate)), 0.3f));
        Pcm.Add(y, at + s.At(0.05f), Pcm.WithPeak(Layers.Strike(s, Materials.WoodPanel, 0.2f, 1.4f, 0.0015f, 3000), 0.15f));
        Reverb.Apply(y, Room.Small, 0.35f, s.Rate);
        return y;
    }

    public static float[] Chest(Synth s)
    {
        var y = s.Buffer(1.45f);
        // The hinge: fast, fairly regular slips, so it squeaks with a pitch that rises and sags.
        var drift = new SmoothNoise(s.Rng, 9, 0.7f);
        var hinge = new ModalBank([new(960, 0.05f, 0.4f), new(1850, 0.05f, 1f), new(3150, 0.04f, 0.7f), new(4420, 0.03f, 0.4f)], s.Rate, 1f, 0.2f);
        float Rate(float t) => 390 + 230 * Envelope.Ease(t / 0.25f) - 140 * Envelope.Ease((t - 0.3f) / 0.25f) + 25 * drift.Value(t);
        float Amp(float t) => Envelope.Swell(t, 0.08f, 0.32f, 0.14f) * (0.7f + 0.3f * drift.Value(t + 0.3f));
        var squeak = Layers.StickSlip(s, 0.58f, Rate, Amp, hinge, jitter: 0.05f, hardness: 8000);
        Pcm.Add(y, s.At(0.02f), Pcm.WithPeak(squeak, 0.45f));

        // The heavy lid drops shut: a hollow box boom, then the lid settles with two small knocks.
        int at = s.At(0.64f);
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Thud(s, 0.4f, 92, 50, 0.04f, 0.1f), 1f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Strike(s, Materials.Box, 0.5f, burst: 0.004f, hardness: 1800), 0.8f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Noise(s, 0.12f, 0.001f, 0.025f, Biquad.LowPass(700, 0.7f, s.Rate)), 0.4f));
        Pcm.Add(y, at + s.At(0.07f), Pcm.WithPeak(Layers.Strike(s, Materials.Box, 0.25f, 1.5f, 0.0015f, 3000), 0.22f));
        Pcm.Add(y, at + s.At(0.115f), Pcm.WithPeak(Layers.Strike(s, Materials.Box, 0.2f, 1.7f, 0.0015f, 3000), 0.12f));
        Reverb.Apply(y, Room.Small, 0.3f, s.Rate);
        return y;
    }

    public static float[] BreakingGlass(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(2f);
        // The crack: a hard broadband snap with the pane's own low ring under it.
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.08f, 0.0002f, 0.01f, Biquad.HighPass(2200, 0.7f, s.Rate)), 1f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Strike(s, [new(1120, 0.06f, 1f), new(2460, 0.05f, 0.8f), new(3930, 0.04f, 0.6f)], 0.15f, hardness: 11000), 0.45f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.05f, 0.0005f, 0.01f, Biquad.LowPass(900, 0.7f, s.Rate)), 0.35f));

        // Shards: many small plates, each ringing a few inharmonic partials, falling thick at first, then fewer.
        for (int k = 0; k < 150; k++)
        {
            float u = rng.Unit();
            float t = 0.015f + 1.35f * u * u;
            float f = Envelope.ExpLerp(2100, 8200, rng.Unit());
            float d = rng.Range(0.04f, 0.22f);
            float gain = MathF.Pow(1 - t / 1.5f, 1.6f) * rng.Range(0.25f, 1f);
            Mode[] plate = [new(f, d, 1f), new(f * rng.Range(2.2f, 2.5f), d * 0.7f, 0.55f), new(f * rng.Range(4.0f, 4.5f), d * 0.5f, 0.3f)];
            Pcm.Add(y, s.At(t), Layers.Strike(s, plate, d + 0.02f, hardness: 12000), gain * 0.17f);
        }
        // Bigger pieces land a moment later, lower and with a tick of their own.
        for (int k = 0; k < 10; k++)
        {
            float t = rng.Range(0.28f, 0.75f);
            float f = rng.Range(1150, 2300);
            Mode[] piece = [new(f, 0.12f, 1f), new(f * 2.41f, 0.09f, 0.6f), new(f * 3.93f, 0.06f, 0.35f)];
            Pcm.Add(y, s.At(t), Layers.Strike(s, piece, 0.16f, hardness: 9000), rng.Range(0.05f, 0.09f));
        }
        Reverb.Apply(y, Room.Small, 0.25f, s.Rate);
        return y;
    }

    public static float[] BearTrap(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(1.8f);
        // Two jaws meet a few milliseconds apart: two hard strikes of long-ringing steel.
        int at = s.At(0.02f);
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Strike(s, Materials.SteelJaws, 1.55f, burst: 0.0004f, hardness: 11000, decayScale: 1.5f), 1f));
        Pcm.Add(y, at + s.At(0.011f), Pcm.WithPeak(Layers.Strike(s, Materials.SteelJaws, 1.5f, 1.07f, 0.0004f, 10000, 1.4f), 0.75f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Noise(s, 0.03f, 0.0002f, 0.005f, Biquad.HighPass(3000, 0.7f, s.Rate)), 0.6f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Thud(s, 0.15f, 190, 95, 0.01f, 0.035f), 0.55f));

        // The spring: a twang whose pitch wobbles as it swings, and the loose parts rattling against the frame.
        var spring = s.Buffer(0.6f);
        var osc = new Oscillator(s.Rate);
        for (int i = 0; i < spring.Length; i++)
        {
            float t = s.TimeOf(i);
            float f = 172 * (1 + 0.12f * MathF.Sin(2 * MathF.PI * 23 * t) * Envelope.Decay(t, 0.18f));
            float v = osc.NextSaw(f);
            spring[i] = v * Envelope.Hit(t, 0.003f, 0.16f);
        }
        Layers.EndFade(spring, s.At(0.2f));
        var springTone = Biquad.BandPass(1400, 0.8f, s.Rate);
        springTone.Process(spring);
        Pcm.Add(y, at + s.At(0.02f), Pcm.WithPeak(spring, 0.3f));
        float time = 0.05f;
        for (int k = 0; k < 13; k++)
        {
            time += rng.Range(0.022f, 0.04f);
            float g = 0.35f * Envelope.Decay(time, 0.15f) * rng.Range(0.5f, 1f);
            Pcm.Add(y, at + s.At(time), Layers.Strike(s, Materials.SteelSmall, 0.1f, rng.Range(0.85f, 1.25f), 0.0004f, 10000), g);
        }
        Reverb.Apply(y, Room.Small, 0.2f, s.Rate);
        return y;
    }

    public static float[] Valve(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(2.7f);
        // Three pushes on a rusted wheel: each a rough squeal that wavers with the force behind it.
        float[] starts = [0.05f, 0.78f, 1.5f];
        var wheel = new ModalBank(Materials.Valve, s.Rate, 1f, 0.2f);
        for (int k = 0; k < starts.Length; k++)
        {
            var drift = new SmoothNoise(s.Rng, 10, 0.6f);
            float basePitch = 215 + 30 * k;
            var squeal = Layers.StickSlip(s, 0.58f,
                t => basePitch + 45 * drift.Value(t) + 40 * Envelope.Ease(t / 0.3f),
                t => Envelope.Swell(t, 0.07f, 0.3f, 0.16f) * (0.65f + 0.35f * drift.Value(t + 0.25f)),
                wheel, jitter: 0.09f, hardness: 7000);
            Pcm.Add(y, s.At(starts[k]), Pcm.WithPeak(squeal, 0.55f - 0.05f * k));
        }

        // Water starts to rush through the pipe and grows as the valve opens.
        var rush = s.Buffer(2.6f);
        var lowPass = Biquad.LowPass(1300, 0.7f, s.Rate);
        var lowPass2 = Biquad.LowPass(2400, 0.7f, s.Rate);
        var pipe = Biquad.BandPass(480, 0.7f, s.Rate);
        var surge = new SmoothNoise(s.Rng, 12, 2.6f);
        for (int i = 0; i < rush.Length; i++)
        {
            float t = s.TimeOf(i);
            float n = rng.Signed();
            float a = Envelope.Points(t, [0f, 0f, 0.35f, 0.08f, 1.1f, 0.5f, 2.3f, 1f, 2.6f, 0.6f]) * (0.75f + 0.25f * surge.Value(t));
            rush[i] = a * lowPass2.Process(0.6f * lowPass.Process(n) + 0.8f * pipe.Process(n));
        }
        Pcm.Add(y, s.At(0.1f), Pcm.WithPeak(rush, 0.35f));
        // Bubbles and gurgles: small sines that rise in pitch as they burst.
        for (int k = 0; k < 60; k++)
        {
            float t = rng.Range(0.4f, 2.5f);
            float f0 = rng.Range(320, 1100);
            float tau = rng.Range(0.01f, 0.03f);
            var bubble = s.Buffer(tau * 6);
            var osc = new Oscillator(s.Rate);
            for (int i = 0; i < bubble.Length; i++)
            {
                float bt = s.TimeOf(i);
                bubble[i] = osc.NextSine(f0 * (1 + 9 * bt)) * Envelope.Hit(bt, 0.002f, tau);
            }
            Pcm.Add(y, s.At(t), bubble, 0.12f * rng.Range(0.3f, 1f) * Envelope.Ease(t / 1.5f));
        }
        Reverb.Apply(y, Room.House, 0.3f, s.Rate);
        return y;
    }

    public static float[] LockedDoor(Synth s)
    {
        var y = s.Buffer(1f);
        Rattle(s, y, 0.03f, [0.004f, 0.029f, 0.061f], 1f);
        Rattle(s, y, 0.43f, [0.006f, 0.024f, 0.052f, 0.083f], 0.85f);
        Reverb.Apply(y, Room.Small, 0.3f, s.Rate);
        return y;
    }

    /// <summary>One try of a locked handle: the latch clacks, the leaf knocks in its frame, the handle springs back.</summary>
    private static void Rattle(Synth s, float[] y, float start, float[] knocks, float gain)
    {
        int at = s.At(start);
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.15f, 0.82f, 0.0005f, 9000), 0.55f * gain));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Thud(s, 0.1f, 130, 85, 0.015f, 0.03f), 0.5f * gain));
        for (int k = 0; k < knocks.Length; k++)
        {
            float g = gain * (1f - 0.22f * k);
            Pcm.Add(y, at + s.At(knocks[k]), Pcm.WithPeak(Layers.Strike(s, Materials.WoodDoor, 0.2f, 1f + 0.04f * k, 0.002f, 3500), 0.75f * g));
        }
        int back = at + s.At(0.17f);
        Pcm.Add(y, back, Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.12f, 1.08f, 0.0005f, 9000), 0.35f * gain));
        Pcm.Add(y, back, Pcm.WithPeak(Layers.Strike(s, Materials.WoodDoor, 0.12f, 1.2f, 0.0015f, 3500), 0.2f * gain));
    }

    public static float[] KeyOpen(Synth s)
    {
        var y = s.Buffer(0.9f);
        // The key slides in: a fine metal scrape with the pins ticking over its teeth.
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.17f, 0.03f, 0.06f, Biquad.BandPass(4300, 1.6f, s.Rate)), 0.22f));
        Mode[] pin = [new(3100, 0.02f, 0.6f), new(5200, 0.02f, 1f), new(7400, 0.015f, 0.5f)];
        foreach (float t in (float[])[0.03f, 0.065f, 0.1f, 0.13f])
            Pcm.Add(y, s.At(t), Pcm.WithPeak(Layers.Strike(s, pin, 0.05f, 1f + 0.1f * t, 0.0003f, 12000), 0.18f));

        // It turns: the cam's click, then the bolt's heavier clack as it draws back.
        Mode[] cam = [new(1250, 0.04f, 0.5f), new(2450, 0.05f, 1f), new(4100, 0.04f, 0.7f), new(6300, 0.03f, 0.4f)];
        int first = s.At(0.3f);
        Pcm.Add(y, first, Pcm.WithPeak(Layers.Strike(s, cam, 0.12f, burst: 0.0003f, hardness: 11000), 0.75f));
        Pcm.Add(y, first, Pcm.WithPeak(Layers.Thud(s, 0.06f, 270, 200, 0.01f, 0.015f), 0.25f));
        Mode[] bolt = [new(980, 0.06f, 0.6f), new(1880, 0.07f, 1f), new(3320, 0.05f, 0.7f), new(5100, 0.04f, 0.4f)];
        int second = s.At(0.52f);
        Pcm.Add(y, second, Pcm.WithPeak(Layers.Strike(s, bolt, 0.16f, burst: 0.0005f, hardness: 9000), 1f));
        Pcm.Add(y, second, Pcm.WithPeak(Layers.Thud(s, 0.08f, 180, 120, 0.01f, 0.025f), 0.45f));
        Pcm.Add(y, second, Pcm.WithPeak(Layers.Strike(s, Materials.WoodDoor, 0.15f, 1.2f, 0.0015f, 2000), 0.22f));
        Reverb.Apply(y, Room.Small, 0.2f, s.Rate);
        return y;
    }

    public static float[] Lever(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(1.2f);
        // The pawl skips over the ratchet's teeth, faster as the lever gathers speed.
        Mode[] pawl = [new(950, 0.035f, 0.5f), new(2100, 0.03f, 1f), new(3700, 0.025f, 0.7f), new(5200, 0.02f, 0.4f)];
        float t = 0.04f;
        for (int k = 0; k < 8; k++)
        {
            float g = 0.4f + 0.02f * k + 0.05f * rng.Signed();
            Pcm.Add(y, s.At(t), Pcm.WithPeak(Layers.Strike(s, pawl, 0.06f, 1f + 0.015f * k, 0.0004f, 10000), g));
            Pcm.Add(y, s.At(t), Pcm.WithPeak(Layers.Thud(s, 0.03f, 420, 300, 0.005f, 0.006f), 0.1f));
            t += 0.062f - 0.004f * k;
        }
        // The lever hits its stop: a heavy iron clunk with the handle buzzing against the frame.
        int at = s.At(t + 0.02f);
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Thud(s, 0.3f, 125, 60, 0.02f, 0.08f), 1f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Strike(s, Materials.Iron, 0.6f, 1.6f, 0.002f, 5000), 0.8f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Noise(s, 0.06f, 0.0005f, 0.012f, Biquad.LowPass(1400, 0.7f, s.Rate)), 0.35f));
        Pcm.Add(y, at + s.At(0.06f), Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.1f, 0.9f, 0.0005f, 8000), 0.18f));
        Pcm.Add(y, at + s.At(0.105f), Pcm.WithPeak(Layers.Strike(s, Materials.SteelSmall, 0.1f, 0.95f, 0.0005f, 8000), 0.1f));
        Reverb.Apply(y, Room.House, 0.3f, s.Rate);
        return y;
    }

    public static float[] ImpactWood(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(0.9f);
        // The blow: a hard crack and the log's body booming under it.
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Noise(s, 0.05f, 0.0002f, 0.006f, Biquad.HighPass(2000, 0.7f, s.Rate)), 0.9f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Strike(s, Materials.Log, 0.4f, burst: 0.0012f, hardness: 7000), 1f));
        Pcm.Add(y, 0, Pcm.WithPeak(Layers.Thud(s, 0.2f, 150, 70, 0.02f, 0.05f), 0.6f));
        // The split running along the grain: a crackle of fibres tearing, thick at first.
        for (int k = 0; k < 50; k++)
        {
            float u = rng.Unit();
            float t = 0.008f + 0.24f * u * u;
            Mode[] fibre = [new(rng.Range(1400, 5200), rng.Range(0.008f, 0.02f), 1f)];
            Pcm.Add(y, s.At(t), Layers.Strike(s, fibre, 0.04f, hardness: 10000), 0.35f * rng.Range(0.3f, 1f) * (1 - t / 0.3f));
        }
        var tear = Layers.Noise(s, 0.22f, 0.01f, 0.06f, Biquad.BandPass(2400, 1.2f, s.Rate));
        Pcm.Add(y, s.At(0.005f), Pcm.WithPeak(tear, 0.25f));
        // A split-off piece drops and bounces.
        Pcm.Add(y, s.At(0.33f), Pcm.WithPeak(Layers.Strike(s, Materials.WoodPanel, 0.2f, 1.6f, 0.0015f, 4000), 0.3f));
        Pcm.Add(y, s.At(0.42f), Pcm.WithPeak(Layers.Strike(s, Materials.WoodPanel, 0.2f, 1.7f, 0.0015f, 4000), 0.17f));
        Reverb.Apply(y, Room.Small, 0.28f, s.Rate);
        return y;
    }

    public static float[] Digging(Synth s)
    {
        var y = s.Buffer(1.35f);
        // The blade bites: a dull metallic chink as it meets stones.
        Mode[] blade = [new(860, 0.09f, 0.5f), new(1930, 0.1f, 1f), new(3270, 0.08f, 0.7f), new(5050, 0.06f, 0.4f)];
        Pcm.Add(y, s.At(0.02f), Pcm.WithPeak(Layers.Strike(s, blade, 0.2f, burst: 0.001f, hardness: 7000), 0.5f));
        // It cuts in: earth tearing (low, wide noise) and gravel grinding against the steel.
        Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(Layers.Noise(s, 0.4f, 0.03f, 0.1f, Biquad.BandPass(650, 0.7f, s.Rate)), 0.55f));
        Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(Layers.Noise(s, 0.3f, 0.02f, 0.08f, Biquad.LowPass(300, 0.7f, s.Rate)), 0.4f));
        Gravel(s, y, 0.02f, 0.32f, 140, 1400, 5500, 0.45f);
        // The spadeful comes loose with a soft thump ...
        Pcm.Add(y, s.At(0.33f), Pcm.WithPeak(Layers.Thud(s, 0.15f, 110, 65, 0.015f, 0.045f), 0.45f));
        Pcm.Add(y, s.At(0.33f), Pcm.WithPeak(Layers.Noise(s, 0.12f, 0.002f, 0.03f, Biquad.LowPass(350, 0.7f, s.Rate)), 0.4f));
        // ... and is thrown: dirt and pebbles pattering down.
        Pcm.Add(y, s.At(0.62f), Pcm.WithPeak(Layers.Noise(s, 0.5f, 0.05f, 0.12f, Biquad.LowPass(1500, 0.7f, s.Rate)), 0.2f));
        Gravel(s, y, 0.66f, 1.1f, 90, 700, 2600, 0.25f);
        Pcm.Add(y, s.At(0.85f), Pcm.WithPeak(Layers.Noise(s, 0.1f, 0.004f, 0.03f, Biquad.LowPass(260, 0.7f, s.Rate)), 0.3f));
        Reverb.Apply(y, Room.Small, 0.12f, s.Rate);
        return y;
    }

    /// <summary>Grains of gravel or dirt between two times: tiny stones, each a single short mode, thinning out.</summary>
    private static void Gravel(Synth s, float[] y, float from, float to, int count, float lowHz, float highHz, float gain)
    {
        var rng = s.Rng;
        for (int k = 0; k < count; k++)
        {
            float u = rng.Unit();
            float t = from + (to - from) * u * u;
            Mode[] stone = [new(Envelope.ExpLerp(lowHz, highHz, rng.Unit()), rng.Range(0.006f, 0.018f), 1f)];
            float fade = 1 - 0.7f * (t - from) / (to - from);
            Pcm.Add(y, s.At(t), Layers.Strike(s, stone, 0.03f, hardness: 9000), gain * fade * rng.Range(0.2f, 1f));
        }
    }

    public static float[] BodyFall(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(1.5f);
        // Knees first, then the whole weight on the boards, then an arm; the floor booms and loose boards rattle.
        Pcm.Add(y, s.At(0.02f), Pcm.WithPeak(Layers.Strike(s, Materials.Floor, 0.3f, 1.2f, 0.004f, 1500), 0.35f));
        int at = s.At(0.1f);
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Thud(s, 0.5f, 62, 36, 0.04f, 0.15f, 0.004f), 1f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Strike(s, Materials.Floor, 0.6f, burst: 0.006f, hardness: 1600, decayScale: 1.3f), 0.9f));
        Pcm.Add(y, at, Pcm.WithPeak(Layers.Noise(s, 0.15f, 0.003f, 0.04f, Biquad.LowPass(520, 0.7f, s.Rate)), 0.5f));
        Pcm.Add(y, s.At(0.29f), Pcm.WithPeak(Layers.Strike(s, Materials.Floor, 0.35f, 1.35f, 0.003f, 1800), 0.35f));
        Pcm.Add(y, s.At(0.29f), Pcm.WithPeak(Layers.Thud(s, 0.15f, 90, 55, 0.02f, 0.05f), 0.3f));
        float t = 0.16f;
        for (int k = 0; k < 7; k++)
        {
            t += rng.Range(0.03f, 0.07f);
            float g = 0.3f * Envelope.Decay(t - 0.16f, 0.25f) * rng.Range(0.5f, 1f);
            Pcm.Add(y, s.At(t), Pcm.WithPeak(Layers.Strike(s, Materials.Board, 0.15f, rng.Range(1.4f, 2.2f), 0.001f, 4000), g));
        }
        Reverb.Apply(y, Room.House, 0.3f, s.Rate);
        return y;
    }
}
