using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The intro cut-scene: the first time the player walks into its volume in a run of the game, the view moves to
/// the cut-scene camera, the ship comes into sight at 5 s, is heard at 5.5 s, and play resumes at 8 s. From the
/// second run on it can be skipped; a skipped intro still counts as run at 8 s.
/// </summary>
/// <remarks>
/// The first instance outlives every scene load with its object. Its skip canvas and camera are its own
/// descendants, so they go with it; the ship, the screen and the player's camera belong to whatever scene is
/// loaded, so they are looked up again each time a cut-scene starts.
/// </remarks>
[SceneNeeds(Name = ShipName)]
[SceneNeeds(Name = CanvasName)]
[SceneNeeds(Name = CameraName)]
[SceneNeeds(InScene = typeof(AudioManager))]
[SceneNeeds(OnObject = typeof(Collider))]
public class GameStartAnim : Behaviour
{
    public const string ShipName = "Spaceship";
    public const string CanvasName = "Canvas";
    public const string CameraName = "Main Camera";
    public const string Counter = "anim1";
    public const string LogLine = "GAME FIRST START ANIMATON....";

    private static readonly ClassWide<bool> Claimed = new();
    private static readonly ClassWide<bool> Shown = new();

    public SceneObject? spaceShip;
    public SceneObject? myCanvas;
    [SceneSet(Descendant = true)] public SceneObject skipCanvas = null!;
    public SceneObject? gameCamera;
    [SceneSet(Descendant = true)] public SceneObject animCamera = null!;
    private bool skipped;
    private int skipTimer;

    /// <summary>An instance has already claimed the role of the one that survives scene loads.</summary>
    public static bool isExist
    {
        get => Claimed.Value;
        set => Claimed.Value = value;
    }

    /// <summary>The intro has ended or been skipped in this run of the game; its volume is ignored from then on.</summary>
    public static bool gameFirstStart
    {
        get => Shown.Value;
        set => Shown.Value = value;
    }

    protected override void Start()
    {
        skipped = false;
        skipCanvas.SetActive(false);
        skipTimer = Prefs.GetInt(Counter);
        spaceShip = Scene.FindByName(ShipName);
        myCanvas = Scene.FindByName(CanvasName);
        gameCamera = Scene.FindByName(CameraName);
        if (isExist) return;
        Scenes.SurviveSceneLoads(SceneObject);
        spaceShip?.SetActive(false);
        animCamera.SetActive(false);
        isExist = true;
        SceneObject.Engine.SceneLoaded += ForgetLookups;
    }

    protected override void OnDestroyed() => SceneObject.Engine.SceneLoaded -= ForgetLookups;

    // What it found belongs to the scene just unloaded; holding on would keep that scene alive.
    private void ForgetLookups(SceneDefinition _)
    {
        spaceShip = null;
        myCanvas = null;
        gameCamera = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || gameFirstStart) return;
        // The ship this instance switched off is not found by name; any other, or one of a later scene, is.
        spaceShip = CutSceneLookup.Current(spaceShip, ShipName);
        myCanvas = CutSceneLookup.Current(myCanvas, CanvasName);
        gameCamera = CutSceneLookup.Current(gameCamera, CameraName);

        if (skipTimer > 5) skipCanvas.SetActive(true);
        StartSequence(StartAnim());
        if (gameCamera is not null) animCamera.Transform.Position = gameCamera.Transform.Position;
        gameCamera?.SetActive(false);
        myCanvas?.SetActive(false);
        animCamera.SetActive(true);
        if (AudioManager.Instance is { } sound) sound.PlaySound(sound.tensionStart);
        Log.Write(LogLine);
    }

    private IEnumerator<Wait> StartAnim()
    {
        yield return Wait.Seconds(5f);
        spaceShip?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        if (!skipped && AudioManager.Instance is { } sound) sound.PlaySound(sound.shipCome);
        yield return Wait.Seconds(2.5f);
        animCamera.SetActive(false);
        gameCamera?.SetActive(true);
        myCanvas?.SetActive(true);
        gameFirstStart = true;
        skipCanvas.SetActive(false);
        // Added in the file as it stands, so a second copy of the game running meanwhile is not overwritten.
        Prefs.AddInt(Counter, 10);
    }

    /// <summary>Bound to the skip button: play resumes at once; the timed steps go on, the ship's sound left out.</summary>
    public void SKIPCANVASBTNGAMESTART()
    {
        skipCanvas.SetActive(false);
        animCamera.SetActive(false);
        gameCamera?.SetActive(true);
        myCanvas?.SetActive(true);
        gameFirstStart = true;
        AudioManager.Instance?.audioSource.Stop();
        skipped = true;
    }
}
