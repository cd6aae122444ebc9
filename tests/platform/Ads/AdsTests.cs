using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class AdsTests
{
    private static readonly HouseAdContent Card = new(
        new UiRect(340, 180, 600, 360), Color.Black,
        [new HouseAdText("Open house", new UiRect(340, 230, 600, 70), 40, Color.White)],
        new HouseAdText("Shut", new UiRect(560, 440, 160, 56), 24, Color.White), Color.White);

    /// <summary>Counts its hooks and what it saw pressed; a scheduled call and physics steps show whether game time moved.</summary>
    private sealed class Game : Behaviour
    {
        public int Frames, Steps, Scheduled, Jumps;

        protected override void Start() => Schedule(nameof(Tick), 0.1f);
        protected override void Frame()
        {
            Frames++;
            if (Controls.WasPressed("Jump")) Jumps++;
        }

        protected override void PhysicsStep() => Steps++;

        public void Tick()
        {
            Scheduled++;
            Schedule(nameof(Tick), 0.1f);
        }
    }

    private static void Level(Platform.Engine engine)
    {
        new SceneObject(engine, "game").Add<Game>();
        new SceneObject(engine, "ads").Add<InterstitialAds>(a => a.Content = Card);
    }

    private static InterstitialAds AdsOf(Host host) => host.Engine.BehavioursOf<InterstitialAds>()[0];

    [Theory]
    // Requests at these seconds of play (an ad shown is closed at once): none in the first three minutes, then
    // at most one every three minutes from the last one shown.
    [InlineData("10,179.5,180,200,359.5,360,539.5", "-,-,S,-,-,S,-")]
    [InlineData("400,500,579.5,580", "S,-,-,S")]
    public void The_frequency_cap_counts_real_seconds_of_play(string at, string expected)
    {
        using var host = new AdHost(Level);
        var ads = AdsOf(host);
        var seen = new List<string>();
        foreach (var t in at.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)))
        {
            while (host.Ads.PlaySeconds + 1e-9 < t) host.Frame(0.25);
            int before = ads.ShownCount;
            ads.Show();
            seen.Add(ads.ShownCount > before ? "S" : "-");
            host.CloseNext = true;
            host.Frame(0.25);
            Assert.False(ads.IsShowing);
        }
        Assert.Equal(expected, string.Join(',', seen));
        Assert.Equal(at.Split(',').Length, ads.RequestCount);
    }

    [Fact]
    public void While_the_house_ad_shows_the_game_is_suspended_and_it_goes_by_itself_after_six_seconds()
    {
        using var host = new AdHost(Level);
        var engine = host.Engine;
        using var scope = engine.Enter();
        var game = engine.BehavioursOf<Game>()[0];
        var ads = AdsOf(host);
        host.Ads.FirstAfterSeconds = 0;
        engine.Clock.Scale = 0.5f;
        host.Frame(0.25);
        host.Frame(0.25);

        ads.Show();
        ads.Show(); // a second request while one shows adds no second ad
        Assert.Equal((2, 1), (ads.RequestCount, ads.ShownCount));
        var frozen = (game.Frames, game.Steps, game.Scheduled, engine.Clock.FrameCount, engine.Clock.Now, engine.Clock.UnscaledNow);

        // It lies over everything and says what the content gave it.
        Assert.Equal(InterstitialAds.OverlayName, engine.Ui.ElementAt(new Vector2(100, 100))!.SceneObject.Name);
        Assert.Equal(["Open house", "Shut"], engine.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.Get<TextLabel>()?.Text).OfType<string>());

        // Input made behind it is dropped; 23 frames of a quarter second are 5.75 s.
        for (int i = 0; i < 23; i++)
        {
            if (i == 3) host.Input.Press("Jump");
            host.Frame(0.25);
        }
        Assert.True(ads.IsShowing);
        Assert.Equal(frozen, (game.Frames, game.Steps, game.Scheduled, engine.Clock.FrameCount, engine.Clock.Now, engine.Clock.UnscaledNow));
        Assert.Equal(0.5f, engine.Clock.Scale);
        Assert.Equal(5.75, host.AdShownFor, 9);

        host.Frame(0.25);
        Assert.False(ads.IsShowing);
        Assert.Equal(24, host.AdFrames);
        Assert.Equal(frozen.FrameCount, engine.Clock.FrameCount);

        // The first frame after counts its own quarter second, not the ad's six.
        host.Frame(0.25);
        Assert.Equal((0.25f, 0.125f), (engine.Clock.UnscaledFrameTime, engine.Clock.FrameTime));
        Assert.Equal(frozen.UnscaledNow + 0.25, engine.Clock.UnscaledNow, 6);
        Assert.Equal(frozen.Frames + 1, game.Frames);
        Assert.Null(engine.Objects.FirstOrDefault(o => o.Name == InterstitialAds.OverlayName));
        host.RunFrames(10);
        Assert.Equal(0, game.Jumps);
    }

    [Fact]
    public void The_player_s_close_ends_the_ad_in_that_frame_and_the_game_runs_from_the_next()
    {
        using var host = new AdHost(Level);
        var game = host.Engine.BehavioursOf<Game>()[0];
        host.Ads.FirstAfterSeconds = 0;
        host.Frame(0.25);
        AdsOf(host).Show();
        host.Frame(0.25);
        int frames = game.Frames;
        host.CloseNext = true;
        host.Frame(0.25);
        Assert.False(host.Ads.IsShowing);
        Assert.Equal(frames, game.Frames);
        host.Frame(0.25);
        Assert.Equal(frames + 1, game.Frames);
    }

    [Theory]
    // A headless host shows no ad; ads off shows none in a window either. The request is made and logged all the same.
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_host_that_shows_ads_or_with_ads_off_a_request_is_counted_and_logged_but_shows_nothing(bool showsAds, bool noAds)
    {
        using var host = new AdHost(Level, showsAds, noAds);
        host.Ads.FirstAfterSeconds = 0;
        var game = host.Engine.BehavioursOf<Game>()[0];
        host.Frame(0.25);
        AdsOf(host).Show();
        host.Frame(0.25);
        Assert.False(AdsOf(host).IsShowing);
        Assert.Equal((1, 0), (AdsOf(host).RequestCount, AdsOf(host).ShownCount));
        Assert.Equal(2, game.Frames);
        Assert.Contains(host.Engine.Log.Entries(), e => e.Text == InterstitialAds.RequestLogLine);
    }

    [Fact]
    public void The_headless_host_shows_no_ad_even_when_the_cap_would_allow_one()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            App = new AppIdentity("Stillhouse tests", "stillhouse-tests"),
            BuildList = [new SceneDefinition("fixture", Level)],
            Strict = true,
            Errors = TextWriter.Null,
        }, fps: 4);
        host.LoadScene();
        host.RunFrames(800); // 200 s of play
        var ads = host.Engine.BehavioursOf<InterstitialAds>()[0];
        ads.Show();
        Assert.True(host.Ads.CapAllows());
        Assert.Equal((1, 0, false), (ads.RequestCount, ads.ShownCount, ads.IsShowing));
    }
}
