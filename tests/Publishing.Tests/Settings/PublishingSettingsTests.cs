/*
 * Checks the built-in publishing settings, the JSON override file laid over them, and how ApplyTo
 * carries the result to the facade and the ad timer. Load writes the override into a temporary
 * folder, reads the settings from there and returns them with the sink that caught the warnings.
 * An override is taken key by key when it is valid and rejected as a whole when it is not.
 */
using Korvel.KorvelPublishing.Settings;
using ShopYard.Engine.Core;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class PublishingSettingsTests
{
    /// <summary>
    /// With null no file is written, which exercises the built-in values; an empty text would still
    /// create a file.
    /// </summary>
    static (PublishingSettings settings, MemoryLogSink log) Load(string? overrideText)
    {
        var log = new MemoryLogSink();
        new World(new WorldOptions { LogSinks = new ILogSink[] { log } }).MakeCurrent();
        using var folder = new TempFolder();
        if (overrideText != null) File.WriteAllText(folder.File(PublishingSettings.OverrideFileName), overrideText);
        return (PublishingSettings.Load(folder.Path), log);
    }

    [Fact]
    public void The_built_in_values_keep_ads_quiet_in_test_runs_and_send_no_milestone()
    {
        var (s, log) = Load(null);
        // A missing override file is normal and must not warn.
        Assert.Empty(log.Warnings);
        Assert.False(s.adTimer.enabledInDevelopmentBuild);
        Assert.True(s.adTimer.autoPlay);
        Assert.Equal(180f, s.adTimer.interval);
        Assert.False(s.standIn.adsInTestRuns);
        Assert.False(s.standIn.consentDialogApplies);
        Assert.Equal("", s.milestoneTokens.stage01Clear);
        Assert.NotEqual("", s.facade.maxAndroidInterstitialAdUnitId);
    }

    [Fact]
    public void An_override_replaces_only_the_keys_it_has()
    {
        var (s, log) = Load("""{"adTimer":{"interval":30,"enabledInDevelopmentBuild":true},"standIn":{"fillRate":0.25},"facade":{"adjustLogLevel":"Suppress"}}""");
        Assert.Empty(log.Warnings);
        Assert.Equal(30f, s.adTimer.interval);
        Assert.True(s.adTimer.enabledInDevelopmentBuild);
        // Not named in the override although its section is, so it keeps the built-in value; the
        // same goes for loadDelaySeconds below.
        Assert.True(s.adTimer.autoPlay);
        Assert.Equal(0.25f, s.standIn.fillRate);
        Assert.Equal(1.5f, s.standIn.loadDelaySeconds);

        var facade = new KorvelPublishing();
        // The log level is text in the settings and becomes an enum value only when applied, so it
        // is checked on the facade.
        s.ApplyTo(facade, new AdTimer(), adsOnScreen: true);
        Assert.Equal(Sdk.AttributionLogLevel.Suppress, facade.adjustLogLevel);
    }

    /// <summary>
    /// The cases are broken JSON, a root that is not an object, values of the wrong type, a
    /// misspelt section name, numbers out of range (a fill rate of 2, an interval of -1), an
    /// unknown enum name and a null string.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{"adTimer":{"interval":"soon"}}""")]
    [InlineData("""{"adTimer":5}""")]
    [InlineData("""{"adTimr":{"interval":30}}""")]
    [InlineData("""{"standIn":{"fillRate":2}}""")]
    [InlineData("""{"adTimer":{"interval":-1}}""")]
    [InlineData("""{"facade":{"adjustLogLevel":"loud"}}""")]
    [InlineData("""{"facade":{"maxSDKKey":null}}""")]
    public void An_override_that_cannot_be_used_gives_one_warning_and_the_built_in_values(string text)
    {
        var (s, log) = Load(text);
        // This call has a sink of its own, so it cannot add to the warnings counted for the
        // override.
        var builtIn = Load(null).settings;
        Assert.Single(log.Warnings);
        Assert.Contains(PublishingSettings.OverrideFileName, log.Warnings.Single());
        // Comparing the whole settings as JSON shows that no part of a rejected override was kept.
        Assert.Equal(ShopYard.Engine.Storage.JsonRecords.ToJson(builtIn), ShopYard.Engine.Storage.JsonRecords.ToJson(s));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Runs_that_keep_ads_off_the_screen_get_no_banner_and_no_automatic_interstitials(bool adsOnScreen, bool on)
    {
        var (s, _) = Load(null);
        var facade = new KorvelPublishing();
        var timer = new AdTimer();
        // The built-in autoPlay is true, so with ads off the screen ApplyTo has to turn it off,
        // while the interval of 180 is still passed on.
        s.ApplyTo(facade, timer, adsOnScreen);
        Assert.Equal(on, facade.showBannerAd);
        Assert.Equal(on, timer.autoPlay);
        Assert.Equal(180f, timer.interval);
    }

    [Fact]
    public void The_analytics_keys_asset_loads_from_its_resource_path()
    {
        var settings = GameAnalyticsSettings.Load();
        Assert.NotNull(settings);
        Assert.Equal("", settings!.gameAnalyticsAndroidSecretKey);
    }
}
