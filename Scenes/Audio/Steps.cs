using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>Feet: the player's on boards and on grass, jumping and landing, and the neighbour's heavy boots.</summary>
internal static class Steps
{
    // Each variant differs in what a listener hears, not only in its noise: the board's pitch, heel-to-toe
    // time, how bright the scuff is, how much the toe lands, and one board that creaks.
    private static readonly (float Pitch, float Gap, float Scuff, float Toe, bool Creak)[] FloorVariants =
    [
        (1f, 0.045f, 1800, 0.45f, false), (0.84f, 0.072f, 2900, 0.62f, false), (1.2f, 0.032f, 1300, 0.28f, false),
        (1.08f, 0.062f, 2600, 0.5f, true),
    ];

    public static float[] Floor(Synth s, int variant)
    {
        var (pitch, gap, scuff, toeGain, creak) = FloorVariants[variant];
        var y = s.Buffer(0.42f);
        int heel = s.At(0.01f);
        Pcm.Add(y, heel, Pcm.WithPeak(Layers.Thud(s, 0.12f, 140 * pitch, 85 * pitch, 0.012f, 0.03f), 0.75f));
        Pcm.Add(y, heel, Pcm.WithPeak(Layers.Strike(s, Materials.Board, 0.3f, pitch, 0.0025f, 2800), 0.9f));
        Pcm.Add(y, heel, Pcm.WithPeak(Layers.Noise(s, 0.02f, 0.0005f, 0.004f, Biquad.LowPass(3000, 0.7f, s.Rate)), 0.3f));
        Pcm.Add(y, heel + s.At(0.005f), Pcm.WithPeak(Layers.Noise(s, 0.09f, 0.01f, 0.022f, Biquad.BandPass(scuff, 1.1f, s.Rate)), 0.22f));
        int toe = heel + s.At(gap);
        Pcm.Add(y, toe, Pcm.WithPeak(Layers.Strike(s, Materials.Board, 0.2f, pitch * 1.15f, 0.0015f, 3500), toeGain));
        Pcm.Add(y, toe, Pcm.WithPeak(Layers.Noise(s, 0.015f, 0.0005f, 0.003f, Biquad.LowPass(2500, 0.7f, s.Rate)), 0.15f));
        if (creak)
        {
            var board = new ModalBank(Materials.Board, s.Rate, 1.8f);
            var groan = Layers.StickSlip(s, 0.16f, t => 70 + 120 * t, t => Envelope.Swell(t, 0.03f, 0.06f, 0.07f), board, 0.2f, 4000);
            Pcm.Add(y, toe + s.At(0.02f), Pcm.WithPeak(groan, 0.3f));
        }
        Reverb.Apply(y, Room.Small, 0.18f, s.Rate);
        return y;
    }

    // Short trimmed grass, long grass that swishes round the ankle, dry grass with a twig under it, soft damp turf.
    private static readonly (float Brightness, int Grains, float Gap, float Swish, float SwishTau, float Weight, bool Twig)[] GrassVariants =
    [
        (1f, 55, 0.06f, 0.5f, 0.05f, 0.5f, false), (0.75f, 30, 0.09f, 0.75f, 0.1f, 0.65f, false),
        (1.35f, 90, 0.04f, 0.3f, 0.035f, 0.3f, true), (0.6f, 20, 0.1f, 0.22f, 0.04f, 1f, false),
    ];

    /// <summary>Earth under grass: a dull, heavily damped give.</summary>
    private static readonly Mode[] Turf = [new(72, 0.06f, 1f), new(131, 0.05f, 0.7f), new(214, 0.04f, 0.45f), new(340, 0.03f, 0.25f)];

    public static float[] Grass(Synth s, int variant)
    {
        var rng = s.Rng;
        var (brightness, grains, gap, swish, swishTau, weight, twig) = GrassVariants[variant];
        var y = s.Buffer(0.45f);
        // Blades brushing, stems snapping under the sole, and the soft earth beneath taking the weight.
        Pcm.Add(y, s.At(0.005f), Pcm.WithPeak(Layers.Noise(s, 6 * swishTau, swishTau / 2, swishTau, Biquad.BandPass(3800 * brightness, 0.9f, s.Rate)), swish));
        for (int k = 0; k < grains; k++)
        {
            bool second = k > grains * 2 / 3;
            float t = (second ? 0.01f + gap : 0.01f) + rng.Range(0f, 0.12f) * rng.Unit();
            Mode[] stem = [new(Envelope.ExpLerp(1800, 6500, rng.Unit()) * brightness, rng.Range(0.004f, 0.012f), 1f)];
            Pcm.Add(y, s.At(t), Layers.Strike(s, stem, 0.03f, burst: 0.0003f, hardness: 11000), (second ? 0.12f : 0.2f) * rng.Range(0.3f, 1f));
        }
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Strike(s, Turf, 0.2f, burst: 0.008f, hardness: 500), weight));
        Pcm.Add(y, s.At(0.01f + gap), Pcm.WithPeak(Layers.Strike(s, Turf, 0.15f, 1.2f, 0.006f, 600), weight / 3));
        if (twig)
        {
            Mode[] stick = [new(1150, 0.02f, 1f), new(2380, 0.015f, 0.6f), new(3900, 0.01f, 0.35f)];
            Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(Layers.Strike(s, stick, 0.06f, burst: 0.0004f, hardness: 9000), 0.45f));
            Pcm.Add(y, s.At(0.037f), Pcm.WithPeak(Layers.Strike(s, stick, 0.05f, 1.3f, 0.0004f, 9000), 0.25f));
        }
        Reverb.Apply(y, Room.Small, 0.06f, s.Rate);
        return y;
    }

    public static float[] Jump(Synth s)
    {
        var rng = s.Rng;
        var y = s.Buffer(0.5f);
        // The push-off: a scuff and a small knock of the boards, then clothes swishing and a short breath out.
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Noise(s, 0.08f, 0.005f, 0.02f, Biquad.BandPass(1300, 1.2f, s.Rate)), 0.5f));
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Strike(s, Materials.Board, 0.2f, 1.1f, 0.002f, 2500), 0.4f));
        var cloth = s.Buffer(0.35f);
        var band = new Svf(600, 1.2f, s.Rate);
        for (int i = 0; i < cloth.Length; i++)
        {
            float t = s.TimeOf(i);
            if (i % 8 == 0) band.Tune(Envelope.ExpLerp(600, 1900, t / 0.35f), 1.2f);
            band.Process(rng.Signed());
            cloth[i] = band.NormalBand * Envelope.Swell(t, 0.07f, 0.05f, 0.2f);
        }
        Pcm.Add(y, s.At(0.03f), Pcm.WithPeak(cloth, 0.45f));
        var huff = s.Buffer(0.25f);
        var f1 = Biquad.BandPass(700, 4, s.Rate);
        var f2 = Biquad.BandPass(1300, 5, s.Rate);
        var f3 = Biquad.BandPass(2600, 6, s.Rate);
        for (int i = 0; i < huff.Length; i++)
        {
            float n = rng.Signed();
            huff[i] = (f1.Process(n) + 0.6f * f2.Process(n) + 0.4f * f3.Process(n)) * Envelope.Swell(s.TimeOf(i), 0.03f, 0.05f, 0.15f);
        }
        Pcm.Add(y, s.At(0.02f), Pcm.WithPeak(huff, 0.25f));
        Reverb.Apply(y, Room.Small, 0.15f, s.Rate);
        return y;
    }

    public static float[] Land(Synth s)
    {
        var y = s.Buffer(0.55f);
        // Both feet, a moment apart, with the weight of the whole body; the floor booms, the clothes settle.
        foreach (var (at, gain) in new[] { (0.01f, 1f), (0.028f, 0.8f) })
        {
            int i = s.At(at);
            Pcm.Add(y, i, Pcm.WithPeak(Layers.Thud(s, 0.2f, 120, 60, 0.015f, 0.055f), gain));
            Pcm.Add(y, i, Pcm.WithPeak(Layers.Strike(s, Materials.Floor, 0.4f, 1.1f, 0.004f, 2200, 0.8f), 0.9f * gain));
        }
        Pcm.Add(y, s.At(0.01f), Pcm.WithPeak(Layers.Noise(s, 0.1f, 0.002f, 0.03f, Biquad.LowPass(900, 0.7f, s.Rate)), 0.45f));
        Pcm.Add(y, s.At(0.015f), Pcm.WithPeak(Layers.Noise(s, 0.15f, 0.01f, 0.04f, Biquad.BandPass(2500, 0.8f, s.Rate)), 0.2f));
        Reverb.Apply(y, Room.Small, 0.2f, s.Rate);
        return y;
    }

    public static float[] Neighbour(Synth s, int variant)
    {
        float pitch = variant == 0 ? 1f : 0.86f;
        float gap = variant == 0 ? 0.11f : 0.15f;
        var y = s.Buffer(0.7f);
        // A heavy boot: the heel's hard sole clacks, the weight booms into the floor, the leather creaks as it rolls.
        int heel = s.At(0.01f);
        Pcm.Add(y, heel, Pcm.WithPeak(Layers.Thud(s, 0.3f, 95 * pitch, 48 * pitch, 0.02f, 0.08f), 1f));
        Pcm.Add(y, heel, Pcm.WithPeak(Layers.Strike(s, Materials.Floor, 0.45f, 0.95f * pitch, 0.004f, 2000, 1.3f), 0.95f));
        Mode[] sole = [new(1250, 0.025f, 1f), new(2150, 0.02f, 0.7f), new(3400, 0.015f, 0.4f)];
        Pcm.Add(y, heel, Pcm.WithPeak(Layers.Strike(s, sole, 0.06f, pitch, 0.0006f, 8000), 0.35f));
        var leather = new ModalBank([new(900, 0.02f, 1f), new(1700, 0.02f, 0.6f)], s.Rate, pitch);
        var creak = Layers.StickSlip(s, 0.1f, t => 300 + 200 * t, t => Envelope.Swell(t, 0.02f, 0.04f, 0.04f), leather, 0.1f, 5000);
        Pcm.Add(y, heel + s.At(0.04f), Pcm.WithPeak(creak, 0.08f));
        int toe = heel + s.At(gap);
        Pcm.Add(y, toe, Pcm.WithPeak(Layers.Strike(s, Materials.Board, 0.25f, 0.85f * pitch, 0.003f, 2500), 0.5f));
        Pcm.Add(y, toe, Pcm.WithPeak(Layers.Thud(s, 0.12f, 80 * pitch, 55 * pitch, 0.02f, 0.04f), 0.3f));
        if (variant == 1)
        {
            // The second step finds a loose board that groans under the weight.
            var board = new ModalBank(Materials.Floor, s.Rate, 1.6f);
            var groan = Layers.StickSlip(s, 0.3f, t => 25 + 30 * t, t => Envelope.Swell(t, 0.06f, 0.1f, 0.12f), board, 0.25f, 3000);
            Pcm.Add(y, toe + s.At(0.02f), Pcm.WithPeak(groan, 0.25f));
        }
        Reverb.Apply(y, Room.House, 0.25f, s.Rate);
        return y;
    }
}
