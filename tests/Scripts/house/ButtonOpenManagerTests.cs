/*
 * Checks a fence lock that opens when buttons 1, 2, 4 and 9 are on and 3, 5, 6, 7 and 8 are off.
 * Fence builds the row and the lock, and Switch presses buttons by number, each press toggling
 * one. The lock reacts a frame after the last press, so tests run a further frame before they look
 * at the fence. Reading Sounds also empties the list, which is why some calls drop the result.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class ButtonOpenManagerTests
{
    /// <summary>Ten buttons in a row 2 m ahead of the player, then the lock, so the lock reads them after they write.</summary>
    private static (PressButton[] Buttons, ButtonOpenManager Lock) Fence(HouseLevel f)
    {
        f.Clips("button", "bell");
        var buttons = new PressButton[10];
        for (int k = 1; k <= 10; k++)
            buttons[k - 1] = GroundsParts.FenceButton($"FenceButton{k}", k, new Vector3(-2.25f + 0.5f * (k - 1), HouseLevel.PlayerStart.Y, 2));
        var fenceLock = GroundsParts.FenceLock();
        f.Frame();
        f.Sounds();
        return (buttons, fenceLock);
    }

    private static void Switch(HouseLevel f, PressButton[] buttons, params int[] numbers)
    {
        foreach (int k in numbers) f.PressAt(buttons[k - 1].SceneObject);
    }

    /// <summary>
    /// The order of presses does not matter, and button 10 neither blocks the fence nor stands in
    /// for a missing number: 1,2,9,10 lacks 4 and stays shut.
    /// </summary>
    [Theory]
    [InlineData("1,2,4,9", true)]
    [InlineData("9,4,2,1", true)]
    [InlineData("1,10,2,4,9", true)]
    [InlineData("1,2,4", false)]
    [InlineData("1,2,9,10", false)]
    [InlineData("10", false)]
    public void The_fence_opens_with_the_bell_one_frame_after_the_last_button_of_the_combination(string on, bool opens)
    {
        using var f = new HouseLevel();
        var (buttons, fenceLock) = Fence(f);
        int[] numbers = [.. on.Split(',').Select(int.Parse)];

        Switch(f, buttons, numbers);
        // The last press has landed, and the lock has not seen it yet.
        Assert.False(fenceLock.FenceOpen());
        Assert.Equal(Enumerable.Repeat("button", numbers.Length), f.Sounds());

        f.Frame();
        Assert.Equal(opens, fenceLock.FenceOpen());
        Assert.Equal(opens ? ["bell"] : [], f.Sounds());
        f.Frames(10);
        Assert.Equal(opens, fenceLock.FenceOpen());
        Assert.Empty(f.Sounds());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_wrong_button_on_keeps_the_fence_shut_until_it_is_switched_off_again(int wrong)
    {
        using var f = new HouseLevel();
        var (buttons, fenceLock) = Fence(f);

        // The wrong button goes on first. Pressed last it could come too late, as the lock could
        // already open on the complete combination.
        Switch(f, buttons, wrong, 1, 2, 4, 9);
        f.Frames(5);
        Assert.False(fenceLock.FenceOpen());
        f.Sounds();

        Switch(f, buttons, wrong);
        f.Frame();
        Assert.True(fenceLock.FenceOpen());
        Assert.Equal(["button", "bell"], f.Sounds());
    }

    [Fact]
    public void Once_open_the_fence_ignores_the_buttons_which_keep_working_and_sounding()
    {
        using var f = new HouseLevel();
        var (buttons, fenceLock) = Fence(f);
        Switch(f, buttons, 1, 2, 4, 9);
        f.Frame();
        Assert.True(fenceLock.FenceOpen());
        f.Sounds();

        // Off the combination, and back on it: no second bell, and the fence stays as it is.
        Switch(f, buttons, 1, 3);
        f.Frame();
        Assert.True(buttons[2].Lamp().ActiveSelf);
        Assert.True(fenceLock.open3);
        Assert.False(fenceLock.open1);
        Assert.True(fenceLock.FenceOpen());
        Switch(f, buttons, 3, 1);
        f.Frames(3);
        Assert.True(fenceLock.FenceOpen());
        // Sounds was not read between the two switchings, so this covers all four presses and
        // would show a second bell.
        Assert.Equal(["button", "button", "button", "button"], f.Sounds());
    }

    [Fact]
    public void The_lock_opens_the_fence_once_and_never_again_even_when_something_else_shuts_it()
    {
        using var f = new HouseLevel();
        var (buttons, fenceLock) = Fence(f);
        // The lock keeps its own record of having opened, whatever the fence shows now.
        Switch(f, buttons, 1, 2, 4, 9);
        f.Frame();
        // Set on the animator directly, behind the lock's back. The combination is still on, so a
        // lock that judged by the fence's state would open it again within the five frames.
        fenceLock.fenceAnim.SetBool("open", false);
        f.Sounds();
        f.Frames(5);
        Assert.False(fenceLock.FenceOpen());
        Assert.Empty(f.Sounds());
    }
}
