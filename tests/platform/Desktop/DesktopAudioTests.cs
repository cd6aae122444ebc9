/*
 * Checks what the audio output reports when it is muted, when it opens a device and when it finds
 * none. Two tests build DesktopAudio directly inside NativeStderrOf, which points the process's
 * stderr descriptor at a temporary file, and then compare the captured text with the engine log
 * and the Silence reason. The third opens a whole DesktopHost and reads the error writer it was
 * given. Whether a sound device exists depends on the machine, so the tests that try to open one
 * accept either outcome and check the matching message.
 */
using System.Runtime.InteropServices;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Tests;

/// <summary>
/// The sound output opens the device only when sound is wanted, and what the libraries beneath say while it opens
/// (raylib's warning, ALSA's lines for every device it tries) never reaches the console: the game says it once.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class DesktopAudioTests
{
    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    /// <summary>
    /// Makes the second descriptor refer to the same open file as the first, closing what it
    /// referred to before; a negative result means failure.
    /// </summary>
    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int fd, int onto);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    private const int StandardError = 2;

    /// <summary>What the process writes to its stderr file descriptor itself, native libraries included.</summary>
    private static string NativeStderrOf(Action action)
    {
        // Managed text still waiting from before the action goes to the real stderr, not into the
        // capture.
        Console.Error.Flush();
        string file = Path.Combine(Path.GetTempPath(), $"stillhouse-stderr-{Guid.NewGuid():N}.txt");
        int saved = Dup(StandardError);
        Assert.True(saved >= 0, "stderr could not be duplicated");
        try
        {
            using (var capture = File.OpenHandle(file, FileMode.CreateNew, FileAccess.Write))
            {
                // The redirect holds for the whole process, so whatever another thread writes to
                // stderr meanwhile is captured as well.
                Assert.True(Dup2((int)capture.DangerousGetHandle(), StandardError) >= 0, "stderr could not be redirected");
                try
                {
                    action();
                }
                finally
                {
                    // Flushed before the descriptor is put back, so that managed text written by
                    // the action lands in the file. Being in a finally, the restore also happens
                    // when the action throws.
                    Console.Error.Flush();
                    Dup2(saved, StandardError);
                }
            }
            return File.ReadAllText(file);
        }
        finally
        {
            Close(saved);
            File.Delete(file);
        }
    }

    [LinuxFact]
    public void Muted_it_opens_no_device_and_prints_nothing()
    {
        var engine = TestEngine.Create();
        var mixer = AudioMixer.Of(engine);
        mixer.Muted = true;
        DesktopAudio? audio = null;
        string printed = NativeStderrOf(() => audio = new DesktopAudio(mixer, engine.Log));
        // Disposed only after stderr is restored, so the capture covers construction alone.
        using (audio)
        {
            Assert.Equal("", printed);
            Assert.False(audio!.IsLive);
            Assert.Equal("muted", audio.Silence);
            Assert.False((bool)Rl.IsAudioDeviceReady());
            Assert.DoesNotContain(engine.Log.Entries(), e => e.Text.StartsWith("audio:", StringComparison.Ordinal));
        }
    }

    [LinuxFact]
    public void Opening_the_device_prints_nothing_of_the_libraries_and_a_failure_is_said_once_by_the_game()
    {
        var engine = TestEngine.Create();
        DesktopAudio? audio = null;
        string printed = NativeStderrOf(() => audio = new DesktopAudio(AudioMixer.Of(engine), engine.Log));
        using (audio)
        {
            Assert.Equal("", printed);
            var said = engine.Log.Entries().Where(e => e.Text.StartsWith("audio:", StringComparison.Ordinal)).Select(e => e.Text).ToList();
            if (audio!.IsLive)
            {
                Assert.Null(audio.Silence);
                Assert.Empty(said);
            }
            else
            {
                Assert.Equal("no sound device could be opened; the game runs silently", audio.Silence);
                Assert.Equal([$"audio: {audio.Silence}"], said);
            }
        }
    }

    [WindowFact]
    public void A_window_without_a_sound_device_says_so_in_one_line_of_its_own()
    {
        string folder = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        var options = new HostOptions
        {
            App = new AppIdentity("Stillhouse tests", "stillhouse-tests"),
            BuildList = [new SceneDefinition("empty", _ => { })],
            PrefsPath = Path.Combine(folder, "prefs.json"),
            Errors = errors,
        };
        bool live;
        try
        {
            // The device state is read while the host is still open, before the using disposes it.
            using (DesktopHost.Open(options, new DesktopHostOptions { VSync = false }))
                live = Rl.IsAudioDeviceReady();
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        // Here the line carries the app's short name as its prefix, where the log entries above
        // start with "audio:".
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (live) Assert.Empty(lines);
        else Assert.Equal(["stillhouse-tests: no sound device could be opened; the game runs silently"], lines);
    }
}
