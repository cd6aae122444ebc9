using Stillhouse.Game;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>A close from outside the game (the window's button, Alt+F4) ends the host's loop whatever the game is doing.</summary>
public sealed class HostCloseTests
{
    /// <summary>A host that shows ads, whose front end reads a close after some frames, in play or under an ad alike.</summary>
    private sealed class ClosingHost : Host
    {
        public ClosingHost(IReadOnlyList<SceneDefinition> scenes, string scene)
            : base(new HostOptions { App = GameIdentity.App, BuildList = scenes, Strict = true, Seed = 3, Errors = TextWriter.Null },
                new FixedStepClock(), throwAwayPrefs: true, showsAds: true)
        {
            Engine.Input = Input;
            LoadScene(scene);
        }

        public ScriptedInput Input { get; } = new();

        /// <summary>The front end sees the close in the frame after this many more have run; never when negative.</summary>
        public int CloseAfter { get; set; } = -1;

        public int AdFrames { get; private set; }

        /// <summary>The window is closed by the window manager before a frame, as the desktop's is.</summary>
        public bool Closing { get; set; }

        protected override bool WindowClosing() => Closing;

        protected override void AfterFrame(double elapsed) => Tick();

        protected override void AfterAdFrame(double elapsed)
        {
            AdFrames++;
            Tick();
        }

        private void Tick()
        {
            if (CloseAfter >= 0 && CloseAfter-- == 0) RequestClose();
        }
    }

    [Fact]
    public void A_close_under_the_house_ad_ends_the_loop_without_waiting_for_the_ad()
    {
        using var host = new ClosingHost(Content.BuildList.Scenes, "intro");
        host.RunFrames(5);
        host.Ads.FirstAfterSeconds = host.Ads.IntervalSeconds = 0;
        Assert.True(host.Ads.Request(null));
        host.CloseAfter = 10;

        int ran = host.Run(maxFrames: 2000);

        Assert.Equal(11, ran);
        Assert.Equal(11, host.AdFrames);
        Assert.True(host.Ads.IsShowing, "the ad ran out instead of the close ending the loop");
        Assert.True(host.CloseRequested);
        Assert.Equal(0, host.Run(maxFrames: 10));
    }

    [Fact]
    public void A_close_in_the_levels_intro_cut_scene_and_a_window_closed_before_a_frame_end_the_loop()
    {
        using var host = new ClosingHost(Content.BuildList.Scenes, "Main");
        host.Input.SetAxis("Vertical", 1);
        // Walk into the intro's volume; the cut-scene takes the view.
        for (int i = 0; i < 300 && Scene.FindByName("IntroCamera") is null; i++) host.Frame();
        Assert.True(Scene.FindByName("IntroCamera") is not null, "the intro did not start");
        host.Input.SetAxis("Vertical", 0);
        host.CloseAfter = 30;
        int ran = host.Run(maxFrames: 2000);
        Assert.Equal(31, ran);
        Assert.True(Scene.FindByName("IntroCamera") is not null, "the close waited for the cut-scene");

        using var closed = new ClosingHost(Content.BuildList.Scenes, "intro") { Closing = true };
        Assert.Equal(0, closed.Run(maxFrames: 100));
        Assert.True(closed.CloseRequested);
    }
}
