using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>Lookups, copies and destroys in the running scene.</summary>
public static class Scene
{
    private static Engine E => Engine.Current;

    /// <summary>Every enabled behaviour of the type on an active object, in creation order, in a new list.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled behaviour of the type on an active object,
    /// in creation order; nothing is allocated once the list is large enough.
    /// </summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        var all = E.BehavioursOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all.BehaviourAt(i).IsActiveAndEnabled) results.Add(all[i]);
    }

    /// <summary>The first enabled behaviour of the type on an active object, in creation order.</summary>
    public static T? FindFirst<T>() where T : class
    {
        var all = E.BehavioursOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all.BehaviourAt(i).IsActiveAndEnabled) return all[i];
        return null;
    }

    /// <summary>The first active object of that name, in creation order.</summary>
    public static SceneObject? FindByName(string name)
    {
        foreach (var o in E.Objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active object with that tag, in creation order.</summary>
    public static SceneObject? FindByTag(string tag)
    {
        foreach (var o in E.Objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        return null;
    }

    public static List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in E.Objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) list.Add(o);
        return list;
    }

    public static SceneObject Create(string name, SceneObject? parent = null) => new(E, name, parent);

    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        Cloner.Copy(E, template, position, rotation, null);

    public static SceneObject Copy(SceneObject template) =>
        Cloner.Copy(E, template, template.Transform.Position, template.Transform.Rotation, null);

    public static SceneObject Copy(SceneObject template, Transform parent) =>
        Cloner.Copy(E, template, parent.TransformPoint(template.Transform.LocalPosition),
            parent.Rotation * template.Transform.LocalRotation, parent);

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0) => E.Destroy(obj, delay);

    public static void Destroy(Behaviour? behaviour) => E.Destroy(behaviour);
}
