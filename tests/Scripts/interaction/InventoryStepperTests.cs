using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class InventoryStepperTests
{
    private sealed class Fixture
    {
        public readonly Platform.Engine Engine = TestEngine.Create();
        public readonly ScriptedInput Input = new();
        public readonly FpsRaycast Ray;
        public readonly List<int> Pressed = [];

        public Fixture(int[] filled)
        {
            Engine.Input = Input;
            Ray = InventoryRig.Player(Vector3.Zero);
            new SceneObject(Engine, "Inventory").Add<InventoryStepper>(s => s.inventory = Ray);
            Engine.RunFrame(TestEngine.Frame);
            foreach (int k in filled) Ray.SetItem(k, new SceneObject(Engine, $"thing {k}", Ray.fpsCam.SceneObject));
            for (int k = 1; k <= 4; k++)
            {
                int slot = k;
                Ray.SlotButton(k).OnClick = () => Pressed.Add(slot);
            }
            // One frame for the slot buttons to follow what the slots hold.
            Engine.RunFrame(TestEngine.Frame);
        }

        public void Step(int steps)
        {
            Input.StepSlot(steps);
            Engine.RunFrame(TestEngine.Frame);
        }
    }

    private static int[] Slots(string list) => list.Length == 0 ? [] : [.. list.Split(',').Select(int.Parse)];

    [Theory]
    // filled slots, current slot, steps this frame → buttons pressed, current slot after
    [InlineData("1,3", 1, 1, "3", 3)]
    [InlineData("1,3", 3, 1, "1", 1)]             // round past slot 4
    [InlineData("1,3", 1, -1, "3", 3)]            // back past slot 1
    [InlineData("2,4", 0, 1, "2", 2)]             // no current slot: counted from slot 1
    [InlineData("1,2", 0, -1, "2", 2)]            // ...either way
    [InlineData("1", 0, 1, "1", 1)]               // the only filled slot is the next one of itself
    [InlineData("3", 3, -1, "3", 3)]
    [InlineData("1,4", 2, 1, "4", 4)]             // the current slot is empty: the step still starts there
    [InlineData("1,4", 2, -1, "1", 1)]
    [InlineData("1,2,3", 1, 2, "2,3", 3)]         // two notches in one frame: two presses, one after the other
    [InlineData("2,3", 2, -3, "3,2,3", 3)]
    [InlineData("", 0, 1, "", 0)]                 // nothing to step to: no press, no current slot
    [InlineData("", 2, -1, "", 2)]
    public void A_step_presses_the_button_of_the_next_or_previous_filled_slot(string filled, int current, int steps, string pressed, int after)
    {
        var f = new Fixture(Slots(filled));
        f.Ray.InventoryCount = current;
        f.Step(steps);
        Assert.Equal(Slots(pressed), f.Pressed);
        Assert.Equal(after, f.Ray.InventoryCount);
    }

    [Fact]
    public void A_step_selects_as_the_slot_keys_do_and_a_frame_without_steps_presses_nothing()
    {
        var f = new Fixture([1, 2, 3]);
        f.Ray.ITEM3BTN();
        f.Step(1);
        // Slot 1 in hand, the others put away, its marker alone lit.
        Assert.True(f.Ray.item1!.ActiveSelf);
        Assert.False(f.Ray.item2!.ActiveSelf);
        Assert.False(f.Ray.item3!.ActiveSelf);
        Assert.Equal([true, false, false, false], new[] { f.Ray.item1Selected, f.Ray.item2Selected, f.Ray.item3Selected, f.Ray.item4Selected }.Select(m => m.ActiveSelf));

        f.Engine.Run(3);
        Assert.Equal([1], f.Pressed);
    }
}
