using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

/// <summary>A fresh world with an in-memory preference store, fresh singletons and the yard's usual counts.</summary>
public abstract class StoreFixture
{
    protected readonly MemoryLogSink Log = new();
    protected PlayerPrefsStore Prefs;

    protected StoreFixture()
    {
        Prefs = new PlayerPrefsStore(null);
        UseWorld(Prefs);
        PermanentStore.ResetForTests();
        ConfigStore.ResetForTests();
        MasterData.SetStageCountForTests(5);
        MasterData.LoadPlayerGrades(new List<PlayerGrade>()); // no grade table: player grades are not checked unless a test sets one
        SetCounts(items: 1, fieldItems: 4, openConditions: 2, onceOnlys: 1);
    }

    protected void UseWorld(PlayerPrefsStore prefs)
    {
        Prefs = prefs;
        new World(new WorldOptions { Prefs = prefs, LogSinks = new[] { Log } }).MakeCurrent();
    }

    protected static void SetCounts(int items, int fieldItems, int openConditions, int onceOnlys)
    {
        PermanentStore.SetItemTypesCount(items);
        PermanentStore.SetFieldItemTypesCount(fieldItems);
        PermanentStore.SetOpenConditionCount(openConditions);
        PermanentStore.DoneCount(onceOnlys);
    }
}
