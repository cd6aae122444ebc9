using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stillhouse.Platform;

public enum SceneFaultKind
{
    /// <summary>A scene-set reference holds nothing.</summary>
    None,

    /// <summary>A scene-set reference points at a destroyed object or behaviour.</summary>
    Destroyed,

    /// <summary>A scene-set list holds fewer entries than the behaviour needs.</summary>
    TooFew,

    /// <summary>An object lacks a behaviour it must carry.</summary>
    LacksPart,

    /// <summary>A name, tag or behaviour type the behaviour looks up is not in the scene.</summary>
    NotFound,

    /// <summary>A name, tag or behaviour type the game needs exactly once is there more than once.</summary>
    NotUnique,

    /// <summary>A reference that must lie in the behaviour's own hierarchy lies outside it.</summary>
    Elsewhere,
}

/// <summary>One fault of a built scene: where it is (object, behaviour, field) and what is wrong.</summary>
public sealed record SceneFault(string Scene, string Object, string Behaviour, string? Member, SceneFaultKind Kind, string Problem)
{
    public override string ToString()
    {
        var where = Member is null ? $"\"{Object}\"/{Behaviour}" : $"\"{Object}\"/{Behaviour}.{Member}";
        return Scene.Length > 0 ? $"{Scene}: {where}: {Problem}" : $"{where}: {Problem}";
    }
}

/// <summary>
/// Checks a built scene against what its behaviours declare: every <see cref="SceneSetAttribute"/> reference set
/// and alive, lists long enough, every <see cref="SceneNeedsAttribute"/> met, and every object a
/// <see cref="SceneTaggedAttribute"/> speaks of under the parent it expects. Missing scene data is a scene
/// error, so the game does not report it while it runs; tests run this over every scene, and --log prints it.
/// </summary>
public static class SceneLint
{
    private const int MaxRecordDepth = 8;
    private const BindingFlags DeclaredHere =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Reflection once per type, shared by every engine of the process.
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    public static IReadOnlyList<SceneFault> Check(Engine engine)
    {
        var faults = new List<SceneFault>();
        var sceneWideDone = new HashSet<Type>();
        string scene = engine.Scenes.ActiveName;
        var behaviours = engine.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            var plan = PlanOf(b.GetType());
            var site = new Site(scene, b, faults);
            foreach (var member in plan.Members) CheckMember(member, member.Get(b), member.Name, site, 0);
            foreach (var need in plan.OnObject) CheckOwn(need, b, site);
            // What one behaviour of a type looks up, every other one of the type looks up too: once is enough.
            if ((plan.SceneWide.Length > 0 || plan.Tagged.Length > 0) && sceneWideDone.Add(b.GetType()))
            {
                foreach (var need in plan.SceneWide) CheckScene(engine, need, site);
                foreach (var rule in plan.Tagged) CheckTagged(engine, rule, site);
            }
        }
        return faults;
    }

    /// <summary>After a load with the log echo on: the faults go to the echo only, not into the game's log.</summary>
    public static void EchoFaults(Engine engine)
    {
        var log = engine.Log;
        if (!log.EchoToConsole) return;
        foreach (var fault in Check(engine)) log.Echo.WriteLine($"scene lint: {fault}");
    }

    // ---- checks ----------------------------------------------------------------------------------

    private readonly record struct Site(string Scene, Behaviour Behaviour, List<SceneFault> Faults)
    {
        public void Add(string? member, SceneFaultKind kind, string problem) =>
            Faults.Add(new SceneFault(Scene, Behaviour.SceneObject.Name, Behaviour.GetType().Name, member, kind, problem));
    }

    private static void CheckMember(Member member, object? value, string path, Site site, int depth)
    {
        if (member.IsList && value is IList list)
        {
            if (list.Count < member.Mark.Min)
                site.Add(path, SceneFaultKind.TooFew, $"{Entries(list.Count)}, needs at least {member.Mark.Min}");
            for (int i = 0; i < list.Count; i++) CheckOne(member, list[i], $"{path}[{i}]", site, depth);
            return;
        }
        CheckOne(member, value, path, site, depth);
    }

    private static void CheckOne(Member member, object? value, string path, Site site, int depth)
    {
        switch (value)
        {
            case null:
                if (!member.Mark.Optional) site.Add(path, SceneFaultKind.None, "none");
                return;
            case SceneObject { IsDestroyed: true }:
            case Behaviour { IsDestroyed: true }:
            case Transform { SceneObject.IsDestroyed: true }:
                if (!member.Mark.Optional) site.Add(path, SceneFaultKind.Destroyed, "destroyed");
                return;
        }
        if (ObjectOf(value) is { } obj)
        {
            foreach (var part in member.Mark.Carries)
                if (!Carries(obj, part)) site.Add(path, SceneFaultKind.LacksPart, $"\"{obj.Name}\" carries no {part.Name}");
            var owner = site.Behaviour.SceneObject;
            if (member.Mark.Descendant && !IsWithin(obj, owner))
                site.Add(path, SceneFaultKind.Elsewhere, $"\"{obj.Name}\" is not below \"{owner.Name}\"");
            return;
        }
        // A record the behaviour owns, with scene-set values of its own.
        if (depth >= MaxRecordDepth) return;
        foreach (var inner in PlanOf(value.GetType()).Members)
            CheckMember(inner, inner.Get(value), $"{path}.{inner.Name}", site, depth + 1);
    }

    private static void CheckOwn(SceneNeedsAttribute need, Behaviour b, Site site)
    {
        if (!Carries(b.SceneObject, need.OnObject!))
            site.Add(null, SceneFaultKind.NotFound, $"needs {A(need.OnObject!.Name)} on its object: none");
    }

    private static void CheckScene(Engine engine, SceneNeedsAttribute need, Site site)
    {
        if (need.InScene is { } type)
        {
            int live = 0;
            foreach (var b in engine.Behaviours)
                if (b.IsActiveAndEnabled && type.IsInstanceOfType(b)) live++;
            Count(need, site, live, $"{type.Name} in the scene");
            return;
        }

        bool byName = need.Name is not null;
        string key = byName ? need.Name! : need.Tag!;
        string what = byName ? $"object named \"{key}\"" : $"object tagged \"{key}\"";
        SceneObject? first = null;
        int count = 0;
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || (byName ? o.Name : o.Tag) != key) continue;
            first ??= o;
            count++;
        }
        Count(need, site, count, what);
        if (first is null) return;
        foreach (var part in need.Carries)
            if (!Carries(first, part)) site.Add(null, SceneFaultKind.LacksPart, $"the {what} carries no {part.Name}");
    }

    private static void CheckTagged(Engine engine, SceneTaggedAttribute rule, Site site)
    {
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Tag != rule.Tag) continue;
            var parent = o.Parent;
            foreach (var part in rule.ParentCarries)
            {
                if (parent is null)
                    site.Add(null, SceneFaultKind.LacksPart, $"\"{o.Name}\" is tagged \"{rule.Tag}\" but has no parent to carry {A(part.Name)}");
                else if (!Carries(parent, part))
                    site.Add(null, SceneFaultKind.LacksPart, $"\"{o.Name}\" is tagged \"{rule.Tag}\" but its parent \"{parent.Name}\" carries no {part.Name}");
            }
        }
    }

    private static void Count(SceneNeedsAttribute need, Site site, int count, string what)
    {
        if (count == 0) site.Add(null, SceneFaultKind.NotFound, $"needs {A(what)}: none");
        else if (need.Once && count > 1) site.Add(null, SceneFaultKind.NotUnique, $"needs one {what}: {count}");
    }

    private static SceneObject? ObjectOf(object value) => value switch
    {
        SceneObject o => o,
        Behaviour b => b.SceneObject,
        Transform t => t.SceneObject,
        _ => null,
    };

    private static bool Carries(SceneObject obj, Type part)
    {
        foreach (var b in obj.Behaviours)
            if (!b.IsDestroyed && part.IsInstanceOfType(b)) return true;
        return false;
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private static string Entries(int n) => n == 1 ? "1 entry" : $"{n} entries";

    private static string A(string noun) => "AEIOUaeiou".Contains(noun[0]) ? $"an {noun}" : $"a {noun}";

    // ---- plans -----------------------------------------------------------------------------------

    private sealed record Member(string Name, Func<object, object?> Get, SceneSetAttribute Mark, bool IsList);

    private sealed record Plan(Member[] Members, SceneNeedsAttribute[] SceneWide, SceneNeedsAttribute[] OnObject, SceneTaggedAttribute[] Tagged);

    private static Plan PlanOf(Type type) => Plans.GetOrAdd(type, Build);

    private static Plan Build(Type type)
    {
        var members = new List<Member>();
        // Base types first, so a subclass lists its inherited fields before its own.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(DeclaredHere))
                if (field.GetCustomAttribute<SceneSetAttribute>() is { } mark)
                    members.Add(Make(type, field.Name, field.FieldType, field.GetValue, mark));
            foreach (var property in t.GetProperties(DeclaredHere))
                if (property.GetCustomAttribute<SceneSetAttribute>() is { } mark && property.GetMethod is not null)
                    members.Add(Make(type, property.Name, property.PropertyType, property.GetValue, mark));
        }

        var needs = type.GetCustomAttributes<SceneNeedsAttribute>(inherit: true).ToArray();
        foreach (var need in needs)
        {
            int set = (need.Name is null ? 0 : 1) + (need.Tag is null ? 0 : 1) + (need.InScene is null ? 0 : 1) + (need.OnObject is null ? 0 : 1);
            if (set != 1)
                throw new InvalidOperationException($"{type.Name}: a [SceneNeeds] names exactly one of Name, Tag, InScene and OnObject.");
        }
        var tagged = type.GetCustomAttributes<SceneTaggedAttribute>(inherit: true).ToArray();
        return new Plan([.. members], [.. needs.Where(n => n.OnObject is null)], [.. needs.Where(n => n.OnObject is not null)], tagged);
    }

    private static Member Make(Type owner, string name, Type type, Func<object, object?> get, SceneSetAttribute mark)
    {
        // A value is never none; marking one would make a check that cannot fail.
        if (type.IsValueType)
            throw new InvalidOperationException($"{owner.Name}.{name}: [SceneSet] marks a {type.Name}, a value that is never none.");
        bool isList = type.IsArray || typeof(IList).IsAssignableFrom(type);
        if (mark.Min > 0 && !isList)
            throw new InvalidOperationException($"{owner.Name}.{name}: [SceneSet] gives a minimum count to something that is not a list.");
        return new Member(name, get, mark, isList);
    }
}
