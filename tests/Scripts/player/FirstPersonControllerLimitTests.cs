using System.Numerics;

namespace Stillhouse.Tests;

public partial class FirstPersonControllerTests
{
    // A ray's length is strict, as the engine's queries are: ground exactly 2 m down is out of reach.
    public static LimitTable<bool> GroundProbeRows => new LimitTable<bool>().Below(2f, true, false);

    [Theory]
    [MemberData(nameof(GroundProbeRows))]
    public void The_ground_probe_reaches_ground_closer_than_2_m_below_the_player(string side, float depth, bool grass)
    {
        _ = side;
        using var f = new Fixture();
        f.Floor("Terrain", top: 0.5f);
        f.Controller = Rig(new Vector3(0, 0.5f + depth, 0));
        // A first frame of 1/60 s runs no physics step: the probe casts from where the player was put.
        f.Engine.RunFrame(1.0 / 60);

        Assert.Equal(0.5f + depth, f.Controller.Transform.Position.Y);
        Assert.Equal(grass ? "grass_b" : "scene_b", f.Controller.m_FootstepSounds[1].Name);
    }
}
