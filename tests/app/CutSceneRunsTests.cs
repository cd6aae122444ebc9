using Stillhouse.Game;

namespace Stillhouse.Tests;

/// <summary>Two runs of the game on one preference file: what the first run's cut-scenes count, the second offers to skip.</summary>
public sealed class CutSceneRunsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private (int Code, string Err) RunScript(string name, string text)
    {
        string file = Path.Combine(_dir.Root, name);
        File.WriteAllText(file, text);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", file, "--prefs", _dir.PrefsPath], stdout, stderr);
        return (code, stderr.ToString() + stdout);
    }

    [Fact]
    public void The_second_run_of_the_game_shows_the_intro_with_its_skip_button()
    {
        // The first run is the scenario that plays the intro through without a skip button.
        string first = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scenarios", "main-intro.txt"));
        var (code, output) = RunScript("first.txt", first);
        Assert.True(code == 0, output);

        (code, output) = RunScript("second.txt", """
            scene Main
            expect prefs.anim1 == 10
            frames 2
            axis Vertical 1
            wait IntroCamera.active == true within 3
            axis Vertical 0
            expect IntroSkip.active == true
            expect IntroSkipButton/Button.Interactable == true
            seconds 8.1
            expect IntroSkip.active == false
            expect prefs.anim1 == 20
            """);
        Assert.True(code == 0, output);
    }
}
