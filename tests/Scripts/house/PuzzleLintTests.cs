/*
 * Builds one puzzle at a time inside a fresh level, leaves out or spoils a single piece, and
 * checks what the scene lint reports about it. Each theory row carries a puzzle name, a fault
 * phrase and the exact lint line expected; Build turns the first two into scene objects and
 * returns the text by which the puzzle's own lines are recognised. The test then flushes pending
 * destroys, lints the engine's scene and compares the filtered lines. The fault phrases are plain
 * strings shared between the rows and Build, so both places must be changed together.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>What the scene lint says of the key locks and the power and tool puzzles, whole and with a piece missing.</summary>
public class PuzzleLintTests
{
    /// <summary>
    /// Puzzle parts stand here or one or two metres along X from here; the negated vector puts a
    /// duplicate on the opposite side of the origin.
    /// </summary>
    private static readonly Vector3 Far = new(40, 1, 40);

    /// <summary>
    /// A null fault builds the puzzle whole. A phrase that matches no comparison in the chosen case
    /// does the same, so a misspelt one shows up as a missing lint line. A puzzle name needs its
    /// own case: without one nothing is built, and a row expecting no faults would prove nothing.
    /// </summary>
    private static string Build(HouseLevel f, string puzzle, string? fault)
    {
        switch (puzzle)
        {
            case "Electricity":
                var power = PuzzleParts.Switch(fault == "its player unset" ? null : f.Ray, Far);
                if (fault == "no animator") Scene.Destroy(power.Get<Animator>());
                break;
            case "PowerBox":
                // The misnamed battery is still wired into normalBattery below, so the expected
                // line comes from the search by name and not from an unset field.
                var battery = PuzzleParts.Tool(fault == "a battery of another name" ? "Cell" : PowerBox.BatteryName, Far);
                PuzzleParts.Part("PowerBox", Far + Vector3.UnitX).Add<PowerBox>(p =>
                {
                    p.normalBattery = battery.SceneObject;
                    p.showBattery = new SceneObject("shown battery");
                });
                break;
            case "AxeCoffinOpen":
                var axe = PuzzleParts.Tool(AxeCoffinOpen.AxeName, Far);
                // Both axes carry the same name, which is why the expected line ends in the count
                // 2.
                if (fault == "two axes") PuzzleParts.Tool(AxeCoffinOpen.AxeName, -Far);
                // Destroys the component and leaves the object with its name, so the lint finds an
                // axe but no Obj on it.
                if (fault == "an axe that cannot be carried") Scene.Destroy(axe);
                PuzzleParts.Part("CoffinLid", Far + Vector3.UnitX).Add<AxeCoffinOpen>();
                break;
            case "Graveyard":
                if (fault != "no shovel") PuzzleParts.Tool(Graveyard.ShovelName, Far);
                // A bare object has no collider, whereas the one from PuzzleParts.Part brings it
                // along.
                var mound = fault == "no collider" ? new SceneObject("GraveMound") : PuzzleParts.Part("GraveMound", Far + Vector3.UnitX);
                mound.Add<Graveyard>();
                break;
            case "Glass":
                PuzzleParts.Part("WindowPane", Far).Add<Glass>(g => g.brokeableGlass = fault == "no template" ? null! : new SceneObject("BrokenGlass"));
                break;
            case "KeyManager":
                // These six objects exist in both KeyManager rows, so the blue door is the one
                // reference that differs.
                var parts = new[] { "redKey", "BlueKey", "GreenKey", "redLock", "BlueLock", "GreenLock" }.ToDictionary(n => n, n => new SceneObject(n));
                new SceneObject("KeyManager").Add<KeyManager>(m =>
                {
                    (m.redKey, m.BlueKey, m.GreenKey) = (parts["redKey"], parts["BlueKey"], parts["GreenKey"]);
                    (m.redLock, m.BlueLock, m.GreenLock) = (parts["redLock"], parts["BlueLock"], parts["GreenLock"]);
                    m.redDoor = SceneParts.Door("RedDoor", Far, lockeded: true);
                    m.greenDoor = SceneParts.Door("GreenDoor", Far + Vector3.UnitX, lockeded: true);
                    if (fault != "no blue door") m.blueDoor = SceneParts.Door("BlueDoor", Far + 2 * Vector3.UnitX, lockeded: true);
                });
                break;
            case "BasementDoor":
                new SceneObject("BasementDoor").Add<BasementDoor>(b =>
                {
                    b.lampYellow = new SceneObject("lamp yellow");
                    if (fault != "no green lamp") b.lampGreen = new SceneObject("lamp green");
                    (b.YellowKey, b.YellowLock) = (new SceneObject("YellowKey"), new SceneObject("YellowKeyLock"));
                    (b.crowbar, b.wood1, b.wood2) = (new SceneObject("Crowbar"), new SceneObject("Board1"), new SceneObject("Board2"));
                    (b.keycard, b.keycardReader) = (new SceneObject("Keycard"), new SceneObject("KeycardReader"));
                    b.yellowDoor = SceneParts.Door("BasementDoorLeaf", Far, lockeded: true);
                });
                break;
        }
        // Lint lines read "object"/Component, so the leading slash matches the component and not
        // an object of the same name. "/Electricity" catches both "/Electricity.player: none" and
        // "/Electricity: needs an Animator".
        return $"/{puzzle}";
    }

    [Theory]
    [InlineData("Electricity", null, null)]
    [InlineData("Electricity", "its player unset", "\"ElectricitySwitch\"/Electricity.player: none")]
    [InlineData("Electricity", "no animator", "\"ElectricitySwitch\"/Electricity: needs an Animator on its object: none")]
    [InlineData("PowerBox", null, null)]
    [InlineData("PowerBox", "a battery of another name", "\"PowerBox\"/PowerBox: needs an object named \"Battery\": none")]
    [InlineData("AxeCoffinOpen", null, null)]
    [InlineData("AxeCoffinOpen", "two axes", "\"CoffinLid\"/AxeCoffinOpen: needs one object named \"axe\": 2")]
    [InlineData("AxeCoffinOpen", "an axe that cannot be carried", "\"CoffinLid\"/AxeCoffinOpen: the object named \"axe\" carries no Obj")]
    [InlineData("Graveyard", null, null)]
    [InlineData("Graveyard", "no shovel", "\"GraveMound\"/Graveyard: needs an object named \"shovel\": none")]
    [InlineData("Graveyard", "no collider", "\"GraveMound\"/Graveyard: needs a Collider on its object: none")]
    [InlineData("Glass", null, null)]
    [InlineData("Glass", "no template", "\"WindowPane\"/Glass.brokeableGlass: none")]
    [InlineData("KeyManager", null, null)]
    [InlineData("KeyManager", "no blue door", "\"KeyManager\"/KeyManager.blueDoor: none")]
    [InlineData("BasementDoor", null, null)]
    [InlineData("BasementDoor", "no green lamp", "\"BasementDoor\"/BasementDoor.lampGreen: none")]
    public void The_lint_names_the_one_piece_a_puzzle_lacks_and_nothing_in_a_whole_one(string puzzle, string? fault, string? expected)
    {
        // The switch measures the player's body through the movement controller.
        using var f = new HouseLevel(manager: puzzle == "Electricity").Puzzles();
        string mark = Build(f, puzzle, fault);
        // Destroys asked for while building are carried out at the end of a frame; the lint reads the scene as built.
        f.Engine.FlushDestroys();

        // The level itself may draw other lint lines; they are dropped here because the test
        // judges one puzzle.
        var faults = SceneParts.Lint(f.Engine).Where(line => line.Contains(mark, StringComparison.Ordinal)).ToList();

        // Compares the whole list, so a second complaint about the same missing piece fails the
        // row too.
        Assert.Equal(expected is null ? [] : [expected], faults);
    }
}
