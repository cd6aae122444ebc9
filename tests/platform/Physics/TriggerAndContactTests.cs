/*
 * Checks how physics steps report triggers and contacts to the objects involved. Each test builds
 * a small world in a PhysicsFixture, hangs a PhysicsJournal on the objects it watches, runs a
 * fixed number of steps and then compares what the journals recorded with what was expected.
 * Trigger events are read back as text, "Enter X@n", "Stay X" and "Exit X@n", where X is the other
 * object. Touches appear as "Contact X" lines and as contact records with a point and a normal. A
 * journal has to be in place before the steps it is to record.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class TriggerAndContactTests
{
    /// <summary>Enter once, Stay on every later step inside, Exit once; "@n" is the physics step.</summary>
    private static void AssertEnterStayExit(List<string> journal, string other)
    {
        // Contact lines are dropped first, because a mover that also touches a floor may record
        // them in the same journal, and the checks below go by position in the list.
        var lines = journal.Where(l => !l.StartsWith("Contact", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 3, string.Join(", ", lines));
        Assert.StartsWith($"Enter {other}@", lines[0]);
        Assert.StartsWith($"Exit {other}@", lines[^1]);
        Assert.All(lines[1..^1], l => Assert.Equal($"Stay {other}", l));
        int enter = int.Parse(lines[0].Split('@')[1]);
        int exit = int.Parse(lines[^1].Split('@')[1]);
        // Compares the number of Stay lines with the steps strictly between the two events. Enter
        // at step 10 and Exit at step 14 leave 14 - 10 - 1 = 3 steps, so five lines in all. A
        // skipped or doubled Stay breaks the equality.
        Assert.Equal(exit - enter - 1, lines.Count - 2);
    }

    [Theory]
    [InlineData("walking controller")]
    [InlineData("falling body")]
    public void A_trigger_sees_enter_stay_exit_on_both_sides(string mover)
    {
        using var f = new PhysicsFixture();
        f.Floor(-10);
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneJournal = zone.Add<PhysicsJournal>();
        SceneObject moving;
        if (mover == "walking controller")
        {
            f.Floor();
            var cc = f.Player(new Vector3(-3, 0, 0));
            moving = cc.SceneObject;
            moving.Add<PhysicsJournal>();
            for (int i = 0; i < 100; i++)
            {
                // Each move covers 3 × 0.02 = 0.06 along x, so 100 of them go from x = -3 to x =
                // 3, right through the zone between x = -1 and x = 1. One physics step follows
                // each move, so overlaps are looked at all along the way.
                cc.Move(new Vector3(3 * 0.02f, -0.02f, 0));
                f.Run(1);
            }
        }
        else
        {
            // The ball is named "Player" so that the same expected lines serve both movers.
            moving = f.Ball("Player", new Vector3(0, 4, 0)).SceneObject;
            moving.Add<PhysicsJournal>();
            f.Run(100);
        }

        AssertEnterStayExit(zoneJournal.Lines, "Player");
        AssertEnterStayExit(moving.Get<PhysicsJournal>()!.Lines, "Zone");
        // Both sides must enter at the same step. With the name swapped, "Enter Zone@n" has to
        // equal the zone's own "Enter Player@n", number included.
        Assert.Equal(zoneJournal.Lines[0], moving.Get<PhysicsJournal>()!.Lines[0].Replace("Zone", "Player"));
    }

    [Theory]
    [InlineData("deactivated", 4)]
    [InlineData("collider disabled", 4)]
    [InlineData("destroyed", 5)] // destroys are carried out at the end of the frame
    public void A_collider_that_goes_away_inside_a_trigger_leaves_it_at_the_next_step(string how, int exitStep)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var journal = zone.Add<PhysicsJournal>();
        var ball = f.Ball("Ball", Vector3.Zero);
        // Without gravity the ball rests at the zone's centre, so the change made below is the
        // only thing that can end the overlap.
        ball.UseGravity = false;
        f.Run(3);
        Assert.Equal(["Enter Ball@1", "Stay Ball", "Stay Ball"], journal.Lines);

        switch (how)
        {
            case "deactivated": ball.SceneObject.SetActive(false); break;
            case "destroyed": Platform.Scene.Destroy(ball.SceneObject); break;
            case "collider disabled": ball.SceneObject.Get<SphereCollider>()!.Enabled = false; break;
        }
        // Runs steps 4 and 5. A ball switched off is gone before step 4, while a destroyed one is
        // still inside during step 4 and is missed at step 5.
        f.Run(2);

        Assert.Equal($"Exit Ball@{exitStep}", journal.Lines[^1]);
        // Enter takes step 1 and Stay fills steps 2 to exitStep - 1: two lines for an exit at step
        // 4, three for one at step 5.
        Assert.Equal(exitStep - 2, journal.Lines.Count(l => l == "Stay Ball"));
    }

    [Fact]
    public void Scenery_never_triggers_scenery_and_triggers_do_not_block()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var zone = f.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var journal = zone.Add<PhysicsJournal>();
        f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var shelf = f.Box("Shelf", new Vector3(3, 2, 0), new Vector3(1, 0.1f, 1), trigger: true);
        // The ball starts at x = 3, beyond the zone's edge at x = 2, so it cannot write to the
        // zone's journal. It is right above the shelf, which spans x from 2.5 to 3.5.
        var ball = f.Ball("Ball", new Vector3(3, 3, 0));

        f.Run(60);

        Assert.Empty(journal.Lines);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f); // fell through the trigger shelf onto the floor
        Assert.NotNull(shelf);
    }

    [Theory]
    [InlineData("ball on a box floor", "sphere", "box")]
    [InlineData("crate on a box floor", "box", "box")]
    [InlineData("ball rolling across a mesh", "sphere", "mesh")]
    public void A_touch_raises_one_contact_on_each_side(string what, string shape, string floor)
    {
        using var f = new PhysicsFixture();
        SceneObject ground;
        if (floor == "mesh")
        {
            ground = new SceneObject(f.Engine, "Terrain");
            ground.Add<MeshCollider>(c => c.Mesh = Grid(20, 1f));
        }
        else
        {
            ground = f.Floor();
        }
        var groundJournal = ground.Add<PhysicsJournal>();
        var obj = new SceneObject(f.Engine, "Thing");
        // With cells of size 1 the mesh has edges at whole numbers, so z = 0.3 starts the object
        // inside a row of cells, and its way along x crosses edges between triangles.
        obj.Transform.Position = new Vector3(-3, 1, 0.3f);
        if (shape == "sphere") obj.Add<SphereCollider>(c => c.Radius = 0.25f);
        else obj.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        var body = obj.Add<RigidBody>();
        var journal = obj.Add<PhysicsJournal>();

        f.Run(30);
        // The object has had 30 steps to land and is now pushed along the ground. Since the count
        // below covers both phases, sliding or crossing into another triangle must not raise a
        // second contact.
        body.Velocity = new Vector3(3, 0, 0);
        f.Run(60);

        Assert.True(journal.Contacts.Count == 1, $"{what}: {string.Join(", ", journal.Lines)}");
        Assert.Single(groundJournal.Contacts);
        var contact = journal.Contacts[0];
        Assert.Same(ground.Get<Collider>(), contact.Other);
        Assert.Same(obj.Get<Collider>(), groundJournal.Contacts[0].Other);
        Assert.Equal(0, contact.Point.Y, 1);
        // Each side gets the normal pointing towards itself: up for the object on top, down for
        // the ground.
        Assert.True(contact.Normal.Y > 0.9f, $"{contact.Normal}");
        Assert.True(groundJournal.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void A_body_falling_on_a_controller_raises_contacts_on_both()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var cc = f.Player(Vector3.Zero);
        var playerJournal = cc.SceneObject.Add<PhysicsJournal>();
        var ball = f.Ball("Ball", new Vector3(0, 2.5f, 0));
        var ballJournal = ball.SceneObject.Add<PhysicsJournal>();

        f.Run(30);
        Assert.Contains("Contact Player", ballJournal.Lines);
        Assert.Contains("Contact Ball", playerJournal.Lines);
    }

    /// <summary>A flat n × n grid of quads at y = 0 facing up, centred on the origin.</summary>
    internal static Mesh Grid(int n, float cell)
    {
        // Corners are stored row by row, n + 1 to a row, and shared by neighbouring quads. For n =
        // 20 that gives 21 × 21 = 441 vertices and 400 × 6 = 2400 indices.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float half = n * cell / 2;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                vertices.Add(new Vector3(x * cell - half, 0, z * cell - half));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // The corner indices of one quad: b is next to a along x, c is one row further
                // along z. With n = 20, x = 0 and z = 1 they are a = 21, b = 22, c = 42, d = 43.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // Fronts up: (b - a) × (c - a) points +Y.
                indices.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh("grid", [.. vertices], [.. indices]);
    }
}
