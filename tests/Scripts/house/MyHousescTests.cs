using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class MyHousescTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;
    private static readonly Vector3 HomeAt = new(0, Y, 10);

    private sealed class Porch
    {
        public required MyHousesc Board;
        public required Obj[] Things;
        private int _next;

        public string Shown => Board.questSprite.Sprite?.Name ?? "none";

        /// <summary>The next carryable object appears in the home's volume; the frame it is noticed in is run.</summary>
        public void Deliver(HouseLevel f, int count = 1)
        {
            for (int i = 0; i < count; i++) Things[_next++].Transform.Position = HomeAt + new Vector3(0.3f * i - 0.3f, 0, 0);
            f.Frame();
        }
    }

    /// <summary>
    /// The home's board 10 m ahead of the player with its 3 m trigger volume and its own audio source, and
    /// <paramref name="things"/> carryable objects waiting far off.
    /// </summary>
    private static Porch Home(HouseLevel f, int things = 6)
    {
        var home = new SceneObject("PlayerHome");
        home.Transform.Position = HomeAt;
        SceneParts.Volume(home, new Vector3(3, 3, 3), Vector3.Zero);
        var source = home.Add<AudioSource>();
        var sprite = home.Add<SpriteRenderer>();
        var board = home.Add<MyHousesc>(m =>
        {
            m.houseSource = source;
            m.tickSound = Silence.Clip("tickSound");
            m.questSprite = sprite;
            m.noTick = InventoryRig.Sprite("noTick");
            m.OneTick = InventoryRig.Sprite("OneTick");
            m.TwoTick = InventoryRig.Sprite("TwoTick");
        });
        var objs = new Obj[things];
        for (int i = 0; i < things; i++)
            objs[i] = InventoryRig.Carryable($"thing{i}", new Vector3(30 + i, Y, 30), gravity: false);
        f.Frame();
        f.Sounds();
        return new Porch { Board = board, Things = objs };
    }

    /// <summary>The player stands <paramref name="distance"/> from the home; one frame runs, measuring it.</summary>
    private static void Stand(HouseLevel f, float distance)
    {
        f.PlayerAt(HomeAt - new Vector3(0, 0, distance));
        f.Frame();
    }

    /// <summary>A visit: from 5 or more away to <paramref name="distance"/>, and one object brought in.</summary>
    private static void Visit(HouseLevel f, Porch p, float distance = 3.5f)
    {
        Stand(f, 6);
        Stand(f, distance);
        p.Deliver(f);
    }

    [Theory]
    // The first tick includes its limit.
    [InlineData(2.99f, true)]
    [InlineData(3.0f, true)]
    [InlineData(3.01f, false)]
    public void The_first_tick_comes_once_the_player_is_within_3_of_the_home(float distance, bool ticks)
    {
        using var f = new HouseLevel();
        var p = Home(f);
        Assert.Equal("noTick", p.Shown);
        Assert.Equal(10f, p.Board.Distance, 4);

        Stand(f, distance);
        Assert.Equal(distance, p.Board.Distance, 4);
        Assert.Equal(ticks ? "OneTick" : "noTick", p.Shown);
        Assert.Equal(ticks ? ["tickSound"] : [], f.Sounds());

        // Coming back does not tick again.
        Stand(f, 8);
        Stand(f, 1);
        Assert.Equal(ticks ? [] : ["tickSound"], f.Sounds());
    }

    [Theory]
    // The third delivery, made from this far: counted up to 4 included.
    [InlineData(3.99f, true)]
    [InlineData(4.0f, true)]
    [InlineData(4.01f, false)]
    public void A_delivery_counts_only_with_the_player_within_4_of_the_home(float distance, bool counts)
    {
        using var f = new HouseLevel();
        var p = Home(f);
        Visit(f, p);
        Visit(f, p);
        Assert.Equal("noTick", p.Shown);

        Visit(f, p, distance);
        Assert.Equal(counts ? "TwoTick" : "noTick", p.Shown);
        Assert.Equal(counts ? ["tickSound"] : [], f.Sounds());
        if (counts) return;

        // Not counted and the visit not used up: the next object, brought from nearer without leaving, counts.
        Stand(f, 3.5f);
        p.Deliver(f);
        Assert.Equal("TwoTick", p.Shown);
    }

    [Theory]
    // After a counted delivery the visit ends only at 5 or more away.
    [InlineData(4.99f, false)]
    [InlineData(5.0f, true)]
    [InlineData(5.01f, true)]
    public void A_new_visit_begins_only_once_the_player_has_been_5_away(float away, bool rearmed)
    {
        using var f = new HouseLevel();
        var p = Home(f);
        Visit(f, p);
        Visit(f, p);

        Stand(f, away);
        Stand(f, 3.5f);
        p.Deliver(f);
        Assert.Equal(rearmed ? "TwoTick" : "noTick", p.Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Three_objects_brought_in_one_visit_count_as_one(bool together)
    {
        using var f = new HouseLevel();
        var p = Home(f);
        Stand(f, 3.5f);
        if (together)
        {
            p.Deliver(f, 3);
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                p.Deliver(f);
                Stand(f, 3.2f + 0.3f * i);
            }
        }
        Assert.Equal("noTick", p.Shown);

        Visit(f, p);
        Assert.Equal("noTick", p.Shown);
        Visit(f, p);
        Assert.Equal("TwoTick", p.Shown);
    }

    [Fact]
    public void Neither_the_player_nor_a_body_without_a_carryable_counts_or_uses_up_the_visit()
    {
        using var f = new HouseLevel();
        var p = Home(f);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(-30, Y, 30);
        crate.Add<BoxCollider>(b => b.Size = new Vector3(0.3f));
        crate.Add<RigidBody>(r => r.UseGravity = false);
        Visit(f, p);
        Visit(f, p);
        f.Sounds();

        // The player walks in, and a plain crate lands inside.
        Stand(f, 6);
        Stand(f, 3.5f);
        f.PlayerAt(HomeAt);
        crate.Transform.Position = HomeAt;
        f.Frames(3);
        Assert.Equal("OneTick", p.Shown);
        Assert.Equal(["tickSound"], f.Sounds());

        Stand(f, 3.5f);
        p.Deliver(f);
        Assert.Equal("TwoTick", p.Shown);
    }

    [Fact]
    public void A_delivery_is_judged_by_the_distance_of_the_frame_before()
    {
        using var f = new HouseLevel();
        var p = Home(f);
        Visit(f, p);
        Visit(f, p);
        Stand(f, 6);
        Stand(f, 4.5f);

        // In one frame the player steps in to 3.5 and the object lands: the board still sees 4.5.
        f.PlayerAt(HomeAt - new Vector3(0, 0, 3.5f));
        p.Deliver(f);
        Assert.Equal(3.5f, p.Board.Distance, 4);
        Assert.Equal("noTick", p.Shown);
    }

    [Fact]
    public void The_second_tick_can_come_first_the_last_tick_decides_the_picture_and_the_board_goes_3_s_after_the_second()
    {
        using var f = new HouseLevel();
        var p = Home(f);
        Visit(f, p);
        Visit(f, p);
        Visit(f, p);
        double ticked = f.Now;
        Assert.Equal("TwoTick", p.Shown);
        Assert.Equal(["tickSound"], f.Sounds());

        // Within its last 3 s the board still gives the first tick, and shows it.
        Stand(f, 2);
        Assert.Equal("OneTick", p.Shown);
        Assert.Equal(["tickSound"], f.Sounds());

        f.RunTo(ticked + 3 - HouseLevel.Step);
        Assert.False(p.Board.SceneObject.IsDestroyed);
        f.Frame();
        Assert.True(p.Board.SceneObject.IsDestroyed);

        f.Frames(10);
        Assert.Empty(f.Sounds());
    }
}
