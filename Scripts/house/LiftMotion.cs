using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// What the lever's moving part and the elevator's platform share: straight-line travel, and the sound of a trip on
/// the sound manager's one source.
/// </summary>
internal static class LiftMotion
{
    /// <summary>The lever's clunk, the start, then the running sound looping on the shared source.</summary>
    public static IEnumerator<Wait> StartSounds(float gap)
    {
        var sound = AudioManager.Instance!;
        sound.PlaySound(sound.leverSound);
        yield return Wait.Seconds(gap);
        sound = AudioManager.Instance!;
        sound.PlaySound(sound.elevatorStartSound);
        yield return Wait.Seconds(gap);
        sound = AudioManager.Instance!;
        sound.audioSource.Clip = sound.elevatorMoveSound;
        sound.audioSource.Loop = true;
        sound.audioSource.Play();
    }

    // Stopping the shared source also cuts every one-shot still playing on it.
    public static void StopSounds()
    {
        var sound = AudioManager.Instance!;
        sound.audioSource.Loop = false;
        sound.audioSource.Stop();
        sound.PlaySound(sound.elevatorStopSound);
    }

    /// <summary>The target itself once it is no farther than the step; otherwise one step along the straight line.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var way = to - from;
        float length = way.Length();
        if (length == 0 || length <= step) return to;
        return from + way / length * step;
    }
}
