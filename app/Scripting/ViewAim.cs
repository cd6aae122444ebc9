using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Game.Scripting;

/// <summary>
/// Points a first-person view at a world point: the body turns about Y only, the camera tilts about its
/// local X only, as the look controls do.
/// </summary>
internal static class ViewAim
{
    public static void Aim(Transform body, Transform camera, Vector3 point)
    {
        // The camera sits off the body's pivot, so turning the body moves it: settle in a few rounds.
        for (int round = 0; round < 4; round++)
        {
            var to = point - camera.Position;
            if (to.LengthSquared() < 1e-8f) return;
            float yaw = MathF.Atan2(to.X, to.Z) * Rotations.RadToDeg;
            float pitch = -MathF.Asin(Math.Clamp(to.Y / to.Length(), -1f, 1f)) * Rotations.RadToDeg;
            var bodyEuler = body.EulerAngles;
            body.EulerAngles = new Vector3(bodyEuler.X, yaw, bodyEuler.Z);
            camera.Rotation = Rotations.Euler(pitch, yaw, 0);
        }
    }
}
