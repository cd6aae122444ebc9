/*
 * Checks the short on-screen messages kept per engine: how they fade, how repeats and crowding are
 * handled, and which events of the host raise them. Toasts.Show adds to the list that
 * Toasts.Of(engine).Shown exposes, and running frames ages the entries by the unscaled clock. The
 * first tests use a bare engine with an empty scene, the later ones a HeadlessHost whose settings
 * or recording calls should bring up a message.
 */
using Stillhouse.Game;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>Toasts come up, stay a moment in real time and go; the host's recording keys show theirs.</summary>
public sealed class ToastsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"stillhouse-toasts-{Guid.NewGuid():N}");

    public ToastsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class Fixture() : EngineFixture(new SceneDefinition("room", _ => { }))
    {
        public Toasts Toasts => Toasts.Of(Engine);

        /// <summary>Runs frames for that much real time (game time may stand still).</summary>
        public void Seconds(double s)
        {
            // Whole frames are run, so the wait may overshoot by part of one. The small tolerance
            // keeps rounding in the summed frame times from adding a frame too many.
            double end = Engine.Clock.UnscaledNow + s;
            while (Engine.Clock.UnscaledNow + 1e-9 < end) Engine.RunFrame(TestEngine.Frame);
        }
    }

    [Fact]
    public void A_toast_fades_in_stays_fades_out_and_is_gone_counting_real_time_through_a_pause()
    {
        using var f = new Fixture();
        var toast = Toasts.Show(f.Engine, "Screenshot saved to /tmp/a.png");
        Assert.Same(toast, Assert.Single(f.Toasts.Shown));
        Assert.Equal(0f, toast.Opacity);
        f.Engine.Clock.Scale = 0;   // the pause panel stops game time; the toast still goes
        f.Seconds(Toasts.FadeInSeconds / 2);
        // Half of the fade-in should give about 0.5; the wide bounds allow for whole frames.
        Assert.InRange(toast.Opacity, 0.2f, 0.8f);
        f.Seconds(1);
        Assert.Equal(1f, toast.Opacity);
        // Half a fade-in and 1 s have passed, so this wait ends at ShowSeconds less half a
        // fade-out, midway through fading. The next wait then runs past the end.
        f.Seconds(Toasts.ShowSeconds - 1 - Toasts.FadeOutSeconds / 2 - Toasts.FadeInSeconds / 2);
        Assert.InRange(toast.Opacity, 0.2f, 0.8f);
        f.Seconds(Toasts.FadeOutSeconds);
        Assert.Empty(f.Toasts.Shown);
    }

    [Fact]
    public void The_same_message_again_keeps_one_toast_up_and_a_few_at_most_show_the_oldest_leaving()
    {
        using var f = new Fixture();
        var first = Toasts.Show(f.Engine, "No sound device: playing silent");
        f.Seconds(3);
        Assert.Same(first, Toasts.Show(f.Engine, "No sound device: playing silent"));
        Assert.Single(f.Toasts.Shown);
        Assert.Equal(1f, first.Opacity);   // already up: no blink
        f.Seconds(2);
        Assert.Single(f.Toasts.Shown);       // 5 s after it first came, but shown again at 3

        // With the first toast still up, MaxShown new texts make one too many, so the oldest has
        // to go. The newest stands last in the list.
        for (int i = 1; i <= Toasts.MaxShown; i++) Toasts.Show(f.Engine, $"message {i}");
        Assert.Equal(Toasts.MaxShown, f.Toasts.Shown.Count);
        Assert.DoesNotContain(first, f.Toasts.Shown);
        Assert.Equal($"message {Toasts.MaxShown}", f.Toasts.Shown[^1].Text);
        Assert.Throws<ArgumentException>(() => Toasts.Show(f.Engine, " "));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_shows_a_toast_and_a_sound_one_none()
    {
        string bad = Path.Combine(_folder, "bad.json"), good = Path.Combine(_folder, "good.json");
        File.WriteAllText(bad, "{ not json");
        File.WriteAllText(good, "{}");
        // No frame is run, so the toast must already be there once the host is built.
        using (var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Content.BuildList.Scenes, SettingsPath = bad, Errors = TextWriter.Null }))
            Assert.StartsWith("Some settings could not be read", Assert.Single(Toasts.Of(host.Engine).Shown).Text, StringComparison.Ordinal);
        using (var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Content.BuildList.Scenes, SettingsPath = good, Errors = TextWriter.Null }))
            Assert.Empty(Toasts.Of(host.Engine).Shown);
    }

    [Fact]
    public void Starting_and_stopping_an_input_recording_show_toasts_and_one_that_cannot_start_says_so()
    {
        using var host = new HeadlessHost(new HostOptions { App = GameIdentity.App, BuildList = Content.BuildList.Scenes, Errors = TextWriter.Null });
        host.LoadScene("splash");
        var toasts = Toasts.Of(host.Engine);
        Assert.Null(host.StartRecording(_folder));   // a folder, not a file
        Assert.StartsWith("Recording could not start", Assert.Single(toasts.Shown).Text, StringComparison.Ordinal);

        string path = Path.Combine(_folder, "run.txt");
        Assert.NotNull(host.StartRecording(path));
        // The failure toast may still be up, so the newest entry is checked, not the only one.
        Assert.Equal("Recording input (F9 stops)", toasts.Shown[^1].Text);
        host.RunFrames(3);
        host.StopRecording();
        Assert.Equal($"Recording saved to {path}", toasts.Shown[^1].Text);
    }
}
