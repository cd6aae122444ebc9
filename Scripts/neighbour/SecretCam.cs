using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A security camera. A player walking into its view volume while the house has electricity sets
/// <see cref="SeePlayer"/> for 4 s, and every neighbour chases while it is set. Only an entry counts: a player who
/// stays inside, or who was inside when the power came back, is not reported again.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(InScene = typeof(Electricity))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class SecretCam : Behaviour
{
    private const float AlertSeconds = 4f;

    /// <summary>The camera has spotted the player within the last 4 s.</summary>
    public bool SeePlayer;

    protected override void Start() => SeePlayer = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // The test is on the tag alone; without a switch in the level the house has no power.
        if (other.Tag != "Player" || SeePlayer || Electricity.Instance is not { electricity: true }) return;
        var sound = AudioManager.Instance!;
        sound.PlaySound(sound.CameraDetect);
        Get<Animator>()!.SetTrigger("cam");
        Schedule(nameof(SeePlayerFalser), AlertSeconds);
        SeePlayer = true;
    }

    private void SeePlayerFalser() => SeePlayer = false;
}
