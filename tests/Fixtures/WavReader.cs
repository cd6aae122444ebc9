using System.Buffers.Binary;
using System.Text;

namespace Stillhouse.Tests;

/// <summary>A 16-bit PCM WAV file read back by its header, as any player would read it, with the level of a stretch.</summary>
internal sealed class WavReader
{
    private WavReader(int rate, int channels, short[] samples)
    {
        Rate = rate;
        Channels = channels;
        Samples = samples;
    }

    public int Rate { get; }
    public int Channels { get; }

    /// <summary>Interleaved.</summary>
    public short[] Samples { get; }

    public int Frames => Samples.Length / Channels;

    public static WavReader Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));   // PCM
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        Assert.Equal(rate * channels * 2, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        int data = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        var samples = new short[data / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return new WavReader(rate, channels, samples);
    }

    /// <summary>Root mean square of both channels over [from, from + seconds), in dB below full scale.</summary>
    public double LevelDb(double from, double seconds)
    {
        int start = (int)(from * Rate) * Channels;
        int end = Math.Min(Samples.Length, (int)((from + seconds) * Rate) * Channels);
        Assert.True(end > start, $"the file ends at {Frames / (double)Rate:0.###} s, before {from:0.###} s");
        double sum = 0;
        for (int i = start; i < end; i++)
        {
            double s = Samples[i] / 32767.0;
            sum += s * s;
        }
        return 10 * Math.Log10(sum / (end - start) + 1e-20);
    }

    /// <summary>
    /// How strongly a mono clip, started flat at frame <paramref name="startFrame"/> and resampled as the mixer does
    /// (linearly), is in the left channel over <paramref name="seconds"/>: the gain that best fits it to the file
    /// (1 at full volume, 0 when absent; other sounds do not line up with it and add little), and the level in dB
    /// below full scale that the clip has at that gain.
    /// </summary>
    public (double Gain, double LevelDb) Presence(float[] clip, int clipRate, long startFrame, double seconds)
    {
        double step = (double)clipRate / Rate;
        int count = (int)Math.Min(seconds * Rate, Frames - startFrame);
        double dot = 0, norm = 0;
        double position = 0;
        for (int n = 0; n < count; n++, position += step)
        {
            int index = (int)position;
            if (index >= clip.Length) break;
            float a = clip[index];
            float b = index + 1 < clip.Length ? clip[index + 1] : 0f;
            double reference = a + (b - a) * (float)(position - index);
            double sample = Samples[(startFrame + n) * Channels] / 32767.0;
            dot += sample * reference;
            norm += reference * reference;
        }
        Assert.True(norm > 0, "the clip is silent over the window");
        double gain = dot / norm;
        double level = 10 * Math.Log10(gain * gain * norm / count + 1e-20);
        return (gain, level);
    }
}
