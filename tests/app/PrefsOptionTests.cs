/*
 * Tests what the program does with the path given to --prefs. Paths that are blank or lead to
 * something other than a preference file must end with exit code 2, one line on stderr and nothing
 * changed on disk. A file that is only partly readable is accepted: its good keys are used, and
 * the old content is kept in a copy beside it. Each test works in its own temporary folder and
 * calls the program in-process through Run.
 */
using System.Runtime.Versioning;
using Stillhouse.Game;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>`--prefs PATH` on the command line: what is not a preference file is refused before anything runs.</summary>
[Collection(PreferenceFiles.Collection), UnsupportedOSPlatform("windows")]
public sealed class PrefsOptionTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Some kinds made by NodeFiles.Make come with an object to dispose. They are kept here so they
    /// last through the test, and are released before the folder is deleted.
    /// </summary>
    private readonly List<IDisposable> _held = [];

    public void Dispose()
    {
        foreach (var held in _held) held.Dispose();
        _dir.Dispose();
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static TheoryData<string> Refused()
    {
        var data = new TheoryData<string>(NodeFiles.Kinds()) { "an account list" };
        return data;
    }

    [Theory, MemberData(nameof(Refused))]
    public void A_path_to_what_is_not_a_preference_file_exits_2_with_one_line_and_runs_nothing(string kind)
    {
        string path = _dir.PrefsPath;
        if (kind == "an account list") File.WriteAllText(path, "root:x:0:0:root:/root:/bin/bash\n");
        else if (NodeFiles.Make(kind, path) is IDisposable held) _held.Add(held);
        var before = NodeFiles.Picture(_dir.Root);

        // Tried with a frame count and without one, since the refusal must not depend on how the
        // run is asked for.
        foreach (string[] rest in new[] { new[] { "--frames", "10" }, [] })
        {
            var (code, stdout, stderr) = NodeFiles.WithoutHanging(path, () => Run(["--headless", .. rest, "--prefs", path]));

            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"stillhouse: --prefs {path} ", line);
            Assert.EndsWith("it was left untouched", line);
        }
        // Compared after both runs, so a file replaced, added or removed by either one fails the
        // test.
        Assert.Equal(before, NodeFiles.Picture(_dir.Root));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void A_blank_path_exits_2_with_one_line(string path)
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "1", "--prefs", path);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"stillhouse: '--prefs' needs a value, not a blank '{path}'; see --help", stderr.Trim());
    }

    [Fact]
    public void A_partly_bad_file_through_a_link_keeps_its_good_keys_its_link_and_its_mode()
    {
        string real = Path.Combine(_dir.Root, "real.json");
        // 99999999999 is above the int limit of 2147483647, so anim2 reads as 0 while anim1 still
        // gives 10.
        File.WriteAllText(real, """{"anim1":10,"anim2":99999999999}""");
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead);
        // The link target is relative and must come back in the same form. A save that replaced
        // the path itself would turn the link into a plain file.
        File.CreateSymbolicLink(_dir.PrefsPath, "real.json");
        string script = Path.Combine(_dir.Root, "run.txt");
        // The last step changes a value, so the run has something to save over the partly bad
        // file.
        File.WriteAllText(script, "expect prefs.anim1 == 10\nexpect prefs.anim2 == 0\nset prefs.anim2 20\n");

        var (code, stdout, stderr) = Run("--headless", "--script", script, "--prefs", _dir.PrefsPath);

        Assert.True(code == 0, stdout + stderr);
        Assert.Equal("real.json", new FileInfo(_dir.PrefsPath).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, File.GetUnixFileMode(real));
        // A fresh store on the real file shows that the save went through the link and kept anim1.
        var store = new PreferenceStore(real, new DebugLog());
        Assert.Equal([10, 20], new[] { store.GetInt("anim1"), store.GetInt("anim2") });
        // Exactly one copy, byte for byte the old text, so the number that did not fit is not
        // lost.
        Assert.Equal("""{"anim1":10,"anim2":99999999999}""", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Root, "real.json.corrupt-*"))));
    }
}
