using System.Runtime.CompilerServices;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class ElectricityTests
{
    [Fact]
    public void The_first_switch_to_start_is_the_single_instance_and_the_power_starts_on()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var first = new SceneObject("ElectricitySwitch").Add<Electricity>();
        var second = new SceneObject("SpareSwitch").Add<Electricity>();
        Assert.Null(Electricity.Instance);
        engine.RunFrame(TestEngine.Frame);

        Assert.Same(first, Electricity.Instance);
        Assert.True(first.electricity);
        Assert.True(second.electricity);

        // A script may switch it; the start does not run again.
        first.electricity = false;
        engine.Run(3);
        Assert.False(Electricity.Instance!.electricity);

        // Destroyed, it counts as none; a switch that starts later claims the place.
        Scene.Destroy(first.SceneObject);
        engine.RunFrame(TestEngine.Frame);
        Assert.Null(Electricity.Instance);
        var third = new SceneObject("NewSwitch").Add<Electricity>();
        engine.RunFrame(TestEngine.Frame);
        Assert.Same(third, Electricity.Instance);
    }

    [Fact]
    public void A_scene_load_lets_the_switch_of_the_scene_before_go()
    {
        var engine = TestEngine.Create(
            new SceneDefinition("Lit", _ => new SceneObject("ElectricitySwitch").Add<Electricity>()),
            new SceneDefinition("Dark", _ => { }));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("Lit");
        engine.RunFrame(TestEngine.Frame);
        var gone = Track();
        Assert.True(gone.IsAlive);

        engine.Scenes.LoadNow("Dark");
        engine.RunFrame(TestEngine.Frame);
        Assert.Null(Electricity.Instance);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "the unloaded switch is still reachable");
        GC.KeepAlive(engine);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track() => new(Electricity.Instance);
}
