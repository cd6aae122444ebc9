/*
 * Checks the 4 s delay of a cupboard catch at its exact limit, counting whole frames of a fixed
 * length: at exactly 4 s the head is not yet shown, and one frame later it is.
 */
namespace Stillhouse.Tests;

public partial class CatchedCamTests
{
    public static LimitTable<bool> HeadDelayRows => new LimitTable<bool>().Above(4f, true, false, ExactFrames.Frame);

    [Theory]
    [MemberData(nameof(HeadDelayRows))]
    public void A_cupboard_catch_turns_the_view_once_more_than_4_s_have_passed_since_the_camera_opened(
        string side, float seconds, bool shows)
    {
        _ = side;
        using var f = new Fixture();
        f.Neighbor.cathed = true;
        // The frame that opens the camera counts no time; every frame after it does.
        ExactFrames.Run(f.Engine, 1);
        Assert.True(f.Cam.camopen);
        ExactFrames.Run(f.Engine, ExactFrames.Count(seconds));

        Assert.Equal(shows, f.Showing);
        Assert.Equal(shows ? 1 : 0, f.ScareCount);
    }
}
