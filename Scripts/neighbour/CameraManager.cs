using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Places copies of the security-camera template in its first frame, each with the position and rotation of a
/// point drawn at random from its list: three cameras at three different points, or one on every point when the
/// list holds fewer. The restart neither moves nor resets them.
/// </summary>
public class CameraManager : Behaviour
{
    /// <summary>The camera template; kept inactive in the level, so only its copies watch.</summary>
    [SceneSet(Carries = [typeof(SecretCam)])] public SceneObject cameraObj = null!;

    /// <summary>Candidate places; each one used is taken off the list.</summary>
    [SceneSet] public List<Transform> cameraPoint = [];

    private int randCount;
    private bool spawn;
    private bool startSpawn;
    private int c;

    protected override void Start()
    {
        randCount = GameRandom.Range(0, cameraPoint.Count);
        startSpawn = true;
    }

    protected override void Frame()
    {
        if (!startSpawn || c > 1) return;
        c = 0;
        // Four tries, but the first finds spawn still false: three cameras.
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
        if (!spawn || cameraPoint.Count == 0) return;
        var point = cameraPoint[randCount];
        var camera = Scene.Copy(cameraObj, point.Position, point.Rotation);
        camera.SetActive(true);
        cameraPoint.RemoveAt(randCount);
        randCount = GameRandom.Range(0, cameraPoint.Count);
        spawn = false;
    }
}
