using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// With the head bob turned off in the settings, the player's eye is drawn where it rests in the player, while
/// the controller goes on bobbing the camera as it always does: only the picture keeps still.
/// </summary>
public sealed class HeadBobView : Behaviour
{
    /// <summary>The eye's resting place in the player, as the rig puts it.</summary>
    public Vector3 Rest;

    private Camera? _camera;
    private GameSettings? _settings;

    protected override void Start()
    {
        _camera = Get<Camera>();
        _settings = GameSettings.Of(SceneObject.Engine);
    }

    protected override void Frame()
    {
        if (_camera is null || _settings is null) return;
        _camera.DrawAtLocal = _settings.HeadBob ? null : Rest;
    }
}
