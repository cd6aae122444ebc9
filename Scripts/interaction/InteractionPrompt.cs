using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Beside the crosshair: the key and the word for what a press would do now ("E  Open"), asked of every rule
/// that acts on a press, the first in <see cref="PromptOrder"/> winning; hidden when no press would act. The key
/// sits on a small cap sized to its name, the word after it. Each text is made once and kept, so a steady frame
/// allocates nothing.
/// </summary>
public class InteractionPrompt : Behaviour
{
    // Reference pixels: a capital of the key's font is about this wide for each pixel of its height.
    private const float GlyphWidth = 0.62f;
    private const float CapPadding = 14f;
    private const float WordGap = 10f;

    private readonly List<IPromptSource> sources = new(128);
    private readonly Dictionary<(string Key, string Action), string> texts = [];

    /// <summary>The key's name, drawn over <see cref="keyCap"/>.</summary>
    [SceneSet] public TextLabel keyText = null!;

    /// <summary>The cap behind the key; its left edge, top and height stay, its width follows the key.</summary>
    [SceneSet] public Panel keyCap = null!;

    /// <summary>A lighter rim just outside the cap, so it shows on dark ground too; optional.</summary>
    public Panel? keyCapEdge;

    /// <summary>The action's word, just right of the cap.</summary>
    [SceneSet] public TextLabel actionText = null!;

    /// <summary>A dark copy under the word, so it reads against a lit wall; optional.</summary>
    public TextLabel? actionShadow;

    /// <summary>What the prompt shows now, key and word ("E  Open"), or the empty string.</summary>
    public string shown = "";

    private string lastKey = "";

    protected override void Start() => Show(false);

    protected override void Frame()
    {
        if (!Choose(out var key, out var action))
        {
            shown = "";
            Show(false);
            return;
        }
        shown = Text(key, action);
        actionText.Text = action;
        if (actionShadow is not null) actionShadow.Text = action;
        if (!ReferenceEquals(key, lastKey)) Fit(key);
        Show(true);
    }

    /// <summary>The text for the rule that would act first on a press now, or the empty string.</summary>
    public string Choose() => Choose(out var key, out var action) ? Text(key, action) : "";

    private bool Choose(out string key, out string action)
    {
        // Found afresh every frame: lids become carryable and batteries vanish while the level runs.
        Scene.FindAll(sources);
        bool any = false;
        PromptAction best = default;
        foreach (var source in sources)
        {
            // One added this frame (a lid turned carryable) has not looked anything up yet.
            if (source is Behaviour { HasStarted: false }) continue;
            if (!source.WouldAct(out var candidate)) continue;
            if (any && candidate.Order >= best.Order) continue;
            best = candidate;
            any = true;
        }
        key = any ? Controls.Label(best.Button) : "";
        action = any ? best.Action : "";
        return any;
    }

    // The cap grows with the key's name ("E", "SPACE", "D-PAD UP"); the word moves along with its right edge.
    private void Fit(string key)
    {
        lastKey = key;
        keyText.Text = key;
        var cap = keyCap.Rect;
        float width = MathF.Max(cap.Height, key.Length * keyText.FontSize * GlyphWidth + CapPadding);
        keyCap.Rect = cap with { Width = width };
        keyText.Rect = keyCap.Rect;
        if (keyCapEdge is not null) keyCapEdge.Rect = keyCapEdge.Rect with { Width = width + (keyCapEdge.Rect.Width - cap.Width) };
        float x = cap.X + width + WordGap;
        if (actionShadow is not null) actionShadow.Rect = actionShadow.Rect with { X = x + (actionShadow.Rect.X - actionText.Rect.X) };
        actionText.Rect = actionText.Rect with { X = x };
    }

    private void Show(bool on)
    {
        keyCap.Enabled = on;
        if (keyCapEdge is not null) keyCapEdge.Enabled = on;
        keyText.Enabled = on;
        actionText.Enabled = on;
        if (actionShadow is not null) actionShadow.Enabled = on;
    }

    private string Text(string key, string action)
    {
        if (texts.TryGetValue((key, action), out var text)) return text;
        text = key + "  " + action;
        texts.Add((key, action), text);
        return text;
    }
}
