/*
 * Drives carryable objects through a scripted engine and checks how they are picked up, kept in
 * four slots, charged and thrown. The fixture sets up a player whose FpsRaycast holds the slots
 * and whose camera carries the anchor for the object in hand. Scripted input takes effect when a
 * frame runs, so the helpers press or release first and then run that frame. The last test does
 * without the fixture, because it needs a scene where the player's parts are missing.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class ObjTests
{
    private const float F = (float)TestEngine.Frame;

    private sealed class Fixture : EngineFixture
    {
        public readonly ScriptedInput Input = new();
        public readonly FpsRaycast Ray;
        public readonly SceneObject Player;
        public readonly Transform Eye;
        public readonly Transform Anchor;

        public Fixture()
        {
            Engine.Input = Input;
            Ray = InventoryRig.Player(Vector3.Zero, "box", "bottle", "key");
            Player = Ray.SceneObject;
            Eye = Ray.fpsCam.Transform;
            Anchor = Eye.Find("placeHolder")!;
        }

        public void Frame() => Engine.RunFrame(TestEngine.Frame);

        public void Frames(int n) => Engine.Run(n);

        /// <summary>Looks at the object and presses "Interact" in the next frame.</summary>
        public void PickUp(Obj obj)
        {
            Ray.Aim(obj.Transform.Position);
            Input.Press("Interact");
            Frame();
        }

        /// <summary>A floating box straight ahead of the view, within reach.</summary>
        public Obj Box(string name, string icon = "box", float force = 10f, float ahead = 2f) =>
            InventoryRig.Carryable(name, new Vector3(0, 0.7f, ahead), icon, force, gravity: false);

        /// <summary>Lets go of "Throw" in the next frame, holding it for a frame first if it is not held.</summary>
        public void Throw()
        {
            // The throw comes on the release, so the button has to be down first. The frame held
            // here can add about 8.3 to the charge (500 / 60); a button already held skips it, and
            // the charge stays as the test built it up.
            if (!Engine.Controls.IsHeld("Throw"))
            {
                Input.Hold("Throw");
                Frame();
            }
            Input.Release("Throw");
            Frame();
        }
    }

    /// <summary>
    /// The crate stands on the z axis level with the player's origin, so its distance is exact in
    /// single precision: 3.5 is picked up, 3.5001 is not.
    /// </summary>
    [Theory]
    [InlineData(3.5f, true)] // the reach includes its limit
    [InlineData(3.5001f, false)]
    public void The_pick_up_reaches_3_5_m_from_the_player_and_no_further(float distance, bool picked)
    {
        using var f = new Fixture();
        var box = InventoryRig.Carryable("Crate", new Vector3(0, 0, distance), gravity: false);
        f.Frame();
        Assert.Equal(distance, Vector3.Distance(box.Transform.Position, f.Player.Transform.Position));

        f.PickUp(box);

        // The ray meets the crate in both rows, so a refusal comes from the distance and not from
        // a missed aim.
        Assert.Same(box.SceneObject, f.Ray.hit.SceneObject);
        Assert.Equal(picked, box.beingCarried);
        Assert.Equal(picked, box.IsTake);
        Assert.Equal(picked ? 1 : 0, f.Ray.InventoryCount);
    }

    [Fact]
    public void A_first_pick_up_hangs_the_object_at_the_anchor_takes_slot_1_and_shows_its_icon()
    {
        using var f = new Fixture();
        var bottle = f.Box("Bottle", icon: "bottle");
        var body = bottle.Get<RigidBody>()!;
        f.Frame();
        Assert.Equal("", bottle.movingObj);
        Assert.Same(f.Player, bottle.player);
        Assert.Same(f.Eye.SceneObject, bottle.playerCam);

        f.PickUp(bottle);

        Assert.True(bottle.beingCarried);
        Assert.True(bottle.IsTake);
        Assert.True(body.IsKinematic);
        Assert.Same(f.Eye, bottle.Transform.Parent);
        // The object is parented to the eye and not to the anchor, so the two places are compared
        // in world space.
        Assert.True(Vector3.Distance(f.Anchor.Position, bottle.Transform.Position) < 1e-5f);
        Assert.Equal(1, f.Ray.InventoryCount);
        Assert.Same(bottle.SceneObject, f.Ray.item1);
        Assert.Equal("bottle", f.Ray.SlotImage(1).Sprite!.Name);
        Assert.Equal("Bottle", bottle.movingObj);

        // It turns with the camera from now on.
        f.Eye.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Frame();
        Assert.True(Vector3.Distance(f.Anchor.Position, bottle.Transform.Position) < 1e-5f);
    }

    /// <summary>
    /// The five boxes share one spot, so they start inactive and are switched on one at a time, and
    /// no two waiting boxes overlap. Pick-up i goes to slot i + 1 and switches off the i boxes
    /// before it.
    /// </summary>
    [Fact]
    public void Each_pick_up_takes_the_first_free_slot_and_puts_the_rest_away_until_all_four_are_full()
    {
        using var f = new Fixture();
        var boxes = new[] { "A", "B", "C", "D", "E" }.Select(n => f.Box(n, ahead: 2.5f)).ToArray();
        foreach (var b in boxes) b.SceneObject.SetActive(false);
        f.Frame();

        for (int i = 0; i < 4; i++)
        {
            boxes[i].SceneObject.SetActive(true);
            f.PickUp(boxes[i]);
            Assert.Equal(i + 1, f.Ray.InventoryCount);
            Assert.Same(boxes[i].SceneObject, f.Ray.Item(i + 1));
            for (int j = 0; j < i; j++) Assert.False(boxes[j].SceneObject.ActiveSelf);
            Assert.True(boxes[i].SceneObject.ActiveSelf);
        }
        f.Frame();
        Assert.True(f.Ray.fullInventory);

        boxes[4].SceneObject.SetActive(true);
        f.PickUp(boxes[4]);
        Assert.False(boxes[4].beingCarried);
        Assert.Equal(4, f.Ray.InventoryCount);

        // A gap is filled first: slot 2 thrown away, the next pick-up goes there.
        f.Ray.ITEM2BTN();
        // Slot 2 empties while 1, 3 and 4 stay filled, and the current slot falls back to 1. The
        // fifth box, refused above and still lying there, then has exactly one place to go.
        f.Throw();
        Assert.Null(f.Ray.item2);
        Assert.Equal(1, f.Ray.InventoryCount);
        f.Frame();
        f.PickUp(boxes[4]);
        Assert.Same(boxes[4].SceneObject, f.Ray.item2);
        Assert.Equal(2, f.Ray.InventoryCount);
    }

    /// <summary>
    /// At 60 frames a second each held frame adds 500 / 60, about 8.33. From 0, 60 frames give 500,
    /// and 210 frames would give 1750 without a limit, so the charge has stopped by then. The last
    /// step may overshoot 1400 by one frame's worth at most, which puts the upper bound near
    /// 1408.3.
    /// </summary>
    [Fact]
    public void Holding_throw_charges_500_a_second_and_stops_within_a_frame_past_1400()
    {
        using var f = new Fixture();
        var box = f.Box("Crate", force: 0);
        f.Frame();
        f.PickUp(box);

        f.Input.Hold("Throw");
        f.Frames(60);
        Assert.Equal(500f, box.throwForce, 0.01f);
        f.Frames(150);
        Assert.InRange(box.throwForce, 1400f, 1400f + 500f * F);
        float stopped = box.throwForce;
        f.Frames(30);
        Assert.Equal(stopped, box.throwForce);
    }

    /// <summary>
    /// Ninety held frames charge 750 from 0. Over one physics step of 0.02 s on 1 kg that gives 750
    /// * 0.02 = 15 m/s along the view. The box has no gravity, so nothing but the throw shows in
    /// its velocity.
    /// </summary>
    [Fact]
    public void A_throw_sends_the_object_along_the_view_by_its_force_over_one_physics_step_and_the_next_carry_starts_from_0()
    {
        using var f = new Fixture();
        var box = f.Box("Crate", force: 0);
        var body = box.Get<RigidBody>()!;
        f.Frame();
        f.PickUp(box);
        f.Input.Hold("Throw");
        f.Frames(90);
        float charged = box.throwForce;
        // The view turns after the charging and off every axis, so the throw has to use the
        // direction held at the release.
        f.Ray.Aim(new Vector3(5, 3, 4));
        var forward = f.Eye.Forward;

        f.Throw();

        Assert.False(box.beingCarried);
        Assert.False(box.IsTake);
        Assert.False(body.IsKinematic);
        Assert.Null(box.Transform.Parent);
        Assert.True(box.throwded);
        Assert.Equal(charged, box.throwForceSAVED);
        Assert.Equal(0f, box.throwForce);
        Assert.Null(f.Ray.item1);
        Assert.Equal("empty", f.Ray.SlotImage(1).Sprite!.Name);
        Assert.Equal(0, f.Ray.InventoryCount);
        // Force for one step of 0.02 s on 1 kg.
        var expected = forward * charged * 0.02f;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"{body.Velocity} is not {expected}");
        f.Frame();
        Assert.Equal("", box.movingObj);
    }

    [Fact]
    public void A_throw_from_slot_2_shows_slot_1s_object_0_3_s_later_and_one_from_slot_1_leaves_the_hands_empty()
    {
        using var f = new Fixture();
        var first = f.Box("First");
        var second = f.Box("Second", ahead: 2.6f);
        second.SceneObject.SetActive(false);
        f.Frame();
        f.PickUp(first);
        second.SceneObject.SetActive(true);
        f.PickUp(second);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(2, f.Ray.InventoryCount);

        f.Throw();
        // The throw happened in the frame just run, so the 0.3 s count from here. A frame before
        // that time the first object is still hidden; two frames later it must be out, which
        // leaves a frame of slack for rounding.
        double thrown = f.Engine.Clock.Now;
        Assert.Null(f.Ray.item2);
        Assert.Equal(1, f.Ray.InventoryCount);
        f.Engine.RunUntil(thrown + 0.3 - F);
        Assert.False(first.SceneObject.ActiveSelf);
        f.Frames(2);
        Assert.True(first.SceneObject.ActiveSelf);

        // Slot 2 filled again, slot 1 thrown: nothing is in hand until a slot is chosen.
        second.Transform.Position = new Vector3(0, 0.7f, 2.6f);
        // The throw left it moving, and without gravity it would drift away from the point aimed
        // at.
        second.Get<RigidBody>()!.Velocity = Vector3.Zero;
        f.Frame();
        f.PickUp(second);
        Assert.Same(second.SceneObject, f.Ray.item2);
        f.Ray.ITEM1BTN();
        f.Throw();
        Assert.Equal(0, f.Ray.InventoryCount);
        f.Engine.RunUntil(f.Engine.Clock.Now + 1);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Same(second.SceneObject, f.Ray.item2);
    }

    /// <summary>
    /// The hold starts a frame before the pick-up, while nothing is carried, so it adds no charge.
    /// The release falls in the same frame as the press, so the pick-up has to be handled before
    /// the release for the object to be thrown, with the 10 it was given.
    /// </summary>
    [Fact]
    public void Releasing_throw_in_the_frame_of_the_pick_up_throws_at_once_with_the_scenes_force()
    {
        using var f = new Fixture();
        var box = f.Box("Crate", force: 10);
        f.Input.Hold("Throw");
        f.Frame();
        f.Ray.Aim(box.Transform.Position);
        f.Input.Press("Interact");
        f.Input.Release("Throw");
        f.Frame();

        Assert.True(box.throwded);
        Assert.Equal(10f, box.throwForceSAVED);
        Assert.False(box.beingCarried);
        Assert.Null(f.Ray.item1);
    }

    /// <summary>
    /// OBJREMOVED is called directly and no frame runs afterwards, so the letting go must be
    /// complete when the call returns. The saved force is the uncharged 40.
    /// </summary>
    [Fact]
    public void OBJREMOVED_lets_go_as_a_throw_does()
    {
        using var f = new Fixture();
        var battery = f.Box("Battery", force: 40);
        f.Frame();
        f.PickUp(battery);

        battery.OBJREMOVED();

        Assert.False(battery.beingCarried);
        Assert.Null(battery.Transform.Parent);
        Assert.True(battery.throwded);
        Assert.Equal(40f, battery.throwForceSAVED);
        Assert.Null(f.Ray.item1);
        Assert.Equal(0, f.Ray.InventoryCount);
    }

    [Fact]
    public void While_the_player_hides_under_a_bed_no_carryable_object_picks_up_charges_or_throws()
    {
        using var f = new Fixture();
        var carried = f.Box("Carried", force: 0);
        var lying = f.Box("Lying", ahead: 3f);
        lying.SceneObject.SetActive(false);
        var bed = SceneParts.Bed(f.Player, f.Player.Transform);
        f.Frame();
        f.PickUp(carried);
        lying.SceneObject.SetActive(true);
        f.Frame();
        bed.hide = true;

        f.PickUp(lying);
        Assert.False(lying.beingCarried);
        f.Input.Hold("Throw");
        f.Frames(30);
        Assert.Equal(0f, carried.throwForce);
        f.Throw();
        Assert.True(carried.beingCarried);
        Assert.False(carried.throwded);

        // Out again, the carried one charges.
        bed.hide = false;
        f.Input.Hold("Throw");
        f.Frames(30);
        // Thirty frames are 0.5 s, and 500 * 0.5 = 250 counted from 0, so the time in hiding
        // charged nothing.
        Assert.Equal(250f, carried.throwForce, 0.01f);
    }

    /// <summary>
    /// The twin stands aside from the line of view but about 1.9 m from the player, within the 3.5
    /// m reach. The shared name lets a press aimed at one take the other too. The second to be
    /// stored puts the first away.
    /// </summary>
    [Fact]
    public void One_interact_picks_up_two_objects_of_the_same_name_and_the_second_takes_the_next_slot()
    {
        using var f = new Fixture();
        var near = f.Box("Can", ahead: 2f);
        var twin = InventoryRig.Carryable("Can", new Vector3(1.5f, 0.7f, 1f), gravity: false);
        f.Frame();

        f.PickUp(near);

        Assert.True(near.beingCarried && twin.beingCarried);
        Assert.Same(near.SceneObject, f.Ray.item1);
        Assert.Same(twin.SceneObject, f.Ray.item2);
        Assert.False(near.SceneObject.ActiveSelf);
        Assert.True(twin.SceneObject.ActiveSelf);
        Assert.Equal(2, f.Ray.InventoryCount);
    }

    /// <summary>
    /// The view rests on the plank in hand while the other lies to the side, about 2.6 m away and
    /// within reach. The press takes the other by its name, yet IsTake stays false and slot 2
    /// empty, while InventoryCount still moves on to 2.
    /// </summary>
    [Fact]
    public void Aimed_at_a_carried_object_of_its_name_a_pick_up_is_carried_but_takes_no_slot()
    {
        using var f = new Fixture();
        // Big enough to cover the view's centre from the carry anchor.
        var held = InventoryRig.Carryable("Plank", new Vector3(0, 0.7f, 2f), size: 1.2f, gravity: false);
        var other = InventoryRig.Carryable("Plank", new Vector3(2.5f, 0.7f, 0), gravity: false);
        other.SceneObject.SetActive(false);
        f.Frame();
        f.PickUp(held);
        f.Eye.LocalRotation = Quaternion.Identity;
        other.SceneObject.SetActive(true);
        f.Frame();
        Assert.True(f.Ray.croosSelected);

        // Pressed by hand, since PickUp would turn the view to the other plank.
        f.Input.Press("Interact");
        f.Frame();

        Assert.True(other.beingCarried);
        Assert.False(other.IsTake);
        Assert.Same(held.SceneObject, f.Ray.item1);
        Assert.Null(f.Ray.item2);
        Assert.Equal(2, f.Ray.InventoryCount);
    }

    [Fact]
    public void An_icon_name_without_a_sprite_leaves_the_slot_image_as_the_last_icon_found_or_none()
    {
        using var f = new Fixture();
        var odd = f.Box("Odd", icon: "nothing like it");
        f.Frame();
        f.PickUp(odd);
        Assert.Same(odd.SceneObject, f.Ray.item1);
        Assert.Null(odd.NowIcon);
        Assert.Null(f.Ray.SlotImage(1).Sprite);
    }

    /// <summary>
    /// The engine holds no player rig and the object nothing but its Obj, so each need is reported.
    /// The list is compared whole, so the order of the faults counts as well as their wording.
    /// </summary>
    [Fact]
    public void A_carryable_object_without_its_parts_is_a_scene_fault_naming_each()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        new SceneObject("Loose").Add<Obj>();
        Assert.Equal(
        [
            "\"Loose\"/Obj.iconName: none",
            "\"Loose\"/Obj: needs a RigidBody on its object: none",
            "\"Loose\"/Obj: needs a Collider on its object: none",
            "\"Loose\"/Obj: needs an object named \"Player\": none",
            "\"Loose\"/Obj: needs an object named \"Main Camera\": none",
            "\"Loose\"/Obj: needs an object named \"placeHolder\": none",
            "\"Loose\"/Obj: needs a FpsRaycast in the scene: none",
        ], SceneParts.Lint(engine));
    }
}
