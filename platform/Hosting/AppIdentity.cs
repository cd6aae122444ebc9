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
    public string ConfigFolder()
    {
        var os = OperatingSystem.IsWindows() ? ConfigOs.Windows : OperatingSystem.IsMacOS() ? ConfigOs.MacOS : ConfigOs.Linux;
        return ConfigFolder(
            os,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal string ConfigFolder(ConfigOs os, Func<string, string?> environment, string home, string appData)
    {
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        // Without a home there is no config folder; the temp folder at least keeps the game running.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case ConfigOs.Windows:
                if (string.IsNullOrEmpty(appData)) appData = environment("APPDATA") ?? "";
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, Name);
            case ConfigOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", Name);
            default:
                // XDG asks to ignore a relative XDG_CONFIG_HOME.
                string? xdg = environment("XDG_CONFIG_HOME");
                string configHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
                return Path.Combine(configHome, ShortName);
        }
    }

    /// <summary>
    /// The user's folder for what this program keeps about its own runs (the error log): XDG's state folder on Linux,
    /// the local (not roaming) AppData on Windows, the Logs folder on macOS.
    /// </summary>
    public string StateFolder()
    {
        var os = OperatingSystem.IsWindows() ? ConfigOs.Windows : OperatingSystem.IsMacOS() ? ConfigOs.MacOS : ConfigOs.Linux;
        return StateFolder(
            os,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
    }

    internal string StateFolder(ConfigOs os, Func<string, string?> environment, string home, string localAppData)
    {
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case ConfigOs.Windows:
                if (string.IsNullOrEmpty(localAppData)) localAppData = environment("LOCALAPPDATA") ?? "";
                if (string.IsNullOrEmpty(localAppData)) localAppData = Path.Combine(home, "AppData", "Local");
                return Path.Combine(localAppData, Name);
            case ConfigOs.MacOS:
                return Path.Combine(home, "Library", "Logs", Name);
            default:
                string? xdg = environment("XDG_STATE_HOME");
                string stateHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "state");
                return Path.Combine(stateHome, ShortName);
        }
    }

    /// <summary>
    /// The user's folder for what the player makes with the program (input recordings): XDG's data folder on Linux,
    /// the roaming AppData on Windows, Application Support on macOS.
    /// </summary>
    public string DataFolder()
    {
        var os = OperatingSystem.IsWindows() ? ConfigOs.Windows : OperatingSystem.IsMacOS() ? ConfigOs.MacOS : ConfigOs.Linux;
        return DataFolder(
            os,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal string DataFolder(ConfigOs os, Func<string, string?> environment, string home, string appData)
    {
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case ConfigOs.Windows:
                if (string.IsNullOrEmpty(appData)) appData = environment("APPDATA") ?? "";
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, Name);
            case ConfigOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", Name);
            default:
                string? xdg = environment("XDG_DATA_HOME");
                string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(dataHome, ShortName);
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
