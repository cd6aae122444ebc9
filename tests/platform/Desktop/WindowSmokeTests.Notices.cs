/*
 * Checks that captions and toasts reach the picture, and that Alt+F4 ends the host's loop both in
 * play and under an advertisement. Both tests drive the fixture's shared window. The first
 * compares the mean brightness of the same strip in frames with and without the notice; the second
 * sends real key events through xdotool and lets the host run its own loop. The caption switch,
 * the ad timings and the close request outlive a scene load, so finally blocks put them back.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public sealed partial class WindowSmokeTests
{
    [WindowFact]
    public void Captions_and_toasts_are_drawn_over_the_scene_and_a_scripted_shot_shows_no_toast()
    {
        using var scope = window.Engine.Enter();
        var captions = Captions.Of(window.Engine);
        var toasts = Toasts.Of(window.Engine);
        static void Speak(Platform.Engine e)
        {
            // Five seconds of silence outlast the four rendered frames, about 0.07 s, so the
            // caption is still up when the picture is read.
            var clip = new AudioClip("drone", new float[AudioMixer.DefaultSampleRate * 5], AudioMixer.DefaultSampleRate) { Caption = "[a long, low drone]" };
            new SceneObject(e, "Speaker").Add<AudioSource>().PlayOneShot(clip);
        }
        bool was = captions.Shown;
        try
        {
            captions.Shown = false;
            var plain = window.Render(WindowFixture.Room, frames: 4, before: Speak);
            captions.Shown = true;
            var captioned = window.Render(WindowFixture.Room, frames: 4, before: Speak);
            // Both renders played the clip; a line left over from the first would make two here.
            Assert.Single(captions.Lines);
            // Bottom middle, above the slots.
            double without = plain.MeanLuma(0.4, 0.75, 0.6, 0.84), with = captioned.MeanLuma(0.4, 0.75, 0.6, 0.84);
            Assert.True(Math.Abs(with - without) > 4, $"no caption drawn: {without:0.0} without, {with:0.0} with");

            string shot = Path.Combine(window.ShotFolder, "scripted.png");
            Assert.Null(window.Host.Screenshot(shot));
            Assert.DoesNotContain(toasts.Shown, t => t.Text.StartsWith("Screenshot", StringComparison.Ordinal));
            toasts.Clear();

            Toasts.Show(window.Engine, "Screenshot saved to /somewhere/else.png");
            for (int i = 0; i < 20; i++) window.Host.Frame(1.0 / 60);
            var toasted = window.NextFrame();
            // The captioned frame serves as the bare one, since Render cleared the toasts before
            // its frames ran.
            double top = toasted.MeanLuma(0.3, 0.03, 0.7, 0.07), bare = captioned.MeanLuma(0.3, 0.03, 0.7, 0.07);
            Assert.True(Math.Abs(top - bare) > 4, $"no toast drawn: {bare:0.0} without, {top:0.0} with");
        }
        finally
        {
            captions.Shown = was;
            captions.Clear();
        }
    }
}

public sealed partial class WindowSmokeTests
{
    [PointerFact]
    public void Alt_F4_ends_the_windows_loop_in_play_and_under_the_house_ad()
    {
        var host = window.Host;
        var ads = host.Ads;
        try
        {
            window.Render(WindowFixture.Room, frames: 2);
            string id = Xdotool.Run("search", "--name", WindowFixture.WindowTitle).Split('\n')[0];
            // Held, as a hand holds Alt: the chord is Alt down when F4 goes down.
            Xdotool.Run("keydown", "--window", id, "alt+F4");
            // Run returns the number of frames it ran. The cap is 300, so 30 or fewer means that
            // the close request ended the loop.
            int ran = host.Run(maxFrames: 300);
            Xdotool.Run("keyup", "--window", id, "alt+F4");
            Assert.True(host.CloseRequested, "Alt+F4 in play did not close");
            Assert.InRange(ran, 1, 30);
            // The request stays set until it is forgotten, and would otherwise satisfy the second
            // half before its key press.
            host.ForgetClose();

            // With no waiting times the request below is granted straight away.
            ads.FirstAfterSeconds = ads.IntervalSeconds = 0;
            Assert.True(ads.Request(null));
            window.Settle(2);
            Xdotool.Run("keydown", "--window", id, "alt+F4");
            ran = host.Run(maxFrames: 300);
            Xdotool.Run("keyup", "--window", id, "alt+F4");
            Assert.True(host.CloseRequested, "Alt+F4 under the ad did not close");
            Assert.InRange(ran, 1, 30);
            Assert.True(ads.IsShowing, "the ad was closed rather than the game");
        }
        finally
        {
            host.ForgetClose();
            ads.Close();
            ads.FirstAfterSeconds = Advertising.DefaultFirstAfterSeconds;
            ads.IntervalSeconds = Advertising.DefaultIntervalSeconds;
        }
    }
}
