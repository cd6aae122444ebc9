/*
 * Computes a walking camera position by sampling one curve at two phases, one sideways and one
 * vertical, around the camera's rest position. Setup must run first, since it stores that
 * position, the base interval and the curve's length. Successive DoHeadBob calls then continue one
 * swing, because the phases persist between them.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The walking bob: the camera swings along a curve, sideways once and up and down per cycle ratio.</summary>
public class CurveControlledBob
{
    public float HorizontalBobRange = 0.33f;
    public float VerticalBobRange = 0.33f;
    [SceneSet] public AnimationCurve Bobcurve = new(
        new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f), new Keyframe(1.5f, -1f), new Keyframe(2f, 0f));
    public float VerticaltoHorizontalRatio = 1f;

    private float m_CyclePositionX;
    private float m_CyclePositionY;
    private float m_BobBaseInterval;
    private Vector3 m_OriginalCameraPosition;
    private float m_Time;

    public void Setup(Camera camera, float bobBaseInterval)
    {
        m_BobBaseInterval = bobBaseInterval;
        m_OriginalCameraPosition = camera.Transform.LocalPosition;
        m_Time = Bobcurve.LastKeyTime;
    }

    /// <summary>The camera's local position for this step; its z is 0 while bobbing.</summary>
    public Vector3 DoHeadBob(float speed)
    {
        // Also catches a call before Setup, when the interval is still 0, and NaN, which a plain
        // `<= 0` test would let through.
        if (!(m_BobBaseInterval > 0f))
            throw new InvalidOperationException($"The head bob needs a positive base interval (the step interval), not {m_BobBaseInterval}.");
        float xPos = m_OriginalCameraPosition.X + Bobcurve.Evaluate(m_CyclePositionX) * HorizontalBobRange;
        float yPos = m_OriginalCameraPosition.Y + Bobcurve.Evaluate(m_CyclePositionY) * VerticalBobRange;

        // With speed 7, a 0.02 s frame and interval 3.5, the phase grows by 0.04.
        m_CyclePositionX += speed * GameTime.FrameTime / m_BobBaseInterval;
        m_CyclePositionY += speed * GameTime.FrameTime / m_BobBaseInterval * VerticaltoHorizontalRatio;

        // Subtracting keeps the overshoot: 2.03 on a curve of length 2 goes on at 0.03.
        if (m_CyclePositionX > m_Time) m_CyclePositionX -= m_Time;
        if (m_CyclePositionY > m_Time) m_CyclePositionY -= m_Time;

        return new Vector3(xPos, yPos, 0f);
    }
}
