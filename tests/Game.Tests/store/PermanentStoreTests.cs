/*
 * Exercises how the player's progress is written to and read from PlayerPrefs as one JSON text. A
 * test either changes the live store or puts a text under PermanentStore.PlayerPrefsKey, loads
 * through Loaded, then compares fields, the text SavedText writes back and the warnings in Log.
 * xUnit builds a new instance for each test case, so the base constructor first supplies in-memory
 * preferences, reset singletons and fixed counts, and the literal texts here depend on those
 * counts. To imitate a restart, a test calls PermanentStore.ResetForTests, sets the counts and
 * loads again.
 */
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

[Collection(SingletonCollection.Name)]
public sealed class PermanentStoreTests : StoreFixture
{
    /// <summary>
    /// An open condition of a fresh game starts with maxGrade 1, while one appended to a save that
    /// is too short starts with maxGrade 0. The text has no spaces because it is compared character
    /// by character with what is saved.
    /// </summary>
    const string FreshOpenCondition =
        "{\"maxGrade\":1,\"grade\":1,\"contributions\":[],\"isActive\":true,\"stock\":{\"sources\":[0],\"processing\":0,\"distributions\":0}}";

    /// <summary>
    /// The list lengths mirror the fixture's counts: four field items, one sold item, two open
    /// conditions, one once-only. If those counts change, this text must change with them. The
    /// stage index is the one value that varies, for tests where it outlives everything else.
    /// </summary>
    static string FreshText(int stageIndex = 0) =>
        "{\"schemeVersion\":\"0.1\",\"stageIndex\":" + stageIndex + ",\"stageIsInitialized\":true," +
        "\"player\":{\"stock\":{\"money\":0,\"fieldItems\":[0,0,0,0]},\"maxTotalStock\":0,\"grade\":0,\"soldDonuts\":[],\"soldItems\":[0]}," +
        "\"openConditions\":[" + FreshOpenCondition + "," + FreshOpenCondition + "]," +
        "\"onceOnlys\":[{\"isActive\":true}]," +
        "\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]}}";

    /// <summary>
    /// Saves before it reads, so calling it replaces whatever text a test stored under the key and
    /// raises Prefs.SaveCount. A test that still needs the earlier text must hold it in a local.
    /// </summary>
    static string SavedText()
    {
        PermanentStore.Instance.Save();
        return PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey);
    }

    /// <summary>
    /// Loads into the shared instance, so the returned reference is the same object that SavedText
    /// later saves, until ResetForTests is called.
    /// </summary>
    static PermanentStore Loaded()
    {
        var store = PermanentStore.Instance;
        store.LoadFromPlayerPrefs();
        return store;
    }

    [Fact]
    public void AFreshLoadSavesTheCompactInitialText()
    {
        // Nothing is stored under the key yet, so this takes the path of a first start, which must
        // also log nothing.
        Loaded();

        Assert.Equal(FreshText(), SavedText());
        Assert.Equal(1, Prefs.SaveCount); // a save hands the changed progress to the disk
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void TheRepeatedSaveStoresTheTextAndCostsNoAllocationWhileNothingChanges()
    {
        var store = Loaded();
        // This first call does the writing. It must come before the measurement, so that the
        // hundred calls below find the text already stored.
        store.SaveWhenDue();
        Assert.Equal(FreshText(), PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey));
        // The digest is taken over the UTF-8 bytes of the text, so the expected value has to use
        // the same encoding.
        Assert.Equal(RecordTextCache.DigestOf(System.Text.Encoding.UTF8.GetBytes(FreshText())), store.SavedDigest);

        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 100; i++) store.SaveWhenDue();
        }));

        // The counterpart of the idle case: a store that skipped every later save would pass the
        // allocation check, so a changed value must still reach the stored text.
        store.player.stock!.money = 100;
        store.SaveWhenDue();
        Assert.Contains("\"money\":100", PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey), StringComparison.Ordinal);
    }

    [Fact]
    public void TheInstanceIsMadeOnceAndStartsFromTheConstructorValues()
    {
        var store = PermanentStore.Instance;

        Assert.Same(store, PermanentStore.Instance);
        // Until a load has run, the version and the player's stock are null and the open
        // conditions are empty. Code that reads player.stock therefore needs LoadFromPlayerPrefs
        // first.
        Assert.Null(store.schemeVersion);
        Assert.False(store.stageIsInitialized);
        Assert.Null(store.player.stock);
        Assert.Empty(store.openConditions);
    }

    /// <summary>
    /// The upper bound is stageCount - 1 and the lower bound is 0: with five stages 7 becomes 4, -3
    /// becomes 0 and 4 stays. With no stages the upper bound would be -1, and the result must still
    /// be 0.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 4)]
    [InlineData(-3, 5, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(2, 5, 2)]
    [InlineData(4, 5, 4)]
    [InlineData(int.MaxValue, 1, 0)]
    public void TheStoredStageIndexIsBroughtIntoTheStageTable(int stored, int stageCount, int expected)
    {
        MasterData.SetStageCountForTests(stageCount);
        // Only the index differs from a fresh save. The scheme version stays current, so the
        // ordinary load path does the limiting.
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, FreshText().Replace("\"stageIndex\":0", "\"stageIndex\":" + stored, StringComparison.Ordinal));

        Assert.Equal(expected, Loaded().stageIndex);
    }

    /// <summary>
    /// Lower, higher and empty versions give the same result, so what counts is being equal to the
    /// current version, not being older than it.
    /// </summary>
    [Theory]
    [InlineData("0.0")]
    [InlineData("0.2")]
    [InlineData("")]
    public void AnotherSchemeVersionKeepsOnlyTheStageIndex(string version)
    {
        // Values here differ from the fresh ones throughout, so anything carried over besides
        // stageIndex 2 would show in the comparison of the whole text.
        var other = "{\"schemeVersion\":\"" + version + "\",\"stageIndex\":2,\"stageIsInitialized\":false," +
                    "\"player\":{\"stock\":{\"money\":50,\"fieldItems\":[1,2,3,4]},\"maxTotalStock\":9,\"grade\":3,\"soldDonuts\":[],\"soldItems\":[7]}," +
                    "\"openConditions\":[{\"maxGrade\":4,\"grade\":2,\"contributions\":[5],\"isActive\":false,\"stock\":{\"sources\":[1],\"processing\":1,\"distributions\":1}}]," +
                    "\"onceOnlys\":[{\"isActive\":false}],\"factoryShop\":{\"maxGrade\":2,\"grade\":1,\"contributions\":[1]}}";
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, other);

        Loaded();

        Assert.Equal(FreshText(stageIndex: 2), SavedText());
    }

    [Fact]
    public void AStoredProgressIsTakenOverAndShortListsAreLengthened()
    {
        // The counts exceed what the text holds: three open conditions against one, two once-onlys
        // against one, four field items against two, and one sold item against none.
        SetCounts(items: 1, fieldItems: 4, openConditions: 3, onceOnlys: 2);
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey,
            "{\"schemeVersion\":\"0.1\",\"stageIndex\":1,\"stageIsInitialized\":false," +
            "\"player\":{\"stock\":{\"money\":50,\"fieldItems\":[1,2]},\"maxTotalStock\":9,\"grade\":3,\"soldDonuts\":[],\"soldItems\":[]}," +
            "\"openConditions\":[{\"maxGrade\":3,\"grade\":2,\"contributions\":[5],\"isActive\":false,\"stock\":{\"sources\":[1],\"processing\":1,\"distributions\":1}}]," +
            "\"onceOnlys\":[{\"isActive\":false}],\"factoryShop\":{\"maxGrade\":2,\"grade\":1,\"contributions\":[1]}}");

        var store = Loaded();

        Assert.Equal(1, store.stageIndex);
        Assert.False(store.stageIsInitialized);
        // Stored values keep their positions and zeros are added at the end, so [1,2] becomes
        // [1,2,0,0].
        Assert.Equal(new[] { 1, 2, 0, 0 }, store.player.stock!.fieldItems);
        Assert.Equal(50, store.player.stock.money);
        Assert.Equal(3, store.player.grade);
        Assert.Equal(new[] { 0 }, store.player.soldItems);
        Assert.Equal(3, store.openConditions.Count);
        Assert.Equal((3, 2, false), (store.openConditions[0].maxGrade, store.openConditions[0].grade, store.openConditions[0].isActive));
        // Skips the stored entry and checks the two appended ones. They are active at grade 1 but
        // with maxGrade 0, unlike the open conditions of a fresh game.
        foreach (var added in store.openConditions.Skip(1))
        {
            Assert.Equal((0, 1, true), (added.maxGrade, added.grade, added.isActive));
            Assert.Empty(added.contributions);
            Assert.Equal(new[] { 0 }, added.stock.sources);
        }
        // The stored false stays first, and the missing second entry is added as active.
        Assert.Equal(new[] { false, true }, store.onceOnlys.Select(o => o.isActive));
        Assert.Equal((2, 1), (store.factoryShop.maxGrade, store.factoryShop.grade));
    }

    [Fact]
    public void ListsLongerThanTheSceneAreCutToIt()
    {
        // The longer save is made with three open conditions and one once-only. Adding 8 to
        // soldItems then gives it two entries where the count is one.
        SetCounts(items: 1, fieldItems: 4, openConditions: 3, onceOnlys: 1);
        var first = Loaded();
        first.openConditions[0].maxGrade = 5;
        first.player.soldItems.Add(8);
        SavedText();
        // Drops the instance but leaves the preferences alone, so the next load has to read the
        // longer text back and fit it to the smaller counts.
        PermanentStore.ResetForTests();
        SetCounts(items: 1, fieldItems: 2, openConditions: 1, onceOnlys: 0);

        var store = Loaded();

        // Grade 5 was set on index 0, which shows that the cut is made at the end of the list and
        // the first entry stays.
        Assert.Equal(5, Assert.Single(store.openConditions).maxGrade);
        Assert.Single(store.player.soldItems);
        Assert.Empty(store.onceOnlys);
        // The stored field items, four against a count of two, add nothing to these three
        // warnings.
        Assert.Equal(3, Log.Warnings.Count()); // open conditions, sold items, once-only objects
    }

    // The stored progress of a stage in play; each row replaces one of its values with one of the wrong type.
    const string Stored =
        "{\"schemeVersion\":\"0.1\",\"stageIndex\":2,\"stageIsInitialized\":true," +
        "\"player\":{\"stock\":{\"money\":40,\"fieldItems\":[1,0,0,0]},\"maxTotalStock\":8,\"grade\":1,\"soldDonuts\":[],\"soldItems\":[30]}," +
        "\"openConditions\":[{\"maxGrade\":3,\"grade\":2,\"contributions\":[150],\"isActive\":true,\"stock\":{\"sources\":[0],\"processing\":0,\"distributions\":0}}," + FreshOpenCondition + "]," +
        "\"onceOnlys\":[{\"isActive\":false}]," +
        "\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]}}";

    // Stores the progress above with the first occurrence of good replaced by bad, and gives the stored text.
    static string StoreWith(string good, string bad)
    {
        // Only the first match is replaced, because a fragment can occur more than once:
        // "grade":1, stands in the player and again in the appended FreshOpenCondition. Replacing
        // both would break two values at once.
        var at = Stored.IndexOf(good, StringComparison.Ordinal);
        // Without this check, a row whose fragment no longer matches would fail with a range error
        // or a misleading result.
        Assert.True(at >= 0, $"{good} is not in the stored text");
        var text = Stored[..at] + bad + Stored[(at + good.Length)..];
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, text);
        return text;
    }

    /// <summary>
    /// The rows cover a fraction for an integer, a number too large for one, a string for a number,
    /// a number for a list, strings for booleans (one a lone surrogate) and an array for an object.
    /// The lost value falls back to zero, false or empty; a once-only thus becomes false, although
    /// a newly added one is true.
    /// </summary>
    [Theory]
    [InlineData("\"grade\":1,", "\"grade\":1.5,", "player.grade", "\"maxTotalStock\":8,\"grade\":0,")]
    [InlineData("\"money\":40", "\"money\":1e20", "player.stock.money", "\"money\":0")]
    [InlineData("\"soldItems\":[30]", "\"soldItems\":[\"30\"]", "player.soldItems[0]", "\"soldItems\":[0]")]
    [InlineData("\"contributions\":[150]", "\"contributions\":150", "openConditions[0].contributions", "\"grade\":2,\"contributions\":[],")]
    [InlineData("{\"isActive\":false}", "{\"isActive\":\"no\"}", "onceOnlys[0].isActive", "\"onceOnlys\":[{\"isActive\":false}]")]
    [InlineData("\"stageIsInitialized\":true", "\"stageIsInitialized\":\"\\ud800\"", "stageIsInitialized", "\"stageIsInitialized\":false")]
    [InlineData("\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]}", "\"factoryShop\":[]", "factoryShop", "\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]}")]
    public void OneValueOfTheWrongTypeCostsOnlyThatValue(string good, string bad, string path, string savedAs)
    {
        var text = StoreWith(good, bad);

        var store = Loaded();

        // This save overwrites the damaged text under the main key, which is why the original is
        // looked up under the suffixed key below.
        Assert.Contains(savedAs, SavedText());
        // The rest of the stage in play is kept.
        Assert.Equal(2, store.stageIndex);
        Assert.Equal((3, 2), (store.openConditions[0].maxGrade, store.openConditions[0].grade));
        var warning = Assert.Single(Log.Warnings);
        // The space after the path makes the match end there, so a warning about a longer path
        // such as player.grades would not count.
        Assert.Contains(path + " ", warning);
        // The whole text is set aside even though loading went on with the values that could be
        // read.
        Assert.Equal(text, PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey + PlayerPrefsRepository.UnreadableSuffix));
    }

    /// <summary>
    /// Values of the right type but out of range are moved to the nearest bound, and lists that are
    /// too long are cut. Grade 99 becomes 2 because the table below has three rows and the stored
    /// grade counts from 0; factoryShop.grade 5 becomes 2 because its own maxGrade is 2.
    /// </summary>
    [Theory]
    [InlineData("\"grade\":1,", "\"grade\":99,", "player.grade 99", "\"maxTotalStock\":8,\"grade\":2,")]
    [InlineData("\"grade\":1,", "\"grade\":-1,", "player.grade -1", "\"maxTotalStock\":8,\"grade\":0,")]
    [InlineData("\"maxTotalStock\":8", "\"maxTotalStock\":-8", "player.maxTotalStock -8", "\"maxTotalStock\":0")]
    [InlineData("\"soldItems\":[30]", "\"soldItems\":[-30]", "player.soldItems[0] -30", "\"soldItems\":[0]")]
    [InlineData("\"soldItems\":[30]", "\"soldItems\":[30,4,5]", "player.soldItems holds 3", "\"soldItems\":[30]")]
    [InlineData("\"contributions\":[150]", "\"contributions\":[-150]", "openConditions[0].contributions[0] -150", "\"grade\":2,\"contributions\":[0],")]
    [InlineData("\"sources\":[0],\"processing\":0", "\"sources\":[0],\"processing\":-4", "openConditions[0].stock.processing -4", "\"sources\":[0],\"processing\":0")]
    [InlineData("\"sources\":[0],\"processing\":0", "\"sources\":[0,0,0],\"processing\":0", "openConditions[0].stock.sources holds 3", "\"sources\":[0],\"processing\":0")]
    [InlineData("\"onceOnlys\":[{\"isActive\":false}]", "\"onceOnlys\":[{\"isActive\":false},{\"isActive\":true}]", "onceOnlys holds 2", "\"onceOnlys\":[{\"isActive\":false}]")]
    [InlineData("\"factoryShop\":{\"maxGrade\":0,\"grade\":0,", "\"factoryShop\":{\"maxGrade\":2,\"grade\":5,", "factoryShop.grade 5", "\"factoryShop\":{\"maxGrade\":2,\"grade\":2,")]
    [InlineData("\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]", "\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[-1]", "factoryShop.contributions[0] -1", "\"contributions\":[0]}}")]
    [InlineData("\"stageIndex\":2,", "\"stageIndex\":-2,", "stageIndex -2", "\"stageIndex\":0,")]
    public void AStoredValueOutOfRangeIsBroughtIntoItWithOneWarning(string good, string bad, string warned, string savedAs)
    {
        // The fixture leaves the grade table empty, which turns off the upper check on
        // player.grade, so the row with 99 needs this table before the load.
        MasterData.LoadPlayerGrades(new List<PlayerGrade>
        {
            new() { grade = 1, speed = 4f, maxStocks = 8, maxStackHeight = 4 },
            new() { grade = 2, speed = 5f, maxStocks = 12, maxStackHeight = 6 },
            new() { grade = 3, speed = 6f, maxStocks = 16, maxStackHeight = 8 },
        });
        StoreWith(good, bad);

        Loaded();

        Assert.Contains(savedAs, SavedText());
        Assert.Contains(warned, Assert.Single(Log.Warnings));
        // A second load of the corrected text. Log is the same sink throughout, so a count that is
        // still one means this load added no warning.
        PermanentStore.ResetForTests();
        SetCounts(items: 1, fieldItems: 4, openConditions: 2, onceOnlys: 1);
        Loaded();
        Assert.Single(Log.Warnings); // what was saved loads without a word
    }

    /// <summary>
    /// Two texts are broken JSON, one of them a fresh save cut after 40 characters. The other two
    /// are valid JSON whose root is an array or a string instead of an object.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        "not json at all",
        FreshText()[..40],
        "[1,2,3]",
        "\"0.1\"",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AStoredTextThatDoesNotReadGivesAFreshGameAndIsKeptAside(string text)
    {
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, text);

        Loaded();

        // Saving replaces the bad text under the main key, so the next line can find it only in
        // the copy set aside during the load.
        Assert.Equal(FreshText(), SavedText());
        Assert.Equal(text, PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey + PlayerPrefsRepository.UnreadableSuffix));
        Assert.Contains(PermanentStore.PlayerPrefsKey, Assert.Single(Log.Warnings));
    }

    /// <summary>
    /// Each row also leaves out the members it does not name, so missing and null values are tested
    /// together. The second argument is the maxGrade expected in the open conditions: 1 when the
    /// text holds the entries, 0 when they had to be appended or were null.
    /// </summary>
    [Theory]
    [InlineData("\"player\":null", 0)]
    [InlineData("\"openConditions\":null", 0)]
    [InlineData("\"openConditions\":[null,null]", 0)]
    [InlineData("\"onceOnlys\":[null]", 0)]
    [InlineData("\"factoryShop\":null", 0)]
    [InlineData("\"player\":{\"stock\":null,\"soldItems\":null,\"soldDonuts\":null}", 0)]
    [InlineData("\"openConditions\":[{\"maxGrade\":1,\"grade\":1,\"contributions\":null,\"isActive\":true,\"stock\":null},{\"maxGrade\":1,\"grade\":1,\"contributions\":[],\"isActive\":true,\"stock\":{\"sources\":null}}]", 1)]
    public void ExplicitNullsInAStoredTextAreFilledAndTheStageSurvives(string part, int openConditionMaxGrade)
    {
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, "{\"schemeVersion\":\"0.1\",\"stageIndex\":3,\"stageIsInitialized\":true," + part + "}");

        var store = Loaded();
        // Both calls walk through the player, the lists and the stocks, so a null left behind by
        // the load would throw here. They also bring the remaining values to those of FreshText.
        store.InitializeStage();
        store.ResetPlayerStock();

        // Open conditions the text does not hold are appended as new ones (maxGrade 0), as for a shorter save.
        var expected = FreshText(stageIndex: 3).Replace("{\"maxGrade\":1,\"grade\":1,", "{\"maxGrade\":" + openConditionMaxGrade + ",\"grade\":1,", StringComparison.Ordinal);
        Assert.Equal(expected, SavedText());
        // A null is filled without a warning, unlike a value of the wrong type.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void InitializeStageResetsTheStageButKeepsWhatOutlivesIt()
    {
        var store = Loaded();
        store.stageIndex = 2;
        store.player.grade = 4;
        store.player.maxTotalStock = 30;
        store.player.stock!.money = 900;
        store.player.soldItems[0] = 12;
        // This reference is used again after InitializeStage, so the checks below also require the
        // existing entry to be reset in place. A replaced entry would leave oc.grade at 2.
        var oc = store.openConditions[0];
        (oc.maxGrade, oc.grade, oc.isActive) = (3, 2, false);
        oc.contributions.Add(100);
        oc.stock.sources[0] = 5;
        oc.stock.processing = 2;
        store.onceOnlys[0].isActive = false;
        (store.factoryShop.maxGrade, store.factoryShop.grade) = (2, 1);
        store.factoryShop.contributions.Add(1);
        store.stageIsInitialized = false;

        store.InitializeStage();

        Assert.True(store.stageIsInitialized);
        Assert.Equal(2, store.stageIndex);
        Assert.Equal((0, 0, 0), (store.player.grade, store.player.maxTotalStock, store.player.stock!.money));
        Assert.Equal(new[] { 0 }, store.player.soldItems);
        // maxGrade and isActive outlive the stage, while the grade returns to 1 and the
        // contributions and stock are emptied.
        Assert.Equal((3, 1, false), (oc.maxGrade, oc.grade, oc.isActive));
        Assert.Empty(oc.contributions);
        Assert.Equal(new[] { 0 }, oc.stock.sources);
        Assert.Equal((0, 0), (oc.stock.processing, oc.stock.distributions));
        // Once-only objects become active again for the new stage, although open conditions keep
        // their isActive.
        Assert.True(store.onceOnlys[0].isActive);
        // The factory shop keeps its maxGrade too, but its grade restarts at 0 rather than 1.
        Assert.Equal((2, 0), (store.factoryShop.maxGrade, store.factoryShop.grade));
        Assert.Empty(store.factoryShop.contributions);
    }

    [Fact]
    public void ResetPlayerStockEmptiesOnlyTheCarriedStock()
    {
        var store = Loaded();
        store.player.stock!.money = 300;
        store.player.stock.fieldItems[2] = 6;
        store.player.grade = 2;

        store.ResetPlayerStock();

        Assert.Equal(0, store.player.stock!.money);
        Assert.Equal(new[] { 0, 0, 0, 0 }, store.player.stock.fieldItems);
        // The player's grade stays, in contrast to InitializeStage, which sets it to 0.
        Assert.Equal(2, store.player.grade);
    }

    [Fact]
    public void ClearDeletesTheStoredTextAndStartsOver()
    {
        var store = Loaded();
        store.stageIndex = 3;
        // Without a save there would be no key, and the check that Clear deletes it would prove
        // nothing.
        store.Save();

        store.Clear();

        // Must come before SavedText, which writes the key again.
        Assert.False(PlayerPrefs.HasKey(PermanentStore.PlayerPrefsKey));
        // Stage index 3 is gone from memory as well as from the preferences.
        Assert.Equal(FreshText(), SavedText());
    }

    [Fact]
    public void ProgressSurvivesARestartThroughThePrefsFile()
    {
        // A unique folder keeps runs from reading each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "shopyard-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new PlayerPrefsStore(folder);
            // The new preferences must belong to the current world before the load, because
            // PlayerPrefs is static and takes no store as an argument.
            UseWorld(first);
            var store = Loaded();
            store.stageIndex = 3;
            store.openConditions[1].maxGrade = 2;
            store.openConditions[1].isActive = false;
            store.Save();
            // Writing goes on in the background. Without the wait, the second store could open the
            // folder before the file is complete.
            first.WaitForBackgroundWrites();
            var saved = PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey);

            // A new instance and a second PlayerPrefsStore leave the file as the only place the
            // reloaded values can come from.
            PermanentStore.ResetForTests();
            SetCounts(items: 1, fieldItems: 4, openConditions: 2, onceOnlys: 1);
            UseWorld(new PlayerPrefsStore(folder));
            var reloaded = Loaded();

            Assert.Equal(3, reloaded.stageIndex);
            Assert.Equal((2, false), (reloaded.openConditions[1].maxGrade, reloaded.openConditions[1].isActive));
            Assert.Equal(saved, SavedText());
        }
        finally
        {
            // Runs after a failed assertion too, so no folder stays behind in the temp directory.
            Directory.Delete(folder, recursive: true);
        }
    }
}
