using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// A small game of five fixture scenes in build order: "splash" (the splash timer), "intro" (the loading screen,
/// aimed at "street"), "street" (the teleport), "Main" (the desert rift and the pause panel) and "DesertEmpty" (the end trigger and,
/// unless left out, the pause panel). Each trigger volume is a 4 m box 10 m ahead of the player on +z; the player
/// (tag "Player", a capsule mover; in "Main" and the desert with the movement controller) and a stray capsule that
/// is not the player stand at the origin and 10 m behind.
/// </summary>
internal sealed class FlowScenes : EngineFixture
{
    public const string Splash = "splash", Intro = "intro", Street = "street", Main = "Main", Desert = "DesertEmpty";
    public static readonly Vector3 TriggerAt = new(0, 0, 10);
    public static readonly Color LabelColour = new(0.2f, 0.4f, 0.6f, 0.9f);

    public readonly ScriptedInput Input = new();

    /// <param name="loaderSurvives">The loading screen's object is kept across loads.</param>
    /// <param name="pausePanel">The desert holds the pause panel; without it, only the end trigger sets the time scale there.</param>
    public FlowScenes(bool loaderSurvives = false, bool pausePanel = true) : base(
        new SceneDefinition(Splash, _ => new SceneObject("splash").Add<splashScreenLoader>()),
        new SceneDefinition(Intro, _ => BuildIntro(loaderSurvives)),
        new SceneDefinition(Street, _ => BuildStreet()),
        new SceneDefinition(Main, _ => BuildMain()),
        new SceneDefinition(Desert, _ => BuildDesert(pausePanel)))
    {
        Engine.Input = Input;
    }

    /// <summary>Loads the scene now and runs its first frame, of no time, so that it has started at game time 0 or where it was.</summary>
    public void Open(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Engine.RunFrame(0);
    }

    public string ActiveName => Engine.Scenes.ActiveName;
    public double Now => Engine.Clock.Now;

    /// <summary>The first object of that name in the scene, active or not.</summary>
    public SceneObject Find(string name) => Engine.Objects.First(o => o.Name == name && !o.IsDestroyed);

    public T Find<T>(string name) where T : class => Find(name).Get<T>()!;

    public void Frame() => ExactFrames.Run(Engine, 1);

    public void RunTo(double time) => ExactFrames.RunTo(Engine, time);

    /// <summary>Puts the object in the trigger volume and runs exact frames until a physics step has seen it there.</summary>
    public void Enter(string name)
    {
        Find(name).Transform.Position = TriggerAt;
        long steps = Engine.Clock.PhysicsStepCount;
        while (Engine.Clock.PhysicsStepCount == steps) Frame();
    }

    /// <summary>Clicks the button on the object of that name; false when it is not live.</summary>
    public bool Click(string name) => Find<Button>(name).Click();

    /// <summary>Clip names started since <paramref name="mark"/> (a mixer mark), oldest first.</summary>
    public List<string> SoundsSince(long mark) => [.. AudioMixer.Of(Engine).StartsSince(mark).Select(s => s.ClipName)];

    public long SoundMark => AudioMixer.Of(Engine).Mark;

    private static void BuildIntro(bool survives)
    {
        var screen = new SceneObject("loading screen");
        var label = new SceneObject("loading label", screen).Add<TextLabel>(t =>
        {
            t.Text = "Play";
            t.Color = LabelColour;
        });
        var loader = screen.Add<SceneLoader>(s =>
        {
            s.scene = 2;
            s.loadingText = label;
        });
        new SceneObject("play", screen).Add<Button>().Bind(loader, nameof(SceneLoader.GoGame));
        if (survives) Scenes.SurviveSceneLoads(screen);
    }

    private static void BuildStreet()
    {
        Walkers();
        var canvas = new SceneObject("Canvas");
        var player = Scene.FindByName("Player")!;
        var camera = new SceneObject("teleport camera");
        camera.Add<Camera>();
        var dark = new SceneObject("dark neighbour");
        var ship = new SceneObject("ship");
        var teleport = Trigger("teleport");
        teleport.Add<AudioSource>();
        teleport.Add<TeleportMain>(t =>
        {
            t.animCamera = camera;
            t.DarkNeighbor = dark;
            t.spaceShip = ship;
            t.myCanvas = canvas;
            t.player = player;
            t.shipCome = Silence.Clip("shipCome", 2f);
            t.neighborDownSpaceShip = Silence.Clip("neighborDownSpaceShip", 2f);
            t.spaceshipPass = Silence.Clip("spaceshipPass", 0.1f);
            t.tension = Silence.Clip("tension", 0.1f);
        });
    }

    private static void BuildMain()
    {
        Players();
        Trigger("rift").Add<GodesertScript>();
        PauseMenu();
    }

    private static void BuildDesert(bool pausePanel)
    {
        Players();
        var endPanel = new SceneObject("end panel");
        var end = Trigger("end").Add<EndGame>(e => e.endGamePanel = endPanel);
        new SceneObject("restart", endPanel).Add<Button>().Bind(end, nameof(EndGame.RestartBTN));
        if (pausePanel) PauseMenu();
    }

    // The pause panel with its four buttons, each named after its operation.
    private static void PauseMenu()
    {
        var pauseObj = new SceneObject("pause panel");
        var pause = new SceneObject("pause").Add<PausePanel>(p => p.PauseObj = pauseObj);
        foreach (var op in new[] { nameof(PausePanel.CloseBTN), nameof(PausePanel.RESUMEBTN), nameof(PausePanel.RESPAWNBTN), nameof(PausePanel.RESTARTGAMEBTN) })
            new SceneObject(op, pauseObj).Add<Button>().Bind(pause, op);
    }

    // The playable scenes' player moves with the movement controller (without gravity, as there is no ground).
    private static void Players()
    {
        FirstPersonControllerTests.Rig(Vector3.Zero, c => c.m_GravityMultiplier = 0);
        Walker("stray", new Vector3(0, 0, -10), SceneObject.Untagged);
    }

    private static void Walkers()
    {
        Walker("Player", Vector3.Zero, "Player");
        Walker("stray", new Vector3(0, 0, -10), SceneObject.Untagged);
    }

    private static SceneObject Walker(string name, Vector3 at, string tag)
    {
        var walker = new SceneObject(name) { Tag = tag };
        walker.Transform.Position = at;
        walker.Add<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.6f;
        });
        return walker;
    }

    private static SceneObject Trigger(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = TriggerAt;
        SceneParts.Volume(obj, new Vector3(4), Vector3.Zero);
        return obj;
    }
}
