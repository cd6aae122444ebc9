using Stillhouse.Platform;

namespace Stillhouse.Tests;

public partial class CatchedCamTests
{
    [Fact]
    public void A_catch_in_the_open_turns_the_neighbour_from_any_heading_to_face_the_camera()
    {
        using var f = new Fixture();
        f.Neighbor.Transform.Rotation = Rotations.Euler(0, 120, 0);
        f.Neighbor.endGame = true;
        f.Neighbor.cathed = true;
        f.Engine.RunFrame(TestEngine.Frame);

        // Placed 1.7 m behind and below the player, it looks back along +z at the camera.
        Assert.Equal(0, f.Neighbor.Transform.Forward.X, 4);
        Assert.Equal(0, f.Neighbor.Transform.Forward.Y, 4);
        Assert.Equal(1, f.Neighbor.Transform.Forward.Z, 4);
    }
}
