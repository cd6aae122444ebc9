using Stillhouse.Platform;

namespace Stillhouse.Tests;

public sealed class WavWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"stillhouse-wav-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class Speaker : EngineFixture
    {
        public readonly AudioMixer Mixer;
        public readonly AudioSource Source;

        public Speaker() : base(new SceneDefinition("room", _ => { }))
        {
            Mixer = AudioMixer.Of(Engine);
            Source = new SceneObject(Engine, "Speaker").Add<AudioSource>();
        }
    }

    /// <summary>
    /// The file holds every sample the mixer made, in order and to the nearest 16-bit step, also those the device
    /// would have dropped, and frames of other lengths and time scale 0 (the output follows real time) alike.
    /// </summary>
    [Fact]
    public void The_file_holds_what_the_mixer_made_sample_for_sample()
    {
        string path = Path.Combine(_folder, "out", "mix.wav");
        var mixed = new List<float>();
        using (var f = new Speaker())
        {
            var ramp = new float[AudioMixer.DefaultSampleRate];
            for (int i = 0; i < ramp.Length; i++) ramp[i] = MathF.Sin(i * 0.01f) * 0.8f;
            f.Source.Clip = new AudioClip("tone", ramp, AudioMixer.DefaultSampleRate);
            f.Source.Loop = true;
            f.Source.Play();
            using var writer = WavWriter.Attach(f.Mixer, path);
            var buffer = new float[8192];
            foreach (double frame in new[] { 1 / 60.0, 1 / 60.0, 0.05, 1 / 144.0 })
            {
                f.Engine.RunFrame(frame);
                int n = f.Mixer.Read(buffer);
                mixed.AddRange(buffer.AsSpan(0, n * 2).ToArray());
            }
            // Game sounds hold while time stands still; the output goes on, silent.
            f.Engine.Clock.Scale = 0;
            f.Engine.RunFrame(1 / 60.0);
            int still = f.Mixer.Read(buffer);
            Assert.Equal(800, still);
            Assert.All(buffer.AsSpan(0, still * 2).ToArray(), s => Assert.Equal(0f, s));
            mixed.AddRange(buffer.AsSpan(0, still * 2).ToArray());
            Assert.Equal(800 + 800 + 2400 + 333 + 800, writer.Frames);
            writer.Dispose();
            Assert.Null(f.Mixer.Tap);
            f.Engine.RunFrame(1 / 60.0);   // after the file is closed, nothing more reaches it
        }

        var wav = WavReader.Read(path);
        Assert.Equal((2, AudioMixer.DefaultSampleRate), (wav.Channels, wav.Rate));
        Assert.Equal(mixed.Count, wav.Samples.Length);
        for (int i = 0; i < mixed.Count; i++)
            Assert.Equal((short)MathF.Round(mixed[i] * short.MaxValue), wav.Samples[i]);
        Assert.Contains(wav.Samples, s => s > 20_000);
    }
}
