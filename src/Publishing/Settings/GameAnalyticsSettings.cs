using ShopYard.Engine.Storage;

namespace Korvel.KorvelPublishing.Settings;

/// <summary>The analytics service's keys per platform, kept in a settings asset. Nothing at run time reads them: the service takes its keys from its own configuration.</summary>
public sealed class GameAnalyticsSettings
{
    public const string SETTING_RESOURCES_PATH = "KorvelPublishing/GameAnalyticsSettings";

    public string gameAnalyticsIosGameKey = "";
    public string gameAnalyticsIosSecretKey = "";
    public string gameAnalyticsAndroidGameKey = "";
    public string gameAnalyticsAndroidSecretKey = "";

    /// <summary>The asset at <see cref="SETTING_RESOURCES_PATH"/>; null when it is missing or unreadable.</summary>
    public static GameAnalyticsSettings? Load()
    {
        Resources.RegisterAssembly(typeof(GameAnalyticsSettings).Assembly);
        var asset = Resources.LoadText(SETTING_RESOURCES_PATH);
        if (asset == null) return null;
        try { return JsonRecords.FromJson<GameAnalyticsSettings>(asset.Text); }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
