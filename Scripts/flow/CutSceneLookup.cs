using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>How a cut-scene that outlives scene loads finds the objects of the scene loaded now.</summary>
internal static class CutSceneLookup
{
    /// <summary>The object of that name in the loaded scene; the one held while it still exists and none is active.</summary>
    public static SceneObject? Current(SceneObject? held, string name) =>
        Scene.FindByName(name) ?? (held.Exists() ? held : null);
}
