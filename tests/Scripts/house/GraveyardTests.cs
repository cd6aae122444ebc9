/*
 * Checks that a press on the grave mound removes it only with the shovel in hand, the mound under
 * the ray and the player near enough. The Grave fixture sets up the level, both tools and the
 * mound; each test then picks what to carry, changes one condition, presses, and reads whether the
 * mound is destroyed and which sounds played.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class GraveyardTests
{
    private const float Y = 1.2f;

    /// <summary>The shovel and a bottle on the floor before the player, and the grave mound 6 m ahead at the body's height.</summary>
    private sealed class Grave : IDisposable
    {
        /// <summary>
        /// The tests also dispose F through their own variable, and that runs first, so the level
        /// has to accept being disposed twice.
        /// </summary>
        public void Dispose() => F.Dispose();

        /// <summary>
        /// Initialisers run from top to bottom, so the level has to stay the first of them: the
        /// tools and the mound are placed into it.
        /// </summary>
        public readonly HouseLevel F = new HouseLevel().Puzzles("shovel", "bottle");
        public readonly Obj Shovel = PuzzleParts.Tool(Graveyard.ShovelName, new Vector3(-0.5f, 0.1f, 1.5f), gravity: true);
        public readonly Obj Bottle = PuzzleParts.Tool("Bottle", new Vector3(0.5f, 0.1f, 1.5f), gravity: true, icon: "bottle");
        public readonly SceneObject Mound = PuzzleParts.Part("GraveMound", new Vector3(0, Y, 6), new Vector3(1, 0.6f, 2));
        public readonly Graveyard Digger;

        public Grave()
        {
            Digger = Mound.Add<Graveyard>();
            F.Frames(30);
            F.Sounds();
        }
    }

    [Theory]
    // Much further than the other puzzles: strictly under 10.0 from the player's body.
    [InlineData(9.99f, true)]
    [InlineData(10.0f, false)]
    [InlineData(10.01f, false)]
    public void The_grave_is_dug_away_with_the_shovel_in_hand_from_under_10_m(float distance, bool dug)
    {
        using var g = new Grave();
        using var f = g.F;
        f.Carry(g.Shovel);
        g.Mound.Transform.Position = PuzzleParts.Apart(f.Player.Transform.Position, Vector3.UnitZ, distance);
        // Guards the edge case: if rounding made the distance 9.999999, the strict comparison
        // would not be tested at exactly 10.
        if (distance == 10.0f) Assert.Equal(10.0f, Vector3.Distance(g.Mound.Transform.Position, f.Player.Transform.Position));

        f.PressAt(g.Mound);

        Assert.Equal(dug, g.Mound.IsDestroyed);
        Assert.Equal(dug, g.Digger.IsDestroyed);
        Assert.Equal(dug ? ["diggingSound"] : [], f.Sounds());
        // The shovel is not used up.
        Assert.True(g.Shovel.beingCarried);
    }

    [Theory]
    [InlineData("the bottle in hand")]
    [InlineData("the shovel lying by the grave")]
    [InlineData("the shovel in hand, aimed at the sky")]
    [InlineData("the shovel in hand, no press")]
    public void Without_the_shovel_in_hand_a_press_and_the_grave_in_view_the_grave_stays(string what)
    {
        using var g = new Grave();
        using var f = g.F;
        if (what.StartsWith("the shovel in hand")) f.Carry(g.Shovel);
        if (what == "the bottle in hand") f.Carry(g.Bottle);
        // About 1.1 m from the mound, so nearness of the shovel alone is shown not to count.
        if (what == "the shovel lying by the grave") g.Shovel.Transform.Position = g.Mound.Transform.Position + new Vector3(1, -0.5f, 0);
        f.Frames(30);
        f.Sounds();

        // The mound stays 6 m ahead, within the limit of 10, so distance cannot be what refuses
        // the press.
        f.MissOrPress(g.Mound, what);

        Assert.False(g.Mound.IsDestroyed);
        Assert.Empty(f.Sounds());
    }
}
