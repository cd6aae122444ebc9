using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// On the player's camera: on a catch it turns the view to the neighbour's head and plays the scare sound
/// once. The game manager closes it and calls <see cref="Init"/> at respawn.
/// </summary>
[SceneNeeds(InScene = typeof(Neighbor))]
[SceneNeeds(InScene = typeof(FirstPersonController))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class CatchedCam : Behaviour
{
    private static readonly Vector3 CatchOffset = new(0f, -1.5f, -1.7f);

    public bool soundOff;
    private Neighbor neighbor = null!;
    [SceneSet] public SceneObject neighborHead = null!;
    public bool camopen;
    private FirstPersonController player = null!;
    private float timer;
    // Never reset, so the next catch starts its smoothing from the last head position.
    private Vector3 editedPos;

    protected override void Start()
    {
        soundOff = false;
        timer = 0;
        camopen = false;
        // With two neighbours only the first one found counts.
        neighbor = Scene.FindFirst<Neighbor>()!;
        player = Scene.FindFirst<FirstPersonController>()!;
    }

    public void Init()
    {
        soundOff = false;
        timer = 0;
    }

    protected override void Frame()
    {
        if (camopen) timer += GameTime.FrameTime;
        if (neighbor.bedCathed || neighbor.cathed) camopen = true;
        if (neighbor.endGame)
        {
            neighbor.Transform.Position = player.Transform.Position + CatchOffset;
            FaceNeighbourToCamera();
            LookAtHead();
        }
        // Cupboard and bed catches show the head only once their catch animations have begun.
        if (camopen && timer > 4) LookAtHead();
    }

    private void LookAtHead()
    {
        // Off, or its look handling would take the camera's rotation back.
        player.Enabled = false;
        float t = Math.Clamp(GameTime.FrameTime * 6f, 0f, 1f);
        editedPos += (neighborHead.Transform.Position - editedPos) * t;
        Transform.LookAt(editedPos);
        if (!soundOff)
        {
            var manager = AudioManager.Instance!;
            manager.PlaySound(manager.FreakSound);
            soundOff = true;
        }
    }

    // Upright, turned about the vertical only, toward the camera it stands in front of.
    private void FaceNeighbourToCamera()
    {
        var at = neighbor.Transform.Position;
        var camera = Transform.Position;
        neighbor.Transform.LookAt(new Vector3(camera.X, at.Y, camera.Z));
    }
}
