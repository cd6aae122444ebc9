namespace Stillhouse.Platform;

/// <summary>
/// One line of a house ad on the 1280 × 720 reference canvas: its text, where it sits, its size and colour.
/// </summary>
public readonly record struct HouseAdText(string Text, UiRect Rect, float FontSize, Color Color);

/// <summary>What a house ad shows: a card with lines of text, and the button that closes it.</summary>
public sealed record HouseAdContent(UiRect Card, Color CardColor, IReadOnlyList<HouseAdText> Lines, HouseAdText Close, Color CloseColor);

/// <summary>
/// The advertising component: <see cref="Show"/> asks for an interstitial advertisement and returns at once.
/// On the desktop the advertisement is a short house ad for the studio: an overlay over the whole screen that
/// the player closes (or that closes itself), drawn by the ordinary UI. It never touches game time, so a
/// restart sequence running behind it goes on. Off for the whole run with <see cref="Engine.AdsEnabled"/>.
/// What the ad says is the game's content, handed in as <see cref="Content"/>.
/// </summary>
public sealed class InterstitialAds : Behaviour
{
    public const string RequestLogLine = "Interstitial advertisement requested";
    public const string OverlayName = "HouseAd";
    public const string CloseButtonName = "HouseAdClose";

    /// <summary>The card the overlay shows; without one the overlay only dims the screen until it goes by itself.</summary>
    public HouseAdContent? Content { get; set; }

    /// <summary>Real seconds after which an overlay nobody closed goes by itself.</summary>
    public float ShowSeconds { get; set; } = 6f;

    /// <summary>Requests made since the component was created.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Overlays actually shown (requests while one shows, or with ads off, show none).</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => _overlay.Exists();

    [NotCopied] private SceneObject? _overlay;
    [NotCopied] private double _shownAt;

    /// <summary>Fire and forget: game time goes on whatever happens to the advertisement.</summary>
    public void Show()
    {
        RequestCount++;
        var engine = SceneObject.Engine;
        engine.Log.Write(RequestLogLine);
        if (!engine.AdsEnabled || IsShowing) return;
        _overlay = BuildOverlay(engine);
        _shownAt = engine.Clock.UnscaledNow;
        ShownCount++;
    }

    public void Close()
    {
        if (!IsShowing) return;
        SceneObject.Engine.Destroy(_overlay);
        _overlay = null;
    }

    protected override void Frame()
    {
        if (IsShowing && SceneObject.Engine.Clock.UnscaledNow - _shownAt >= ShowSeconds) Close();
    }

    protected override void OnDestroyed() => Close();

    private SceneObject BuildOverlay(Engine engine)
    {
        // A root made last draws last, so it lies over every other element and takes the pointer.
        var root = new SceneObject(engine, OverlayName);
        root.Add<Panel>(p =>
        {
            p.Rect = new UiRect(0, 0, 1280, 720);
            p.Color = new Color(0.02f, 0.02f, 0.05f, 0.82f);
        });
        if (Content is not { } content) return root;
        var card = new SceneObject(engine, "HouseAdCard", root);
        card.Add<Panel>(p =>
        {
            p.Rect = content.Card;
            p.Color = content.CardColor;
        });
        foreach (var line in content.Lines) AddLabel(engine, card, line);
        var close = new SceneObject(engine, CloseButtonName, card);
        close.Add<Button>(b =>
        {
            b.Rect = content.Close.Rect;
            b.Color = content.CloseColor;
            b.OnClick = Close;
        });
        AddLabel(engine, close, content.Close);
        return root;
    }

    private static void AddLabel(Engine engine, SceneObject parent, HouseAdText line) =>
        new SceneObject(engine, "HouseAdText", parent).Add<TextLabel>(t =>
        {
            t.Text = line.Text;
            t.Rect = line.Rect;
            t.FontSize = line.FontSize;
            t.Color = line.Color;
            t.RaycastTarget = false;
        });
}
