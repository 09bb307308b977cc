namespace ShopYard.Game;

/// <summary>The player's settings: sound and vibration, saved under "ConfigStore".</summary>
public class ConfigStore
{
    public const string SCHEME_VERSION = "0.1";
    public const string PlayerPrefsKey = "ConfigStore";

    static ConfigStore? _instance;

    public string? schemeVersion;
    public bool soundEnabled;
    public bool vibrationEnabled;

    public static ConfigStore Instance => _instance ??= new ConfigStore();

    public void LoadFromPlayerPrefs() { soundEnabled = true; vibrationEnabled = true; schemeVersion = SCHEME_VERSION; }
    public void Save() { }
    public void Clear() { }

    internal static void ResetForTests() => _instance = null;
}
