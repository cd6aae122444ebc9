using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A window pane that shatters when anything but the player hits it, such as a thrown object: a shattered copy
/// takes its place for 10 s and the pane itself is gone.
/// </summary>
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class Glass : Behaviour
{
    // The shattered copy sits this far along world x from the pane.
    private static readonly Vector3 ShardOffset = new(-0.1f, 0, 0);

    private const float ShardLife = 10f;
    private const float PaneLife = 11f;

    /// <summary>The shattered pane; kept inactive in the level, so only its copies show. Its scale follows the last pane broken.</summary>
    [SceneSet] public SceneObject brokeableGlass = null!;

    protected override void OnContact(Contact contact)
    {
        if (contact.Other is { } other && other.SceneObject.Tag == "Player") return;

        // The template itself takes the pane's size, so every later copy has it too.
        brokeableGlass.Transform.LocalScale = Transform.LocalScale;
        var shards = Scene.Copy(brokeableGlass, Transform.Position + ShardOffset, Transform.Rotation);
        shards.SetActive(true);
        AudioManager.Instance!.PlaySound(AudioManager.Instance.breakingGlassSound);
        SceneObject.SetActive(false);
        Scene.Destroy(shards, ShardLife);
        Scene.Destroy(SceneObject, PaneLife);
    }
}
