using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>Level parts that behaviours look up at start, for fixture scenes whose behaviours need them.</summary>
internal static class SceneParts
{
    /// <summary>The ground checker the neighbours read; far below everything, so its ray meets nothing.</summary>
    public static GroundCheckerRay GroundChecker() =>
        NeighbourRig.Point("GroundChecker", new Vector3(0, -1000, 0)).Add<GroundCheckerRay>();

    /// <summary>The escape hint every trap shows: the one object tagged "pressImage", with its image.</summary>
    public static SceneObject PressHint()
    {
        var hint = new SceneObject("press space") { Tag = "pressImage" };
        hint.Add<Image>();
        return hint;
    }

    /// <summary>A trap with its animator, armed; the level must hold a <see cref="PressHint"/>.</summary>
    public static Trap Trap(string name = "Trap")
    {
        var controller = new AnimatorController("trap").AddBool("open", true);
        controller.AddState("armed");
        var obj = new SceneObject(name);
        obj.Add<Animator>(a => a.Controller = controller);
        return obj.Add<Trap>();
    }

    /// <summary>The faults of the fixture scene as their one-line texts.</summary>
    public static List<string> Lint(Platform.Engine engine) => [.. SceneLint.Check(engine).Select(f => f.ToString())];
}
