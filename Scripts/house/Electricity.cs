using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The house's electricity switch. For now the single instance and its flag, on when the level starts; the switch
/// itself comes later. The security cameras only see while it is on.
/// </summary>
public class Electricity : Behaviour
{
    private static readonly ClassWide<Electricity?> Registered = new();

    /// <summary>The registered switch, or none: the first to start claims it, and a destroyed one counts as none.</summary>
    public static Electricity? Instance
    {
        get
        {
            var e = Registered.Value;
            return e.Exists() ? e : null;
        }
    }

    /// <summary>True while the house has electricity.</summary>
    public bool electricity;

    protected override void Start()
    {
        if (Instance is null) Registered.Value = this;
        electricity = true;
    }

    // The single instance must not keep its scene alive once the scene is gone.
    protected override void OnDestroyed()
    {
        if (Registered.Value == this) Registered.Value = null;
    }
}
