/*
 * Turns a word of a script into a path and reads or sets what it names in the running game.
 * ScriptPath.Parse works from the text without an engine, so a malformed path fails with a
 * ScriptSyntaxException before any object is looked up. Read and Write then look up the object,
 * behaviour and members afresh on each call, since the scene may have changed in between. Read
 * reports what is missing in a PathRead, while Write throws a ScriptRuntimeException. Member
 * values pass through Convert before they are stored, and changes inside structs are copied back
 * up to the object that holds them.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Stillhouse.Platform;

namespace Stillhouse.Game.Scripting;

/// <summary>
/// A scene object by name: the first of that name in creation order, inactive ones included; <c>NAME#2</c> is
/// the second. A name with spaces, dots, slashes or # is written in quotes.
/// </summary>
internal sealed record ObjectRef(string Name, int Occurrence, string Text)
{
    /// <summary>
    /// Destroyed objects are not counted, so the numbers shift as objects go: once the first Lamp
    /// is destroyed, what was Lamp#2 is found as Lamp.
    /// </summary>
    public SceneObject? Find(Engine engine)
    {
        int seen = 0;
        foreach (var obj in engine.Objects)
        {
            if (obj.IsDestroyed || obj.Name != Name) continue;
            if (++seen == Occurrence) return obj;
        }
        return null;
    }

    /// <summary>
    /// Meant for use after Find gave null. For the first occurrence the count would be 0 and is
    /// left out; for Lamp#3 with two live lamps the message ends in the count 2.
    /// </summary>
    public string Missing(Engine engine)
    {
        if (Occurrence == 1) return $"there is no object named {ScriptCompare.Quote(Name)}";
        int count = engine.Objects.Count(o => !o.IsDestroyed && o.Name == Name);
        return $"there is no object {Text} (objects named {ScriptCompare.Quote(Name)}: {count})";
    }

    /// <summary>Parses a whole word as an object name.</summary>
    public static ObjectRef Parse(Token token)
    {
        int pos = 0;
        var obj = ParsePrefix(token.Raw, ref pos);
        // ParsePrefix stops at the first character that cannot belong to the name, so for
        // Lamp.active it stops at position 4 of 11 and the word is refused here.
        if (pos != token.Raw.Length) throw new ScriptSyntaxException($"'{token.Raw}' is not an object name (quote names with spaces, dots, slashes or #)");
        return obj;
    }

    /// <summary>Reads a name and an optional #N from the start of a path.</summary>
    public static ObjectRef ParsePrefix(string raw, ref int pos)
    {
        // On return pos stands just past the name and its number, at the separator or at the end
        // of the word. The caller decides whether what follows is allowed.
        int start = pos;
        string name;
        if (pos < raw.Length && raw[pos] == '"')
        {
            name = ScriptLexer.ReadQuoted(raw, ref pos);
        }
        else
        {
            while (pos < raw.Length && raw[pos] is not ('.' or '/' or '#' or '"')) pos++;
            name = raw[start..pos];
        }
        // Catches a word that opens with a separator, such as .active, and also an empty pair of
        // quotes.
        if (name.Length == 0) throw new ScriptSyntaxException($"'{raw}' does not start with an object name");
        int occurrence = 1;
        if (pos < raw.Length && raw[pos] == '#')
        {
            int digits = ++pos;
            while (pos < raw.Length && char.IsAsciiDigit(raw[pos])) pos++;
            // TryParse fails on an empty run of digits and on one too large for an int, so Lamp#
            // and Lamp#99999999999 are refused with the same message as Lamp#0.
            if (!int.TryParse(raw.AsSpan(digits, pos - digits), NumberStyles.None, CultureInfo.InvariantCulture, out occurrence) || occurrence < 1)
                throw new ScriptSyntaxException($"'{raw}': # after an object name needs a number from 1 up");
        }
        // The text keeps the quotes and the number as written, so messages show the reference the
        // way the script has it.
        return new ObjectRef(name, occurrence, raw[start..pos]);
    }

    public override string ToString() => Text;
}

/// <summary>
/// The kind decides which other properties of ScriptPath are filled: PrefKey for Pref, Setting for
/// Setting, and Object from Active onwards, with Axis added for PositionAxis and Behaviour and
/// Members for Member. Read and Write depend on this when they use those properties without a null
/// check.
/// </summary>
internal enum PathKind
{
    TimeScale,
    TimeNow,
    TimeFrame,
    SceneName,
    SceneIndex,
    Pref,
    Setting,
    Active,
    ActiveInHierarchy,
    Position,
    PositionAxis,
    Member,
}

/// <summary>The result of reading a path: a value, or what is missing.</summary>
internal readonly record struct PathRead(bool Found, object? Value, string Problem, bool ObjectMissing)
{
    /// <summary>
    /// A null value still counts as found: a member that holds nothing is a result, not a failure.
    /// </summary>
    public static PathRead Of(object? value) => new(true, value, "", false);

    /// <summary>
    /// The objectMissing flag sets an absent scene object apart from an absent behaviour or member,
    /// so a caller can treat the two differently.
    /// </summary>
    public static PathRead Fail(string problem, bool objectMissing = false) => new(false, null, problem, objectMissing);
}

/// <summary>
/// Something a script reads or sets: <c>time.scale|now|frame</c>, <c>scene.name|index</c>, <c>prefs.KEY</c>, <c>settings.NAME</c>,
/// <c>OBJECT.active</c>, <c>OBJECT.activeInHierarchy</c>, <c>OBJECT.position[.x|y|z]</c> (world) or
/// <c>OBJECT/Behaviour.member[.member...]</c>.
/// </summary>
internal sealed class ScriptPath
{
    private ScriptPath(string text, PathKind kind)
    {
        Text = text;
        Kind = kind;
    }

    public string Text { get; }
    public PathKind Kind { get; }
    /// <summary>
    /// Null for the time, scene, prefs and settings paths. Read and Write deal with those kinds
    /// first and only then use it.
    /// </summary>
    public ObjectRef? Object { get; private init; }
    /// <summary>
    /// 0 is x, 1 is y and 2 is z; meaningful for PositionAxis alone.
    /// </summary>
    public int Axis { get; private init; }
    public string Behaviour { get; private init; } = "";
    /// <summary>
    /// The names after the behaviour, outermost first. A Member path has at least one, which Write
    /// needs when it takes the last of them.
    /// </summary>
    public string[] Members { get; private init; } = [];
    public string PrefKey { get; private init; } = "";
    public SettingDefinition? Setting { get; private init; }

    /// <summary>What the path holds when that is known before the game runs.</summary>
    public ValueKind StaticKind => Kind switch
    {
        PathKind.TimeScale or PathKind.TimeNow or PathKind.TimeFrame or PathKind.SceneIndex or PathKind.Pref or PathKind.PositionAxis => ValueKind.Number,
        PathKind.SceneName => ValueKind.String,
        PathKind.Active or PathKind.ActiveInHierarchy => ValueKind.Bool,
        PathKind.Position => ValueKind.Vector,
        _ => ValueKind.Unknown,
    };

    /// <summary>Why the path cannot be set, or null when it can (members are checked when the game runs).</summary>
    public string? ReadOnlyReason => Kind switch
    {
        PathKind.TimeNow or PathKind.TimeFrame or PathKind.SceneName or PathKind.SceneIndex or PathKind.ActiveInHierarchy =>
            $"'{Text}' is read-only",
        _ => null,
    };

    public static ScriptPath Parse(Token token)
    {
        string raw = token.Raw;
        // A leading quote skips the reserved roots, so "time".active means an object named time.
        if (!raw.StartsWith('"'))
        {
            // The root runs to the first dot, and a reserved word counts only when it is the whole
            // root. The root of time#2.active is time#2, which is not reserved, so it goes on to
            // be read as the second object named time.
            int dot = raw.IndexOf('.', StringComparison.Ordinal);
            string root = dot < 0 ? raw : raw[..dot];
            string rest = dot < 0 ? "" : raw[(dot + 1)..];
            switch (root)
            {
                case "time":
                    return rest switch
                    {
                        "scale" => new ScriptPath(raw, PathKind.TimeScale),
                        "now" => new ScriptPath(raw, PathKind.TimeNow),
                        "frame" => new ScriptPath(raw, PathKind.TimeFrame),
                        _ => throw new ScriptSyntaxException($"unknown path '{raw}' (time.scale, time.now, time.frame; quote an object named \"time\")"),
                    };
                case "scene":
                    return rest switch
                    {
                        "name" => new ScriptPath(raw, PathKind.SceneName),
                        "index" => new ScriptPath(raw, PathKind.SceneIndex),
                        _ => throw new ScriptSyntaxException($"unknown path '{raw}' (scene.name, scene.index; quote an object named \"scene\")"),
                    };
                case "prefs":
                    // An unquoted key takes everything after the first dot, later dots included:
                    // prefs.level.best has the key level.best.
                    string key = rest;
                    if (key.StartsWith('"'))
                    {
                        int p = 0;
                        key = ScriptLexer.ReadQuoted(rest, ref p);
                        // ReadQuoted leaves p just past the closing quote. In prefs."a b"x it ends
                        // at 5 while the rest is 6 long, so the stray x is refused.
                        if (p != rest.Length) throw new ScriptSyntaxException($"unexpected text after the key in '{raw}'");
                    }
                    if (key.Length == 0) throw new ScriptSyntaxException($"'{raw}' needs a key: prefs.KEY");
                    return new ScriptPath(raw, PathKind.Pref) { PrefKey = key };
                case "settings":
                    // The name is resolved while parsing, so a misspelt setting is reported before
                    // the game runs and Read and Write can count on a definition.
                    var setting = GameSettings.Find(rest)
                        ?? throw new ScriptSyntaxException($"unknown setting '{rest}' (one of {string.Join(", ", GameSettings.All.Select(s => s.Name))})");
                    return new ScriptPath(raw, PathKind.Setting) { Setting = setting };
            }
        }

        int pos = 0;
        var obj = ObjectRef.ParsePrefix(raw, ref pos);
        if (pos >= raw.Length)
            throw new ScriptSyntaxException($"'{raw}' needs .active, .position or /Behaviour.member after the object");
        // Skips the separator itself. Whether it was a dot, a slash or something unexpected is
        // judged below from raw[pos].
        string tail = raw[(pos + 1)..];
        if (raw[pos] == '.')
        {
            switch (tail)
            {
                case "active": return new ScriptPath(raw, PathKind.Active) { Object = obj };
                case "activeInHierarchy": return new ScriptPath(raw, PathKind.ActiveInHierarchy) { Object = obj };
                case "position": return new ScriptPath(raw, PathKind.Position) { Object = obj };
            }
            if (tail.StartsWith("position.", StringComparison.Ordinal))
            {
                // The prefix "position." is 9 characters long, so the slice leaves the axis
                // letter. The letter may be in either case, but position itself must be lower
                // case; anything else, such as position.w, gives -1 and falls to the error below.
                int axis = tail[9..].ToLowerInvariant() switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
                if (axis >= 0) return new ScriptPath(raw, PathKind.PositionAxis) { Object = obj, Axis = axis };
            }
            throw new ScriptSyntaxException(
                $"unknown path '{raw}': an object has .active, .activeInHierarchy, .position and .position.x|y|z; a behaviour's member is OBJECT/Behaviour.member");
        }
        if (raw[pos] != '/') throw new ScriptSyntaxException($"unexpected '{raw[pos]}' in '{raw}'");
        // For Door/Hinge.Angle.X the tail splits into Hinge, Angle and X: the first part is the
        // behaviour and the other two are the members to walk through.
        var parts = tail.Split('.');
        if (parts.Length < 2) throw new ScriptSyntaxException($"'{raw}' needs a member: OBJECT/Behaviour.member");
        foreach (var part in parts)
            if (!ScriptValue.IsIdentifier(part)) throw new ScriptSyntaxException($"'{part}' in '{raw}' is not a name");
        return new ScriptPath(raw, PathKind.Member) { Object = obj, Behaviour = parts[0], Members = parts[1..] };
    }

    /// <summary>
    /// What is missing comes back in the result instead of being thrown, so a caller can read a
    /// path whose object does not exist yet.
    /// </summary>
    public PathRead Read(Engine engine)
    {
        switch (Kind)
        {
            case PathKind.TimeScale: return PathRead.Of(engine.Clock.Scale);
            case PathKind.TimeNow: return PathRead.Of(engine.Clock.Now);
            case PathKind.TimeFrame: return PathRead.Of(engine.Clock.FrameCount);
            case PathKind.SceneName: return PathRead.Of(engine.Scenes.ActiveName);
            case PathKind.SceneIndex: return PathRead.Of(engine.Scenes.ActiveIndex);
            case PathKind.Pref: return PathRead.Of(engine.Prefs.GetInt(PrefKey));
            case PathKind.Setting:
                var settings = GameSettings.Of(engine);
                float v = settings.Get(Setting!);
                // A setting is held as a float whatever its kind. A toggle is true for any value
                // but 0, a choice is given as its described text, and other kinds are given as the
                // number.
                return Setting!.Kind switch
                {
                    SettingKind.Toggle => PathRead.Of(v != 0),
                    SettingKind.Choice => PathRead.Of(settings.Describe(Setting)),
                    _ => PathRead.Of(v),
                };
        }

        // The kinds that have no object have returned by now, so Object is set for whatever
        // reaches this line.
        var obj = Object!.Find(engine);
        if (obj is null) return PathRead.Fail(Object.Missing(engine), objectMissing: true);
        switch (Kind)
        {
            case PathKind.Active: return PathRead.Of(obj.ActiveSelf);
            case PathKind.ActiveInHierarchy: return PathRead.Of(obj.ActiveInHierarchy);
            case PathKind.Position: return PathRead.Of(obj.Transform.Position);
            case PathKind.PositionAxis: return PathRead.Of(Component(obj.Transform.Position, Axis));
        }

        var behaviour = FindBehaviour(obj, out string problem);
        if (behaviour is null) return PathRead.Fail(problem);
        // The walk starts at the behaviour and replaces value with each member in turn, while
        // reached records how far it got for use in messages.
        object? value = behaviour;
        string reached = $"{Object.Text}/{Behaviour}";
        try
        {
            foreach (var name in Members)
            {
                // Checked before each step, so a none partway along the path is a failure, while a
                // none in the last member is returned as a found value.
                if (ScriptCompare.KindOf(value) == ValueKind.None) return PathRead.Fail($"{reached} is none");
                var member = ScriptMembers.Find(value!.GetType(), name);
                if (member is null) return PathRead.Fail(NoMember(value, name, reached));
                value = ScriptMembers.Get(member, value);
                reached += "." + name;
            }
        }
        catch (ScriptRuntimeException ex)
        {
            // The failing member has not been added to reached yet, so this names its owner; the
            // exception's own message names the member.
            return PathRead.Fail($"{reached}: {ex.Message}");
        }
        return PathRead.Of(value);
    }

    /// <summary>Sets the path to the value; throws <see cref="ScriptRuntimeException"/> saying what is wrong.</summary>
    public void Write(Engine engine, ScriptValue value)
    {
        // Only a member path goes through Convert. The other kinds take Number, Bool, String or
        // Vector straight from the value, so it must already be of the fitting kind, with three
        // components for a position.
        switch (Kind)
        {
            case PathKind.TimeScale:
                engine.Clock.Scale = (float)value.Number;
                return;
            case PathKind.Pref:
                engine.Prefs.SetInt(PrefKey, (int)value.Number);
                return;
            case PathKind.Setting:
                var setting = Setting!;
                // A choice is stored as its index in Choices, so the second one becomes 1. The
                // text must match exactly, case included.
                float number = setting.Kind switch
                {
                    SettingKind.Toggle => value.Bool ? 1 : 0,
                    SettingKind.Choice => Array.IndexOf(setting.Choices!, value.String) is int i && i >= 0 ? i
                        : throw new ScriptRuntimeException($"'{value.Text}' is not one of {string.Join(", ", setting.Choices!)}"),
                    _ => (float)value.Number,
                };
                GameSettings.Of(engine).Set(setting, number);
                return;
        }
        // Must come before the object lookup: the read-only time and scene paths have no Object to
        // look up.
        if (ReadOnlyReason is string reason) throw new ScriptRuntimeException(reason);

        var obj = Object!.Find(engine) ?? throw new ScriptRuntimeException(Object.Missing(engine));
        switch (Kind)
        {
            case PathKind.Active:
                obj.SetActive(value.Bool);
                return;
            case PathKind.Position:
                obj.Transform.Position = new Vector3((float)value.Vector[0], (float)value.Vector[1], (float)value.Vector[2]);
                return;
            case PathKind.PositionAxis:
                var p = obj.Transform.Position;
                // The position is read, changed in one axis and assigned whole, which leaves the
                // other two axes as they were.
                obj.Transform.Position = WithComponent(p, Axis, (float)value.Number);
                return;
        }

        var behaviour = FindBehaviour(obj, out string problem) ?? throw new ScriptRuntimeException(problem);
        // Walk down keeping every owner, so a member of a struct can be written back up through its owners.
        var owners = new object[Members.Length];
        // The two arrays run in step: members[i] is looked up on owners[i], and owners[i + 1] is
        // the value read from it. For Door/Hinge.Angle.X the owners are the Hinge and its Angle,
        // and the members are Angle and X.
        var members = new MemberInfo[Members.Length];
        object current = behaviour;
        string reached = $"{Object.Text}/{Behaviour}";
        for (int i = 0; i < Members.Length; i++)
        {
            var member = ScriptMembers.Find(current.GetType(), Members[i]) ?? throw new ScriptRuntimeException(NoMember(current, Members[i], reached));
            owners[i] = current;
            members[i] = member;
            reached += "." + Members[i];
            // The last member is about to be set, so its current value is not read, and a none
            // there is no obstacle.
            if (i == Members.Length - 1) break;
            var next = ScriptMembers.Get(member, current);
            if (ScriptCompare.KindOf(next) == ValueKind.None) throw new ScriptRuntimeException($"{reached} is none");
            current = next!;
        }

        var last = members[^1];
        if (!ScriptMembers.CanWrite(last)) throw new ScriptRuntimeException($"{Text} is read-only");
        object? converted = Convert(value, ScriptMembers.TypeOf(last), Text);
        ScriptMembers.Set(last, owners[^1], converted);
        // If Angle in Door/Hinge.Angle.X is a struct, X was set on a boxed copy, so this loop
        // stores that box back into the Hinge. It goes from the innermost owner outwards, as each
        // box must be complete before it is stored in the next.
        for (int i = Members.Length - 2; i >= 0; i--)
        {
            // Only a value-type owner was changed as a copy; a reference-type owner already holds the change.
            if (!owners[i + 1].GetType().IsValueType) break;
            // Every owner below this point is a value type, so the change has so far been made to
            // boxed copies and has not been stored in the behaviour.
            if (!ScriptMembers.CanWrite(members[i]))
                throw new ScriptRuntimeException($"{Text}: {members[i].Name} is read-only, so its {members[i + 1].Name} cannot be set");
            ScriptMembers.Set(members[i], owners[i], owners[i + 1]);
        }
    }

    /// <summary>
    /// An exact type name wins wherever it stands in the list; the first looser match is used only
    /// when there is none. With a FancyButton derived from Button ahead of a plain Button, the name
    /// Button finds the plain one.
    /// </summary>
    private Platform.Behaviour? FindBehaviour(SceneObject obj, out string problem)
    {
        problem = "";
        Platform.Behaviour? loose = null;
        foreach (var b in obj.Behaviours)
        {
            if (b.IsDestroyed) continue;
            if (b.GetType().Name == Behaviour) return b;
            if (loose is null && Matches(b.GetType())) loose = b;
        }
        if (loose is not null) return loose;
        var names = obj.Behaviours.Where(b => !b.IsDestroyed).Select(b => b.GetType().Name).ToList();
        problem = $"{ScriptCompare.Quote(obj.Name)} has no behaviour '{Behaviour}' (it has: {(names.Count == 0 ? "none" : string.Join(", ", names))})";
        return null;
    }

    // A base type's name also finds a behaviour (Button finds a subclass of Button); so does a name in another case.
    private bool Matches(Type type)
    {
        // The walk stops short of the common Behaviour base class, as its name would otherwise
        // match every behaviour.
        for (var t = type; t is not null && t != typeof(Platform.Behaviour); t = t.BaseType)
            if (string.Equals(t.Name, Behaviour, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Lists the same members that Find searches, in a fixed order, so a misspelt name can be put
    /// right from the message.
    /// </summary>
    private static string NoMember(object owner, string name, string reached)
    {
        var names = ScriptMembers.Readable(owner.GetType()).Select(m => m.Name).Order(StringComparer.Ordinal);
        return $"{reached} has no public field or property '{name}' ({owner.GetType().Name} has: {string.Join(", ", names)})";
    }

    /// <summary>Converts a script value to a member's type, or says why it cannot.</summary>
    public static object? Convert(ScriptValue value, Type type, string what)
    {
        // A nullable member is converted as its underlying type, so an int? takes the same numbers
        // as an int. The original type is still needed below to tell whether none is allowed.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (value.Kind == ValueKind.None)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw new ScriptRuntimeException($"{what} is a {type.Name} and cannot be none");
        }
        if (target.IsEnum)
        {
            // Enum.TryParse also accepts numeric text that matches no named value; IsDefined
            // refuses such a result.
            if (value.Kind == ValueKind.EnumName && Enum.TryParse(target, value.String, ignoreCase: true, out var e) && Enum.IsDefined(target, e)) return e;
            throw new ScriptRuntimeException($"{what} is a {target.Name} ({string.Join(", ", Enum.GetNames(target))}), not {value.Text}");
        }
        // Each case needs both the value's kind and the target type to fit. A pair that does not,
        // such as a number for a string member, drops out of the switch to the final throw.
        switch (value.Kind)
        {
            case ValueKind.Bool when target == typeof(bool):
                return value.Bool;
            case ValueKind.String when target == typeof(string):
                return value.String;
            case ValueKind.Number when target == typeof(float):
                return Single(value.Number, value, what);
            case ValueKind.Number when target == typeof(double):
                return value.Number;
            case ValueKind.Number when IsInteger(target):
                // 3 passes and 2.5 does not, so a fraction is reported and not rounded away by the
                // conversion below.
                if (Math.Floor(value.Number) != value.Number)
                    throw new ScriptRuntimeException($"{what} is a whole number ({target.Name}), not {value.Text}");
                try
                {
                    // Reflection will not store a boxed double in an integer member, so the value
                    // has to become the exact type first. A number such as 300 for a byte
                    // overflows and is reported as out of range. System is spelled out because
                    // Convert alone means this class's own method.
                    return System.Convert.ChangeType(value.Number, target, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    throw new ScriptRuntimeException($"{value.Text} is out of range for {what} ({target.Name})");
                }
            case ValueKind.Vector when target == typeof(Vector3) && value.Vector.Length == 3:
                return new Vector3(Single(value.Vector[0], value, what), Single(value.Vector[1], value, what), Single(value.Vector[2], value, what));
            case ValueKind.Vector when target == typeof(Vector2) && value.Vector.Length == 2:
                return new Vector2(Single(value.Vector[0], value, what), Single(value.Vector[1], value, what));
        }
        throw new ScriptRuntimeException($"{what} is a {target.Name}; {value.Text} does not fit it");
    }

    /// <summary>Past a float's range a number would arrive as infinity.</summary>
    private static float Single(double number, ScriptValue value, string what)
    {
        if (Math.Abs(number) > float.MaxValue) throw new ScriptRuntimeException($"{value.Text} is out of range for {what} (a float)");
        return (float)number;
    }

    /// <summary>
    /// Numeric types not listed here, such as decimal, do not take a number from a script: Convert
    /// ends in its final throw for them.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Anything but 0 and 1 is taken as z, which fits because Parse lets through only 0, 1 and 2.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Returns a changed copy, as Vector3 is a struct; the caller has to assign it back for the
    /// object to move.
    /// </summary>
    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    public override string ToString() => Text;
}
