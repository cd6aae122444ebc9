namespace Stillhouse.Platform;

/// <summary>The persistent map from string keys to 32-bit integers.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;

    public PreferenceStore(string path, DebugLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    public static string DefaultPath() => System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "stillhouse", "prefs.json");

    public int GetInt(string key) => _values.TryGetValue(key, out int v) ? v : 0;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);
}

/// <summary>The preference store for behaviours; a missing key reads 0.</summary>
public static class Prefs
{
    public static int GetInt(string key) => Engine.Current.Prefs.GetInt(key);
    public static void SetInt(string key, int value) => Engine.Current.Prefs.SetInt(key, value);
    public static bool HasKey(string key) => Engine.Current.Prefs.HasKey(key);
}
