/*
 * Builds a furnished world through the engine, runs 600 unmeasured steps, times 3000 more and then
 * counts the allocation of a further 1000. JitterOnly repeats the exercise on a similar world made
 * directly on the physics library, so the two sets of figures can be read side by side. That
 * second world has no triggers and no controller, so the gap between the figures covers those as
 * well as the engine's own layer. In each half a local OneStep closes over a counter that runs on
 * from settling into measuring, so the kick schedule does not restart.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using RigidBody = Stillhouse.Platform.RigidBody;
using Jitter2.LinearMath;
using Stillhouse.Platform;

namespace Stillhouse.Bench;

/// <summary>One physics step of a furnished level: scenery, loose objects at rest and in motion, trigger volumes and a walking player.</summary>
internal sealed class PhysicsBench : IBenchmark
{
    /// <summary>
    /// The floor counts as one of these, so the loops below add 399 walls to it.
    /// </summary>
    private const int StaticBoxes = 400;
    private const int DynamicBodies = 40;
    private const int Triggers = 10;
    private const float Step = 0.02f;

    public string Name => "physics";
    public string Description => $"one physics step: {StaticBoxes} static boxes, {DynamicBodies} bodies (resting and kicked), {Triggers} triggers, a walking controller";

    public void Run(BenchReport report)
    {
        var engine = new Engine([], new EngineOptions { Seed = 1, PrefsPath = Path.Combine(Path.GetTempPath(), $"bench-{Environment.ProcessId}.json") });
        using var scope = engine.Enter();
        var random = engine.Random;
        var floor = new SceneObject(engine, "Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, where the player
        // starts.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
        for (int i = 0; i < StaticBoxes - 1; i++)
        {
            var wall = new SceneObject(engine, $"Wall{i}");
            wall.Transform.Position = new Vector3(random.Range(-45f, 45f), random.Range(0.5f, 3f), random.Range(-45f, 45f));
            wall.Transform.EulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            wall.Add<BoxCollider>(c => c.Size = new Vector3(random.Range(0.2f, 4f), random.Range(0.2f, 3f), random.Range(0.2f, 4f)));
        }
        var bodies = new List<RigidBody>();
        for (int i = 0; i < DynamicBodies; i++)
        {
            var item = new SceneObject(engine, $"Item{i}");
            // Integer division lays the items out in rows of eight: item 39 is column 7 of row 4,
            // at (4.5, 0.9, 3).
            item.Transform.Position = new Vector3((i % 8) * 1.5f - 6, 0.5f + (i / 8) * 0.1f, (i / 8) * 1.5f - 3);
            if (i % 2 == 0) item.Add<SphereCollider>(c => c.Radius = 0.2f);
            else item.Add<BoxCollider>(c => c.Size = new Vector3(0.4f));
            bodies.Add(item.Add<RigidBody>(b => b.Mass = 2));
        }
        for (int i = 0; i < Triggers; i++)
        {
            var zone = new SceneObject(engine, $"Zone{i}");
            // Centres run from x = -18 to 18 at z = 2, the line the controller is moved along, so
            // its walk leads through trigger volumes.
            zone.Transform.Position = new Vector3(i * 4 - 18, 1, 2);
            zone.Add<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; });
        }
        var player = new SceneObject(engine, "Player");
        player.Transform.Position = new Vector3(-20, 0, 2);
        var controller = player.Add<CharacterController>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });

        var physics = engine.Physics!;
        int step = 0;
        // The kick index takes even values only, which are the spheres: step 0 kicks item 0, step
        // 10 item 2, step 190 item 38, and step 200 wraps round to item 0.
        void OneStep()
        {
            // Half the bodies get kicked in turn, so some move while the rest sleep.
            if (step % 10 == 0) bodies[(step / 10 * 2) % DynamicBodies].AddForce(new Vector3(1.5f, 2, 0.5f), ForceMode.VelocityChange);
            // Steps 0 to 199 head towards +x and steps 200 to 399 back again, so the player paces
            // instead of leaving the floor.
            float x = (step / 200) % 2 == 0 ? 0.08f : -0.08f;
            controller.Move(new Vector3(x, -0.02f, 0));
            physics.Step(Step);
            step++;
        }
        for (int i = 0; i < 600; i++) OneStep(); // settle and let the JIT finish
        report.Time("physics step (our layer + Jitter2)", 3000, OneStep, warmup: 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) OneStep();
        double ours = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
        int awake = bodies.Count(b => !b.IsSleeping);
        report.Line($"{awake}/{DynamicBodies} bodies awake at the end; {ours:0.0} B allocated per step in total");

        // The same furniture straight on Jitter2, to tell its own allocation from ours.
        double jitter = JitterOnly(out double jitterMedian);
        report.Line($"Jitter2 alone on a like world: {jitter:0.0} B per step, median {jitterMedian:0.0000} ms");
    }

    private static double JitterOnly(out double median)
    {
        var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        // Same seed as the engine's, but the numbers are drawn in another order and no yaw is
        // drawn, so the walls match in their ranges and not box for box.
        var random = new RandomSource(1);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(100, 1, 100));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < StaticBoxes - 1; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(random.Range(0.2f, 4f), random.Range(0.2f, 3f), random.Range(0.2f, 4f)));
            b.Position = new JVector(random.Range(-45f, 45f), random.Range(0.5f, 3f), random.Range(-45f, 45f));
            b.MotionType = MotionType.Static;
        }
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < DynamicBodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new SphereShape(0.2f) : new BoxShape(0.4f));
            b.Position = new JVector((i % 8) * 1.5f - 6, 0.5f + (i / 8) * 0.1f, (i / 8) * 1.5f - 3);
            // Comes after AddShape because the inertia is worked out from the body's shapes.
            b.SetMassInertia(2);
            b.EnableCcd = true;
            bodies.Add(b);
        }
        int step = 0;
        void OneStep()
        {
            if (step % 10 == 0)
            {
                var b = bodies[(step / 10 * 2) % DynamicBodies];
                b.Velocity += new JVector(1.5f, 2, 0.5f);
                // A body may have gone to sleep since its last kick, so it is woken to let the new
                // velocity act.
                b.SetActivationState(true);
            }
            // Single-threaded, so the work stays on the calling thread, the only one the
            // allocation counter below covers.
            world.Step(Step, multiThread: false);
            step++;
        }
        for (int i = 0; i < 600; i++) OneStep();
        // Made before the counter is read, which keeps its 24,000 bytes of samples out of the
        // per-step figure.
        var samples = new double[3000];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            OneStep();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)samples.Length;
        Array.Sort(samples);
        // With 3000 sorted samples this is index 1500, the upper of the two middle ones, the same
        // pick as BenchReport.Time makes.
        median = samples[samples.Length / 2];
        world.Dispose();
        return bytes;
    }
}
