using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The neighbour: a tall, thin figure in a long dark coat and a hat, with a pale, long face and arms that hang to
/// its knees. Its root stands on its feet and carries the behaviours, the animator, the navigation agent, a
/// kinematic capsule and its own source for footsteps; the parts below it are what the animator moves.
/// </summary>
public static class NeighbourFigure
{
    /// <summary>Height of the figure with its hat, in metres.</summary>
    public const float Height = 2.45f;

    public const float CapsuleRadius = 0.35f;
    public const string DoorRayName = "DoorRay";
    public const float DoorRayHeight = 1.1f;

    // Joints, from the feet up.
    private const float HipHeight = 1.0f;
    private const float WaistHeight = 1.05f;
    private const float ShoulderAboveWaist = 0.8f;
    private const float NeckAboveWaist = 0.98f;
    private const float ArmLength = 1.05f;

    /// <summary>Hip to sole.</summary>
    private const float LegLength = HipHeight - 0.03f;

    // Gait cycles in seconds, two steps each: the neighbour's footsteps come a pair a second walking, one every
    // 0.4 s running.
    public const float WalkCycle = 1.0f;
    public const float RunCycle = 0.4f;

    // Each leg is down for half a cycle and covers a stride of 2 * LegLength * sin(swing) in that time; the swing
    // (degrees either side of straight down) makes that the speed the neighbour moves at.
    private static readonly float WalkSwing = SwingFor(Neighbor.WALK_SPEED, WalkCycle);
    private static readonly float RunSwing = SwingFor(Neighbor.RUN_SPEED, RunCycle);

    private static float SwingFor(float speed, float cycle) => MathF.Asin(speed * cycle / 2 / (2 * LegLength)) * Rotations.RadToDeg;

    /// <summary>Parts the clips move, as paths from the root.</summary>
    public const string BodyPath = "Body";
    public const string TorsoPath = "Body/Torso";
    public const string NeckPath = "Body/Torso/Neck";
    public const string LeftArmPath = "Body/Torso/ArmL";
    public const string RightArmPath = "Body/Torso/ArmR";
    public const string LeftLegPath = "Body/LegL";
    public const string RightLegPath = "Body/LegR";

    /// <summary>The triggers the neighbour sets, and the float its speed goes to.</summary>
    public static readonly string[] Triggers = ["idle", "attack", "catch", "catch2", "hit", "hitfall", "wake"];

    public const string SpeedParameter = "speed";

    private static readonly Lazy<Mesh> CoatMesh = new(() =>
        Shapes.Tube("neighbour coat", 8, -0.78f, new Vector2(0.34f, 0.27f), ShoulderAboveWaist + 0.04f, new Vector2(0.2f, 0.12f)));

    private static readonly Lazy<Mesh> CollarMesh = new(() =>
        Shapes.Tube("neighbour collar", 8, ShoulderAboveWaist - 0.02f, new Vector2(0.14f, 0.11f), NeckAboveWaist - 0.02f, new Vector2(0.09f, 0.08f)));

    private static readonly Lazy<Mesh> NeckMesh = new(() => Shapes.Tube("neighbour neck", 6, 0, new Vector2(0.045f, 0.045f), 0.1f, new Vector2(0.04f, 0.04f)));

    private static readonly Lazy<Mesh> HeadMesh = new(() => Shapes.Ellipsoid("neighbour head", new Vector3(0.095f, 0.15f, 0.11f), 10, 8));

    private static readonly Lazy<Mesh> EyeMesh = new(() => Shapes.Ellipsoid("neighbour eye", new Vector3(0.024f, 0.014f, 0.012f), 6, 4));

    private static readonly Lazy<Mesh> MouthMesh = new(() => MeshPrimitives.Box(new Vector3(0.06f, 0.008f, 0.01f), "neighbour mouth"));

    private static readonly Lazy<Mesh> BrimMesh = new(() => Shapes.Tube("neighbour hat brim", 12, 0, new Vector2(0.2f, 0.21f), 0.018f, new Vector2(0.2f, 0.21f)));

    private static readonly Lazy<Mesh> CrownMesh = new(() => Shapes.Tube("neighbour hat crown", 10, 0, new Vector2(0.11f, 0.12f), 0.14f, new Vector2(0.1f, 0.11f)));

    private static readonly Lazy<Mesh> SleeveMesh = new(() => Shapes.Tube("neighbour sleeve", 5, -ArmLength, new Vector2(0.035f, 0.035f), 0, new Vector2(0.062f, 0.062f)));

    private static readonly Lazy<Mesh> HandMesh = new(() => Shapes.Ellipsoid("neighbour hand", new Vector3(0.035f, 0.13f, 0.022f), 6, 6));

    private static readonly Lazy<Mesh> LegMesh = new(() => Shapes.Tube("neighbour leg", 5, -HipHeight + 0.06f, new Vector2(0.045f, 0.05f), 0, new Vector2(0.075f, 0.08f)));

    private static readonly Lazy<Mesh> ShoeMesh = new(() => MeshPrimitives.Box(new Vector3(0.09f, 0.06f, 0.26f), "neighbour shoe"));

    private static readonly Lazy<AnimatorController> SharedController = new(MakeController);

    /// <summary>The neighbours' state machine, shared by every neighbour: idle, walk and run by "speed", and one state per trigger.</summary>
    public static AnimatorController Controller => SharedController.Value;

    /// <summary>
    /// Builds a neighbour standing at a position, facing along its yaw. <paramref name="headName"/> names the head
    /// object the caught camera turns to; the behaviours are wired to the player, the home point and the patrol.
    /// </summary>
    public static SceneObject Build(Engine engine, string name, string headName, Vector3 position, float yaw,
        SceneObject player, SceneObject homePoint, Transform[] patrol)
    {
        var root = new SceneObject(engine, name);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var coat = Looks.Plain("neighbour coat", new Color(0.07f, 0.07f, 0.085f));
        var trousers = Looks.Plain("neighbour trousers", new Color(0.05f, 0.05f, 0.055f));
        var skin = Looks.Plain("neighbour skin", new Color(0.83f, 0.81f, 0.76f));
        var hollow = Looks.Plain("neighbour eyes", new Color(0.01f, 0.01f, 0.01f));
        var lips = Looks.Plain("neighbour mouth", new Color(0.2f, 0.05f, 0.06f));
        var hat = Looks.Plain("neighbour hat", new Color(0.05f, 0.045f, 0.05f));

        var body = Part(root, "Body", Vector3.Zero);
        foreach (var (side, sign) in (ReadOnlySpan<(string, float)>)[("L", -1f), ("R", 1f)])
        {
            var leg = Part(body, "Leg" + side, new Vector3(sign * 0.11f, HipHeight, 0));
            Mesh(leg, LegMesh.Value, trousers);
            var shoe = Part(leg, "Shoe" + side, new Vector3(0, -HipHeight + 0.03f, 0.05f));
            Mesh(shoe, ShoeMesh.Value, hat);
        }

        var torso = Part(body, "Torso", new Vector3(0, WaistHeight, 0));
        Mesh(torso, CoatMesh.Value, coat);
        var collar = Part(torso, "Collar", Vector3.Zero);
        Mesh(collar, CollarMesh.Value, coat);

        foreach (var (side, sign) in (ReadOnlySpan<(string, float)>)[("L", -1f), ("R", 1f)])
        {
            var arm = Part(torso, "Arm" + side, new Vector3(sign * 0.27f, ShoulderAboveWaist, 0));
            // Hanging a little away from the coat, a little forward: the arms never quite rest.
            arm.Transform.LocalEulerAngles = new Vector3(4, 0, sign * 7);
            Mesh(arm, SleeveMesh.Value, coat);
            var hand = Part(arm, "Hand" + side, new Vector3(0, -ArmLength - 0.1f, 0));
            Mesh(hand, HandMesh.Value, skin);
        }

        var neck = Part(torso, "Neck", new Vector3(0, NeckAboveWaist - 0.06f, 0.01f));
        Mesh(neck, NeckMesh.Value, skin);
        // The head leans forward off the neck, and a little to one side.
        neck.Transform.LocalEulerAngles = new Vector3(8, 0, 4);
        var head = Part(neck, headName, new Vector3(0, 0.22f, 0.02f));
        Mesh(head, HeadMesh.Value, skin);
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = Part(head, sign < 0 ? "EyeL" : "EyeR", new Vector3(sign * 0.037f, 0.025f, 0.1f));
            Mesh(eye, EyeMesh.Value, hollow);
        }
        var mouth = Part(head, "Mouth", new Vector3(0, -0.075f, 0.104f));
        Mesh(mouth, MouthMesh.Value, lips);
        var brim = Part(head, "HatBrim", new Vector3(0, 0.1f, 0));
        brim.Transform.LocalEulerAngles = new Vector3(-4, 0, 0);
        Mesh(brim, BrimMesh.Value, hat);
        var crown = Part(brim, "HatCrown", new Vector3(0, 0.015f, 0));
        Mesh(crown, CrownMesh.Value, hat);

        // The parts the behaviours find on the root come first, so they are in place when the neighbour starts.
        root.Add<Animator>(a => a.Controller = Controller);
        root.Add<NavAgent>(n =>
        {
            n.Speed = Neighbor.WALK_SPEED;
            n.Acceleration = 12f;
            n.AngularSpeed = 420f;
            n.StoppingDistance = 0.4f;
        });
        root.Add<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
            b.Mass = 90f;
        });
        root.Add<CapsuleCollider>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = 2.3f;
            c.Center = new Vector3(0, 1.15f, 0);
        });
        var steps = root.Add<AudioSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 2.5f;
            s.MaxDistance = 30f;
            s.Volume = 0.9f;
        });
        root.Add<Neighbor>(n =>
        {
            n.player = player;
            n.homePoint = homePoint;
            n.patrolPoint = patrol;
        });
        var feet = SoundBank.NeighborSteps;
        root.Add<NeighborFootStep>(f =>
        {
            f.audioSource = steps;
            f.foot1 = feet[0];
            f.foot2 = feet[1];
        });
        // The door ray looks ahead at the height of the door leaves, from just outside the body so it cannot meet it.
        var doorRay = Part(root, DoorRayName, new Vector3(0, DoorRayHeight, CapsuleRadius + 0.05f));
        doorRay.Add<NeighborRay>();
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    private static void Mesh(SceneObject obj, Mesh mesh, Material material) =>
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });

    /// <summary>
    /// The legs of a gait. Each leg is down for half the cycle, turning from <paramref name="swing"/> degrees forward
    /// to as far back so that its shoe moves back at an even pace (the body's pace, when the stride speed matches);
    /// then it swings forward again, lifted a little. Legs without knees lift the hips as they pass upright, so the
    /// body sinks by that much times <paramref name="sink"/> (1: the shoe stays on the ground; less: it leaves it).
    /// </summary>
    private static AnimationClip Gait(AnimationClip clip, float cycle, float swing, float sink, float lift)
    {
        const int keys = 24;
        float reach = MathF.Sin(swing * Rotations.DegToRad);
        // 0..1 through the cycle → angle (degrees, positive swings the shoe back) and how far the leg is lifted.
        float Angle(float u)
        {
            u -= MathF.Floor(u);
            if (u < 0.5f) return MathF.Asin((4 * u - 1) * reach) * Rotations.RadToDeg;
            float p = (u - 0.5f) * 2;
            return swing - 2 * swing * p * p * (3 - 2 * p);
        }
        float Lift(float u)
        {
            u -= MathF.Floor(u);
            return u < 0.5f ? 0f : lift * MathF.Sin((u - 0.5f) * 2 * MathF.PI);
        }
        // The hips are lowest when the leg that is down is furthest from upright.
        float Hips(float u) => sink * LegLength * (MathF.Cos(Angle(u - MathF.Floor(2 * u) * 0.5f) * Rotations.DegToRad) - 1);

        AnimationCurve Sampled(Func<float, float> f)
        {
            var pairs = new float[(keys + 1) * 2];
            for (int i = 0; i <= keys; i++)
            {
                pairs[2 * i] = cycle * i / keys;
                pairs[2 * i + 1] = f((float)i / keys);
            }
            return AnimationCurve.Polyline(pairs);
        }

        return clip
            .Rotate(LeftLegPath, Vector3.UnitX, Sampled(Angle))
            .Rotate(RightLegPath, Vector3.UnitX, Sampled(u => Angle(u + 0.5f)))
            .Move(LeftLegPath, Vector3.UnitY, Sampled(Lift))
            .Move(RightLegPath, Vector3.UnitY, Sampled(u => Lift(u + 0.5f)))
            .Move(BodyPath, Vector3.UnitY, Sampled(Hips));
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("neighbour");
        c.AddFloat(SpeedParameter);
        foreach (var t in Triggers) c.AddTrigger(t);

        var x = Vector3.UnitX;
        var z = Vector3.UnitZ;

        // Standing: a slow breath, the head tilting one way and back, the arms never still.
        var idle = new AnimationClip("neighbour idle", 3.2f, loop: true)
            .Swing(TorsoPath, x, 2f)
            .Swing(NeckPath, z, 5f, 1, 90)
            .Swing(LeftArmPath, x, 3f, 1, 0)
            .Swing(RightArmPath, x, 3f, 1, 140);

        // The gaits are timed to the footsteps it makes (a pair a second walking, one every 0.4 s running) and their
        // strides to its speeds (see Gait), so a shoe that is down stays where it is put.
        var walk = Gait(new AnimationClip("neighbour walk", WalkCycle, loop: true), WalkCycle, WalkSwing, 1f, 0.05f)
            .Swing(LeftArmPath, x, 16f, 1, 90)
            .Swing(RightArmPath, x, 16f, 1, 270)
            .Swing(TorsoPath, x, 2f, 2, 0, 7f)
            .Swing(NeckPath, z, 3f);

        // Running: bent far forward, the long arms thrown about, both feet off the ground round each stride.
        var run = Gait(new AnimationClip("neighbour run", RunCycle, loop: true), RunCycle, RunSwing, 0.5f, 0.1f)
            .Swing(LeftArmPath, x, 38f, 1, 90, -10f)
            .Swing(RightArmPath, x, 38f, 1, 270, -10f)
            .Swing(TorsoPath, x, 3f, 2, 0, 20f)
            .Swing(NeckPath, z, 6f, 1, 45);

        // Caught in the open: both arms come up and reach for the face in front of it.
        var attack = new AnimationClip("neighbour attack", 0.9f)
            .Rotate(LeftArmPath, x, 0f, -105f, AnimationCurve.EaseInOut(0, 0, 1, 1))
            .Rotate(RightArmPath, x, 0f, -98f, AnimationCurve.EaseInOut(0, 0, 1, 1))
            .Rotate(TorsoPath, x, 0f, 14f)
            .Rotate(NeckPath, z, 0f, -14f);

        // Pulling someone out of a cupboard: a step in, reach in, then drag back out.
        var reach = AnimationCurve.Polyline(0f, 0f, 0.5f, -95f, 0.9f, -95f, 1.4f, -45f);
        var pull = new AnimationClip("neighbour catch", 1.4f)
            .Rotate(LeftArmPath, x, reach)
            .Rotate(RightArmPath, x, reach)
            .Rotate(TorsoPath, x, AnimationCurve.Polyline(0f, 0f, 0.5f, 22f, 0.9f, 22f, 1.4f, -6f))
            .Rotate(NeckPath, x, AnimationCurve.Polyline(0f, 0f, 0.5f, 12f, 1.4f, -8f))
            .Move(BodyPath, z, AnimationCurve.Polyline(0f, 0f, 0.5f, 0.18f, 0.9f, 0.18f, 1.4f, -0.3f));

        // Reaching under a bed: down on the floor, legs thrown back, folded at the waist, arms along the floor.
        var down = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var stoop = new AnimationClip("neighbour catch2", 1.2f)
            .Move(BodyPath, Vector3.UnitY, AnimationCurve.EaseInOut(0f, 0f, 0.7f, -0.38f))
            .Rotate(LeftLegPath, x, 0f, 62f, down)
            .Rotate(RightLegPath, x, 0f, 56f, down)
            .Rotate(TorsoPath, x, 0f, 78f, down)
            .Rotate(LeftArmPath, x, 0f, -134f, down)
            .Rotate(RightArmPath, x, 0f, -126f, down)
            .Rotate(NeckPath, x, 0f, -40f);

        // A light hit: thrown back a step, head snapped back and arms flung up, then it gathers itself.
        var stagger = new AnimationClip("neighbour hit", 0.7f)
            .Rotate(BodyPath, x, AnimationCurve.Polyline(0f, 0f, 0.12f, -9f, 0.45f, -2f, 0.7f, 0f))
            .Move(BodyPath, z, AnimationCurve.Polyline(0f, 0f, 0.18f, -0.14f, 0.7f, 0f))
            .Rotate(TorsoPath, x, AnimationCurve.Polyline(0f, 0f, 0.1f, -20f, 0.35f, 9f, 0.7f, 0f))
            .Rotate(NeckPath, x, AnimationCurve.Polyline(0f, 0f, 0.1f, -26f, 0.35f, 12f, 0.7f, 0f))
            .Rotate(NeckPath, z, AnimationCurve.Polyline(0f, 0f, 0.12f, 16f, 0.7f, 0f))
            .Rotate(LeftArmPath, x, AnimationCurve.Polyline(0f, 0f, 0.12f, -58f, 0.4f, -18f, 0.7f, 0f))
            .Rotate(RightArmPath, x, AnimationCurve.Polyline(0f, 0f, 0.15f, -40f, 0.45f, -10f, 0.7f, 0f))
            .Rotate(LeftArmPath, z, AnimationCurve.Polyline(0f, 0f, 0.12f, -24f, 0.7f, 0f))
            .Rotate(RightArmPath, z, AnimationCurve.Polyline(0f, 0f, 0.15f, 30f, 0.7f, 0f));

        // A hard hit: the arms fly up, it goes over backwards and lies there, head back, arms out. Lying, its coat
        // rests on the floor rather than in it.
        var over = AnimationCurve.Polyline(0f, 0f, 0.7f, 1.05f, 0.85f, 0.97f, 1f, 1f);
        var fall = new AnimationClip("neighbour fall", 1.0f)
            .Rotate(BodyPath, x, 0f, -86f, over)
            .Move(BodyPath, Vector3.Zero, new Vector3(0, 0.1f, 0), over)
            .Rotate(NeckPath, x, AnimationCurve.Polyline(0f, 0f, 0.3f, 20f, 1f, -18f))
            .Rotate(LeftArmPath, x, AnimationCurve.Polyline(0f, 0f, 0.3f, -80f, 1f, -14f))
            .Rotate(RightArmPath, x, AnimationCurve.Polyline(0f, 0f, 0.35f, -70f, 1f, -8f))
            .Rotate(LeftArmPath, z, 0f, -48f)
            .Rotate(RightArmPath, z, 0f, 44f);

        // Getting up again, too smoothly: it rises stiffly from the heels, hunched, and straightens at the top.
        var rise = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var wake = new AnimationClip("neighbour wake", 1.6f)
            .Rotate(BodyPath, x, -86f, 0f, rise)
            .Move(BodyPath, new Vector3(0, 0.1f, 0), Vector3.Zero, rise)
            .Rotate(TorsoPath, x, AnimationCurve.Polyline(0f, 0f, 0.8f, 28f, 1.6f, 0f))
            .Rotate(NeckPath, x, AnimationCurve.Polyline(0f, -18f, 0.9f, 20f, 1.6f, 0f))
            .Rotate(LeftArmPath, x, -14f, 0f)
            .Rotate(RightArmPath, x, -8f, 0f)
            .Rotate(LeftArmPath, z, -48f, 0f)
            .Rotate(RightArmPath, z, 44f, 0f);

        c.AddState("idle", idle);
        c.AddBlendState("move", SpeedParameter, walk, Neighbor.WALK_SPEED, run, Neighbor.RUN_SPEED);
        c.AddState("attack", attack);
        c.AddState("catch", pull);
        c.AddState("catch2", stoop);
        c.AddState("hit", stagger).ReturnsTo("idle", 0.2f);
        c.AddState("fall", fall);
        c.AddState("wake", wake).ReturnsTo("idle", 0.25f);
        c.SetDefaultState("idle");

        // A trigger set while its state already plays starts it again rather than waiting to fire later.
        c.AddAnyStateTransition("fall", 0.1f).WhenTriggered("hitfall").AllowSelf();
        c.AddAnyStateTransition("hit", 0.08f).WhenTriggered("hit").AllowSelf();
        c.AddAnyStateTransition("attack", 0.12f).WhenTriggered("attack").AllowSelf();
        c.AddAnyStateTransition("catch", 0.15f).WhenTriggered("catch").AllowSelf();
        c.AddAnyStateTransition("catch2", 0.2f).WhenTriggered("catch2").AllowSelf();
        c.AddAnyStateTransition("idle", 0.25f).WhenTriggered("idle").AllowSelf();
        c.FindState("fall")!.To("wake", 0.1f).WhenTriggered("wake");
        // Getting up only makes sense from the floor; elsewhere the trigger is spent without a move.
        c.FindState("idle")!.To("idle", 0.2f).WhenTriggered("wake");
        c.FindState("move")!.To("move", 0.2f).WhenTriggered("wake");

        c.FindState("idle")!.To("move", 0.2f).WhenGreater(SpeedParameter, 0.1f);
        c.FindState("move")!.To("idle", 0.25f).WhenLess(SpeedParameter, 0.1f);
        return c;
    }
}
