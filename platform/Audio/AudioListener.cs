namespace Stillhouse.Platform;

/// <summary>The ears of the mix, on the active camera. The first live listener in creation order is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnabled() => AudioMixer.Of(SceneObject.Engine).AddListener(this);

    protected override void OnDisabled() => AudioMixer.Of(SceneObject.Engine).RemoveListener(this);
}
