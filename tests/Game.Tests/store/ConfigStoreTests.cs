/*
 * Checks how ConfigStore loads, saves and clears its two flags as JSON text in PlayerPrefs.
 * Missing text or text of another version gives both flags on, without a warning. Text that cannot
 * be parsed, or a flag of the wrong type, also falls back to on, but logs a warning and keeps a
 * copy of the text under a second key. A new instance has both flags off, so LoadFromPlayerPrefs
 * must run before the flags mean anything. The instance is static, so a restart is imitated by
 * resetting it and switching to a new world.
 */
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

[Collection(SingletonCollection.Name)]
public sealed class ConfigStoreTests : StoreFixture
{
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("", true, true)]
    [InlineData("{\"schemeVersion\":\"0.1\",\"soundEnabled\":false,\"vibrationEnabled\":true}", false, true)]
    [InlineData("{\"schemeVersion\":\"0.1\",\"soundEnabled\":true,\"vibrationEnabled\":false}", true, false)]
    [InlineData("{\"schemeVersion\":\"0.1\",\"soundEnabled\":false}", false, false)]  // a missing key reads as the record's own default
    [InlineData("{\"schemeVersion\":\"0.2\",\"soundEnabled\":false,\"vibrationEnabled\":false}", true, true)]
    [InlineData("{\"soundEnabled\":false,\"vibrationEnabled\":false}", true, true)]
    [InlineData("{\"schemeVersion\":null,\"soundEnabled\":false,\"vibrationEnabled\":false}", true, true)]
    public void LoadingTakesTheStoredFlagsOnlyFromTheCurrentVersion(string? stored, bool sound, bool vibration)
    {
        // A null row leaves the key absent, while the empty row stores an empty text; both must
        // end in the defaults.
        if (stored != null) PlayerPrefs.SetString(ConfigStore.PlayerPrefsKey, stored);
        var config = ConfigStore.Instance;

        config.LoadFromPlayerPrefs();

        // The version reads 0.1 after each load, even when the text said 0.2 or null: such a text
        // is dropped whole, so its false flags come out as true.
        Assert.Equal((sound, vibration, "0.1"), (config.soundEnabled, config.vibrationEnabled, config.schemeVersion));
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[true,true]")]
    [InlineData("{\"schemeVersion\":\"0.1\",")]
    public void AStoredTextThatDoesNotReadGivesTheDefaultsAndIsKeptAside(string stored)
    {
        PlayerPrefs.SetString(ConfigStore.PlayerPrefsKey, stored);
        var config = ConfigStore.Instance;

        config.LoadFromPlayerPrefs();

        Assert.True(config.soundEnabled && config.vibrationEnabled);
        // The raw text is kept under the key plus a suffix, so the fallback to defaults does not
        // lose it.
        Assert.Equal(stored, PlayerPrefs.GetString(ConfigStore.PlayerPrefsKey + PlayerPrefsRepository.UnreadableSuffix));
        Assert.Single(Log.Warnings);
    }

    [Theory]
    [InlineData("{\"schemeVersion\":\"0.1\",\"soundEnabled\":0,\"vibrationEnabled\":false}", true, false, "soundEnabled")]
    [InlineData("{\"schemeVersion\":\"0.1\",\"soundEnabled\":false,\"vibrationEnabled\":\"off\"}", false, true, "vibrationEnabled")]
    [InlineData("{\"schemeVersion\":\"0.1\",\"soundEnabled\":false,\"vibrationEnabled\":null}", false, true, "vibrationEnabled")]
    public void AFlagOfTheWrongTypeStaysOnAndTheOtherIsTaken(string stored, bool sound, bool vibration, string named)
    {
        PlayerPrefs.SetString(ConfigStore.PlayerPrefsKey, stored);
        var config = ConfigStore.Instance;

        config.LoadFromPlayerPrefs();

        // Only the faulty flag falls back: a sound value of 0 gives true, while the stored false
        // for vibration is taken. A null flag counts as a wrong type and gives true, unlike a
        // missing key, which reads as false.
        Assert.Equal((sound, vibration), (config.soundEnabled, config.vibrationEnabled));
        Assert.Contains(named, Assert.Single(Log.Warnings));
        Assert.Equal(stored, PlayerPrefs.GetString(ConfigStore.PlayerPrefsKey + PlayerPrefsRepository.UnreadableSuffix));
    }

    [Fact]
    public void BeforeAnyLoadBothFlagsAreOff()
    {
        var config = ConfigStore.Instance;

        Assert.Same(config, ConfigStore.Instance);
        // These are the plain field defaults, with no version set; the defaults of true come from
        // loading or clearing.
        Assert.Equal((false, false, (string?)null), (config.soundEnabled, config.vibrationEnabled, config.schemeVersion));
    }

    [Fact]
    public void SaveWritesTheCompactTextAndFlushes()
    {
        var config = ConfigStore.Instance;
        config.LoadFromPlayerPrefs();
        config.soundEnabled = false;

        config.Save();

        // Compared as exact text, so key order and the absence of spaces are part of the stored
        // format.
        Assert.Equal("{\"schemeVersion\":\"0.1\",\"soundEnabled\":false,\"vibrationEnabled\":true}", PlayerPrefs.GetString(ConfigStore.PlayerPrefsKey));
        // One flush in total, so the load at the start must not save anything by itself.
        Assert.Equal(1, Prefs.SaveCount);
    }

    [Fact]
    public void SettingsSurviveARestartThroughThePrefsFile()
    {
        // A random folder name keeps runs from reading each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "shopyard-config-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new PlayerPrefsStore(folder);
            UseWorld(first);
            var config = ConfigStore.Instance;
            config.LoadFromPlayerPrefs();
            config.vibrationEnabled = false;
            config.Save();
            // The save is written in the background; only its landing is awaited, so a save that wrote nothing fails.
            first.WaitForBackgroundWrites();

            // With the singleton forgotten and a second store opened on the same folder, the flags
            // can reach the new instance only through the file.
            ConfigStore.ResetForTests();
            UseWorld(new PlayerPrefsStore(folder));
            ConfigStore.Instance.LoadFromPlayerPrefs();

            // Vibration was saved as false, which differs from the default, so a load that found
            // nothing would fail here.
            Assert.Equal((true, false), (ConfigStore.Instance.soundEnabled, ConfigStore.Instance.vibrationEnabled));
        }
        finally
        {
            // Runs after a failed check too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ClearDeletesTheStoredTextAndRestoresTheDefaults()
    {
        var config = ConfigStore.Instance;
        config.LoadFromPlayerPrefs();
        // Turned off and saved first, so that both the removal of the key and the return to true
        // can be seen.
        config.soundEnabled = false;
        config.Save();

        config.Clear();

        Assert.False(PlayerPrefs.HasKey(ConfigStore.PlayerPrefsKey));
        Assert.True(config.soundEnabled && config.vibrationEnabled);
    }
}
