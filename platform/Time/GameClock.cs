namespace Stillhouse.Platform;

/// <summary>The engine's clock. The host feeds real elapsed time; everything else reads game time.</summary>
public sealed class GameClock
{
    /// <summary>
    /// Bounds a frame's time, real and game alike (at most 17 physics steps at 0.02 s): catch-up after a stall, and a
    /// large time scale, which beyond the cap makes the game run no faster rather than a frame run for ever.
    /// </summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Tolerance for "time has come", so summed frame times do not slip a due call by a frame.</summary>
    internal const double Epsilon = 1e-6;

    private float _scale = 1f;

    public float StepLength { get; set; } = 0.02f;

    /// <summary>Game time of the current frame (capped real time × scale, capped again).</summary>
    public float FrameTime { get; private set; }

    public float UnscaledFrameTime { get; private set; }

    public double Now { get; private set; }

    public double UnscaledNow { get; private set; }

    public int FrameCount { get; private set; }

    public long PhysicsStepCount { get; internal set; }

    internal bool InPhysicsStep { get; set; }

    /// <summary>How much of a physics step's time has gathered since the last step ran, 0 to 1.</summary>
    public float StepFraction { get; internal set; }

    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0 ? value : 0;
    }

    internal void Advance(double realElapsed)
    {
        float capped = (float)Math.Clamp(double.IsFinite(realElapsed) ? realElapsed : 0, 0, MaxFrameTime);
        UnscaledFrameTime = capped;
        FrameTime = MathF.Min(capped * _scale, MaxFrameTime);
        Now += FrameTime;
        UnscaledNow += capped;
    }

    /// <summary>Counted before input, so input handlers and the frame's hooks all see the same frame number.</summary>
    internal void BeginFrame() => FrameCount++;

    internal bool HasCome(double due) => due <= Now + Epsilon;
}

/// <summary>Game time for behaviours.</summary>
public static class GameTime
{
    private static GameClock Clock => Engine.Current.Clock;

    /// <summary>The current frame's game time; inside a physics step, the step length.</summary>
    public static float FrameTime => Clock.InPhysicsStep ? Clock.StepLength : Clock.FrameTime;

    public static float StepLength => Clock.StepLength;

    public static float Now => (float)Clock.Now;

    public static float UnscaledFrameTime => Clock.UnscaledFrameTime;

    public static int FrameCount => Clock.FrameCount;

    public static float Scale
    {
        get => Clock.Scale;
        set => Clock.Scale = value;
    }
}
