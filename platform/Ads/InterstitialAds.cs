namespace Stillhouse.Platform;

/// <summary>
/// The advertising component: <see cref="Show"/> asks for an interstitial advertisement and returns at once.
/// On the desktop the advertisement is a short house ad for the studio: an overlay over the whole screen that
/// the player closes (or that closes itself), drawn by the ordinary UI. It never touches game time, so a
/// restart sequence running behind it goes on. Off for the whole run with <see cref="Engine.AdsEnabled"/>.
/// </summary>
public sealed class InterstitialAds : Behaviour
{
    public const string RequestLogLine = "Interstitial advertisement requested";
    public const string OverlayName = "HouseAd";
    public const string CloseButtonName = "HouseAdClose";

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
        var card = new SceneObject(engine, "HouseAdCard", root);
        card.Add<Panel>(p =>
        {
            p.Rect = new UiRect(340, 180, 600, 360);
            p.Color = new Color(0.09f, 0.08f, 0.12f, 1f);
        });
        AddLabel(engine, card, "STILLHOUSE", new UiRect(340, 230, 600, 70), 54, new Color(0.93f, 0.86f, 0.66f, 1f));
        AddLabel(engine, card, "Someone is always home.", new UiRect(340, 310, 600, 40), 26, new Color(0.78f, 0.78f, 0.84f, 1f));
        AddLabel(engine, card, "Tell a friend who likes the dark.", new UiRect(340, 360, 600, 36), 22, new Color(0.6f, 0.6f, 0.68f, 1f));
        var close = new SceneObject(engine, CloseButtonName, card);
        close.Add<Button>(b =>
        {
            b.Rect = new UiRect(560, 440, 160, 56);
            b.Color = new Color(0.55f, 0.16f, 0.14f, 1f);
            b.OnClick = Close;
        });
        AddLabel(engine, close, "CLOSE", new UiRect(560, 440, 160, 56), 24, Color.White);
        return root;
    }

    private static void AddLabel(Engine engine, SceneObject parent, string text, UiRect rect, float size, Color color) =>
        new SceneObject(engine, "HouseAdText", parent).Add<TextLabel>(t =>
        {
            t.Text = text;
            t.Rect = rect;
            t.FontSize = size;
            t.Color = color;
            t.RaycastTarget = false;
        });
}
