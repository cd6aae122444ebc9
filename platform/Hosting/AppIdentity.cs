namespace Stillhouse.Platform;

/// <summary>
/// Who is running: the names the platform gives the window, the config folder, the screenshot folder and the temp
/// folders. The executable hands one to its host; the platform keeps no name of its own.
/// </summary>
public sealed record AppIdentity
{
    public AppIdentity(string name, string shortName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(shortName);
        // It becomes part of folder and file names.
        if (shortName.IndexOfAny(['/', '\\', ' ']) >= 0 || shortName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{shortName}' cannot be part of a file name.", nameof(shortName));
        Name = name;
        ShortName = shortName;
        WindowTitle = name;
    }

    /// <summary>The name as people read it; folders are named so where the system capitalises them (Windows, macOS, pictures).</summary>
    public string Name { get; }

    /// <summary>One lower-case word: the XDG config folder, file and temp-folder names, the prefix of printed messages.</summary>
    public string ShortName { get; }

    public string WindowTitle { get; init; }

    /// <summary>The user's config folder for this program: XDG on Linux, AppData on Windows, Application Support on macOS.</summary>
    public string ConfigFolder() =>
        ConfigFolder(CurrentOs(), Environment.GetEnvironmentVariable, UserProfile(), Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal string ConfigFolder(ConfigOs os, Func<string, string?> environment, string home, string appData) =>
        UserFolder(os, environment, home,
            appData, "APPDATA", ["AppData", "Roaming"],
            ["Library", "Application Support"],
            "XDG_CONFIG_HOME", [".config"]);

    /// <summary>
    /// The user's folder for what this program keeps about its own runs (the error log): XDG's state folder on Linux,
    /// the local (not roaming) AppData on Windows, the Logs folder on macOS.
    /// </summary>
    public string StateFolder() =>
        StateFolder(CurrentOs(), Environment.GetEnvironmentVariable, UserProfile(), Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal string StateFolder(ConfigOs os, Func<string, string?> environment, string home, string localAppData) =>
        UserFolder(os, environment, home,
            localAppData, "LOCALAPPDATA", ["AppData", "Local"],
            ["Library", "Logs"],
            "XDG_STATE_HOME", [".local", "state"]);

    /// <summary>
    /// The user's folder for what the player makes with the program (input recordings): XDG's data folder on Linux,
    /// the roaming AppData on Windows, Application Support on macOS.
    /// </summary>
    public string DataFolder() =>
        DataFolder(CurrentOs(), Environment.GetEnvironmentVariable, UserProfile(), Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal string DataFolder(ConfigOs os, Func<string, string?> environment, string home, string appData) =>
        UserFolder(os, environment, home,
            appData, "APPDATA", ["AppData", "Roaming"],
            ["Library", "Application Support"],
            "XDG_DATA_HOME", [".local", "share"]);

    private static ConfigOs CurrentOs() =>
        OperatingSystem.IsWindows() ? ConfigOs.Windows : OperatingSystem.IsMacOS() ? ConfigOs.MacOS : ConfigOs.Linux;

    private static string UserProfile() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// One per-user folder of this program: on Windows in the given AppData folder (or its variable, or its usual
    /// place under home), on macOS under home's Library, elsewhere in the XDG folder its variable names (or its
    /// usual place under home).
    /// </summary>
    private string UserFolder(ConfigOs os, Func<string, string?> environment, string home,
        string windowsFolder, string windowsVariable, string[] windowsUnderHome,
        string[] macUnderHome, string xdgVariable, string[] xdgUnderHome)
    {
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        // Without a home there is no config folder; the temp folder at least keeps the game running.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case ConfigOs.Windows:
                if (string.IsNullOrEmpty(windowsFolder)) windowsFolder = environment(windowsVariable) ?? "";
                if (string.IsNullOrEmpty(windowsFolder)) windowsFolder = Path.Combine([home, .. windowsUnderHome]);
                return Path.Combine(windowsFolder, Name);
            case ConfigOs.MacOS:
                return Path.Combine([home, .. macUnderHome, Name]);
            default:
                // XDG asks to ignore a relative XDG_*_HOME.
                string? xdg = environment(xdgVariable);
                string xdgHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine([home, .. xdgUnderHome]);
                return Path.Combine(xdgHome, ShortName);
        }
    }

    /// <summary>Where F9 puts its input recordings: a folder in the data folder.</summary>
    public string RecordingsFolder() => Path.Combine(DataFolder(), RecordingsFolderName);

    public const string RecordingsFolderName = "recordings";

    /// <summary>The error log in the state folder: the full story of each failure the console told in one line.</summary>
    public string ErrorLogPath() => Path.Combine(StateFolder(), ErrorLogFileName);

    public const string ErrorLogFileName = "errors.log";

    /// <summary>The preference file in the config folder.</summary>
    public string PreferencesPath() => Path.Combine(ConfigFolder(), PreferencesFileName);

    public const string PreferencesFileName = "prefs.json";

    /// <summary>The settings file in the config folder, beside the preference file.</summary>
    public string SettingsPath() => Path.Combine(ConfigFolder(), GameSettings.FileName);

    /// <summary>A folder of this program's own in the temp folder, for one purpose, made unique by <paramref name="unique"/>.</summary>
    public string TempFolder(string purpose, string unique) => Path.Combine(Path.GetTempPath(), $"{ShortName}-{purpose}-{unique}");
}

internal enum ConfigOs
{
    Linux,
    Windows,
    MacOS,
}
