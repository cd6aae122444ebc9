/*
 * Drives an FpsRaycast through a test engine and checks its four inventory slots, its crosshair
 * and its delayed showing of an object. Fixture builds the engine, the scripted input and the
 * player rig, and turns slot numbers into the matching buttons, markers and objects. The first
 * frame empties the slots, so a test that needs filled slots runs a frame before calling Fill.
 * After that a test presses a button method or a key, aims the ray or destroys an object, runs the
 * frames the effect needs, and reads the public fields back.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class FpsRaycastTests
{
    private sealed class Fixture
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine already exists when
        /// the body gives it the input and builds the player.
        /// </summary>
        public readonly Platform.Engine Engine = TestEngine.Create();
        public readonly ScriptedInput Input = new();
        public readonly FpsRaycast Ray;
        public readonly SceneObject Player;
        /// <summary>
        /// Five long so that slot numbers 1 to 4 index it directly; entry 0 stays null. A slot's
        /// entry is null until Fill reaches it.
        /// </summary>
        public readonly SceneObject[] Things = new SceneObject[5];

        public Fixture()
        {
            Engine.Input = Input;
            Ray = InventoryRig.Player(Vector3.Zero);
            Player = Ray.SceneObject;
        }

        public void Frame() => Engine.RunFrame(TestEngine.Frame);

        public void Frames(int n) => Engine.Run(n);

        /// <summary>Puts an object into each of the given slots, hung below the camera as a carried one is.</summary>
        public void Fill(params int[] slots)
        {
            foreach (int k in slots)
            {
                // The parent matters: a rig of just three objects has its slots emptied each
                // frame, and a child of the camera raises that count. Slots filled here therefore
                // survive the frames that follow.
                Things[k] = new SceneObject($"thing {k}", Ray.fpsCam.SceneObject);
                Ray.SetItem(k, Things[k]);
            }
        }

        public void Show(params int[] slots)
        {
            // Sets each filled slot on or off, so slots not listed are hidden, and a call without
            // arguments hides them all. Empty slots are skipped.
            for (int k = 1; k <= 4; k++)
                if (Things[k] is { } thing) thing.SetActive(slots.Contains(k));
        }

        /// <summary>
        /// Slots without an object fail the pattern and drop out. The result is in rising order, so
        /// tests can compare it with a plain list.
        /// </summary>
        public int[] Shown => [.. Enumerable.Range(1, 4).Where(k => Things[k] is { ActiveSelf: true })];

        public void Select(int k)
        {
            switch (k)
            {
                case 1: Ray.ITEM1BTN(); break;
                case 2: Ray.ITEM2BTN(); break;
                case 3: Ray.ITEM3BTN(); break;
                default: Ray.ITEM4BTN(); break;
            }
        }

        public SceneObject Marker(int k) => k switch
        {
            1 => Ray.item1Selected,
            2 => Ray.item2Selected,
            3 => Ray.item3Selected,
            _ => Ray.item4Selected,
        };

        public int[] Markers => [.. Enumerable.Range(1, 4).Where(k => Marker(k).ActiveSelf)];
    }

    /// <summary>
    /// Splitting an empty string gives one empty piece, which int.Parse would reject, hence the
    /// separate case. "1,3" becomes [1, 3].
    /// </summary>
    private static int[] Slots(string list) => list.Length == 0 ? [] : [.. list.Split(',').Select(int.Parse)];

    [Fact]
    public void The_start_empties_the_slots_hides_the_markers_and_clears_every_flag_but_the_bed_one()
    {
        var f = new Fixture();
        f.Fill(1, 3);
        // Each value is set to something other than what the start should leave, before the first
        // frame runs; otherwise a start that did nothing would pass on the defaults.
        f.Ray.playerInside = true;
        f.Ray.playerBedHide = true;
        f.Ray.fullInventory = true;
        f.Ray.croosSelected = true;
        f.Ray.InventoryCount = 3;
        var stale = InventoryRig.Sprite("stale");
        f.Ray.Item1Btn.Get<Image>()!.Sprite = stale;
        f.Frame();

        Assert.False(f.Ray.playerInside);
        Assert.True(f.Ray.playerBedHide);
        Assert.False(f.Ray.fullInventory);
        Assert.False(f.Ray.croosSelected);
        Assert.Equal(0, f.Ray.InventoryCount);
        for (int k = 1; k <= 4; k++)
        {
            Assert.Null(f.Ray.Item(k));
            Assert.Same(f.Ray.emptyIcon, f.Ray.SlotImage(k).Sprite);
            Assert.False(f.Ray.SlotButton(k).Interactable);
        }
        Assert.Empty(f.Markers);
    }

    [Fact]
    public void The_crosshair_shows_big_over_a_carryable_at_any_distance_selected_over_a_carried_one_and_keeps_its_sprite_over_the_sky()
    {
        var f = new Fixture();
        // Without gravity the crate stays where the ray is aimed through all the frames below.
        var far = InventoryRig.Carryable("Crate", new Vector3(0, 0.7f, 25), gravity: false);
        var wall = NavFixtures.Box("Wall", new Vector3(8, 0.7f, 0), new Vector3(0.2f, 4, 4));

        // Nothing hit yet: the crosshair keeps what it had, the record holds nothing.
        f.Ray.Aim(new Vector3(0, 100, 1));
        f.Frames(2);
        Assert.Null(f.Ray.hit.Collider);
        Assert.Null(f.Ray.crosshair.Sprite);

        f.Ray.Aim(far.Transform.Position);
        f.Frame();
        Assert.Same(far.SceneObject, f.Ray.hit.SceneObject);
        Assert.Same(f.Ray.crossBig, f.Ray.crosshair.Sprite);
        Assert.False(f.Ray.croosSelected);

        // Only the flag on the object changes, with the aim left alone, so the change of sprite
        // can come from nothing else.
        far.beingCarried = true;
        f.Frame();
        Assert.Same(f.Ray.crosSelected, f.Ray.crosshair.Sprite);
        Assert.True(f.Ray.croosSelected);

        // The sky: the record is cleared, the sprite and the flag stay.
        f.Ray.Aim(new Vector3(0, 100, 1));
        f.Frame();
        Assert.Null(f.Ray.hit.Collider);
        Assert.Same(f.Ray.crosSelected, f.Ray.crosshair.Sprite);
        Assert.True(f.Ray.croosSelected);

        f.Ray.Aim(new Vector3(8, 0.7f, 0));
        f.Frame();
        Assert.Same(wall, f.Ray.hit.SceneObject);
        Assert.Same(f.Ray.crossLittle, f.Ray.crosshair.Sprite);
        Assert.False(f.Ray.croosSelected);
    }

    [Theory]
    // The camera sits 0.715 m above the player's origin; the reach is measured from the origin.
    [InlineData("Door", 3.40f, "crossBig")]   // 3.47 m from the player
    [InlineData("Door", 3.45f, "crossLittle")] // 3.52 m from the player, though nearer than 3.5 to the camera
    [InlineData("Door", 1.00f, "crossBig")]
    [InlineData("Untagged", 1.00f, "crossLittle")]
    public void A_door_shows_the_big_cross_only_below_3_5_m_from_the_player(string tag, float ahead, string sprite)
    {
        var f = new Fixture();
        var eye = f.Ray.fpsCam.Transform.Position;
        // The leaf is 0.1 deep and centred 0.05 past the given distance, so its near face, where
        // the level ray lands, is exactly that far ahead. For 3.40 the reach is √(3.40² + 0.715²)
        // ≈ 3.47.
        var door = NavFixtures.Box("Door leaf", new Vector3(0, eye.Y, ahead + 0.05f), new Vector3(2, 3, 0.1f));
        door.Tag = tag;
        f.Ray.Aim(eye + Vector3.UnitZ);
        f.Frame();

        Assert.Same(door, f.Ray.hit.SceneObject);
        Assert.Equal(sprite, f.Ray.crosshair.Sprite!.Name);
    }

    /// <summary>
    /// Two rows show the early stop. With "2,3,4" filled, slot 2 first looks at slot 1, finds it
    /// empty and leaves 3 and 4 shown, giving "2,3,4". With "1,2,4" filled, slot 4 hides 1 and 2
    /// before it meets the empty 3, leaving "4".
    /// </summary>
    [Theory]
    // Slot 1 hides 2, 3, 4; the others hide 1, then the remaining two. An empty first slot of that order stops it.
    [InlineData("1,3", "3", 1, "1,3")]
    [InlineData("1,2,3", "3", 1, "1")]
    [InlineData("1,2,3,4", "1,2,3,4", 3, "3")]
    [InlineData("2,3,4", "3,4", 2, "2,3,4")]
    [InlineData("1,2,4", "2,4", 4, "4")]
    [InlineData("1,2,3,4", "2", 1, "1")]
    public void Selecting_a_slot_shows_its_object_and_hides_the_others_in_the_order_of_that_slot(string filled, string before, int slot, string after)
    {
        var f = new Fixture();
        f.Frame();
        f.Fill(Slots(filled));
        f.Show(Slots(before));

        // No frame runs after the selection, so the asserts see what the button method does by
        // itself.
        f.Select(slot);

        Assert.Equal(Slots(after), f.Shown);
        Assert.Equal([slot], f.Markers);
        Assert.Equal(slot, f.Ray.InventoryCount);
    }

    [Fact]
    public void Selecting_an_empty_slot_moves_the_current_slot_and_clears_every_marker_and_shows_nothing()
    {
        var f = new Fixture();
        f.Frame();
        f.Fill(1, 3, 4);
        f.Show(1, 3);
        f.Ray.ITEM1BTN();

        // Calls the method directly, because a click on the button of an empty slot is refused.
        // Object 3 is still shown at this point: selecting slot 1 stopped at the empty slot 2.
        f.Ray.ITEM2BTN();

        Assert.Equal(2, f.Ray.InventoryCount);
        Assert.Empty(f.Markers);
        Assert.False(f.Ray.Item2Btn.Interactable);
        Assert.Equal([1, 3], f.Shown);
    }

    [Fact]
    public void A_held_key_selects_its_slot_every_frame_but_only_while_the_slot_button_is_interactable()
    {
        var f = new Fixture();
        f.Frame();
        f.Fill(1, 2);
        f.Show(1, 2);
        // The scripted key stays down until it is set to false, so both frames see it held.
        f.Input.Key(3, true);
        f.Frames(2);
        // Slot 3 is empty, so its button is not interactable and the key does nothing.
        Assert.Equal(0, f.Ray.InventoryCount);
        Assert.Empty(f.Markers);
        Assert.Equal([1, 2], f.Shown);

        f.Input.Key(3, false);
        f.Input.Key(2, true);
        f.Frame();
        Assert.Equal(2, f.Ray.InventoryCount);
        Assert.Equal([2], f.Shown);
        // Showing object 1 again while key 2 is still down tells a held key from a single press:
        // the next frame must hide it once more. After the release the same step leaves it shown.
        f.Things[1].SetActive(true);
        f.Frame();
        Assert.Equal([2], f.Shown);

        f.Input.Key(2, false);
        f.Things[1].SetActive(true);
        f.Frame();
        Assert.Equal([1, 2], f.Shown);
    }

    [Fact]
    public void A_destroyed_object_empties_its_slot_the_button_turns_off_the_next_frame_and_the_icon_stays()
    {
        var f = new Fixture();
        f.Frame();
        f.Fill(1, 2, 3, 4);
        var icon = InventoryRig.Sprite("bottle");
        // Set after the first frame, since the start puts the empty icon into each slot.
        f.Ray.SlotImage(2).Sprite = icon;
        f.Frame();
        Assert.True(f.Ray.fullInventory);
        Assert.All(Enumerable.Range(1, 4), k => Assert.True(f.Ray.SlotButton(k).Interactable));

        // The object still exists while the next frame updates the buttons, so the button follows
        // one frame later.
        Scene.Destroy(f.Things[2]);
        f.Frame(); // destroyed at the end of this frame
        Assert.True(f.Ray.Item2Btn.Interactable);
        f.Frame();
        Assert.False(f.Ray.Item2Btn.Interactable);
        Assert.False(f.Ray.fullInventory);
        Assert.Same(icon, f.Ray.SlotImage(2).Sprite);
        Assert.False(f.Ray.Item2Btn.Click());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_hierarchy_of_three_objects_empties_every_slot_and_resets_the_images(bool carrying)
    {
        var f = new Fixture();
        f.Frame();
        // Slots naming objects that hang elsewhere: the rig itself carries nothing.
        var elsewhere = new SceneObject("used up");
        // This object is not a child of the player, so the slots are filled while the rig still
        // counts three. Only the object in hand, when there is one, raises the count to four and
        // protects the slots.
        f.Ray.SetItem(1, elsewhere);
        f.Ray.SetItem(3, elsewhere);
        f.Ray.SlotImage(1).Sprite = InventoryRig.Sprite("key");
        if (carrying) _ = new SceneObject("in hand", f.Ray.fpsCam.SceneObject);
        Assert.Equal(carrying ? 4 : 3, f.Player.HierarchyCount);
        f.Frame();

        Assert.Equal(carrying, f.Ray.item1 is not null);
        Assert.Equal(carrying, f.Ray.item3 is not null);
        Assert.Equal(carrying ? "key" : "empty", f.Ray.SlotImage(1).Sprite!.Name);
        // The button was turned on from the slot before the reset emptied it.
        Assert.True(f.Ray.Item1Btn.Interactable);
        // The second frame reads the emptied slot and turns the button off; with something in hand
        // the slot was kept and the button stays on.
        f.Frame();
        Assert.Equal(carrying, f.Ray.Item1Btn.Interactable);
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)] // an empty slot
    [InlineData(0, true, false)]  // no such slot
    [InlineData(5, true, false)]
    public void OpenITEM_shows_the_object_of_that_slot_after_the_delay_and_touches_nothing_else(int slot, bool filled, bool shows)
    {
        var f = new Fixture();
        f.Frame();
        f.Fill(1, 3);
        if (filled) f.Fill(2);
        f.Show();
        // The current slot is set to 1 while slot 2 is asked for, so the later assert would notice
        // if the delayed call moved it.
        f.Ray.InventoryCount = 1;
        f.Ray.OpenITEM(slot, 0.3f);
        double asked = f.Engine.Clock.Now;

        // Stops one frame short of the delay, where nothing may show yet; the two frames after it
        // carry the clock past the due time.
        f.Engine.RunUntil(asked + 0.3 - TestEngine.Frame);
        Assert.Empty(f.Shown);
        f.Frames(2);
        Assert.Equal(shows ? [2] : [], f.Shown);
        Assert.Equal(1, f.Ray.InventoryCount);
        Assert.Empty(f.Markers);
    }

    [Fact]
    public void A_ray_without_its_screen_is_a_scene_fault_naming_each_part()
    {
        var engine = TestEngine.Create();
        var player = new SceneObject("Player");
        var ray = player.Add<FpsRaycast>();
        // The check runs on the scene as built, without a frame, so the missing references are
        // reported rather than used.
        var faults = SceneParts.Lint(engine);
        foreach (var field in new[] { "emptyIcon", "crosshair", "crossLittle", "crossBig", "crosSelected", "Item1Btn", "Item4Btn", "item1Selected", "item4Selected", "fpsCam" })
            Assert.Contains($"\"Player\"/FpsRaycast.{field}: none", faults);

        // A slot button needs the image that shows its icon.
        ray.Item2Btn = new SceneObject("bare button").Add<Button>();
        Assert.Contains("\"Player\"/FpsRaycast.Item2Btn: \"bare button\" carries no Image", SceneParts.Lint(engine));
    }
}
