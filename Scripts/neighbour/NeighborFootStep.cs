using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The neighbour's footsteps, in pairs at a walking or a running pace. They follow the speed the neighbour
/// asks for, not how fast it really moves, so a neighbour pushing against a blocked way still steps.
/// </summary>
[SceneNeeds(OnObject = typeof(Neighbor))]
public class NeighborFootStep : Behaviour
{
    [SceneSet] public AudioSource audioSource = null!;
    [SceneSet] public AudioClip foot1 = null!;
    [SceneSet] public AudioClip foot2 = null!;
    private Neighbor neighbor = null!;
    private bool sound;

    protected override void Start()
    {
        sound = true;
        neighbor = Get<Neighbor>()!;
    }

    protected override void Frame()
    {
        float s = neighbor.speed;
        if (s > 0 && s < 3 && sound)
        {
            StartSequence(StepPair(1f));
            sound = false;
        }
        else if (s > 5 && sound)
        {
            StartSequence(StepPair(0.4f));
            sound = false;
        }
    }

    // A pair once begun always ends, even if the neighbour stops meanwhile.
    private IEnumerator<Wait> StepPair(float gap)
    {
        audioSource.PlayOneShot(foot1, 1f);
        yield return Wait.Seconds(gap);
        audioSource.PlayOneShot(foot2, 1f);
        sound = true;
    }
}
