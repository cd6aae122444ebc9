using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Counts the open valves and shows the water level on the gauge, 0 to 3. With all three open it grants access
/// (<see cref="valveAccess"/>). Valves never close, so the level only rises; with none open the gauge keeps its
/// first picture.
/// </summary>
public class ValveController : Behaviour
{
    [SceneSet] public valve valve1 = null!;
    [SceneSet] public valve valve2 = null!;
    [SceneSet] public valve valve3 = null!;

    /// <summary>All three valves are open.</summary>
    public bool valveAccess;

    /// <summary>The gauge.</summary>
    [SceneSet] public SpriteRenderer waterLevelSprite = null!;

    /// <summary>The gauge with no, one, two and three valves open.</summary>
    [SceneSet] public Sprite waterLevel0 = null!;
    [SceneSet] public Sprite waterLevel1 = null!;
    [SceneSet] public Sprite waterLevel2 = null!;
    [SceneSet] public Sprite waterLevel3 = null!;

    protected override void Start() => waterLevelSprite.Sprite = waterLevel0;

    protected override void Frame()
    {
        bool b1 = valve1.valveBool1;
        bool b2 = valve2.valveBool2;
        bool b3 = valve3.valveBool3;
        if (b1 && b2 && b3)
        {
            valveAccess = true;
            waterLevelSprite.Sprite = waterLevel3;
        }
        else
        {
            valveAccess = false;
        }

        int open = (b1 ? 1 : 0) + (b2 ? 1 : 0) + (b3 ? 1 : 0);
        if (open == 1) waterLevelSprite.Sprite = waterLevel1;
        if (open == 2) waterLevelSprite.Sprite = waterLevel2;
    }
}
