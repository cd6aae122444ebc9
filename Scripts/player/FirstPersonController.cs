using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The player's movement controller, on the player object with its character controller and audio source; the
/// main camera hangs below it. Switching it off stops movement and look, which is how the caught camera takes the
/// view over. Every frame it recomputes its speeds from the neighbour's catch, the traps and the beds.
/// </summary>
/// <remarks>
/// Runs at m_RunSpeed while the virtual button "Run" is held and walks at m_WalkSpeed otherwise: m_IsWalking follows
/// the button every physics step. Every speed, sound and flag starts at zero: the scene sets them. Values that give a walking pace for the
/// player rig (scale 1.3, capsule centred on the object's position, camera at local (0, 0.8, 0)):
/// m_IsWalking true, m_WalkSpeed 3.5, m_RunSpeed 6 (5 once restored), m_RunstepLenghten 0.7, m_JumpSpeed 5.5,
/// m_StickToGroundForce 10, m_GravityMultiplier 2 (a jump of about 0.8 m, 0.55 s in the air),
/// m_StepInterval 3.5 (two footsteps a second at walking speed), m_UseHeadBob true with
/// HorizontalBobRange 0.05, VerticalBobRange 0.06, VerticaltoHorizontalRatio 2 (one dip per footstep),
/// and a landing dip of BobDuration 0.15, BobAmount 0.1.
/// </remarks>
[SceneNeeds(OnObject = typeof(CharacterController))]
[SceneNeeds(OnObject = typeof(AudioSource))]
[SceneNeeds(Name = "Main Camera", Once = true, Carries = [typeof(Camera)])]
[SceneNeeds(Name = "Terrain")]
public class FirstPersonController : Behaviour, ILookState
{
    private const float RunSpeedDivisor = 1.2f;
    private const float GroundProbeLength = 2.0f;
    private const float PushFactor = 0.1f;

    public bool m_IsWalking;
    public float m_WalkSpeed;
    public float m_RunSpeed;
    public float m_RunstepLenghten;
    public float m_JumpSpeed;
    public float m_StickToGroundForce;
    public float m_GravityMultiplier;
    [SceneSet] public MouseLook m_MouseLook = new();
    public bool m_UseHeadBob;
    [SceneSet] public CurveControlledBob m_HeadBob = new();
    [SceneSet] public LerpControlledBob m_JumpBob = new();
    public float m_StepInterval;
    [SceneSet(Min = 2)] public AudioClip[] m_FootstepSounds = [];
    [SceneSet(Min = 2)] public AudioClip[] m_SaveFootstepSounds = [];
    [SceneSet(Min = 2)] public AudioClip[] m_GrassFootstepSounds = [];
    [SceneSet] public AudioClip m_JumpSound = null!;
    [SceneSet] public AudioClip m_LandSound = null!;

    private Camera m_Camera = null!;
    private bool m_Jump;
    private Vector2 m_Input;
    private Vector3 m_MoveDir = Vector3.Zero;
    private CharacterController m_CharacterController = null!;
    private CollisionFlags m_CollisionFlags;
    private bool m_PreviouslyGrounded;
    private Vector3 m_OriginalCameraPosition;
    private float m_StepCycle;
    private float m_NextStep;
    private bool m_Jumping;
    private AudioSource m_AudioSource = null!;
    private Neighbor? neighbor;
    private Bed[] beds = [];

    /// <summary>Every trap in the scene, gathered 1 s after start; none until then.</summary>
    public Trap[]? traps;

    private float oldJumpSpeed;
    private float oldWalkSpeed;
    private float oldRunSpeed;
    private bool stuck;
    private Bed? myBed;

    protected override void Start()
    {
        m_CharacterController = Get<CharacterController>()!;
        m_Camera = Scene.FindByName("Main Camera")!.Get<Camera>()!;
        m_OriginalCameraPosition = m_Camera.Transform.LocalPosition;
        m_HeadBob.Setup(m_Camera, m_StepInterval);
        m_Jumping = false;
        m_StepCycle = 0f;
        m_NextStep = 0f;
        m_AudioSource = Get<AudioSource>()!;
        m_MouseLook.Init(Transform, m_Camera.Transform);
        // With two neighbours only the first one found counts.
        neighbor = Scene.FindFirst<Neighbor>();
        oldWalkSpeed = m_WalkSpeed;
        oldRunSpeed = m_RunSpeed;
        oldJumpSpeed = m_JumpSpeed;
        beds = [.. Scene.FindAll<Bed>()];
        stuck = false;
        // The trap spawner places its traps in its first frame.
        Schedule(nameof(Init), 1.0f);
    }

    private void Init() => traps = [.. Scene.FindAll<Trap>()];

    public void SpeedZero()
    {
        m_JumpSpeed = 0f;
        m_WalkSpeed = 0f;
        m_RunSpeed = 0f;
    }

    public void SpeedNormal()
    {
        m_WalkSpeed = oldWalkSpeed;
        m_RunSpeed = oldRunSpeed / RunSpeedDivisor;
        m_JumpSpeed = oldJumpSpeed;
    }

    /// <summary>A trap let go of the player.</summary>
    public void stuckFalser() => stuck = false;

    protected override void Frame()
    {
        ProbeGround();
        RotateView();

        // Latched until a grounded physics step takes it, so a press between two steps is not lost.
        if (!m_Jump) m_Jump = Controls.WasPressed("Jump");

        if (!m_PreviouslyGrounded && m_CharacterController.IsGrounded)
        {
            StartSequence(m_JumpBob.DoBobCycle());
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        // Walked off a ledge: the fall starts from rest.
        if (!m_CharacterController.IsGrounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = m_CharacterController.IsGrounded;

        if (neighbor.Exists() && neighbor.cathed)
        {
            m_WalkSpeed = 0f;
            m_RunSpeed = 0f;
        }

        if (traps is null) return;

        foreach (var trap in traps)
        {
            if (trap.stuck)
            {
                stuck = true;
                SpeedZero();
            }
            else if (!stuck)
            {
                SpeedNormal();
            }
        }

        foreach (var bed in beds)
        {
            if (bed.hide)
            {
                myBed = bed;
                SpeedZero();
            }
            // No bed seen hiding yet: go on to the next one rather than stop, or a bed later in the list
            // would not hold the speeds before the first had been used, and the stick would walk the player
            // out from under it.
            if (!myBed.Exists()) continue;
            bool caught = neighbor.Exists() && neighbor.cathed;
            if (!myBed.hide && !caught && !stuck) SpeedNormal();
        }
    }

    // Grass footsteps on the terrain, the ordinary ones on anything else, the last set over a drop.
    private void ProbeGround()
    {
        if (!Physics.Raycast(Transform.Position, -Vector3.UnitY, GroundProbeLength, out var hit)) return;
        var set = hit.SceneObject.Name == "Terrain" ? m_GrassFootstepSounds : m_SaveFootstepSounds;
        m_FootstepSounds[0] = set[0];
        m_FootstepSounds[1] = set[1];
    }

    private void RotateView() => m_MouseLook.LookRotation(Transform, m_Camera.Transform);

    /// <summary>The view was turned from outside (a script's aim): look on from there.</summary>
    public void SyncLook()
    {
        // Not started yet: Start takes the view as it then stands.
        if (!m_Camera.Exists()) return;
        m_MouseLook.SyncTargets(Transform, m_Camera.Transform);
    }

    protected override void PhysicsStep()
    {
        GetInput(out float speed);
        var desiredMove = Transform.Forward * m_Input.Y + Transform.Right * m_Input.X;

        // Along the ground below, so a slope takes part of the move upward.
        var normal = Physics.SphereCast(Transform.Position, m_CharacterController.Radius, -Vector3.UnitY,
            m_CharacterController.Height / 2f, out var hit) ? hit.Normal : Vector3.Zero;
        float normalSq = normal.LengthSquared();
        if (!(normalSq < float.Epsilon)) desiredMove -= normal * (Vector3.Dot(desiredMove, normal) / normalSq);
        float length = desiredMove.Length();
        desiredMove = length > 1e-5f ? desiredMove / length : Vector3.Zero;

        m_MoveDir.X = desiredMove.X * speed;
        m_MoveDir.Z = desiredMove.Z * speed;

        float step = GameTime.StepLength;
        if (m_CharacterController.IsGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlayJumpSound();
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else
        {
            m_MoveDir += Physics.Gravity * m_GravityMultiplier * step;
        }
        m_CollisionFlags = m_CharacterController.Move(m_MoveDir * step);

        ProgressStepCycle(speed);
        UpdateCameraPosition(speed);
    }

    private void GetInput(out float speed)
    {
        float horizontal = Controls.Axis("Horizontal");
        float vertical = Controls.Axis("Vertical");
        // A desktop player chooses the gait with a held key, so the flag follows "Run" instead of staying as the
        // scene set it.
        m_IsWalking = !Controls.IsHeld("Run");
        speed = m_IsWalking ? m_WalkSpeed : m_RunSpeed;
        m_Input = new Vector2(horizontal, vertical);
        if (m_Input.LengthSquared() > 1f)
        {
            float length = m_Input.Length();
            m_Input = length > 1e-5f ? m_Input / length : Vector2.Zero;
        }
    }

    private float StrideFactor => m_IsWalking ? 1f : m_RunstepLenghten;

    private void ProgressStepCycle(float speed)
    {
        var velocity = m_CharacterController.Velocity;
        if (velocity.LengthSquared() > 0f && (m_Input.X != 0f || m_Input.Y != 0f))
            m_StepCycle += (velocity.Length() + speed * StrideFactor) * GameTime.StepLength;

        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        if (!m_CharacterController.IsGrounded) return;
        // Entry 0 holds the clip played last, so the same step never sounds twice running.
        int n = GameRandom.Range(1, m_FootstepSounds.Length);
        var clip = m_FootstepSounds[n];
        m_AudioSource.Clip = clip;
        m_AudioSource.PlayOneShot(clip);
        m_FootstepSounds[n] = m_FootstepSounds[0];
        m_FootstepSounds[0] = clip;
    }

    private void UpdateCameraPosition(float speed)
    {
        if (!m_UseHeadBob) return;
        var cameraTransform = m_Camera.Transform;
        Vector3 position;
        float velocity = m_CharacterController.Velocity.Length();
        if (velocity > 0f && m_CharacterController.IsGrounded)
        {
            position = m_HeadBob.DoHeadBob(velocity + speed * StrideFactor);
            position.Y -= m_JumpBob.Offset();
        }
        else
        {
            position = cameraTransform.LocalPosition;
            position.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset();
        }
        cameraTransform.LocalPosition = position;
    }

    private void PlayJumpSound()
    {
        m_AudioSource.Clip = m_JumpSound;
        m_AudioSource.Play();
    }

    private void PlayLandingSound()
    {
        m_AudioSource.Clip = m_LandSound;
        m_AudioSource.Play();
        // Holds back the next footstep so it does not land on top of the landing.
        m_NextStep = m_StepCycle + 0.5f;
    }

    // Loose bodies get a nudge, but not the one the player stands on.
    protected override void OnControllerHit(ControllerHit hit)
    {
        var body = hit.Collider.AttachedBody;
        if (m_CollisionFlags == CollisionFlags.Below) return;
        if (body is null || body.IsKinematic) return;
        body.AddImpulseAt(m_CharacterController.Velocity * PushFactor, hit.Point);
    }
}
