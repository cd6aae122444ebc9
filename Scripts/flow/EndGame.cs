using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The end beside the landed ship: the player who walks in stops the whole game under the end panel, whose restart
/// button loads the scene again. The reloaded scene's start puts time back to normal.
/// </summary>
[SceneNeeds(OnObject = typeof(Collider))]
public class EndGame : Behaviour
{
    [SceneSet] public SceneObject endGamePanel = null!;

    protected override void Start()
    {
        GameTime.Scale = 1f;
        endGamePanel.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        endGamePanel.SetActive(true);
        GameTime.Scale = 0f;
    }

    /// <summary>Bound to the end panel's restart button; the time scale is left to the reloaded scene.</summary>
    public void RestartBTN() => Scenes.Load(Scenes.ActiveIndex);
}
