using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Streams the core mixer's output to the sound device. Polled on the main thread once per frame: raylib's
/// callback path runs on the device thread, where one exception aborts the process and one raylib call deadlocks.
/// The stream has two sub-buffers; each must outlast the slowest frame, or the device runs dry between two pumps.
/// Without a device the game runs silently (the mixer still mixes, so sounds start and end on time), which
/// <see cref="Silence"/> and the debug log say once. A mixer muted when the output is made opens no device at all.
/// Dispose before the window closes.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    /// <summary>Sub-buffer length: 80 ms outlasts a slow software-GL frame; the latency is about two of them.</summary>
    public const float DefaultBufferSeconds = 0.08f;

    private const float CentrePanLevel = 0.6875f;

    private readonly AudioMixer _mixer;
    private readonly float[] _block;
    private readonly int _blockFrames;
    private AudioStream _stream;
    private bool _priming = true;
    private bool _started;
    private bool _disposed;

    public DesktopAudio(AudioMixer mixer, DebugLog log, float bufferSeconds = DefaultBufferSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);
        if (!float.IsFinite(bufferSeconds) || bufferSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(bufferSeconds), bufferSeconds, "The audio buffer needs a positive length.");
        _mixer = mixer;
        _blockFrames = Math.Max(256, (int)(bufferSeconds * mixer.SampleRate));
        if (_blockFrames * 3 > mixer.BufferCapacityFrames)
            throw new ArgumentOutOfRangeException(nameof(bufferSeconds), bufferSeconds, "The mixer's buffer must hold three of the device's sub-buffers.");
        _block = new float[_blockFrames * 2];

        if (mixer.Muted)
        {
            Silence = "muted";
            return;
        }
        // Never throws: without a sound card every later call is a no-op. What the libraries would print about it
        // is held back; Silence says it once.
        NativeLogs.Quietly(Rl.InitAudioDevice);
        if (!Rl.IsAudioDeviceReady())
        {
            Silence = "no sound device could be opened; the game runs silently";
            log.Write($"audio: {Silence}");
            return;
        }
        // Must come before LoadAudioStream: every refill is exactly this many frames.
        Rl.SetAudioStreamBufferSizeDefault(_blockFrames);
        _stream = Rl.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Rl.IsAudioStreamValid(_stream))
        {
            Silence = "the sound device refused a float stereo stream; the game runs silently";
            log.Write($"audio: {Silence}");
            NativeLogs.Quietly(Rl.CloseAudioDevice);
            return;
        }
        // raylib pans every stream to the centre with a sine law that leaves 0.6875 in each channel; undo it so
        // the mixer's full scale reaches the device at full scale.
        Rl.SetAudioStreamVolume(_stream, 1f / CentrePanLevel);
        Rl.PlayAudioStream(_stream);
        IsLive = true;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsLive { get; private set; }

    /// <summary>Why no sound reaches a device ("muted", or what went wrong with it); null while it does.</summary>
    public string? Silence { get; private set; }

    /// <summary>Times the device ran out of mixed sound (a frame slower than the buffer).</summary>
    public int Underruns { get; private set; }

    /// <summary>Hands the device what the mixer made since the last pump; once per frame, after the engine's frame.</summary>
    public void Pump()
    {
        if (_disposed) return;
        if (!IsLive)
        {
            _mixer.Discard(_mixer.BufferedFrames);
            return;
        }
        while (Rl.IsAudioStreamProcessed(_stream))
        {
            // After a dry spell, wait for a whole sub-buffer and half one more so the next refill finds enough
            // (at the start both sub-buffers are empty); meanwhile the device plays silence.
            int prime = (_started ? 1 : 2) * _blockFrames + _blockFrames / 2;
            if (_priming && _mixer.BufferedFrames < prime) break;
            _priming = false;
            _started = true;
            int got = _mixer.Read(_block);
            if (got < _blockFrames)
            {
                Array.Clear(_block, got * 2, (_blockFrames - got) * 2);
                Underruns++;
                _priming = true;
            }
            fixed (float* p = _block) Rl.UpdateAudioStream(_stream, p, _blockFrames);
        }
        // Frame timing and the device clock drift apart slowly; keep the latency bounded.
        if (_mixer.BufferedFrames > 3 * _blockFrames) _mixer.Discard(_mixer.BufferedFrames - 2 * _blockFrames);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsLive) return;
        IsLive = false;
        Rl.StopAudioStream(_stream);
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }
}
