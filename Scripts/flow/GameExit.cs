using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The ways out of play: the title's Quit, and the pause panel's way back to the title.</summary>
public class GameExit : Behaviour
{
    public const string TitleScene = "intro";

    /// <summary>Bound to the title's Quit button: the game ends once this frame is over.</summary>
    public void QUITBTN() => Application.Quit();

    /// <summary>
    /// Bound to the pause panel's "Quit to title". Time runs again first: the title has no pause panel to restart
    /// it, and its loading screen would stand still.
    /// </summary>
    public void TITLEBTN()
    {
        GameTime.Scale = 1f;
        Scenes.Load(TitleScene);
    }
}
