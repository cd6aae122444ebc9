using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The dream after the first respawn of a run: the player's camera and screen go, a second later the cut-scene
/// camera shows the alien neighbour, a door opens at 9 s, and play resumes at 18 s. From the second run on it can be
/// skipped; a skipped dream still counts as run at 18 s.
/// </summary>
/// <remarks>
/// The first instance outlives every scene load and is the one the game manager asks. Its skip canvas, camera,
/// alien figure and door are its own descendants, so they go with it; the screen and the player's camera belong to
/// whatever scene is loaded, so they are looked up again when the dream starts.
/// </remarks>
[SceneNeeds(Name = CanvasName)]
[SceneNeeds(Name = CameraName)]
[SceneNeeds(InScene = typeof(AudioManager))]
public class DreamAnim : Behaviour
{
    public const string CanvasName = "Canvas";
    public const string CameraName = "Main Camera";
    public const string Counter = "anim2";

    private static readonly ClassWide<DreamAnim?> TheInstance = new();
    private static readonly ClassWide<bool> Claimed = new();
    private static readonly ClassWide<bool> Shown = new();

    public SceneObject? myCanvas;
    public SceneObject? gameCamera;
    [SceneSet(Descendant = true)] public SceneObject skipCanvas = null!;
    [SceneSet(Descendant = true)] public SceneObject animCamera = null!;
    [SceneSet(Descendant = true)] public SceneObject alienNeighbor = null!;
    [SceneSet(Descendant = true)] public Animator doorAnim = null!;

    /// <summary>The single instance other behaviours address; the first one to start claims it.</summary>
    public static DreamAnim? Instance
    {
        get => TheInstance.Value;
        set => TheInstance.Value = value;
    }

    /// <summary>An instance has already claimed the role.</summary>
    public static bool isExist
    {
        get => Claimed.Value;
        set => Claimed.Value = value;
    }

    /// <summary>The dream has ended or been skipped in this run of the game; apart from the intro's flag.</summary>
    public static bool gameFirstStart
    {
        get => Shown.Value;
        set => Shown.Value = value;
    }

    private int skipTimer;

    /// <summary>Request to start the dream, set by the game manager's restart.</summary>
    public bool DreamAnimStart;

    protected override void Start()
    {
        skipCanvas.SetActive(false);
        skipTimer = Prefs.GetInt(Counter);
        alienNeighbor.SetActive(false);
        myCanvas = Scene.FindByName(CanvasName);
        gameCamera = Scene.FindByName(CameraName);
        DreamAnimStart = false;
        if (isExist) return;
        Scenes.SurviveSceneLoads(SceneObject);
        Instance = this;
        animCamera.SetActive(false);
        isExist = true;
        SceneObject.Engine.SceneLoaded += ForgetLookups;
    }

    protected override void OnDestroyed() => SceneObject.Engine.SceneLoaded -= ForgetLookups;

    // What it found belongs to the scene just unloaded; holding on would keep that scene alive.
    private void ForgetLookups(SceneDefinition _)
    {
        myCanvas = null;
        gameCamera = null;
    }

    // Once shown, a request stays set and is never answered again in this run.
    protected override void Frame()
    {
        if (!DreamAnimStart || gameFirstStart) return;
        myCanvas = CutSceneLookup.Current(myCanvas, CanvasName);
        gameCamera = CutSceneLookup.Current(gameCamera, CameraName);

        if (skipTimer > 5)
        {
            myCanvas?.SetActive(false);
            skipCanvas.SetActive(true);
        }
        StartSequence(StartAnim());
        myCanvas?.SetActive(false);
        gameCamera?.SetActive(false);
        alienNeighbor.SetActive(true);
        DreamAnimStart = false;
    }

    // For its first second no camera is on.
    private IEnumerator<Wait> StartAnim()
    {
        yield return Wait.Seconds(1f);
        animCamera.SetActive(true);
        if (AudioManager.Instance is { } sound) sound.PlaySound(sound.darktensionStart);
        yield return Wait.Seconds(8f);
        doorAnim.SetBool("openDoor", true);
        yield return Wait.Seconds(9f);
        animCamera.SetActive(false);
        gameCamera?.SetActive(true);
        myCanvas?.SetActive(true);
        gameFirstStart = true;
        alienNeighbor.SetActive(false);
        skipCanvas.SetActive(false);
        // Added in the file as it stands, so a second copy of the game running meanwhile is not overwritten.
        Prefs.AddInt(Counter, 10);
    }

    /// <summary>
    /// Bound to the skip button: play resumes at once, but the timed steps go on (a skip in the first second is
    /// followed by the cut-scene camera and its sound; the door still opens).
    /// </summary>
    public void SKIPCANVASBTN()
    {
        skipCanvas.SetActive(false);
        animCamera.SetActive(false);
        gameCamera?.SetActive(true);
        myCanvas?.SetActive(true);
        gameFirstStart = true;
        alienNeighbor.SetActive(false);
        AudioManager.Instance?.audioSource.Stop();
    }
}
