namespace Stillhouse.Platform;

/// <summary>A short message on screen that fades in, stays a moment and fades out.</summary>
public sealed class Toast
{
    internal Toast(string text) => Text = text;

    public string Text { get; }

    /// <summary>Real seconds since it was shown (or shown again).</summary>
    public float Age { get; internal set; }

    /// <summary>0 to 1: up over the fade-in, 1 while it stays, down to 0 over the fade-out.</summary>
    public float Opacity
    {
        get
        {
            float fadeIn = Math.Clamp(Age / Toasts.FadeInSeconds, 0f, 1f);
            float fadeOut = Math.Clamp((Toasts.ShowSeconds - Age) / Toasts.FadeOutSeconds, 0f, 1f);
            return Math.Min(fadeIn, fadeOut);
        }
    }
}

/// <summary>
/// Toasts, an engine system: what the host or the game wants the player to notice in passing (a screenshot
/// saved, no sound device, a recording started). They count real time, so a paused game still sees them go;
/// the same message again restarts its toast rather than stacking a copy; a few at most, the oldest leaves first.
/// The desktop draws them near the top of the screen.
/// </summary>
public sealed class Toasts : IEngineSystem
{
    public const float ShowSeconds = 4f;
    public const float FadeInSeconds = 0.15f;
    public const float FadeOutSeconds = 0.8f;
    public const int MaxShown = 3;

    private readonly Engine _engine;
    private readonly List<Toast> _shown = new(MaxShown + 1);

    public Toasts(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public static Toasts Of(Engine engine) =>
        engine.GetSystem<Toasts>() ?? throw new InvalidOperationException("This engine has no toasts system.");

    /// <summary>Shows a toast on that engine's screen.</summary>
    public static Toast Show(Engine engine, string text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Of(engine).Show(text);
    }

    /// <summary>The toasts on screen, oldest first.</summary>
    public IReadOnlyList<Toast> Shown => _shown;

    public Toast Show(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        for (int i = 0; i < _shown.Count; i++)
        {
            if (!string.Equals(_shown[i].Text, text, StringComparison.Ordinal)) continue;
            var again = _shown[i];
            _shown.RemoveAt(i);
            // Already up: it stays up rather than blinking back in.
            again.Age = Math.Min(again.Age, FadeInSeconds);
            _shown.Add(again);
            return again;
        }
        if (_shown.Count >= MaxShown) _shown.RemoveAt(0);
        var toast = new Toast(text);
        _shown.Add(toast);
        return toast;
    }

    public void Clear() => _shown.Clear();

    public void Advance(float frameTime)
    {
        if (_shown.Count == 0) return;
        float dt = _engine.Clock.UnscaledFrameTime;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            _shown[i].Age += dt;
            if (_shown[i].Age >= ShowSeconds) _shown.RemoveAt(i);
        }
    }
}
