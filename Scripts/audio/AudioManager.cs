using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The scene's general sound manager: the effect clips and the one audio source every effect plays on.
/// Each scene that plays effects carries its own; it is not kept across scene loads.
/// </summary>
[SceneNeeds(OnObject = typeof(AudioSource))]
public class AudioManager : Behaviour
{
    private static readonly ClassWide<AudioManager?> Registered = new();

    /// <summary>The live sound manager, or none.</summary>
    public static AudioManager? Instance
    {
        get
        {
            // Unloaded with its scene: not live.
            var m = Registered.Value;
            return m.Exists() ? m : null;
        }
    }

    /// <summary>Other behaviours set its clip and loop flag for the chase music and the elevator, and stop it.</summary>
    public AudioSource audioSource = null!;

    [SceneSet] public AudioClip doorSound = null!;
    [SceneSet] public AudioClip chestSound = null!;
    [SceneSet] public AudioClip breakingGlassSound = null!;
    [SceneSet] public AudioClip bearTrapSound = null!;
    [SceneSet] public AudioClip FreakSound = null!;
    [SceneSet] public AudioClip valveSound = null!;
    [SceneSet] public AudioClip LockeddoorSound = null!;
    [SceneSet] public AudioClip KeyOpenSound = null!;
    [SceneSet] public AudioClip CameraDetect = null!;
    [SceneSet] public AudioClip electricityON = null!;
    [SceneSet] public AudioClip electricityOFF = null!;
    [SceneSet] public AudioClip elevatorMoveSound = null!;
    [SceneSet] public AudioClip elevatorStartSound = null!;
    [SceneSet] public AudioClip elevatorStopSound = null!;
    [SceneSet] public AudioClip leverSound = null!;
    [SceneSet] public AudioClip neighborBreath = null!;
    [SceneSet] public AudioClip neighborHit = null!;
    [SceneSet] public AudioClip neighborFallHit = null!;
    [SceneSet] public AudioClip chaseSound = null!;
    [SceneSet] public AudioClip impactWood = null!;
    [SceneSet] public AudioClip diggingSound = null!;
    [SceneSet] public AudioClip errorSound = null!;
    [SceneSet] public AudioClip accessSound = null!;
    [SceneSet] public AudioClip keycardSound = null!;
    [SceneSet] public AudioClip shipCome = null!;
    [SceneSet] public AudioClip tensionStart = null!;
    [SceneSet] public AudioClip darktensionStart = null!;
    [SceneSet] public AudioClip button = null!;
    [SceneSet] public AudioClip bell = null!;

    protected override void Start()
    {
        if (Instance is null) Registered.Value = this;
        else Scene.Destroy(SceneObject);
        audioSource = Get<AudioSource>()!;
    }

    // The single instance must not keep its scene alive once the scene is gone.
    protected override void OnDestroyed()
    {
        if (Registered.Value == this) Registered.Value = null;
    }

    /// <summary>One-shot at full volume; overlaps whatever already plays on the source.</summary>
    public void PlaySound(AudioClip clip) => audioSource.PlayOneShot(clip, 1f);
}
