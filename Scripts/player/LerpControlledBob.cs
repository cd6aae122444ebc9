using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The landing dip: the camera sinks by BobAmount over BobDuration and rises back over the same time.</summary>
public class LerpControlledBob
{
    public float BobDuration;
    public float BobAmount;

    private float m_Offset;

    public float Offset() => m_Offset;

    /// <summary>A timed sequence, stepped with the physics.</summary>
    public IEnumerator<Wait> DoBobCycle()
    {
        float t = 0f;
        while (t < BobDuration)
        {
            m_Offset = BobAmount * Math.Clamp(t / BobDuration, 0f, 1f);
            t += GameTime.FrameTime;
            yield return Wait.PhysicsStep;
        }

        t = 0f;
        while (t < BobDuration)
        {
            m_Offset = BobAmount * (1f - Math.Clamp(t / BobDuration, 0f, 1f));
            t += GameTime.FrameTime;
            yield return Wait.PhysicsStep;
        }
        m_Offset = 0f;
    }
}
