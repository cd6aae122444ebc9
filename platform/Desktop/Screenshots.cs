namespace Stillhouse.Platform.Desktop;

/// <summary>Where F12 screenshots go: the user's pictures folder (XDG), in a folder of the program's own.</summary>
public static class Screenshots
{
    public static string Folder(AppIdentity app) =>
        Folder(app, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// XDG_PICTURES_DIR from the environment, else from the user-dirs file that desktops keep, else ~/Pictures;
    /// then the program's own subfolder.
    /// </summary>
    public static string Folder(AppIdentity app, Func<string, string?> env, string home)
    {
        ArgumentNullException.ThrowIfNull(app);
        string? pictures = Expand(env("XDG_PICTURES_DIR"), home);
        if (string.IsNullOrEmpty(pictures))
        {
            string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            pictures = FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        }
        if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, app.Name);
    }

    public static string NewPath(AppIdentity app, string folder, DateTime now) =>
        Path.Combine(folder, $"{app.ShortName}-{now:yyyyMMdd-HHmmss-fff}.png");

    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                return Expand(line["XDG_PICTURES_DIR=".Length..].Trim('"'), home);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static string? Expand(string? path, string home)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (path.StartsWith("$HOME", StringComparison.Ordinal)) path = home + path["$HOME".Length..];
        else if (path.StartsWith('~')) path = home + path[1..];
        // A relative value would land wherever the game was started from.
        return Path.IsPathRooted(path) ? path : null;
    }
}
