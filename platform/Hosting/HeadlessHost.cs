namespace Stillhouse.Platform;

/// <summary>
/// The game without a window: a fixed frame time, scripted input, nothing drawn. Unless the options say otherwise
/// it is seeded and keeps its preferences in a throw-away file, so that a run repeats and never touches a player's
/// settings.
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>Headless runs are repeatable unless asked otherwise.</summary>
    public const int DefaultSeed = 1;

    private readonly FixedStepClock _clock;

    public HeadlessHost(HostOptions options, double fps = FixedStepClock.DefaultFps)
        : this(options, new FixedStepClock(fps))
    {
    }

    private HeadlessHost(HostOptions options, FixedStepClock clock)
        : base((options ?? throw new ArgumentNullException(nameof(options))) with { Seed = options.Seed ?? DefaultSeed }, clock, throwAwayPrefs: true)
    {
        _clock = clock;
        Engine.Input = Input;
    }

    /// <summary>The buttons, axes, keys and pointer a script drives.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Frames per second of game time; each frame lasts exactly 1 / Fps.</summary>
    public double Fps
    {
        get => _clock.Fps;
        set => _clock.Fps = value;
    }

    /// <summary>The real time each frame is handed, in seconds, kept to the bit when set.</summary>
    public double Step
    {
        get => _clock.Step;
        set => _clock.Step = value;
    }
}
