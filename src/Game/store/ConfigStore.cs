/*
 * Holds the switches that Sound checks before it plays or vibrates. Callers share one lazily made
 * Instance, whose switches are both false until LoadFromPlayerPrefs or Clear applies the defaults;
 * Save then writes the record back.
 */
namespace ShopYard.Gameplay;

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

    public void LoadFromPlayerPrefs()
    {
        // Defaults go in first, so an absent record or one with another scheme version leaves both
        // switches on.
        Initialize();
        try
        {
            var stored = PlayerPrefsRepository.Load<ConfigStore>(PlayerPrefsKey, out var fellBack);
            if (stored == null || stored.schemeVersion != SCHEME_VERSION) return;
            // A flag that did not read stays at its default (on), not at the record's false.
            if (!fellBack.Contains(nameof(soundEnabled))) soundEnabled = stored.soundEnabled;
            if (!fellBack.Contains(nameof(vibrationEnabled))) vibrationEnabled = stored.vibrationEnabled;
        }
        catch (Exception e)
        {
            // Copies the stored text to a second key, because the next Save overwrites this one.
            PlayerPrefsRepository.KeepUnreadable(PlayerPrefsKey, e);
            Initialize();
        }
    }

    public void Save() => PlayerPrefsRepository.Set(PlayerPrefsKey, this, flush: true);

    public void Clear()
    {
        PlayerPrefsRepository.Delete(PlayerPrefsKey);
        Initialize();
    }

    void Initialize()
    {
        schemeVersion = SCHEME_VERSION;
        soundEnabled = true;
        vibrationEnabled = true;
    }

    /// <summary>
    /// The next use of Instance builds a new object; references already held keep the old one.
    /// </summary>
    internal static void ResetForTests() => _instance = null;
}
