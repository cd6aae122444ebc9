using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The quest board at the player's home, two ticks on a sprite: the first when the player comes close, the second
/// once three carryable objects have been brought into the home's volume, one a visit. A visit ends when the
/// player has gone far enough away. Each tick rings once; after the second the board goes away.
/// </summary>
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(OnObject = typeof(Collider))]
public class MyHousesc : Behaviour
{
    // Distances from the player to the home, all inclusive.
    private const float FirstTickReach = 3f;
    private const float DeliveryReach = 4f;
    private const float VisitOver = 5f;

    private const int Deliveries = 3;
    private const float RemoveDelay = 3f;

    [SceneSet] public AudioSource houseSource = null!;
    [SceneSet] public AudioClip tickSound = null!;

    /// <summary>The board.</summary>
    [SceneSet] public SpriteRenderer questSprite = null!;

    /// <summary>The board with no, one and two ticks.</summary>
    [SceneSet] public Sprite noTick = null!;
    [SceneSet] public Sprite OneTick = null!;
    [SceneSet] public Sprite TwoTick = null!;

    private FpsRaycast pRay = null!;

    /// <summary>The player's distance to the home, as of this frame.</summary>
    public float Distance;

    private bool quest1Bool;
    private bool quest2Bool;
    private bool pointUP;
    private int count;

    protected override void Start()
    {
        quest1Bool = true;
        quest2Bool = true;
        questSprite.Sprite = noTick;
        count = 0;
        pointUP = true;
        pRay = Scene.FindFirst<FpsRaycast>()!;
    }

    protected override void Frame()
    {
        Distance = Vector3.Distance(pRay.Transform.Position, Transform.Position);
        if (Distance >= VisitOver) pointUP = true;
        if (Distance <= FirstTickReach && quest1Bool)
        {
            questSprite.Sprite = OneTick;
            houseSource.PlayOneShot(tickSound, 1f);
            quest1Bool = false;
        }
    }

    // Measured against the distance of the last frame, not of this physics step.
    protected override void OnTriggerEnter(Collider other)
    {
        if (Distance > DeliveryReach || !pointUP) return;
        if (other.SceneObject.Get<Obj>() is not null)
        {
            count++;
            pointUP = false;
        }
        if (count >= Deliveries && quest2Bool)
        {
            questSprite.Sprite = TwoTick;
            houseSource.PlayOneShot(tickSound, 1f);
            quest2Bool = false;
            Scene.Destroy(SceneObject, RemoveDelay);
        }
    }
}
