using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Places copies of the trap template at random points of its list in its first frame: three traps at three
/// different points, or one on every point when the list holds fewer. A restart neither moves nor adds traps.
/// </summary>
public class TrapManager : Behaviour
{
    /// <summary>The trap template; kept inactive in the level, so only its copies catch.</summary>
    [SceneSet(Carries = [typeof(Trap)])] public SceneObject trapObj = null!;

    /// <summary>Candidate trap positions; each one used is taken off the list.</summary>
    [SceneSet] public List<Transform> trapPoint = [];

    private int randCount;
    private bool spawn;
    private bool startSpawn;
    private int c;

    protected override void Start()
    {
        randCount = GameRandom.Range(0, trapPoint.Count);
        startSpawn = true;
    }

    protected override void Frame()
    {
        if (!startSpawn || c > 1) return;
        c = 0;
        // Four calls, but the first finds spawn still false and places nothing: three traps.
        while (c < 2)
        {
            Spawn();
            spawn = true;
            Spawn();
            spawn = true;
            c++;
        }
    }

    private void Spawn()
    {
        if (!spawn || trapPoint.Count == 0) return;
        var trap = Scene.Copy(trapObj, trapPoint[randCount].Position, trapObj.Transform.Rotation);
        trap.SetActive(true);
        trapPoint.RemoveAt(randCount);
        randCount = GameRandom.Range(0, trapPoint.Count);
        spawn = false;
    }
}
