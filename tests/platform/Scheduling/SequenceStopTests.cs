/*
 * Checks what becomes of an exception thrown by a sequence's finally block when the sequence is
 * stopped in one of three ways. Scene builds an engine with a Stubborn, whose sequence sits in a
 * long wait, and a Recorder on a second object; Stop then ends the sequence and runs a frame.
 * Outside strict mode the exception must be logged and the frame go on; in strict mode it must
 * surface as a HookException.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>Stopping a sequence runs its finally blocks; what they throw is reported like a hook's exception.</summary>
public sealed class SequenceStopTests
{
    private sealed class Stubborn : Behaviour
    {
        public Sequence? Running;
        public bool StopNextFrame;

        protected override void Start() => Running = StartSequence(Body());

        protected override void Frame()
        {
            // The flag moves the stop into the behaviour's own frame hook, and is cleared first so
            // that it happens once.
            if (!StopNextFrame) return;
            StopNextFrame = false;
            StopSequence(Running);
        }

        private static IEnumerator<Wait> Body()
        {
            try
            {
                // Long enough to keep the iterator suspended inside the try. Disposing an iterator
                // there runs the finally block; one that had not entered the try would skip it.
                yield return Wait.Seconds(100);
            }
            finally
            {
                throw new InvalidOperationException("cleanup broke");
            }
        }
    }

    public enum StopBy
    {
        TheBehaviour,
        Deactivating,
        Destroying,
    }

    private static (Platform.Engine Engine, SceneObject Box, Stubborn Stubborn, List<string> After) Scene(bool strict)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        engine.Strict = strict;
        var box = new SceneObject(engine, "box");
        var stubborn = box.Add<Stubborn>();
        var after = new List<string>();
        new SceneObject(engine, "after").Add<Recorder>(r => r.Journal = after);
        // Lets Start run and the sequence reach its wait. The journal is cleared afterwards, so a
        // "Frame" found later comes from the stopping itself.
        engine.Run(2);
        Assert.True(stubborn.Running!.IsRunning);
        after.Clear();
        return (engine, box, stubborn, after);
    }

    private static void Stop(Platform.Engine engine, SceneObject box, Stubborn stubborn, StopBy by)
    {
        switch (by)
        {
            case StopBy.TheBehaviour:
                stubborn.StopNextFrame = true;
                engine.RunFrame(TestEngine.Frame);
                break;
            case StopBy.Deactivating:
                box.SetActive(false);
                engine.RunFrame(TestEngine.Frame);
                break;
            default:
                engine.Destroy(box);
                engine.RunFrame(TestEngine.Frame);
                break;
        }
    }

    [Theory]
    [InlineData(StopBy.TheBehaviour)]
    [InlineData(StopBy.Deactivating)]
    [InlineData(StopBy.Destroying)]
    public void Outside_strict_mode_it_is_logged_with_object_and_hook_and_the_frame_goes_on(StopBy by)
    {
        var (engine, box, stubborn, after) = Scene(strict: false);
        var reported = new List<string>();
        engine.ExceptionLogged += reported.Add;
        Stop(engine, box, stubborn, by);

        Assert.False(stubborn.Running!.IsRunning);
        // Exactly one entry may mention the exception, and it must begin with the text that
        // ExceptionLogged handed out.
        var line = Assert.Single(engine.Log.Entries(), e => e.Text.Contains("cleanup broke"));
        Assert.StartsWith($"box/Stubborn.{Sequence.StopHook}: InvalidOperationException: cleanup broke", line.Text);
        Assert.StartsWith(Assert.Single(reported), line.Text);
        // The behaviours after it still had their frame.
        Assert.Contains("Frame", after);
    }

    [Theory]
    [InlineData(StopBy.TheBehaviour)]
    [InlineData(StopBy.Deactivating)]
    [InlineData(StopBy.Destroying)]
    public void Strict_it_fails_naming_object_and_hook(StopBy by)
    {
        var (engine, box, stubborn, _) = Scene(strict: true);
        // All of Stop is wrapped, so the exception may come from the stopping call or from the
        // frame after it.
        var ex = Assert.Throws<HookException>(() => Stop(engine, box, stubborn, by));
        Assert.Contains($"box/Stubborn.{Sequence.StopHook}", ex.Message);
        Assert.Equal("cleanup broke", ex.InnerException!.Message);
        Assert.False(stubborn.Running!.IsRunning);
    }
}
