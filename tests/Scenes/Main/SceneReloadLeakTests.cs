using System.Runtime.CompilerServices;
using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Platform;
using Stillhouse.Scripts;
using Xunit.Abstractions;

namespace Stillhouse.Tests;

/// <summary>Loading a scene lets the one before it go: nothing process-wide or engine-wide keeps an unloaded scene.</summary>
public sealed class SceneReloadLeakTests(ITestOutputHelper output) : IDisposable
{
    private const int Loads = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-reload", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Loading_Main_thirty_times_keeps_the_heap_flat_and_frees_every_unloaded_scene()
    {
        var engine = new Platform.Engine([.. BuildList.Scenes], new EngineOptions
        {
            Strict = true,
            Seed = 1,
            PrefsPath = Path.Combine(_folder, "prefs.json"),
        });
        engine.Input = new ScriptedInput();
        using var scope = engine.Enter();

        var unloaded = new List<WeakReference>();
        long heapAtTwo = 0;
        for (int load = 1; load <= Loads; load++)
        {
            if (load > 1) unloaded.AddRange(Track(engine));
            engine.Scenes.LoadNow(MainScene.Name);
            // Play a little, so that sounds, sequences, agents and contacts of this scene are under way.
            for (int i = 0; i < 30; i++) engine.RunFrame(1.0 / 60.0);
            if (load == 2) heapAtTwo = FullHeap();
        }
        long heapAtLast = FullHeap();
        // A scene without a sound manager after it: the last one must not stay behind as the single instance.
        unloaded.AddRange(Track(engine));
        engine.Scenes.LoadNow(Splash.Name);
        engine.RunFrame(1.0 / 60.0);
        FullHeap();
        output.WriteLine($"managed heap after a full collection: load 2 {heapAtTwo / 1e6:0.0} MB, load {Loads} {heapAtLast / 1e6:0.0} MB");

        var alive = unloaded.Where(w => w.IsAlive).Select(w => w.Target?.ToString()).Take(10).ToList();
        Assert.True(alive.Count == 0, $"still reachable from unloaded scenes: {string.Join(", ", alive)}, held by "
            + ReferencePath.Find(engine, o => o is Platform.SceneObject { IsDestroyed: true } or Behaviour { IsDestroyed: true }));
        Assert.True(heapAtLast <= heapAtTwo * 1.10, $"heap grew from {heapAtTwo / 1e6:0.0} MB at load 2 to {heapAtLast / 1e6:0.0} MB at load {Loads}");
        GC.KeepAlive(engine);
    }

    /// <summary>Weak references to every object and behaviour of the scene that is about to be replaced.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Track(Platform.Engine engine)
    {
        var list = new List<WeakReference>();
        foreach (var obj in engine.Objects)
            if (!engine.Scenes.Survives(obj)) list.Add(new WeakReference(obj));
        foreach (var b in engine.Behaviours)
            if (!engine.Scenes.Survives(b.SceneObject)) list.Add(new WeakReference(b));
        return list;
    }

    private static long FullHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
