using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A long tool carried before the camera (the shovel, 1.26 m) reaches back into the player's capsule: every turn of
/// the view pushed the player out of it, backwards, and every step forward ran into it, so a player with the shovel
/// in hand walked off sideways and away from where they looked. What hangs below the controller's object is not
/// in its way; anything else still is.
/// </summary>
public class CarriedToolInTheWayTests
{
    [Theory]
    // The tool hangs below the controller, or is a plain body standing where the tool would be.
    [InlineData(true)]
    [InlineData(false)]
    public void A_controller_walks_straight_through_what_it_carries_but_not_through_what_stands_there(bool carried)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var player = f.Player(Vector3.Zero);
        var tool = new SceneObject(f.Engine, "shovel", carried ? player.SceneObject : null);
        // Across the capsule and out ahead of it at chest height, like a kinematic tool at the carry anchor.
        tool.Transform.Position = new Vector3(0.1f, 1.2f, 0.45f);
        tool.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
        tool.Add<BoxCollider>(c => c.Size = new Vector3(1.26f, 0.05f, 0.22f));
        tool.Add<RigidBody>(b => b.IsKinematic = true);
        f.Run(2);

        // One metre a second for two seconds, turning a little every step as a look would.
        for (int i = 0; i < 100; i++)
        {
            player.Move(new Vector3(0, -0.02f, 0.02f));
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.001f * (i % 2));
            f.Run(1);
        }

        var at = player.Transform.Position;
        if (carried)
        {
            Assert.True(MathF.Abs(at.X) < 0.05f, $"the controller drifted sideways to {at}");
            Assert.True(at.Z > 1.9f, $"the controller only got to {at}");
        }
        else
        {
            // It goes round the body or stops at it, never straight through.
            Assert.False(MathF.Abs(at.X) < 0.05f && at.Z > 1.9f, $"the controller walked straight through a standing body to {at}");
        }
    }
}
