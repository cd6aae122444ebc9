/*
 * Checks what menus, the house ad and window focus do in a real window, by reading pixels,
 * stepping the host by hand and sending real keys and focus changes through xdotool. PauseCounter
 * sits in the scene as an ordinary behaviour and records the pause presses that reach the game.
 * The host, its ads and the engine clock outlive a single test, so tests that change them restore
 * them in a finally block.
 */
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

public sealed partial class WindowSmokeTests
{
    [WindowFact]
    public void The_focused_menu_button_wears_a_ring()
    {
        // The fixture's lone button is a menu: it has the focus, as a skip button has.
        var frame = window.Render(WindowFixture.Buttons, frames: 2);
        string shot = window.ShotOf(WindowFixture.Buttons);
        static bool Ring(FrameCapture f, int x, int y)
        {
            // The ring colour is strong in red and green and weaker in blue. The blue limit keeps
            // white and light grey from counting.
            var (r, g, b) = f.Pixel(x, y);
            return r > 200 && g > 170 && b < 160;
        }
        // Just left of the button (500..780 × 300..420), and nowhere far from it.
        int ring = 0, far = 0;
        // Both strips are 12 by 80 pixels, 960 in all, and the rows stay inside the button's
        // height. The near strip needs more than 150 matches, while the far one must have none.
        for (int y = 320; y < 400; y++)
        {
            for (int x = 488; x < 500; x++)
                if (Ring(frame, x, y)) ring++;
            for (int x = 100; x < 112; x++)
                if (Ring(frame, x, y)) far++;
        }
        Assert.True(ring > 150, $"{ring} pixels of the focus ring beside the button ({shot})");
        Assert.Equal(0, far);
    }

    [WindowFact]
    public void A_house_ad_suspends_the_game_frees_the_cursor_shows_over_the_view_and_goes_after_six_seconds()
    {
        var host = window.Host;
        var ads = host.Ads;
        try
        {
            var before = window.Render(WindowFixture.Room, frames: 3);
            // With both waiting times at zero the request below can be granted at once, without
            // playing first.
            ads.FirstAfterSeconds = ads.IntervalSeconds = 0;
            Assert.True(ads.Request(null));
            // Taken once the ad is up and before any further frame, as the values that must stand
            // still while it shows.
            int frames = window.Engine.Clock.FrameCount;
            double played = ads.PlaySeconds;

            // This frame counts towards the ad's six seconds. Its mean brightness must fall below
            // half that of the same room without the ad.
            var covered = window.NextFrame();
            Assert.True(covered.MeanLuma(0, 0, 1, 1) < before.MeanLuma(0, 0, 1, 1) * 0.5, "the ad does not dim the view");
            Assert.False(host.Devices is DesktopInput { CursorCaptured: true }, "the cursor is held while the ad shows");
            Assert.False(Raylib_cs.Raylib.IsCursorHidden());

            // 1 frame above and 358 here: 359 sixtieths of a second, just short of six seconds.
            for (int i = 0; i < 358; i++) host.Frame(1.0 / 60);
            Assert.True(ads.IsShowing);
            Assert.Equal((frames, played), (window.Engine.Clock.FrameCount, ads.PlaySeconds));
            // Frame 360 completes the six seconds and closes the ad.
            host.Frame(1.0 / 60);
            Assert.False(ads.IsShowing);
            host.Frame(1.0 / 60);
            // Only one engine frame has been added after two host frames, so the frame that closes
            // the ad does not yet step the game.
            Assert.Equal(frames + 1, window.Engine.Clock.FrameCount);
        }
        finally
        {
            ads.Close();
            ads.FirstAfterSeconds = Advertising.DefaultFirstAfterSeconds;
            ads.IntervalSeconds = Advertising.DefaultIntervalSeconds;
        }
    }
}

public sealed partial class WindowSmokeTests
{
    private sealed class PauseCounter : Behaviour
    {
        public int Pauses;

        protected override void Frame()
        {
            // WasPressed is asked once per engine frame, so a press counts once and nothing is
            // counted while the engine stands still.
            if (Controls.WasPressed("Pause")) Pauses++;
        }
    }

    [PointerFact]
    public void Esc_closes_the_house_ad_without_pausing_and_presses_pause_in_play()
    {
        var host = window.Host;
        var ads = host.Ads;
        try
        {
            PauseCounter? counter = null;
            // The counter is added before the frames are rendered, and the closure hands it back
            // to the test.
            window.Render(WindowFixture.Room, frames: 2, before: e => counter = new SceneObject(e, "counter").Add<PauseCounter>());
            // Search prints one window id per line, and the first is used.
            string id = Xdotool.Run("search", "--name", WindowFixture.WindowTitle).Split('\n')[0];
            ads.FirstAfterSeconds = ads.IntervalSeconds = 0;
            Assert.True(ads.Request(null));
            Xdotool.Run("key", "--window", id, "Escape");
            window.Settle();
            Assert.False(ads.IsShowing, "Esc did not close the ad");
            // A second wait gives a late pause time to arrive, so the zero below also covers the
            // frames after the ad has closed.
            window.Settle();
            Assert.Equal(0, counter!.Pauses);
            // Back in play, with no menu: the cursor is captured again by itself.
            Assert.True(host.Devices is DesktopInput { CursorCaptured: true }, "the cursor was not captured again after the ad");

            // The same key again, now with no ad to take it, must reach the game as one pause.
            Xdotool.Run("key", "--window", id, "Escape");
            window.Settle();
            Assert.Equal(1, counter.Pauses);
        }
        finally
        {
            ads.Close();
            ads.FirstAfterSeconds = Advertising.DefaultFirstAfterSeconds;
            ads.IntervalSeconds = Advertising.DefaultIntervalSeconds;
        }
    }
}

public sealed partial class WindowSmokeTests
{
    [PointerFact]
    public void Leaving_the_window_presses_pause_once_and_not_while_the_game_is_stopped()
    {
        PauseCounter? counter = null;
        window.Render(WindowFixture.Room, frames: 2, before: e => counter = new SceneObject(e, "counter").Add<PauseCounter>());
        string id = Xdotool.Run("search", "--name", WindowFixture.WindowTitle).Split('\n')[0];
        // A depth of 0 limits the search to the root window, which serves as the place for the
        // focus to go.
        string root = Xdotool.Run("search", "--maxdepth", "0", "").Split('\n')[0];
        var clock = window.Engine.Clock;
        try
        {
            // The sync option makes xdotool wait for the focus change, and Settle then gives the
            // game time to notice it.
            Xdotool.Run("windowfocus", "--sync", id);
            window.Settle();
            Assert.Equal(0, counter!.Pauses);

            // The focus goes to the desktop behind: one press, however long the window stays left.
            Xdotool.Run("windowfocus", "--sync", root);
            // A longer wait than elsewhere, so that a pause repeated while the window is unfocused
            // would push the count past 1.
            window.Settle(12);
            Assert.Equal(1, counter.Pauses);
            Assert.False(host().Devices is DesktopInput { CursorCaptured: true });

            // Back, with the game stopped (as the pause panel stops it): leaving again presses nothing.
            Xdotool.Run("windowfocus", "--sync", id);
            window.Settle();
            // Set only after the focus is back, so that the next loss of focus happens with the
            // clock already stopped.
            clock.Scale = 0;
            Xdotool.Run("windowfocus", "--sync", root);
            window.Settle();
            Assert.Equal(1, counter.Pauses);
        }
        finally
        {
            // Time runs again and the window regains the focus, or later tests would start with a
            // frozen clock and an unfocused window.
            clock.Scale = 1;
            Xdotool.Run("windowfocus", "--sync", id);
            window.Settle();
        }

        DesktopHost host() => window.Host;
    }
}
