using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A bed to hide under. A press in its volume shrinks the player and slides them to the hiding spot; a second press,
/// no sooner than one second after arriving, slides them back to where they stood and restores their size. The
/// way out waits while the watched neighbour has caught the player.
/// </summary>
[SceneNeeds(OnObject = typeof(Collider))]
[SceneNeeds(InScene = typeof(FpsRaycast))]
[SceneNeeds(InScene = typeof(Neighbor))]
public class Bed : Behaviour, IPromptSource
{
    private static readonly Vector3 NormalPlayerScale = new(1.3f, 1.3f, 1.3f);
    private static readonly Vector3 HiddenPlayerScale = new(0.1f, 0.05f, 0.1f);

    // Units per second, in and out.
    private const float SlideInSpeed = 4f;
    private const float SlideOutSpeed = 8f;

    // Squared distance under which two positions count as one (about 0.00001 apart).
    private const float SamePlace = 9.9999994e-11f;

    /// <summary>The player object; the bed moves it and changes its scale.</summary>
    [SceneSet] public SceneObject player = null!;

    /// <summary>The hiding spot under the bed.</summary>
    [SceneSet] public Transform playerEscapeZone = null!;

    /// <summary>Where a neighbour stands while it pulls the player from under this bed.</summary>
    [SceneSet] public Transform neighborWaitPos = null!;

    /// <summary>True from the press that starts hiding until the hiding ends.</summary>
    public bool hide;

    /// <summary>False only while the player is on the way out.</summary>
    public bool noHide;

    private bool access;
    private Vector3 playerOldPos;
    private FpsRaycast pRay = null!;
    // The watched neighbour: only the first one found counts.
    private Neighbor neighbor = null!;

    // The player's body is in the volume: the press rule below runs only then.
    private bool playerIn;

    /// <summary>Whether the player may leave; opened 1 s after reaching the hiding spot.</summary>
    public bool Access => access;

    protected override void Start()
    {
        hide = false;
        noHide = true;
        access = false;
        pRay = Scene.FindFirst<FpsRaycast>()!;
        neighbor = Scene.FindFirst<Neighbor>()!;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Player") playerIn = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == "Player") playerIn = false;
    }

    // On physics steps: a press counts only in a frame that has one.
    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        playerIn = true;
        bool pressed = Controls.WasPressed("Interact");
        if (pressed && WouldHide())
        {
            playerOldPos = player.Transform.Position;
            hide = true;
            pRay.playerBedHide = true;
        }
        if (pressed && WouldLeave())
        {
            noHide = false;
            pRay.playerBedHide = hide;
        }
    }

    private bool WouldHide() => !hide;

    private bool WouldLeave() => noHide && access;

    public bool WouldAct(out PromptAction action)
    {
        action = default;
        if (!playerIn) return false;
        if (WouldHide()) action = new PromptAction(PromptOrder.Near, "Interact", "Hide");
        else if (WouldLeave()) action = new PromptAction(PromptOrder.Hidden, "Interact", "Leave");
        else return false;
        return true;
    }

    protected override void Frame()
    {
        var body = player.Transform;
        if (hide && !Same(body.Position, playerEscapeZone.Position) && !access)
        {
            var spot = playerEscapeZone.Position;
            body.LocalScale = HiddenPlayerScale;
            body.Position = MoveTowards(body.Position, spot, SlideInSpeed * GameTime.FrameTime);
            if (Same(body.Position, spot)) Schedule(nameof(AccessOpener), 1f);
        }
        if (access && !noHide && !neighbor.cathed)
        {
            body.Position = MoveTowards(body.Position, playerOldPos, SlideOutSpeed * GameTime.FrameTime);
            if (Same(body.Position, playerOldPos))
            {
                hide = false;
                noHide = true;
                access = false;
            }
            // Every frame of the way out queues one more; the first ends the hiding a second after leaving began.
            Schedule(nameof(AccessCloser), 1f);
        }
    }

    private void AccessOpener() => access = true;

    private void AccessCloser()
    {
        access = false;
        hide = false;
        noHide = true;
        player.Transform.LocalScale = NormalPlayerScale;
        pRay.playerBedHide = hide;
    }

    /// <summary>Ends any hiding here at once; the restart calls it on every bed.</summary>
    public void RemoveAllBedSettings()
    {
        hide = false;
        noHide = true;
        access = false;
        player.Transform.LocalScale = NormalPlayerScale;
        neighbor.cathed = false;
        pRay.playerBedHide = false;
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SamePlace;

    // The target itself once it is no farther than the step; otherwise the step along the straight line.
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var way = to - from;
        float squared = way.LengthSquared();
        if (squared == 0 || (step >= 0 && squared <= step * step)) return to;
        return from + way / MathF.Sqrt(squared) * step;
    }
}
