using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// A bare level for the house mechanisms: a floor, the player (tag "Player", scale 1.3, a character controller for
/// the trigger volumes, the interaction ray), the sound manager with the house's clips and the watched neighbour far
/// out of notice. With <c>manager</c> the player moves with the real movement controller, a second neighbour and
/// the caught camera join, and the game manager runs the restart.
/// </summary>
internal sealed class HouseLevel : EngineFixture
{
    /// <summary>One physics step a frame: every frame sees a press in the trigger hooks.</summary>
    public const double Step = 0.02;

    public static readonly Vector3 PlayerStart = new(0, 1.2f, 0);
    public static readonly Vector3 NeighbourStart = new(0, 0, 400);
    private static readonly Vector3 Patrol = new(0, 0, 300);

    public readonly ScriptedInput Input = new();
    public readonly SceneObject Player;
    public readonly FpsRaycast Ray;
    public readonly AudioManager Sound;
    public readonly SceneObject Home;

    /// <summary>The first neighbour, the one every cupboard and bed watches.</summary>
    public readonly Neighbor N1;

    public readonly FirstPersonController? Controller;
    public readonly Neighbor? N2;
    public readonly SceneObject Panel = null!;
    public readonly SceneObject Fader = null!;
    private readonly bool _manager;
    private long _soundMark;

    public HouseLevel(bool manager = false)
    {
        Engine.Input = Input;
        _manager = manager;
        InventoryRig.Floor(120);
        if (manager)
        {
            Controller = FirstPersonControllerTests.Rig(PlayerStart);
            Player = Controller.SceneObject;
        }
        else
        {
            Player = new SceneObject("Player") { Tag = "Player" };
            Player.Transform.Position = PlayerStart;
            Player.Add<CharacterController>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.6f;
            });
            new SceneObject("Main Camera", Player).Add<Camera>();
        }
        Player.Transform.LocalScale = new Vector3(1.3f);
        var eye = Player.Transform.Find("Main Camera")!;
        eye.LocalPosition = InventoryRig.EyeOffset;
        Ray = InventoryRig.AddRay(Player, eye.SceneObject.Get<Camera>()!);

        Sound = NeighbourRig.Sound();
        // Each clip named after its field, so a test names what it hears.
        Sound.doorSound = Silence.Clip("doorSound");
        Sound.chestSound = Silence.Clip("chestSound");
        Sound.LockeddoorSound = Silence.Clip("LockeddoorSound");
        Sound.bearTrapSound = Silence.Clip("bearTrapSound");
        Sound.CameraDetect = Silence.Clip("CameraDetect");
        SceneParts.GroundChecker();
        Home = NeighbourRig.Point("home", NeighbourRig.FarAway);
        N1 = NeighbourRig.Neighbour("Neighbor", NeighbourStart, Player, Home, Patrol, -Patrol);
        if (!manager) return;

        N2 = NeighbourRig.Neighbour("Neighbor2", NeighbourStart, Player, Home, Patrol, -Patrol);
        var head = new SceneObject("head", N1.SceneObject);
        head.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        eye.SceneObject.Add<CatchedCam>(c => c.neighborHead = head);
        Panel = new SceneObject("caught panel");
        Fader = new SceneObject("fader");
        var ads = new SceneObject("ads").Add<InterstitialAds>();
        var start = NeighbourRig.Point("neighbour start", NeighbourStart).Transform;
        var playerStart = NeighbourRig.Point("player start", PlayerStart).Transform;
        new SceneObject("GameManager").Add<GameManager>(m =>
        {
            m.neighbor = N1.SceneObject;
            m.neighbor2 = N2.SceneObject;
            m.Script1 = N1;
            m.Script2 = N2;
            m.player = Player;
            m.caughtPanel = Panel;
            m.fader = Fader;
            m.mobileAdsExample = ads;
            m.neighborStartPoint = [start];
            m.playerStartPoint = playerStart;
        });
    }

    public double Now => Engine.Clock.Now;

    /// <summary>The restart sequence is between its first step and its view coming back.</summary>
    public bool Restarting => _manager && !Fader.ActiveSelf;

    public void Frame() => Engine.RunFrame(Step);

    public void Frames(int n) => Engine.Run(n, Step);

    /// <summary>Runs frames until the game time has reached <paramref name="time"/>, within a hundredth of a step.</summary>
    public void RunTo(double time) => Engine.RunUntil(time - Step / 100, Step);

    public void Press(string button) => Input.Press(button);

    /// <summary>Puts the player's feet on the floor at the point, looking along +z.</summary>
    public void PlayerAt(Vector3 at) => Player.Transform.Position = at with { Y = PlayerStart.Y };

    /// <summary>Clip names started since the last call, oldest first.</summary>
    public List<string> Sounds()
    {
        var mixer = AudioMixer.Of(Engine);
        var names = mixer.StartsSince(_soundMark).Select(s => s.ClipName).ToList();
        _soundMark = mixer.Mark;
        return names;
    }
}
