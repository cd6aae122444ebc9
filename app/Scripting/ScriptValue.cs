/*
 * Turns script tokens into typed literals and compares them with values held by the running game.
 * ScriptValue.Parse fixes a literal's kind once, from its spelling alone; ScriptCompare.Holds
 * later takes a game value, an operator and that literal, and lets the literal's kind decide how
 * the game value is read. KindOf, TryDouble and TryVector do the classifying of game values. Bad
 * spelling throws ScriptSyntaxException in Parse, while a mismatch of kinds in Holds comes back as
 * null with a message.
 */
using System.Globalization;
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Game.Scripting;

/// <summary>What a value in a script, or a value read from the game, is.</summary>
internal enum ValueKind
{
    /// <summary>
    /// Comes only from KindOf, for live references and types with no literal form; Parse throws
    /// rather than return it.
    /// </summary>
    Unknown,
    Number,
    Bool,
    String,
    Vector,
    EnumName,
    None,
}

internal enum CompareOp
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

/// <summary>
/// A literal of a script: a number, true/false, a quoted string, a vector written <c>x,y,z</c>, an enum name
/// (any other bare word) or <c>none</c>.
/// </summary>
internal sealed class ScriptValue
{
    private ScriptValue(ValueKind kind, string text)
    {
        Kind = kind;
        Text = text;
    }

    public ValueKind Kind { get; }

    /// <summary>As written in the script, for messages.</summary>
    public string Text { get; }

    /// <summary>
    /// Parse fills just the property that belongs to Kind and the others keep their defaults, so
    /// check Kind before reading one: a Number of 0 may simply mean that the literal is text.
    /// </summary>
    public double Number { get; private init; }
    public bool Bool { get; private init; }
    public string String { get; private init; } = "";
    public double[] Vector { get; private init; } = [];

    /// <summary>
    /// The order of the tests decides the kind: true, false and none would pass as enum names if
    /// IsIdentifier came first. The keywords match by exact case, so True becomes an enum name.
    /// </summary>
    public static ScriptValue Parse(Token token)
    {
        if (token.Quoted) return new ScriptValue(ValueKind.String, token.Raw) { String = token.Text };
        string raw = token.Raw;
        if (raw.Contains('"', StringComparison.Ordinal)) throw new ScriptSyntaxException($"bad value '{raw}'");
        switch (raw)
        {
            case "true": return new ScriptValue(ValueKind.Bool, raw) { Bool = true };
            case "false": return new ScriptValue(ValueKind.Bool, raw) { Bool = false };
            case "none": return new ScriptValue(ValueKind.None, raw);
        }
        // A comma makes a vector, so 1,5 is two components and not one and a half. An empty part,
        // as in 1,,2, fails TryNumber and throws.
        if (raw.Contains(',', StringComparison.Ordinal))
        {
            var parts = raw.Split(',');
            if (parts.Length is < 2 or > 4) throw new ScriptSyntaxException($"a vector has 2 to 4 numbers, not '{raw}'");
            var v = new double[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!TryNumber(parts[i], out v[i])) throw new ScriptSyntaxException($"bad number '{parts[i]}' in the vector '{raw}'");
            return new ScriptValue(ValueKind.Vector, raw) { Vector = v };
        }
        if (TryNumber(raw, out double number)) return new ScriptValue(ValueKind.Number, raw) { Number = number };
        // NaN and Infinity reach this line because TryNumber turns them down, and they become enum
        // names; 1e999 starts with a digit and ends in the exception below.
        if (IsIdentifier(raw)) return new ScriptValue(ValueKind.EnumName, raw) { String = raw };
        throw new ScriptSyntaxException($"bad value '{raw}' (a number, true, false, none, \"text\", x,y,z or an enum name)");
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on any machine. Non-finite results
    /// count as failure, so a ScriptValue holds finite numbers only; on false, ignore value, which
    /// may then be infinite or NaN.
    /// </summary>
    public static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static bool IsIdentifier(string text)
    {
        if (text.Length == 0 || !(char.IsLetter(text[0]) || text[0] == '_')) return false;
        foreach (char c in text)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    public override string ToString() => Text;
}

/// <summary>Compares what the game holds with a script's value, and describes game values for messages.</summary>
internal static class ScriptCompare
{
    /// <summary>Numbers count as equal within 1e-4, relative to their size or absolute below 1.</summary>
    public const double Tolerance = 1e-4;

    public static string Symbol(CompareOp op) => op switch
    {
        CompareOp.Equal => "==",
        CompareOp.NotEqual => "!=",
        CompareOp.Less => "<",
        CompareOp.LessOrEqual => "<=",
        CompareOp.Greater => ">",
        _ => ">=",
    };

    public static CompareOp? ParseOp(string text) => text switch
    {
        "==" => CompareOp.Equal,
        "!=" => CompareOp.NotEqual,
        "<" => CompareOp.Less,
        "<=" => CompareOp.LessOrEqual,
        ">" => CompareOp.Greater,
        ">=" => CompareOp.GreaterOrEqual,
        _ => null,
    };

    /// <summary>
    /// Anything but == and != counts as an ordering. Symbol and Order likewise send unlisted
    /// operators to their &gt;= arm, so a new CompareOp member needs its own arm in both.
    /// </summary>
    public static bool IsOrdering(CompareOp op) => op is not (CompareOp.Equal or CompareOp.NotEqual);

    /// <summary>
    /// The allowed gap grows with the larger magnitude but does not drop below 1e-4: 1000 and
    /// 1000.05 are equal, as the limit is about 0.1, while 1 and 1.001 are not.
    /// </summary>
    public static bool ApproximatelyEqual(double a, double b) =>
        Math.Abs(a - b) <= Tolerance * Math.Max(1.0, Math.Max(Math.Abs(a), Math.Abs(b)));

    /// <summary>
    /// Whether the comparison holds. Null when the two cannot be compared; <paramref name="problem"/> then says why.
    /// Ordering uses the same tolerance, so exactly one of &lt;, == and &gt; holds for two numbers.
    /// </summary>
    public static bool? Holds(object? actual, CompareOp op, ScriptValue expected, out string problem)
    {
        problem = "";
        var kind = KindOf(actual);
        bool? equal = null;
        // Each case sets equal or returns; a case whose guard fails leaves equal null, which the
        // check after the switch turns into a message about mismatched kinds. Boxed enums fail
        // TryDouble, so an enum does not compare with a number.
        switch (expected.Kind)
        {
            case ValueKind.Number when TryDouble(actual, out double a):
                return Order(a, op, expected.Number);
            case ValueKind.Bool when actual is bool b:
                equal = b == expected.Bool;
                break;
            case ValueKind.String when actual is string s:
                equal = string.Equals(s, expected.String, StringComparison.Ordinal);
                break;
            // KindOf gives a reference that no longer exists the kind None, so it fails this guard
            // and ends as a mismatch instead of being asked for its name.
            case ValueKind.String when kind == ValueKind.Unknown && ReferenceName(actual) is string name:
                // A reference to an object or behaviour compares with the object's name.
                equal = string.Equals(name, expected.String, StringComparison.Ordinal);
                break;
            case ValueKind.EnumName when actual is Enum e:
                // Case is ignored in the name. The whole value is compared, so a flags value A|B
                // does not equal A.
                if (!Enum.TryParse(e.GetType(), expected.String, ignoreCase: true, out var parsed) || !Enum.IsDefined(e.GetType(), parsed))
                {
                    problem = $"'{expected.String}' is not a value of {e.GetType().Name} ({string.Join(", ", Enum.GetNames(e.GetType()))})";
                    return null;
                }
                equal = e.Equals(parsed);
                break;
            case ValueKind.Vector when TryVector(actual, out var v):
                // Lengths must agree before the loop indexes both arrays; comparing a Vector3 with
                // 1,2 gives null, not false.
                if (v.Length != expected.Vector.Length)
                {
                    problem = $"it has {v.Length} components, the value {expected.Vector.Length}";
                    return null;
                }
                equal = true;
                for (int i = 0; i < v.Length; i++) equal &= ApproximatelyEqual(v[i], expected.Vector[i]);
                break;
            // Live references, other objects and text answer false here, even an empty string.
            // Numbers, bools, enums and vectors get no answer and are reported as a mismatch.
            case ValueKind.None when kind is ValueKind.None or ValueKind.Unknown or ValueKind.String:
                equal = kind == ValueKind.None;
                break;
        }
        if (equal is null)
        {
            problem = expected.Kind == ValueKind.EnumName && actual is string
                ? "it is text: quote the value"
                : $"it is {Describe(KindOf(actual), actual)}, the value is {Describe(expected.Kind, null)}";
            return null;
        }
        if (IsOrdering(op))
        {
            problem = $"'{Symbol(op)}' compares numbers only";
            return null;
        }
        return op == CompareOp.Equal ? equal : !equal;
    }

    /// <summary>
    /// Equality is settled first and overrides &lt; and &gt;: for 1 and 1.00005, ==, &lt;= and
    /// &gt;= hold and &lt; does not. A NaN in a is equal to nothing and neither less nor greater,
    /// so only != holds.
    /// </summary>
    private static bool Order(double a, CompareOp op, double b)
    {
        bool eq = ApproximatelyEqual(a, b);
        return op switch
        {
            CompareOp.Equal => eq,
            CompareOp.NotEqual => !eq,
            CompareOp.Less => !eq && a < b,
            CompareOp.LessOrEqual => eq || a < b,
            CompareOp.Greater => !eq && a > b,
            _ => eq || a > b,
        };
    }

    /// <summary>The kind a game value compares as; references and other objects are Unknown.</summary>
    public static ValueKind KindOf(object? value) => value switch
    {
        null => ValueKind.None,
        SceneObject o when !o.Exists() => ValueKind.None,
        Behaviour b when !b.Exists() => ValueKind.None,
        Transform t when !t.Exists() => ValueKind.None,
        bool => ValueKind.Bool,
        string => ValueKind.String,
        Enum => ValueKind.EnumName,
        _ when TryDouble(value, out _) => ValueKind.Number,
        _ when TryVector(value, out _) => ValueKind.Vector,
        _ => ValueKind.Unknown,
    };

    private static string Describe(ValueKind kind, object? value) => kind switch
    {
        ValueKind.Number => "a number",
        ValueKind.Bool => "true/false",
        ValueKind.String => "text",
        ValueKind.Vector => "a vector",
        ValueKind.EnumName => value is null ? "an enum name" : $"a {value.GetType().Name}",
        ValueKind.None => "none",
        _ => value is null ? "something else" : $"a {value.GetType().Name}",
    };

    /// <summary>
    /// The patterns match exact boxed types, so enums, bool and char are not numbers. Above 2^53,
    /// long and ulong values are rounded to a nearby double, far within the tolerance of
    /// comparisons.
    /// </summary>
    public static bool TryDouble(object? value, out double result)
    {
        switch (value)
        {
            case double d: result = d; return true;
            case float f: result = f; return true;
            case int i: result = i; return true;
            case long l: result = l; return true;
            case short s: result = s; return true;
            case byte b: result = b; return true;
            case sbyte sb: result = sb; return true;
            case ushort us: result = us; return true;
            case uint ui: result = ui; return true;
            case ulong ul: result = ul; return true;
            case decimal m: result = (double)m; return true;
            default: result = 0; return false;
        }
    }

    /// <summary>
    /// Components widen from float to double, where 0.1 becomes about 0.1000000015;
    /// ApproximatelyEqual absorbs the difference from a script's 0.1.
    /// </summary>
    public static bool TryVector(object? value, out double[] components)
    {
        switch (value)
        {
            case Vector2 v: components = [v.X, v.Y]; return true;
            case Vector3 v: components = [v.X, v.Y, v.Z]; return true;
            case Vector4 v: components = [v.X, v.Y, v.Z, v.W]; return true;
            case Quaternion q: components = [q.X, q.Y, q.Z, q.W]; return true;
            default: components = []; return false;
        }
    }

    private static string? ReferenceName(object? value) => value switch
    {
        SceneObject o => o.Name,
        Behaviour b => b.SceneObject.Name,
        Transform t => t.SceneObject.Name,
        _ => null,
    };

    /// <summary>A game value as a script would write it.</summary>
    public static string Format(object? value) => value switch
    {
        _ when KindOf(value) == ValueKind.None => "none",
        bool b => b ? "true" : "false",
        string s => Quote(s),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable n when TryDouble(value, out _) => n.ToString(null, CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        Vector2 v => Join(v.X, v.Y),
        Vector3 v => Join(v.X, v.Y, v.Z),
        Vector4 v => Join(v.X, v.Y, v.Z, v.W),
        Quaternion q => Join(q.X, q.Y, q.Z, q.W),
        SceneObject o => $"the object {Quote(o.Name)}",
        Behaviour b => $"the {b.GetType().Name} on {Quote(b.SceneObject.Name)}",
        Transform t => $"the transform of {Quote(t.SceneObject.Name)}",
        _ => $"a {value!.GetType().Name}",
    };

    /// <summary>
    /// Backslashes must be doubled first; the other way round, those added before quote marks would
    /// be doubled too. The text a"b becomes "a\"b".
    /// </summary>
    public static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private static string Join(params float[] parts) =>
        string.Join(",", parts.Select(p => p.ToString(CultureInfo.InvariantCulture)));
}
