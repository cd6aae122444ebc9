namespace Stillhouse.Platform;

internal enum WaitKind
{
    Frame = 0,
    PhysicsStep,
    Seconds,
    Until,
}

/// <summary>What a timed sequence waits for before its next step. Yielding default waits one frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }

    public static Wait Frame => default;

    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0, null);

    /// <summary>Game time, so it stands still at time scale 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Seconds({Duration})",
        _ => Kind.ToString(),
    };
}
