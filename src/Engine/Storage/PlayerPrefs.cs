namespace ShopYard.Engine.Storage;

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
    /// <summary>Writes to disk now and waits; true when the file holds the contents.</summary>
    public static bool Save() => S.Save();
    /// <summary>Hands the contents to the disk in the background when they changed.</summary>
    public static bool SaveInBackground() => S.SaveInBackground();
    /// <summary>Like <see cref="SaveInBackground"/>, at most once per throttle interval of game time.</summary>
    public static bool SaveWhenDue() => S.SaveWhenDue(Core.World.Current.Clock.Now);
}
