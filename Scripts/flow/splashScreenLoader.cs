using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The studio splash: six seconds of game time, then the title.</summary>
public class splashScreenLoader : Behaviour
{
    protected override void Start() => Schedule(nameof(OpenScene), 6f);

    private void OpenScene() => Scenes.Load("intro");
}
