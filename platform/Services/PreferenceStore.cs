using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stillhouse.Platform;

/// <summary>
/// The persistent map from string keys to 32-bit integers, kept in a small JSON object file. The file is read
/// on first use, not when the store is made, so an engine that never touches a preference never touches the
/// file. Every change is written at once through a temp file renamed over the target, so the file on disk is
/// always either the old map or the new one.
/// </summary>
public sealed class PreferenceStore
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Relaxed escaping keeps non-ASCII keys readable in the file; it is still plain, valid JSON.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private readonly DebugLog _log;
    private bool _loaded;
    private bool _unsaved;
    private bool _mustSetAside;

    public PreferenceStore(string path, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
    }

    /// <summary>The file the store reads and writes (made absolute).</summary>
    public string Path { get; }

    /// <summary>True while a change is only in memory because the last write failed.</summary>
    public bool HasUnsavedChanges => _unsaved;

    /// <summary>Every key, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            return _values.Keys;
        }
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.TryGetValue(key, out int v) ? v : 0;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key)) throw new ArgumentException("A preference key must be well-formed text (it holds a lone surrogate).", nameof(key));
        EnsureLoaded();
        bool changed = !_values.TryGetValue(key, out int old) || old != value;
        if (!changed && !_unsaved) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Removes a key; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (!_values.Remove(key)) return false;
        Save();
        return true;
    }

    /// <summary>Writes changes a failed write left in memory (a host calls it on quit); true when the file is current.</summary>
    public bool Flush()
    {
        if (!_unsaved) return true;
        Save();
        return !_unsaved;
    }

    private static bool IsWellFormed(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) i++;
            else return false;
        }
        return true;
    }

    // ---- reading ---------------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder in the file's place holds no preferences and is not ours to move; writes will report it.
            if (Directory.Exists(Path)) return;
            // Unreadable is treated like corrupt: the next write must not replace a file we never saw.
            SetAside($"it could not be read: {ex.Message}");
            return;
        }

        string? problem = Parse(bytes, _values);
        if (problem is null) return;
        _values.Clear();
        SetAside(problem);
    }

    /// <summary>Fills the map from the file's bytes; returns what is wrong with them, or null.</summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty) return "the file is empty";
        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject) return $"expected a JSON object, found {Describe(reader.TokenType)}";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number)
                    return $"the value of \"{key}\" is {Describe(reader.TokenType)}, not an integer";
                if (!reader.TryGetInt32(out int value))
                {
                    string raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                    return raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0
                        ? $"the value of \"{key}\" is {raw}, not an integer"
                        : $"the value of \"{key}\" is {raw}, outside the 32-bit range";
                }
                if (!into.TryAdd(key, value)) return $"the key \"{key}\" appears twice";
            }
            // A single object and nothing after it: reading on either ends cleanly or throws.
            if (reader.Read()) return "there is more after the object";
            return null;
        }
        catch (JsonException ex)
        {
            return $"it is not valid JSON: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid Unicode inside a key.
            return $"it is not valid JSON: {ex.Message}";
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.Number => "a number",
        JsonTokenType.None => "nothing",
        _ => token.ToString(),
    };

    /// <summary>Moves the bad file out of the way (never deletes it) and says so once.</summary>
    private void SetAside(string problem)
    {
        if (TryMoveAside(out string? aside, out string? error))
        {
            string where = aside is null ? "it has vanished since" : $"it is now {aside}";
            _log.Write($"Preferences: {Path} was set aside because {problem}; {where}, and preferences start empty.");
            return;
        }
        // Keep the bad file safe from the next write until it can be moved.
        _mustSetAside = true;
        _log.Write($"Preferences: {Path} is unusable because {problem}, and it could not be set aside ({error}); preferences start empty and will not overwrite it.");
    }

    /// <summary>Renames the file at <see cref="Path"/> next to itself; <paramref name="aside"/> is null when it was already gone.</summary>
    private bool TryMoveAside(out string? aside, out string? error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string basePath = $"{Path}.corrupt-{stamp}";
        string target = basePath;
        error = null;
        for (int n = 1; ; n++)
        {
            try
            {
                File.Move(Path, target, overwrite: false);
                aside = target;
                return true;
            }
            catch (IOException) when (File.Exists(target) && n < 100)
            {
                target = $"{basePath}-{n}";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                aside = null;
                if (!File.Exists(Path)) return true;
                error = ex.Message;
                return false;
            }
        }
    }

    // ---- writing ---------------------------------------------------------------------------------

    private void Save()
    {
        _unsaved = true;
        string? tmp = null;
        try
        {
            if (_mustSetAside)
            {
                if (!TryMoveAside(out string? aside, out string? error))
                    throw new IOException($"the unusable file is still in the way ({error})");
                _mustSetAside = false;
                if (aside is not null) _log.Write($"Preferences: the unusable {Path} was set aside as {aside}.");
            }

            string dir = System.IO.Path.GetDirectoryName(Path)!;
            Directory.CreateDirectory(dir);
            tmp = System.IO.Path.Combine(dir, $"{System.IO.Path.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    WriteMap(writer);
                }
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            tmp = null;
            _unsaved = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Preferences: could not write {Path} ({ex.Message}); the values stay in memory and the write is tried again on the next change.");
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
    }

    private void WriteMap(Utf8JsonWriter writer)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(_values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        foreach (string key in _sortedKeys) writer.WriteNumber(key, _values[key]);
        writer.WriteEndObject();
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temp file is harmless; the target was never touched.
        }
    }
}

/// <summary>The preference store for behaviours; a missing key reads 0.</summary>
public static class Prefs
{
    public static int GetInt(string key) => Engine.Current.Prefs.GetInt(key);
    public static void SetInt(string key, int value) => Engine.Current.Prefs.SetInt(key, value);
    public static bool HasKey(string key) => Engine.Current.Prefs.HasKey(key);
    public static bool DeleteKey(string key) => Engine.Current.Prefs.DeleteKey(key);
}
