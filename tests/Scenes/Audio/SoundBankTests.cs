/*
 * Holds the generated sound bank to its rules: which clips exist, how loud they are, how they
 * start, end or loop, that a build is repeatable, that no two clips sound alike, and how they are
 * exported as WAV. Two tests at the end check the signal helpers Resonator and Pcm.FoldLoop
 * directly. The theories take their clip names from SoundBank.Catalogue through Clips and Loops,
 * so a new entry is tested without a change here. The likeness tests reduce clips to a Fingerprint
 * and compare the distance with the shared limit SameSound.
 */
using System.Buffers.Binary;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Audio.Dsp;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class SoundBankTests
{
    // The clip names the game's sound catalogue and level refer to.
    private static readonly string[] Required =
    [
        "doorSound", "chestSound", "breakingGlassSound", "bearTrapSound", "FreakSound", "valveSound", "LockeddoorSound",
        "KeyOpenSound", "CameraDetect", "electricityON", "electricityOFF", "elevatorMoveSound", "elevatorStartSound",
        "elevatorStopSound", "leverSound", "neighborBreath", "neighborHit", "neighborFallHit", "chaseSound", "impactWood",
        "diggingSound", "errorSound", "accessSound", "keycardSound", "shipCome", "tensionStart", "darktensionStart",
        "button", "bell", "transition1", "transition2", "transition3",
    ];

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var info in SoundBank.Catalogue) data.Add(info.Name);
        return data;
    }

    /// <summary>
    /// The looping clips alone, because the seam rule means nothing for a sound that plays once.
    /// </summary>
    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string>();
        foreach (var info in SoundBank.Catalogue)
            if (info.Looping) data.Add(info.Name);
        return data;
    }

    [Fact]
    public void The_catalogue_has_every_clip_the_game_names_and_the_step_and_ambience_sets()
    {
        var names = SoundBank.Catalogue.Select(c => c.Name).ToList();
        // A repeated name would make the distinct count smaller, so equality proves the names
        // unique.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(Required, n => Assert.Contains(n, names));
        Assert.Equal(4, SoundBank.Footsteps.Distinct().Count());
        Assert.Equal(4, SoundBank.GrassFootsteps.Distinct().Count());
        Assert.Equal(2, SoundBank.NeighborSteps.Distinct().Count());
        Assert.True(SoundBank.IsLooping("elevatorMoveSound"));
        Assert.True(SoundBank.IsLooping("chaseSound"));
        Assert.True(SoundBank.Catalogue.Count(c => c.Looping && c.Name.StartsWith("night", StringComparison.Ordinal)) >= 2);
        Assert.False(SoundBank.IsLooping("doorSound"));
    }

    [Fact]
    public void Unknown_names_fail_with_the_name_and_the_known_clips()
    {
        // The name is wrong only in the case of one letter, so this also pins that lookup is
        // case-sensitive. The message must carry both the name asked for and the correct spelling.
        var e = Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("doorsound"));
        Assert.Contains("'doorsound'", e.Message);
        Assert.Contains("doorSound", e.Message);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Render("nothing"));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.IsLooping("nothing"));
        Assert.False(SoundBank.Contains("nothing"));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_unclipped_centred_and_ends_cleanly(string name)
    {
        var clip = SoundBank.Get(name);
        var x = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.25f, 15f);
        Assert.True(Pcm.Rms(x) > 0.02f, $"{name} is nearly silent (RMS {Pcm.Rms(x)})");
        Assert.True(Pcm.Peak(x) <= 0.95f, $"{name} peaks at {Pcm.Peak(x)}");
        Assert.True(Math.Abs(Pcm.Mean(x)) < 0.002f, $"{name} has an offset of {Pcm.Mean(x)}");
        // A loop may be in full sound at both ends, so the end checks don't apply; its seam has a
        // test of its own.
        if (SoundBank.IsLooping(name)) return;
        // A one-shot starts from silence and dies to silence: no click at either end.
        Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[1]) < 0.02f, $"{name} starts at {x[0]}, {x[1]}");
        // A 200th of a second of samples is the 5 ms named in the message.
        float tail = Pcm.Peak(x[^(clip.SampleRate / 200)..]);
        Assert.True(tail < 0.02f, $"{name} is still at {tail} in its last 5 ms");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_wraps_from_its_last_sample_to_its_first_like_any_other_step(string name)
    {
        var x = SoundBank.Get(name).Samples;
        const int around = 512;
        double sum = 0;
        // Averages the squared steps on both sides of the seam: 511 before the end and 512 after
        // the start, 1023 in all, which is 2 * 512 - 1. The step from last to first is left out,
        // so a click cannot raise the value it is judged by.
        for (int i = x.Length - around; i < x.Length - 1; i++) sum += Sq(x[i + 1] - x[i]);
        for (int i = 0; i < around; i++) sum += Sq(x[i + 1] - x[i]);
        float typical = (float)Math.Sqrt(sum / (2 * around - 1));
        float seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= 3 * typical, $"{name} jumps by {seam} at its seam; steps around it are about {typical}");
    }

    [Fact]
    public void The_chase_music_loops_on_a_whole_number_of_beats_near_110_bpm()
    {
        var chase = SoundBank.ChaseSound;
        // Its pulse is built on a whole number of samples per beat; 4 or 8 bars of four.
        int beats = chase.SampleCount % 32 == 0 ? 32 : 16;
        Assert.Equal(0, chase.SampleCount % beats);
        // The integer division loses nothing, since the assertion above has shown that the beats
        // divide the sample count.
        double bpm = 60.0 * chase.SampleRate / (chase.SampleCount / beats);
        Assert.InRange(bpm, 109, 111);
    }

    [Fact]
    public void The_bank_is_the_same_bytes_on_every_build()
    {
        // The cached bank is built in parallel; each fresh render here runs alone.
        foreach (var info in SoundBank.Catalogue)
            Assert.True(SoundBank.Get(info.Name).Samples.SequenceEqual(SoundBank.Render(info.Name).Samples), $"{info.Name} differs between builds");
        var other = SoundBank.Render("breakingGlassSound", 99);
        Assert.False(other.Samples.SequenceEqual(SoundBank.BreakingGlassSound.Samples), "another seed should change the random detail");
    }

    // Between the widest gap random detail opens between two renders of one recipe and the narrowest gap
    // between two clips of the bank (measured: about 4.4 and 6.1).
    private const float SameSound = 5.2f;

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_fingerprint_judges_two_renders_of_one_recipe_the_same(string name)
    {
        // The catalogue's render against one from another seed: same recipe, different random
        // detail. This bounds SameSound from below and the pairwise test bounds it from above, so
        // moving the limit eases one test and tightens the other.
        float d = Fingerprint.Distance(Fingerprint.Of(SoundBank.Get(name)), Fingerprint.Of(SoundBank.Render(name, 0xC0FFEE)));
        Assert.True(d < SameSound, $"{name} and its re-render with another seed are {d:0.00} apart");
    }

    [Fact]
    public void Every_two_clips_differ_by_more_than_random_detail_does()
    {
        var clips = SoundBank.All;
        var prints = clips.Select(Fingerprint.Of).ToArray();
        // Collects the pairs instead of stopping at the first, so a failure lists all clips that
        // are too alike.
        var close = new List<string>();
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
            {
                float d = Fingerprint.Distance(prints[i], prints[j]);
                if (d <= SameSound) close.Add($"{clips[i].Name} ~ {clips[j].Name}: {d:0.00}");
            }
        Assert.True(close.Count == 0, "Clips too alike: " + string.Join("; ", close));
    }

    [Fact]
    public void Export_writes_every_clip_as_16_bit_mono_wav()
    {
        // A fresh directory for each run keeps parallel or earlier runs from leaving files that
        // the count or the *.tmp check would see.
        string dir = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var paths = SoundBank.ExportWav(dir);
            Assert.Equal(SoundBank.Catalogue.Count, paths.Count);
            var bell = SoundBank.Bell;
            var bytes = File.ReadAllBytes(Path.Combine(dir, "bell.wav"));
            var span = bytes.AsSpan();
            // The fixed offsets assume the plain 44-byte WAV header: channels at 22, sample rate
            // at 24, bits per sample at 34, data size at 40. The total length checked below rules
            // out extra chunks, which would shift the samples.
            Assert.True(span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
            Assert.Equal(bell.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
            Assert.Equal(bell.SampleCount * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
            Assert.Equal(44 + bell.SampleCount * 2, bytes.Length);
            // Finds the loudest sample, where a wrong scale or byte order shows most; a
            // near-silent one could match by chance.
            int loudest = 0;
            for (int i = 1; i < bell.SampleCount; i++)
                if (Math.Abs(bell.Samples[i]) > Math.Abs(bell.Samples[loudest])) loudest = i;
            short written = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * loudest)..]);
            // Full scale maps to 32767, so a sample of 0.5 gives 16383.5 and is written as 16384.
            Assert.Equal((short)MathF.Round(bell.Samples[loudest] * 32767f), written);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            // Runs after a failed assertion too; the check avoids a second exception when the
            // export failed before making the directory.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(440f, 0.5f)]
    [InlineData(3000f, 0.05f)]
    public void A_resonator_rings_at_its_frequency_and_falls_60_dB_in_its_decay_time(float frequency, float decay)
    {
        const int rate = SoundBank.SampleRate;
        var r = new Resonator(frequency, decay, rate);
        int n = (int)(decay * rate);
        var y = new float[n + 1];
        // A single 1 followed by zeros, so the output is the resonator's own ringing.
        for (int i = 0; i <= n; i++) y[i] = r.Process(i == 0 ? 1 : 0);
        int crossings = 0;
        // Each cycle rises through zero once. For 440 Hz over 0.5 s about 220 crossings are
        // expected, and the 1% range accepts 218 to 222.
        for (int i = 1; i < n; i++)
            if (y[i - 1] < 0 && y[i] >= 0) crossings++;
        Assert.InRange(crossings / decay, frequency * 0.99f, frequency * 1.01f);
        Assert.InRange(Pcm.Peak(y.AsSpan(0, 200)), 0.9f, 1.01f);
        // Rounded up to cover at least one full cycle, so the window below holds a crest and not
        // just a zero crossing.
        int period = (int)(rate / frequency) + 1;
        // A fall of 60 dB is a factor of 1000, so a peak near 1 must have become about 0.001.
        Assert.InRange(Pcm.Peak(y.AsSpan(n - period, period)), 0.0008f, 0.0012f);
    }

    [Fact]
    public void Folding_a_noise_rendering_into_a_loop_keeps_its_level_through_the_crossfade()
    {
        var rng = new Rng(7);
        var noise = new float[30000];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.Signed();
        var loop = Pcm.FoldLoop(noise, 24000);
        Assert.Equal(24000, loop.Length);
        // The loop opens with the sample that followed its last one in the noise, 24000 after
        // 23999, so the wrap is as smooth as the source.
        Assert.Equal(noise[24000], loop[0]);
        Assert.Equal(noise[23999], loop[^1]);
        // Equal power: two unrelated signals crossfaded keep the level; a plain linear fade would dip 3 dB.
        float middle = Pcm.Rms(loop.AsSpan(2000, 2000));
        Assert.InRange(middle / Pcm.Rms(noise), 0.93f, 1.07f);
        // Folding 30000 samples into 10000 would leave a surplus of 20000, longer than the loop
        // itself, and must be refused.
        Assert.Throws<ArgumentException>(() => Pcm.FoldLoop(noise, 10000));
    }

    /// <summary>
    /// Widens before multiplying, so sums over many samples are kept in double precision.
    /// </summary>
    private static double Sq(float v) => (double)v * v;

    /// <summary>
    /// A coarse print of a sound: its long-term spectrum in 13 bands (dB below the strongest, floored at -40),
    /// its amplitude envelope over 24 equal slices of its length (relative to the loudest), and its length.
    /// Random detail moves these a little; a different sound moves them a lot.
    /// </summary>
    private sealed class Fingerprint
    {
        private const int Bands = 13;
        private const int Slices = 24;
        /// <summary>
        /// Must stay a power of two, because Fft halves its way through the length.
        /// </summary>
        private const int Window = 2048;

        private readonly float[] _spectrum = new float[Bands];
        private readonly float[] _envelope = new float[Slices];
        /// <summary>
        /// Compared as a ratio: a clip twice as long adds 20 * log10(2), about 6.0, to the
        /// distance, which alone exceeds SameSound.
        /// </summary>
        private float _seconds;

        public static Fingerprint Of(AudioClip clip)
        {
            var x = clip.Samples;
            var print = new Fingerprint { _seconds = clip.Length };
            var edges = new int[Bands + 1];
            // Everything below 100 Hz in one band (few bins, so narrower bands would be mostly noise), then
            // equal steps on a log scale up to 10 kHz.
            edges[0] = 1;
            // Edge 1 lies at 100 Hz and edge 13 at 10 kHz, each about 1.47 times the one before,
            // converted from Hz to a bin number. Starting edge 0 at bin 1 leaves out the constant
            // offset.
            for (int b = 1; b <= Bands; b++) edges[b] = (int)Math.Round(100 * Math.Pow(100, (b - 1) / (double)(Bands - 1)) * Window / clip.SampleRate);
            var energy = new double[Bands];
            var re = new double[Window];
            var im = new double[Window];
            // Windows overlap by half, so sound faded by the edge of one Hann window is near the
            // middle of another. Past the clip's end the window is filled with zeros.
            for (int start = 0; start < x.Length; start += Window / 2)
            {
                for (int i = 0; i < Window; i++)
                {
                    int j = start + i;
                    re[i] = j < x.Length ? x[j] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window)) : 0;
                    im[i] = 0;
                }
                Fft(re, im);
                // The Max gives a band at least one bin, even when two neighbouring edges round to
                // the same number.
                for (int b = 0; b < Bands; b++)
                    for (int k = edges[b]; k < Math.Max(edges[b] + 1, edges[b + 1]); k++) energy[b] += re[k] * re[k] + im[k] * im[k];
            }
            double strongest = energy.Max() + 1e-30;
            // The small terms keep a silent clip or band from dividing by zero or taking the log
            // of zero; an empty band comes to -120 dB and is raised to -40.
            for (int b = 0; b < Bands; b++) print._spectrum[b] = (float)Math.Max(-40, 10 * Math.Log10(energy[b] / strongest + 1e-12));
            var slices = new double[Slices];
            // Multiplies as long so that a long clip cannot overflow int. With 48000 samples,
            // sample 2000 is the first of slice 1.
            for (int i = 0; i < x.Length; i++) slices[(int)((long)i * Slices / x.Length)] += Sq(x[i]);
            double loudest = slices.Max() + 1e-30;
            for (int k = 0; k < Slices; k++) print._envelope[k] = (float)Math.Sqrt(slices[k] / loudest);
            return print;
        }

        /// <summary>dB of spectral difference, plus the envelope's (on a 0..20 scale), plus 20 dB per decade of length.</summary>
        public static float Distance(Fingerprint a, Fingerprint b) =>
            Rms(a._spectrum, b._spectrum) + 20 * Rms(a._envelope, b._envelope) + 20 * MathF.Abs(MathF.Log10(a._seconds / b._seconds));

        private static float Rms(float[] a, float[] b)
        {
            double sum = 0;
            for (int i = 0; i < a.Length; i++) sum += Sq(a[i] - b[i]);
            return (float)Math.Sqrt(sum / a.Length);
        }

        /// <summary>
        /// In-place radix-2 transform; both arrays need the same power-of-two length and are
        /// overwritten with the spectrum.
        /// </summary>
        private static void Fft(double[] re, double[] im)
        {
            int n = re.Length;
            // Reorders the input by reversed index bits, counting j up from its top bit: with n =
            // 8, index 3 (011) pairs with 6 (110). Swapping only when i < j keeps a pair from
            // being swapped back.
            for (int i = 1, j = 0; i < n; i++)
            {
                int bit = n >> 1;
                for (; (j & bit) != 0; bit >>= 1) j ^= bit;
                j ^= bit;
                if (i < j)
                {
                    (re[i], re[j]) = (re[j], re[i]);
                    (im[i], im[j]) = (im[j], im[i]);
                }
            }
            // Joins transforms of half the length into whole ones, doubling until the full array
            // is covered.
            for (int length = 2; length <= n; length <<= 1)
            {
                double angle = -2 * Math.PI / length;
                int half = length / 2;
                for (int i = 0; i < n; i += length)
                    for (int k = 0; k < half; k++)
                    {
                        double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                        int a = i + k, b = a + half;
                        double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                        // The b half is written first because it needs the old values at a, which
                        // the next lines change.
                        re[b] = re[a] - xr;
                        im[b] = im[a] - xi;
                        re[a] += xr;
                        im[a] += xi;
                    }
            }
        }
    }
}
