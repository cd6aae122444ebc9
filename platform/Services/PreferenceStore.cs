using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stillhouse.Platform;

/// <summary>
/// The persistent map from string keys to 32-bit integers, kept in a small JSON object file. The file is read
/// on first use, not when the store is made, so an engine that never touches a preference never touches the
/// file. Several game processes may share the file: every change is written at once under an advisory lock on
/// a lock file beside it, by reading the file again, applying only the keys this process changed (set, added
/// to or deleted) to what is there, and renaming a temp file over the target, so the file on disk is always
/// either the old map or the new one and no process's change to another key is lost. A symbolic link is
/// written through to its target, which keeps its mode and, where the process may, its owner.
/// A write that fails stays in memory and is tried again on the next change, on <see cref="Flush"/>, and once
/// more as the process exits (also on Ctrl+C, SIGTERM or SIGHUP), so hosts need not remember to flush.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Far more than the game ever writes; a larger file is not a preference file.</summary>
    internal const int MaxFileBytes = 1 << 20;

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

    // Stores holding a change that could not be written yet, for the last try at exit.
    private static readonly HashSet<PreferenceStore> Unsaved = [];
    private static PosixSignalRegistration[]? _exitSignals;

    private readonly Lock _sync = new();
    private readonly Dictionary<string, Change> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private readonly DebugLog _log;
    private readonly bool _ownFolder;

    // The file as last read or written, with this process's pending changes on top.
    private Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    // What is wrong with the file, while it waits to be tidied: a bad value dropped, or the file moved aside.
    private string? _tidying;
    private bool _exiting;

    /// <param name="ownFolder">The file is the game's own, in the game's own folder: one that is not a preference
    /// file may be moved aside. Any other file that is not one is left untouched, and writes to it fail.</param>
    public PreferenceStore(string path, DebugLog log, bool ownFolder = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _ownFolder = ownFolder;
    }

    /// <summary>How long a write waits for another process's write before it gives up for now.</summary>
    internal TimeSpan LockWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The file the store reads and writes (made absolute).</summary>
    public string Path { get; }

    /// <summary>True while a change is only in memory because the last write failed.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_sync) return _pending.Count > 0;
        }
    }

    /// <summary>Every key, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_sync)
            {
                EnsureLoaded();
                return [.. _values.Keys];
            }
        }
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out int v) ? v : 0;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Sets a key; of two processes setting the same key, the later write wins.</summary>
    public void SetInt(string key, int value)
    {
        ThrowIfNotWellFormed(key);
        lock (_sync) Record(key, new Change(ChangeKind.Set, value));
    }

    /// <summary>
    /// Adds to a key's value as it stands in the file when the write is made, not as this process last saw it,
    /// so two processes that each add 10 leave 20. A missing key counts as 0; the sum stops at the ends of the
    /// 32-bit range. Returns the new value.
    /// </summary>
    public int AddInt(string key, int delta)
    {
        ThrowIfNotWellFormed(key);
        lock (_sync)
        {
            Record(key, new Change(ChangeKind.Add, delta));
            return _values.TryGetValue(key, out int v) ? v : 0;
        }
    }

    /// <summary>Removes a key; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            EnsureLoaded();
            bool had = _values.ContainsKey(key);
            Record(key, new Change(ChangeKind.Delete, 0));
            return had;
        }
    }

    /// <summary>Writes changes a failed write left in memory; true when none are left.</summary>
    public bool Flush()
    {
        lock (_sync)
        {
            if (_pending.Count > 0 || _tidying is not null) Commit();
            return _pending.Count == 0;
        }
    }

    private static void ThrowIfNotWellFormed(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key)) throw new ArgumentException("A preference key must be well-formed text (it holds a lone surrogate).", nameof(key));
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

    private void Record(string key, Change change)
    {
        EnsureLoaded();
        Apply(_values, key, change);
        _pending[key] = _pending.TryGetValue(key, out var earlier) ? earlier.Then(change) : change;
        Commit();
    }

    // ---- a path given from outside -----------------------------------------------------------------

    /// <summary>
    /// Whether a path given for the store (on the command line) may be used: what it leads to, after symbolic
    /// links, must be absent, or a regular file that is empty or holds a JSON object. Returns why not, or null.
    /// Only a regular file is opened, and nothing is changed.
    /// </summary>
    public static string? CheckGivenFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a path, not a blank one";
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"needs a usable path ({ex.Message})";
        }
        try
        {
            string target = Resolve(full);
            string shown = target == full ? full : $"{full} (a link to {target})";
            return Read(target, new Dictionary<string, int>(StringComparer.Ordinal), [], out var facts, out string? problem) switch
            {
                Verdict.NotAFile => $"{shown} is {facts.Describe()}, not a regular file; it was left untouched",
                Verdict.NotOurs => $"{shown} is not a preference file ({problem}); it was left untouched",
                Verdict.Busy => $"{shown} is locked by another program; it was left untouched",
                _ => null,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{full} cannot be used: {ex.Message}";
        }
    }

    // ---- reading ---------------------------------------------------------------------------------

    private enum Verdict
    {
        Absent,
        Clean,
        PartlyBad,
        NotOurs,
        NotAFile,
        Busy,
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            string target = Resolve(Path);
            var map = new Dictionary<string, int>(StringComparer.Ordinal);
            var dropped = new List<(string Key, string Problem)>();
            var verdict = Read(target, map, dropped, out _, out string? problem);
            if (verdict is Verdict.Absent or Verdict.Clean or Verdict.PartlyBad) _values = map;
            // A bad value is dropped from the file, and a file of ours that is not a preference file moved aside,
            // both under the lock. Any other file that is not one is left alone; writes will report it.
            if (verdict is Verdict.PartlyBad) _tidying = string.Join("; ", dropped.Select(d => d.Problem));
            else if (verdict is Verdict.NotOurs && _ownFolder && target == Path) _tidying = problem;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing readable there (a loop of links); writes will report it.
            return;
        }
        if (_tidying is not null) Commit();
    }

    /// <summary>What is at <paramref name="target"/>; fills the map from a preference file. Opens nothing but a regular file.</summary>
    private static Verdict Read(string target, Dictionary<string, int> into, List<(string Key, string Problem)> dropped, out FileFacts facts, out string? problem)
    {
        problem = null;
        facts = FileProbe.Of(target);
        if (facts.Kind == FileKind.Absent) return Verdict.Absent;
        if (facts.Kind != FileKind.Regular) return Verdict.NotAFile;

        byte[] bytes;
        try
        {
            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                problem = $"it is larger than {MaxFileBytes / 1024} KiB";
                return Verdict.NotOurs;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            facts = FileFacts.Absent;
            return Verdict.Absent;
        }
        catch (IOException ex) when (HeldByAnother(ex))
        {
            return Verdict.Busy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read: {ex.Message}";
            return Verdict.NotOurs;
        }

        problem = Parse(bytes, into, dropped);
        if (problem is not null)
        {
            into.Clear();
            return Verdict.NotOurs;
        }
        return dropped.Count > 0 ? Verdict.PartlyBad : Verdict.Clean;
    }

    /// <summary>
    /// Fills the map from the file's bytes. Returns what is wrong when they are neither empty nor a JSON object;
    /// within an object, a key whose value is not a 32-bit integer, or that appears twice, is left out and
    /// listed in <paramref name="dropped"/> with what is wrong with it.
    /// </summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, List<(string Key, string Problem)> dropped)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty) return null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject) return $"expected a JSON object, found {Describe(reader.TokenType)}";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                string? bad = BadValue(ref reader, key, out int value);
                if (!seen.Add(key))
                {
                    // Neither of two values can be trusted over the other.
                    into.Remove(key);
                    dropped.RemoveAll(d => d.Key == key);
                    dropped.Add((key, $"the key \"{key}\" appears twice"));
                }
                else if (bad is null) into.Add(key, value);
                else dropped.Add((key, bad));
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

    private static string? BadValue(ref Utf8JsonReader reader, string key, out int value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.Number)
        {
            string what = Describe(reader.TokenType);
            reader.Skip();
            return $"the value of \"{key}\" is {what}, not an integer";
        }
        if (reader.TryGetInt32(out value)) return null;
        string raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        return raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0
            ? $"the value of \"{key}\" is {raw}, not an integer"
            : $"the value of \"{key}\" is {raw}, outside the 32-bit range";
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

    /// <summary>What a path leads to after symbolic links; the path itself when it is none.</summary>
    private static string Resolve(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return path;
        }
    }

    // ---- writing ---------------------------------------------------------------------------------

    /// <summary>Brings the file up to date with this process's changes, or says why it could not.</summary>
    private void Commit()
    {
        // Known before the write starts: a signal that comes during it waits for it, then saves what is left.
        if (_pending.Count > 0) Track(true);
        string? error = TryCommit();
        if (_pending.Count == 0) Track(false);
        if (error is null) return;
        if (_pending.Count == 0) Report($"Preferences: {Path} needs tidying ({_tidying}) but could not be ({error}); it is left as it is.");
        else if (_exiting) Report($"Preferences: could not write {Path} before exit ({error}); this run's changes to it are lost.");
        else Report($"Preferences: could not write {Path} ({error}); the values stay in memory and the write is tried again on the next change.");
    }

    private string? TryCommit()
    {
        try
        {
            string target = Resolve(Path);
            // Deleting from a file that is not there changes nothing; no folder or lock file is made for it.
            if (_tidying is null && OnlyDeletes() && FileProbe.Of(target).Kind == FileKind.Absent)
            {
                _pending.Clear();
                return null;
            }

            string folder = System.IO.Path.GetDirectoryName(target)!;
            // A folder removed during the run (a throw-away one, say) is not made again on the way out.
            if (_exiting && !Directory.Exists(folder)) return $"its folder {folder} is gone";
            Directory.CreateDirectory(folder);
            using var held = TakeLock(target + ".lock", LockWait);
            var map = new Dictionary<string, int>(StringComparer.Ordinal);
            var dropped = new List<(string Key, string Problem)>();
            bool write = false;
            switch (Read(target, map, dropped, out var facts, out string? problem))
            {
                case Verdict.PartlyBad:
                    string kept = KeepAside(target, move: false)!;
                    Report($"Preferences: in {Path} {string.Join("; ", dropped.Select(d => d.Problem))}; {(dropped.Count == 1 ? "that key is" : "those keys are")} dropped, the others kept, and the original is kept as {kept}.");
                    write = true;
                    break;
                case Verdict.NotOurs when _ownFolder && target == Path:
                    string? aside = KeepAside(target, move: true);
                    string where = aside is null ? "it has vanished since" : $"it is now {aside}";
                    Report($"Preferences: {Path} was set aside because {problem}; {where}, and preferences start empty.");
                    facts = FileFacts.Absent;
                    break;
                case Verdict.NotOurs:
                    return $"it is not a preference file ({problem}); it is left untouched";
                case Verdict.NotAFile:
                    return $"it is {facts.Describe()}, not a regular file; it is left untouched";
                case Verdict.Busy:
                    return "another program holds a lock on it";
            }
            _tidying = null;
            foreach (var (key, change) in _pending) write |= Apply(map, key, change);
            if (write) WriteAtomically(target, map, facts);
            _values = map;
            _pending.Clear();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private bool OnlyDeletes()
    {
        foreach (var change in _pending.Values)
            if (change.Kind != ChangeKind.Delete) return false;
        return true;
    }

    /// <summary>
    /// Takes the advisory lock every writer of the file takes (flock on Unix, a share lock on Windows; it is
    /// released when the stream closes, also when a process dies). Waits for another process's write, up to
    /// <paramref name="wait"/>.
    /// </summary>
    private static FileStream TakeLock(string lockPath, TimeSpan wait)
    {
        long start = Stopwatch.GetTimestamp();
        int pause = 1;
        while (true)
        {
            var facts = FileProbe.Of(lockPath);
            if (facts.Kind is not (FileKind.Absent or FileKind.Regular))
                throw new IOException($"the lock file {lockPath} is {facts.Describe()}");
            try
            {
                // Read access is enough for the lock, so a lock file made by another user still serves.
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            }
            catch (IOException ex) when (HeldByAnother(ex))
            {
                if (Stopwatch.GetElapsedTime(start) > wait)
                    throw new IOException(string.Create(CultureInfo.InvariantCulture, $"another process has held {lockPath} for more than {wait.TotalSeconds:0.#} s"), ex);
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
        }
    }

    // The error of a lock someone else holds: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.
    private static bool HeldByAnother(IOException ex) =>
        ex.GetType() == typeof(IOException) && ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Moves or copies the file at <paramref name="target"/> next to itself (never deletes it); null when it was already gone.</summary>
    private static string? KeepAside(string target, bool move)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string basePath = $"{target}.corrupt-{stamp}";
        string aside = basePath;
        for (int n = 1; ; n++)
        {
            try
            {
                if (move) File.Move(target, aside, overwrite: false);
                else File.Copy(target, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && n < 100)
            {
                aside = $"{basePath}-{n}";
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (IOException ex)
            {
                throw new IOException($"{target} could not be kept aside ({ex.Message}), so it is not replaced", ex);
            }
        }
    }

    /// <summary>Temp file beside the target, flushed to disk, then renamed over it; the target's mode and owner carried over.</summary>
    private void WriteAtomically(string target, Dictionary<string, int> map, FileFacts old)
    {
        string? tmp = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(target)!, $"{System.IO.Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        bool keepMode = old.Kind == FileKind.Regular;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Never more open than the file it replaces, not even for a moment.
        if (keepMode && !OperatingSystem.IsWindows()) options.UnixCreateMode = old.Mode & (UnixFileMode)0x1FF;
        try
        {
            using (var stream = new FileStream(tmp, options))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    WriteMap(writer, map);
                }
                stream.WriteByte((byte)'\n');
                if (keepMode && !OperatingSystem.IsWindows())
                {
                    // The owner first: giving a file away clears its set-id bits.
                    if (old.Owner >= 0) FileProbe.TrySetOwner(tmp, old.Owner, old.Group);
                    File.SetUnixFileMode(stream.SafeFileHandle, old.Mode);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
            tmp = null;
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
    }

    private void WriteMap(Utf8JsonWriter writer, Dictionary<string, int> map)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(map.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        foreach (string key in _sortedKeys) writer.WriteNumber(key, map[key]);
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

    // The debug log belongs to the game's thread; at exit, possibly on a signal's thread, lines go to stderr.
    private void Report(string line)
    {
        if (_exiting) Console.Error.WriteLine(line);
        else _log.Write(line);
    }

    // ---- changes -----------------------------------------------------------------------------------

    private enum ChangeKind
    {
        Set,
        Add,
        Delete,
    }

    /// <summary>One key's change not yet in the file; an addition is kept as a sum, to be added to what the file holds.</summary>
    private readonly record struct Change(ChangeKind Kind, long Value)
    {
        public Change Then(Change next) => next.Kind != ChangeKind.Add ? next : Kind switch
        {
            ChangeKind.Set => new(ChangeKind.Set, Saturate(Value + next.Value)),
            ChangeKind.Delete => new(ChangeKind.Set, Saturate(next.Value)),
            _ => new(ChangeKind.Add, Value + next.Value),
        };
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Applies a change to a map; whether the map changed.</summary>
    private static bool Apply(Dictionary<string, int> map, string key, Change change)
    {
        bool had = map.TryGetValue(key, out int old);
        int value;
        switch (change.Kind)
        {
            case ChangeKind.Delete:
                return map.Remove(key);
            case ChangeKind.Add:
                value = Saturate(old + change.Value);
                break;
            default:
                value = (int)change.Value;
                break;
        }
        if (had && old == value) return false;
        map[key] = value;
        return true;
    }

    // ---- exit ------------------------------------------------------------------------------------

    private void Track(bool unsaved)
    {
        lock (Unsaved)
        {
            if (!unsaved) Unsaved.Remove(this);
            else if (Unsaved.Add(this)) HookExit();
        }
    }

    /// <summary>One last write for every store that still holds an unsaved change.</summary>
    internal static void FlushAllBeforeExit()
    {
        PreferenceStore[] stores;
        lock (Unsaved) stores = [.. Unsaved];
        foreach (var store in stores)
        {
            lock (store._sync)
            {
                store._exiting = true;
                try
                {
                    if (store._pending.Count > 0) store.Commit();
                }
                finally
                {
                    // One last try: a second way out (a signal, then the exit event) does not say it all again.
                    store._exiting = false;
                    store.Track(false);
                }
            }
        }
    }

    // Hooked at the first change: a run that changes no preference has nothing to save.
    private static void HookExit()
    {
        if (_exitSignals is not null) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAllBeforeExit();
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT])
        {
            try
            {
                // Not cancelled: the signal goes on to end the process as it would have.
                signals.Add(PosixSignalRegistration.Create(signal, _ => FlushAllBeforeExit()));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this system; the exit event still runs.
            }
        }
        _exitSignals = [.. signals];
    }
}

/// <summary>The preference store for behaviours; a missing key reads 0.</summary>
public static class Prefs
{
    public static int GetInt(string key) => Engine.Current.Prefs.GetInt(key);
    public static void SetInt(string key, int value) => Engine.Current.Prefs.SetInt(key, value);
    public static int AddInt(string key, int delta) => Engine.Current.Prefs.AddInt(key, delta);
    public static bool HasKey(string key) => Engine.Current.Prefs.HasKey(key);
    public static bool DeleteKey(string key) => Engine.Current.Prefs.DeleteKey(key);
}
