using System.Numerics;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The engine's frame is left-handed (+Z forward); OpenGL's is right-handed (the camera looks down -Z). Everything
/// is handed to GL mirrored in Z: points and directions flip their z, model matrices get a Z mirror appended, and
/// the camera is built from mirrored vectors. A mirror of the world together with the change of handedness leaves
/// the picture exactly as the engine sees it, but it also leaves the engine's clockwise front faces clockwise on
/// screen, where GL expects counter-clockwise: the 3D pass therefore culls GL "front" faces (see SceneRenderer).
/// </summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>Object to mirrored world, in System.Numerics' row-vector order.</summary>
    public static Matrix4x4 Model(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position) * Mirror;

    /// <summary>raylib keeps the same struct in column-major order: transpose once on the way in.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Raylib_cs.Camera3D Camera(Camera camera)
    {
        var t = camera.Transform;
        var position = Point(camera.DrawPosition);
        return new Raylib_cs.Camera3D(position, position + Direction(t.Forward), Direction(t.Up), camera.DrawFieldOfView,
            Raylib_cs.CameraProjection.Perspective);
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
