using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The scene's general sound manager: the effect clips and the one audio source every effect plays on.
/// Each scene that plays effects carries its own; it is not kept across scene loads.
/// </summary>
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

    public AudioClip doorSound = null!;
    public AudioClip chestSound = null!;
    public AudioClip breakingGlassSound = null!;
    public AudioClip bearTrapSound = null!;
    public AudioClip FreakSound = null!;
    public AudioClip valveSound = null!;
    public AudioClip LockeddoorSound = null!;
    public AudioClip KeyOpenSound = null!;
    public AudioClip CameraDetect = null!;
    public AudioClip electricityON = null!;
    public AudioClip electricityOFF = null!;
    public AudioClip elevatorMoveSound = null!;
    public AudioClip elevatorStartSound = null!;
    public AudioClip elevatorStopSound = null!;
    public AudioClip leverSound = null!;
    public AudioClip neighborBreath = null!;
    public AudioClip neighborHit = null!;
    public AudioClip neighborFallHit = null!;
    public AudioClip chaseSound = null!;
    public AudioClip impactWood = null!;
    public AudioClip diggingSound = null!;
    public AudioClip errorSound = null!;
    public AudioClip accessSound = null!;
    public AudioClip keycardSound = null!;
    public AudioClip shipCome = null!;
    public AudioClip tensionStart = null!;
    public AudioClip darktensionStart = null!;
    public AudioClip button = null!;
    public AudioClip bell = null!;

    protected override void Start()
    {
        if (Instance is null) Registered.Value = this;
        else Scene.Destroy(SceneObject);
        audioSource = Get<AudioSource>()!;
    }

    /// <summary>One-shot at full volume; overlaps whatever already plays on the source.</summary>
    public void PlaySound(AudioClip clip) => audioSource.PlayOneShot(clip, 1f);
}
