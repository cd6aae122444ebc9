using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Content.Textures;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The back yard north of the neighbours' house, shut in on all four sides by a tall board fence. Its one way in is
/// the gate on the house's side, which the ten buttons on the post beside it open. Inside: the graveyard to the west
/// with the grave mound (the green key under it) and the dug-up coffin (the crowbar in it), the shed to the east
/// with its chest, the axe and the battery. The sketch of the buttons' combination hangs in the storage room.
/// </summary>
internal static class BackYard
{
    /// <summary>The fence: its south run with the gate, and the far corners.</summary>
    public const float FenceSouth = 56.5f, FenceNorth = 65f, FenceWest = -16f, FenceEast = 17f;

    public const float FenceHeight = 2.3f;

    /// <summary>The gate's opening in the south run, round x = 0, straight up the path from the back door.</summary>
    public const float GateWest = -0.8f, GateEast = 0.8f;

    /// <summary>The middle of the button plate, on its post just south of the fence east of the gate.</summary>
    public static readonly Vector3 PanelAt = new(2.3f, MainScene.Ground + 1.3f, FenceSouth - 0.3f);

    public const float PanelWidth = 0.96f, PanelHeight = PanelWidth / PuzzleTextures.Aspect;

    /// <summary>The grave mound, the green key under it, at the graveyard's site.</summary>
    public static readonly Vector3 GraveAt = new(MainItems.GraveSite.X, MainScene.Ground, MainItems.GraveSite.Y);

    /// <summary>The coffin's middle on the ground, north-east of the grave and clear of the way to it, its length along z.</summary>
    public static readonly Vector3 CoffinAt = new(-4.4f, MainScene.Ground, 61.9f);

    /// <summary>Height of the coffin's floor above the ground: where the crowbar lies.</summary>
    public const float CoffinFloor = 0.1f;

    private const float CoffinWidth = 0.7f, CoffinLength = 2.0f, CoffinHeight = 0.5f, CoffinWall = 0.05f;

    // The shed's inside; its south wall has the doorway.
    private const float ShedX0 = 8.2f, ShedX1 = 12.2f, ShedZ0 = 58.4f, ShedZ1 = 61.35f, ShedWall = 0.12f, ShedHeight = 2.4f;

    /// <summary>The middle of the shed's doorway in its west wall.</summary>
    public const float ShedDoorZ = 59.9f;

    private static readonly Lazy<Mesh> MoundMesh = new(() => Shapes.Ellipsoid("grave mound", new Vector3(0.68f, 0.42f, 1.18f), 10, 6));
    private static readonly Lazy<Mesh> BulbMesh = new(() => Shapes.Ellipsoid("yard bulb", new Vector3(0.06f, 0.08f, 0.06f), 8, 6));

    public static void Build(Engine engine)
    {
        var b = new Build(engine);
        var yard = b.Group("BackYard", null, Vector3.Zero);
        var gate = Fence(b, yard);
        Buttons(b, yard, gate);
        Graveyard(b, yard);
        Shed(b, yard);
    }

    // ---- the fence and its gate ----------------------------------------------------------------------

    private static Animator Fence(Build b, SceneObject yard)
    {
        float g = MainScene.Ground;
        var boards = Looks.DarkWood(new Color(0.5f, 0.44f, 0.4f));
        var posts = Looks.DarkWood(new Color(0.36f, 0.3f, 0.28f));
        Run(b, yard, true, FenceSouth, FenceWest, GateWest, boards, posts);
        Run(b, yard, true, FenceSouth, GateEast, FenceEast, boards, posts);
        Run(b, yard, true, FenceNorth, FenceWest, FenceEast, boards, posts);
        Run(b, yard, false, FenceWest, FenceSouth, FenceNorth, boards, posts);
        Run(b, yard, false, FenceEast, FenceSouth, FenceNorth, boards, posts);
        // Gate posts a little taller, with a beam over the gate, so the way in reads from the back door.
        b.Span(yard, "GatePost", new Vector3(GateWest - 0.16f, g, FenceSouth - 0.08f), new Vector3(GateWest, g + 2.6f, FenceSouth + 0.08f), posts);
        b.Span(yard, "GatePost", new Vector3(GateEast, g, FenceSouth - 0.08f), new Vector3(GateEast + 0.16f, g + 2.6f, FenceSouth + 0.08f), posts);
        b.Span(yard, "GateBeam", new Vector3(GateWest - 0.26f, g + 2.6f, FenceSouth - 0.1f), new Vector3(GateEast + 0.26f, g + 2.76f, FenceSouth + 0.1f), posts, collide: false);

        // The gate: a leaf of boards hinged on the west post that swings into the yard on "open".
        var gate = new SceneObject(b.Engine, "FenceGate", yard);
        gate.Transform.LocalPosition = new Vector3(GateWest, g, FenceSouth);
        gate.Add<Animator>(a => a.Controller = Fittings.SwingController("fence gate", "FenceGateLeaf", Vector3.UnitY, -100f, false, "open"));
        var leaf = new SceneObject(b.Engine, "FenceGateLeaf", gate);
        float w = GateEast - GateWest - 0.02f, h = FenceHeight - 0.1f;
        leaf.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(w, h, 0.06f);
            c.Center = new Vector3(w * 0.5f + 0.01f, h * 0.5f + 0.05f, 0);
        });
        // Shut, it bars the neighbours' way as the fence does; open, it lies against the fence inside.
        leaf.Add<NavObstacle>();
        var plank = Looks.DarkWood(new Color(0.58f, 0.5f, 0.44f));
        for (int i = 0; i < 4; i++)
        {
            float x = 0.01f + (i + 0.5f) * w / 4;
            Fittings.Part(leaf, "GatePlank", new Vector3(x, h * 0.5f + 0.05f, 0), new Vector3(w / 4 - 0.02f, h, 0.04f), plank);
        }
        foreach (float y in (ReadOnlySpan<float>)[0.35f, h - 0.2f])
            Fittings.Part(leaf, "GateRail", new Vector3(w * 0.5f, y, -0.035f), new Vector3(w, 0.12f, 0.03f), posts);
        var brace = Fittings.Part(leaf, "GateBrace", new Vector3(w * 0.5f, h * 0.5f, -0.035f), new Vector3(0.1f, h - 0.6f, 0.03f), posts);
        brace.Transform.LocalEulerAngles = new Vector3(0, 0, -30);
        Fittings.Part(leaf, "GateLatch", new Vector3(w - 0.08f, 1.1f, -0.06f), new Vector3(0.16f, 0.04f, 0.03f), Looks.Plain("latch iron", new Color(0.2f, 0.2f, 0.21f)));
        return gate.Get<Animator>()!;
    }

    /// <summary>A straight run of fence: posts every 2.5 m or so, board panels between them, each its own wall to bump into.</summary>
    private static void Run(Build b, SceneObject yard, bool alongX, float at, float from, float to, Material boards, Material posts)
    {
        float g = MainScene.Ground;
        int bays = Math.Max(1, (int)MathF.Round((to - from) / 2.5f));
        float bay = (to - from) / bays;
        for (int i = 0; i <= bays; i++)
        {
            float s = from + i * bay;
            var centre = alongX ? new Vector3(s, g + 1.25f, at) : new Vector3(at, g + 1.25f, s);
            b.Box(yard, "FencePost", centre, new Vector3(0.14f, 2.5f, 0.14f), posts);
            if (i == bays) break;
            float mid = s + bay * 0.5f;
            var panel = alongX ? new Vector3(mid, g + FenceHeight * 0.5f + 0.02f, at) : new Vector3(at, g + FenceHeight * 0.5f + 0.02f, mid);
            var size = alongX ? new Vector3(bay - 0.14f, FenceHeight, 0.05f) : new Vector3(0.05f, FenceHeight, bay - 0.14f);
            b.Box(yard, "FenceBoards", panel, size, boards);
            // A rail on the outside at the top, the bay's length.
            var rail = alongX ? new Vector3(mid, g + FenceHeight - 0.2f, at - 0.05f) : new Vector3(at + (at < 0 ? -0.05f : 0.05f), g + FenceHeight - 0.2f, mid);
            var railSize = alongX ? new Vector3(bay - 0.14f, 0.1f, 0.05f) : new Vector3(0.05f, 0.1f, bay - 0.14f);
            b.Box(yard, "FenceRail", rail, railSize, posts, collide: false);
        }
    }

    // ---- the ten buttons -----------------------------------------------------------------------------

    private static void Buttons(Build b, SceneObject yard, Animator gate)
    {
        float g = MainScene.Ground;
        var iron = Looks.Plain("panel post", new Color(0.22f, 0.22f, 0.23f));
        // The post, with an arm that carries the lantern over the plate.
        b.Span(yard, "PanelPost", new Vector3(PanelAt.X - 0.06f, g, PanelAt.Z + 0.03f), new Vector3(PanelAt.X + 0.06f, g + 2.35f, PanelAt.Z + 0.15f), iron);
        b.Span(yard, "PanelArm", new Vector3(PanelAt.X - 0.03f, g + 2.3f, PanelAt.Z - 0.4f), new Vector3(PanelAt.X + 0.03f, g + 2.35f, PanelAt.Z + 0.05f), iron, collide: false);
        b.Visual(yard, "PanelLanternBulb", BulbMesh.Value, Looks.Glow("lantern bulb", new Color(1f, 0.78f, 0.5f), 1.4f), new Vector3(PanelAt.X, g + 2.2f, PanelAt.Z - 0.4f));
        b.Lamp(yard, "PanelLantern", new Vector3(PanelAt.X, g + 2.1f, PanelAt.Z - 0.55f), new Color(1f, 0.8f, 0.55f), 5.5f, 1.1f);

        b.Box(yard, "PanelPlate", PanelAt + new Vector3(0, 0, 0.0f), new Vector3(PanelWidth + 0.06f, PanelHeight + 0.06f, 0.06f), iron);
        var face = b.Visual(yard, "PanelFace", MeshPrimitives.Quad(PanelWidth, PanelHeight, "fence panel face"), Textured("fence panel", PuzzleTextures.FencePanel, PanelWidth, PanelHeight),
            PanelAt + new Vector3(0, 0, -0.032f));
        face.Get<MeshRenderer>()!.Static = false;

        // Every button's distance is measured to this, the plate's middle.
        var panel = b.Group("FencePanel", yard, PanelAt);
        var cap = Looks.Plain("button cap", new Color(0.32f, 0.1f, 0.08f));
        var lit = Looks.Glow("button lamp", new Color(1f, 0.2f, 0.1f), 2.2f);
        for (int n = 1; n <= 10; n++)
        {
            var (u, v) = PuzzleTextures.Spot(n);
            var button = new SceneObject(b.Engine, $"FenceButton{n}", panel);
            button.Transform.LocalPosition = new Vector3((u - 0.5f) * PanelWidth, (0.5f - v) * PanelHeight, -0.06f);
            button.Add<BoxCollider>(c => c.Size = new Vector3(0.08f, 0.08f, 0.05f));
            // Its first child is the lamp the button lights while it is on.
            Fittings.Part(button, $"FenceButton{n}Lamp", new Vector3(0, 0, -0.027f), new Vector3(0.062f, 0.062f, 0.006f), lit);
            button.Add<MeshRenderer>(r =>
            {
                r.Mesh = Shapes.Box(new Vector3(0.07f, 0.07f, 0.05f));
                r.Material = cap;
                r.Static = true;
            });
            button.Add<PressButton>(p => p.btnCount = n);
        }
        // After the buttons, so that it reads them in the frame they have written.
        new SceneObject(b.Engine, "FenceLock", yard).Add<ButtonOpenManager>(m => m.fenceAnim = gate);
    }

    /// <summary>The storage room's sketch of the plate, pinned to the wall between the room and the kitchen under a bulb.</summary>
    public static void Hint(Build b, SceneObject house)
    {
        const float w = 0.8f, h = w / PuzzleTextures.Aspect;
        var at = new Vector3(-4.6f, 1.55f, 0.061f + 0.004f);
        var sketch = b.Visual(house, "FenceSketch", MeshPrimitives.Quad(w, h, "fence sketch"), Textured("fence sketch", PuzzleTextures.FenceHint, w, h), at, new Vector3(0, 180, 0));
        sketch.Get<MeshRenderer>()!.Static = false;
        // Thin enough to lie on the wall, there for the eye to rest on.
        sketch.Add<BoxCollider>(c => c.Size = new Vector3(w, h, 0.004f));
        var pin = Looks.Plain("drawing pin", new Color(0.8f, 0.7f, 0.2f));
        b.Box(house, "SketchPin", at + new Vector3(0, h * 0.5f - 0.02f, 0.004f), new Vector3(0.014f, 0.014f, 0.006f), pin, collide: false);
        var warm = new Color(1f, 0.74f, 0.45f);
        b.Span(house, "StorageBulbCord", new Vector3(-4.61f, 2.45f, 1.39f), new Vector3(-4.59f, NeighboursHouse.RoomHeight, 1.41f), Looks.Plain("cord", new Color(0.05f, 0.05f, 0.05f)), collide: false);
        b.Visual(house, "StorageBulb", BulbMesh.Value, Looks.Glow("bulb", warm, 1.4f), new Vector3(-4.6f, 2.38f, 1.4f));
        b.Lamp(house, "StorageLight", new Vector3(-4.6f, 2.25f, 1.3f), warm, 6f, 0.9f);
    }

    private static Material Textured(string name, Texture texture, float w, float h) =>
        new(name) { Texture = texture, Tiling = new Vector2(1f / w, 1f / h), Color = Color.White };

    // ---- the graveyard -------------------------------------------------------------------------------

    private static void Graveyard(Build b, SceneObject yard)
    {
        var stone = Looks.Plaster(new Color(0.62f, 0.63f, 0.66f));
        var earth = Looks.Plain("fresh earth", new Color(0.2f, 0.14f, 0.1f));
        var pit = Looks.Plain("dug earth", new Color(0.24f, 0.17f, 0.11f));

        // The grave that is dug: the mound stands over a dark pit where the key lies, and goes when it is dug.
        b.Span(yard, "GravePit", GraveAt + new Vector3(-0.55f, 0.006f, -1.0f), GraveAt + new Vector3(0.55f, 0.01f, 1.0f), pit, collide: false);
        var mound = new SceneObject(b.Engine, "GraveMound", yard);
        mound.Transform.LocalPosition = GraveAt;
        // The mound's solid part floats a hand's width clear of the ground, over the key in the pit.
        mound.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.3f, 0.3f, 2.3f);
            c.Center = new Vector3(0, 0.25f, 0);
        });
        mound.Add<MeshRenderer>(r =>
        {
            r.Mesh = MoundMesh.Value;
            r.Material = earth;
        });
        mound.Add<Graveyard>();
        Headstone(b, yard, "GraveStone", GraveAt + new Vector3(0, 0, 1.35f), stone);

        // Older graves around it, sunk flat, for company.
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-3.4f, 0f), (-3.4f, 3.4f), (0f, 3.4f)])
        {
            var at = GraveAt + new Vector3(dx, 0, dz);
            b.Span(yard, "OldGrave", at + new Vector3(-0.5f, 0.0f, -0.95f), at + new Vector3(0.5f, 0.08f, 0.95f), Looks.Plain("sunk earth", new Color(0.16f, 0.13f, 0.1f)), collide: false);
            Headstone(b, yard, "OldGraveStone", at + new Vector3(0, 0, 1.3f), stone);
        }
        var cross = GraveAt + new Vector3(1.6f, 0, 4.2f);
        b.Span(yard, "GraveCross", cross + new Vector3(-0.05f, 0, -0.05f), cross + new Vector3(0.05f, 1.3f, 0.05f), Looks.DarkWood(), collide: true);
        b.Span(yard, "GraveCross", cross + new Vector3(-0.35f, 0.85f, -0.04f), cross + new Vector3(0.35f, 0.95f, 0.04f), Looks.DarkWood(), collide: false);

        Coffin(b, yard);

        // A cold lantern on a stake between the grave and the coffin.
        var lantern = GraveAt + new Vector3(1.7f, 0, -1.4f);
        b.Span(yard, "GraveLanternStake", lantern + new Vector3(-0.03f, 0, -0.03f), lantern + new Vector3(0.03f, 1.5f, 0.03f), Looks.Plain("stake iron", new Color(0.2f, 0.2f, 0.21f)));
        b.Visual(yard, "GraveLanternBulb", BulbMesh.Value, Looks.Glow("grave lantern", new Color(0.7f, 0.85f, 1f), 1.3f), lantern + new Vector3(0, 1.58f, 0));
        b.Lamp(yard, "GraveLantern", lantern + new Vector3(0, 1.6f, -0.2f), new Color(0.65f, 0.78f, 1f), 7f, 1.0f);
    }

    private static void Headstone(Build b, SceneObject yard, string name, Vector3 foot, Material stone)
    {
        b.Span(yard, name, foot + new Vector3(-0.3f, 0, -0.06f), foot + new Vector3(0.3f, 0.75f, 0.06f), stone);
        b.Span(yard, name + "Top", foot + new Vector3(-0.22f, 0.75f, -0.06f), foot + new Vector3(0.22f, 0.85f, 0.06f), stone, collide: false);
    }

    /// <summary>
    /// The coffin, open-topped boards on the ground with its lid on: the lid rests on a kinematic body of a coffin
    /// lid's weight, so the axe's blow throws it off the coffin instead of over the fence.
    /// </summary>
    private static void Coffin(Build b, SceneObject yard)
    {
        var wood = Looks.DarkWood(new Color(0.42f, 0.32f, 0.26f));
        var c = CoffinAt;
        float hw = CoffinWidth * 0.5f, hl = CoffinLength * 0.5f, t = CoffinWall;
        b.Span(yard, "CoffinFloor", c + new Vector3(-hw, 0, -hl), c + new Vector3(hw, CoffinFloor, hl), wood);
        b.Span(yard, "CoffinSide", c + new Vector3(-hw, CoffinFloor, -hl), c + new Vector3(-hw + t, CoffinHeight, hl), wood);
        b.Span(yard, "CoffinSide", c + new Vector3(hw - t, CoffinFloor, -hl), c + new Vector3(hw, CoffinHeight, hl), wood);
        b.Span(yard, "CoffinEnd", c + new Vector3(-hw + t, CoffinFloor, -hl), c + new Vector3(hw - t, CoffinHeight, -hl + t), wood);
        b.Span(yard, "CoffinEnd", c + new Vector3(-hw + t, CoffinFloor, hl - t), c + new Vector3(hw - t, CoffinHeight, hl), wood);

        var lid = new SceneObject(b.Engine, "CoffinLid", yard);
        const float lidThickness = 0.06f;
        lid.Transform.LocalPosition = c + new Vector3(0, CoffinHeight + lidThickness * 0.5f + 0.002f, 0);
        var size = new Vector3(CoffinWidth + 0.04f, lidThickness, CoffinLength + 0.04f);
        lid.Add<BoxCollider>(col => col.Size = size);
        lid.Add<RigidBody>(r =>
        {
            r.IsKinematic = true;
            r.Mass = 20f;
        });
        Fittings.Part(lid, "CoffinLidBoard", Vector3.Zero, size, wood);
        var brass = Looks.Plain("coffin brass", new Color(0.5f, 0.42f, 0.24f));
        Fittings.Part(lid, "CoffinLidCross", new Vector3(0, lidThickness * 0.5f + 0.004f, 0.25f), new Vector3(0.06f, 0.008f, 0.7f), brass);
        Fittings.Part(lid, "CoffinLidCross", new Vector3(0, lidThickness * 0.5f + 0.004f, 0.4f), new Vector3(0.36f, 0.008f, 0.06f), brass);
        lid.Add<AxeCoffinOpen>();
    }

    // ---- the shed ------------------------------------------------------------------------------------

    private static void Shed(Build b, SceneObject yard)
    {
        float g = MainScene.Ground;
        var planks = Looks.DarkWood(new Color(0.46f, 0.4f, 0.36f));
        var roof = Looks.DarkWood(new Color(0.3f, 0.28f, 0.3f));
        var shed = b.Group("Shed", yard, Vector3.Zero);
        float t = ShedWall;
        // The doorway faces west, the way the player comes from the gate; a window looks south to the house.
        b.Wall(shed, "ShedSouthWall", true, ShedZ0 - t * 0.5f, ShedX0 - t, ShedX1 + t, g, ShedHeight, t, planks, [new Opening(10.6f, 11.5f, 1.2f, 1.8f, false)]);
        b.Wall(shed, "ShedNorthWall", true, ShedZ1 + t * 0.5f, ShedX0 - t, ShedX1 + t, g, ShedHeight, t, planks, []);
        b.Wall(shed, "ShedWestWall", false, ShedX0 - t * 0.5f, ShedZ0, ShedZ1, g, ShedHeight, t, planks, [Opening.Door(ShedDoorZ, 1.2f)]);
        b.Wall(shed, "ShedEastWall", false, ShedX1 + t * 0.5f, ShedZ0, ShedZ1, g, ShedHeight, t, planks, []);
        b.Span(shed, "ShedRoof", new Vector3(ShedX0 - 0.35f, g + ShedHeight, ShedZ0 - 0.45f), new Vector3(ShedX1 + 0.35f, g + ShedHeight + 0.12f, ShedZ1 + 0.35f), roof);
        b.Span(shed, "ShedFloorboards", new Vector3(ShedX0, g - 0.1f, ShedZ0), new Vector3(ShedX1, g + 0.01f, ShedZ1), Looks.Floorboards(), collide: false);
        b.Span(shed, "ShedShelf", new Vector3(ShedX1 - 0.35f, g + 1.1f, ShedZ0 + 0.3f), new Vector3(ShedX1, g + 1.14f, ShedZ0 + 1.5f), planks);
        b.Span(shed, "ShedShelf", new Vector3(ShedX1 - 0.35f, g + 1.6f, ShedZ0 + 0.3f), new Vector3(ShedX1, g + 1.64f, ShedZ0 + 1.5f), planks);
        var warm = new Color(1f, 0.72f, 0.42f);
        b.Visual(shed, "ShedBulb", BulbMesh.Value, Looks.Glow("bulb", warm, 1.4f), new Vector3(10.2f, g + ShedHeight - 0.3f, 59.9f));
        b.Lamp(shed, "ShedLight", new Vector3(10.2f, g + ShedHeight - 0.45f, 59.8f), warm, 6f, 1.0f);
    }
}
