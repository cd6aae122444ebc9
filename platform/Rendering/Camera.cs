using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// A perspective view from its object, looking along the object's forward axis. Of all enabled cameras on active
/// objects the one with the highest <see cref="Depth"/> renders (the first created on a tie); with none the frame is black.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _near = 0.05f;
    private float _far = 200f;

    /// <summary>
    /// The eye to draw from: the camera's position, carried between physics steps with the character
    /// controller it rides on, so a walking view glides instead of stepping 50 times a second.
    /// </summary>
    public Vector3 DrawPosition
    {
        get
        {
            var position = DrawAtLocal is Vector3 local && SceneObject.Parent is { } parent ? parent.Transform.TransformPoint(local) : Transform.Position;
            for (var o = SceneObject; o is not null; o = o.Parent)
            {
                if (o.Get<CharacterController>() is not { } controller) continue;
                return position + (controller.DrawPosition - o.Transform.Position);
            }
            return position;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) && value > 0 && value < 180
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: the field of view must lie between 0 and 180 degrees.");
    }

    /// <summary>Metres ahead of the camera where drawing starts.</summary>
    public float Near
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: the near plane must be positive.");
    }

    /// <summary>Metres ahead of the camera where drawing ends.</summary>
    public float Far
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: the far plane must be positive.");
    }

    public float Depth { get; set; }

    /// <summary>The player's own view: drawn with the player's field-of-view setting rather than <see cref="FieldOfView"/>.</summary>
    public bool PlayerView { get; set; }

    /// <summary>Where in its parent the eye is drawn, whatever its own position (a head bob the player turned off); null for where it is.</summary>
    public Vector3? DrawAtLocal { get; set; }

    /// <summary>The vertical field of view the camera is drawn with, in degrees.</summary>
    public float DrawFieldOfView => PlayerView ? GameSettings.Of(SceneObject.Engine).FieldOfView : _fieldOfView;

    /// <summary>
    /// Renderers on the objects below this camera are drawn after the world, over it, with a depth buffer of their
    /// own: what the camera carries (the object in the player's hand) never sinks into the wall it is pressed to.
    /// </summary>
    public bool ViewModelLayer { get; set; }

    /// <summary>The camera that renders in this engine, or null for a black frame.</summary>
    public static Camera? Active(Engine engine)
    {
        Camera? best = null;
        var cameras = engine.BehavioursOf<Camera>();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>World to view in the engine's left-handed frame: +Z ahead of the camera.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + t.Forward, t.Up);
        }
    }

    /// <summary>
    /// Where a world point lands on the view: x and y from 0 (left, top) to 1 (right, bottom), z the distance ahead
    /// of the camera (negative behind it). Used to aim at things on screen and to place world-space markers.
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        float x = v.X * f / (aspect * v.Z);
        float y = v.Y * f / v.Z;
        return new Vector3(0.5f + 0.5f * x, 0.5f - 0.5f * y, v.Z);
    }

    /// <summary>The world ray through a viewport point (0..1, top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * tan * aspect, (1 - viewport.Y * 2) * tan, 1);
        var t = Transform;
        return (t.Position, Vector3.Normalize(t.TransformDirection(local)));
    }
}
