using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>Runs an engine along game time, for rules that say when something happens.</summary>
internal static class Timeline
{
    /// <summary>Runs frames until the game time has reached the given value.</summary>
    public static void RunTo(this Platform.Engine engine, double time) => engine.RunUntil(time - 1e-6);

    /// <summary>
    /// Checks that <paramref name="read"/> turns from <paramref name="before"/> to <paramref name="after"/> in the
    /// first frame that reaches <paramref name="at"/> seconds of game time: not a frame earlier, not a frame later.
    /// </summary>
    public static void ChangesAt<T>(this Platform.Engine engine, double at, Func<T> read, T before, T after, double frame = TestEngine.Frame)
    {
        while (engine.Clock.Now + frame < at - 1e-9) engine.RunFrame(frame);
        Assert.True(EqualityComparer<T>.Default.Equals(before, read()),
            $"{read()} instead of {before} in the last frame before {at:0.###} s (at {engine.Clock.Now:0.###} s)");
        engine.RunFrame(frame);
        Assert.True(EqualityComparer<T>.Default.Equals(after, read()),
            $"{read()} instead of {after} in the first frame from {at:0.###} s (at {engine.Clock.Now:0.###} s)");
    }
}
