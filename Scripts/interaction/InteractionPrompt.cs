using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Beside the crosshair: the key and the word for what a press would do now ("E  Open"), asked of every rule
/// that acts on a press, the first in <see cref="PromptOrder"/> winning; blank when no press would act. Each
/// text is made once and kept, so a steady frame allocates nothing.
/// </summary>
[SceneNeeds(OnObject = typeof(TextLabel))]
public class InteractionPrompt : Behaviour
{
    private readonly List<IPromptSource> sources = new(128);
    private readonly Dictionary<(string Key, string Action), string> texts = [];
    private TextLabel label = null!;

    /// <summary>A dark copy under the text, so it reads against a lit wall; optional.</summary>
    public TextLabel? shadow;

    /// <summary>What the prompt shows now, or the empty string.</summary>
    public string shown = "";

    protected override void Start() => label = Get<TextLabel>()!;

    protected override void Frame()
    {
        shown = Choose();
        label.Text = shown;
        if (shadow is not null) shadow.Text = shown;
    }

    /// <summary>The text for the rule that would act first on a press now, or the empty string.</summary>
    public string Choose()
    {
        // Found afresh every frame: lids become carryable and batteries vanish while the level runs.
        Scene.FindAll(sources);
        bool any = false;
        PromptAction best = default;
        foreach (var source in sources)
        {
            // One added this frame (a lid turned carryable) has not looked anything up yet.
            if (source is Behaviour { HasStarted: false }) continue;
            if (!source.WouldAct(out var action)) continue;
            if (any && action.Order >= best.Order) continue;
            best = action;
            any = true;
        }
        return any ? Text(Controls.Label(best.Button), best.Action) : "";
    }

    private string Text(string key, string action)
    {
        if (texts.TryGetValue((key, action), out var text)) return text;
        text = key + "  " + action;
        texts.Add((key, action), text);
        return text;
    }
}
