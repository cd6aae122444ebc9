using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The loading screen behind the title's Play button: "Loading..." pulses for three seconds of game time, then the
/// scene at build index <see cref="scene"/> loads in the background and replaces this one when it is ready.
/// </summary>
public class SceneLoader : Behaviour
{
    private bool loadScene;

    /// <summary>Build index of the scene to load.</summary>
    public int scene;

    [SceneSet] public TextLabel loadingText = null!;

    protected override void Start() => loadingText.Text = "";

    /// <summary>Bound to the start button; a second press is ignored.</summary>
    public void GoGame()
    {
        if (loadScene) return;
        loadScene = true;
        loadingText.Text = "Loading...";
        StartSequence(LoadNewScene());
    }

    private IEnumerator<Wait> LoadNewScene()
    {
        yield return Wait.Seconds(3f);
        var load = Scenes.LoadAsync(scene);
        while (!load.Done) yield return Wait.Frame;
    }

    protected override void Frame()
    {
        if (!loadScene) return;
        // Game time since start-up, not since the press: 0 at even seconds, 1 at odd ones.
        float t = GameTime.Now;
        float r = Math.Clamp(t - 2f * MathF.Floor(t / 2f), 0f, 2f);
        loadingText.Color = loadingText.Color.WithAlpha(1f - MathF.Abs(r - 1f));
    }
}
