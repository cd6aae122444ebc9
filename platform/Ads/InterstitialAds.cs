namespace Stillhouse.Platform;

/// <summary>
/// The advertising component: <see cref="Show"/> asks for an interstitial advertisement and returns at once.
/// Whether one is ready, and how it is shown and closed, is this component's business, never the caller's;
/// until the desktop overlay exists a request is counted and logged.
/// </summary>
public sealed class InterstitialAds : Behaviour
{
    public const string RequestLogLine = "Interstitial advertisement requested";

    /// <summary>Requests made since the component was created.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Fire and forget: game time goes on whatever happens to the advertisement.</summary>
    public void Show()
    {
        RequestCount++;
        SceneObject.Engine.Log.Write(RequestLogLine);
    }
}
