/*
 * Checks the thin layer that turns records into JSON text under a PlayerPrefs key and back, using
 * the fixture's in-memory preferences. Set writes the text and flushes on request, Load returns a
 * typed record or null, and Delete removes the key.
 */
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

[Collection(SingletonCollection.Name)]
public sealed class PlayerPrefsRepositoryTests : StoreFixture
{
    [Fact]
    public void SetStoresTheRecordTextAndFlushesOnlyWhenAsked()
    {
        // The text is readable at once without a flush; SaveCount shows whether a flush took
        // place.
        PlayerPrefsRepository.Set("k", new OnceOnlyState { isActive = true }, flush: false);
        Assert.Equal("{\"isActive\":true}", PlayerPrefs.GetString("k"));
        Assert.Equal(0, Prefs.SaveCount);

        PlayerPrefsRepository.Set("k", new OnceOnlyState(), flush: true);
        Assert.Equal(1, Prefs.SaveCount);
        Assert.False(PlayerPrefsRepository.Load<OnceOnlyState>("k")!.isActive);
    }

    [Fact]
    public void AMissingOrEmptyKeyGivesNoRecordAndDeleteRemovesTheKey()
    {
        Assert.Null(PlayerPrefsRepository.Load<Stock>("missing"));
        // An empty string counts as no record, so it must not reach the JSON parser, which would
        // throw on it.
        PlayerPrefs.SetString("empty", "");
        Assert.Null(PlayerPrefsRepository.Load<Stock>("empty"));

        PlayerPrefsRepository.Set("stock", new Stock { processing = 2 }, flush: false);
        Assert.Equal(2, PlayerPrefsRepository.Load<Stock>("stock")!.processing);
        PlayerPrefsRepository.Delete("stock");
        Assert.False(PlayerPrefs.HasKey("stock"));
    }

    [Fact]
    public void TextThatIsNotJsonRaisesForTheCallerToCatch()
    {
        PlayerPrefs.SetString("bad", "{oops");
        // Broken text is not turned into null, so a caller can tell it from a missing record.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => PlayerPrefsRepository.Load<Stock>("bad"));
    }

    [Fact]
    public void VolatileStoreIsOneInstance() => Assert.Same(VolatileStore.Instance, VolatileStore.Instance);
}
