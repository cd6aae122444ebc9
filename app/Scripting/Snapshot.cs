/*
 * Writes the engine's scene, clock and live objects as indented JSON. Write goes through the
 * objects, WriteObject through each one's behaviours, and Members asks ScriptMembers for what can
 * be read; Value then picks the JSON form by runtime type and recurses into structs, collections
 * and dictionaries. References to scene objects, transforms and behaviours are written as names,
 * so the recursion does not follow them round in circles. Members and dictionary keys are sorted,
 * and numbers are formatted without regard to culture, to keep the output repeatable.
 */
using System.Collections;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stillhouse.Platform;

namespace Stillhouse.Game.Scripting;

/// <summary>
/// A JSON picture of the running game: every object in creation order with its world pose and each behaviour's
/// public fields and properties. The bytes depend only on the game's state, so two identical runs diff clean.
/// </summary>
internal static class Snapshot
{
    /// <summary>Long collections (pixel buffers) are cut after this many items.</summary>
    public const int MaxItems = 32;

    /// <summary>
    /// Counts levels of structs and collections. A behaviour's members start at 1, so three structs
    /// nested in one another are opened and a fourth is written as a name or its type.
    /// </summary>
    private const int MaxDepth = 4;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The snapshot is built in memory and written out at the end, so an exception while reading
    /// the game leaves an existing file as it was.
    /// </summary>
    public static void Write(Engine engine, string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var stream = new MemoryStream();
        Write(engine, stream);
        File.WriteAllBytes(path, stream.ToArray());
    }

    public static void Write(Engine engine, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, WriterOptions);
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.ActiveName);
        w.WriteNumber("sceneIndex", engine.Scenes.ActiveIndex);
        w.WriteNumber("frame", engine.Clock.FrameCount);
        w.WritePropertyName("time");
        Number(w, engine.Clock.Now);
        w.WritePropertyName("timeScale");
        Number(w, engine.Clock.Scale);
        w.WriteStartArray("objects");
        foreach (var obj in engine.Objects)
        {
            if (obj.IsDestroyed) continue;
            WriteObject(w, obj);
        }
        w.WriteEndArray();
        w.WriteEndObject();
        // The writer buffers, so it must be flushed before the closing newline goes straight to
        // the stream; otherwise the newline would land ahead of the JSON.
        w.Flush();
        stream.WriteByte((byte)'\n');
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject obj)
    {
        var t = obj.Transform;
        w.WriteStartObject();
        w.WriteString("name", obj.Name);
        w.WriteBoolean("active", obj.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        if (obj.Parent is { } parent) w.WriteString("parent", parent.Name);
        else w.WriteNull("parent");
        w.WriteString("tag", obj.Tag);
        w.WriteString("layer", obj.Layer.ToString());
        w.WritePropertyName("position");
        Value(w, t.Position, 0);
        w.WritePropertyName("rotation");
        Value(w, t.EulerAngles, 0);
        w.WritePropertyName("scale");
        Value(w, t.LossyScale, 0);
        w.WriteStartArray("behaviours");
        foreach (var b in obj.Behaviours)
        {
            if (b.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", b.GetType().Name);
            Members(w, b, 1);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Members(Utf8JsonWriter w, object owner, int depth)
    {
        // Ordinal sorting by name makes the output independent of the order in which Readable
        // returns the members.
        foreach (var member in ScriptMembers.Readable(owner.GetType()).OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            w.WritePropertyName(member.Name);
            object? value;
            try
            {
                value = ScriptMembers.Get(member, owner);
            }
            catch (ScriptRuntimeException ex)
            {
                // The property name is already out, so a failed read must still write one value to
                // keep the JSON valid. Other exception types pass through and end the snapshot.
                w.WriteStringValue($"<{ex.Message}>");
                continue;
            }
            Value(w, value, depth);
        }
    }

    private static void Value(Utf8JsonWriter w, object? value, int depth)
    {
        // Case order matters: strings and dictionaries are IEnumerable too, so both must come
        // before the collection case or they would be written as lists of items.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case SceneObject o:
                if (o.IsDestroyed) w.WriteNullValue();
                else w.WriteStringValue(o.Name);
                return;
            case Transform t:
                if (!t.Exists()) w.WriteNullValue();
                else w.WriteStringValue(t.SceneObject.Name);
                return;
            case Behaviour b:
                if (!b.Exists()) w.WriteNullValue();
                else w.WriteStringValue($"{b.SceneObject.Name}/{b.GetType().Name}");
                return;
            case bool flag:
                w.WriteBooleanValue(flag);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case float f:
                Number(w, f);
                return;
            case double d:
                Number(w, d);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case ulong ul:
                w.WriteNumberValue(ul);
                return;
            // Takes the remaining integer types, whose values fit in a long. ulong has its own
            // case above because ToInt64 throws past long.MaxValue, and float and double because
            // it would round them.
            case IConvertible c when value.GetType().IsPrimitive && value is not char:
                w.WriteNumberValue(c.ToInt64(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case char ch:
                w.WriteStringValue(ch.ToString());
                return;
            case Vector2 v:
                Floats(w, v.X, v.Y);
                return;
            case Vector3 v:
                Floats(w, v.X, v.Y, v.Z);
                return;
            case Vector4 v:
                Floats(w, v.X, v.Y, v.Z, v.W);
                return;
            case Quaternion q:
                Floats(w, q.X, q.Y, q.Z, q.W);
                return;
            case Delegate:
                w.WriteStringValue("<delegate>");
                return;
            case IDictionary dictionary:
                WriteDictionary(w, dictionary, depth);
                return;
            case IEnumerable items:
                WriteItems(w, items, depth);
                return;
        }

        var type = value.GetType();
        // Structs are opened member by member, other classes are not. A struct at the depth limit
        // falls through to the name lookup below.
        if (type.IsValueType && depth < MaxDepth)
        {
            w.WriteStartObject();
            Members(w, value, depth + 1);
            w.WriteEndObject();
            return;
        }
        // Assets and other objects by name: their insides (pixels, samples) do not belong in a snapshot.
        var name = ScriptMembers.Find(type, "Name");
        if (name is not null && ScriptMembers.TypeOf(name) == typeof(string) && ScriptMembers.Get(name, value) is string n)
            w.WriteStringValue(n);
        else
            w.WriteStringValue($"<{type.Name}>");
    }

    private static void WriteItems(Utf8JsonWriter w, IEnumerable items, int depth)
    {
        w.WriteStartArray();
        int count = 0;
        // The loop runs on past the limit to count what is left out: 40 items give 32 values and
        // "... 8 more". The sequence must therefore be finite.
        foreach (var item in items)
        {
            if (count++ < MaxItems) Value(w, item, depth + 1);
        }
        if (count > MaxItems) w.WriteStringValue($"... {count - MaxItems} more");
        w.WriteEndArray();
    }

    private static void WriteDictionary(Utf8JsonWriter w, IDictionary dictionary, int depth)
    {
        var entries = new List<(string Key, object? Value)>();
        foreach (DictionaryEntry e in dictionary)
            entries.Add((Convert.ToString(e.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "", e.Value));
        // Sorting before the cut makes both the order and the choice of the 32 entries kept
        // independent of the dictionary's enumeration order. The sort is by text: key 10 comes
        // before 9.
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        w.WriteStartObject();
        int count = 0;
        foreach (var (key, item) in entries)
        {
            if (count++ >= MaxItems) break;
            w.WritePropertyName(key);
            Value(w, item, depth + 1);
        }
        if (entries.Count > MaxItems) w.WriteString("...", $"{entries.Count - MaxItems} more");
        w.WriteEndObject();
    }

    // Vectors on one line keep a snapshot readable and its diffs short.
    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        // The text is assembled by hand because the indented writer would put each component on
        // its own line; WriteRawValue then emits it as it is.
        var text = new System.Text.StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(", ");
            float v = values[i];
            // A non-finite component becomes a quoted string such as "NaN" inside the array. The
            // test v == 0 is also true for -0, which is how the sign gets dropped.
            if (!float.IsFinite(v)) text.Append('"').Append(v.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('"');
            else text.Append((v == 0 ? 0f : v).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        w.WriteRawValue(text.Append(']').ToString());
    }

    // JSON has no NaN or infinity, and -0 would make two equal states differ.
    private static void Number(Utf8JsonWriter w, double value)
    {
        if (!double.IsFinite(value)) w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else w.WriteNumberValue(value == 0 ? 0.0 : value);
    }

    /// <summary>
    /// The separate float overload keeps the short form: 0.1f is written as 0.1, whereas widened to
    /// double it would come out as 0.10000000149011612.
    /// </summary>
    private static void Number(Utf8JsonWriter w, float value)
    {
        if (!float.IsFinite(value)) w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else w.WriteNumberValue(value == 0 ? 0f : value);
    }
}
