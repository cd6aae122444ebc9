/*
 * Tests the player's settings against real files in a temporary folder. A test changes a
 * GameSettings or writes raw text to SettingsPath, then opens another GameSettings on that path,
 * as the next launch would, and compares what it reads. Faults are reported to a DebugLog, from
 * which Logged picks the lines about settings. Between them the tests cover restarts, ranges and
 * steps, damaged values and files, replacing the file on a write, and key bindings.
 */
using System.Text.Json;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>The player's settings file: kept across launches, written whole, its faults dropped one by one.</summary>
public sealed class GameSettingsTests : IDisposable
{
    private static readonly AppIdentity App = new("Stillhouse tests", "stillhouse-tests");
    /// <summary>
    /// xunit makes a new instance for each test case, so cases don't see each other's files.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => Path.Combine(_dir.Root, GameSettings.FileName);

    /// <summary>
    /// Both the preferences and the settings path point into the temporary folder, which keeps a
    /// host from using the player's own files. Each call gives new options with the same paths, so
    /// a second host finds what the first one saved.
    /// </summary>
    private HostOptions Options() => new()
    {
        App = App,
        BuildList = [new SceneDefinition("fixture", _ => { })],
        PrefsPath = _dir.PrefsPath,
        SettingsPath = SettingsPath,
        Errors = TextWriter.Null,
    };

    /// <summary>
    /// Keeps only lines with the settings' prefix, so that counting them isn't upset by anything
    /// else a host logs.
    /// </summary>
    private static string[] Logged(DebugLog log) => [.. log.Entries().Select(e => e.Text).Where(t => t.StartsWith("Settings:", StringComparison.Ordinal))];

    [Fact]
    public void A_change_survives_a_restart_of_the_game_and_a_host_without_a_file_keeps_the_players_untouched()
    {
        using (var first = new HeadlessHost(Options()))
        {
            first.LoadScene();
            var s = GameSettings.Of(first.Engine);
            // The engine and the host must hand out the same object, or a change made through one
            // would be missing from the other.
            Assert.Same(first.Settings, s);
            s.MouseSensitivity = 2.5f;
            s.InvertY = true;
            s.DisplayMode = DisplayMode.Fullscreen;
            s.TouchControls = TouchControlsMode.Off;
            // Checked first so that switching captions off is a real change; setting a value it
            // already had would write nothing.
            Assert.True(s.CaptionsOn); // on from the start
            s.CaptionsOn = false;
            first.RunFrames(3);
        }
        using (var second = new HeadlessHost(Options()))
        {
            var s = second.Settings;
            Assert.Equal((2.5f, true, DisplayMode.Fullscreen, TouchControlsMode.Off, false), (s.MouseSensitivity, s.InvertY, s.DisplayMode, s.TouchControls, s.CaptionsOn));
            // What was never set is still its default, and is not taken for a choice of the player's.
            Assert.Equal(GameSettings.FieldOfViewDef.Default, s.FieldOfView);
            // A value equal to the default doesn't tell whether the player chose it; IsInFile
            // does.
            Assert.False(s.IsInFile(GameSettings.FieldOfViewDef));
            Assert.Empty(Logged(second.Engine.Log));
        }
        // A test's or a script's host gives no settings file: it starts from the defaults, whatever the player chose.
        using var scripted = new HeadlessHost(Options() with { SettingsPath = null });
        // Without a path there is nothing to read, so the sensitivity is the default and not the
        // 2.5 saved above.
        Assert.Null(scripted.Settings.Path);
        Assert.Equal(GameSettings.MouseSensitivityDef.Default, scripted.Settings.MouseSensitivity);
    }

    [Fact]
    public void Texture_filtering_is_kept_by_name_across_a_restart_and_a_level_between_choices_takes_the_one_below()
    {
        var s = new GameSettings(SettingsPath);
        Assert.Equal((0, false), (s.Anisotropy, s.IsInFile(GameSettings.AnisotropyDef))); // Auto: the renderer's choice
        s.Anisotropy = 16;
        // The file holds the shown name, "16x", not the number 16.
        Assert.Contains("\"Anisotropy\": \"16x\"", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
        Assert.Equal(16, new GameSettings(SettingsPath).Anisotropy);

        (int Asked, int Kept, string Shown)[] cases = [(1, 1, "Off"), (3, 2, "2x"), (8, 8, "8x"), (64, 16, "16x"), (0, 0, "Auto"), (-5, 0, "Auto")];
        // A level between two choices goes down: 3 is kept as 2 and 64 as 16. Anything below zero
        // ends at 0, Auto, while 1 is a choice of its own, Off.
        foreach (var (asked, kept, shown) in cases)
        {
            s.Anisotropy = asked;
            var again = new GameSettings(SettingsPath);
            // The asked level is on both sides only so that a failure shows which case it was.
            Assert.Equal((asked, kept, shown), (asked, again.Anisotropy, again.Describe(GameSettings.AnisotropyDef)));
        }

        // A level the game does not offer is dropped back to Auto alone.
        File.WriteAllText(SettingsPath, "{ \"Anisotropy\": \"32x\", \"HeadBob\": false }");
        var log = new DebugLog();
        var read = new GameSettings(SettingsPath, log);
        // The bad level costs only itself: HeadBob, in the same file, is still read as false.
        Assert.Equal((0, false, false), (read.Anisotropy, read.IsInFile(GameSettings.AnisotropyDef), read.HeadBob));
        Assert.Contains(Logged(log), l => l.Contains("not one of", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> BadValues => new()
    {
        // entry in the file, the setting it spoils (none for an unknown name), what the log says
        { "\"MouseSensitivity\": \"fast\"", "MouseSensitivity", "not a number" },
        { "\"FieldOfView\": 500", "FieldOfView", "outside" },
        { "\"InvertY\": 1", "InvertY", "not true or false" },
        { "\"DisplayMode\": \"Sideways\"", "DisplayMode", "not one of" },
        { "\"Gamma\": 2.2", "", "is no setting" },
    };

    [Theory, MemberData(nameof(BadValues))]
    public void A_corrupt_or_unknown_value_drops_alone_is_said_once_and_the_rest_is_kept(string entry, string spoilt, string said)
    {
        // The bad entry sits between two good ones, so the reader must keep what came before it
        // and still reach what follows.
        File.WriteAllText(SettingsPath, $"{{ \"MasterVolume\": 0.3, {entry}, \"HeadBob\": false }}");
        var log = new DebugLog();
        var s = new GameSettings(SettingsPath, log);
        Assert.Equal((0.3f, false), (s.MasterVolume, s.HeadBob));
        // An unknown name has no setting to look up, so only the log line and the tidied file are
        // checked for it.
        if (spoilt != "")
        {
            var setting = GameSettings.Find(spoilt)!;
            Assert.Equal(setting.Default, s.Get(setting));
            Assert.False(s.IsInFile(setting));
        }
        var line = Assert.Single(Logged(log));
        Assert.Contains(said, line);

        // Tidied at once: the next launch reads it clean and says nothing.
        var again = new DebugLog();
        var next = new GameSettings(SettingsPath, again);
        Assert.Empty(Logged(again));
        Assert.Equal((0.3f, false), (next.MasterVolume, next.HeadBob));
        // The raw JSON is parsed because a GameSettings object wouldn't show whether the unknown
        // entry is still in the file.
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.DoesNotContain(doc.RootElement.EnumerateObject(), p => p.Name == "Gamma");
    }

    [Theory]
    [InlineData("{ \"MasterVolume\": 0.3,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("volume=0.3")]
    public void A_file_that_is_not_a_settings_object_is_set_aside_and_the_settings_start_from_their_defaults(string content)
    {
        // The rows are an object cut short, valid JSON of the wrong kind, and text that is no
        // JSON. In each case no single entry can be dropped to save the rest.
        File.WriteAllText(SettingsPath, content);
        var log = new DebugLog();
        var s = new GameSettings(SettingsPath, log);
        Assert.Equal(GameSettings.MasterVolumeDef.Default, s.MasterVolume);
        Assert.Contains("set aside", Assert.Single(Logged(log)));
        string aside = Assert.Single(Directory.GetFiles(_dir.Root, GameSettings.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved, not copied, so its old place is free until the next change
        // makes a new file there.
        Assert.False(File.Exists(SettingsPath));

        // This write must make a fresh file and leave the one set aside as it was.
        s.MasterVolume = 0.5f;
        Assert.Equal(0.5f, new GameSettings(SettingsPath).MasterVolume);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_by_a_rename_and_leaves_no_temp_file()
    {
        var s = new GameSettings(SettingsPath, new DebugLog());
        // The first change creates the file, so that there is something to open before the next
        // write.
        s.Brightness = 1.5f;
        string before = File.ReadAllText(SettingsPath);
        // A reader that opened the file before the write keeps reading the old file to its end: the new one was
        // made beside it and renamed over it, never written into it.
        using var reader = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        s.Brightness = 0.75f;
        s.RenderScale = 0.5f;
        // The text from before both later changes must come out, though the path already leads to
        // a newer file.
        using (var old = new StreamReader(reader)) Assert.Equal(before, old.ReadToEnd());
        Assert.Equal(0.75f, new GameSettings(SettingsPath).Brightness);
        // Two renames have happened by now; a temp file left by either would be listed here.
        Assert.Equal([GameSettings.FileName], _dir.Files());

        // The file holds what the player chose, each in its own kind, and nothing else.
        s.InvertY = false;
        s.TouchControls = TouchControlsMode.On;
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        // The order is not that of the changes: Brightness was set first, yet InvertY leads.
        Assert.Equal(["InvertY", "Brightness", "RenderScale", "TouchControls"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.False, doc.RootElement.GetProperty("InvertY").ValueKind);
        Assert.Equal("On", doc.RootElement.GetProperty("TouchControls").GetString());
    }

    [Fact]
    public void A_set_value_is_kept_to_its_range_and_steps_and_an_unchanged_value_writes_nothing()
    {
        var s = new GameSettings(SettingsPath, new DebugLog());
        s.FieldOfView = 500;
        Assert.Equal(GameSettings.FieldOfViewDef.Max, s.FieldOfView);
        s.FrameCap = 143;
        // The cap moves in steps, so 143 ends on 140 and not on the number asked for.
        Assert.Equal(140, s.FrameCap);
        // Goes in by number, past the last mode, and must stop at Fullscreen instead of leaving an
        // undefined enum value.
        s.Set(GameSettings.DisplayModeDef, 7);
        Assert.Equal(DisplayMode.Fullscreen, s.DisplayMode);
        int version = s.Version;
        // With the file gone, a needless write can't hide: it would bring the file back.
        File.Delete(SettingsPath);
        s.FrameCap = 140;
        Assert.Equal(version, s.Version);
        Assert.False(File.Exists(SettingsPath), "a setting set to the value it had wrote the file");
        // NaN compares false with both ends of a range, so it can't be brought into one and is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Brightness = float.NaN);
    }

    [Fact]
    public void Bindings_are_kept_by_action_and_a_bad_one_drops_alone()
    {
        var s = new GameSettings(SettingsPath, new DebugLog());
        s.SetBinding("Run", ["Key:LeftControl", "Pad:LeftThumb"]);
        s.SetBinding("Slot1", ["Mouse:Side"]);
        // An action that doesn't exist throws when code sets it; the same name in the file, below,
        // is only dropped and logged.
        Assert.Throws<ArgumentException>(() => s.SetBinding("Fly", ["Key:F"]));
        var again = new GameSettings(SettingsPath, new DebugLog());
        Assert.Equal(["Key:LeftControl", "Pad:LeftThumb"], again.BindingOverrides["Run"]);
        Assert.Equal(["Mouse:Side"], again.BindingOverrides["Slot1"]);

        File.WriteAllText(SettingsPath, "{ \"Bindings\": { \"Run\": [\"Key:LeftControl\"], \"Jump\": \"Space\", \"Fly\": [\"Key:F\"] }, \"InvertY\": true }");
        var log = new DebugLog();
        var read = new GameSettings(SettingsPath, log);
        // Jump has a plain string where a list belongs and Fly is no action, so Run alone is left.
        Assert.Equal(["Run"], read.BindingOverrides.Keys);
        Assert.True(read.InvertY);
        // Both bad bindings share one log line, unlike a line for each.
        var line = Assert.Single(Logged(log));
        Assert.Contains("\"Jump\"", line);
        Assert.Contains("\"Fly\"", line);
    }

    [Fact]
    public void The_settings_file_lives_beside_the_preferences_in_the_users_config_folder()
    {
        // Compares paths only; the test itself opens neither of the user's files.
        Assert.Equal(Path.GetDirectoryName(App.PreferencesPath()), Path.GetDirectoryName(App.SettingsPath()));
        Assert.NotEqual(App.PreferencesPath(), App.SettingsPath());
    }
}
