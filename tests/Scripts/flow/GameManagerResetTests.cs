/*
 * Adds two cases to the game manager tests, using their fixture and frame length F: the fade
 * object at the start, and the second idle trigger of the restart.
 */
using System.Numerics;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class GameManagerTests
{
    [Fact]
    public void The_start_shows_the_fade_object_even_if_the_scene_left_it_off()
    {
        using var f = new Fixture(start: false);
        f.Fader.SetActive(false);
        f.Frame();
        Assert.True(f.Fader.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void At_4_s_into_the_restart_both_neighbours_are_sent_to_idle_again_whichever_is_nearer(int nearerAt4s)
    {
        using var f = new Fixture();
        f.N1.cathed = true;
        f.Frame();
        double t0 = f.Now;
        Assert.True(f.Restarting);

        f.Engine.RunTo(t0 + 2 + F);
        // The animators took the 2 s idle; by 4 s either neighbour may have walked nearer.
        f.N1.Anim().ResetTrigger("idle");
        f.N2.Anim().ResetTrigger("idle");
        var nearer = nearerAt4s == 1 ? f.N1 : f.N2;
        f.Place(nearer, new Vector3(1, 0, 1));
        f.Engine.RunTo(t0 + 4 - F);
        Assert.False(f.N1.Anim().IsTriggerSet("idle") || f.N2.Anim().IsTriggerSet("idle"));
        f.Frame();
        Assert.Same(nearer, f.Manager.neighborScript);
        Assert.True(f.N1.Anim().IsTriggerSet("idle"));
        Assert.True(f.N2.Anim().IsTriggerSet("idle"));
    }
}
