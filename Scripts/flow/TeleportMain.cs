using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The teleport at the end of the street: the player walks in, the ship and the dark neighbour show under the
/// cut-scene camera with their four sounds, and 13.7 s later "Main" loads. The sounds and the load run apart.
/// </summary>
[SceneNeeds(OnObject = typeof(AudioSource))]
[SceneNeeds(OnObject = typeof(Collider))]
public class TeleportMain : Behaviour
{
    [SceneSet] public SceneObject animCamera = null!;
    [SceneSet] public SceneObject DarkNeighbor = null!;
    [SceneSet] public SceneObject spaceShip = null!;
    [SceneSet] public SceneObject myCanvas = null!;
    [SceneSet] public SceneObject player = null!;
    private AudioSource mySource = null!;
    [SceneSet] public AudioClip shipCome = null!;
    [SceneSet] public AudioClip neighborDownSpaceShip = null!;
    [SceneSet] public AudioClip spaceshipPass = null!;
    [SceneSet] public AudioClip tension = null!;

    protected override void Start()
    {
        mySource = Get<AudioSource>()!;
        animCamera.SetActive(false);
        DarkNeighbor.SetActive(false);
        spaceShip.SetActive(false);
    }

    // Not re-armed: the player object stays off for the rest of the scene.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        StartSequence(startScene());
        player.SetActive(false);
        animCamera.SetActive(true);
        myCanvas.SetActive(false);
        DarkNeighbor.SetActive(true);
        spaceShip.SetActive(true);
        mySource.PlayOneShot(shipCome, 1f);
        StartSequence(SoundManager());
    }

    private IEnumerator<Wait> startScene()
    {
        yield return Wait.Seconds(13.7f);
        Scenes.Load("Main");
    }

    // From the trigger: 3.4 s, 5.9 s and 6.1 s.
    private IEnumerator<Wait> SoundManager()
    {
        yield return Wait.Seconds(3.4f);
        mySource.PlayOneShot(neighborDownSpaceShip, 1f);
        yield return Wait.Seconds(2.5f);
        mySource.PlayOneShot(spaceshipPass, 1f);
        yield return Wait.Seconds(0.2f);
        mySource.PlayOneShot(tension, 1f);
    }
}
