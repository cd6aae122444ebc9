using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The dream cut-scene after the first respawn. For now the single instance and the request flag the game
/// manager sets; the cut-scene itself comes later.
/// </summary>
public class DreamAnim : Behaviour
{
    private static readonly ClassWide<DreamAnim?> TheInstance = new();
    private static readonly ClassWide<bool> Claimed = new();

    /// <summary>The single instance other behaviours address; the first one to start claims it.</summary>
    public static DreamAnim? Instance
    {
        get => TheInstance.Value;
        set => TheInstance.Value = value;
    }

    /// <summary>An instance has already claimed the role; lives as long as the process.</summary>
    public static bool isExist
    {
        get => Claimed.Value;
        set => Claimed.Value = value;
    }

    /// <summary>Request to start the dream, set by the game manager's restart.</summary>
    public bool DreamAnimStart;

    protected override void Start()
    {
        DreamAnimStart = false;
        if (isExist) return;
        Scenes.SurviveSceneLoads(SceneObject);
        Instance = this;
        isExist = true;
    }
}
