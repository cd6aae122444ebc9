namespace Stillhouse.Tests;

/// <summary>
/// The rows that pin one limit of a rule: just inside, exactly at and just outside, each with the outcome the
/// rule gives there. A strict limit ("closer than 4 m", "more than 7 s") leaves the row at the limit outside;
/// an inclusive one ("within 25 m", "after 2 s") keeps it inside. The nudge is how far the two other rows stand
/// off the limit: a centimetre for distances, one frame for times.
/// </summary>
/// <remarks>
/// Each row is (where, value, expected): "where" names the side for the test's display name. The values are
/// the limit itself and the limit ± nudge in single precision, which is what the rules compare in.
/// </remarks>
public sealed class LimitTable<T> : TheoryData<string, float, T>
{
    public const float Centimetre = 0.01f;

    /// <summary>The rule holds only below the limit: value &lt; limit.</summary>
    public LimitTable<T> Below(float limit, T holds, T fails, float nudge = Centimetre) =>
        Rows(limit, nudge, holds, fails, fails, "<");

    /// <summary>The rule holds up to the limit, the limit included: value ≤ limit.</summary>
    public LimitTable<T> AtMost(float limit, T holds, T fails, float nudge = Centimetre) =>
        Rows(limit, nudge, holds, holds, fails, "<=");

    /// <summary>The rule holds only above the limit: value &gt; limit.</summary>
    public LimitTable<T> Above(float limit, T holds, T fails, float nudge = Centimetre) =>
        Rows(limit, nudge, fails, fails, holds, ">");

    /// <summary>The rule holds from the limit on, the limit included: value ≥ limit.</summary>
    public LimitTable<T> AtLeast(float limit, T holds, T fails, float nudge = Centimetre) =>
        Rows(limit, nudge, fails, holds, holds, ">=");

    private LimitTable<T> Rows(float limit, float nudge, T under, T at, T over, string rule)
    {
        if (!(nudge > 0)) throw new ArgumentOutOfRangeException(nameof(nudge), nudge, "The rows need a positive nudge.");
        float lower = limit - nudge, upper = limit + nudge;
        if (!(lower < limit && limit < upper)) throw new ArgumentOutOfRangeException(nameof(nudge), nudge, $"{nudge} is lost in {limit}.");
        Add($"{rule} {limit}: just under", lower, under);
        Add($"{rule} {limit}: at", limit, at);
        Add($"{rule} {limit}: just over", upper, over);
        return this;
    }
}

/// <summary>Several limits in one theory: each row keyed by the rule it belongs to.</summary>
internal static class LimitTable
{
    public static TheoryData<TKey, string, float, T> Of<TKey, T>(params (TKey Rule, LimitTable<T> Rows)[] tables)
    {
        var rows = new TheoryData<TKey, string, float, T>();
        foreach (var (rule, table) in tables)
            foreach (var row in table)
                rows.Add(rule, (string)row[0], (float)row[1], (T)row[2]);
        return rows;
    }
}

/// <summary>Frame times that add up exactly, so a timer can be brought to a time limit and not a hair past it.</summary>
internal static class ExactFrames
{
    /// <summary>1/64 s: every sum of these frames is exact in single and double precision.</summary>
    public const float Frame = 1f / 64;

    /// <summary>How many exact frames make <paramref name="seconds"/>; the value must be a whole number of them.</summary>
    public static int Count(float seconds)
    {
        double frames = seconds / (double)Frame;
        int n = (int)Math.Round(frames);
        if (Math.Abs(frames - n) > 1e-3) throw new ArgumentException($"{seconds} s is not a whole number of 1/64 s frames.", nameof(seconds));
        return n;
    }

    public static void Run(Platform.Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(Frame);
    }

    /// <summary>
    /// Runs exact frames until the game time has reached <paramref name="time"/>, the last frame cut short so it
    /// lands on that time: a call due then is due in that frame, not one frame later.
    /// </summary>
    public static void RunTo(Platform.Engine engine, double time)
    {
        while (engine.Clock.Now + Frame <= time) engine.RunFrame(Frame);
        double rest = time - engine.Clock.Now;
        if (rest > 1e-9) engine.RunFrame(rest);
    }
}
