using Stillhouse.Game;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A script's aim before the first frame told the player's look controller to take on the new view before its Start
/// had found the camera, and the run ended in a NullReferenceException. Before Start there is nothing to tell: Start
/// takes the view as it stands.
/// </summary>
public sealed class AimBeforeFirstFrameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-aim-first", Guid.NewGuid().ToString("N"));

    public AimBeforeFirstFrameTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Aiming_on_the_main_scene_before_its_first_frame_runs_and_the_view_keeps_the_aim()
    {
        string script = Path.Combine(_folder, "aim.txt");
        File.WriteAllText(script, "scene Main\ndump start.json\naim Neighbor\ndump aimed.json\nframes 3\ndump after.json\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", script, "--prefs", Path.Combine(_folder, "prefs.json")], stdout, stderr,
            new RunContext(new ErrorLog(Path.Combine(_folder, "errors.log"))));
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Equal("", stderr.ToString());

        // The body's yaw and the camera's pitch, as the dump has them.
        (float Yaw, float Pitch) View(string dump)
        {
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, dump)));
            float Euler(string name, int axis) => json.RootElement.GetProperty("objects").EnumerateArray()
                .First(o => o.GetProperty("name").GetString() == name).GetProperty("rotation")[axis].GetSingle();
            return (Euler("Player", 1), Euler("Main Camera", 0));
        }
        var start = View("start.json");
        var aimed = View("aimed.json");
        var after = View("after.json");
        Assert.True(Math.Abs(aimed.Yaw - start.Yaw) > 1, $"the aim did not turn the player ({start} -> {aimed})");
        // The look controller started from the aimed view and kept it.
        Assert.Equal(aimed.Yaw, after.Yaw, 0.01f);
        Assert.Equal(aimed.Pitch, after.Pitch, 0.01f);
    }
}
