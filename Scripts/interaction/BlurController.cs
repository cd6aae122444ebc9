using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// Darkens and blurs the view while a carried object is charged for a throw: a light tier beyond 500 and a heavy
/// one beyond 1000. Only the carryable objects that were in the scene at its start are watched.
/// </summary>
[SceneNeeds(InScene = typeof(VignetteBlur))]
public class BlurController : Behaviour
{
    public const string HeavyLogLine = "1000 den yüksek";
    public const string LightLogLine = "500 den yüksek";

    // A carried object charged beyond this is shown; one below the floor is let go of (a throw empties it).
    private const float ShowAbove = 200f;
    private const float DropBelow = 15f;

    private Obj[] obj = [];
    private Obj? myObj;
    private VignetteBlur vignette = null!;

    /// <summary>The carried object whose charge is shown, or none.</summary>
    public Obj? Shown => myObj;

    protected override void Start()
    {
        obj = [.. Scene.FindAll<Obj>()];
        vignette = Scene.FindFirst<VignetteBlur>()!;
    }

    protected override void Frame()
    {
        foreach (var o in obj)
            if (o.throwForce > ShowAbove && o.beingCarried) myObj = o;

        if (myObj is not null && myObj.throwForce < DropBelow)
        {
            myObj = null;
            Rest();
        }
        if (myObj is null) return;

        if (myObj.throwForce > 1000 && myObj.beingCarried)
        {
            Set(5f, 4f, 2f);
            Log.Write(HeavyLogLine);
        }
        else if (myObj.throwForce > 500 && myObj.beingCarried)
        {
            Set(2.5f, 1.5f, 1f);
            Log.Write(LightLogLine);
        }
        else
        {
            return;
        }

        if (Controls.WasReleased("Throw"))
        {
            myObj = null;
            Rest();
        }
    }

    private void Set(float intensity, float blur, float distance)
    {
        vignette.Intensity = intensity;
        vignette.Blur = blur;
        vignette.BlurDistance = distance;
    }

    private void Rest() => Set(0f, 0f, 0f);
}
