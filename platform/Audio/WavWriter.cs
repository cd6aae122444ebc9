using System.Buffers.Binary;

namespace Stillhouse.Platform;

/// <summary>
/// Writes what the mixer mixes into a WAV file (16-bit PCM, stereo, at the mixer's rate), so the game's sound can be
/// checked without a sound card. It taps the mixer itself, so the file is the same headless and in the window, and
/// a silent or missing device changes nothing. The sizes in the header are filled in when it is disposed.
/// </summary>
public sealed class WavWriter : IAudioTap, IDisposable
{
    private const int HeaderBytes = 44;
    private const int Channels = 2;
    private const int BytesPerSample = 2;

    private readonly AudioMixer? _mixer;
    private readonly FileStream _file;
    private byte[] _buffer = new byte[8192];
    private long _dataBytes;
    private bool _disposed;

    public WavWriter(string path, int sampleRate)
        : this(path, sampleRate, null)
    {
    }

    private WavWriter(string path, int sampleRate, AudioMixer? mixer)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        Path = path;
        _mixer = mixer;
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    /// <summary>Opens the file and taps the mixer; disposing lets go of the mixer again.</summary>
    public static WavWriter Attach(AudioMixer mixer, string path)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        var writer = new WavWriter(path, mixer.SampleRate, mixer);
        mixer.Tap = writer;
        return writer;
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => _dataBytes / (Channels * BytesPerSample);

    /// <summary>Why the file stopped getting sound (a full disk, say); null while all went in.</summary>
    public string? Problem { get; private set; }

    public void Mixed(ReadOnlySpan<float> stereo)
    {
        if (_disposed || Problem is not null) return;
        int bytes = stereo.Length * BytesPerSample;
        if (_buffer.Length < bytes) _buffer = new byte[bytes];
        var out16 = _buffer.AsSpan(0, bytes);
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = Math.Clamp(stereo[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(out16[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        try
        {
            _file.Write(out16);
        }
        catch (IOException ex)
        {
            // Once, not every frame: the game goes on, and the host says so at the end.
            Problem = ex.Message;
            return;
        }
        _dataBytes += bytes;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The two sizes a reader needs say "as long as the file" until the end fills them in.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Write(h);
    }

    /// <summary>Fills in the header's sizes and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_mixer is not null && ReferenceEquals(_mixer.Tap, this)) _mixer.Tap = null;
        try
        {
            _file.Flush();
            _file.Position = 0;
            WriteHeader();
        }
        catch (IOException ex)
        {
            Problem ??= ex.Message;
        }
        finally
        {
            _file.Dispose();
        }
    }
}
