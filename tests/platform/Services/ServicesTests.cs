/*
 * Checks the preference store, the debug log and the random source of the platform layer with
 * xUnit. The store tests put chosen bytes on disk, act through a PreferenceStore, then look at the
 * folder, the log and a second store opened on the same path, so a value is proved to be in the
 * file and not just in memory. xUnit builds a new test class instance for each case, so the folder
 * and log held in fields start fresh and Dispose clears the folder away. The log and random tests
 * need no files and drive their objects directly. The static Prefs and GameRandom only reach an
 * engine that has been entered, so their tests hold the scope from Enter open while they run.
 */
using System.Text;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>A folder of its own under the temp folder, removed when the test is done.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Root already has its value here.
    /// CreateDirectory makes the shared parent folder too if it is missing.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Root);

    /// <summary>
    /// Set once per instance, so the path stays the same for the whole test, while the GUID keeps
    /// tests and runs out of each other's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"));

    public string PrefsPath => Path.Combine(Root, "prefs.json");

    /// <summary>
    /// Gives bare names, subfolders included. The ordinal sort makes the result comparable with a
    /// literal list whatever order the file system returns.
    /// </summary>
    public string[] Files() => Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Directory.Delete throws on a missing folder, so the check lets a second call pass quietly.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// xUnit runs classes that share a collection name one after another, not in parallel.
/// </summary>
[Collection(PreferenceFiles.Collection)]
public class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Shared by the stores that NewStore makes, so a count on it covers them together. A test that
    /// wants a reader's lines kept apart passes its own DebugLog.
    /// </summary>
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    // The game's own file in its own folder, as the default path is.
    private PreferenceStore NewStore() => new(_dir.PrefsPath, _log, ownFolder: true);

    /// <summary>
    /// Rows hold a label, the file's bytes and a piece of the reason the log must give. They cover
    /// text that does not parse and valid JSON whose root is not an object. In the last row 0xC3
    /// opens a two-byte UTF-8 sequence, but 0x28 cannot continue one.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not json {"), "not valid JSON" },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]"), "expected a JSON object, found an array" },
        { "number", Encoding.UTF8.GetBytes("10"), "expected a JSON object, found a number" },
        { "text after the object", Encoding.UTF8.GetBytes("{ \"a\": 1 } { \"b\": 2 }"), "not valid JSON" },
        { "cut short", Encoding.UTF8.GetBytes("{ \"a\": 1, \"b\": "), "not valid JSON" },
        { "invalid UTF-8 in a key", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'], "not valid JSON" },
    };

    /// <summary>
    /// With ownFolder true the store may move a file it cannot read out of the way and carry on.
    /// </summary>
    [Theory, MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_reported_once_and_the_store_starts_empty(string name, byte[] bytes, string reason)
    {
        // The label only tells the rows apart in the test results.
        _ = name;
        File.WriteAllBytes(_dir.PrefsPath, bytes);
        var store = NewStore();
        Assert.True(File.Exists(_dir.PrefsPath)); // nothing is read before the first use
        Assert.Equal(0, _log.Count);

        // The first of these reads loads the file. The others must work from memory, or a second
        // report would show up below.
        Assert.Equal(0, store.GetInt("anim1"));
        Assert.False(store.HasKey("anim1"));
        Assert.Empty(store.Keys);

        // Same bytes under the new name and nothing under the old one: the file was moved, not
        // copied or rewritten.
        var aside = Assert.Single(Directory.GetFiles(_dir.Root, "prefs.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(_dir.PrefsPath));
        var line = Assert.Single(_log.Entries());
        // The log folds a repeated line into one entry, so a single entry alone would not prove a
        // single report; the count does.
        Assert.Equal(1, line.Count);
        Assert.Contains(_dir.PrefsPath, line.Text);
        Assert.Contains(Path.GetFileName(aside), line.Text);
        Assert.Contains(reason, line.Text);

        // Going on with the empty store writes a fresh file and leaves the set-aside one alone.
        store.SetInt("anim1", 3);
        // A new store has no memory of the set, so the 3 must come from the file. Its separate log
        // keeps the last check here about the first store alone.
        Assert.Equal(3, new PreferenceStore(_dir.PrefsPath, new DebugLog()).GetInt("anim1"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(_log.Entries());
    }

    /// <summary>
    /// The same bytes without ownFolder: the store may neither move nor overwrite the file, so the
    /// new value lives in memory and stays marked as unsaved.
    /// </summary>
    [Theory, MemberData(nameof(CorruptFiles))]
    public void A_given_file_that_is_not_a_preference_file_is_left_untouched_and_not_written(string name, byte[] bytes, string reason)
    {
        _ = name;
        File.WriteAllBytes(_dir.PrefsPath, bytes);
        var store = new PreferenceStore(_dir.PrefsPath, _log);

        Assert.Equal(0, store.GetInt("a"));
        store.SetInt("anim1", 3);
        Assert.Equal(3, store.GetInt("anim1"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(bytes, File.ReadAllBytes(_dir.PrefsPath));
        // The attempt to write leaves a lock file, but no set-aside copy and no temp file.
        Assert.Equal(["prefs.json", "prefs.json.lock"], _dir.Files());
        var line = Assert.Single(_log.Entries());
        Assert.Contains("could not write", line.Text);
        Assert.Contains("not a preference file", line.Text);
        Assert.Contains(reason, line.Text);

        // Once the foreign file is gone, the change goes out.
        File.Delete(_dir.PrefsPath);
        // No set comes between the delete and this call, so Flush itself has to carry the pending
        // 3 to disk.
        Assert.True(store.Flush());
        Assert.Equal(3, NewStore().GetInt("anim1"));
    }

    /// <summary>
    /// The good key anim1 is 10 in each row, and the bad anim2 stands before it in some and after
    /// it in others, so reading must go on past a bad value. -2147483649 is one less than
    /// int.MinValue. 1e3 equals 1000 but is refused for how it is written. For a key given twice
    /// neither value is kept, even when one of them is good.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // name, the file, what the log says of anim2
        { "beyond 32 bits", """{"anim1":10,"anim2":99999999999}""", "99999999999, outside the 32-bit range" },
        { "below 32 bits", """{"anim1":10,"anim2":-2147483649}""", "outside the 32-bit range" },
        { "fraction", """{"anim2": 1.5, "anim1": 10}""", "1.5, not an integer" },
        { "exponent", """{"anim1": 10, "anim2": 1e3}""", "1e3, not an integer" },
        { "string", """{"anim1": 10, "anim2": "open"}""", "is a string" },
        { "boolean", """{"anim1": 10, "anim2": true}""", "is a boolean" },
        { "null", """{"anim1": 10, "anim2": null}""", "is null" },
        { "nested object", """{"anim2": {"x": 1, "y": [2]}, "anim1": 10}""", "is an object" },
        { "array", """{"anim1": 10, "anim2": [1, 2]}""", "is an array" },
        { "twice", """{"anim2": 1, "anim1": 10, "anim2": 2}""", "\"anim2\" appears twice" },
        { "twice, once bad", """{"anim2": "x", "anim1": 10, "anim2": 2}""", "\"anim2\" appears twice" },
    };

    /// <summary>
    /// A root that is an object counts as a preference file, so the outcome is the same with and
    /// without ownFolder, unlike for the corrupt files above.
    /// </summary>
    [Theory, MemberData(nameof(BadValues))]
    public void A_bad_value_drops_that_key_alone_logs_once_and_keeps_the_original_aside(string name, string file, string reason)
    {
        _ = name;
        foreach (bool own in new[] { true, false })
        {
            // The first pass leaves a set-aside copy and a rewritten file behind, so the second
            // needs a folder of its own.
            using var dir = new TempFolder();
            var log = new DebugLog();
            File.WriteAllText(dir.PrefsPath, file);
            var store = new PreferenceStore(dir.PrefsPath, log, ownFolder: own);

            Assert.Equal(10, store.GetInt("anim1"));
            Assert.False(store.HasKey("anim2"));
            Assert.Equal(["anim1"], store.Keys);
            var line = Assert.Single(log.Entries());
            Assert.Contains("\"anim2\"", line.Text);
            Assert.Contains(reason, line.Text);
            Assert.DoesNotContain("\"anim1\"", line.Text);

            // The original is kept whole beside the file, which now holds the good keys alone.
            var aside = Assert.Single(Directory.GetFiles(dir.Root, "prefs.json.corrupt-*"));
            Assert.Contains(Path.GetFileName(aside), line.Text);
            Assert.Equal(file, File.ReadAllText(aside));
            var again = new DebugLog();
            // This reread comes before any set, so the load itself must have written the cleaned
            // file. The empty second log shows that the bad value is not reported again on the
            // next start.
            Assert.Equal(["anim1"], new PreferenceStore(dir.PrefsPath, again).Keys);
            Assert.Equal(0, again.Count);

            // The dropped key can be set again, and that write must not lose anim1 or add to the
            // log.
            store.SetInt("anim2", 5);
            Assert.Equal(10, new PreferenceStore(dir.PrefsPath, again).GetInt("anim1"));
            Assert.Single(log.Entries());
        }
    }

    /// <summary>
    /// Blank content is no corruption. WriteAllText adds no byte order mark of its own, so the last
    /// row writes just the mark's three bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" \n\t ")]
    [InlineData("\uFEFF")]
    public void An_empty_file_is_an_empty_store_and_is_simply_written_over(string text)
    {
        File.WriteAllText(_dir.PrefsPath, text);
        foreach (bool own in new[] { true, false }) Assert.Empty(new PreferenceStore(_dir.PrefsPath, _log, ownFolder: own).Keys);
        // Opened without ownFolder, yet it may write here: a blank file holds nothing of anybody's
        // to protect.
        new PreferenceStore(_dir.PrefsPath, _log).SetInt("anim1", 10);
        Assert.Equal(10, NewStore().GetInt("anim1"));
        Assert.Equal(0, _log.Count);
        Assert.Equal(["prefs.json", "prefs.json.lock"], _dir.Files());
    }

    /// <summary>
    /// A store loads once, on first use, so each round needs a new store and a read to trigger the
    /// load. The rounds follow so closely that a name made from the time alone could repeat, and a
    /// later file would then replace an earlier one.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_in_the_same_instant_does_not_replace_the_first_set_aside()
    {
        File.WriteAllText(_dir.PrefsPath, "first");
        NewStore().GetInt("x");
        File.WriteAllText(_dir.PrefsPath, "second");
        NewStore().GetInt("x");
        File.WriteAllText(_dir.PrefsPath, "third");
        NewStore().GetInt("x");

        var kept = Directory.GetFiles(_dir.Root, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second", "third"], kept);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_log_line_or_a_file()
    {
        var store = NewStore();
        Assert.Equal(0, store.GetInt("never set"));
        Assert.False(store.HasKey("never set"));
        Assert.False(store.DeleteKey("never set"));
        Assert.Equal(0, _log.Count);
        // Not even the lock file: deleting a key that is not there stops before a write is
        // attempted.
        Assert.Empty(_dir.Files());
    }

    /// <summary>
    /// Keys that strain JSON escaping: quotes, backslashes, control characters, a NUL, letters
    /// beyond ASCII, a surrogate pair and markup. The values take in both ends of int, and 0, which
    /// GetInt also gives for a missing key.
    /// </summary>
    private static readonly (string Key, int Value)[] Entries =
    [
        ("anim1", 10),
        ("", -1),
        ("quote \" backslash \\ slash /", int.MaxValue),
        ("line\nbreak\ttab\u0001control\u0000nul", int.MinValue),
        ("ключ ümlaut 鍵 🔑", 0),
        ("<script>&amp;</script>", 42),
    ];

    [Fact]
    public void Values_survive_a_round_trip_through_the_file()
    {
        var first = NewStore();
        foreach (var (key, value) in Entries) first.SetInt(key, value);
        first.SetInt("dropped", 5);
        Assert.True(first.DeleteKey("dropped"));

        var second = NewStore();
        foreach (var (key, value) in Entries)
        {
            // Needed beside GetInt, since a lost key whose value is 0 would read back as 0 as
            // well. The key is passed as the message to name the entry that failed.
            Assert.True(second.HasKey(key), key);
            Assert.Equal(value, second.GetInt(key));
        }
        Assert.Equal(Entries.Length, second.Keys.Count);
        Assert.False(second.HasKey("dropped"));
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void The_file_is_the_same_whatever_order_the_keys_were_set_in()
    {
        var forward = NewStore();
        foreach (var (key, value) in Entries) forward.SetInt(key, value);
        byte[] one = File.ReadAllBytes(_dir.PrefsPath);
        // Without this the second store would find the values already in the file, skip its writes
        // and leave the same bytes whatever order it uses.
        File.Delete(_dir.PrefsPath);

        var backward = NewStore();
        // Enumerable.Reverse yields a new sequence. An in-place reverse would reorder the static
        // Entries that other tests read.
        foreach (var (key, value) in Enumerable.Reverse(Entries)) backward.SetInt(key, value);
        Assert.Equal(one, File.ReadAllBytes(_dir.PrefsPath));
        Assert.Contains("ключ ümlaut 鍵", Encoding.UTF8.GetString(one));
    }

    [Fact]
    public void Writes_go_through_a_temp_file_and_leave_only_the_target_behind()
    {
        // Several folder levels are missing, and the store has to create them before its first
        // write.
        string nested = Path.Combine(_dir.Root, "not", "yet", "there", "prefs.json");
        var store = new PreferenceStore(nested, _log);
        // i % 4 cycles through k0 to k3, and k3 is last set at i = 19, the value expected below.
        // Twenty writes would also show up temp files that pile up.
        for (int i = 0; i < 20; i++) store.SetInt($"k{i % 4}", i);
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFileSystemEntries(Path.GetDirectoryName(nested)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(19, new PreferenceStore(nested, _log).GetInt("k3"));
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void Setting_a_value_the_file_already_holds_does_not_write_it_again()
    {
        var store = NewStore();
        store.SetInt("a", 1);
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old time stamp makes a rewrite visible even if it came within the clock's resolution.
        File.SetLastWriteTimeUtc(_dir.PrefsPath, longAgo);
        store.SetInt("a", 1);
        Assert.False(store.DeleteKey("never there"));
        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(_dir.PrefsPath));

        // What counts is the file, not what this store last saw: a set after another process's set wins.
        new PreferenceStore(_dir.PrefsPath, _log).SetInt("a", 2);
        store.SetInt("a", 1);
        Assert.Equal(1, NewStore().GetInt("a"));
    }

    /// <summary>
    /// The blockers fail at different steps. A file named config stops the folder from being made;
    /// a folder named prefs.json lets the lock file be made but cannot be replaced by a file.
    /// </summary>
    [Theory]
    [InlineData("parent is a file")]
    [InlineData("target is a folder")]
    public void A_failed_write_keeps_the_value_logs_and_is_tried_again_on_the_next_change(string blocker)
    {
        string folder = Path.Combine(_dir.Root, "config");
        string target = Path.Combine(folder, "prefs.json");
        if (blocker == "parent is a file") File.WriteAllText(folder, "in the way");
        else Directory.CreateDirectory(target);

        var store = new PreferenceStore(target, _log);
        store.SetInt("volume", 7);
        Assert.Equal(7, store.GetInt("volume"));
        Assert.True(store.HasUnsavedChanges);
        var line = Assert.Single(_log.Entries());
        Assert.Contains(target, line.Text);
        Assert.Contains("could not write", line.Text);
        // In this case prefs.json is the blocking folder itself, so the list proves that the
        // failed write cleaned up its temp file.
        if (Directory.Exists(folder)) Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        if (File.Exists(folder)) File.Delete(folder);
        else Directory.Delete(target);
        // Setting another key has to write volume too, since the failed change is still pending.
        store.SetInt("music", 3);

        Assert.False(store.HasUnsavedChanges);
        var reread = new PreferenceStore(target, new DebugLog());
        Assert.Equal(7, reread.GetInt("volume"));
        Assert.Equal(3, reread.GetInt("music"));
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Flush_writes_what_a_failed_write_left_in_memory()
    {
        string folder = Path.Combine(_dir.Root, "config");
        File.WriteAllText(folder, "in the way");
        var store = new PreferenceStore(Path.Combine(folder, "prefs.json"), _log);
        store.SetInt("volume", 7);
        Assert.False(store.Flush());

        File.Delete(folder);
        Assert.True(store.Flush());
        Assert.Equal(7, new PreferenceStore(Path.Combine(folder, "prefs.json"), _log).GetInt("volume"));
    }

    [Fact]
    public void A_key_that_is_not_well_formed_text_is_refused_and_nothing_is_written()
    {
        var store = NewStore();
        Assert.Throws<ArgumentException>(() => store.SetInt("half \ud800 pair", 1));
        // Assert.Throws wants the exact type, so a null key must give ArgumentNullException and
        // not its base class.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.False(File.Exists(_dir.PrefsPath));
        store.SetInt("whole \ud83d\udd11 pair", 1);
        Assert.Equal(1, NewStore().GetInt("whole 🔑 pair"));
    }

    [Fact]
    public void The_facade_reaches_the_running_engine_store()
    {
        var engine = new Platform.Engine([], new EngineOptions { Strict = true, Seed = 1, PrefsPath = _dir.PrefsPath });
        // Prefs is static and finds its store through the entered engine. PrefsPath keeps the test
        // away from the default file.
        using var scope = engine.Enter();
        Prefs.SetInt("anim1", 10);
        Assert.True(Prefs.HasKey("anim1"));
        Assert.Equal(10, engine.Prefs.GetInt("anim1"));
        Assert.Equal(10, NewStore().GetInt("anim1"));
        Assert.True(Prefs.DeleteKey("anim1"));
        Assert.Equal(0, Prefs.GetInt("anim1"));
    }
}

public class DebugLogTests
{
    /// <summary>
    /// A repeat raises the count of the newest entry only. The third "door locked" follows another
    /// line, so it starts a new entry: four writes, three entries, Sequence 4.
    /// </summary>
    [Fact]
    public void A_line_written_again_right_after_itself_is_counted_not_stored()
    {
        var log = new DebugLog();
        log.Write("door locked");
        log.Write("door locked");
        log.Write("key taken");
        log.Write("door locked");

        Assert.Equal(["door locked", "key taken", "door locked"], log.Entries().Select(e => e.Text));
        Assert.Equal([2, 1, 1], log.Entries().Select(e => e.Count));
        Assert.Equal(4, log.Sequence);
        Assert.Equal("door locked (×2)", log.Entries().First().ToString());
    }

    /// <summary>
    /// Seven lines into three places leave 5, 6 and 7, listed oldest first. Asking Tail for more
    /// than is held gives what there is.
    /// </summary>
    [Fact]
    public void When_the_ring_overflows_the_newest_lines_stay()
    {
        var log = new DebugLog(capacity: 3);
        for (int i = 1; i <= 7; i++) log.Write($"line {i}");

        Assert.Equal(3, log.Count);
        Assert.Equal(["line 5", "line 6", "line 7"], log.Entries().Select(e => e.Text));
        Assert.Equal(["line 6", "line 7"], log.Tail(2).Select(e => e.Text));
        Assert.Equal(["line 5", "line 6", "line 7"], log.Tail(10).Select(e => e.Text));
    }

    /// <summary>
    /// The repeat adds no entry, so counting entries would miss it. Sequence goes from 1 to 2, past
    /// the mark. The search matches part of a line.
    /// </summary>
    [Fact]
    public void Written_since_a_mark_sees_a_repeat_made_after_the_mark()
    {
        var log = new DebugLog();
        log.Write("neighbour saw you");
        long mark = log.Sequence;
        Assert.False(log.WrittenSince(mark, "saw you"));

        log.Write("neighbour saw you");
        Assert.True(log.WrittenSince(mark, "saw you"));
        Assert.False(log.WrittenSince(mark, "heard you"));
        Assert.Single(log.Entries());
    }

    [Fact]
    public void Written_since_ignores_lines_before_the_mark_even_when_later_lines_differ()
    {
        var log = new DebugLog();
        log.Write("alarm");
        long mark = log.Sequence;
        log.Write("quiet");
        Assert.False(log.WrittenSince(mark, "alarm"));
        Assert.True(log.WrittenSince(mark, "quiet"));
    }

    /// <summary>
    /// Echo is set in both cases, so EchoToConsole alone decides.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_are_echoed_only_when_asked(bool echo)
    {
        var output = new StringWriter();
        var log = new DebugLog { EchoToConsole = echo, Echo = output };
        log.Write("hello");
        log.Write("world");
        Assert.Equal(echo ? $"hello{Environment.NewLine}world{Environment.NewLine}" : "", output.ToString());
    }

    /// <summary>
    /// The first three repeats are echoed, then those whose count is a multiple of 100, so 250
    /// writes give five lines while the entry still counts them all.
    /// </summary>
    [Fact]
    public void A_line_written_every_frame_is_echoed_only_now_and_then()
    {
        var output = new StringWriter();
        var log = new DebugLog { EchoToConsole = true, Echo = output };
        for (int i = 0; i < 250; i++) log.Write("tick");

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["tick", "tick (×2)", "tick (×3)", "tick (×100)", "tick (×200)"], lines);
        Assert.Equal(250, Assert.Single(log.Entries()).Count);
    }

    /// <summary>
    /// The lambda reads the variable afresh, so the change to 9 is seen. The repeated "a" keeps
    /// frame 4 from its first write, and only "b" gets 9.
    /// </summary>
    [Fact]
    public void New_lines_carry_the_frame_they_were_written_in()
    {
        int frame = 4;
        var log = new DebugLog { FrameSource = () => frame };
        log.Write("a");
        frame = 9;
        log.Write("a");
        log.Write("b");
        Assert.Equal([4, 9], log.Entries().Select(e => e.Frame));
    }
}

public class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(1235);
        // ToArray draws the numbers now and once. A lazy sequence would draw again, and advance
        // the source, each time it is compared.
        var drawsA = Enumerable.Range(0, 200).Select(_ => a.Range(0, 1000)).ToArray();
        var drawsB = Enumerable.Range(0, 200).Select(_ => b.Range(0, 1000)).ToArray();
        var drawsC = Enumerable.Range(0, 200).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.NotEqual(drawsA, drawsC);

        // The source is 200 draws in by now, so matching drawsB shows that Reseed goes back to the
        // start.
        a.Reseed(1234);
        Assert.Equal(drawsB, Enumerable.Range(0, 200).Select(_ => a.Range(0, 1000)));
        Assert.Equal(1234, a.Seed);
    }

    /// <summary>
    /// The last two rows sit at the ends of int, where careless arithmetic on the bounds would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(-5, 5)]
    [InlineData(10, 17)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void An_integer_range_stays_in_min_to_max_exclusive_and_reaches_both_ends(int min, int max)
    {
        // The fixed seed makes the outcome repeatable, and 5000 draws over at most ten values
        // leave ample room to hit both ends.
        var random = new RandomSource(7);
        bool sawMin = false, sawTop = false;
        for (int i = 0; i < 5000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            sawMin |= v == min;
            sawTop |= v == max - 1;
        }
        Assert.True(sawMin, "never drew min");
        Assert.True(sawTop, "never drew max - 1");
    }

    /// <summary>
    /// The width is 4294967295, which as an int subtraction wraps to -1 and would look like an
    /// empty range. The two thresholds cut off about a quarter of the range at each side.
    /// </summary>
    [Fact]
    public void The_widest_integer_range_spreads_over_both_signs()
    {
        var random = new RandomSource(3);
        var draws = Enumerable.Range(0, 1000).Select(_ => random.Range(int.MinValue, int.MaxValue)).ToArray();
        Assert.Contains(draws, v => v < int.MinValue / 2);
        Assert.Contains(draws, v => v > int.MaxValue / 2);
        Assert.DoesNotContain(int.MaxValue, draws);
    }

    /// <summary>
    /// Equal or reversed bounds neither throw nor swap: 9 to 3 gives 9. The second call shows that
    /// the answer does not depend on the draw.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(9, 3, 9)]
    [InlineData(-2, -2, -2)]
    public void An_empty_integer_range_gives_min(int min, int max, int expected)
    {
        var random = new RandomSource(1);
        Assert.Equal(expected, random.Range(min, max));
        Assert.Equal(expected, random.Range(min, max));
    }

    [Fact]
    public void Reals_stay_in_zero_to_one_and_spread_over_it()
    {
        var random = new RandomSource(11);
        // Started at the opposite ends, so that draws can only widen the covered span.
        float lowest = 1, highest = 0;
        for (int i = 0; i < 10000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);

            float r = random.Range(-2f, 3f);
            Assert.InRange(r, -2f, 3f);
        }
        Assert.True(lowest < 0.01f && highest > 0.99f, $"draws only covered [{lowest}, {highest}]");
    }

    [Fact]
    public void The_facade_draws_from_the_running_engine_source()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        using var scope = new Platform.Engine([], new EngineOptions { Strict = true, Seed = 99, PrefsPath = prefs }).Enter();
        var expected = new RandomSource(99);
        // Each draw advances its source, so both sides must draw in the same order, the integer
        // first. A match also means that starting the engine used up no draws.
        Assert.Equal(expected.Range(0, 1_000_000), GameRandom.Range(0, 1_000_000));
        Assert.Equal(expected.Value, GameRandom.Value);
    }
}
