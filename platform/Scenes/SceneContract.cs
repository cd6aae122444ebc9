namespace Stillhouse.Platform;

/// <summary>
/// A reference the scene sets (an object, a behaviour, a point, a clip, a record of such, or a list of them).
/// <see cref="SceneLint"/> reports it when it is none or destroyed, or when a list holds fewer entries than
/// <see cref="Min"/>. Fields a behaviour fills itself at start are not marked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneSetAttribute : Attribute
{
    /// <summary>None is a valid setting: the behaviour has a rule for it.</summary>
    public bool Optional { get; set; }

    /// <summary>For a list: the least number of entries the behaviour's rules work with.</summary>
    public int Min { get; set; }

    /// <summary>Behaviours the referenced object must carry.</summary>
    public Type[] Carries { get; set; } = [];

    /// <summary>
    /// The reference lies on the behaviour's own object or below it, so it goes wherever that object goes (an
    /// object that survives scene loads keeps it).
    /// </summary>
    public bool Descendant { get; set; }
}

/// <summary>
/// What a behaviour looks up in its scene: an object by name or tag, a behaviour of a type in the scene, or one
/// on its own object. Set exactly one of <see cref="Name"/>, <see cref="Tag"/>, <see cref="InScene"/> and
/// <see cref="OnObject"/>. <see cref="SceneLint"/> reports a need the scene does not meet.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class SceneNeedsAttribute : Attribute
{
    /// <summary>An active object of this name.</summary>
    public string? Name { get; set; }

    /// <summary>An active object with this tag.</summary>
    public string? Tag { get; set; }

    /// <summary>An enabled behaviour of this type on an active object, anywhere in the scene.</summary>
    public Type? InScene { get; set; }

    /// <summary>A behaviour of this type on the needing behaviour's own object.</summary>
    public Type? OnObject { get; set; }

    /// <summary>Exactly one, not merely one or more (names, tags and types in the scene).</summary>
    public bool Once { get; set; }

    /// <summary>Behaviours the object found by name or tag must carry.</summary>
    public Type[] Carries { get; set; } = [];
}

/// <summary>
/// What a behaviour expects of every active object with a tag: that its parent carries
/// <see cref="ParentCarries"/>, because the behaviour looks them up there when it meets the tagged object.
/// <see cref="SceneLint"/> reports each tagged object that breaks it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class SceneTaggedAttribute(string tag) : Attribute
{
    public string Tag { get; } = tag;

    /// <summary>Behaviours the parent of each tagged object must carry.</summary>
    public Type[] ParentCarries { get; set; } = [];
}
