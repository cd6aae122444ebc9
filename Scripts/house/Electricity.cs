using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The house's electricity switch. For now the single instance and its flag, on when the level starts; the switch
/// itself comes later. The security cameras only see while it is on.
/// </summary>
public class Electricity : Behaviour
{
    private static Electricity? instance;

    /// <summary>The registered switch, or none: the first to start claims it, and a destroyed one counts as none.</summary>
    public static Electricity? Instance
    {
        get
        {
            // Unloaded with its scene, or left behind by an engine that no longer runs: either way not live.
            var e = instance;
            if (!e.Exists() || !Engine.HasCurrent || e.SceneObject.Engine != Engine.Current) return null;
            return e;
        }
    }

    /// <summary>True while the house has electricity.</summary>
    public bool electricity;

    protected override void Start()
    {
        if (Instance is null) instance = this;
        electricity = true;
    }

    // The single instance must not keep its scene alive once the scene is gone.
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
