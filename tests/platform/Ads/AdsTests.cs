using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class AdsTests
{
    private static readonly HouseAdContent Card = new(
        new UiRect(340, 180, 600, 360), Color.Black,
        [new HouseAdText("Open house", new UiRect(340, 230, 600, 70), 40, Color.White)],
        new HouseAdText("Shut", new UiRect(560, 440, 160, 56), 24, Color.White), Color.White);

    [Fact]
    public void A_request_shows_one_house_ad_over_everything_that_the_player_closes_while_time_runs_on()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var pressed = 0;
        new SceneObject("Below").Add<Button>(b => { b.Rect = new UiRect(0, 0, 1280, 720); b.OnClick = () => pressed++; });
        var ads = new SceneObject("ads").Add<InterstitialAds>(a => a.Content = Card);
        engine.RunFrame(TestEngine.Frame);

        ads.Show();
        ads.Show(); // a second request while one shows adds no second overlay
        Assert.True(ads.IsShowing);
        Assert.Equal((2, 1), (ads.RequestCount, ads.ShownCount));
        double before = engine.Clock.Now;
        engine.Run(30);
        Assert.True(engine.Clock.Now > before + 0.4); // game time is not held

        // The overlay takes the pointer: a tap on the screen does not reach the button below.
        var centre = new Vector2(100, 100);
        engine.Ui.PointerDown(0, centre);
        engine.Ui.PointerUp(0, centre);
        Assert.Equal(0, pressed);

        // The card says what the content gave it.
        var texts = engine.Objects.Select(o => o.Get<TextLabel>()?.Text).OfType<string>().ToList();
        Assert.Equal(["Open house", "Shut"], texts);

        var close = engine.Objects.First(o => o.Name == InterstitialAds.CloseButtonName).Get<Button>()!;
        Assert.True(close.Click());
        engine.RunFrame(TestEngine.Frame);
        Assert.False(ads.IsShowing);
        Assert.Null(engine.Objects.FirstOrDefault(o => o.Name == InterstitialAds.OverlayName));
        Assert.Equal(2, engine.Log.Entries().Single(e => e.Text == InterstitialAds.RequestLogLine).Count);
    }

    [Fact]
    public void An_overlay_nobody_closes_goes_by_itself_even_with_time_stopped()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        // Without content the overlay is only the dimmed screen, with no card or button.
        var ads = new SceneObject("ads").Add<InterstitialAds>(a => a.ShowSeconds = 1);
        engine.RunFrame(TestEngine.Frame);
        ads.Show();
        Assert.Single(engine.Objects, o => o.Name.StartsWith(InterstitialAds.OverlayName, StringComparison.Ordinal));
        engine.Clock.Scale = 0;
        engine.Run(50);
        Assert.True(ads.IsShowing);
        engine.Run(20);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void With_ads_off_a_request_is_counted_and_logged_but_shows_nothing()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        engine.AdsEnabled = false;
        var ads = new SceneObject("ads").Add<InterstitialAds>();
        ads.Show();
        Assert.False(ads.IsShowing);
        Assert.Equal((1, 0), (ads.RequestCount, ads.ShownCount));
        Assert.Contains(engine.Log.Entries(), e => e.Text == InterstitialAds.RequestLogLine);
    }
}
