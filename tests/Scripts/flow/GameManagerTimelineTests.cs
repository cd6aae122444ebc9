/*
 * Times the delayed steps of the level's start and of a restart after a catch, to the frame. Each
 * row names a step and a time; the test brings about the event that starts the clock, stores a
 * check for the step as a delegate, runs the engine to the time and only then calls the check. The
 * check must be true from the step's delay on and false before it.
 */
using System.Numerics;

namespace Stillhouse.Tests;

public partial class GameManagerTests
{
    public enum Step { AgentOpened, PanelShown, Respawned, ViewBack, GuardCleared, RestartFromCatchAnimation }

    // Each step's time from the frame that set it going: the level's start, a catch, or a catch animation.
    public static TheoryData<Step, string, float, bool> TimelineRows => LimitTable.Of(
        (Step.AgentOpened, Due(0.1f)),
        (Step.PanelShown, Due(1f)),
        (Step.Respawned, Due(2f)),
        (Step.ViewBack, Due(4f)),
        (Step.GuardCleared, Due(6f)),
        (Step.RestartFromCatchAnimation, Due(1f)));

    private static LimitTable<bool> Due(float delay) => new LimitTable<bool>().AtLeast(delay, true, false, ExactFrames.Frame);

    [Theory]
    [MemberData(nameof(TimelineRows))]
    public void Each_step_of_the_start_and_the_restart_comes_in_the_frame_that_reaches_its_time(Step step, string side, float delay, bool done)
    {
        _ = side;
        using var f = new Fixture(start: false);
        ExactFrames.Run(f.Engine, 1);
        Func<bool> happened;
        switch (step)
        {
            case Step.AgentOpened:
                happened = () => f.N1.Agent().Enabled;
                break;
            case Step.RestartFromCatchAnimation:
                f.Place(f.N1, new Vector3(15, 0, 0));
                f.Place(f.N2, new Vector3(0, 0, 40));
                f.N1.CatchAnim();
                happened = () => f.Restarting;
                break;
            default:
                f.Place(f.N1, new Vector3(15, 0, 0));
                f.N1.cathed = true;
                ExactFrames.Run(f.Engine, 1);
                Assert.True(f.Restarting);
                // Off the start point, so that the Respawned check can't pass merely because the
                // player never moved.
                f.Player.Transform.Position = new Vector3(5, 0, 5);
                happened = step switch
                {
                    Step.PanelShown => () => f.Panel.ActiveSelf,
                    Step.Respawned => () => f.Ads.RequestCount == 1 && f.Player.Transform.Position == PlayerStart,
                    Step.ViewBack => () => !f.Panel.ActiveSelf && f.Fader.ActiveSelf,
                    // Once the guard is down, a catch starts the next restart.
                    _ => () =>
                    {
                        // This check changes what it measures: it makes a catch and runs one more
                        // frame, so it may be called only once, after the run.
                        f.N1.cathed = true;
                        ExactFrames.Run(f.Engine, 1);
                        return f.Restarting;
                    },
                };
                break;
        }
        // The clock is read after the switch, so in the catch cases the delay counts from the
        // catch and not from the level's start.
        ExactFrames.RunTo(f.Engine, f.Now + (double)delay);
        Assert.Equal(done, happened());
    }
}
