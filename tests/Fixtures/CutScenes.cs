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
