namespace Stillhouse.Platform;

/// <summary>A scene of the build list: its name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Engine> Build);

/// <summary>An asynchronous scene load; <see cref="Done"/> turns true once the new scene is in place.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => Index = index;

    public int Index { get; }
    public bool Done { get; internal set; }
}

/// <summary>
/// The build list and the loading of its scenes. A load replaces every object except those that survive
/// scene loads; it is carried out at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _buildList;
    private readonly HashSet<SceneObject> _survivors = [];
    private SceneLoad? _pending;

    internal SceneManager(Engine engine, IReadOnlyList<SceneDefinition> buildList)
    {
        _engine = engine;
        _buildList = [.. buildList];
        var names = new HashSet<string>();
        foreach (var scene in _buildList)
            if (!names.Add(scene.Name)) throw new ArgumentException($"The build list names '{scene.Name}' twice.");
    }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Build index of the scene on show; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 ? _buildList[ActiveIndex].Name : "";

    /// <summary>Counts loads carried out, so tests can tell a reload of the same scene.</summary>
    public int LoadCount { get; private set; }

    public int IndexOf(string name) => _buildList.FindIndex(s => s.Name == name);

    public void Load(string name) => Request(IndexOf(name), name);

    public void Load(int index) => Request(index, index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public SceneLoad LoadAsync(int index) =>
        Request(index, index.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? new SceneLoad(index);

    public SceneLoad LoadAsync(string name) => Request(IndexOf(name), name) ?? new SceneLoad(-1);

    /// <summary>Loads at once, outside the frame; the host uses it for the first scene.</summary>
    public void LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' in the build list ({string.Join(", ", _buildList.Select(s => s.Name))}).");
        LoadNow(index);
    }

    public void LoadNow(int index)
    {
        if (index < 0 || index >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene with build index {index}.");
        // Outside a frame too, a scene is built with its own engine entered, as a frame would have it.
        using var scope = _engine.Enter();
        CarryOut(index);
    }

    /// <summary>Keeps the object (its whole root hierarchy) through later scene loads.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        _survivors.Add(root);
    }

    public bool Survives(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        return _survivors.Contains(root);
    }

    private SceneLoad? Request(int index, string what)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            _engine.Log.Write($"No scene '{what}' in the build list");
            return null;
        }
        _pending = new SceneLoad(index);
        return _pending;
    }

    internal void CarryOutPendingLoad()
    {
        if (_pending is null) return;
        var load = _pending;
        _pending = null;
        CarryOut(load.Index);
        load.Done = true;
    }

    private void CarryOut(int index)
    {
        _survivors.RemoveWhere(o => o.IsDestroyed);
        _engine.DestroyAllExcept(_survivors.Contains);
        ActiveIndex = index;
        LoadCount++;
        var scene = _buildList[index];
        _engine.BeginBuild();
        try
        {
            scene.Build(_engine);
        }
        finally
        {
            _engine.EndBuild();
        }
        _engine.RaiseSceneLoaded(scene);
        SceneLint.EchoFaults(_engine);
    }
}

/// <summary>Scene loading for behaviours.</summary>
public static class Scenes
{
    private static SceneManager Manager => Engine.Current.Scenes;

    public static int ActiveIndex => Manager.ActiveIndex;
    public static string ActiveName => Manager.ActiveName;
    public static int Count => Manager.BuildList.Count;

    public static void Load(string name) => Manager.Load(name);
    public static void Load(int index) => Manager.Load(index);
    public static SceneLoad LoadAsync(int index) => Manager.LoadAsync(index);
    public static SceneLoad LoadAsync(string name) => Manager.LoadAsync(name);
    public static void SurviveSceneLoads(SceneObject obj) => Manager.SurviveSceneLoads(obj);
}

/// <summary>The application as behaviours see it.</summary>
public static class Application
{
    /// <summary>Ends the game once the current frame is over; headless runs only note it.</summary>
    public static void Quit() => Engine.Current.Quit();
}
