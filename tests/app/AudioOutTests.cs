using Stillhouse.Content.Audio;
using Stillhouse.Game;

namespace Stillhouse.Tests;

/// <summary>
/// --audio-out writes what the mixer plays: a chase and a catch on "Main", run headless, leave the chase music and
/// the scare in the file, each at the level it plays at, from the frame it starts.
/// </summary>
public sealed class AudioOutTests : IDisposable
{
    /// <summary>A clip quieter than this in the file would not be heard over the night's ambience (about -33 dBFS).</summary>
    private const double FloorDb = -30;

    // A chase from 6 m: the music starts on frame 92. Caught at 7.5 m on frame 183, the scare plays from frame 184.
    private const string Catch = """
        scene Main
        seconds 1
        set Neighbor/NavAgent.Enabled false
        set Neighbor2/NavAgent.Enabled false
        set Neighbor2/Neighbor.Enabled false
        set Player/FirstPersonController.Enabled false
        teleport Neighbor 0 14 0
        teleport Player 6 14 0
        frames 1
        expect Neighbor/Neighbor.neighborMOD == FOLLOW
        frames 1
        expect sound neighborBreath
        frames 29
        expect no sound chaseSound
        frames 1
        expect sound chaseSound
        seconds 1.5
        expect no sound FreakSound
        teleport Neighbor 7.5 12.81 0
        frames 1
        expect Neighbor/Neighbor.cathed == true
        expect no sound FreakSound
        frames 1
        expect sound FreakSound
        seconds 1
        expect AudioManager/AudioSource.Clip.Name == "chaseSound"
        """;

    private const int Frames = 244;
    private const int MusicFrame = 92;
    private const int ScareFrame = 184;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"stillhouse-audio-{Guid.NewGuid():N}");

    public AudioOutTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_catch_leaves_the_chase_music_and_the_scare_audible_in_the_file()
    {
        var wav = WavReader.Read(RunCatch());
        Assert.Equal((2, 48_000), (wav.Channels, wav.Rate));
        Assert.Equal(Frames * 800, wav.Frames);   // every frame's 1/60 s, nothing dropped
        long music = (MusicFrame - 1) * 800L;
        long scare = (ScareFrame - 1) * 800L;

        var chase = wav.Presence(SoundBank.ChaseSound.Data, SoundBank.SampleRate, music, 1.4);
        Assert.InRange(chase.Gain, 0.8, 1.25);
        Assert.True(chase.LevelDb > FloorDb, $"chase music at {chase.LevelDb:0.0} dBFS");
        Assert.True(wav.LevelDb(music / 48_000.0, 1.4) > FloorDb);

        var freak = wav.Presence(SoundBank.FreakSound.Data, SoundBank.SampleRate, scare, 1.0);
        Assert.InRange(freak.Gain, 0.8, 1.25);
        Assert.True(freak.LevelDb > FloorDb, $"scare at {freak.LevelDb:0.0} dBFS");
        Assert.True(wav.LevelDb(scare / 48_000.0, 1.0) > FloorDb);

        // Neither clip is in the file before it starts: what lines up with it there is chance, a
        // good deal less than the clip itself.
        Assert.InRange(wav.Presence(SoundBank.ChaseSound.Data, SoundBank.SampleRate, music - 24_000, 0.5).Gain, -0.4, 0.4);
        Assert.InRange(wav.Presence(SoundBank.FreakSound.Data, SoundBank.SampleRate, scare - 48_000, 1.0).Gain, -0.4, 0.4);
    }

    [Fact]
    public void Muted_the_file_is_as_long_and_silent()
    {
        var wav = WavReader.Read(RunCatch("--mute"));
        Assert.Equal(Frames * 800, wav.Frames);
        Assert.All(wav.Samples, s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData("out.mp3", "ends in .wav")]
    [InlineData("", "needs a value")]
    public void A_bad_audio_file_is_refused_before_the_run(string name, string message)
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--audio-out", name.Length == 0 ? "" : Path.Combine(_folder, name)], new StringWriter(), stderr);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
    }

    private string RunCatch(params string[] extra)
    {
        string script = Path.Combine(_folder, "catch.txt");
        string wav = Path.Combine(_folder, "catch.wav");
        File.WriteAllText(script, Catch);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", script, "--audio-out", wav, "--prefs", Path.Combine(_folder, "prefs.json"), .. extra], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return wav;
    }
}
