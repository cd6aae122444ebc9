/*
 * Checks where an app identity puts the preference file, the error log and the input recordings on
 * each operating system, and which short names it refuses. The three path tables pass the system,
 * the environment lookup, the home folder and the application data folder as arguments, so the
 * rules of each platform can run on one machine. Their theories ask the game's identity for a
 * folder, append a name constant and compare the result with the expected path. The last two tests
 * build identities of their own, which shows that the paths come from the names given and not from
 * the game's.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public sealed class AppIdentityTests
{
    /// <summary>
    /// On Linux the variable counts only when it holds an absolute path: null, empty and relative
    /// values all fall back to .config under home. The MacOS row sets it too, to prove that it is
    /// ignored there. Linux folders carry the lower-case short name, the others the title.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> ConfigFolders => new()
    {
        // os, XDG_CONFIG_HOME, home, appData -> the game's preference file
        { "Linux", "/xdg", "/home/ann", "", "/xdg/stillhouse/prefs.json" },
        { "Linux", null, "/home/ann", "", "/home/ann/.config/stillhouse/prefs.json" },
        { "Linux", "", "/home/ann", "", "/home/ann/.config/stillhouse/prefs.json" },
        { "Linux", "relative/dir", "/home/ann", "", "/home/ann/.config/stillhouse/prefs.json" },
        { "MacOS", "/xdg", "/Users/ann", "", "/Users/ann/Library/Application Support/Stillhouse/prefs.json" },
        { "Windows", null, "/users/ann", "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/Stillhouse/prefs.json" },
    };

    [Theory, MemberData(nameof(ConfigFolders))]
    public void The_games_preferences_live_in_the_users_config_folder(string os, string? xdg, string home, string appData, string expected)
    {
        // Answers for one variable only, so a lookup under a wrong name gets null and the "/xdg"
        // row fails.
        string? Env(string name) => name == "XDG_CONFIG_HOME" ? xdg : null;
        string folder = Game.GameIdentity.App.ConfigFolder(Enum.Parse<ConfigOs>(os), Env, home, appData);
        string path = Path.Combine(folder, AppIdentity.PreferencesFileName);
        // Path.Combine inserts the local separator while the rows are written with '/', so both
        // sides are normalised before comparing.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// The last row leaves the local application data folder empty, and the path is then built from
    /// home as AppData/Local.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> StateFolders => new()
    {
        // os, XDG_STATE_HOME, home, local appData -> the game's error log
        { "Linux", "/xdg-state", "/home/ann", "", "/xdg-state/stillhouse/errors.log" },
        { "Linux", null, "/home/ann", "", "/home/ann/.local/state/stillhouse/errors.log" },
        { "Linux", "relative/dir", "/home/ann", "", "/home/ann/.local/state/stillhouse/errors.log" },
        { "MacOS", "/xdg-state", "/Users/ann", "", "/Users/ann/Library/Logs/Stillhouse/errors.log" },
        { "Windows", null, "/users/ann", "/users/ann/AppData/Local", "/users/ann/AppData/Local/Stillhouse/errors.log" },
        { "Windows", null, "/users/ann", "", "/users/ann/AppData/Local/Stillhouse/errors.log" },
    };

    [Theory, MemberData(nameof(StateFolders))]
    public void The_error_log_lives_in_the_users_state_folder(string os, string? xdg, string home, string localAppData, string expected)
    {
        string? Env(string name) => name == "XDG_STATE_HOME" ? xdg : null;
        // The fourth argument is the local application data folder here; the other two theories
        // pass the roaming one.
        string folder = Game.GameIdentity.App.StateFolder(Enum.Parse<ConfigOs>(os), Env, home, localAppData);
        string path = Path.Combine(folder, AppIdentity.ErrorLogFileName);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Only on Linux do recordings part from the preferences (.local/share against .config); on
    /// MacOS and Windows both sit in the same application folder.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> DataFolders => new()
    {
        // os, XDG_DATA_HOME, home, appData -> where input recordings go
        { "Linux", "/xdg-data", "/home/ann", "", "/xdg-data/stillhouse/recordings" },
        { "Linux", null, "/home/ann", "", "/home/ann/.local/share/stillhouse/recordings" },
        { "Linux", "relative/dir", "/home/ann", "", "/home/ann/.local/share/stillhouse/recordings" },
        { "MacOS", "/xdg-data", "/Users/ann", "", "/Users/ann/Library/Application Support/Stillhouse/recordings" },
        { "Windows", null, "/users/ann", "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/Stillhouse/recordings" },
        { "Windows", null, "/users/ann", "", "/users/ann/AppData/Roaming/Stillhouse/recordings" },
    };

    [Theory, MemberData(nameof(DataFolders))]
    public void Input_recordings_live_in_the_users_data_folder(string os, string? xdg, string home, string appData, string expected)
    {
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        string folder = Path.Combine(Game.GameIdentity.App.DataFolder(Enum.Parse<ConfigOs>(os), Env, home, appData), AppIdentity.RecordingsFolderName);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Every_folder_and_the_title_follow_the_identity_it_is_given()
    {
        var other = new AppIdentity("Night Shift", "nightshift");
        Assert.Equal("Night Shift", other.WindowTitle);
        // The lookup that returns null forces the fallback under home. The Linux path takes the
        // short name, the Windows path the title with its space.
        Assert.Equal("/home/ann/.config/nightshift", other.ConfigFolder(ConfigOs.Linux, _ => null, "/home/ann", ""));
        Assert.Equal("/users/ann/AppData/Roaming/Night Shift", other.ConfigFolder(ConfigOs.Windows, _ => null, "/users/ann", "/users/ann/AppData/Roaming"));
        // The short name and both arguments are joined by hyphens into one folder name.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "nightshift-window-42"), other.TempFolder("window", "42"));
        // The title starts out as the first constructor argument and can be replaced on a copy.
        Assert.Equal("Night Shift, test build", (other with { WindowTitle = "Night Shift, test build" }).WindowTitle);
    }

    /// <summary>
    /// Covers a path separator, a space and an empty name; ThrowsAny also accepts types derived
    /// from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("night/shift")]
    [InlineData("night shift")]
    [InlineData("")]
    public void A_short_name_that_cannot_be_part_of_a_file_name_is_refused(string shortName) =>
        Assert.ThrowsAny<ArgumentException>(() => new AppIdentity("Night Shift", shortName));
}
