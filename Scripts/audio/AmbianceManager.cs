using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>Loops one ambience clip, picked at random each time its scene starts.</summary>
[SceneNeeds(OnObject = typeof(AudioSource))]
public class AmbianceManager : Behaviour
{
    [SceneSet] public AudioClip[] clips = [];
    public AudioSource myAudio = null!;
    private int randCount;
    private bool musicStart;

    protected override void Start()
    {
        musicStart = true;
        myAudio = Get<AudioSource>()!;
        randCount = GameRandom.Range(0, clips.Length);
    }

    protected override void Frame()
    {
        if (!musicStart) return;
        // An empty list makes a silent scene, not an index fault in every frame.
        if (clips.Length > 0)
        {
            myAudio.Clip = clips[randCount];
            myAudio.Loop = true;
            myAudio.Play();
        }
        musicStart = false;
    }
}
