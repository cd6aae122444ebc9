using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The pump house's sign: the access message while the valves grant access, the error message otherwise.</summary>
[SceneNeeds(InScene = typeof(ValveController))]
public class WaterLevelInfo : Behaviour
{
    private ValveController valveController = null!;
    [SceneSet] public SceneObject errorMessage = null!;
    [SceneSet] public SceneObject accesMessage = null!;

    protected override void Start() => valveController = Scene.FindFirst<ValveController>()!;

    protected override void Frame()
    {
        bool access = valveController.valveAccess;
        accesMessage.SetActive(access);
        errorMessage.SetActive(!access);
    }
}
