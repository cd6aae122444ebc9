using System.Text.Json.Nodes;
using Stillhouse.Game;
using Stillhouse.Game.Scripting;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A run of "Main" recorded at the input stage replays from its script to the same game: the recording is made on a
/// headless host driven by scripted input of every kind the recorder writes, the replay is the script run with
/// --script, and the two dumps are compared.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"stillhouse-record-{Guid.NewGuid():N}");

    public RecordReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// From the first frame of a fresh host the two dumps are equal to the byte. Started mid-session the replay's
    /// clock still starts at 0, so the game's frame count and time differ by where the recording began; and what
    /// outlasted the restart (the cut-scenes that survive scene loads) comes from before the recording, which a
    /// fresh replay cannot have. Nothing else differs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    public void ARecordedRunReplaysToTheSameDump(int framesBefore)
    {
        string recording = Path.Combine(_folder, "run.txt");
        string recorded = Path.Combine(_folder, "recorded.json");
        int frames;
        var survivors = new HashSet<string>(StringComparer.Ordinal);
        using (var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Content.BuildList.Scenes, Seed = 11 }))
        {
            host.LoadScene("Main");
            host.RunFrames(framesBefore);
            if (framesBefore > 0)
            {
                // What a session may have changed that outlasts a scene load goes into the recording's head.
                host.Engine.Prefs.SetInt("RenderScale", 75);
                host.Engine.Clock.Scale = 0.5f;
            }
            foreach (var obj in host.Engine.Objects)
                if (host.Engine.Scenes.Survives(obj)) survivors.Add(obj.Name);
            // The surviving intro hides only the ship of the scene it first started in; a reloaded scene's ship
            // stays on, while a fresh replay's intro hides its own.
            if (survivors.Count > 0) survivors.Add("Spaceship");
            Assert.NotNull(host.StartRecording(recording));
            Assert.Equal(framesBefore, host.Engine.Clock.FrameCount); // the restart runs no frame
            Assert.Contains(host.Engine.Log.Entries(), e => e.Text.Contains($"Recording input to {recording}", StringComparison.Ordinal));
            Play(host);
            Snapshot.Write(host.Engine, recorded);
            frames = host.Recording!.Frames;
            Assert.Equal(recording, host.StopRecording());
            Assert.Null(host.Recording);
            Assert.Contains(host.Engine.Log.Entries(), e => e.Text.Contains($"Recording saved to {recording} ({frames} frames", StringComparison.Ordinal));
        }

        string script = File.ReadAllText(recording);
        Assert.Contains("seed 11\n", script, StringComparison.Ordinal);
        Assert.Contains("scene Main\n", script, StringComparison.Ordinal);
        if (framesBefore > 0) Assert.Contains("set time.scale 0.5\nset prefs.RenderScale 75\nscene Main\n", script, StringComparison.Ordinal);
        Assert.Contains("step 0.02", script, StringComparison.Ordinal);
        Assert.Contains("slotstep 1\n", script, StringComparison.Ordinal);
        Assert.Contains("pointer drag 912 305 12 5\n", script, StringComparison.Ordinal);
        Assert.Contains("pointer down 300 400 id 2\n", script, StringComparison.Ordinal);
        // The look pad's axes follow the drag: the drag is recorded, the pad's value is not.
        Assert.DoesNotContain("axis MX 12", script, StringComparison.Ordinal);

        File.AppendAllText(recording, "dump replayed.json\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", recording, "--prefs", Path.Combine(_folder, "prefs.json")], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains($"({frames} frames, scene 'Main')", stdout.ToString(), StringComparison.Ordinal);

        var a = JsonNode.Parse(File.ReadAllText(recorded))!.AsObject();
        var b = JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "replayed.json")))!.AsObject();
        if (framesBefore == 0)
        {
            Assert.Equal(File.ReadAllText(recorded), File.ReadAllText(Path.Combine(_folder, "replayed.json")));
            return;
        }
        Assert.Equal(framesBefore + frames, (int)a["frame"]!);
        Assert.Equal(frames, (int)b["frame"]!);
        foreach (var clock in new[] { "frame", "time" })
        {
            a.Remove(clock);
            b.Remove(clock);
        }
        foreach (var dump in new[] { a, b })
        {
            var objects = dump["objects"]!.AsArray();
            var gone = new HashSet<string>(survivors, StringComparer.Ordinal);
            for (int i = 0; i < objects.Count;)
            {
                var o = objects[i]!;
                if (gone.Contains((string)o["name"]!) || (o["parent"] is { } parent && gone.Contains((string)parent!)))
                {
                    gone.Add((string)o["name"]!);
                    objects.RemoveAt(i);
                }
                else i++;
            }
        }
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
    }

    [Fact]
    public void A_recording_that_cannot_start_says_why_and_one_left_running_is_finished_at_shutdown()
    {
        string recording = Path.Combine(_folder, "left-running.txt");
        using (var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Content.BuildList.Scenes }))
        {
            host.LoadScene("splash");
            Assert.Null(host.StartRecording(_folder));   // a folder, not a file
            Assert.Null(host.Recording);
            Assert.Same(host.Input, host.Engine.Input);
            Assert.Contains(host.Engine.Log.Entries(), e => e.Text.StartsWith($"Input recording to {_folder} could not start", StringComparison.Ordinal));

            var started = host.StartRecording(recording);
            Assert.NotNull(started);
            Assert.Same(started, host.StartRecording());   // one at a time
            host.RunFrames(12);
        }
        string script = File.ReadAllText(recording);
        Assert.EndsWith("frames 12\n# 12 frames recorded\n", script, StringComparison.Ordinal);
        Assert.Contains("scene splash\n", script, StringComparison.Ordinal);
    }

    /// <summary>A disk that fills up ends the recording, not the game.</summary>
    [Fact]
    public void A_recording_whose_writes_fail_stops_and_the_game_goes_on()
    {
        if (!File.Exists("/dev/full")) return;   // the full device is a Linux and BSD thing
        using var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Content.BuildList.Scenes });
        host.LoadScene("splash");
        Assert.NotNull(host.StartRecording("/dev/full"));
        for (int i = 0; i < 2000 && host.Recording is not null; i++)
        {
            host.Input.SetAxis("Horizontal", i % 2);
            host.Frame();
        }
        Assert.Null(host.Recording);
        Assert.Same(host.Input, host.Engine.Input);
        Assert.Contains(host.Engine.Log.Entries(), e => e.Text.StartsWith("Input recording to /dev/full stopped:", StringComparison.Ordinal));
        int frame = host.Engine.Clock.FrameCount;
        host.RunFrames(3);
        Assert.Equal(frame + 3, host.Engine.Clock.FrameCount);
    }

    /// <summary>Writes down, frame by frame, what the game sees of a button, a slot key and the slot steps.</summary>
    private sealed class Flags : Behaviour
    {
        public string Seen = "";

        protected override void Frame()
        {
            static char F(bool on, char c) => on ? c : '.';
            Seen += $"{F(Controls.WasPressed("Jump"), 'p')}{F(Controls.WasReleased("Jump"), 'r')}{F(Controls.IsHeld("Jump"), 'h')}"
                + $"{F(Controls.KeyPressed(3), 'k')}{F(Controls.KeyHeld(3), 'K')}{Controls.SlotStep} ";
        }
    }

    /// <summary>A device that does, frame by frame, what a hand can do between two polls.</summary>
    private sealed class Hand : IInputSource
    {
        public int Frame;

        public void Poll(Platform.Engine engine)
        {
            var c = engine.Controls;
            switch (++Frame)
            {
                case 1: c.Tap("Jump"); c.SetKey(3, true); c.SetKey(3, false); break;     // taps shorter than a frame
                case 2: c.Press("Jump"); c.SetKey(3, true); c.StepSlot(2); break;
                case 3: c.Release("Jump"); c.Press("Jump"); c.SetKey(3, false); c.SetKey(3, true); break;   // let go and again
                case 4: c.Release("Jump"); c.Tap("Jump"); c.StepSlot(-1); break;
                case 6: c.Tap("Jump"); c.Press("Jump"); c.SetKey(3, false); break;
                case 7: c.Release("Jump"); break;
            }
        }
    }

    private static readonly SceneDefinition[] Desk = [new("desk", engine => new SceneObject(engine, "Desk").Add<Flags>())];

    [Fact]
    public void Presses_and_releases_within_one_frame_replay_with_the_same_flags()
    {
        string recording = Path.Combine(_folder, "hand.txt");
        string seen;
        using (var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Desk }))
        {
            host.LoadScene("desk");
            host.Engine.Input = new Hand();
            host.StartRecording(recording);
            host.RunFrames(8);
            seen = host.Engine.Objects.Single(o => o.Name == "Desk").Get<Flags>()!.Seen;
            host.StopRecording();
        }
        Assert.Equal("pr.k.0 p.hkK2 prhkK0 pr..K-1 ....K0 prh..0 .r...0 .....0 ", seen);

        File.AppendAllText(recording, $"expect Desk/Flags.Seen == \"{seen}\"\n");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", recording, "--prefs", Path.Combine(_folder, "prefs.json")], Desk, new StringWriter(), stderr);
        Assert.True(code == 0, stderr + File.ReadAllText(recording));
    }

    /// <summary>Something of every kind: moving and looking, a jump, a tap shorter than a frame, slot keys and steps,
    /// the look pad dragged with the mouse, a second finger, and frames of another length.</summary>
    private static void Play(HeadlessHost host)
    {
        var input = host.Input;
        host.RunFrames(30);
        input.SetAxis("Vertical", 1);
        input.SetAxis("MX", 2.5f);
        host.RunFrames(20);
        input.Press("Jump");
        input.SetAxis("MX", 0);
        input.SetAxis("Horizontal", -0.75f);
        host.Step = 0.021;
        host.RunFrames(15);
        input.Hold("Interact");
        input.Release("Interact");
        input.Key(2, true);
        input.StepSlot(1);
        host.RunFrames(3);
        input.Key(2, false);
        input.PointerDown(900, 300);
        input.PointerDrag(912, 305, 12, 5);
        host.Fps = 60;
        host.RunFrames(4);
        input.PointerUp(912, 305);
        input.PointerDown(300, 400, 2);
        host.RunFrames(2);
        input.PointerUp(300, 400, 2);
        input.SetAxis("Vertical", 0);
        input.SetAxis("MY", -1.25f);
        host.RunFrames(25);
    }
}
