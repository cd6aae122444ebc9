/*
 * Builds the neighbour's figure, fires one animator trigger and measures where the head and hands
 * are a set time later. Because every other behaviour on the figure's object is off and it stands
 * at the origin facing +z, world positions can be read directly as height and reach. Parts are
 * looked up by name in the transform tree.
 */
using System.Numerics;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class NeighbourFigureTests
{
    /// <summary>A neighbour standing at the origin facing +z, its behaviours off: only the animator moves it.</summary>
    private static (Platform.Engine Engine, SceneObject Figure) Standing()
    {
        var engine = TestEngine.Create();
        var player = new SceneObject(engine, "Player");
        var home = new SceneObject(engine, "Home");
        var figure = NeighbourFigure.Build(engine, "Neighbor", "NeighborHead", Vector3.Zero, 0, player, home, [home.Transform]);
        foreach (var b in figure.Behaviours)
            if (b is not Animator) b.Enabled = false;
        engine.Run(2);
        return (engine, figure);
    }

    /// <summary>
    /// A name that is not in the tree fails here, so renaming a part of the figure breaks these
    /// tests.
    /// </summary>
    private static Vector3 Part(SceneObject figure, string name) => Find(figure.Transform, name)!.Position;

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match,
    /// so a duplicated name yields the earlier one in child order.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    [Theory]
    // trigger, seconds in → where the head and the hands get to (metres; ahead is +z)
    [InlineData("catch2", 1.3, "hands near the floor, well ahead")]
    [InlineData("catch", 0.6, "hands ahead at chest height")]
    [InlineData("hit", 0.12, "head thrown back")]
    [InlineData("hitfall", 1.5, "lying: head on the floor behind the feet")]
    public void Each_one_shot_puts_the_figure_where_its_moment_needs_it(string trigger, double seconds, string what)
    {
        var (engine, figure) = Standing();
        var headBefore = Part(figure, "NeighborHead");
        var anim = figure.Get<Animator>()!;
        anim.SetTrigger(trigger);
        // The time counts from the trigger, since the clock has already moved on while the figure
        // settled.
        engine.RunUntil(engine.Clock.Now + seconds);
        var head = Part(figure, "NeighborHead");
        var hand = (Part(figure, "HandL") + Part(figure, "HandR")) * 0.5f;
        // Only the hit is compared with the pose before it; the others use fixed heights and
        // distances. The last arm takes any other trigger, so a new row needs its own arm or it is
        // checked as lying down.
        bool holds = trigger switch
        {
            "catch2" => hand.Y < 0.45f && hand.Z > 1.0f,
            "catch" => hand.Y is > 1.0f and < 1.8f && hand.Z > 0.7f,
            "hit" => head.Z < headBefore.Z - 0.25f,
            _ => head.Y < 0.5f && head.Z < -1.8f,
        };
        Assert.True(holds, $"{trigger} at {seconds} s: expected {what}; head {head}, hands {hand}");
    }
}
