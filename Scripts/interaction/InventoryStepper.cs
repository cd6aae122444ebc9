using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The desktop's quick way through the inventory: each slot step of a frame (a wheel notch, a shoulder button)
/// presses the button of the next or the previous filled slot, counted from the current slot or from slot 1 when
/// there is none, skipping empty slots and wrapping round. A press is what a click or the keys 1 to 4 do, so the
/// slot rules stay the interaction ray's own.
/// </summary>
public class InventoryStepper : Behaviour
{
    private const int Slots = 4;

    /// <summary>The player's interaction ray, whose slots are stepped through.</summary>
    [SceneSet] public FpsRaycast inventory = null!;

    protected override void Frame()
    {
        int steps = Controls.SlotStep;
        int direction = Math.Sign(steps);
        for (int i = 0; i < Math.Abs(steps); i++)
            if (!Step(direction)) return;
    }

    private bool Step(int direction)
    {
        int from = inventory.InventoryCount is >= 1 and <= Slots ? inventory.InventoryCount : 1;
        for (int n = 1; n <= Slots; n++)
        {
            // Round from the slot after (or before) the current one, back to the current one itself last.
            int k = ((from - 1 + direction * n) % Slots + Slots) % Slots + 1;
            var button = inventory.SlotButton(k);
            if (!inventory.Item(k).Exists() || !button.Interactable) continue;
            button.Click();
            return true;
        }
        return false;
    }
}
