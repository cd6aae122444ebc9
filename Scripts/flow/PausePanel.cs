using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// "Pause" opens the panel and stops game time, and closes it again; the panel's buttons close it, resume, respawn
/// the player through the game manager's restart, or reload the scene. The panel is open exactly while its object
/// is active in the hierarchy.
/// </summary>
[SceneNeeds(InScene = typeof(FirstPersonController))]
public class PausePanel : Behaviour
{
    // Only the level has one; in the other scenes a respawn has nothing to restart.
    private GameManager? gameManager;
    [SceneSet] public SceneObject PauseObj = null!;
    private FirstPersonController player = null!;

    protected override void Start()
    {
        gameManager = Scene.FindFirst<GameManager>();
        GameTime.Scale = 1f;
        PauseObj.SetActive(false);
        player = Scene.FindFirst<FirstPersonController>()!;
    }

    protected override void Frame()
    {
        if (!Controls.WasPressed("Pause")) return;
        bool open = PauseObj.ActiveInHierarchy;
        if (open)
        {
            PauseObj.SetActive(false);
            GameTime.Scale = 1f;
        }
        else
        {
            GameTime.Scale = 0f;
            PauseObj.SetActive(true);
        }
        player.Enabled = open;
    }

    /// <summary>Hides the panel only: the game stays frozen and the player still, until "Pause" again.</summary>
    public void CloseBTN() => PauseObj.SetActive(false);

    public void RESUMEBTN()
    {
        PauseObj.SetActive(false);
        GameTime.Scale = 1f;
        player.Enabled = true;
    }

    /// <summary>Resumes and runs the restart as after a catch, but leaves the manager's catch guard off.</summary>
    public void RESPAWNBTN()
    {
        PauseObj.SetActive(false);
        GameTime.Scale = 1f;
        player.Enabled = true;
        if (gameManager.Exists()) gameManager.StartSequence(gameManager.GameRestart());
    }

    /// <summary>Reloads the scene; the time scale is left to the reloaded scene's panel.</summary>
    public void RESTARTGAMEBTN() => Scenes.Load(Scenes.ActiveIndex);
}
