/*
 * Start launches one timed sequence that plays two one-shot clips on this object's audio source.
 */
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The intro's two transition sounds, 2 s and 3.5 s after the scene starts.</summary>
[SceneNeeds(OnObject = typeof(AudioSource))]
public class IntroAudioManager : Behaviour
{
    private AudioSource myAudio = null!;
    [SceneSet] public AudioClip transition1 = null!;
    [SceneSet] public AudioClip transition2 = null!;
    [SceneSet] public AudioClip transition3 = null!;

    protected override void Start()
    {
        // Fetched before the sequence starts, since SoundPlay uses it.
        myAudio = Get<AudioSource>()!;
        StartSequence(SoundPlay());
    }

    private IEnumerator<Wait> SoundPlay()
    {
        yield return Wait.Seconds(2f);
        myAudio.PlayOneShot(transition3, 1f);
        // Counts from the previous step, so 2 + 1.5 gives 3.5 s.
        yield return Wait.Seconds(1.5f);
        myAudio.PlayOneShot(transition1, 1f);
    }
}
