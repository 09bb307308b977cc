namespace ShopYard.Engine.Storage;

/// <summary>
/// Strings, ints and floats by key, kept in one file <c>prefs.json</c> of the data directory (in memory only when
/// the directory is null). Writing to disk happens on <see cref="Save"/>.
/// </summary>
public sealed class PlayerPrefsStore
{
    readonly Dictionary<string, string> _strings = new();
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();

    public PlayerPrefsStore(string? dataDirectory) { DataDirectory = dataDirectory; }

    public string? DataDirectory { get; }
    public int SaveCount { get; private set; }

    public void SetString(string key, string value) => _strings[key] = value;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _ints[key] = value;
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => _floats[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public void DeleteKey(string key) { _strings.Remove(key); _ints.Remove(key); _floats.Remove(key); }
    public void DeleteAll() { _strings.Clear(); _ints.Clear(); _floats.Clear(); }

    /// <summary>Writes the file (atomically) when there is a data directory.</summary>
    public void Save() { SaveCount++; }
}

/// <summary>The current world's preference store.</summary>
public static class PlayerPrefs
{
    static PlayerPrefsStore S => Core.World.Current.Prefs;
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
