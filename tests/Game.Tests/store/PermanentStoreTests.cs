using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

[Collection(SingletonCollection.Name)]
public sealed class PermanentStoreTests : StoreFixture
{
    const string FreshOpenCondition =
        "{\"maxGrade\":1,\"grade\":1,\"contributions\":[],\"isActive\":true,\"stock\":{\"sources\":[0],\"processing\":0,\"distributions\":0}}";

    static string FreshText(int stageIndex = 0) =>
        "{\"schemeVersion\":\"0.1\",\"stageIndex\":" + stageIndex + ",\"stageIsInitialized\":true," +
        "\"player\":{\"stock\":{\"money\":0,\"fieldItems\":[0,0,0,0]},\"maxTotalStock\":0,\"grade\":0,\"soldDonuts\":[],\"soldItems\":[0]}," +
        "\"openConditions\":[" + FreshOpenCondition + "," + FreshOpenCondition + "]," +
        "\"onceOnlys\":[{\"isActive\":true}]," +
        "\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]}}";

    static string SavedText()
    {
        PermanentStore.Instance.Save();
        return PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey);
    }

    static PermanentStore Loaded()
    {
        var store = PermanentStore.Instance;
        store.LoadFromPlayerPrefs();
        return store;
    }

    [Fact]
    public void AFreshLoadSavesTheCompactInitialText()
    {
        Loaded();

        Assert.Equal(FreshText(), SavedText());
        Assert.Equal(0, Prefs.SaveCount); // saving progress never flushes by itself
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void TheInstanceIsMadeOnceAndStartsFromTheConstructorValues()
    {
        var store = PermanentStore.Instance;

        Assert.Same(store, PermanentStore.Instance);
        Assert.Null(store.schemeVersion);
        Assert.False(store.stageIsInitialized);
        Assert.Null(store.player.stock);
        Assert.Empty(store.openConditions);
    }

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
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, FreshText().Replace("\"stageIndex\":0", "\"stageIndex\":" + stored, StringComparison.Ordinal));

        Assert.Equal(expected, Loaded().stageIndex);
    }

    [Theory]
    [InlineData("0.0")]
    [InlineData("0.2")]
    [InlineData("")]
    public void AnotherSchemeVersionKeepsOnlyTheStageIndex(string version)
    {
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
        SetCounts(items: 1, fieldItems: 4, openConditions: 3, onceOnlys: 2);
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey,
            "{\"schemeVersion\":\"0.1\",\"stageIndex\":1,\"stageIsInitialized\":false," +
            "\"player\":{\"stock\":{\"money\":50,\"fieldItems\":[1,2]},\"maxTotalStock\":9,\"grade\":3,\"soldDonuts\":[],\"soldItems\":[]}," +
            "\"openConditions\":[{\"maxGrade\":3,\"grade\":2,\"contributions\":[5],\"isActive\":false,\"stock\":{\"sources\":[1],\"processing\":1,\"distributions\":1}}]," +
            "\"onceOnlys\":[{\"isActive\":false}],\"factoryShop\":{\"maxGrade\":2,\"grade\":1,\"contributions\":[1]}}");

        var store = Loaded();

        Assert.Equal(1, store.stageIndex);
        Assert.False(store.stageIsInitialized);
        Assert.Equal(new[] { 1, 2, 0, 0 }, store.player.stock!.fieldItems);
        Assert.Equal(50, store.player.stock.money);
        Assert.Equal(3, store.player.grade);
        Assert.Equal(new[] { 0 }, store.player.soldItems);
        Assert.Equal(3, store.openConditions.Count);
        Assert.Equal((3, 2, false), (store.openConditions[0].maxGrade, store.openConditions[0].grade, store.openConditions[0].isActive));
        foreach (var added in store.openConditions.Skip(1))
        {
            Assert.Equal((0, 1, true), (added.maxGrade, added.grade, added.isActive));
            Assert.Empty(added.contributions);
            Assert.Equal(new[] { 0 }, added.stock.sources);
        }
        Assert.Equal(new[] { false, true }, store.onceOnlys.Select(o => o.isActive));
        Assert.Equal((2, 1), (store.factoryShop.maxGrade, store.factoryShop.grade));
    }

    [Fact]
    public void ListsLongerThanTheSceneStayAsTheyAre()
    {
        SetCounts(items: 1, fieldItems: 4, openConditions: 3, onceOnlys: 1);
        Loaded().openConditions[2].maxGrade = 5;
        var saved = SavedText();
        PermanentStore.ResetForTests();
        SetCounts(items: 1, fieldItems: 2, openConditions: 1, onceOnlys: 0);

        var store = Loaded();

        Assert.Equal(3, store.openConditions.Count);
        Assert.Equal(5, store.openConditions[2].maxGrade);
        Assert.Equal(4, store.player.stock!.fieldItems.Count);
        Assert.Single(store.onceOnlys);
        Assert.Equal(saved, SavedText());
    }

    public static TheoryData<string> Unreadable() => new()
    {
        "not json at all",
        FreshText()[..40],
        "{\"stageIndex\":\"two\"}",
        "[1,2,3]",
        "{\"schemeVersion\":\"0.1\",\"stageIndex\":1,\"player\":{\"grade\":1.5}}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AStoredTextThatDoesNotReadGivesAFreshGameAndIsKeptAside(string text)
    {
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, text);

        Loaded();

        Assert.Equal(FreshText(), SavedText());
        Assert.Equal(text, PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey + PlayerPrefsRepository.UnreadableSuffix));
        Assert.Contains(PermanentStore.PlayerPrefsKey, Assert.Single(Log.Warnings));
    }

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
        store.InitializeStage();
        store.ResetPlayerStock();

        // Open conditions the text does not hold are appended as new ones (maxGrade 0), as for a shorter save.
        var expected = FreshText(stageIndex: 3).Replace("{\"maxGrade\":1,\"grade\":1,", "{\"maxGrade\":" + openConditionMaxGrade + ",\"grade\":1,", StringComparison.Ordinal);
        Assert.Equal(expected, SavedText());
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
        Assert.Equal((3, 1, false), (oc.maxGrade, oc.grade, oc.isActive));
        Assert.Empty(oc.contributions);
        Assert.Equal(new[] { 0 }, oc.stock.sources);
        Assert.Equal((0, 0), (oc.stock.processing, oc.stock.distributions));
        Assert.True(store.onceOnlys[0].isActive);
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
        Assert.Equal(2, store.player.grade);
    }

    [Fact]
    public void ClearDeletesTheStoredTextAndStartsOver()
    {
        var store = Loaded();
        store.stageIndex = 3;
        store.Save();

        store.Clear();

        Assert.False(PlayerPrefs.HasKey(PermanentStore.PlayerPrefsKey));
        Assert.Equal(FreshText(), SavedText());
    }

    [Fact]
    public void ProgressSurvivesARestartThroughThePrefsFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "shopyard-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            UseWorld(new PlayerPrefsStore(folder));
            var store = Loaded();
            store.stageIndex = 3;
            store.openConditions[1].maxGrade = 2;
            store.openConditions[1].isActive = false;
            store.Save();
            PlayerPrefsRepository.Flush();
            var saved = PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey);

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
            Directory.Delete(folder, recursive: true);
        }
    }
}
