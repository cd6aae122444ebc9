using System.Numerics;

namespace Stillhouse.Tests;

/// <summary>Jitter has one log listener for the process; each engine's log gets the lines of its own world.</summary>
public class PhysicsLogTests
{
    /// <summary>
    /// Builds a row of boxes in its own engine and steps it, meeting the other thread at each stage. Every box is
    /// a proxy in Jitter's tree, whose array grows (and says so) past about 500, 1000 and 2000 boxes.
    /// </summary>
    private static string[] PhysicsLines(int boxes, Barrier? together = null)
    {
        together?.SignalAndWait();
        using var f = new PhysicsFixture();
        together?.SignalAndWait();
        f.Ball("Ball", new Vector3(0, 3, 0)); // the first collider makes Jitter's world
        together?.SignalAndWait();
        for (int i = 0; i < boxes; i++) f.Box($"Box{i}", new Vector3(i * 2, 0, 0), Vector3.One);
        together?.SignalAndWait();
        f.Run(10);
        together?.SignalAndWait();
        return f.Engine.Log.Entries().Where(e => e.Text.StartsWith("physics ", StringComparison.Ordinal)).Select(e => e.ToString()).ToArray();
    }

    [Fact]
    public void Engines_on_parallel_threads_each_log_only_what_their_own_world_said()
    {
        // Alone, one after the other: what each world says.
        var few = PhysicsLines(600);
        var many = PhysicsLines(3000);
        Assert.Single(few, l => l.Contains("Creating new world"));
        Assert.Single(many, l => l.Contains("Creating new world"));
        Assert.Single(few, l => l.Contains("Resized array of tree"));
        Assert.Equal(3, many.Count(l => l.Contains("Resized array of tree")));

        // Side by side, stage by stage: the same lines, none crossed over.
        using var together = new Barrier(2);
        string[]? fewThere = null;
        Exception? failed = null;
        var other = new Thread(() =>
        {
            try { fewThere = PhysicsLines(600, together); }
            catch (Exception e) { failed = e; together.RemoveParticipant(); }
        });
        other.Start();
        var manyHere = PhysicsLines(3000, together);
        other.Join();

        Assert.Null(failed);
        Assert.Equal(few, fewThere);
        Assert.Equal(many, manyHere);
    }
}
