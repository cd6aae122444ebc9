using System.Runtime.CompilerServices;

namespace Stillhouse.Platform;

/// <summary>
/// One line of a house ad on the 1280 × 720 reference canvas: its text, where it sits, its size and colour.
/// </summary>
public readonly record struct HouseAdText(string Text, UiRect Rect, float FontSize, Color Color);

/// <summary>What a house ad shows: a card with lines of text, and the button that closes it.</summary>
public sealed record HouseAdContent(UiRect Card, Color CardColor, IReadOnlyList<HouseAdText> Lines, HouseAdText Close, Color CloseColor);

/// <summary>
/// The advertising component: <see cref="Show"/> asks for an interstitial advertisement and returns at once. What
/// becomes of the request is <see cref="Advertising"/>'s business (the frequency cap, whether this host shows ads
/// at all). What the ad says is the game's content, handed in as <see cref="Content"/>.
/// </summary>
public sealed class InterstitialAds : Behaviour
{
    public const string RequestLogLine = "Interstitial advertisement requested";
    public const string OverlayName = Advertising.OverlayName;
    public const string CloseButtonName = Advertising.CloseButtonName;

    /// <summary>The card the overlay shows; without one the overlay only dims the screen.</summary>
    public HouseAdContent? Content { get; set; }

    /// <summary>Requests made through this component.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Requests of this component that showed an ad.</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => Advertising.Of(SceneObject.Engine).IsShowing;

    /// <summary>Fire and forget: the caller goes on whatever happens to the advertisement.</summary>
    public void Show()
    {
        RequestCount++;
        var engine = SceneObject.Engine;
        engine.Log.Write(RequestLogLine);
        if (Advertising.Of(engine).Request(Content)) ShownCount++;
    }

    public void Close() => Advertising.Of(SceneObject.Engine).Close();
}

/// <summary>
/// The engine's side of advertising, as the advertising kits of phones do it. A request shows an ad only when ads
/// are on (<see cref="Engine.AdsEnabled"/>), the host shows ads at all (a window does; a headless run does not) and
/// the frequency cap allows: none in the first <see cref="FirstAfterSeconds"/> of real time of play, then at most
/// one every <see cref="IntervalSeconds"/>. Real time of play is the engine's unscaled clock, which stands still
/// while an ad shows, since the host runs no frame of the game then (see <see cref="Host"/>): a covered app is
/// suspended. The ad is an overlay of ordinary UI objects over everything, drawn by the UI as any other; the
/// host closes it.
/// </summary>
public sealed class Advertising
{
    // Kept beside the engine rather than among its systems: a first request may come while the systems are walked.
    private static readonly ConditionalWeakTable<Engine, Advertising> OfEngine = new();

    public const string OverlayName = "HouseAd";
    public const string CloseButtonName = "HouseAdClose";
    public const double DefaultFirstAfterSeconds = 180;
    public const double DefaultIntervalSeconds = 180;

    private readonly Engine _engine;
    private SceneObject? _overlay;
    private UiRect? _closeRect;
    private double? _lastShownAt;

    private Advertising(Engine engine) => _engine = engine;

    /// <summary>The engine's advertising, made on first use.</summary>
    public static Advertising Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return OfEngine.GetValue(engine, static e => new Advertising(e));
    }

    /// <summary>Whether the host can show an ad (and suspends the game while it does); set by the host.</summary>
    public bool HostShowsAds { get; set; }

    /// <summary>Real seconds of play before the first ad of a run.</summary>
    public double FirstAfterSeconds { get; set; } = DefaultFirstAfterSeconds;

    /// <summary>Real seconds of play from one ad to the next.</summary>
    public double IntervalSeconds { get; set; } = DefaultIntervalSeconds;

    public bool IsShowing => _overlay.Exists() && _overlay.ActiveSelf;

    /// <summary>Ads shown in this run.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Where a click closes the showing ad; null when a click anywhere does (an ad without a card).</summary>
    public UiRect? CloseRect => _closeRect;

    /// <summary>Seconds of play so far: the unscaled clock, which does not run while an ad shows.</summary>
    public double PlaySeconds => _engine.Clock.UnscaledNow;

    /// <summary>Whether the cap lets an ad show now.</summary>
    public bool CapAllows()
    {
        double now = PlaySeconds + GameClock.Epsilon;
        if (now < FirstAfterSeconds) return false;
        return _lastShownAt is not double last || now >= last + IntervalSeconds;
    }

    /// <summary>Shows an ad if everything allows; true if one now shows.</summary>
    public bool Request(HouseAdContent? content)
    {
        if (!_engine.AdsEnabled || !HostShowsAds || IsShowing || !CapAllows()) return false;
        _overlay = BuildOverlay(content);
        _closeRect = content?.Close.Rect;
        _lastShownAt = PlaySeconds;
        ShownCount++;
        return true;
    }

    /// <summary>Takes the ad away at once; its objects go at the end of the next frame.</summary>
    public void Close()
    {
        if (!_overlay.Exists()) return;
        _overlay.SetActive(false);
        _engine.Destroy(_overlay);
        _overlay = null;
        _closeRect = null;
    }

    private SceneObject BuildOverlay(HouseAdContent? content)
    {
        var engine = _engine;
        // A root made last draws last, so it lies over every other element and takes the pointer.
        var root = new SceneObject(engine, OverlayName);
        root.Add<Panel>(p =>
        {
            p.Rect = new UiRect(0, 0, EventSystem.ReferenceWidth, EventSystem.ReferenceHeight);
            p.Color = new Color(0.02f, 0.02f, 0.05f, 0.82f);
        });
        if (content is null) return root;
        var card = new SceneObject(engine, "HouseAdCard", root);
        card.Add<Panel>(p =>
        {
            p.Rect = content.Card;
            p.Color = content.CardColor;
        });
        foreach (var line in content.Lines) AddLabel(card, line);
        var close = new SceneObject(engine, CloseButtonName, card);
        close.Add<Button>(b =>
        {
            b.Rect = content.Close.Rect;
            b.Color = content.CloseColor;
            b.OnClick = Close;
        });
        AddLabel(close, content.Close);
        return root;
    }

    private static void AddLabel(SceneObject parent, HouseAdText line) =>
        new SceneObject(parent.Engine, "HouseAdText", parent).Add<TextLabel>(t =>
        {
            t.Text = line.Text;
            t.Rect = line.Rect;
            t.FontSize = line.FontSize;
            t.Color = line.Color;
            t.RaycastTarget = false;
        });
}
