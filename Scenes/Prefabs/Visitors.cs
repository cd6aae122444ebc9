using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// What comes from elsewhere: the saucer, the dark figure that climbs down from it and the alien face behind the
/// neighbour's. Only seen, never touched: none of it collides, and all of it may move, so none of it is static.
/// </summary>
public static class Visitors
{
    /// <summary>The part of a ship that its animator moves; the ship's root stays where it is placed.</summary>
    public const string HullPath = "Hull";

    public const float ShipRadius = 5f;

    /// <summary>
    /// Cut-scene cameras draw only while no other camera is on: one still running when the scene changes (a quit
    /// to the title in the middle of a dream) never takes the next scene's view.
    /// </summary>
    public const float CutSceneDepth = -1f;

    private static readonly Lazy<Mesh> HullMesh = new(() => Shapes.Ellipsoid("ship hull", new Vector3(ShipRadius, 0.85f, ShipRadius), 20, 8));
    private static readonly Lazy<Mesh> RimMesh = new(() =>
        Shapes.Tube("ship rim", 20, -0.12f, new Vector2(ShipRadius + 0.25f, ShipRadius + 0.25f), 0.12f, new Vector2(ShipRadius + 0.25f, ShipRadius + 0.25f)));
    private static readonly Lazy<Mesh> DomeMesh = new(() => Shapes.Ellipsoid("ship dome", new Vector3(1.8f, 1.2f, 1.8f), 14, 7));
    private static readonly Lazy<Mesh> BeaconMesh = new(() => Shapes.Ellipsoid("ship beacon", new Vector3(0.3f, 0.18f, 0.3f), 6, 4));
    private static readonly Lazy<Mesh> BellyMesh = new(() => Shapes.Ellipsoid("ship belly", new Vector3(1.4f, 0.35f, 1.4f), 10, 5));
    private static readonly Lazy<Mesh> BeamMesh = new(() => Shapes.Tube("ship beam", 12, -12f, new Vector2(3.2f, 3.2f), 0f, new Vector2(1.2f, 1.2f)));
    private static readonly Lazy<Mesh> LegMesh = new(() => Shapes.Tube("ship leg", 5, -2.4f, new Vector2(0.16f, 0.16f), 0f, new Vector2(0.1f, 0.1f)));
    private static readonly Lazy<Mesh> FootMesh = new(() => Shapes.Tube("ship foot", 8, 0f, new Vector2(0.55f, 0.55f), 0.12f, new Vector2(0.45f, 0.45f)));

    private static readonly Lazy<Mesh> CoatMesh = new(() => Shapes.Tube("visitor coat", 8, 0f, new Vector2(0.36f, 0.28f), 1.85f, new Vector2(0.2f, 0.13f)));
    private static readonly Lazy<Mesh> SleeveMesh = new(() => Shapes.Tube("visitor sleeve", 6, -1.25f, new Vector2(0.06f, 0.06f), 0f, new Vector2(0.08f, 0.08f)));
    private static readonly Lazy<Mesh> HandMesh = new(() => Shapes.Ellipsoid("visitor hand", new Vector3(0.05f, 0.14f, 0.04f), 6, 4));
    private static readonly Lazy<Mesh> HeadMesh = new(() => Shapes.Ellipsoid("visitor head", new Vector3(0.12f, 0.17f, 0.13f), 10, 7));
    private static readonly Lazy<Mesh> SkullMesh = new(() => Shapes.Ellipsoid("alien skull", new Vector3(0.17f, 0.24f, 0.2f), 12, 8));
    private static readonly Lazy<Mesh> EyeMesh = new(() => Shapes.Ellipsoid("visitor eye", new Vector3(0.035f, 0.02f, 0.01f), 6, 4));
    private static readonly Lazy<Mesh> AlienEyeMesh = new(() => Shapes.Ellipsoid("alien eye", new Vector3(0.07f, 0.035f, 0.02f), 8, 4));

    /// <summary>
    /// A saucer at <paramref name="position"/>. With <paramref name="arriveFrom"/> its hull comes in from that offset
    /// over <paramref name="arriveSeconds"/> when it is first shown, then hovers and its beacons turn; without, it
    /// rests on its three legs (<paramref name="landed"/>) or hovers where it is, bobbing by <paramref name="bob"/>.
    /// </summary>
    public static SceneObject Ship(Engine engine, string name, Vector3 position, Vector3? arriveFrom = null, float arriveSeconds = 3f,
        bool landed = false, float bob = 0.35f)
    {
        var root = new SceneObject(engine, name);
        root.Transform.Position = position;
        var hull = Part(root, "Hull", Vector3.Zero);
        var metal = Looks.Plain("ship metal", new Color(0.32f, 0.35f, 0.4f));
        var dark = Looks.Plain("ship underside", new Color(0.12f, 0.13f, 0.16f));
        var dome = new Material("ship dome") { Color = new Color(0.45f, 0.95f, 0.8f, 0.75f), Emission = new Color(0.2f, 0.55f, 0.45f), Transparent = true };
        var beacon = Looks.Glow("ship beacon", new Color(1f, 0.78f, 0.35f), 1.6f);
        var belly = Looks.Glow("ship belly light", new Color(0.55f, 1f, 0.85f), 1.3f);

        Mesh(hull, "HullShell", HullMesh.Value, metal);
        Mesh(hull, "Rim", RimMesh.Value, dark);
        Mesh(Part(hull, "Dome", new Vector3(0, 0.55f, 0)), "DomeGlass", DomeMesh.Value, dome);
        Mesh(Part(hull, "Belly", new Vector3(0, -0.72f, 0)), "BellyLight", BellyMesh.Value, belly);
        var ring = Part(hull, "Beacons", Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            Mesh(Part(ring, $"Beacon{i + 1}", new Vector3(MathF.Cos(a) * (ShipRadius + 0.3f), 0, MathF.Sin(a) * (ShipRadius + 0.3f))), "BeaconLight", BeaconMesh.Value, beacon);
        }
        Light(hull, "ShipGlow", new Vector3(0, -2.5f, 0), new Color(0.5f, 1f, 0.8f), landed ? 14f : 28f, landed ? 1.2f : 2.2f);

        if (landed)
        {
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.Tau / 3 + 0.5f;
                var leg = Part(hull, $"Leg{i + 1}", new Vector3(MathF.Cos(a) * 2.8f, -0.3f, MathF.Sin(a) * 2.8f));
                leg.Transform.LocalEulerAngles = new Vector3(MathF.Sin(a) * -18f, 0, MathF.Cos(a) * 18f);
                Mesh(leg, "Strut", LegMesh.Value, dark);
                Mesh(Part(leg, "Foot", new Vector3(0, -2.45f, 0)), "Pad", FootMesh.Value, dark);
            }
            // The hatch stands open and lit: the way home.
            var ramp = Part(hull, "Ramp", new Vector3(0, -1.35f, -2.9f));
            ramp.Transform.LocalEulerAngles = new Vector3(-28f, 0, 0);
            Mesh(ramp, "RampPlate", MeshPrimitives.Box(new Vector3(1.6f, 0.08f, 3.2f), "ship ramp"), metal);
        }
        else
        {
            var beam = new Material("ship beam") { Color = new Color(0.55f, 1f, 0.85f, 0.12f), Emission = new Color(0.1f, 0.25f, 0.2f), Transparent = true };
            Mesh(Part(hull, "Beam", new Vector3(0, -0.8f, 0)), "BeamCone", BeamMesh.Value, beam);
        }

        var controller = new AnimatorController(name + " flight");
        var hover = new AnimationClip(name + " hover", 6f, loop: true)
            .Bob(HullPath, new Vector3(0, landed ? 0f : bob, 0))
            .Spin(HullPath + "/Beacons", Vector3.UnitY, 1);
        if (arriveFrom is Vector3 from)
        {
            var arrive = new AnimationClip(name + " arrival", arriveSeconds)
                .Move(HullPath, from, Vector3.Zero, AnimationCurve.EaseInOut(0, 0, 1, 1))
                .Rotate(HullPath, Vector3.UnitZ, from.X > 0 ? 14f : -14f, 0f, AnimationCurve.EaseInOut(0, 0, 1, 1));
            var arriving = controller.AddState("arrive", arrive);
            controller.AddState("hover", hover);
            arriving.ReturnsTo("hover", 0.4f);
            controller.SetDefaultState("arrive");
        }
        else
        {
            controller.AddState("hover", hover);
            controller.SetDefaultState("hover");
        }
        root.Add<Animator>(a => a.Controller = controller);
        return root;
    }

    /// <summary>
    /// The neighbour as it comes from the ship: a tall black shape in a long coat, its face in shadow but for two
    /// pale points. With <paramref name="descend"/> it sinks that far down to its rest pose over the given seconds,
    /// after a wait.
    /// </summary>
    public static SceneObject DarkFigure(Engine engine, string name, Vector3 position, float yaw, float descend = 0, float waitSeconds = 0,
        float descendSeconds = 3f)
    {
        var coat = Looks.Plain("dark coat", new Color(0.015f, 0.015f, 0.02f));
        var face = Looks.Plain("dark face", new Color(0.04f, 0.04f, 0.05f));
        var eyes = Looks.Glow("dark eyes", new Color(0.85f, 0.9f, 1f), 1.4f);
        var root = Figure(engine, name, position, yaw, coat, face, eyes, HeadMesh.Value, EyeMesh.Value, new Vector3(0, 0.02f, 0.12f));
        if (descend > 0)
        {
            float end = waitSeconds + descendSeconds;
            var down = new AnimationClip(name + " descent", end + 0.5f)
                .Move("Body", Vector3.UnitY, AnimationCurve.Polyline(0, descend, waitSeconds, descend, end, 0, end + 0.5f, 0))
                .Swing("Body", Vector3.UnitZ, 3f, 2);
            var sway = new AnimationClip(name + " sway", 4f, loop: true).Swing("Body", Vector3.UnitZ, 1.5f);
            var controller = new AnimatorController(name + " motion");
            var descending = controller.AddState("descend", down);
            controller.AddState("stand", sway);
            descending.ReturnsTo("stand", 0.3f);
            controller.SetDefaultState("descend");
            root.Add<Animator>(a => a.Controller = controller);
        }
        return root;
    }

    /// <summary>The neighbour as the dream shows it: the same coat, a grey bulging skull and wide black eyes; it sways.</summary>
    public static SceneObject AlienFigure(Engine engine, string name, Vector3 position, float yaw)
    {
        var coat = Looks.Plain("alien coat", new Color(0.06f, 0.06f, 0.075f));
        var skin = Looks.Plain("alien skin", new Color(0.58f, 0.66f, 0.6f));
        var eyes = Looks.Glow("alien eyes", new Color(0.02f, 0.02f, 0.03f), 0.2f);
        var root = Figure(engine, name, position, yaw, coat, skin, eyes, SkullMesh.Value, AlienEyeMesh.Value, new Vector3(0, -0.02f, 0.17f));
        var sway = new AnimationClip(name + " sway", 5f, loop: true)
            .Swing("Body", Vector3.UnitZ, 2.5f)
            .Swing("Body/Head", Vector3.UnitX, 6f, 1, 90f, 8f);
        var controller = new AnimatorController(name + " motion");
        controller.AddState("sway", sway);
        controller.SetDefaultState("sway");
        root.Add<Animator>(a => a.Controller = controller);
        return root;
    }

    private static SceneObject Figure(Engine engine, string name, Vector3 position, float yaw, Material coat, Material skin, Material eyes,
        Mesh head, Mesh eye, Vector3 eyeAt)
    {
        var root = new SceneObject(engine, name);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = Part(root, "Body", Vector3.Zero);
        Mesh(body, "Coat", CoatMesh.Value, coat);
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = Part(body, sign < 0 ? "ArmL" : "ArmR", new Vector3(sign * 0.26f, 1.78f, 0));
            arm.Transform.LocalEulerAngles = new Vector3(6, 0, sign * 6);
            Mesh(arm, "Sleeve", SleeveMesh.Value, coat);
            Mesh(Part(arm, "Hand", new Vector3(0, -1.35f, 0)), "HandSkin", HandMesh.Value, skin);
        }
        var headObj = Part(body, "Head", new Vector3(0, 2.08f, 0.03f));
        headObj.Transform.LocalEulerAngles = new Vector3(10, 0, 3);
        Mesh(headObj, "Face", head, skin);
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
            Mesh(Part(headObj, sign < 0 ? "EyeL" : "EyeR", eyeAt + new Vector3(sign * (eyeAt.Z > 0.15f ? 0.075f : 0.04f), 0, 0)), "Eye", eye, eyes);
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    private static void Mesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    private static void Light(SceneObject parent, string name, Vector3 local, Color color, float range, float intensity)
    {
        var obj = Part(parent, name, local);
        obj.Add<Light>(l =>
        {
            l.Color = color;
            l.Range = range;
            l.Intensity = intensity;
        });
    }
}
