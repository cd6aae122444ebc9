namespace Stillhouse.Platform;

public enum Layer
{
    Default = 0,
    IgnoreRaycast = 2,
}

/// <summary>A node of the scene: a name, a tag, a layer, an active flag, a transform and behaviours.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> _behaviours = [];
    private bool _activeSelf = true;

    /// <summary>Creates an object in the running engine's scene, optionally under a parent.</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(Engine.Current, name, parent)
    {
    }

    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Order = engine.Register(this);
        if (parent is not null) Transform.SetParent(parent.Transform, keepWorldPose: false);
        ActiveInHierarchy = parent is null || parent.ActiveInHierarchy;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Layer Layer { get; set; } = Layer.Default;
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when a destroy has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Creation order, used wherever the engine walks objects "in creation order".</summary>
    internal long Order { get; }

    /// <summary>This object and every descendant, active or not.</summary>
    public int HierarchyCount
    {
        get
        {
            // By index: the inventory counts the player's hierarchy every frame, and an enumerator would be garbage.
            int count = 1;
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++) count += children[i].SceneObject.HierarchyCount;
            return count;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T? Get<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T behaviour) where T : class
    {
        behaviour = Get<T>();
        return behaviour is not null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first behaviour of the type on this object or a descendant, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T Add<T>() where T : Behaviour, new() => Add<T>(null);

    /// <summary>Adds a behaviour; <paramref name="configure"/> runs before its Awake, like scene data would.</summary>
    public T Add<T>(Action<T>? configure) where T : Behaviour, new()
    {
        var behaviour = new T();
        Attach(behaviour, b => configure?.Invoke((T)b));
        return behaviour;
    }

    public Behaviour Add(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a behaviour type", nameof(type));
        var behaviour = (Behaviour)Activator.CreateInstance(type)!;
        Attach(behaviour, null);
        return behaviour;
    }

    internal void Attach(Behaviour behaviour, Action<Behaviour>? configure)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        behaviour.Bind(this, Engine.NextOrder());
        _behaviours.Add(behaviour);
        configure?.Invoke(behaviour);
        Engine.OnBehaviourAdded(behaviour);
    }

    internal void RemoveBehaviour(Behaviour behaviour) => _behaviours.Remove(behaviour);

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Engine.OnActiveChanged(this, now);
        foreach (var child in Transform.Children) child.SceneObject.RefreshActive();
    }

    public override string ToString() => Name;
}

/// <summary>
/// A reference to a destroyed object or behaviour counts as none; this is the one way to test for it.
/// </summary>
public static class SceneRef
{
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Behaviour? behaviour) =>
        behaviour is not null && !behaviour.IsDestroyed;

    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;
}
