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
        }
    }

    public double NextFrame() => 1.0 / _fps;
}
