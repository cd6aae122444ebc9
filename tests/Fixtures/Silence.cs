using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>Silent clips: the mixer plays them and reports them by name, and nothing needs synthesizing.</summary>
internal static class Silence
{
    public const int Rate = 8000;

    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(Rate * seconds)], Rate);

    /// <summary>A sound manager on an object of its own with its audio source; its scare and chase clips are silent.</summary>
    public static AudioManager Manager(string name = "AudioManager", AudioClip? freak = null, AudioClip? chase = null)
    {
        var obj = new SceneObject(name);
        obj.Add<AudioSource>();
        return obj.Add<AudioManager>(m =>
        {
            m.FreakSound = freak ?? Clip("freak");
            m.chaseSound = chase ?? Clip("chase");
        });
    }
}
