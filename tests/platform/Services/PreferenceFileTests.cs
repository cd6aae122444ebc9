/*
 * Tests the preference store on real files: which paths it accepts, how stores and processes share
 * one file, what a write preserves, and how unsaved changes get out at exit. The test classes
 * share one xunit collection and so don't run alongside each other, which matters because some
 * hold locks and FlushAllBeforeExit reaches stores it isn't given. SetInt, AddInt and DeleteKey
 * try to write at once; a change that can't be written stays in memory, with HasUnsavedChanges
 * set, until a later write, Flush or the exit flush succeeds. Results are mostly read back through
 * a new store on the same path.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>Preference tests that make writes fail, hold locks or flush every store at once run one at a time.</summary>
[CollectionDefinition(Collection)]
public sealed class PreferenceFiles
{
    /// <summary>
    /// The definition and the test classes must use the same name; a class with another one would
    /// leave the group and could run beside it.
    /// </summary>
    public const string Collection = "Preference files";
}

/// <summary>A path given for the store: what it leads to must be absent, or a regular file that is empty or a JSON object.</summary>
[Collection(PreferenceFiles.Collection)]
public sealed class GivenPreferencePathTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// What NodeFiles.Make returned for kinds that need something held open; released before the
    /// folder is deleted.
    /// </summary>
    private readonly List<IDisposable> _held = [];

    public void Dispose()
    {
        foreach (var held in _held) held.Dispose();
        _dir.Dispose();
    }

    public static TheoryData<string> NotFiles => new(NodeFiles.Kinds());

    /// <summary>
    /// A link is described by what it leads to, so a link to a FIFO gets the FIFO's text. Kinds not
    /// named here fall to the last arm, so a new kind of another sort needs an arm of its own.
    /// </summary>
    private static string Expected(string kind) => kind switch
    {
        NodeFiles.Fifo or NodeFiles.LinkToFifo => "is a FIFO (named pipe), not a regular file",
        NodeFiles.Folder or NodeFiles.LinkToFolder => "is a folder, not a regular file",
        NodeFiles.Socket => "is a socket, not a regular file",
        _ => "is a character device, not a regular file",
    };

    // Everything in the folder but lock files, which a write attempt may leave.
    private string[] Picture() => [.. NodeFiles.Picture(_dir.Root).Where(e => !e.Split(':')[0].EndsWith(".lock", StringComparison.Ordinal))];

    [Theory, MemberData(nameof(NotFiles))]
    public void What_is_not_a_regular_file_is_refused_at_once_and_left_untouched(string kind)
    {
        if (NodeFiles.Make(kind, _dir.PrefsPath) is IDisposable held) _held.Add(held);
        // Taken once the node exists, so the later comparison shows only what the code under test
        // changed.
        var before = Picture();

        // Opening a FIFO to read can block until a writer comes, so the check runs under
        // WithoutHanging.
        string? refused = NodeFiles.WithoutHanging(_dir.PrefsPath, () => PreferenceStore.CheckGivenFile(_dir.PrefsPath));

        Assert.NotNull(refused);
        Assert.StartsWith(_dir.PrefsPath, refused);
        Assert.Contains(Expected(kind), refused);
        Assert.EndsWith("it was left untouched", refused);
        // The message must fit on one line, whatever kind was found.
        Assert.DoesNotContain('\n', refused);
        Assert.Equal(before, Picture());
    }

    [Theory, MemberData(nameof(NotFiles))]
    public void A_store_on_what_is_not_a_regular_file_reads_nothing_writes_nothing_and_never_waits_on_it(string kind)
    {
        if (NodeFiles.Make(kind, _dir.PrefsPath) is IDisposable held) _held.Add(held);
        var before = Picture();

        // Not even the game's own default file is moved aside when it is no file at all.
        var stores = new List<PreferenceStore>();
        // Once as the game's own file and once as a given path; both must behave alike here.
        foreach (bool own in new[] { true, false })
        {
            var log = new DebugLog();
            var store = new PreferenceStore(_dir.PrefsPath, log, ownFolder: own);
            stores.Add(store);
            bool unsaved = NodeFiles.WithoutHanging(_dir.PrefsPath, () =>
            {
                // Nothing can be read, so the key counts as 0. The SetInt after it tries to write,
                // fails, and keeps 10 in memory.
                Assert.Equal(0, store.GetInt("anim1"));
                store.SetInt("anim1", 10);
                return store.HasUnsavedChanges;
            });
            Assert.True(unsaved);
            Assert.Equal(10, store.GetInt("anim1"));
            // Reading and writing both met the bad path, yet only one line may be logged.
            var line = Assert.Single(log.Entries());
            Assert.Contains("could not write", line.Text);
            Assert.Contains(Expected(kind), line.Text);
        }
        Assert.Equal(before, Picture());

        // With the thing gone, the change goes out.
        if (Directory.Exists(_dir.PrefsPath) && new FileInfo(_dir.PrefsPath).LinkTarget is null) Directory.Delete(_dir.PrefsPath);
        else File.Delete(_dir.PrefsPath);
        // Both stores still hold the same pending set, so whichever goes second leaves 10 and not
        // 20.
        Assert.All(stores, store => Assert.True(store.Flush()));
        Assert.Equal(10, new PreferenceStore(_dir.PrefsPath, new DebugLog()).GetInt("anim1"));
    }

    /// <summary>
    /// Covers text that is no JSON, JSON whose root isn't an object, and a valid object with more
    /// after it. The first column only labels the case.
    /// </summary>
    public static TheoryData<string, string, string> NotPreferenceFiles => new()
    {
        { "an account list", "root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n", "not valid JSON" },
        { "a JSON array", "[1, 2]", "expected a JSON object, found an array" },
        { "JSON text", "\"anim1\"", "expected a JSON object, found a string" },
        { "two objects", "{} {}", "not valid JSON" },
    };

    [Theory, MemberData(nameof(NotPreferenceFiles))]
    public void A_regular_file_that_is_not_a_preference_file_is_refused_and_left_untouched(string name, string text, string reason)
    {
        _ = name;
        File.WriteAllText(_dir.PrefsPath, text);
        var before = Picture();

        // The check hands back the reason as text instead of throwing; null would mean that the
        // path can be used.
        string? refused = PreferenceStore.CheckGivenFile(_dir.PrefsPath);

        Assert.StartsWith($"{_dir.PrefsPath} is not a preference file (", refused);
        Assert.Contains(reason, refused);
        Assert.EndsWith("it was left untouched", refused);
        Assert.Equal(before, Picture());
    }

    [Fact]
    public void A_file_too_large_to_be_a_preference_file_is_refused_unread()
    {
        // One byte over the limit, made by setting the length and not by writing. Such a file is
        // no valid JSON either, so getting the size message shows that size is judged first. The
        // expected text also ties the limit to 1024 KiB: change both together.
        using (var big = File.Create(_dir.PrefsPath)) big.SetLength(PreferenceStore.MaxFileBytes + 1);
        Assert.Contains("larger than 1024 KiB", PreferenceStore.CheckGivenFile(_dir.PrefsPath));
    }

    /// <summary>
    /// The check judges the file's form, not its values, so a number too big for an int passes.
    /// Comments and a trailing comma pass as well.
    /// </summary>
    public static TheoryData<string, string?> UsableFiles => new()
    {
        // name, what is at the path (null: nothing)
        { "nothing", null },
        { "an empty file", "" },
        { "an object", """{"anim1": 10}""" },
        { "an object with a bad value", """{"anim1": 10, "anim2": 99999999999}""" },
        { "an object with comments", "// mine\n{\"anim1\": 10,}" },
    };

    [Theory, MemberData(nameof(UsableFiles))]
    public void Nothing_or_a_file_that_is_empty_or_an_object_is_accepted_and_not_touched(string name, string? text)
    {
        _ = name;
        if (text is not null) File.WriteAllText(_dir.PrefsPath, text);
        // Made for every row, so the row with nothing at the path also tries a link whose target
        // is missing.
        File.CreateSymbolicLink(Path.Combine(_dir.Root, "link"), "prefs.json");
        var before = Picture();

        Assert.Null(PreferenceStore.CheckGivenFile(_dir.PrefsPath));
        Assert.Null(PreferenceStore.CheckGivenFile(Path.Combine(_dir.Root, "link")));
        // Folders that don't exist yet are no fault, and the comparison below shows that asking
        // didn't create them.
        Assert.Null(PreferenceStore.CheckGivenFile(Path.Combine(_dir.Root, "not", "yet", "prefs.json")));
        Assert.Equal(before, Picture());
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("a\0b")]
    public void A_path_that_is_no_path_is_refused(string path)
    {
        string? refused = PreferenceStore.CheckGivenFile(path);
        Assert.NotNull(refused);
        // The message must not repeat the NUL character from the path "a\0b".
        Assert.DoesNotContain('\0', refused);
    }

    [Fact]
    public void A_loop_of_links_and_a_file_used_as_a_folder_are_refused()
    {
        // Each link leads to the other, so following them never ends at a file or at a free place.
        File.CreateSymbolicLink(Path.Combine(_dir.Root, "one"), "two");
        File.CreateSymbolicLink(Path.Combine(_dir.Root, "two"), "one");
        File.WriteAllText(Path.Combine(_dir.Root, "file"), "{}");

        Assert.Contains("cannot be used", PreferenceStore.CheckGivenFile(Path.Combine(_dir.Root, "one")));
        // Here the parent, "file", is a regular file, so nothing can exist or be made below it.
        Assert.Contains("cannot be", PreferenceStore.CheckGivenFile(Path.Combine(_dir.Root, "file", "prefs.json")));
    }
}

/// <summary>Game processes sharing one preference file: writers take turns under a lock and merge what is there.</summary>
[Collection(PreferenceFiles.Collection)]
public sealed class SharedPreferenceFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call gives a separate store with its own memory, on the same file and log, so a log
    /// count of 0 speaks for them all.
    /// </summary>
    private PreferenceStore Store() => new(_dir.PrefsPath, _log);

    /// <summary>
    /// Reads through a new store, because one already in use may answer from values it remembers.
    /// </summary>
    private Dictionary<string, int> OnDisk()
    {
        var store = Store();
        return store.Keys.ToDictionary(k => k, store.GetInt);
    }

    [Fact]
    public void Changes_to_different_keys_from_two_stores_all_survive()
    {
        var first = Store();
        var second = Store();
        first.SetInt("shared", 1);
        Assert.Equal(1, second.GetInt("shared"));

        // Each has read the file; each now changes a key of its own.
        second.SetInt("b", 2);
        first.SetInt("a", 1);
        Assert.True(second.DeleteKey("shared"));
        // The first store still remembers "shared" from before the other deleted it; this write
        // must not bring it back.
        first.SetInt("c", 3);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, OnDisk());
        // A write brings in what the others wrote.
        Assert.Equal(2, first.GetInt("b"));
        // The deletion reached this store through its own write, without an explicit reload.
        Assert.False(first.HasKey("shared"));
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void The_same_key_set_from_two_stores_holds_the_later_write()
    {
        var first = Store();
        var second = Store();
        first.SetInt("anim1", 1);
        // The first store's 1 is already on disk; the later write wins whichever store makes it.
        second.SetInt("anim1", 2);
        Assert.Equal(2, OnDisk()["anim1"]);
        first.SetInt("anim1", 3);
        Assert.Equal(3, OnDisk()["anim1"]);
    }

    [Fact]
    public void Two_stores_that_each_add_10_leave_20()
    {
        var first = Store();
        var second = Store();
        // Both stores now remember 0. An addition to the remembered value would give 10 twice;
        // counting from the file gives 10, then 20.
        Assert.Equal(0, first.GetInt("anim1"));
        Assert.Equal(0, second.GetInt("anim1"));

        Assert.Equal(10, second.AddInt("anim1", 10));
        Assert.Equal(20, first.AddInt("anim1", 10));
        Assert.Equal(20, OnDisk()["anim1"]);

        // An addition counts from the file as it stands, also after another's plain set.
        second.SetInt("anim1", 100);
        Assert.Equal(101, first.AddInt("anim1", 1));
        // A missing key counts as 0, so adding -5 gives -5.
        Assert.Equal(-5, first.AddInt("missing", -5));

        // The sum stops at the ends of the range.
        first.SetInt("big", int.MaxValue - 1);
        // The plain sum would be four past int.MaxValue and wrap to a negative number; it stops at
        // the end instead. The same goes for the low end below.
        Assert.Equal(int.MaxValue, second.AddInt("big", 5));
        second.SetInt("small", int.MinValue + 1);
        Assert.Equal(int.MinValue, first.AddInt("small", -5));
    }

    [Fact]
    public void A_write_waits_for_the_lock_and_an_addition_that_could_not_wait_is_added_to_the_file_later()
    {
        // Keeps each failed write to a short wait, as the test makes several while the lock is
        // held.
        var store = new PreferenceStore(_dir.PrefsPath, _log) { LockWait = TimeSpan.FromMilliseconds(50) };
        // This first write also creates the lock file, which the FileMode.Open below needs to
        // find.
        store.SetInt("other", 1);

        using (new FileStream(_dir.PrefsPath + ".lock", FileMode.Open, FileAccess.Read, FileShare.None))
        {
            // The write fails, so the answer is the remembered 0 plus 10.
            Assert.Equal(10, store.AddInt("anim1", 10));
            Assert.True(store.HasUnsavedChanges);
            var line = Assert.Single(_log.Entries());
            Assert.Contains("could not write", line.Text);
            Assert.Contains("prefs.json.lock", line.Text);

            // Meanwhile the lock's holder writes the key.
            File.WriteAllText(_dir.PrefsPath, """{"anim1": 5, "other": 1}""");
            // Gives 10 + 10 from memory; the 5 just written by the holder isn't counted yet.
            Assert.Equal(20, store.AddInt("anim1", 10));
            Assert.False(store.Flush());
        }

        // The pending change is kept as an addition of 20, not as a total, so on the file's 5 it
        // makes 25. The holder's "other" survives too.
        Assert.True(store.Flush());
        Assert.Equal(25, store.GetInt("anim1"));
        Assert.Equal(new Dictionary<string, int> { ["anim1"] = 25, ["other"] = 1 }, OnDisk());
    }

    [Fact]
    public async Task Writers_on_two_threads_take_turns_and_lose_nothing()
    {
        const int Each = 40;
        // Each thread has a store of its own, so the turns are taken between stores and not within
        // one.
        void Write(string name)
        {
            var store = Store();
            for (int i = 0; i < Each; i++)
            {
                store.SetInt($"{name}{i}", i);
                store.AddInt("count", 1);
            }
        }
        var a = Task.Run(() => Write("a"));
        var b = Task.Run(() => Write("b"));
        await Task.WhenAll(a, b);

        var disk = OnDisk();
        // Each thread adds 1 forty times, so "count" must be 80; one lost turn would make it less.
        Assert.Equal(2 * Each, disk["count"]);
        // Eighty keys named after the threads, and "count" itself: 81.
        Assert.Equal(2 * Each + 1, disk.Count);
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void Game_processes_sharing_a_file_keep_each_others_keys()
    {
        // Keep this below 10, or change the sorting below: in ordinal order "k10" comes before
        // "k2".
        const int Count = 6;
        var games = new List<System.Diagnostics.Process>();
        for (int i = 1; i <= Count; i++)
        {
            string script = Path.Combine(_dir.Root, $"run{i}.txt");
            // Each game reads the file at its start, waits 300 frames and only then sets its own
            // key, which gives the others time to read and write in between. A game that wrote
            // back only what it had read would lose their keys.
            File.WriteAllText(script, $"expect prefs.k{i} == 0\nframes 300\nset prefs.k{i} {i}\n");
            games.Add(GameProcess.Start("--headless", "--script", script, "--prefs", _dir.PrefsPath));
        }
        foreach (var game in games)
        {
            string output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
            game.WaitForExit();
            // The game's output is the failure message, so a script's failed expectation can be
            // seen.
            Assert.True(game.ExitCode == 0, output);
            game.Dispose();
        }

        var disk = OnDisk();
        Assert.Equal(Enumerable.Range(1, Count).Select(i => $"k{i}"), disk.Keys.Order(StringComparer.Ordinal));
        // Each key must hold its own number, k3 holding 3, so values can't have been swapped in a
        // merge.
        Assert.All(disk, pair => Assert.Equal($"k{pair.Value}", pair.Key));
    }
}

/// <summary>A write replaces the file's contents only: its mode, its owner and a link to it stay.</summary>
[Collection(PreferenceFiles.Collection), UnsupportedOSPlatform("windows")]
public sealed class PreferenceFileKeepingTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The digits are permission bits for owner, group and others: 0b110_100_000 lets the owner
    /// read and write and the group read. The last row allows nobody to write, and the store must
    /// still replace the contents and leave the file read-only.
    /// </summary>
    [Theory]
    [InlineData(0b110_000_000)]
    [InlineData(0b110_100_000)]
    [InlineData(0b110_110_110)]
    [InlineData(0b100_100_100)]
    public void A_write_keeps_the_mode_and_owner_of_the_file(int mode)
    {
        File.WriteAllText(_dir.PrefsPath, "{}");
        File.SetUnixFileMode(_dir.PrefsPath, (UnixFileMode)mode);
        // As root the file can belong to someone else, and must go on doing so.
        if (Environment.IsPrivilegedProcess) Assert.True(FileProbe.TrySetOwner(_dir.PrefsPath, 65534, 65534));
        // Taken after the mode and owner are set, so the comparison is with those and not with
        // what a new file would get.
        var before = FileProbe.Of(_dir.PrefsPath);

        new PreferenceStore(_dir.PrefsPath, _log).SetInt("anim1", 10);

        var after = FileProbe.Of(_dir.PrefsPath);
        Assert.Equal(before, after);
        Assert.Equal(10, new PreferenceStore(_dir.PrefsPath, _log).GetInt("anim1"));
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void A_write_goes_through_links_to_their_target()
    {
        string real = Path.Combine(_dir.Root, "real", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{"anim1": 10}""");
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        string link = Path.Combine(_dir.Root, "link.json");
        string linkToLink = Path.Combine(_dir.Root, "prefs.json");
        File.CreateSymbolicLink(link, Path.Combine("real", "prefs.json"));
        // The chain is prefs.json to link.json to real/prefs.json, so the first store has two
        // links to follow.
        File.CreateSymbolicLink(linkToLink, "link.json");

        new PreferenceStore(linkToLink, _log).SetInt("anim2", 20);
        // Enters by the other link and adds 1 to the 20 written through the first, giving 21 only
        // if both reached the same file.
        new PreferenceStore(link, _log).AddInt("anim2", 1);

        // A rename over the path as given would have put a regular file where the link was.
        Assert.Equal("link.json", new FileInfo(linkToLink).LinkTarget);
        Assert.Equal(Path.Combine("real", "prefs.json"), new FileInfo(link).LinkTarget);
        var store = new PreferenceStore(real, _log);
        Assert.Equal(10, store.GetInt("anim1"));
        Assert.Equal(21, store.GetInt("anim2"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
        // The lock is beside the target, which is what every link to it shares; no temp file is left.
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFileSystemEntries(Path.GetDirectoryName(real)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // No lock or temp file may appear beside the links either.
        Assert.Equal(["link.json", "prefs.json", "real"], _dir.Files());
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void A_link_to_nothing_yet_gets_its_target_made()
    {
        File.CreateSymbolicLink(_dir.PrefsPath, "later.json");
        Assert.Null(PreferenceStore.CheckGivenFile(_dir.PrefsPath));
        new PreferenceStore(_dir.PrefsPath, _log).SetInt("anim1", 10);
        // The link must still be a link; the new file belongs at the place it names.
        Assert.Equal("later.json", new FileInfo(_dir.PrefsPath).LinkTarget);
        Assert.Equal(10, new PreferenceStore(Path.Combine(_dir.Root, "later.json"), _log).GetInt("anim1"));
    }

    [Fact]
    public void The_game_own_file_behind_a_link_is_not_moved_aside_but_left_alone()
    {
        string elsewhere = Path.Combine(_dir.Root, "dotfiles.txt");
        File.WriteAllText(elsewhere, "not preferences");
        File.CreateSymbolicLink(_dir.PrefsPath, "dotfiles.txt");

        // With ownFolder set, a damaged file could be moved aside. Behind a link it is somebody
        // else's file, so the store must leave it and keep its change unsaved.
        var store = new PreferenceStore(_dir.PrefsPath, _log, ownFolder: true);
        store.SetInt("anim1", 1);

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("not preferences", File.ReadAllText(elsewhere));
        Assert.Equal("dotfiles.txt", new FileInfo(_dir.PrefsPath).LinkTarget);
        Assert.Empty(Directory.GetFiles(_dir.Root, "*corrupt*"));
        // With the target gone the link leads to nothing, which is allowed, so the waiting change
        // can be written.
        File.Delete(elsewhere);
        Assert.True(store.Flush());
    }
}

/// <summary>A change that could not be written is written once more as the process ends, whichever way it ends.</summary>
[Collection(PreferenceFiles.Collection)]
public sealed class PreferenceExitTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_exit_flush_writes_what_a_failed_write_left_and_does_not_make_a_removed_folder_again()
    {
        // A folder at the file's path makes the write fail even for root, whom permission bits
        // wouldn't stop.
        Directory.CreateDirectory(_dir.PrefsPath);
        var store = new PreferenceStore(_dir.PrefsPath, _log);
        store.SetInt("volume", 7);
        Assert.True(store.HasUnsavedChanges);

        string gone = Path.Combine(_dir.Root, "throw-away");
        var dropped = new PreferenceStore(Path.Combine(gone, "prefs.json"), _log);
        // Makes the parent folder as well, so this store fails in the same way until both are
        // removed.
        Directory.CreateDirectory(Path.Combine(gone, "prefs.json"));
        dropped.SetInt("volume", 3);
        Assert.True(dropped.HasUnsavedChanges);

        // The first path is now free and its folder is still there; the second store has lost its
        // whole folder.
        Directory.Delete(_dir.PrefsPath);
        Directory.Delete(gone, recursive: true);
        // Neither store is passed in: the flush finds for itself those with unsaved changes.
        PreferenceStore.FlushAllBeforeExit();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(7, new PreferenceStore(_dir.PrefsPath, _log).GetInt("volume"));
        // That change is given up, since writing it would mean making the deleted folder again.
        Assert.False(Directory.Exists(gone));
    }

    [Fact]
    public void A_game_ended_by_SIGTERM_saves_the_change_a_failed_write_left()
    {
        // A FIFO where the lock file goes makes the write fail without the path itself being refused.
        NodeFiles.Make(NodeFiles.Fifo, _dir.PrefsPath + ".lock");
        string script = Path.Combine(_dir.Root, "run.txt");
        // The set fails because of the FIFO, and the long wait keeps the game running, so that the
        // signal is what ends it.
        File.WriteAllText(script, "scene Main\nset prefs.volume 7\nseconds 600\n");

        using var game = GameProcess.Start("--headless", "--log", "--script", script, "--prefs", _dir.PrefsPath);
        var seen = new List<string>();
        // Waits for the failed write to be reported before acting. If the game ends early,
        // ReadLine gives null and the exit code check below shows what it printed.
        while (game.StandardOutput.ReadLine() is string line)
        {
            seen.Add(line);
            if (!line.Contains("could not write", StringComparison.Ordinal)) continue;
            // Must come before the signal, or the write at exit would meet the same FIFO and fail
            // again.
            File.Delete(_dir.PrefsPath + ".lock");
            GameProcess.Signal(game, PosixSignal.SIGTERM);
            break;
        }
        string rest = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
        game.WaitForExit();

        // By Unix convention a process ended by a signal reports 128 plus the signal's number;
        // SIGTERM is 15, which makes 143.
        Assert.True(game.ExitCode == 128 + 15, $"exit {game.ExitCode}: {string.Join('\n', seen)}\n{rest}");
        Assert.Equal(7, new PreferenceStore(_dir.PrefsPath, _log).GetInt("volume"));
    }
}
