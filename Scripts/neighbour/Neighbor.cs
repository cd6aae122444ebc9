using System.Globalization;
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The antagonist: patrols between random points, notices the player by distance or through a security camera,
/// chases, gives up when the player gets home, hides far enough away or stays out of reach, and catches the
/// player in the open, in a cupboard or under a bed. A thrown object staggers it or knocks it down. Its public
/// flags tell the manager, the caught camera, the player controller and the hiding places how far a catch has got.
/// </summary>
[SceneNeeds(OnObject = typeof(Animator))]
[SceneNeeds(OnObject = typeof(NavAgent))]
[SceneNeeds(InScene = typeof(GroundCheckerRay))]
[SceneNeeds(InScene = typeof(GameManager))]
[SceneNeeds(InScene = typeof(AudioManager))]
public class Neighbor : Behaviour
{
    public enum modes
    {
        IDLE = 0,
        FALL = 1,
        FOLLOW = 2,
    }

    public const float RUN_SPEED = 7.0f;
    public const float WALK_SPEED = 2.0f;
    public const float STOP = 0.0f;

    public const string CupboardCatchLogLine = "BEN DOĞRU NOKTAYA YÜRÜYORUM";

    /// <summary>A thrown object saved with more force than this knocks the neighbour down; this much or less staggers it.</summary>
    public const float HardHitForce = 1200f;

    // Beyond this distance a neighbour that gets up goes back to its patrol instead of chasing.
    private const float WakeChaseReach = 25f;

    // One fixed world orientation for every bed catch.
    private static readonly Quaternion BedCatchRotation = Rotations.Euler(6.6f, -91.05f, -8.83f);

    private Animator anim = null!;
    private NavAgent navMesh = null!;
    public modes neighborMOD;
    private GroundCheckerRay checkerRay = null!;
    [SceneSet(Min = 2)] public Transform[] patrolPoint = [];
    [SceneSet(Carries = [typeof(FpsRaycast), typeof(CharacterController)])] public SceneObject player = null!;
    [SceneSet] public SceneObject homePoint = null!;
    private int randCount;
    private Cupboard[] cupboards = [];
    private Bed[] beds = [];
    private SecretCam[] secretcams = [];
    public float speed;
    public bool CupboardCatch;
    private float playerDistance;
    private float playerHomeDistance;
    private float timer;
    private bool callNewPatrol;
    private bool hitted;
    private bool playeratHome;
    private bool stoppedFollow;
    private bool bedCatch;
    public bool cathed;
    public bool bedCathed;
    public bool endGame;
    private bool gameRestart;
    private bool catchAnim;
    private bool neighborSounds;
    private GameManager manager = null!;

    // Looked up once: the player's parts the rules read every frame.
    private FpsRaycast fps = null!;
    private CharacterController playerController = null!;

    protected override void Start()
    {
        checkerRay = Scene.FindFirst<GroundCheckerRay>()!;
        gameRestart = true;
        manager = Scene.FindFirst<GameManager>()!;
        catchAnim = true;
        neighborSounds = true;
        fps = player.Get<FpsRaycast>()!;
        playerController = player.Get<CharacterController>()!;
        CommonReset();
    }

    /// <summary>Back to patrol with the catch state cleared; the restart calls it on both neighbours.</summary>
    public void Init()
    {
        CommonReset();
        catchAnim = true;
        Schedule(nameof(CatchOpener), 4f);
    }

    private void CommonReset()
    {
        bedCathed = false;
        cupboards = [.. Scene.FindAll<Cupboard>()];
        beds = [.. Scene.FindAll<Bed>()];
        secretcams = [.. Scene.FindAll<SecretCam>()];
        bedCatch = false;
        cathed = false;
        CupboardCatch = false;
        endGame = false;
        timer = 0;
        randCount = GameRandom.Range(0, patrolPoint.Length);
        anim = Get<Animator>()!;
        navMesh = Get<NavAgent>()!;
        speed = WALK_SPEED;
        callNewPatrol = true;
        hitted = false;
        playeratHome = false;
        stoppedFollow = false;
        neighborMOD = modes.IDLE;
        Schedule(nameof(GetNavMesh), 0.5f);
    }

    private void GetNavMesh()
    {
        navMesh = Get<NavAgent>()!;
        // The cameras are placed on the level's first frame, after the neighbours started.
        secretcams = [.. Scene.FindAll<SecretCam>()];
        neighborSounds = true;
    }

    private void CatchOpener()
    {
        gameRestart = true;
        catchAnim = true;
        cathed = false;
    }

    public void IdleAnim() => anim.SetTrigger("idle");

    protected override void Frame()
    {
        navMesh.Speed = speed;
        anim.SetFloat("speed", navMesh.Speed);
        Move();
        Follow();
        playerDistance = Vector3.Distance(Transform.Position, player.Transform.Position);
        playerHomeDistance = Vector3.Distance(homePoint.Transform.Position, player.Transform.Position);

        if (playerDistance < 10 && !hitted && !playeratHome && !fps.playerInside && !cathed && !endGame)
            neighborMOD = modes.FOLLOW;

        if (playerDistance < 2.7f && neighborMOD == modes.FOLLOW && !cathed && !fps.playerInside && !fps.playerBedHide)
        {
            speed = STOP;
            cathed = true;
            endGame = true;
            Schedule(nameof(endGameAnim), 0.1f);
        }

        if (stoppedFollow)
        {
            playeratHome = false;
            stoppedFollow = false;
        }
        else if (playerHomeDistance < 23 && neighborMOD == modes.FOLLOW && !playeratHome)
        {
            neighborMOD = modes.IDLE;
            speed = STOP;
            playeratHome = true;
            Schedule(nameof(STOPFOLLOW), 2f);
        }

        if (neighborMOD == modes.FOLLOW) HidingRules();

        foreach (var cam in secretcams)
            if (cam.SeePlayer) neighborMOD = modes.FOLLOW;
    }

    private void HidingRules()
    {
        if (fps.playerInside && playerDistance > 10)
        {
            neighborMOD = modes.IDLE;
            speed = WALK_SPEED;
            return;
        }
        if (fps.playerInside && playerDistance < 4)
        {
            cathed = true;
            speed = WALK_SPEED;
            foreach (var cupboard in cupboards)
            {
                if (!cupboard.safe) continue;
                var waitAt = cupboard.neighborWaitPoint.Position;
                FaceLevel(waitAt);
                Log.Write(CupboardCatchLogLine);
                navMesh.Destination = waitAt;
            }
            CupboardCatch = true;
        }
        if (fps.playerBedHide && playerDistance > 11)
        {
            neighborMOD = modes.IDLE;
            speed = WALK_SPEED;
            return;
        }
        if (fps.playerBedHide && playerDistance < 9)
        {
            speed = WALK_SPEED;
            foreach (var bed in beds)
            {
                if (!bed.hide) continue;
                bedCathed = true;
                navMesh.Destination = bed.neighborWaitPos.Position;
                Transform.Rotation = BedCatchRotation;
            }
            if (!bedCatch)
            {
                Schedule(nameof(CatchAnim2), 3.54f);
                bedCatch = true;
            }
        }
    }

    // Upright, turned about the vertical toward the point; the agent turns it along its path from there.
    private void FaceLevel(Vector3 target)
    {
        var at = Transform.Position;
        if (Vector2.DistanceSquared(new Vector2(at.X, at.Z), new Vector2(target.X, target.Z)) < 1e-8f) return;
        Transform.LookAt(new Vector3(target.X, at.Y, target.Z));
    }

    private void Move()
    {
        if (neighborMOD != modes.IDLE) return;
        navMesh.Destination = patrolPoint[randCount].Position;
        if (!neighborSounds)
        {
            neighborSounds = true;
            StopChaseMusic();
        }
        if (callNewPatrol && Vector3.Distance(Transform.Position, patrolPoint[randCount].Position) < 2)
        {
            speed = STOP;
            StartSequence(NewPatrol());
            callNewPatrol = false;
        }
    }

    private IEnumerator<Wait> NewPatrol()
    {
        yield return Wait.Seconds(3f);
        if (patrolPoint.Length < 2)
        {
            // A different point cannot be drawn, and drawing until one comes would never end: it keeps its one
            // point and goes on standing there.
            callNewPatrol = true;
            yield break;
        }
        int previous = randCount;
        do randCount = GameRandom.Range(0, patrolPoint.Length);
        while (randCount == previous);
        speed = GameRandom.Value < 0.2f ? RUN_SPEED : WALK_SPEED;
        callNewPatrol = true;
    }

    private void Follow()
    {
        if (neighborMOD != modes.FOLLOW || endGame) return;
        // Off the ground above a floor (a jump, a climb) the neighbour keeps its last destination.
        bool overFloor = checkerRay.hit.Collider is { } ground && ground.Tag == "floor";
        if (!overFloor || playerController.IsGrounded) navMesh.Destination = player.Transform.Position;
        if (!hitted) speed = RUN_SPEED;
        if (neighborSounds)
        {
            StartSequence(NeighborChaseSounds());
            StartSequence(NeighborSounds());
            neighborSounds = false;
        }
        if (playerDistance > 30)
        {
            timer += GameTime.FrameTime;
            if (timer > 7)
            {
                neighborMOD = modes.IDLE;
                timer = 0;
            }
        }
    }

    private void STOPFOLLOW()
    {
        neighborMOD = modes.IDLE;
        speed = WALK_SPEED;
        CancelScheduled(nameof(STOPFOLLOW));
        stoppedFollow = true;
    }

    /// <summary>The chase music on the sound manager's source, 0.5 s after a chase begins.</summary>
    public IEnumerator<Wait> NeighborChaseSounds()
    {
        yield return Wait.Seconds(0.5f);
        var manager = AudioManager.Instance!;
        manager.audioSource.Clip = manager.chaseSound;
        manager.audioSource.Loop = true;
        manager.audioSource.Play();
    }

    /// <summary>A breath at once when a chase begins.</summary>
    public IEnumerator<Wait> NeighborSounds()
    {
        var manager = AudioManager.Instance!;
        manager.PlaySound(manager.neighborBreath);
        yield return Wait.Seconds(1f);
    }

    // Shared by both neighbours: whichever returns to patrol first silences it.
    private static void StopChaseMusic()
    {
        var manager = AudioManager.Instance!;
        manager.audioSource.Clip = null;
        manager.audioSource.Loop = false;
        manager.audioSource.Stop();
    }

    protected override void OnContact(Contact contact)
    {
        var thrown = contact.Other?.SceneObject.Get<Obj>();
        if (thrown is null || !thrown.throwded) return;
        var sound = AudioManager.Instance!;
        if (thrown.throwForceSAVED > HardHitForce)
        {
            Log.Write(thrown.throwForceSAVED.ToString(CultureInfo.InvariantCulture));
            anim.SetTrigger("hitfall");
            speed = STOP;
            neighborMOD = modes.FALL;
            hitted = true;
            sound.PlaySound(sound.neighborFallHit);
            Schedule(nameof(WakeAnim), 3f);
        }
        else
        {
            // The mode stays: a chase goes on at walking pace, since the follow step leaves the speed alone.
            speed = WALK_SPEED;
            anim.SetTrigger("hit");
            hitted = true;
            sound.PlaySound(sound.neighborHit);
            Schedule(nameof(Hit), 1.3f);
        }
    }

    // After a stagger the neighbour always chases, even one that was patrolling.
    private void Hit()
    {
        neighborMOD = modes.FOLLOW;
        hitted = false;
    }

    private void WakeAnim()
    {
        anim.SetTrigger("wake");
        speed = RUN_SPEED;
        hitted = false;
        neighborMOD = playerDistance <= WakeChaseReach ? modes.FOLLOW : modes.IDLE;
    }

    private void endGameAnim()
    {
        if (!catchAnim) return;
        anim.SetTrigger("attack");
        catchAnim = false;
    }

    /// <summary>Pulls the player out of a cupboard; the cupboard calls it when it opens for a catch.</summary>
    public void CatchAnim() => PlayCatch("catch");

    private void CatchAnim2() => PlayCatch("catch2");

    private void PlayCatch(string trigger)
    {
        if (!catchAnim) return;
        anim.SetTrigger(trigger);
        if (gameRestart)
        {
            Schedule(nameof(GameEnd), 1f);
            gameRestart = false;
        }
        catchAnim = false;
    }

    private void GameEnd() => manager.StartSequence(manager.GameRestart());
}
