using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Holds the level together: spawns the neighbours and the player, makes the nearer neighbour the one whose
/// catch counts, and on a catch in the open runs the restart that puts everyone back on their start points.
/// A restart resets only the neighbours, the player's movement, the caught camera, traps and beds; doors,
/// locks, carried items and the rest keep their state.
/// </summary>
[SceneNeeds(InScene = typeof(FirstPersonController))]
[SceneNeeds(InScene = typeof(CatchedCam))]
public class GameManager : Behaviour
{
    [SceneSet(Carries = [typeof(NavAgent)])] public SceneObject neighbor = null!;
    [SceneSet] public SceneObject neighbor2 = null!;
    [SceneSet(Carries = [typeof(FpsRaycast)])] public SceneObject player = null!;
    [SceneSet] public SceneObject caughtPanel = null!;
    [SceneSet] public SceneObject fader = null!;
    public Neighbor neighborScript = null!;
    [SceneSet] public Neighbor Script1 = null!;
    [SceneSet] public Neighbor Script2 = null!;
    private FirstPersonController playerScript = null!;
    [SceneSet] public InterstitialAds mobileAdsExample = null!;
    [SceneSet(Min = 1)] public Transform[] neighborStartPoint = [];
    [SceneSet] public Transform playerStartPoint = null!;
    private CatchedCam catchedCam = null!;
    private int randCount;
    private bool gameEnd;
    private Bed[] beds = [];
    private Trap[] traps = [];

    // Looked up once: the hiding flags the catch rule reads every frame.
    private FpsRaycast fps = null!;

    protected override void Start()
    {
        beds = [.. Scene.FindAll<Bed>()];
        catchedCam = Scene.FindFirst<CatchedCam>()!;
        playerScript = Scene.FindFirst<FirstPersonController>()!;
        fps = player.Get<FpsRaycast>()!;
        fader.SetActive(true);
        caughtPanel.SetActive(false);
        gameEnd = false;
        neighbor.Get<NavAgent>()!.Enabled = false;
        Spawn();
        Schedule(nameof(OpenMesh), 0.1f);
    }

    // The first neighbour's agent waits until it stands on its start point.
    private void OpenMesh() => neighbor.Get<NavAgent>()!.Enabled = true;

    private void Spawn()
    {
        randCount = GameRandom.Range(0, neighborStartPoint.Length);
        var at = neighborStartPoint[randCount].Position;
        neighbor.Transform.Position = at;
        neighbor2.Transform.Position = at;
        player.Transform.Position = playerStartPoint.Position;
    }

    protected override void Frame()
    {
        var playerAt = player.Transform.Position;
        float d1 = Vector3.Distance(playerAt, neighbor.Transform.Position);
        float d2 = Vector3.Distance(playerAt, neighbor2.Transform.Position);
        neighborScript = d1 > d2 ? Script2 : Script1;

        if (neighborScript.cathed && !gameEnd && !fps.playerInside && !fps.playerBedHide)
        {
            playerScript.Enabled = false;
            StartSequence(GameRestart());
            gameEnd = true;
        }
    }

    /// <summary>
    /// The restart: panel at 1 s, respawn and resets at 2 s, view back at 4 s, guard cleared at 6 s. It has no
    /// guard of its own; started twice, two run side by side.
    /// </summary>
    public IEnumerator<Wait> GameRestart()
    {
        // Traps are placed while the level runs, so they are gathered afresh each time.
        traps = [.. Scene.FindAll<Trap>()];
        fader.SetActive(false);
        yield return Wait.Seconds(1f);

        caughtPanel.SetActive(true);
        yield return Wait.Seconds(1f);

        mobileAdsExample.Show();
        Spawn();
        // The nearer neighbour is one of the other two, so it is reset twice.
        ResetNeighbour(neighborScript);
        ResetNeighbour(Script1);
        ResetNeighbour(Script2);
        catchedCam.camopen = false;
        playerScript.Enabled = true;
        playerScript.SpeedNormal();
        catchedCam.Init();
        foreach (var trap in traps) trap.RemovedAllTrap();
        foreach (var bed in beds) bed.RemoveAllBedSettings();
        // The dream comes with the first scene that holds one and outlives it, so a level may start without it.
        var dream = DreamAnim.Instance;
        if (dream.Exists()) dream.DreamAnimStart = true;
        yield return Wait.Seconds(2f);

        neighborScript.IdleAnim();
        Script1.IdleAnim();
        Script2.IdleAnim();
        caughtPanel.SetActive(false);
        fader.SetActive(true);
        yield return Wait.Seconds(2f);

        gameEnd = false;
        neighborScript.cathed = false;
    }

    private static void ResetNeighbour(Neighbor n)
    {
        n.cathed = false;
        n.endGame = false;
        n.neighborMOD = Neighbor.modes.IDLE;
        n.speed = Neighbor.WALK_SPEED;
        n.IdleAnim();
        n.Init();
    }
}
