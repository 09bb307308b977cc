namespace ShopYard.Gameplay;

// Stored progress may come from another build or another writer: what it holds is brought into what this scene and
// these tables can hold, one warning per value changed, so that nothing out of range is played or saved again. The
// carried stock is left alone: every load replaces it with an empty one.
public partial class PermanentStore
{
    void BringIntoRange()
    {
        var grades = MasterData.PlayerSpeedOfGrade.Count;
        if (grades > 0) player.grade = InRange("player.grade", player.grade, 0, grades - 1);
        player.maxTotalStock = NotNegative("player.maxTotalStock", player.maxTotalStock);
        FitList("player.soldItems", player.soldItems, _itemsTypesCount, () => 0);
        NotNegative("player.soldItems", player.soldItems);

        FitList("openConditions", openConditions, _openConditionCount, NewOpenCondition);
        for (var i = 0; i < openConditions.Count; i++)
        {
            var oc = openConditions[i];
            var at = $"openConditions[{i}]";
            // Grade and top grade are the area's to check: its table, made at set-up, gives the range.
            NotNegative(at + ".contributions", oc.contributions);
            FitList(at + ".stock.sources", oc.stock.sources, SourceSlotsOf(i), () => 0);
            NotNegative(at + ".stock.sources", oc.stock.sources);
            oc.stock.processing = NotNegative(at + ".stock.processing", oc.stock.processing);
            oc.stock.distributions = NotNegative(at + ".stock.distributions", oc.stock.distributions);
        }
        FitList("onceOnlys", onceOnlys, _onceOnlyCount, () => new OnceOnlyState { isActive = true });

        factoryShop.maxGrade = NotNegative("factoryShop.maxGrade", factoryShop.maxGrade);
        factoryShop.grade = InRange("factoryShop.grade", factoryShop.grade, 0, factoryShop.maxGrade);
        NotNegative("factoryShop.contributions", factoryShop.contributions);
    }

    static int InRange(string path, int value, int min, int max)
    {
        max = Math.Max(min, max);
        var fixedValue = Math.Clamp(value, min, max);
        if (fixedValue != value) Warn($"{path} {value} is outside {min}..{max}; using {fixedValue}");
        return fixedValue;
    }

    static int NotNegative(string path, int value)
    {
        if (value >= 0) return value;
        Warn($"{path} {value} is negative; using 0");
        return 0;
    }

    static void NotNegative(string path, List<int> values)
    {
        for (var i = 0; i < values.Count; i++) values[i] = NotNegative($"{path}[{i}]", values[i]);
    }

    // Lengths are the scene's: elements past them belong to nothing here and would be saved for ever.
    static void FitList<T>(string path, List<T> list, int count, Func<T> fresh)
    {
        if (list.Count > count)
        {
            Warn($"{path} holds {list.Count} elements where this scene has {count}; the last {list.Count - count} are dropped");
            list.RemoveRange(count, list.Count - count);
        }
        while (list.Count < count) list.Add(fresh());
    }

    static void Warn(string what) => Log.Warning($"Saved data \"{PlayerPrefsKey}\": {what}.");
}
