using System.Diagnostics;

namespace Stillhouse.Platform;

/// <summary>The host's clock policy: how much real time it hands the engine for the next frame.</summary>
public interface IFrameClock
{
    double NextFrame();
}

/// <summary>The time that really passed since the last frame; the first frame counts from when the clock was made.</summary>
public sealed class RealTimeClock : IFrameClock
{
    private long _last = Stopwatch.GetTimestamp();

    public double NextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double elapsed = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return elapsed;
    }
}

/// <summary>The same step every frame, whatever the wall clock did: runs without a window repeat exactly.</summary>
public sealed class FixedStepClock : IFrameClock
{
    public const double DefaultFps = 60;

    private double _fps;
    private double _step;

    public FixedStepClock(double fps = DefaultFps) => Fps = fps;

    /// <summary>Frames per second of game time; a frame lasts 1 / Fps.</summary>
    public double Fps
    {
        get => _fps;
        set
        {
            if (!double.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A fixed step needs a positive, finite frame rate.");
            _fps = value;
            _step = 1.0 / value;
        }
    }

    /// <summary>
    /// The real time each frame is handed, in seconds. Set directly it is kept to the bit (a recorded frame's time
    /// replays as it was), and <see cref="Fps"/> becomes its inverse.
    /// </summary>
    public double Step
    {
        get => _step;
        set
        {
            if (!double.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A fixed step needs a positive, finite length.");
            _step = value;
            _fps = 1.0 / value;
        }
    }

    public double NextFrame() => _step;
}
