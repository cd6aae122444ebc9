/*
 * Plays scripts in a real window and checks the files they leave behind: PNG shots and a WAV of
 * the mix. Run covers the shot tests with the Red scene and the sound muted, while the audio test
 * calls Program.Run itself with a scene of its own. The shared collection keeps xunit from running
 * these tests in parallel with others in it.
 */
using System.Buffers.Binary;
using Stillhouse.Game;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>A script run in the game window draws its frames, and its shots save what the window shows.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-window-script-tests", Guid.NewGuid().ToString("N"));

    public WindowScriptTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A minimal scene with one camera, whose Counter lets a script read how many frames have run.
    /// </summary>
    private static readonly SceneDefinition[] Red =
    [
        new("red", engine =>
        {
            engine.Environment.ClearColor = new Color(1, 0, 0);
            var camera = new SceneObject(engine, "Main Camera");
            camera.Add<Camera>();
            camera.Add<Counter>();
        }),
    ];

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void Frame() => Frames++;
    }

    /// <summary>
    /// Writes the script into the test's folder, which is also where the shots are looked for:
    /// their relative names resolve beside the script.
    /// </summary>
    private (int Code, string Out, string Err) Run(string script, params string[] extra)
    {
        string file = Path.Combine(_folder, "window.txt");
        File.WriteAllText(file, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--script", file, "--mute", "--prefs", Path.Combine(_folder, "prefs.json"), .. extra], Red, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [WindowFact]
    public void A_shot_saves_the_window_without_running_a_frame_and_the_checks_still_hold()
    {
        // The count must still be 3 after the first shot, so taking a picture may not advance the
        // game. The folder sub does not exist beforehand, so saving the second shot has to create
        // it.
        var (code, stdout, stderr) = Run("""
            frames 3
            shot view.png
            expect "Main Camera"/Counter.Frames == 3
            shot sub/again.png
            """);
        Assert.True(code == 0, stderr + stdout);
        foreach (string name in new[] { "view.png", "sub/again.png" })
        {
            byte[] png = File.ReadAllBytes(Path.Combine(_folder, name));
            // A PNG begins with the byte 0x89 and then the letters PNG, so the P is at index 1.
            Assert.Equal((byte)'P', png[1]);
            // The picture has the window's size (the PNG header's width and height).
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            // The signature takes 8 bytes, the chunk length 4 and the chunk type 4, which puts the
            // big-endian width at 16 and the height at 20.
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
    }

    /// <summary>In the window, with or without a sound device, the file gets what the mixer plays, frame by frame.</summary>
    [WindowFact]
    public void Audio_out_writes_the_mix_in_the_window_too()
    {
        SceneDefinition[] tone =
        [
            new("tone", engine =>
            {
                var speaker = new SceneObject(engine, "Main Camera");
                speaker.Add<Camera>();
                speaker.Add<AudioSource>(s =>
                {
                    // A constant level makes the expected output the same at any point of the
                    // clip, so the check does not depend on where playback stands.
                    s.Clip = new AudioClip("hum", Enumerable.Repeat(0.5f, 4800).ToArray(), AudioMixer.DefaultSampleRate);
                    s.Loop = true;
                    s.Play();
                });
            }),
        ];
        string file = Path.Combine(_folder, "tone.txt");
        string wav = Path.Combine(_folder, "tone.wav");
        // The step is a power of two and exact in binary, so no rounding can add or lose a sample
        // over the five frames.
        File.WriteAllText(file, "step 0.015625\nframes 5\n");   // 1/64 s: 750 frames of sound each
        var stderr = new StringWriter();
        // Run is not used here because it would pass --mute and the Red scene.
        int code = Program.Run(["--script", file, "--audio-out", wav, "--prefs", Path.Combine(_folder, "prefs.json")], tone, new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var read = WavReader.Read(wav);
        Assert.Equal(5 * 750, read.Frames);
        // Half of the 16-bit full scale of 32768. It must hold from the first sample on, so a
        // fade-in or a silent first frame would fail the test.
        Assert.All(read.Samples, s => Assert.Equal(16384, s));
    }

    [WindowFact]
    public void A_shot_into_a_folder_fails_the_line()
    {
        // A folder already has the shot's name. The name itself is well formed, so the script is
        // accepted and the line fails when it runs, with code 1 instead of 2.
        Directory.CreateDirectory(Path.Combine(_folder, "taken.png"));
        var (code, _, stderr) = Run("shot taken.png");
        Assert.Equal(1, code);
        Assert.Contains("window.txt:1: cannot save the shot", stderr);
        Assert.Contains("it is a folder", stderr);
    }
}
