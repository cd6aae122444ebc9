using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The look handling the movement controller owns: yaw turns the player object, pitch only the camera, both in
/// degrees per pixel of look-pad movement taken from the settings slider.
/// </summary>
public class MouseLook
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    [SceneSet] public Slider sensivitySlider = null!;

    private Quaternion m_CharacterTargetRot;
    private Quaternion m_CameraTargetRot;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
        // Maximum before minimum, so a slider that came with a smaller range does not pin the value.
        sensivitySlider.Max = 0.4f;
        sensivitySlider.Min = 0.04f;
        sensivitySlider.Value = 0.15f;
        XSensitivity = sensivitySlider.Value;
        YSensitivity = sensivitySlider.Value;
    }

    /// <summary>Takes the current rotations as the look's targets, leaving the slider alone.</summary>
    public void SyncTargets(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        XSensitivity = sensivitySlider.Value;
        YSensitivity = sensivitySlider.Value;
        float yRot = Controls.Axis("MX") * XSensitivity;
        float xRot = Controls.Axis("MY") * YSensitivity;

        // Multiplied on the right: each turn is about the object's own axis.
        m_CharacterTargetRot *= Rotations.Euler(0f, yRot, 0f);
        m_CameraTargetRot *= Rotations.Euler(-xRot, 0f, 0f);

        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);

        if (smooth)
        {
            float t = Math.Clamp(smoothTime * GameTime.FrameTime, 0f, 1f);
            character.LocalRotation = Quaternion.Slerp(character.LocalRotation, Quaternion.Normalize(m_CharacterTargetRot), t);
            camera.LocalRotation = Quaternion.Slerp(camera.LocalRotation, Quaternion.Normalize(m_CameraTargetRot), t);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }
    }

    // Works on the unnormalised form with w = 1, where x is the tangent of the half angle about x.
    private Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;

        float angleX = 114.59156f * MathF.Atan(q.X);
        angleX = Math.Clamp(angleX, MinimumX, MaximumX);
        q.X = MathF.Tan(0.0087266462f * angleX);
        return q;
    }
}
