using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// The intro and dream cut-scenes as a scene sets them up: each on a root object of its own with its skip canvas
/// (and its bound button), its camera and, for the dream, the alien figure and the door below it.
/// </summary>
internal static class CutScenes
{
    /// <summary>The dream, its parts named after <paramref name="name"/>.</summary>
    public static DreamAnim Dream(string name = "dream")
    {
        var obj = new SceneObject(name);
        var skip = new SceneObject($"{name} skip", obj);
        var button = new SceneObject($"{name} skip button", skip).Add<Button>();
        var camera = new SceneObject($"{name} camera", obj);
        camera.Add<Camera>();
        var alien = new SceneObject($"{name} alien", obj);
        var door = new SceneObject($"{name} door", obj);
        var doorAnim = SceneParts.BoolAnimator(door, "openDoor");
        var dream = obj.Add<DreamAnim>(d =>
        {
            d.skipCanvas = skip;
            d.animCamera = camera;
            d.alienNeighbor = alien;
            d.doorAnim = doorAnim;
        });
        button.Bind(dream, nameof(DreamAnim.SKIPCANVASBTN));
        return dream;
    }

    /// <summary>
    /// The intro with a trigger volume of <paramref name="size"/> centred on <paramref name="at"/>, its parts named
    /// after <paramref name="name"/>.
    /// </summary>
    public static GameStartAnim Intro(Vector3 at, Vector3 size, string name = "intro")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        SceneParts.Volume(obj, size, Vector3.Zero);
        var skip = new SceneObject($"{name} skip", obj);
        var button = new SceneObject($"{name} skip button", skip).Add<Button>();
        var camera = new SceneObject($"{name} camera", obj);
        camera.Add<Camera>();
        var intro = obj.Add<GameStartAnim>(g =>
        {
            g.skipCanvas = skip;
            g.animCamera = camera;
        });
        button.Bind(intro, nameof(GameStartAnim.SKIPCANVASBTNGAMESTART));
        return intro;
    }

    public static Button SkipButton(this DreamAnim dream) => dream.skipCanvas.Transform.Children[0].SceneObject.Get<Button>()!;

    public static Button SkipButton(this GameStartAnim intro) => intro.skipCanvas.Transform.Children[0].SceneObject.Get<Button>()!;

    /// <summary>The cut-scenes' clips on the sound manager, each named after its field.</summary>
    public static AudioManager WithCutSceneClips(this AudioManager sound)
    {
        sound.tensionStart = Silence.Clip("tensionStart", 12f);
        sound.shipCome = Silence.Clip("shipCome", 3f);
        sound.darktensionStart = Silence.Clip("darktensionStart", 20f);
        return sound;
    }
}

/// <summary>
/// Fixture scenes for the cut-scenes, each with the objects they look up ("Canvas", the player's "Main Camera",
/// "Spaceship") and a sound manager with their clips: "level" holds the intro (a 4 m volume 10 m ahead of the player
/// on +z) and the dream; "other" holds neither; "copies" holds a second intro 10 m behind the player and a second
/// dream. The preference file is the one given, so that two fixtures are two runs of the game on one file.
/// </summary>
internal sealed class CutSceneGame : EngineFixture
{
    public const string Level = "level", Other = "other", Copies = "copies";
    public static readonly Vector3 IntroAt = new(0, 0, 10);
    public static readonly Vector3 CopyAt = new(0, 0, -10);
    public static readonly Quaternion IntroCameraTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    public CutSceneGame(string? prefsPath = null) : base(new Platform.Engine(
        [
            new SceneDefinition(Level, _ => Build(intro: IntroAt, dream: true)),
            new SceneDefinition(Other, _ => Build(intro: null, dream: false)),
            new SceneDefinition(Copies, _ => Build(intro: CopyAt, dream: true)),
        ],
        new EngineOptions { Strict = true, Seed = 1, PrefsPath = prefsPath ?? NewPrefsPath() }))
    {
    }

    public static string NewPrefsPath() => Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json");

    public void Open(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Frame();
    }

    /// <summary>Asks for a load as a behaviour would, and runs the frame that carries it out and the one that starts it.</summary>
    public void Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Frame();
        Frame();
    }

    public double Now => Engine.Clock.Now;

    public void Frame() => ExactFrames.Run(Engine, 1);

    public void RunTo(double time) => ExactFrames.RunTo(Engine, time);

    /// <summary>The live object of that name, active or not: the current scene's, or a survivor's.</summary>
    public SceneObject Find(string name) => Engine.Objects.First(o => o.Name == name && !o.IsDestroyed);

    public SceneObject Canvas => Find("Canvas");
    public SceneObject Camera => Find("Main Camera");
    public SceneObject Ship => Find("Spaceship");
    public SceneObject Player => Find("Player");

    public int Stored(string key) => Engine.Prefs.GetInt(key);

    /// <summary>Clip names started since <paramref name="mark"/> (a mixer mark), oldest first.</summary>
    public List<string> SoundsSince(long mark) => [.. AudioMixer.Of(Engine).StartsSince(mark).Select(s => s.ClipName)];

    public long SoundMark => AudioMixer.Of(Engine).Mark;

    public bool Playing(string clip) => AudioMixer.Of(Engine).IsClipPlaying(clip);

    /// <summary>Moves the player into the volume at <paramref name="at"/> and runs until a physics step has seen it there.</summary>
    public void Enter(Vector3 at)
    {
        Player.Transform.Position = at;
        long steps = Engine.Clock.PhysicsStepCount;
        while (Engine.Clock.PhysicsStepCount == steps) Frame();
    }

    private static void Build(Vector3? intro, bool dream)
    {
        new SceneObject("Canvas");
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Add<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.6f;
        });
        var eye = new SceneObject("Main Camera", player);
        eye.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        eye.Add<Camera>();
        var ship = new SceneObject("Spaceship");
        ship.Transform.Position = new Vector3(0, 30, 40);
        Silence.Manager().WithCutSceneClips();
        if (intro is { } at)
        {
            var cutScene = CutScenes.Intro(at, new Vector3(4), intro == IntroAt ? "intro" : "intro copy");
            cutScene.animCamera.Transform.Position = new Vector3(5, 3, 0);
            cutScene.animCamera.Transform.Rotation = IntroCameraTurn;
        }
        if (dream) CutScenes.Dream(intro == IntroAt ? "dream" : "dream copy");
    }
}
